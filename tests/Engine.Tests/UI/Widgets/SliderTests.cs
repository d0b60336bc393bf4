/*
 * Checks how a slider turns pointer positions into a value, and the value into the anchors of its
 * fill and handle. A press on the bare track takes the value under the pointer, while a handle
 * that is grabbed keeps its distance from the pointer during the drag, except at the track's ends.
 * Changes that are reported gather in m_values in order. A value set by code moves the anchors at
 * once, without a frame.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

using Engine.UI;

public sealed class SliderTests : IDisposable
{
    private readonly WidgetFixture m_fixture = new();
    private readonly Slider m_slider;
    private readonly RectTransform m_fill;
    private readonly RectTransform m_handle;
    private readonly List<float> m_values = new();

    public SliderTests()
    {
        // A 400 x 40 track centred on the screen: x from 340 to 740, y from 940 to 980.
        var track = m_fixture.Add<Image>("track", size: new Vector2(400, 40));
        m_slider = track.SceneObject.AddComponent<Slider>();
        m_fill = m_fixture.Rect("fill", track.SceneObject, Vector2.Zero);
        m_handle = m_fixture.Rect("handle", track.SceneObject, new Vector2(20, 0));
        m_handle.SceneObject.AddComponent<Image>();
        m_slider.FillRect = m_fill;
        m_slider.HandleRect = m_handle;
        m_slider.OnValueChanged.AddListener(m_values.Add);
        m_fixture.Step();
    }

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// The value is the distance from the starting end over the track's length in that direction,
    /// 400 across but only 40 up. So 190 gives 390 / 400 = 0.975, and 10 gives 30 / 40 = 0.75 from
    /// the bottom or 0.25 from the top.
    /// </summary>
    public static TheoryData<SliderDirection, float, float> PointerCases => new()
    {
        // direction, pointer offset from the track's centre (x for horizontal, y for vertical) → expected value
        { SliderDirection.LeftToRight, -200f, 0f },
        { SliderDirection.LeftToRight, -100f, 0.25f },
        { SliderDirection.LeftToRight, 100f, 0.75f },
        { SliderDirection.LeftToRight, 190f, 0.975f },
        { SliderDirection.RightToLeft, -100f, 0.75f },
        { SliderDirection.BottomToTop, 10f, 0.75f },
        { SliderDirection.TopToBottom, 10f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void APressOnTheTrackSetsTheValueUnderThePointer(SliderDirection direction, float offset, float expected)
    {
        m_slider.Direction = direction;
        m_fixture.Step();
        var along = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? new Vector2(offset, 0) : new Vector2(0, offset);
        m_fixture.Pointer(WidgetFixture.Centre + along, held: true);
        m_fixture.Pointer(WidgetFixture.Centre + along, held: false);
        Assert.Equal(expected, m_slider.Value, 4);
        // Four decimals would let 0.00004 pass for 0, so the ends are compared again without
        // tolerance.
        if (expected is 0f or 1f)
        {
            Assert.Equal(expected, m_slider.Value); // exactly
        }
    }

    /// <summary>
    /// Held at -5, the handle's centre stays 5 to the right of the pointer: at -190 it is at -185,
    /// which gives 15 / 400 = 0.0375. The same sum at -200 would give 0.0125, so the expected 0
    /// shows that a pointer at the end, or 0.3 short of it, overrides the offset.
    /// </summary>
    [Theory]
    [InlineData(-5f, -200f, 0f)]    // held left of its centre, dragged to the track's drawn left end
    [InlineData(-5f, -199.7f, 0f)]
    [InlineData(5f, 200f, 1f)]
    [InlineData(-5f, -190f, 0.0375f)]
    public void AHandleHeldOffCentreAndDraggedToAnEndOfTheTrackIsAtThatEndExactly(float grab, float to, float expected)
    {
        m_slider.Value = 0.5f;
        m_fixture.Step();
        m_fixture.Drag(WidgetFixture.Centre + new Vector2(grab, 0), WidgetFixture.Centre + new Vector2(to, 0), steps: 4);
        Assert.Equal(expected, m_slider.Value, 4);
        if (expected is 0f or 1f)
        {
            Assert.Equal(expected, m_slider.Value); // silence, not a whisper
        }
    }

    [Fact]
    public void ADragFollowsThePointerPastTheEndsClampedAndTheFillAndHandleFollowTheValue()
    {
        // The press lands on bare track and sets 0.25 at once, the first entry in m_values. The
        // drag ends 400 past the right end.
        m_fixture.Drag(WidgetFixture.Centre + new Vector2(-100, 0), WidgetFixture.Centre + new Vector2(600, 0), steps: 6);
        Assert.Equal(1f, m_slider.Value);
        Assert.Equal(new Vector2(1, 1), m_fill.AnchorMax);

        m_slider.Value = 0.4f;
        Assert.Equal(new Vector2(0.4f, 1), m_fill.AnchorMax);
        Assert.Equal(new Vector2(0.4f, 0), m_handle.AnchorMin);
        Assert.Equal(new Vector2(0.4f, 1), m_handle.AnchorMax);
        Assert.Equal(0.25f, m_values[0], 3);
        Assert.Equal(1f, m_values[^2]);
        Assert.Equal(0.4f, m_values[^1]);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        m_slider.Value = 0.5f; // the handle's centre at x 540
        m_fixture.Step();
        // 6 is within the handle's half width of 10, so the press grabs it without changing the
        // value. The further 40 add 40 / 400 = 0.1.
        m_fixture.Pointer(WidgetFixture.Centre + new Vector2(6, 0), held: true);
        Assert.Equal(0.5f, m_slider.Value);
        m_fixture.Pointer(WidgetFixture.Centre + new Vector2(46, 0), held: true);
        m_fixture.Pointer(WidgetFixture.Centre + new Vector2(46, 0), held: false);
        Assert.Equal(0.6f, m_slider.Value, 3);
    }

    [Fact]
    public void ValuesSetByCodeAreClampedNaNIsRefusedAndWithoutNotifyNothingIsRaised()
    {
        m_slider.Value = 3f;
        Assert.Equal(1f, m_slider.Value);
        // NaN keeps the old value and raises no event; it only leaves a warning in the log.
        m_slider.Value = float.NaN;
        Assert.Equal(1f, m_slider.Value);
        Assert.True(m_fixture.Canvas.Host.Log!.Contains(LogSeverity.Warning, "NaN"));
        m_slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(0.2f, m_slider.Value);
        Assert.Equal(new[] { 1f }, m_values);

        // The minimum stands above the maximum of 1 until the next line. With both set, the middle
        // is 10 + 0.5 * 10 = 15.
        m_slider.MinValue = 10f;
        m_slider.MaxValue = 20f;
        m_slider.NormalizedValue = 0.5f;
        Assert.Equal(15f, m_slider.Value);
    }
}
