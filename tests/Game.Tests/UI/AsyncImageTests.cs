/*
 * Checks how an image component replaces content that loads asynchronously, and how a composite
 * passes a value to its views. TestImage overrides the load, show and unload hooks to write each
 * call into one ordered list, and its loads stay pending until a test calls Finish or Fail. A test
 * therefore calls Set first, ends the load by hand, then steps or advances the UiWorld so the
 * continuation and the fade can run. The assertions read that call list together with Current, the
 * canvas group's alpha and the current tween.
 */
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public class AsyncImageTests
{
    /// <summary>Content whose loads the test finishes by hand; like a slow loader, it does not stop when cancelled.</summary>
    public sealed class Picture
    {
        public Picture(string name)
        {
            Name = name;
        }

        public string Name { get; }

        /// <summary>
        /// The name becomes part of the recorded calls and of the expected log text, so changing
        /// this format breaks the string comparisons in the tests.
        /// </summary>
        public override string ToString() => Name;
    }

    public sealed class TestImage : AAsyncImage<Picture>
    {
        /// <summary>
        /// Keyed by reference, since Picture defines no equality of its own. An entry exists only
        /// after Load has run for that picture, so finishing or failing one that was not set
        /// throws.
        /// </summary>
        public readonly Dictionary<Picture, TaskCompletionSource> Loads = new();
        public readonly List<string> Calls = new();
        /// <summary>
        /// Gets an entry only when a load ends without an exception, because a failing await leaves
        /// Load before the line that adds it.
        /// </summary>
        public readonly List<bool> CancelledWhenFinished = new();

        public Picture? Shown { get; private set; }

        public void Finish(Picture p) => Loads[p].SetResult();

        public void Fail(Picture p) => Loads[p].SetException(new IOException($"{p} is unreadable"));

        protected override async Task Load(Picture asset, CancellationToken cancellationToken)
        {
            Calls.Add("load " + asset);
            // With this option SetResult returns before the rest of Load has run, so a test must
            // step the world after Finish before it looks at the outcome.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Overwrites the source of an earlier load of the same picture. A completed source
            // cannot be completed again, so a retry or a forced reload needs this fresh one.
            Loads[asset] = done;
            await done.Task;
            CancelledWhenFinished.Add(cancellationToken.IsCancellationRequested);
        }

        protected override void UpdateImage(Picture asset)
        {
            Calls.Add("show " + asset);
            Shown = asset;
        }

        protected override void Unload(Picture asset) => Calls.Add("unload " + asset);
    }

    public sealed class Composite : AInformationComposite<string>
    {
    }

    public sealed class View : Component, IInformationView<string>
    {
        public readonly List<string> Shown = new();

        public void Show(string value) => Shown.Add(value);
    }

    public static TheoryData<string, string[], string> Orders => new()
    {
        // the order the loads of A, B and C finish in; only C, set last, may show
        { "in order", new[] { "A", "B", "C" }, "C" },
        { "newest first", new[] { "C", "B", "A" }, "C" },
        { "newest in the middle", new[] { "B", "C", "A" }, "C" },
    };

    /// <summary>
    /// All three loads are pending before the first one finishes. In "newest first", C shows while
    /// B and A are still running, and their later completion must not replace it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void OnlyTheLastLoadShowsWhateverOrderTheLoadsFinishIn(string name, string[] finishOrder, string expected)
    {
        using var w = new UiWorld();
        var image = w.Sized("Image", new(100, 100)).SceneObject.AddComponent<TestImage>();
        var pictures = new[] { "A", "B", "C" }.ToDictionary(n => n, n => new Picture(n));
        foreach (var p in pictures.Values)
        {
            image.Set(p);
            w.Step();
        }

        foreach (var n in finishOrder)
        {
            image.Finish(pictures[n]);
            w.Step();
        }
        w.Host.Advance(0.2f);

        Assert.Equal(new[] { "show " + expected }, image.Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
        // The order is A then B even when B finishes before A, so unloading follows the order of
        // the Set calls and not that of the loads.
        Assert.Equal(new[] { "unload A", "unload B" }, image.Calls.Where(c => c.StartsWith("unload", StringComparison.Ordinal)));
        Assert.Same(pictures[expected], image.Current);
        Assert.Equal(1f, image.CanvasGroup.Alpha);
        // A and B each had their token cancelled by the time they finished, because a later Set
        // replaced them; C's token was not.
        Assert.Equal(2, image.CancelledWhenFinished.Count(c => c));
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void AFailedLoadIsLoggedShowsNothingAndCanBeTriedAgain()
    {
        using var w = new UiWorld();
        var image = w.Sized("Image", new(100, 100)).SceneObject.AddComponent<TestImage>();
        var broken = new Picture("Broken");
        image.Set(broken);
        image.Fail(broken);
        w.Step(2);

        Assert.True(w.Log.Contains(LogSeverity.Error, "Image content Broken could not be loaded: Broken is unreadable"));
        Assert.Null(image.Shown);
        Assert.Null(image.Current);

        // Current is null after the failure, so the same picture is not taken as already set and a
        // second load starts within this call.
        image.Set(broken);
        Assert.Equal(new[] { "load Broken", "load Broken" }, image.Calls);
        image.Finish(broken);
        w.Step();
        Assert.Same(broken, image.Shown);
    }

    [Fact]
    public void TheSameContentLoadsOnceUnlessForcedAndNoneFadesOut()
    {
        using var w = new UiWorld();
        var image = w.Sized("Image", new(100, 100)).SceneObject.AddComponent<TestImage>();
        var duck = new Picture("Duck");
        image.Set(duck);
        // The first load is still pending here, and the repeated Set must not start another: the
        // list below holds a single "load Duck".
        image.Set(duck);
        image.Finish(duck);
        w.Host.Advance(0.2f);
        Assert.Equal(new[] { "load Duck", "show Duck" }, image.Calls);
        Assert.Equal(1f, image.CanvasGroup.Alpha);

        // Forcing skips the same-content check. The unload and the new load are both recorded
        // before Set returns, without a step in between.
        image.Set(duck, forceFadeInOut: true);
        Assert.Equal(new[] { "load Duck", "show Duck", "unload Duck", "load Duck" }, image.Calls);
        image.Finish(duck);
        w.Host.Advance(0.2f);
        Assert.Equal(1f, image.CanvasGroup.Alpha);

        // The content is unloaded at once while the fade-out is still playing; alpha reaches 0
        // only after the world has advanced.
        image.Set(null);
        Assert.Equal("unload Duck", image.Calls[^1]);
        Assert.True(image.CurrentTween.IsPlaying);
        w.Host.Advance(0.2f);
        Assert.Equal(0f, image.CanvasGroup.Alpha);
        Assert.Null(image.Current);
    }

    [Fact]
    public void FadingOutAndInWhenHiddenCallsBackAtOnce()
    {
        using var w = new UiWorld();
        var image = w.Sized("Image", new(100, 100)).SceneObject.AddComponent<TestImage>();
        image.ResetImage();
        int faded = 0;
        image.FadeOutAndIn(() => faded++);
        Assert.Equal(1, faded);
        w.Host.Advance(0.2f);
        Assert.Equal(1f, image.CanvasGroup.Alpha);

        // The image is visible now, so the callback has to wait for the fade-out. The count stays
        // 1 right after the call and becomes 2 once time has advanced.
        image.FadeOutAndIn(() => faded++);
        Assert.Equal(1, faded);
        w.Host.Advance(0.2f);
        Assert.Equal(2, faded);
        Assert.Equal(1f, image.CanvasGroup.Alpha);
    }

    [Theory]
    [InlineData(AAsyncImage<Picture>.UnloadTiming.OnDisable, true)]
    [InlineData(AAsyncImage<Picture>.UnloadTiming.OnDestroy, false)]
    public void DisablingUnloadsOnlyWhenToldTo(AAsyncImage<Picture>.UnloadTiming timing, bool unloaded)
    {
        using var w = new UiWorld();
        var image = w.Sized("Image", new(100, 100)).SceneObject.AddComponent<TestImage>();
        image.UnloadTime = timing;
        var duck = new Picture("Duck");
        image.Set(duck);
        image.Finish(duck);
        // Two steps are enough to show the picture but leave the fade-in running, so the test can
        // see whether disabling stops that tween.
        w.Step(2);
        Assert.True(image.CurrentTween.IsPlaying);

        image.Enabled = false;
        Assert.Equal(unloaded, image.Calls.Contains("unload Duck"));
        Assert.Equal(!unloaded, image.CurrentTween.IsPlaying);

        EngineObject.DestroyImmediate(image.SceneObject);
        // Holds for both timings: content already unloaded on disable must not be unloaded a
        // second time on destruction.
        Assert.Single(image.Calls, "unload Duck");
    }

    [Fact]
    public void ACompositeShowsItsViewsButNotThoseOfANestedComposite()
    {
        using var w = new UiWorld();
        var root = w.Sized("Card", new(100, 100)).SceneObject;
        var composite = root.AddComponent<Composite>();
        var own = root.AddComponent<View>();
        var hidden = w.Sized("Hidden", new(10, 10), root).SceneObject;
        var hiddenView = hidden.AddComponent<View>();
        // An inactive object still counts: its view is expected to receive both values.
        hidden.SetActive(false);
        var nested = w.Sized("Nested", new(10, 10), root).SceneObject;
        var nestedComposite = nested.AddComponent<Composite>();
        var nestedView = w.Sized("Inner", new(10, 10), nested).SceneObject.AddComponent<View>();

        composite.Show("duck");
        nestedComposite.Show("egg");
        // Added between the two Show calls and expected to stay empty, so the set of views is
        // fixed by the first Show and later additions are not picked up.
        var late = w.Sized("Late", new(10, 10), root).SceneObject.AddComponent<View>();
        composite.Show("nest");

        Assert.Equal(new[] { "duck", "nest" }, own.Shown);
        Assert.Equal(new[] { "duck", "nest" }, hiddenView.Shown);
        Assert.Equal(new[] { "egg" }, nestedView.Shown);
        Assert.Empty(late.Shown);
    }
}
