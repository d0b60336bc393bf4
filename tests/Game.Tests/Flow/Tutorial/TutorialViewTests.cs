/*
 * Checks the tutorial's dimmer, arrows and view steps against exact rectangles on a headless
 * canvas. A TutorialCanvas builds a TutorialWorld first, then a scaled canvas, the dimmer with its
 * holes, an arrow template and the controller that refers to both views. A test adds tagged
 * targets, asks a view to show one by its tag, steps the host when time must pass, and reads back
 * rectangles, active flags or opacity. The world resets static tutorial state when it is made and
 * when it is disposed, so hold the canvas in a using declaration and do not let two overlap.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Tutorial;
using Engine;
using static Game.Tests.Flow.Tutorials.TutorialWorld;

namespace Game.Tests.Flow.Tutorials;

// Inside the namespace, so the canvas types win over the engine's pixel ones.
using Engine.UI;

/// <summary>A 1080 x 1920 canvas with a view controller, its dimmer (three holes) and an arrow pool.</summary>
internal sealed class TutorialCanvas : IDisposable
{
    public TutorialCanvas(int screenWidth = 1080, int screenHeight = 1920)
    {
        // The world must come first: its constructor clears the static slots and creates the host
        // whose screen is sized next.
        World = new TutorialWorld();
        World.Host.World.Screen.SetSize(screenWidth, screenHeight);
        // Has to be set before the first Rect call, which falls back to this canvas as the parent.
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The game's reference: a 1080 x 1920 portrait phone, matched on width.
        var scaler = Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Matching on width keeps the canvas 1080 units wide on any screen: 540 x 960 pixels scale
        // by 0.5, and 720 x 1600 pixels give 1080 x 2400 units.
        scaler.MatchWidthOrHeight = 0f;

        Darkenator = Rect("Dimmer").SceneObject.AddComponent<TutorialDarkenator>();
        var layer = Darkenator.SceneObject.AddComponent<CanvasGroup>();
        Box = Rect("Box", Darkenator.SceneObject);
        Circle = Rect("Circle", Darkenator.SceneObject);
        Box2 = Rect("Box2", Darkenator.SceneObject);
        Darkenator.SetParts(layer, Box, Circle, Box2);

        Arrows = new SceneObject("Arrows").AddComponent<TutorialArrowController>();
        Arrows.SceneObject.SetParent(Canvas.SceneObject);
        var template = Rect("Arrow", Arrows.SceneObject).SceneObject.AddComponent<TutorialArrow>();
        // The pictures go in as up, down, left, right, and the arrow test finds them by these
        // object names.
        template.SetPictures(Picture("Up", template), Picture("Down", template), Picture("Left", template), Picture("Right", template));
        Arrows.Template = template;

        Controller = new SceneObject("Views").AddComponent<TutorialViewController>();
        Controller.Darkenator = Darkenator;
        Controller.Arrows = Arrows;
        // Starts with the views hidden, so whatever a test finds shown comes from its own calls.
        Controller.HideAll();
    }

    public TutorialWorld World { get; }

    public Canvas Canvas { get; }

    public TutorialDarkenator Darkenator { get; }

    public RectTransform Box { get; }

    public RectTransform Circle { get; }

    public RectTransform Box2 { get; }

    public TutorialArrowController Arrows { get; }

    public TutorialViewController Controller { get; }

    /// <summary>A rectangle anchored at its parent's lower-left corner, pivot lower-left.</summary>
    public RectTransform Rect(string name, SceneObject? parent = null, float x = 0, float y = 0, float w = 10, float h = 10)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent ?? Canvas.SceneObject);
        // With both anchors and the pivot at zero, AnchoredPosition is the lower-left corner and
        // SizeDelta the full size. Of relies on this when it turns a transform back into a
        // rectangle.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// Puts a tagged rectangle directly under the canvas. Pass enabled: false for a target that
    /// exists but is switched off.
    /// </summary>
    public TutorialTarget Target(string tag, float x, float y, float w, float h, TargetShape shape = TargetShape.Box, bool array = false, bool enabled = true)
    {
        var rt = Rect(tag, null, x, y, w, h);
        // The object is off while the component is added and filled in, so tag, shape and array
        // flag are already in place when it is switched on.
        rt.SceneObject.SetActive(false);
        var target = rt.SceneObject.AddComponent<TutorialTarget>();
        target.TargetTag = tag;
        target.Shape = shape;
        target.IsArrayElement = array;
        rt.SceneObject.SetActive(enabled);
        return target;
    }

    /// <summary>
    /// Reads the stored position and size without any conversion, so the result is a true rectangle
    /// only for transforms laid out as Rect does it.
    /// </summary>
    public static Rect Of(RectTransform rt) => new(rt.AnchoredPosition.X, rt.AnchoredPosition.Y, rt.SizeDelta.X, rt.SizeDelta.Y);

    /// <summary>
    /// Names come in the fixed order Box, Circle, Box2, whichever was shown first, and look at the
    /// hole's own active flag, not at its parents.
    /// </summary>
    public string[] ShownHoles() => new[] { Box, Circle, Box2 }.Where(h => h.SceneObject.ActiveSelf).Select(h => h.SceneObject.Name).ToArray();

    public void Dispose() => World.Dispose();

    private SceneObject Picture(string name, TutorialArrow arrow)
    {
        var picture = new SceneObject(name);
        picture.SetParent(arrow.SceneObject);
        return picture;
    }
}

public sealed class TutorialViewTests
{
    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compares the four components separately with a tolerance of 0.01, which absorbs float
        // rounding from the canvas scaling.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, was {actual}");
    }

    [Theory]
    [InlineData(TargetShape.Box, "Box")]
    [InlineData(TargetShape.Circle, "Circle")]
    [InlineData(TargetShape.Box2, "Box2")]
    public void TheDimmerCutsTheTargetsHoleGrownByThePadding(TargetShape shape, string hole)
    {
        using var c = new TutorialCanvas();
        c.Target("button", 100, 200, 300, 80, shape);
        c.Darkenator.SetTarget("button", -1);
        c.Darkenator.ShowSolid();

        Assert.Equal(new[] { hole }, c.ShownHoles());
        var shown = new[] { c.Box, c.Circle, c.Box2 }.Single(h => h.SceneObject.ActiveSelf);
        // The target at (100, 200) sized 300 x 80 grows by 50 on each side: the corner moves to
        // (50, 150) and the size becomes 400 x 180.
        AssertRect(new Rect(50, 150, 400, 180), TutorialCanvas.Of(shown));
        Assert.Equal(1f, c.Darkenator.Opacity);
    }

    [Fact]
    public void WithoutATargetTheWholeScreenIsDimmedAndABox2TargetAfterABoxShowsOnlyItsHole()
    {
        using var c = new TutorialCanvas();
        c.Darkenator.SetTarget("missing", -1);
        Assert.Equal(new[] { "Box" }, c.ShownHoles());
        // The plain box stays active but lies far off the canvas, so it cuts nothing visible. An
        // empty rectangle at (-1000, -1000) with the same 50 of padding gives these numbers.
        AssertRect(new Rect(-1050, -1050, 100, 100), TutorialCanvas.Of(c.Box));
        Assert.Empty(c.World.Host.Log!.Messages(LogSeverity.Error));

        c.Target("a", 0, 0, 10, 10, TargetShape.Box);
        c.Target("b", 0, 0, 10, 10, TargetShape.Box2);
        c.Darkenator.SetTarget("a", -1);
        // Switching shape without a Hide in between must turn the first hole off, or both would be
        // cut at once.
        c.Darkenator.SetTarget("b", -1);
        Assert.Equal(new[] { "Box2" }, c.ShownHoles());

        c.Darkenator.Hide();
        Assert.Empty(c.ShownHoles());
        Assert.Equal(0f, c.Darkenator.Opacity);
        Assert.Null(c.Darkenator.CurrentTarget);
    }

    /// <summary>
    /// The three sizes give scales of 1, 0.5 and two thirds. A rectangle left in screen pixels
    /// would pass only the first.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    public void TargetRectanglesAreInCanvasUnitsWhateverTheScreen(int width, int height)
    {
        using var c = new TutorialCanvas(width, height);
        c.World.Host.Step();
        c.Target("row", 40, 60, 200, 50);
        c.Arrows.Show(HighlightOrientation.Above, "row", -1);
        AssertRect(new Rect(40, 60, 200, 50), TutorialCanvas.Of(c.Arrows.Instances[0].SceneObject.GetComponent<RectTransform>()!));
    }

    /// <summary>
    /// Above and Below pick the picture with the opposite name, since an arrow above its target
    /// points down. Left and Right pick the one with the same name.
    /// </summary>
    [Theory]
    [InlineData(HighlightOrientation.Above, "Down")]
    [InlineData(HighlightOrientation.Below, "Up")]
    [InlineData(HighlightOrientation.Left, "Left")]
    [InlineData(HighlightOrientation.Right, "Right")]
    public void AnArrowShowsThePictureThatPointsAtTheTarget(HighlightOrientation side, string picture)
    {
        using var c = new TutorialCanvas();
        c.Target("row", 40, 60, 200, 50);
        c.Arrows.Show(side, "row", -1);
        var arrow = c.Arrows.Instances[0];
        Assert.True(arrow.SceneObject.ActiveSelf);
        // Comparing the whole list of active pictures also fails when a second one is left on.
        Assert.Equal(new[] { picture }, arrow.SceneObject.Children.Where(p => p.ActiveSelf).Select(p => p.Name));
        AssertRect(new Rect(40, 60, 200, 50), TutorialCanvas.Of(arrow.SceneObject.GetComponent<RectTransform>()!));
    }

    [Fact]
    public void ArrowsParkWhileTheirTargetIsOffAndThePoolGrowsButNeverShrinks()
    {
        using var c = new TutorialCanvas();
        // Created switched off, so the lookup made by the next Show does not yield a usable
        // target.
        var late = c.Target("late", 10, 20, 30, 40, enabled: false);
        c.Arrows.Show(HighlightOrientation.Above, "late", -1);
        var first = c.Arrows.Instances[0].SceneObject.GetComponent<RectTransform>()!;
        AssertRect(ATutorialView.OffScreen, TutorialCanvas.Of(first));
        late.SceneObject.SetActive(true);
        c.World.Host.Step();
        // The target was looked up when the arrow was shown: it stays parked until shown again.
        AssertRect(ATutorialView.OffScreen, TutorialCanvas.Of(first));

        var button = c.Target("button", 100, 100, 50, 50);
        c.Arrows.Show(HighlightOrientation.Left, "button", -1);
        // The first arrow is still in use, though parked, so the second Show has to add an
        // instance instead of taking it over.
        Assert.Equal(2, c.Arrows.Instances.Count);
        Assert.All(c.Arrows.Instances, a => Assert.True(a.SceneObject.ActiveSelf));
        var second = c.Arrows.Instances[1].SceneObject.GetComponent<RectTransform>()!;

        // Unlike the late target, this one was found when its arrow was shown. The arrow can
        // therefore follow it off and on again, one host step after each change.
        button.SceneObject.SetActive(false);
        c.World.Host.Step();
        AssertRect(ATutorialView.OffScreen, TutorialCanvas.Of(second));
        button.SceneObject.SetActive(true);
        c.World.Host.Step();
        AssertRect(new Rect(100, 100, 50, 50), TutorialCanvas.Of(second));

        // Hiding switches the instances off but keeps them in the pool, so the count stays at 2.
        c.Arrows.Hide();
        Assert.Equal(2, c.Arrows.Instances.Count);
        Assert.All(c.Arrows.Instances, a => Assert.False(a.SceneObject.ActiveSelf));
    }

    [Fact]
    public void APulseFadesUpHoldsAndFadesDownAndTheNextMustWaitForItsCoolDown()
    {
        using var c = new TutorialCanvas();
        // At 0.05 s a frame, 60 frames make 3.0 s, short of the 3.5 s needed, and 11 more make
        // 3.55 s.
        c.World.Host.FrameSeconds = 0.05f;
        // The first pulse may come once a whole pulse and its cool-down (3.5 s) have passed since time 0.
        c.World.Host.StepFrames(60);
        Assert.False(c.Darkenator.Pulse());
        c.World.Host.StepFrames(11);
        Assert.True(c.Darkenator.Pulse());
        // A second request during a running pulse is refused.
        Assert.False(c.Darkenator.Pulse());
        // 0.55 s into the pulse the dimmer is at or near full opacity. After 20 more frames, at
        // 1.55 s, it has faded out but the cool-down still refuses a new pulse.
        c.World.Host.StepFrames(11);
        Assert.InRange(c.Darkenator.Opacity, 0.9f, 1f);
        c.World.Host.StepFrames(20);
        Assert.Equal(0f, c.Darkenator.Opacity);
        Assert.False(c.Darkenator.Pulse());
        // 11 + 20 + 40 frames are 3.55 s since the accepted pulse, just past the 3.5 s limit.
        c.World.Host.StepFrames(40);
        Assert.True(c.Darkenator.Pulse());
    }

    [Fact]
    public void TheStockViewStepsDriveTheControllersViews()
    {
        using var c = new TutorialCanvas();
        var target = c.Target("play", 10, 10, 100, 100);
        var button = target.SceneObject.AddComponent<TestSelectable>();
        // The one-frame wait separates the show steps from the hide steps, so the state between
        // them can be checked.
        c.World.With(Tutorial("views",
            new ShowDarkenatorAction { m_targetTag = "play" },
            new ShowArrowAction { m_targetTag = "play", m_orientation = HighlightOrientation.Right },
            new SetInteractableAction { m_targetTag = "play", m_isInteractable = false },
            Frames(1),
            new HideArrowAction(),
            new HideDarkenatorAction()));
        c.World.Host.Step();
        Assert.Equal(1f, c.Darkenator.Opacity);
        Assert.True(c.Arrows.Instances[0].SceneObject.ActiveSelf);
        Assert.False(button.Interactable);
        // Two frames are enough to get past the wait and run both hide steps.
        c.World.Host.StepFrames(2);
        Assert.Equal(0f, c.Darkenator.Opacity);
        Assert.False(c.Arrows.Instances[0].SceneObject.ActiveSelf);
        Assert.Empty(c.World.Host.Log!.Messages(LogSeverity.Error));
    }
}

/// <summary>
/// Adds nothing to Selectable; it gives the steps test a component whose Interactable flag it can
/// read.
/// </summary>
internal sealed class TestSelectable : Selectable
{
}
