/*
 * Checks that an event on an animation clip reaches the audio manager through AnimatorSoundBridge.
 * Egg builds an object with the bridge and a SpriteAnimator, and advancing the animator past the
 * event calls the bridge's method by name with the sound path as argument.
 */
using System.Numerics;
using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class AnimatorSoundBridgeTests
{
    private static (SpriteAnimator Animator, AnimatorSoundBridge Bridge) Egg(AudioTestWorld world, Vector3 position)
    {
        // The event sits at 0.5 s of a 1 s clip, so a single Update(1f) passes it once.
        var clip = new AnimClip("lay", 1f).AddEvent(0.5f, nameof(AnimatorSoundBridge.PlaySound), ColonySounds.EggLay);
        var graph = new AnimationGraph("Egg");
        graph.AddState("Lay", clip);
        var egg = new SceneObject("Egg");
        egg.Transform.Position = position;
        var bridge = egg.AddComponent<AnimatorSoundBridge>();
        var animator = egg.AddComponent<SpriteAnimator>();
        animator.Graph = graph;
        return (animator, bridge);
    }

    [Fact]
    public void AnAnimationEventPlaysItsSoundOnceAtTheObjectsPosition()
    {
        using var world = new AudioTestWorld().Start();
        var (animator, _) = Egg(world, new Vector3(1.5f, -2f, 0f));
        animator.Update(1f);
        var lay = Assert.Single(world.Playing(ColonySounds.EggLay));
        Assert.Equal(new Vector3(1.5f, -2f, 0f), lay.Position);
    }

    [Fact]
    public void ADisabledBridgeOrOneWithoutAManagerPlaysNothing()
    {
        using var world = new AudioTestWorld().Start();
        var (animator, bridge) = Egg(world, Vector3.Zero);
        bridge.Enabled = false;
        animator.Update(1f);
        Assert.Empty(world.Playing(ColonySounds.EggLay));

        bridge.Enabled = true;
        // With the bridge enabled again, the missing manager is the only thing left to keep it
        // silent, and the call must not throw.
        world.Context.AudioManager = null;
        bridge.PlaySound(ColonySounds.EggLay);
        Assert.Empty(world.Playing(ColonySounds.EggLay));
    }
}
