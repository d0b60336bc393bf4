/*
 * Checks how a SpriteAnimator delivers the events of its clips: to which methods, with which
 * arguments, how often per pass, and what happens when a receiver is missing, throws or destroys
 * its own object. Tests build a graph with a single state, step the animator by hand with Update
 * and compare what components on the same object recorded. The headless host is made anew for each
 * test and disposed after it; its log shows the warnings and exceptions the animator reported.
 */
namespace Engine.Tests.Animation;

public sealed class AnimatorEventTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// With one state and no transitions, clip time alone decides which events fire.
    /// </summary>
    private static (SpriteAnimator, EventProbe) Single(AnimClip clip)
    {
        var g = new AnimationGraph("One");
        g.AddState("Only", clip);
        return EggGraph.Spawn(g);
    }

    [Fact]
    public void EventsReachMethodsByNameWithTheirArguments()
    {
        // The number of an event is converted to the parameter type of the method: 2.2 arrives as
        // the int 2, and 2 as the third EggMood. Hidden is private and still has to be reached.
        var clip = new AnimClip("args", 1f)
            .AddEvent(0.1f, "Plain")
            .AddEvent(0.2f, "WithText", "event:/Quack")
            .AddEvent(0.3f, "WithNumber", number: 0.5f)
            .AddEvent(0.4f, "WithInt", number: 2.2f)
            .AddEvent(0.5f, "WithMood", number: 2f)
            .AddEvent(0.6f, "Hidden")
            .AddEvent(0.7f, "Tick");
        var (animator, probe) = Single(clip);
        var raised = new List<string>();
        // The C# event is raised beside the method calls, once for each of the seven clip events.
        animator.ClipEventRaised += (_, e) => raised.Add(e.Method);
        animator.Update(1f);
        Assert.Equal(new[] { "Plain", "Text:event:/Quack", "Number:0.5", "Int:2", "Mood:Cracking", "Hidden", "Tick@0.7" }, probe.Calls);
        Assert.Equal(7, raised.Count);
    }

    /// <summary>
    /// Landing exactly on the end fires the event at 1 and also the one at 0 of the next pass,
    /// hence "0 0.5 1 0" after one second. A zero step does not repeat an event. 2.25 s makes two
    /// whole passes plus the start of a third.
    /// </summary>
    [Theory]
    // (updates, expected calls) on a 1 s looping clip with events at 0, 0.5 and 1 (its end).
    [InlineData(new[] { 0f }, "0")]
    [InlineData(new[] { 0f, 0f }, "0")]
    [InlineData(new[] { 0.5f }, "0 0.5")]
    [InlineData(new[] { 0.4f, 0.1f }, "0 0.5")]
    [InlineData(new[] { 0.5f, 0.5f }, "0 0.5 1 0")]
    [InlineData(new[] { 2.25f }, "0 0.5 1 0 0.5 1 0")]
    [InlineData(new[] { 0.9f, 0.2f }, "0 0.5 1 0")]
    public void LoopingClipsFireEveryEventOncePerPass(float[] updates, string expected)
    {
        var clip = new AnimClip("loop", 1f, loop: true)
            .AddEvent(0f, "WithText", "0")
            .AddEvent(0.5f, "WithText", "0.5")
            .AddEvent(1f, "WithText", "1");
        var (animator, probe) = Single(clip);
        foreach (var u in updates)
        {
            animator.Update(u);
        }
        Assert.Equal(expected, string.Join(" ", probe.Calls.Select(c => c["Text:".Length..])));
    }

    [Fact]
    public void EventsOfAClipThatDoesNotLoopFireOnceIncludingAtItsEnd()
    {
        // The second event lies beyond the 0.5 s length, so it must stay silent however long the
        // animator runs on.
        var clip = new AnimClip("once", 0.5f).AddEvent(0.5f, "Plain").AddEvent(0.6f, "WithText", "past the end");
        var (animator, probe) = Single(clip);
        animator.Update(0.3f);
        Assert.Empty(probe.Calls);
        // Moves from 0.3 s past the end at 0.5 s, which must not skip the event placed on the end.
        animator.Update(0.3f);
        animator.Update(5f);
        Assert.Equal(new[] { "Plain" }, probe.Calls);
    }

    [Fact]
    public void AnEventNobodyHearsIsReportedOnce()
    {
        var clip = new AnimClip("lost", 0.2f, loop: true).AddEvent(0.1f, "Nowhere");
        var (animator, _) = Single(clip);
        // One second covers five passes of the 0.2 s clip, so the event goes unheard five times
        // but may warn only once.
        animator.Update(1f);
        Assert.Single(m_host.Log!.Messages(LogSeverity.Warning), w => w.Contains("'Nowhere'"));
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheClipGoesOn()
    {
        var obj = new SceneObject("x");
        // Added before the probe and sharing its method name Plain. The probe must still get the
        // same event after the exception, and the later event as well.
        obj.AddComponent<Thrower>();
        var probe = obj.AddComponent<EventProbe>();
        var g = new AnimationGraph("T");
        g.AddState("S", new AnimClip("c", 1f).AddEvent(0.1f, "Plain").AddEvent(0.2f, "WithText", "after"));
        obj.AddComponent<SpriteAnimator>().Graph = g;
        obj.GetComponent<SpriteAnimator>()!.Update(1f);
        Assert.Equal(new[] { "Plain", "Text:after" }, probe.Calls);
        Assert.Contains(m_host.Log!.Messages(LogSeverity.Exception), m => m.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        public void Plain() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnEventThatDestroysItsObjectEndsTheUpdateQuietly()
    {
        var obj = new SceneObject("egg");
        obj.AddComponent<Destroyer>();
        var g = new AnimationGraph("T");
        g.AddState("S", new AnimClip("c", 1f).AddEvent(0.5f, "Finish"));
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = g;
        // The object dies halfway through this one second step, so the animator has to stop there
        // instead of finishing the step on a destroyed object.
        animator.Update(1f);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(m_host.Log!.Messages(LogSeverity.Exception));
    }

    private sealed class Destroyer : Component
    {
        /// <summary>
        /// Destroys at once, while the animator is still inside its event call.
        /// </summary>
        public void Finish() => EngineObject.DestroyImmediate(SceneObject);
    }

    [Fact]
    public void EventsFiredEveryFewFramesAllocateNothing()
    {
        // One pass of 0.2 s takes about 12 updates and calls every supported form of method: no
        // argument, ClipEvent, float, int, enum and string.
        var obj = new SceneObject("walker");
        var counter = obj.AddComponent<Counter>();
        var g = new AnimationGraph("Walk");
        g.AddState("Walk", new AnimClip("walk", 0.2f, loop: true)
            .AddEvent(0f, "Step")
            .AddEvent(0.05f, "StepEvent")
            .AddEvent(0.1f, "StepNumber", number: 1.5f)
            .AddEvent(0.12f, "StepInt", number: 2f)
            .AddEvent(0.15f, "StepMood", number: 1f)
            .AddEvent(0.18f, "StepText", "left"));
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = g;
        // Half a second is two and a half passes, enough for each event to have fired before
        // measuring starts.
        for (int i = 0; i < 30; i++)
        {
            animator.Update(1f / 60f); // the calls made once, before the measured windows
        }

        // The smallest of a few windows: a steady allocation shows in every one, the runtime's one-off work does not.
        long least = long.MaxValue;
        // A window of 60 updates is one second, about five passes, so an allocation per event
        // could not hide in it.
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                animator.Update(1f / 60f);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // The run lasts 0.5 s plus three windows, 3.5 s or 17.5 passes, which gives about 18
        // steps.
        Assert.True(counter.Steps > 15);
        // Step fires first in a pass and the run ends in the middle of one, so the later events
        // may be one call behind.
        Assert.All(new[] { counter.Events, counter.Numbers, counter.Ints, counter.Moods, counter.Texts }, n => Assert.InRange(n, counter.Steps - 1, counter.Steps));
        Assert.Equal((1.5f, 2, EggMood.Shaky, "left"), (counter.LastNumber, counter.LastInt, counter.LastMood, counter.LastText));
    }

    /// <summary>
    /// Keeps only counts and last values, because the strings and list of EventProbe would allocate
    /// and spoil the measurement.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Steps;
        public int Events;
        public int Numbers;
        public int Ints;
        public int Moods;
        public int Texts;
        public float LastNumber;
        public int LastInt;
        public EggMood LastMood;
        public string? LastText;

        public void Step() => Steps++;

        /// <summary>
        /// Counts only when the event carries this method's name, so a wrong ClipEvent shows up as
        /// a shortfall.
        /// </summary>
        public void StepEvent(ClipEvent e) => Events += e.Method == "StepEvent" ? 1 : 0;

        public void StepNumber(float number) => (Numbers, LastNumber) = (Numbers + 1, number);

        public void StepInt(int number) => (Ints, LastInt) = (Ints + 1, number);

        public void StepMood(EggMood mood) => (Moods, LastMood) = (Moods + 1, mood);

        public void StepText(string text) => (Texts, LastText) = (Texts + 1, text);
    }
}
