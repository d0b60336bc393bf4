/*
 * Checks the rectangle helpers that convert between nested UI elements, the canvas, the viewport
 * and the world, and those that set or tween the edges of a stretched rectangle. The conversion
 * tests mostly use a 540 x 960 screen with a 1080 x 1920 reference, so one canvas unit is half a
 * pixel and a mix-up of units shows in the numbers. The edge tests start from the offsets that
 * Stretched sets and check that only the intended coordinate moves. Comparisons allow a small
 * tolerance for float rounding.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public class CanvasRectTests
{
    /// <summary>The element to measure and the rectangle whose units the answer is in (null: the canvas's own).</summary>
    public delegate (RectTransform Element, RectTransform? Scaling) Layout(UiWorld w);

    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    /// <summary>
    /// The layouts are functions because the elements need a UiWorld, which exists only once the
    /// test runs. The upper-right quarter has its centre at (810, 1440), so a centred 100 x 200
    /// child starts at (810 - 50, 1440 - 100) = (760, 1340). Doubling keeps the centre and gives
    /// (710, 1240) with size 200 x 400; a 540 x 960 scaling rectangle halves the plain result to
    /// (380, 670, 50, 100). The leaf's centre is (810 - 50 + 5, 1440 + 30 - 5) = (765, 1465), and
    /// half its size less is (760, 1460).
    /// </summary>
    public static TheoryData<string, Layout, Rect> Cases => new()
    {
        { "lower-left quarter, in a 1080 x 1920 rectangle", w => (w.Anchored("Quarter", Vector2.Zero, s_half), w.Sized("Reference", new Vector2(1080, 1920))), new Rect(0, 0, 540, 960) },
        { "lower-left quarter, in the canvas's units", w => (w.Anchored("Quarter", Vector2.Zero, s_half), null), new Rect(0, 0, 540, 960) },
        { "centred in the upper-right quarter", w => (w.Sized("Child", new Vector2(100, 200), UpperRight(w)), null), new Rect(760, 1340, 100, 200) },
        { "centred in a doubled upper-right quarter", w => (w.Sized("Child", new Vector2(100, 200), UpperRight(w, scale: 2f)), null), new Rect(710, 1240, 200, 400) },
        { "upper-right quarter, in a 540 x 960 rectangle", w => (w.Sized("Child", new Vector2(100, 200), UpperRight(w)), w.Sized("Half", new Vector2(540, 960))), new Rect(380, 670, 50, 100) },
        { "moved three levels down", w => (w.Sized("Leaf", new Vector2(10, 10), w.Sized("Middle", new Vector2(200, 200), UpperRight(w), new Vector2(-50, 30)).SceneObject, new Vector2(5, -5)), null), new Rect(760, 1460, 10, 10) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CanvasSpaceRectanglesOfNestedElementsUnderAScaler(string name, Layout layout, Rect expected)
    {
        using var w = new UiWorld(540, 960);
        w.Scale(1080, 1920);
        // 540 / 1080 and 960 / 1920 are both 0.5. The expected rectangles rest on this factor, so
        // it is checked before anything is measured.
        Assert.Equal(0.5f, w.Canvas.ScaleFactor, 5);
        var (element, scaling) = layout(w);

        var rect = RectTransformUtils.GetCanvasSpaceRect(element, w.Canvas, scaling);

        Assert.True(Near(expected, rect), $"{name}: {rect}");
    }

    [Fact]
    public void TheViewportRectangleIsAFractionOfTheScreen()
    {
        using var w = new UiWorld(540, 960);
        w.Scale(1080, 1920);
        var quarter = w.Anchored("Quarter", s_half, Vector2.One);

        // The anchors run from 0.5 to 1 on both axes, so position and size are both half the
        // screen, whatever the scale factor.
        Assert.True(Near(new Rect(0.5f, 0.5f, 0.5f, 0.5f), RectTransformUtils.GetViewportRect(quarter, w.Canvas)));
    }

    [Fact]
    public void AnElementOutsideAnyCanvasLogsItsPathAndGetsTheEmptyRectangle()
    {
        using var w = new UiWorld();
        var root = new SceneObject("Popup");
        var target = new SceneObject("Button");
        // The parent is there so that the logged path has two parts, "Popup/Button"; neither
        // object is under a canvas.
        target.SetParent(root);
        var rect = target.AddComponent<RectTransform>();

        var result = RectTransformUtils.GetCanvasSpaceRect(rect, Canvas.FindEnabledCanvas(target), null);

        Assert.Equal(new Rect(0, 0, 0, 0), result);
        Assert.True(w.Log.Contains(LogSeverity.Error, "Tutorial Target Popup/Button is not a child of a canvas!"));
    }

    [Fact]
    public void AWorldPositionReachesTheSamePointOfAScreenCanvas()
    {
        using var w = new UiWorld(540, 960);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The orthographic size is half the visible height: 9.6 units cover 960 pixels.
        camera.OrthographicSize = 4.8f; // 100 pixels a unit
        var target = w.Sized("Marker", new Vector2(10, 10));

        // The screen centre is (270, 480), so the world point (1, -2) lands at (270 + 100, 480 -
        // 200) = (370, 280). The depth is taken from the target, not from the point.
        var onCanvas = RectTransformUtils.ConvertToUIPosition(new Vector3(1f, -2f, 0f), target.Transform, camera, null);
        Assert.Equal(new Vector3(370f, 280f, target.Transform.Position.Z), onCanvas);

        // And back into the world through the camera, on the plane the target faces.
        var world = new SceneObject("Duck");
        world.Transform.Position = new Vector3(0, 0, 0);
        // The cameras swap roles: without a source camera the input is read as a screen point, and
        // the second camera turns (370, 280) back into (1, -2).
        var back = RectTransformUtils.ConvertToUIPosition(new Vector3(370f, 280f, 0f), world.Transform, null, camera);
        Assert.Equal(1f, back.X, 4);
        Assert.Equal(-2f, back.Y, 4);
    }

    /// <summary>
    /// Left and bottom are stored as given, but right and top are insets from the upper corner and
    /// are stored negated: a top of 10 gives -10, and a top of -6 gives 6, beyond the parent's
    /// edge.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2> EdgeCases => new()
    {
        // which edge, value, expected lower offset, expected upper offset (starting from (1, 2) and (-3, -4))
        { "left", 10, new Vector2(10, 2), new Vector2(-3, -4) },
        { "right", 10, new Vector2(1, 2), new Vector2(-10, -4) },
        { "top", 10, new Vector2(1, 2), new Vector2(-3, -10) },
        { "bottom", 10, new Vector2(1, 10), new Vector2(-3, -4) },
        { "top", -6, new Vector2(1, 2), new Vector2(-3, 6) },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeOffsetsChangeOneCoordinate(string edge, float value, Vector2 offsetMin, Vector2 offsetMax)
    {
        using var w = new UiWorld();
        var rt = Stretched(w);
        switch (edge)
        {
            case "left": RectTransformUtils.SetLeft(rt, value); break;
            case "right": RectTransformUtils.SetRight(rt, value); break;
            case "top": RectTransformUtils.SetTop(rt, value); break;
            default: RectTransformUtils.SetBottom(rt, value); break;
        }
        AssertNear(offsetMin, rt.OffsetMin);
        AssertNear(offsetMax, rt.OffsetMax);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EdgeTweensMoveTheOffsetsYToTheEndValue(bool snapping)
    {
        using var w = new UiWorld();
        w.Host.FrameSeconds = 0.1f;
        var rt = Stretched(w);
        // The end value is the offset itself and is not negated as in SetTop. From -4 to 54.2 is
        // 58.2, so halfway is 25.1, or 25 with snapping. The linear ease is what makes half the
        // time half the distance.
        var top = RectTransformUtils.DoTop(rt, 54.2f, 1f, snapping).SetEase(Ease.Linear);
        var bottom = RectTransformUtils.DoBottom(rt, -20f, 1f, snapping).SetEase(Ease.Linear);
        Assert.Same(rt, top.Target);

        w.Step(5); // half of the second
        Assert.Equal(snapping ? MathF.Round(-4f + (58.2f * 0.5f)) : -4f + (58.2f * 0.5f), rt.OffsetMax.Y, 3);
        Assert.Equal(snapping ? MathF.Round(2f - 11f) : 2f - 11f, rt.OffsetMin.Y, 3);
        // Eleven frames of 0.1 s in all, one more than the second needs, so rounding in the summed
        // frame times can't leave the tweens unfinished.
        w.Step(6);
        Assert.False(top.IsPlaying);
        Assert.Equal(snapping ? 54f : 54.2f, rt.OffsetMax.Y, 3);
        Assert.Equal(-20f, rt.OffsetMin.Y, 3);
        // The X offsets must keep their starting values, since the tweens may only change Y.
        Assert.Equal(-3f, rt.OffsetMax.X, 3);
        Assert.Equal(1f, rt.OffsetMin.X, 3);
        Assert.False(bottom.IsPlaying);
    }

    /// <summary>
    /// The four offsets all differ, so a helper that writes to the wrong side or axis can't pass by
    /// coincidence.
    /// </summary>
    private static RectTransform Stretched(UiWorld w)
    {
        var rt = w.Anchored("Panel", Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(1, 2);
        rt.OffsetMax = new Vector2(-3, -4);
        return rt;
    }

    /// <summary>
    /// The scale is applied around the quarter's centre, so a centred child grows without moving
    /// its own centre.
    /// </summary>
    private static SceneObject UpperRight(UiWorld w, float scale = 1f)
    {
        var rt = w.Anchored("Upper right", s_half, Vector2.One);
        rt.LocalScale = new Vector3(scale, scale, 1f);
        return rt.SceneObject;
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
