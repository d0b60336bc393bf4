namespace Engine.Tests.Animation;

/// <summary>Counts its updates; ordered after the animators, so the world reaches it past their loop.</summary>
[ExecutionOrder(2000)]
public sealed class LateCounter : Component
{
    public int Updates;

    protected internal override void OnUpdate() => Updates++;
}

/// <summary>Makes an animated object from its update on the frame it is told to.</summary>
public sealed class Spawner : Component
{
    public AnimationGraph? Graph;
    public SpriteAnimator? Made;

    protected internal override void OnUpdate()
    {
        if (Graph != null && Made == null)
        {
            Made = EggGraph.Spawn(Graph, "spawned").Animator;
        }
    }
}

/// <summary>
/// The world steps its animators in one loop at their place in the update: each as its own update would, the
/// components after them still updated, and the ones switched off or made during the frame left alone then.
/// </summary>
public sealed class AnimatorFrameLoopTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { FrameSeconds = 0.1f };

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void EveryAnimatorAdvancesAndTheComponentsAfterThemStillUpdate()
    {
        var graph = EggGraph.Build();
        var animators = Enumerable.Range(0, 3).Select(i => EggGraph.Spawn(graph, "egg" + i).Animator).ToList();
        animators[1].Speed = 2f;
        var late = new SceneObject("late").AddComponent<LateCounter>();
        m_host.StepFrames(3);
        Assert.Equal(3, late.Updates);
        Assert.Equal(new[] { 0.3f, 0.6f, 0.3f }, animators.Select(a => MathF.Round(a.GetStateInfo().Time, 4)));
    }

    [Fact]
    public void AnAnimatorSwitchedOffOrMadeDuringTheFrameIsLeftAloneThen()
    {
        // The first egg's event at 0.15 s switches the second egg's animator off in the middle of the loop.
        var graph = EggGraph.Build();
        graph.BaseLayer.FindState("Incubating")!.Clip!.AddEvent(0.15f, "Plain");
        var first = EggGraph.Spawn(graph, "first").Animator;
        var still = new AnimationGraph("Still");
        still.AddState("Still", new AnimClip("still", 1f, loop: true));
        var second = EggGraph.Spawn(still, "second").Animator;
        first.ClipEventRaised += (_, _) => second.Enabled = false;
        m_host.StepFrames(2);
        Assert.Equal(0.2f, first.GetStateInfo().Time, 4);
        Assert.Equal(0.1f, second.GetStateInfo().Time, 4); // the frame it was switched off in did not move it

        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        m_host.Step(); // the spawner wakes
        spawner.Graph = EggGraph.Build();
        m_host.Step(); // made in this frame's update: not stepped in it
        Assert.Equal(0f, spawner.Made!.GetStateInfo().Time, 4);
        m_host.Step();
        Assert.Equal(0.1f, spawner.Made.GetStateInfo().Time, 4);
    }
}
