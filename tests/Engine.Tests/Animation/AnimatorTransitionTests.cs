/*
 * Covers how an animator picks and takes transitions: triggers, flags, numbers, clip ends and
 * transitions from any state, together with the errors for graphs built wrongly. Tests either use
 * the graph from EggGraph or build a small one, spawn an animator on it, set parameters and call
 * Update by hand, so no time passes except what they pass in. Results are read from the current
 * state and its time, from the probe that records clip event calls, and from journals of states
 * entered and left.
 */
namespace Engine.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void StartsAtTheEntryStateWithItsClipLength()
    {
        // The entry state can be read before the first update, with its time still at 0.
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        Assert.Equal("Incubating", animator.CurrentStateName);
        var info = animator.GetStateInfo(0);
        Assert.Equal(1f, info.Length);
        Assert.True(info.IsLooping);
        Assert.Equal(0f, info.Time);
    }

    [Fact]
    public void UpdateZeroAppliesATriggerAtOnceAndUsesItUp()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        animator.FireTrigger("Ready");
        Assert.True(animator.IsTriggerSet("Ready"));
        // A zero step still tests transitions, which lets a caller apply a trigger without moving
        // the clip on.
        animator.Update(0f);
        Assert.Equal("Ready", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Ready"));
    }

    [Fact]
    public void ATriggerWaitsUntilATransitionTestsIt()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        animator.FireTrigger("Hatch");
        // Incubating has no transition that tests Hatch, so the trigger is neither taken nor
        // dropped, however much time passes.
        animator.Update(0.3f);
        Assert.Equal("Incubating", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Hatch"));

        // Ready and the waiting Hatch are both taken in the same update.
        animator.FireTrigger(SpriteAnimator.ParameterId("Ready"));
        // One update can take several transitions in a row: Incubating to Ready, then Ready to
        // Hatching with the trigger left from before. The id from ParameterId reaches the same
        // parameter as the name.
        animator.Update(0f);
        Assert.Equal("Hatching", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Hatch"));
    }

    [Fact]
    public void AClearedTriggerIsNotTaken()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        animator.FireTrigger("Ready");
        animator.ClearTrigger("Ready");
        animator.Update(0f);
        Assert.Equal("Incubating", animator.CurrentStateName);
    }

    [Fact]
    public void TheEndTransitionCarriesTheRestOfTheTimeIntoTheNextState()
    {
        var (animator, probe) = EggGraph.Spawn(EggGraph.Build());
        var journal = new List<string>();
        // These handlers are attached after Spawn, yet the journal below begins with
        // "+Incubating": the entry state is announced only later, so listeners added right after
        // spawning do not miss it.
        animator.StateEntered += (_, s) => journal.Add("+" + s.Name);
        animator.StateExited += (_, s) => journal.Add("-" + s.Name);
        animator.FireTrigger("Ready");
        animator.FireTrigger("Hatch");
        animator.Update(0f);
        // The hatch clip takes 1 s of the 1.25 s, and the other 0.25 s is played in Done.
        animator.Update(1.25f);
        Assert.Equal("Done", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.GetStateInfo().Time, 4);
        Assert.Equal(new[] { "Plain" }, probe.Calls); // the end-of-hatch event, once
        Assert.Equal(new[] { "+Incubating", "-Incubating", "+Ready", "-Ready", "+Hatching", "-Hatching", "+Done" }, journal);
    }

    /// <summary>
    /// Every plan adds up to 0.75 s. A takes 0.5 and B 0.2, which leaves 0.05 in C. The plan of
    /// three quarters lands exactly on A's end, and the single step passes through both ends at
    /// once.
    /// </summary>
    public static TheoryData<float[]> StepPlans => new()
    {
        new[] { 0.75f },
        new[] { 0.25f, 0.25f, 0.25f },
        new[] { 0.5f, 0.25f },
        new[] { 0.1f, 0.6f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(StepPlans))]
    public void ALongUpdateEndsWhereManyShortOnesDo(float[] steps)
    {
        var g = new AnimationGraph("Chain");
        // The events sit on the very edges, at the end of A and at the start of B, where a step
        // that crosses from one state to the next could lose them or raise them twice.
        var a = g.AddState("A", new AnimClip("a", 0.5f).AddEvent(0.5f, "Plain"));
        var b = g.AddState("B", new AnimClip("b", 0.2f).AddEvent(0f, "WithText", "b"));
        var c = g.AddState("C", new AnimClip("c", 1f, loop: true));
        a.AddTransition(b).AtClipEnd();
        b.AddTransition(c).AtClipEnd();
        var (animator, probe) = EggGraph.Spawn(g);
        foreach (var s in steps)
        {
            animator.Update(s);
        }
        Assert.Equal("C", animator.CurrentStateName);
        Assert.Equal(0.05f, animator.GetStateInfo().Time, 4);
        Assert.Equal(new[] { "Plain", "Text:b" }, probe.Calls);
    }

    /// <summary>
    /// The number is used only by the "above" and "below" rows; the "true" and "false" rows go by
    /// the flag alone.
    /// </summary>
    [Theory]
    [InlineData("true", 1f, "Monster")]
    [InlineData("false", 1f, "Plain")]
    [InlineData("above", 0.51f, "High")]
    [InlineData("above", 0.5f, "Start")] // strictly above
    [InlineData("below", 0.49f, "Low")]
    [InlineData("below", 0.5f, "Start")]
    public void FlagAndNumberConditionsChooseTheTransition(string set, float number, string expected)
    {
        // Random starts at exactly 0.5, so neither number transition is open until a row moves it.
        var g = new AnimationGraph("Choice").Flag("IsMonsterEgg").Number("Random", 0.5f).Flag("Go");
        var start = g.AddState("Start", null);
        var monster = g.AddState("Monster", null);
        var plain = g.AddState("Plain", null);
        var high = g.AddState("High", null);
        var low = g.AddState("Low", null);
        // Go holds this pair back until the flag has been chosen. Without it, WhenFalse would hold
        // from the start and the number rows would end in Plain.
        start.AddTransition(monster).WhenTrue("Go").WhenTrue("IsMonsterEgg");
        start.AddTransition(plain).WhenTrue("Go").WhenFalse("IsMonsterEgg");
        start.AddTransition(high).WhenAbove("Random", 0.5f);
        start.AddTransition(low).WhenBelow("Random", 0.5f);
        var (animator, _) = EggGraph.Spawn(g);
        switch (set)
        {
            case "true":
            case "false":
                animator.SetFlag("IsMonsterEgg", set == "true");
                animator.SetFlag("Go", true);
                break;
            default:
                animator.SetNumber("Random", number);
                break;
        }
        animator.Update(0f);
        Assert.Equal(expected, animator.CurrentStateName);
        // Taking a transition uses up a trigger but leaves a flag as it was set.
        Assert.Equal(set == "true", animator.GetFlag("IsMonsterEgg"));
    }

    [Fact]
    public void AnyStateTransitionsComeFirstAndDoNotRestartTheirTargetUnlessAllowed()
    {
        var g = new AnimationGraph("Monster").Trigger("Hit").Trigger("Outro");
        var idle = g.AddState("Idle", new AnimClip("idle", 1f, loop: true));
        var hit = g.AddState("Hit", new AnimClip("hit", 0.3f));
        var outro = g.AddState("Outro", new AnimClip("outro", 0.5f));
        hit.AddTransition(idle).AtClipEnd();
        // AllowRestart lets this transition enter Hit again while Hit is playing; the one to Outro
        // lacks it, and the two halves of the test compare them.
        g.BaseLayer.AddTransitionFromAnyState(hit).WhenTriggered("Hit").AllowRestart();
        g.BaseLayer.AddTransitionFromAnyState(outro).WhenTriggered("Outro");
        var journal = new StateJournal();
        hit.AddListener(journal);
        var (animator, _) = EggGraph.Spawn(g);

        animator.FireTrigger("Hit");
        animator.Update(0.1f);
        animator.FireTrigger("Hit");
        // Both steps stay short of the 0.3 s clip end, so only the trigger can start Hit over. A
        // restart puts the time back to 0 and then plays 0.1; without one it would read 0.2. It
        // also counts as leaving and entering the state.
        animator.Update(0.1f);
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.Equal(0.1f, animator.GetStateInfo().Time, 4); // restarted
        Assert.Equal(new[] { "+Hit", "-Hit", "+Hit" }, journal.Lines);

        animator.FireTrigger("Outro");
        animator.Update(0.1f);
        animator.FireTrigger("Outro");
        animator.Update(0.1f);
        Assert.Equal("Outro", animator.CurrentStateName);
        Assert.Equal(0.2f, animator.GetStateInfo().Time, 4); // not restarted
        // The transition was not taken, so its trigger is still waiting.
        Assert.True(animator.IsTriggerSet("Outro"));
    }

    [Fact]
    public void ACycleOfInstantStatesIsCutOffWithOneWarning()
    {
        // Neither state has a clip and neither transition a condition, so A and B lead to each
        // other without using any time. Update has to stop by itself, and the second update must
        // not log the warning again.
        var g = new AnimationGraph("Loop");
        var a = g.AddState("A", null);
        var b = g.AddState("B", null);
        a.AddTransition(b);
        b.AddTransition(a);
        var (animator, _) = EggGraph.Spawn(g);
        animator.Update(0f);
        animator.Update(0f);
        Assert.Single(m_host.Log!.Messages(LogSeverity.Warning), w => w.Contains("transitions in one update"));
    }

    [Fact]
    public void AuthoringMistakesAreRefusedWithClearErrors()
    {
        var g = new AnimationGraph("Bad").Trigger("Go").Flag("Open");
        var a = g.AddState("A", null);
        var other = new AnimationGraph("Other").AddState("X", null);
        // In order: a parameter that was never declared, a flag used as a trigger, a state name
        // and a parameter name used twice, a target from another graph, a clip end asked of any
        // state, and a negative clip length. All are refused while the graph is being built,
        // before an animator plays it.
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).WhenTriggered("Missing"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).WhenTriggered("Open"));
        Assert.Throws<ArgumentException>(() => g.AddState("A", null));
        Assert.Throws<ArgumentException>(() => g.Trigger("Go"));
        Assert.Throws<ArgumentException>(() => a.AddTransition(other));
        Assert.Throws<InvalidOperationException>(() => g.BaseLayer.AddTransitionFromAnyState(a).AtClipEnd());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimClip("neg", -1f));
    }
}
