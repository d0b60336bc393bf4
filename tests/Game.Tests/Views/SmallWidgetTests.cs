/*
 * Drives four small UI components on a headless host: a spinner, an image-sized scaler, a text
 * mirror and an animation hook that closes popups. The first three tests build their scene objects
 * by hand, step the host and read the result straight from the component. The popup tests boot a
 * FlowWorld instead: Animator builds a two-state graph with the hook on its second state, Play
 * fires the triggers that enter and leave that state, and the popup stack is then compared.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Tav;
using Tav.UI;

namespace Game.Tests.Views;

public sealed class SmallWidgetTests
{
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    [InlineData(0.25f, 4)]
    public void ASpinnerAtNinetyDegreesASecondTurnsAQuarterTurnPerSecondWhateverTheFrameRate(float frame, int frames)
    {
        // Each row adds up to one second, such as 4 frames of 0.25 s, so 90 degrees a second must
        // end at the same quarter turn in all three.
        using var host = new HeadlessHost { FrameSeconds = frame };
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        spinner.Speed = 90f;
        // A zero-length step adds no turning time, so only the counted frames contribute to the
        // angle.
        host.Step(0f);
        host.StepFrames(frames);
        // A quarter turn about Z: (1, 0) points along (0, 1).
        var turned = Vector3.Transform(Vector3.UnitX, spinner.Transform.LocalRotation);
        // Two decimals leave room for the rounding that builds up over as many as 60 small
        // rotations.
        Assert.Equal(0f, turned.X, 2);
        Assert.Equal(1f, turned.Y, 2);
    }

    [Theory]
    [InlineData(200f, 100f, 1f, 2f)]
    [InlineData(200f, 100f, 0.5f, 1f)]
    [InlineData(50f, 100f, 1f, 0.5f)]
    public void ScaleToFitScalesByTheImagesWidthOverItsPicturesPixels(float imageWidth, float spriteWidth, float multiplier, float scale)
    {
        using var host = new HeadlessHost();
        var imageObject = new SceneObject("Image");
        var rect = imageObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(imageWidth, 50f);
        var image = imageObject.AddComponent<Engine.UI.Image>();
        // The heights are 50 and 10, a ratio of 5 that matches no expected scale, so a scale taken
        // from height would fail. By width the first row gives 200 / 100 × 1 = 2.
        image.Sprite = new Sprite("part", Texture.White, new Engine.Rect(0f, 0f, spriteWidth, 10f), new Vector2(0.5f, 0.5f));
        var pivotObject = new SceneObject("Pivot");
        var pivot = pivotObject.AddComponent<RectTransform>();
        pivot.Pivot = new Vector2(0.5f, 0f);
        pivotObject.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        var fit = new SceneObject("Decoration").AddComponent<ScaleToFit>();
        fit.TargetImage = image;
        fit.PivotRect = pivot;
        fit.Multiplier = multiplier;
        host.Step();

        Assert.Equal(new Vector3(scale, scale, scale), fit.Transform.LocalScale);
        // The expected position is the pivot object's (10, 20) plus its pivot fractions (0.5, 0),
        // which gives (10.5, 20).
        Assert.Equal(new Vector3(10.5f, 20f, 0f), fit.Transform.Position);
    }

    [Fact]
    public void TypedTextIsMirroredIntoTheRichTextLabelAsTypedNotAsMarkup()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Field");
        root.AddComponent<RectTransform>();
        var field = root.AddComponent<InputField>();
        var labelObject = new SceneObject("Label");
        labelObject.AddComponent<RectTransform>();
        var label = labelObject.AddComponent<SmartText>();
        var wrapper = root.AddComponent<TextInputWrapper>();
        wrapper.SmartText = label;
        wrapper.InputField = field;
        host.Step();

        field.Text = "Quackers";
        Assert.Equal("Quackers", label.text);
        field.Text = "<img=crown/> Bo<b>b";
        Assert.Equal(SmartTextParser.EscapeMarkup("<img=crown/> Bo<b>b"), label.text);
        // The expected text above comes from the escaper itself, so this checks separately that no
        // raw tag is left; an escaper that returned its input would pass the line above and fail
        // here.
        Assert.DoesNotContain("<img", label.text);
    }

    public static TheoryData<bool, string, bool> AnimationCases => new()
    {
        // finishes on entry, what the animation does, whether the current popup closes
        { true, "enter", true },
        { true, "enter and leave", true },
        { false, "enter", false },
        { false, "enter and leave", true },
    };

    [Theory]
    [MemberData(nameof(AnimationCases))]
    public void AnAnimationStateClosesTheCurrentPopupOnEntryOrWhenLeft(bool onEntry, string play, bool closes)
    {
        using var world = new FlowWorld().Booted();
        world.Fire("GoInfo");
        world.Settle();
        var animator = Animator(world, new AnimFinishedClosePopup(onEntry), parent: null);
        Play(world, animator, play);
        // Only a hook set to act on leaving, in a state that is entered but not left, keeps Info
        // open.
        Assert.Equal(closes ? Array.Empty<string>() : new[] { "Info" }, world.Stack);
    }

    [Fact]
    public void OnAScreenAFinishingStateClosesNothingAndUnderANewerPopupItLeavesThatOneOpen()
    {
        using var world = new FlowWorld().Booted();
        // No popup is open yet, so the hook finds nothing to close and the screen must stay as it
        // is.
        var onScreen = Animator(world, new AnimFinishedClosePopup(true), parent: null);
        Play(world, onScreen, "enter");
        Assert.Equal("Home", world.Current);

        world.Fire("GoInfo");
        world.Settle();
        // Taken while Info is the only popup, so index 0 is certain to be Info.
        var info = world.Flow.PopupStack[0];
        world.Fire("GoConfirm");
        world.Settle();
        // The animated object hangs under Info while Confirm is on top. The hook must not close
        // Confirm in Info's place, and the unchanged stack shows that Info stays too.
        var underConfirm = Animator(world, new AnimFinishedClosePopup(true), parent: info.SceneObject);
        Play(world, underConfirm, "enter");
        Assert.Equal(new[] { "Info", "Confirm" }, world.Stack);
    }

    /// <summary>
    /// Builds an animator that rests in Idle, moves to Done on "Finish" and returns on "Back". The
    /// hook listens on Done alone, so those two triggers are its entry and its exit.
    /// </summary>
    private static SpriteAnimator Animator(FlowWorld world, AnimFinishedClosePopup hook, SceneObject? parent)
    {
        var graph = new AnimationGraph("Popup").Trigger("Finish").Trigger("Back");
        var idle = graph.AddState("Idle", new AnimClip("idle", 1f, loop: true));
        var done = graph.AddState("Done", new AnimClip("done", 1f, loop: true)).AddListener(hook);
        idle.AddTransition(done).WhenTriggered("Finish");
        done.AddTransition(idle).WhenTriggered("Back");
        var obj = new SceneObject("Animated");
        if (parent != null)
        {
            obj.SetParent(parent);
        }
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = graph;
        // Steps once before handing the animator back, so it has run with its graph before a
        // caller fires the first trigger.
        world.Host.Step();
        return animator;
    }

    private static void Play(FlowWorld world, SpriteAnimator animator, string play)
    {
        animator.FireTrigger("Finish");
        world.Host.StepFrames(2);
        // "enter" stops in Done, while "enter and leave" also matches this ending and goes back to
        // Idle.
        if (play.EndsWith("leave", StringComparison.Ordinal))
        {
            animator.FireTrigger("Back");
            world.Host.StepFrames(2);
        }
        // Lets a popup change started by the hook finish before the caller reads the stack.
        world.Settle();
    }
}
