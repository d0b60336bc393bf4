/*
 * Drives a layer until its updates stop changing anything, then checks that one change is enough
 * to move it. Each test spawns an animator on a graph from EggGraph, updates it to a known state,
 * acts on the animator or on the live graph, and updates again. The last test makes the change
 * from inside an update, through the handler of a clip event.
 */
namespace Engine.Tests.Animation;

/// <summary>
/// A layer that found no transition holding stops testing its conditions: whatever could make one hold
/// since (a parameter, a graph edit, the clip's end) must still move it on at the next update.
/// </summary>
public sealed class AnimatorSteadyLayerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Each row holds a label for the failure message, the change made to the settled layer, and
    /// the state expected one update later. The row that sets Random to 0 again changes nothing, so
    /// the layer has to stay where it is.
    /// </summary>
    public static TheoryData<string, Action<AnimationGraph, SpriteAnimator>, string> Changes => new()
    {
        { "number set above a threshold", (g, a) => a.SetNumber("Random", 0.9f), "Done" },
        { "number set to the value it has", (g, a) => a.SetNumber("Random", 0f), "Incubating" },
        { "flag set", (g, a) => a.SetFlag("IsMonsterEgg", true), "Ready" },
        { "transition added", (g, a) => g.BaseLayer.FindState("Incubating")!.AddTransition(g.BaseLayer.FindState("Done")!), "Done" },
        { "any-state transition added", (g, a) => g.BaseLayer.AddTransitionFromAnyState(g.BaseLayer.FindState("Hatching")!).WhenBelow("Random", 0.5f), "Hatching" },
        { "transition added whose condition holds", (g, a) => g.BaseLayer.FindState("Incubating")!.AddTransition(g.BaseLayer.FindState("Ready")!).WhenBelow("Random", 0.5f), "Ready" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ASteadyLayerSeesWhatChangedSince(string change, Action<AnimationGraph, SpriteAnimator> act, string expected)
    {
        var graph = EggGraph.Build();
        var incubating = graph.BaseLayer.FindState("Incubating")!;
        // With Random at 0 and IsMonsterEgg unset, neither condition holds, so the layer has
        // transitions to test but none to take. Random at 0 is also what opens the added WhenBelow
        // 0.5 transitions at once.
        incubating.AddTransition(graph.BaseLayer.FindState("Done")!).WhenAbove("Random", 0.5f);
        incubating.AddTransition(graph.BaseLayer.FindState("Ready")!).WhenTrue("IsMonsterEgg");
        var (animator, _) = EggGraph.Spawn(graph);
        for (int i = 0; i < 5; i++)
        {
            animator.Update(0.1f); // nothing holds: the layer settles
        }
        Assert.Equal("Incubating", animator.CurrentStateName);

        act(graph, animator);
        animator.Update(0.1f);
        Assert.True(expected == animator.CurrentStateName, $"{change}: {animator.CurrentStateName}");
    }

    /// <summary>
    /// A null clip leaves the choice to EggGraph.Build. The rows differ in what the clip has to do
    /// as it plays, since reaching its end must count even when it has no event to raise and no
    /// target to key.
    /// </summary>
    public static TheoryData<string, AnimClip?> HatchClips => new()
    {
        { "with an event at its end", null },
        { "without events", new AnimClip("hatch", 1f) },
        { "without events, keying a target", new AnimClip("hatch", 1f).Animate("", ClipChannel.OffsetX, (0f, 0f), (1f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(HatchClips))]
    public void AnEndTransitionIsTakenAfterSteadyUpdates(string clip, AnimClip? hatching)
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build(hatching));
        animator.FireTrigger("Ready");
        animator.FireTrigger("Hatch");
        // An update of zero takes both triggers, through Ready into Hatching, and leaves the clip
        // at time 0 so the steps below add up exactly.
        animator.Update(0f);
        Assert.Equal("Hatching", animator.CurrentStateName);
        for (int i = 0; i < 9; i++)
        {
            animator.Update(0.1f);
        }
        Assert.True(animator.CurrentStateName == "Hatching", $"{clip}: {animator.CurrentStateName} after 0.9 s");
        animator.Update(0.15f);
        Assert.True(animator.CurrentStateName == "Done", $"{clip}: {animator.CurrentStateName} after 1.05 s");
        Assert.Equal(0.05f, animator.GetStateInfo().Time, 4); // the time past the end goes on in the next state
    }

    [Fact]
    public void ATriggerFiredByAClipEventMovesTheLayerInTheSameUpdate()
    {
        var graph = EggGraph.Build(new AnimClip("hatch", 1f).AddEvent(0.5f, "Plain"));
        var (animator, probe) = EggGraph.Spawn(graph);
        // The trigger set here is a fresh one: the Ready fired below is used up on the way to
        // Hatching, before the clip reaches its event.
        animator.ClipEventRaised += (a, e) => a.FireTrigger("Ready");
        animator.FireTrigger("Ready");
        animator.FireTrigger("Hatch");
        animator.Update(0f);
        animator.Update(0.2f);
        Assert.Equal("Hatching", animator.CurrentStateName);

        // Back to Ready from the event, through a transition that only its trigger opens.
        graph.BaseLayer.FindState("Hatching")!.AddTransition(graph.BaseLayer.FindState("Ready")!).WhenTriggered("Ready");
        animator.Update(0.2f); // to 0.4: still before the event
        Assert.Equal("Hatching", animator.CurrentStateName);
        // Going from 0.4 to 0.6 crosses the event at 0.5, whose handler sets the trigger. The new
        // transition must see it within this update, and the layer then rests in Ready because
        // Hatch was used up earlier.
        animator.Update(0.2f);
        Assert.Equal("Ready", animator.CurrentStateName);
        Assert.Equal(new[] { "Plain" }, probe.Calls);
    }
}
