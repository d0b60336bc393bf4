namespace Engine.Tests.Animation;

public sealed class AnimatorEventTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static (SpriteAnimator, EventProbe) Single(AnimClip clip)
    {
        var g = new AnimationGraph("One");
        g.AddState("Only", clip);
        return EggGraph.Spawn(g);
    }

    [Fact]
    public void EventsReachMethodsByNameWithTheirArguments()
    {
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
        animator.ClipEventRaised += (_, e) => raised.Add(e.Method);
        animator.Update(1f);
        Assert.Equal(new[] { "Plain", "Text:event:/Quack", "Number:0.5", "Int:2", "Mood:Cracking", "Hidden", "Tick@0.7" }, probe.Calls);
        Assert.Equal(7, raised.Count);
    }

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
        var clip = new AnimClip("once", 0.5f).AddEvent(0.5f, "Plain").AddEvent(0.6f, "WithText", "past the end");
        var (animator, probe) = Single(clip);
        animator.Update(0.3f);
        Assert.Empty(probe.Calls);
        animator.Update(0.3f);
        animator.Update(5f);
        Assert.Equal(new[] { "Plain" }, probe.Calls);
    }

    [Fact]
    public void AnEventNobodyHearsIsReportedOnce()
    {
        var clip = new AnimClip("lost", 0.2f, loop: true).AddEvent(0.1f, "Nowhere");
        var (animator, _) = Single(clip);
        animator.Update(1f);
        Assert.Single(m_host.Log!.Messages(LogSeverity.Warning), w => w.Contains("'Nowhere'"));
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheClipGoesOn()
    {
        var obj = new SceneObject("x");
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
        animator.Update(1f);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(m_host.Log!.Messages(LogSeverity.Exception));
    }

    private sealed class Destroyer : Component
    {
        public void Finish() => EngineObject.DestroyImmediate(SceneObject);
    }
}
