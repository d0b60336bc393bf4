/*
 * Builds one animation graph shared by 100 ducks, each a root with Body and Legs below it, and
 * times advancing their animators by a sixtieth of a second. Setup sets each Moving flag and runs
 * one update of zero length, so first-update work falls outside the measurement. The benchmark
 * calls the animators directly instead of stepping the host, so no other frame work is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One frame of 100 walking ducks: a looping clip with frame swaps and three curves, plus a step event.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private HeadlessHost m_host = null!;
    private readonly List<SpriteAnimator> m_animators = new();

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        var image = new Image(8, 8);
        var a = Sprite.FromImage("a", image);
        var b = Sprite.FromImage("b", image);
        // Two frames of 0.2 s fill the 0.4 s loop, and the Step event falls on the change to the
        // second frame. OffsetY and ScaleY end on the value they start with, so they don't jump at
        // the wrap.
        var walk = new AnimClip("walk", 0.4f, loop: true)
            .Frames("Body/Legs", 0.2f, a, b)
            .Animate("Body", ClipChannel.OffsetY, (0f, 0f), (0.1f, 0.06f), (0.2f, 0f), (0.3f, 0.06f), (0.4f, 0f))
            .Animate("Body", ClipChannel.Angle, Curve.EaseInOut(0f, -3f, 0.4f, 3f))
            .Animate("Body", ClipChannel.ScaleY, (0f, 1f), (0.2f, 1.05f), (0.4f, 1f))
            .AddEvent(0.2f, "Step");
        var graph = new AnimationGraph("Duck").Flag("Moving").Trigger("Quack");
        var idle = graph.AddState("Idle", new AnimClip("idle", 1f, loop: true));
        var walking = graph.AddState("Walk", walk);
        idle.AddTransition(walking).WhenTrue("Moving");
        walking.AddTransition(idle).WhenFalse("Moving");
        graph.BaseLayer.AddTransitionFromAnyState(idle).WhenTriggered("Quack");
        for (int i = 0; i < 100; i++)
        {
            var duck = new SceneObject("duck" + i);
            // The child names must spell the paths the walk clip uses, "Body" and "Body/Legs".
            var body = new SceneObject("Body");
            body.SetParent(duck);
            var legs = new SceneObject("Legs");
            legs.SetParent(body);
            legs.AddComponent<SpriteRenderer>().Sprite = a;
            duck.AddComponent<StepListener>();
            var animator = duck.AddComponent<SpriteAnimator>();
            animator.Graph = graph;
            animator.SetFlag("Moving", true);
            m_animators.Add(animator);
        }
        foreach (var animator in m_animators)
        {
            animator.Update(0f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void UpdateHundredWalkingDucks()
    {
        foreach (var animator in m_animators)
        {
            // The ducks start together and get the same delta, so they stay in phase: one loop
            // takes about 24 calls (0.4 s x 60), and the Step events land in the same call.
            animator.Update(1f / 60f);
        }
    }

    private sealed class StepListener : Component
    {
        public int Steps;

        public void Step() => Steps++;
    }
}
