/*
 * Checks three sizing helpers: ImageContentFitter, which scales and centres an image in its
 * parent; MaxSizeLayoutElement, which caps a preferred size; and DPIDragThreshold, which turns
 * inches into pixels. The tables feed one theory for each helper, and the facts cover behaviour
 * over time, such as resizing, disabling and resolution changes. Each test that needs a scene
 * builds its own UiWorld and disposes of it at the end. Where a change is picked up only in a
 * frame, the test must call Step before it reads the result.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.UI;
using Engine;
using Engine.UI;
using FitMode = Corvel.UI.ImageContentFitter.FitMode;

namespace Game.Tests.UI;

public class FittingTests
{
    /// <summary>
    /// Set on the image before the fitter is added. Rows with a null scale expect this same value
    /// back, so any write to the position shows up.
    /// </summary>
    private static readonly Vector2 s_untouchedPosition = new(7, 8);

    /// <summary>
    /// The scale is parent size over content size, and the position is minus the content's centre
    /// times that scale. In the first row the ratios are 300 / 100 = 3 and 300 / 50 = 6, and
    /// BestFit takes the larger. The content's centre is at x = -40 + 50 = 10, which gives -60. A
    /// zero content height under a parent 300 high falls back to scale 1, while zero over zero on
    /// the fitted axis leaves the image alone.
    /// </summary>
    public static TheoryData<FitMode, Rect, Vector2, float?, Vector2> FitterCases => new()
    {
        // mode, content rectangle, parent size, expected scale (null: left as it was), expected position
        { FitMode.BestFit, new Rect(-40, -25, 100, 50), new Vector2(300, 300), 6f, new Vector2(-60, 0) },
        { FitMode.FitHeight, new Rect(-40, -25, 100, 50), new Vector2(300, 300), 6f, new Vector2(-60, 0) },
        { FitMode.FitWidth, new Rect(-40, -25, 100, 50), new Vector2(300, 300), 3f, new Vector2(-30, 0) },
        { FitMode.FitHeight, new Rect(0, 0, 100, 0), new Vector2(300, 300), 1f, new Vector2(-50, 0) },
        { FitMode.BestFit, new Rect(0, -10, 0, 20), new Vector2(0, 200), 10f, new Vector2(0, 0) },
        { FitMode.None, new Rect(-40, -25, 100, 50), new Vector2(300, 300), null, s_untouchedPosition },
        { FitMode.FitHeight, new Rect(0, 0, 100, 0), new Vector2(300, 0), null, s_untouchedPosition },
        { FitMode.BestFit, new Rect(0, 0, 0, 0), new Vector2(0, 0), null, s_untouchedPosition },
        { FitMode.FitWidth, new Rect(5, 5, 0, 50), new Vector2(0, 300), null, s_untouchedPosition },
    };

    [Theory]
    [MemberData(nameof(FitterCases))]
    public void TheFitterScalesAndCentresItsContentInTheParent(FitMode mode, Rect content, Vector2 parentSize, float? scale, Vector2 position)
    {
        using var w = new UiWorld();
        var parent = w.Sized("Parent", parentSize);
        var image = w.Sized("Image", new Vector2(100, 100), parent.SceneObject, s_untouchedPosition);
        // A starting scale of 0.5 differs from all the scales in the table, so an untouched image
        // can be told from one that was fitted to 1.
        image.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var fitter = image.SceneObject.AddComponent<ImageContentFitter>();
        fitter.ContentRect = content;
        // No Step follows, so the fit has to be in place as soon as the properties are assigned.
        fitter.ContentFitMode = mode;

        var expectedScale = scale ?? 0.5f;
        Assert.Equal(new Vector3(expectedScale, expectedScale, 1f), image.LocalScale);
        Assert.Equal(position.X, image.AnchoredPosition.X, 4);
        Assert.Equal(position.Y, image.AnchoredPosition.Y, 4);
        Assert.True(float.IsFinite(image.LocalScale.X));
        // The transform is marked as driven exactly in the rows where the fitter sets a scale; a
        // skipped fit must not claim the properties.
        Assert.Equal(scale.HasValue, image.DrivenProperties != DrivenTransformProperties.None);
    }

    [Fact]
    public void TheFitterFollowsItsParentInTheLatePassAndLetsGoWhenDisabled()
    {
        using var w = new UiWorld();
        var parent = w.Sized("Parent", new Vector2(300, 300));
        var image = w.Sized("Image", new Vector2(100, 100), parent.SceneObject);
        var fitter = image.SceneObject.AddComponent<ImageContentFitter>();
        fitter.ContentRect = new Rect(-50, -50, 100, 100);
        fitter.ContentFitMode = FitMode.FitWidth;
        Assert.Equal(3f, image.LocalScale.X);

        parent.SizeDelta = new Vector2(500, 300);
        // Resizing the parent does not refit by itself. The scale stays at 300 / 100 = 3 until the
        // step brings it to 500 / 100 = 5.
        Assert.Equal(3f, image.LocalScale.X);
        w.Step();
        Assert.Equal(5f, image.LocalScale.X);

        fitter.Enabled = false;
        Assert.Equal(DrivenTransformProperties.None, image.DrivenProperties);
        parent.SizeDelta = new Vector2(700, 300);
        w.Step();
        // The last fitted scale is kept after disabling; a fitter still at work would have given
        // 700 / 100 = 7.
        Assert.Equal(5f, image.LocalScale.X);
    }

    /// <summary>
    /// A cap of zero or below means no cap, and the element's own value is then returned as it is,
    /// even -1. With a cap, an own value of -1 defers to the followed element, so 350 becomes 200
    /// and 120 stays. An own value of 150 is answered over a followed 120, but 250 is still cut to
    /// 200.
    /// </summary>
    public static TheoryData<float, float, float?, float> MaxSizeCases => new()
    {
        // cap, own preferred width, the followed element's preferred width (null: none), answer
        { 200, -1, 350, 200 },
        { 200, -1, 120, 120 },
        { 200, 150, 120, 150 },
        { 200, 250, 120, 200 },
        { -1, -1, 350, -1 },
        { 0, 80, 350, 80 },
        { 200, 90, null, 90 },
    };

    [Theory]
    [MemberData(nameof(MaxSizeCases))]
    public void TheCappedElementFollowsTheOtherElementUpToItsCap(float cap, float own, float? followed, float expected)
    {
        using var w = new UiWorld();
        var obj = w.Sized("Label", new Vector2(10, 10)).SceneObject;
        if (followed is { } width)
        {
            var label = obj.AddComponent<LayoutElement>();
            label.PreferredWidth = width;
            label.PreferredHeight = width / 2f;
        }
        var capped = obj.AddComponent<MaxSizeLayoutElement>();
        capped.MaxWidth = cap;
        // Heights are half the widths throughout, so one row checks both axes. A negative own
        // value is passed on unhalved, because -1 is also the answer expected back.
        capped.MaxHeight = cap / 2f;
        capped.PreferredWidth = own;
        capped.PreferredHeight = own < 0 ? own : own / 2f;

        Assert.Equal(expected, capped.PreferredWidth);
        Assert.Equal(expected < 0 ? expected : expected / 2f, capped.PreferredHeight);
    }

    /// <summary>
    /// The result is dots per inch times inches as a whole number, so 401 * 0.125 = 50.125 gives
    /// 50. A density that is zero, negative or NaN yields 20, the same as 160 dots per inch would.
    /// A distance of zero or infinity yields the minimum of 1.
    /// </summary>
    public static TheoryData<float, float, int> ThresholdCases => new()
    {
        // dots per inch, inches, pixels
        { 320, 0.125f, 40 },
        { 401, 0.125f, 50 },
        { 96, 0.125f, 12 },
        { 0, 0.125f, 20 },
        { float.NaN, 0.125f, 20 },
        { -160, 0.125f, 20 },
        { 320, 0f, 1 },
        { 320, float.PositiveInfinity, 1 },
    };

    [Theory]
    [MemberData(nameof(ThresholdCases))]
    public void TheDragThresholdIsAPhysicalDistanceAndNeverZero(float dpi, float inches, int pixels) =>
        Assert.Equal(pixels, DPIDragThreshold.ThresholdFor(dpi, inches));

    [Fact]
    public void TheThresholdComponentSetsTheEventSystemAndFollowsResolutionChanges()
    {
        using var w = new UiWorld(1440, 2960);
        w.World.Screen.Dpi = 480f;
        var obj = new SceneObject("EventSystem");
        var events = obj.AddComponent<EventSystem>();
        obj.AddComponent<DPIDragThreshold>();
        Assert.Equal(60, events.PixelDragThreshold);

        // Halving the width from 1440 to 720 halves the effective density, so the threshold drops
        // from 480 * 0.125 = 60 to 30.
        ScreenUtils.SetMaxWidthScreenResolution(720);
        Assert.Equal(30, events.PixelDragThreshold);

        // Changing the density is followed by a resolution reset, which is what makes the
        // component compute again; with no usable density it arrives at 20.
        w.World.Screen.Dpi = 0f;
        ScreenUtils.ResetToNativeResolution();
        Assert.Equal(20, events.PixelDragThreshold);

        EngineObject.DestroyImmediate(obj);
        ScreenUtils.SetMaxWidthScreenResolution(720);
        Assert.Equal(20, events.PixelDragThreshold);
    }
}
