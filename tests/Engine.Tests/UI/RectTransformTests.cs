/*
 * Checks how a rectangle's anchors, pivot, size and position turn into a local rectangle, a local
 * position and world corners, and how a canvas scaler fits a reference resolution to the screen.
 * Most tests build a parent and child through the fixture and compare the child's geometry with
 * worked numbers, without stepping, since the values are computed when read. The scaler tests
 * change the screen size and do step, because the scale factor is applied during a frame. In the
 * fixture's default screen the canvas centre lies at (540, 960), which world positions start from.
 */
using System.Numerics;
namespace Engine.Tests.UI;

// Inside the namespace, so the canvas Image wins over the engine's pixel Image.
using Engine.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// Size is the parent's size times the anchor span, plus sizeDelta, and the rectangle's minimum
    /// is minus pivot times size. The local position is the anchoredPosition added to the point
    /// that the pivot picks between the anchors, measured from the parent's centre. For the
    /// stretched case with a top-left pivot the point is (-100, 50), so (5, -5) leads to (-95, 45),
    /// and the size stays 200 x 100.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect, expected local position (parent 200 x 100, pivot centred)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20), new Rect(-25, -10, 50, 20), Vector2.Zero },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(50, 20), new Rect(0, 0, 50, 20), new(-90, -45) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(-90, -45, 180, 90), Vector2.Zero },
        { "stretched, top-left pivot", Vector2.Zero, Vector2.One, new(0, 1), new(5, -5), Vector2.Zero, new Rect(0, -100, 200, 100), new(-95, 45) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(30, 30), new Rect(-30, -30, 30, 30), new(90, 40) },
        { "stretched across only", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0), new(0, 10), new(0, 40), new Rect(-100, 0, 200, 40), new(0, 10) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizePlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expectedRect, Vector2 expectedLocal)
    {
        // The name just labels the case in the test output.
        _ = name;
        var parent = m_fixture.Rect("parent", size: new Vector2(200, 100));
        var child = m_fixture.Rect("child", parent.SceneObject);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = size;
        child.AnchoredPosition = position;

        Assert.Equal(expectedRect, child.Rect);
        Assert.Equal(expectedLocal.X, child.LocalPosition.X, 3);
        Assert.Equal(expectedLocal.Y, child.LocalPosition.Y, 3);
    }

    /// <summary>
    /// OffsetMin runs from the lower anchor to the bottom-left corner, OffsetMax from the upper
    /// anchor to the top-right one. A sizeDelta of (-20, -10) around a centred pivot is split
    /// evenly, giving (10, 5) and (-10, -5).
    /// </summary>
    [Fact]
    public void OffsetsReadAndWriteTheCornersAgainstTheAnchors()
    {
        var parent = m_fixture.Rect("parent", size: new Vector2(200, 100));
        var child = m_fixture.Rect("child", parent.SceneObject);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-20, -10);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), child.OffsetMax);

        // Each setter must leave the opposite corner in place, so the pair can be written one
        // after the other.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The parent's pivot is centred, so its local zero is the centre that the expected corners
        // are counted from.
        var origin = parent.TransformPoint(Vector3.Zero);
        // Left is -100 + 10 = -90 and bottom -50 + 20 = -30; right is 100 - 30 = 70 and top 50 -
        // 40 = 10, which makes 160 x 40.
        Assert.Equal(new Vector3(-90, -30, 0) + origin, corners[0]);
        Assert.Equal(new Vector3(70, 10, 0) + origin, corners[2]);
        Assert.Equal(new Vector2(160, 40), new Vector2(child.Rect.Width, child.Rect.Height));
    }

    /// <summary>
    /// The inset is 10 from the named edge of a 200 x 100 parent. Right with size 40 puts xMin at
    /// 100 - 10 - 40 = 50; Top with size 30 puts yMin at 50 - 10 - 30 = 10. The other axis keeps
    /// its centred 100 x 50 placement.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, -90f, -25f, 40f, 50f)]
    [InlineData(RectTransform.Edge.Right, 50f, -25f, 40f, 50f)]
    [InlineData(RectTransform.Edge.Top, -50f, 10f, 100f, 30f)]
    [InlineData(RectTransform.Edge.Bottom, -50f, -40f, 100f, 30f)]
    public void SettingAnInsetFromAParentEdgePlacesTheRectangleAgainstThatEdge(RectTransform.Edge edge, float xMin, float yMin, float width, float height)
    {
        var parent = m_fixture.Rect("parent", size: new Vector2(200, 100));
        var child = m_fixture.Rect("child", parent.SceneObject, new Vector2(100, 50));
        bool vertical = edge is RectTransform.Edge.Top or RectTransform.Edge.Bottom;
        child.SetInsetAndSizeFromParentEdge(edge, 10, vertical ? 30 : 40);

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Brings the bottom-left world corner back into the parent's space, so the canvas position
        // drops out of the comparison.
        var local = parent.InverseTransformPoint(corners[0]);
        Assert.Equal(xMin, local.X, 3);
        Assert.Equal(yMin, local.Y, 3);
        Assert.Equal(width, child.Rect.Width, 3);
        Assert.Equal(height, child.Rect.Height, 3);
    }

    /// <summary>
    /// The child is pinned to the right edge and stretched vertically, and nothing is written to it
    /// after the parent grows.
    /// </summary>
    [Fact]
    public void AParentResizeMovesAndStretchesTheChildren()
    {
        var parent = m_fixture.Rect("parent", size: new Vector2(200, 100));
        var child = m_fixture.Rect("child", parent.SceneObject);
        child.AnchorMin = new Vector2(1, 0);
        child.AnchorMax = Vector2.One;
        child.Pivot = new Vector2(1, 0.5f);
        child.SizeDelta = new Vector2(40, 0);

        parent.SizeDelta = new Vector2(400, 300);

        // The height follows the parent, 300 + 0, while the width stays 40 because both x anchors
        // are equal. The pivot sits on the parent's right edge, 400 / 2 = 200 from its centre.
        Assert.Equal(new Rect(-40, -150, 40, 300), child.Rect);
        Assert.Equal(200f, child.LocalPosition.X, 3);
    }

    [Fact]
    public void WorldCornersFollowNestedScalesInOrderBottomLeftTopLeftTopRightBottomRight()
    {
        var a = m_fixture.Rect("a", size: new Vector2(200, 200), position: new Vector2(100, 0));
        a.LocalScale = new Vector3(2, 2, 1);
        var b = m_fixture.Rect("b", a.SceneObject, new Vector2(50, 50), new Vector2(25, 25));
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);

        Span<Vector3> corners = stackalloc Vector3[4];
        a.GetWorldCorners(corners);
        // The centre is (540 + 100, 960) and the half size 100 * 2 = 200, so x spans 440 to 840
        // and y 760 to 1160.
        Assert.Equal(new Vector3(440, 760, 0), corners[0]);
        Assert.Equal(new Vector3(440, 1160, 0), corners[1]);
        Assert.Equal(new Vector3(840, 1160, 0), corners[2]);
        Assert.Equal(new Vector3(840, 760, 0), corners[3]);

        b.GetWorldCorners(corners);
        // The offset of 25 is doubled by a's scale, which puts b's centre at (690, 1010). Its own
        // 0.5 cancels the 2, so the half size stays 25.
        Assert.Equal(new Vector3(665, 985, 0), corners[0]);
        Assert.Equal(new Vector3(715, 1035, 0), corners[2]);

        var local = b.InverseTransformPoint(new Vector3(690, 1010, 0));
        Assert.Equal(Vector3.Zero, local);
    }

    /// <summary>
    /// The anchored position is worked out from the local position, so both views agree whichever
    /// one is written. HasChanged stays set until the caller clears it.
    /// </summary>
    [Fact]
    public void AMoveThroughThePlainTransformIsSeenAsANewAnchoredPosition()
    {
        var rt = m_fixture.Rect("r", position: new Vector2(10, 10));
        rt.Transform.LocalPosition = new Vector3(30, 40, 0);
        Assert.Equal(new Vector2(30, 40), rt.AnchoredPosition);
        Assert.True(rt.HasChanged);
        rt.HasChanged = false;
        Assert.False(rt.HasChanged);
    }

    /// <summary>
    /// A zero scale has no inverse, so the matrix must fall back to finite numbers and the point
    /// conversion must report false with a zero result.
    /// </summary>
    [Fact]
    public void AZeroSizeOrZeroScaleNeverGivesNan()
    {
        var rt = m_fixture.Rect("r", size: Vector2.Zero);
        rt.LocalScale = Vector3.Zero;
        var inverse = rt.WorldToLocalMatrix;
        Assert.False(float.IsNaN(inverse.M11) || float.IsNaN(inverse.M41) || float.IsNaN(inverse.M42));
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(540, 960), null, out var local));
        Assert.Equal(Vector2.Zero, local);
        // A screen without area would make the scale a division by zero; the canvas size has to
        // stay finite even so.
        m_fixture.World.Screen.SetSize(0, 0);
        m_fixture.Step();
        var size = m_fixture.Canvas.CanvasSize;
        Assert.True(float.IsFinite(size.X) && float.IsFinite(size.Y));
    }

    /// <summary>
    /// Match 0 takes the width ratio, match 1 the height ratio, and values between blend them on a
    /// logarithmic scale. For 2160 x 1920 the ratios are 2 and 1, so 0.5 gives the square root of
    /// 2, not 1.5, and the canvas height is 1920 / 1.4142 = 1357.6.
    /// </summary>
    public static TheoryData<int, int, float, float, float> ScalerCases => new()
    {
        // screen, match, expected scale factor, expected canvas height
        { 540, 960, 0f, 0.5f, 1920f },
        { 1080, 1080, 0f, 1f, 1080f },
        { 1080, 1080, 1f, 0.5625f, 1920f },
        { 2160, 1920, 0.5f, 1.4142135f, 1357.6450f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void TheScalerFitsTheReferenceResolutionToTheScreen(int width, int height, float match, float expectedScale, float expectedHeight)
    {
        m_fixture.World.Screen.SetSize(width, height);
        var scaler = m_fixture.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        m_fixture.Step();

        Assert.Equal(expectedScale, m_fixture.Canvas.ScaleFactor, 4);
        Assert.Equal(expectedHeight, m_fixture.Canvas.CanvasSize.Y, 1);
        // The root canvas is placed at the middle of the screen in pixels, whatever the scale.
        Assert.Equal(width / 2f, m_fixture.Canvas.RectTransform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Expand takes the smaller ratio, so the canvas is at least as large as the reference on both
    /// axes. For 1920 x 1080 the ratios are 1.78 and 0.5625; the second wins and the height is 1080
    /// / 0.5625 = 1920.
    /// </summary>
    public static TheoryData<int, int, float, float> ExpandingScalerCases => new()
    {
        // screen → expected scale factor, expected canvas height
        { 540, 960, 0.5f, 1920f },
        { 1920, 1080, 0.5625f, 1920f },
        { 1080, 2400, 1f, 2400f },
    };

    [Theory]
    [MemberData(nameof(ExpandingScalerCases))]
    public void TheExpandingScalerKeepsTheWholeReferenceOnTheScreen(int width, int height, float expectedScale, float expectedHeight)
    {
        m_fixture.World.Screen.SetSize(width, height);
        var scaler = m_fixture.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        m_fixture.Step();

        Assert.Equal(expectedScale, m_fixture.Canvas.ScaleFactor, 4);
        Assert.Equal(expectedHeight, m_fixture.Canvas.CanvasSize.Y, 1);
        // The factor is also passed on to the screen object, which must agree with the canvas.
        Assert.Equal(expectedScale, m_fixture.World.Screen.CanvasPixelScale, 4);
    }
}
