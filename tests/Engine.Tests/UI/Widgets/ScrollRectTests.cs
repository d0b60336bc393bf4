/*
 * Checks how a scroll view moves content longer than itself, and how a scrollbar ties its value to
 * its handle. The 1200-long list can travel 800 in its 400-long view, from an anchored y of 0 at
 * the top to 800 at the bottom. Tests set a position or velocity, or feed pointer and wheel input
 * through the fixture, then read Y and the reports in m_changes. Positions set by code apply at
 * once, while coasting and springing back need frames to pass.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

using Engine.UI;

public sealed class ScrollRectTests : IDisposable
{
    // A 400 x 400 view centred on the screen (y from 760 to 1160) over a 400 x 1200 list hung from its top.
    private readonly WidgetFixture m_fixture = new();
    private readonly ScrollRect m_view;
    private readonly RectTransform m_content;
    private readonly List<Vector2> m_changes = new();

    public ScrollRectTests()
    {
        var image = m_fixture.Add<Image>("view", size: new Vector2(400, 400));
        m_view = image.SceneObject.AddComponent<ScrollRect>();
        m_content = m_fixture.Rect("content", image.SceneObject);
        // With anchors and pivot at the top centre, the anchored y is 0 at the top of the list and
        // grows as the content moves up.
        m_content.AnchorMin = new Vector2(0.5f, 1f);
        m_content.AnchorMax = new Vector2(0.5f, 1f);
        m_content.Pivot = new Vector2(0.5f, 1f);
        m_content.SizeDelta = new Vector2(400, 1200);
        m_content.AnchoredPosition = Vector2.Zero;
        m_view.Content = m_content;
        m_view.Horizontal = false;
        m_view.OnValueChanged.AddListener(m_changes.Add);
        m_fixture.Step();
    }

    public void Dispose() => m_fixture.Dispose();

    private float Y => m_content.AnchoredPosition.Y;

    /// <summary>
    /// The axes run opposite ways: vertical 0.25 gives (1 - 0.25) * 800 = 600, while horizontal
    /// 0.75 gives -0.75 * 800 = -600, since the strip moves left to show its right end.
    /// </summary>
    public static TheoryData<int, float, float> NormalisedCases => new()
    {
        // axis (0 horizontal, 1 vertical), normalised position → content position on that axis
        { 1, 1f, 0f },
        { 1, 0f, 800f },
        { 1, 0.5f, 400f },
        { 1, 0.25f, 600f },
        { 0, 0f, 0f },
        { 0, 1f, -800f },
        { 0, 0.75f, -600f },
    };

    [Theory]
    [MemberData(nameof(NormalisedCases))]
    public void NormalisedPositionsPutTheContentWhereExpectedAndReadBack(int axis, float normalised, float expected)
    {
        if (axis == 0)
        {
            // A 1200 x 400 strip hung from the view's left edge.
            m_view.Horizontal = true;
            m_view.Vertical = false;
            // Hung from the left edge, the strip has x = 0 at its start, which the expected
            // positions count from.
            m_content.AnchorMin = m_content.AnchorMax = new Vector2(0f, 0.5f);
            m_content.Pivot = new Vector2(0f, 0.5f);
            m_content.SizeDelta = new Vector2(1200, 400);
            m_content.AnchoredPosition = Vector2.Zero;
            Assert.Equal(0f, m_view.HorizontalNormalizedPosition, 4);
            m_view.HorizontalNormalizedPosition = normalised;
            Assert.Equal(expected, m_content.AnchoredPosition.X, 3);
            Assert.Equal(normalised, m_view.HorizontalNormalizedPosition, 4);
        }
        else
        {
            Assert.Equal(1f, m_view.VerticalNormalizedPosition, 4);
            m_view.VerticalNormalizedPosition = normalised;
            Assert.Equal(expected, Y, 3);
            Assert.Equal(normalised, m_view.VerticalNormalizedPosition, 4);
        }
    }

    [Fact]
    public void OneOneIsTheTopOfAVerticalListAndEachMoveIsReportedOnce()
    {
        m_view.VerticalNormalizedPosition = 0f;
        m_view.NormalizedPosition = new Vector2(1f, 1f);
        Assert.Equal(0f, Y, 3);
        // Ten frames at rest would bring out a move that is reported late or twice.
        m_fixture.Step(10);
        Assert.Equal(new[] { 0f, 1f }, m_changes.Select(c => MathF.Round(c.Y, 3)));
    }

    /// <summary>
    /// Velocity decays as v * rate^t, and the distance is v * (1 - rate^t) / -ln(rate); 2.0025 is
    /// -ln(0.135) and 0.6931 is -ln(0.5). So 500 at a rate of 0.135 falls to 67.5 in a second and
    /// adds about 216 to the 400. At 3000 the coast would add about 1296, past the edge at 800,
    /// where all but the unrestricted list must end. An expected velocity of -1 means that it is
    /// not checked.
    /// </summary>
    public static TheoryData<ScrollMovementType, bool, float, float, float, float, float> CoastCases => new()
    {
        // movement, inertia, deceleration rate, start velocity, seconds → velocity after, position after (from 400), ±
        { ScrollMovementType.Elastic, true, 0.135f, 500f, 1f, 67.5f, 400f + (500f * 0.865f / 2.0025f) },
        { ScrollMovementType.Elastic, true, 0.5f, 500f, 1f, 250f, 400f + (500f * 0.5f / 0.6931f) },
        { ScrollMovementType.Elastic, false, 0.135f, 500f, 1f, 0f, 400f },
        { ScrollMovementType.Clamped, true, 0.135f, 3000f, 1f, -1f, 800f },
        { ScrollMovementType.Elastic, true, 0.135f, 3000f, 3f, 0f, 800f },
        { ScrollMovementType.Unrestricted, true, 0.135f, 3000f, 1f, 405f, 400f + (3000f * 0.865f / 2.0025f) },
    };

    [Theory]
    [MemberData(nameof(CoastCases))]
    public void ReleasedContentCoastsSlowsByTheDecelerationRateAndStopsAtOrSpringsBackToTheEdge(
        ScrollMovementType movement, bool inertia, float rate, float startVelocity, float seconds, float expectedVelocity, float expectedPosition)
    {
        m_view.MovementType = movement;
        m_view.Inertia = inertia;
        m_view.DecelerationRate = rate;
        m_view.VerticalNormalizedPosition = 0.5f;
        m_view.Velocity = new Vector2(0, startVelocity);
        float highest = Y;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            m_fixture.Step();
            // Kept for each frame, since an overshoot during the run no longer shows in the final
            // position.
            highest = MathF.Max(highest, Y);
        }

        if (expectedVelocity >= 0f)
        {
            Assert.Equal(expectedVelocity, m_view.Velocity.Y, expectedVelocity * 0.01f + 0.01f);
        }
        // Frames sample the decay in steps, so the distance is within 2 % of the continuous one.
        Assert.Equal(expectedPosition, Y, Math.Max(0.5f, (expectedPosition - 400f) * 0.02f));
        if (movement == ScrollMovementType.Clamped)
        {
            Assert.True(highest <= 800f + 0.001f);
        }
        if (movement == ScrollMovementType.Elastic && startVelocity > 1000f)
        {
            Assert.True(highest > 810f, "an elastic list overshoots the edge before it springs back");
        }
    }

    /// <summary>
    /// The elastic value works out as 200 * 0.55 / 400 = 0.275, then 1 - 1 / 1.275, about 0.216,
    /// times 400: the list gives way by about 86 for a pull of 200. It is negative because the list
    /// moves down, and by this formula it stays short of 400 however long the pull.
    /// </summary>
    public static TheoryData<ScrollMovementType, float, float> PullCases => new()
    {
        // movement → position while pulled 200 below the top, position a second after the release
        { ScrollMovementType.Elastic, -(1f - (1f / ((200f * 0.55f / 400f) + 1f))) * 400f, 0f },
        { ScrollMovementType.Clamped, 0f, 0f },
        { ScrollMovementType.Unrestricted, -200f, -200f },
    };

    [Theory]
    [MemberData(nameof(PullCases))]
    public void PullingPastTheTopGivesWayByTheMovementTypeAndAnElasticListSpringsBack(ScrollMovementType movement, float whilePulled, float afterRelease)
    {
        m_view.MovementType = movement;
        // Without inertia the release starts no coasting, so a later move can only come from the
        // spring.
        m_view.Inertia = false;
        var from = WidgetFixture.Centre;
        m_fixture.Drag(from, from - new Vector2(0, 200), steps: 4, release: false);
        Assert.True(m_view.IsDragging);
        Assert.Equal(whilePulled, Y, 2);

        m_fixture.Pointer(from - new Vector2(0, 200), held: false);
        m_fixture.Step(60);
        Assert.Equal(afterRelease, Y, 1);
        Assert.Equal(Vector2.Zero, m_view.Velocity);
    }

    [Fact]
    public void AFlickKeepsItsVelocityAfterTheRelease()
    {
        var from = WidgetFixture.Centre;
        m_fixture.Drag(from, from + new Vector2(0, 300), steps: 5, release: false);
        float atRelease = Y;
        // 300 lies within the range of 0 to 800, so the list follows the pointer one to one,
        // without elastic stretch.
        Assert.Equal(300f, atRelease, 1);
        Assert.True(m_view.Velocity.Y > 1000f, $"velocity {m_view.Velocity.Y}");
        m_fixture.Pointer(from + new Vector2(0, 300), held: false);
        m_fixture.Step(5);
        Assert.True(Y > atRelease + 50f);
    }

    [Fact]
    public void TheWheelScrollsTheListUnderThePointerAndStopsAtTheEdges()
    {
        m_fixture.Input.MovePointer(WidgetFixture.Centre);
        m_fixture.Input.AddScroll(new Vector2(0, -1)); // towards the player: further down the list
        m_fixture.Step();
        Assert.Equal(m_view.ScrollSensitivity, Y, 3);
        Assert.True(m_changes[^1].Y < 1f);

        // From one notch down, three notches up would end two above the top; the list stops at 0
        // instead.
        m_fixture.Input.AddScroll(new Vector2(0, 3));
        m_fixture.Step();
        Assert.Equal(0f, Y, 3);

        m_fixture.Input.MovePointer(WidgetFixture.Centre + new Vector2(400, 0)); // beside the view: nothing moves
        m_fixture.Input.AddScroll(new Vector2(0, -1));
        m_fixture.Step();
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void ALinkedScrollbarShowsTheViewAndMovesIt()
    {
        var track = m_fixture.Add<Image>("bar", size: new Vector2(20, 400), position: new Vector2(220, 0));
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = m_fixture.Rect("handle", track.SceneObject, Vector2.Zero);
        m_view.VerticalScrollbar = bar;
        m_view.VerticalNormalizedPosition = 0f;
        // A third of the list is visible, hence 400 / 1200. The handle starts at Value * (1 -
        // Size), which is 0 here and 0.5 * 2/3 = 1/3 once the bar is set to its middle.
        Assert.Equal(1f / 3f, bar.Size, 4);
        Assert.Equal(0f, bar.Value, 4);
        Assert.Equal(new Vector2(0, 0), bar.HandleRect.AnchorMin);

        bar.Value = 0.5f;
        Assert.Equal(400f, Y, 2);
        Assert.Equal(1f / 3f, bar.HandleRect.AnchorMin.Y, 4);
    }
}

public sealed class ScrollbarTests : IDisposable
{
    // A 400-long track centred on the screen (x from 340 to 740) with a handle a quarter of its length.
    private readonly WidgetFixture m_fixture = new();
    private readonly Scrollbar m_bar;
    private readonly List<float> m_values = new();

    public ScrollbarTests()
    {
        var track = m_fixture.Add<Image>("bar", size: new Vector2(400, 20));
        m_bar = track.SceneObject.AddComponent<Scrollbar>();
        var handle = m_fixture.Rect("handle", track.SceneObject, Vector2.Zero);
        handle.SceneObject.AddComponent<Image>();
        m_bar.HandleRect = handle;
        m_bar.Size = 0.25f;
        // Attached after the size is set, so that m_values holds only what the pointer causes.
        m_bar.OnValueChanged.AddListener(m_values.Add);
        m_fixture.Step();
    }

    public void Dispose() => m_fixture.Dispose();

    [Fact]
    public void DraggingTheHandleMovesTheValueWithThePointer()
    {
        // The handle spans 340 to 440; 150 units of pointer travel are half of the 300 it can move.
        m_fixture.Drag(new Vector2(390, 960), new Vector2(540, 960));
        Assert.Equal(0.5f, m_bar.Value, 3);
        // 0.5 * (1 - 0.25) = 0.375, and the size of 0.25 on top gives 0.625. The handle now spans
        // x 490 to 590, so the next drag grabs its centre.
        Assert.Equal(0.375f, m_bar.HandleRect!.AnchorMin.X, 3);
        Assert.Equal(0.625f, m_bar.HandleRect.AnchorMax.X, 3);

        m_fixture.Drag(new Vector2(540, 960), new Vector2(1000, 960));
        Assert.Equal(1f, m_bar.Value);
    }

    [Fact]
    public void APressOnTheTrackMovesOneHandleLengthTowardsThePointer()
    {
        // One handle length changes the value by 0.25. After two such presses the handle spans 490
        // to 590, so a press at 350 lies before it and steps back.
        m_fixture.Click(new Vector2(700, 960));
        Assert.Equal(0.25f, m_bar.Value, 3);
        m_fixture.Click(new Vector2(700, 960));
        m_fixture.Click(new Vector2(350, 960));
        Assert.Equal(new[] { 0.25f, 0.5f, 0.25f }, m_values);
    }
}
