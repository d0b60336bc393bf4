/*
 * Builds the animation graphs of the duck, the egg and the storage house in code, each on the
 * first read of its property, and keeps them so that later reads share the same graph. A build
 * method declares the parameters, makes the clips, adds a state for each and then links the
 * states. The templates, and the scene for the house, hand the graphs to their SpriteAnimators.
 * Clips find their targets by child path and call component methods by name, so renaming a child
 * in a template means changing its path here too. Transitions are listed with guarded ones ahead
 * of plain ones, and that order matters.
 */
using Engine;

namespace Tav;

/// <summary>
/// The colony's animation graphs: the duck's (birth, idles, walks, held, laying, falling, and a tap
/// layer), the egg's (lay, incubating, ready, hatch, monster entry, and a sparkle layer) and the
/// storage house's. The birth clip ends in Idle and the laying clip lays the egg and ends in Walking,
/// through the duck's own methods.
/// </summary>
public static class ColonyAnimations
{
    /// <summary>
    /// Null until the property below is first read; the graph then lives as long as the process, so
    /// a change made to it would reach every duck.
    /// </summary>
    private static AnimationGraph? s_duck;
    private static AnimationGraph? s_egg;
    private static AnimationGraph? s_house;

    public static AnimationGraph Duck => s_duck ??= BuildDuck();

    public static AnimationGraph Egg => s_egg ??= BuildEgg();

    public static AnimationGraph House => s_house ??= BuildHouse();

    private const string Body = DuckSpriteAssigner.BodyPath;
    private const string Head = DuckSpriteAssigner.NormalHeadPath;
    private const string TallHead = DuckSpriteAssigner.TallHeadPath;
    private const string BackFoot = DuckSpriteAssigner.BackFootPath;
    private const string FrontFoot = DuckSpriteAssigner.FrontFootPath;
    /// <summary>
    /// Must match the child name in DuckTemplate. The shadow is a sibling of the body, not a child,
    /// so it stays on the ground when the body lifts and needs keys of its own.
    /// </summary>
    private const string Shadow = "Shadow";

    private static AnimationGraph BuildDuck()
    {
        // The When calls below refer to these parameters by the same strings, so a rename has to
        // be made in both places.
        var graph = new AnimationGraph("Duck")
            .Trigger("Walking").Trigger("Idle").Trigger("PickUp").Trigger("LayingEgg").Trigger("Fall")
            .Trigger("Released").Trigger("SkipBirth").Trigger("Tap")
            .Number("WalkRandom").Number("IdleRandom");

        // Pops up from a fifth of full size, overshoots and settles at 1. The event on the last
        // key moves the duck's own state to Idle; an event carries its number as a float, hence
        // the cast of the enum.
        var birthClip = new AnimClip("birth", 0.7f)
            .Animate(Body, ClipChannel.ScaleX, (0f, 0.2f), (0.35f, 1.15f), (0.55f, 0.95f), (0.7f, 1f))
            .Animate(Body, ClipChannel.ScaleY, (0f, 0.2f), (0.3f, 1.2f), (0.5f, 0.92f), (0.7f, 1f))
            .AddEvent(0.7f, nameof(DuckV2.ChangeState), number: (float)DuckV2.DuckState.Idle);
        // The first and last keys of each channel are equal, so the loop has no jump; the other
        // looping clips keep to this too.
        var restClip = new AnimClip("idle_rest", 1.6f, loop: true)
            .Animate(Body, ClipChannel.ScaleY, Smooth((0f, 1f), (0.8f, 1.035f), (1.6f, 1f)))
            .Animate(Head, ClipChannel.OffsetY, Smooth((0f, 0f), (0.8f, 0.02f), (1.6f, 0f)));
        // Both head assemblies are keyed because one graph serves ordinary and tall-necked ducks;
        // the tall one turns less, 6 degrees against 14.
        var preenClip = new AnimClip("idle_preen", 2.4f, loop: true)
            .Animate(Head, ClipChannel.Angle, Smooth((0f, 0f), (0.4f, 14f), (1.2f, 14f), (1.6f, -8f), (2.4f, 0f)))
            .Animate(TallHead, ClipChannel.Angle, Smooth((0f, 0f), (0.6f, 6f), (1.8f, -4f), (2.4f, 0f)));
        // One loop is two steps: the back foot lifts at 0.125 s and the front foot at 0.375 s, and
        // the body bobs up at both moments.
        var waddleClip = new AnimClip("walk_waddle", 0.5f, loop: true)
            .Animate(Body, ClipChannel.Angle, Smooth((0f, -5f), (0.25f, 5f), (0.5f, -5f)))
            .Animate(Body, ClipChannel.OffsetY, (0f, 0f), (0.125f, 0.05f), (0.25f, 0f), (0.375f, 0.05f), (0.5f, 0f))
            .Animate(BackFoot, ClipChannel.OffsetY, (0f, 0f), (0.125f, 0.08f), (0.25f, 0f), (0.5f, 0f))
            .Animate(FrontFoot, ClipChannel.OffsetY, (0f, 0f), (0.25f, 0f), (0.375f, 0.08f), (0.5f, 0f));
        // The shadow is narrowest at 0.3 s, when the body is highest, and the body is squashed to
        // 0.92 at take-off and landing.
        var hopClip = new AnimClip("walk_hop", 0.6f, loop: true)
            .Animate(Body, ClipChannel.OffsetY, Smooth((0f, 0f), (0.3f, 0.16f), (0.6f, 0f)))
            .Animate(Body, ClipChannel.ScaleY, (0f, 0.92f), (0.1f, 1.06f), (0.5f, 1f), (0.6f, 0.92f))
            .Animate(Shadow, ClipChannel.ScaleX, Smooth((0f, 1f), (0.3f, 0.82f), (0.6f, 1f)));
        // A channel with a single key holds that value throughout: the body stays 0.3 up, with the
        // shadow at half alpha and 0.7 width. The feet swing in opposite phase.
        var heldClip = new AnimClip("held", 0.5f, loop: true)
            .Animate(Body, ClipChannel.Angle, Smooth((0f, -10f), (0.25f, 10f), (0.5f, -10f)))
            .Animate(Body, ClipChannel.OffsetY, (0f, 0.3f))
            .Animate(BackFoot, ClipChannel.OffsetY, (0f, -0.06f), (0.25f, 0.02f), (0.5f, -0.06f))
            .Animate(FrontFoot, ClipChannel.OffsetY, (0f, 0.02f), (0.25f, -0.06f), (0.5f, 0.02f))
            .Animate(Shadow, ClipChannel.Alpha, (0f, 0.5f))
            .Animate(Shadow, ClipChannel.ScaleX, (0f, 0.7f));
        // The egg is laid at 0.9 s, as the crouched body stretches to 1.08, so the event and that
        // key should move together. The event at the end puts the duck's own state back to
        // Walking.
        var layingClip = new AnimClip("laying", 1.5f)
            .Animate(Body, ClipChannel.OffsetY, (0f, 0f), (0.3f, 0.18f), (0.6f, -0.05f), (1.1f, -0.05f), (1.5f, 0f))
            .Animate(Body, ClipChannel.ScaleY, (0f, 1f), (0.6f, 0.85f), (0.9f, 1.08f), (1.2f, 1f))
            .AddEvent(0.9f, nameof(DuckV2.LayEgg))
            .AddEvent(1.5f, nameof(DuckV2.ChangeState), number: (float)DuckV2.DuckState.Walking);
        // A full turn every 0.4 s; 360 degrees looks the same as 0, so the spin runs on smoothly.
        // The shadow is hidden while falling.
        var fallClip = new AnimClip("fall", 0.4f, loop: true)
            .Animate(Body, ClipChannel.Angle, (0f, 0f), (0.4f, 360f))
            .Animate(Shadow, ClipChannel.Alpha, (0f, 0f));

        // States given null play no clip: IdleChoice and WalkChoice only pass control on to one of
        // their variants.
        var birth = graph.AddState("Birth", birthClip);
        var idleChoice = graph.AddState("IdleChoice", null);
        var rest = graph.AddState("IdleRest", restClip);
        var preen = graph.AddState("IdlePreen", preenClip);
        var walkChoice = graph.AddState("WalkChoice", null);
        var waddle = graph.AddState("WalkWaddle", waddleClip);
        var hop = graph.AddState("WalkHop", hopClip);
        var held = graph.AddState("Held", heldClip);
        var laying = graph.AddState("Laying", layingClip);
        var fall = graph.AddState("Fall", fallClip);
        graph.BaseLayer.EntryState = birth;

        var layer = graph.BaseLayer;
        layer.AddTransitionFromAnyState(held).WhenTriggered("PickUp");
        layer.AddTransitionFromAnyState(fall).WhenTriggered("Fall");
        layer.AddTransitionFromAnyState(laying).WhenTriggered("LayingEgg");
        // Walking and Idle lead to the choice states rather than to a clip, so a repeated trigger
        // picks a variant afresh from the random number.
        layer.AddTransitionFromAnyState(walkChoice).WhenTriggered("Walking").AllowRestart();
        layer.AddTransitionFromAnyState(idleChoice).WhenTriggered("Idle").AllowRestart();
        // Leaves the birth clip early, before its closing event can set the Idle state.
        birth.AddTransition(walkChoice).WhenTriggered("SkipBirth");
        // Keeps the graph in step with the clip's last event, which makes the duck itself Idle at
        // the same moment.
        birth.AddTransition(idleChoice).AtClipEnd();
        // An IdleRandom of 0.8 goes to the preen and 0.5 falls through to the plain transition
        // below, which has to stay second as the fallback.
        idleChoice.AddTransition(preen).WhenAbove("IdleRandom", 0.65f);
        idleChoice.AddTransition(rest);
        // The same scheme with a higher bar: a WalkRandom of 0.7 still waddles, 0.8 hops.
        walkChoice.AddTransition(hop).WhenAbove("WalkRandom", 0.75f);
        walkChoice.AddTransition(waddle);
        // The held clip loops and has no end to leave by, so a let-go duck walks on only through
        // this trigger.
        held.AddTransition(walkChoice).WhenTriggered("Released");
        laying.AddTransition(walkChoice).AtClipEnd();

        // A layer of its own lets the tap squash play while the base layer goes on with its walk
        // or idle.
        var tapLayer = graph.AddLayer("Tap");
        var none = tapLayer.AddState("None", null);
        var tap = tapLayer.AddState("Tap", new AnimClip("tap", 0.3f)
            .Animate(Body, ClipChannel.ScaleX, (0f, 1f), (0.08f, 1.14f), (0.3f, 1f))
            .Animate(Body, ClipChannel.ScaleY, (0f, 1f), (0.08f, 0.86f), (0.3f, 1f)));
        // With AllowRestart a second tap within the 0.3 s starts the squash over.
        tapLayer.AddTransitionFromAnyState(tap).WhenTriggered("Tap").AllowRestart();
        tap.AddTransition(none).AtClipEnd();
        return graph;
    }

    /// <summary>
    /// Shell, halves and shards are all children of Art, so a key on Art moves the whole egg and
    /// the keys on the pieces add to it.
    /// </summary>
    private const string Art = EggTemplate.ArtPath;
    private const string Shell = EggTemplate.ShellPath;
    private const string Top = EggTemplate.TopPath;
    private const string Bottom = EggTemplate.BottomPath;
    private const string ShardsLeft = EggTemplate.ShardsLeftPath;
    private const string ShardsRight = EggTemplate.ShardsRightPath;

    private static AnimationGraph BuildEgg()
    {
        var graph = new AnimationGraph("Egg")
            .Trigger("Ready").Trigger("Hatch").Trigger("Lay").Trigger("Sparkle").Trigger("ForceEntry")
            .Flag("IsMonsterEgg");

        // The egg drops 0.35 and lands at 0.15 s, where the squash is deepest and the sound plays;
        // retiming the landing means moving all three.
        var layClip = Whole(new AnimClip("lay", 0.45f)
            .Animate(Art, ClipChannel.OffsetY, (0f, 0.35f), (0.15f, 0f), (0.45f, 0f))
            .Animate(Art, ClipChannel.ScaleY, (0f, 1f), (0.15f, 0.78f), (0.3f, 1.08f), (0.45f, 1f))
            .Animate(Art, ClipChannel.ScaleX, (0f, 1f), (0.15f, 1.18f), (0.3f, 0.95f), (0.45f, 1f))
            .AddEvent(0.15f, nameof(AnimatorSoundBridge.PlaySound), ColonySounds.EggLay));
        var incubatingClip = Whole(new AnimClip("incubating", 3f, loop: true)
            .Animate(Art, ClipChannel.ScaleY, Smooth((0f, 1f), (1.5f, 1.025f), (3f, 1f))));
        // Rocks to both sides for 0.8 s, makes one small hop, then rests until the loop starts
        // again.
        var readyClip = Whole(new AnimClip("ready", 1.6f, loop: true)
            .Animate(Art, ClipChannel.Angle, Smooth((0f, 0f), (0.2f, 9f), (0.4f, 0f), (0.6f, -9f), (0.8f, 0f), (1.6f, 0f)))
            .Animate(Art, ClipChannel.OffsetY, (0f, 0f), (0.8f, 0f), (0.95f, 0.12f), (1.1f, 0f), (1.6f, 0f)));
        // Falls from 4 units up, tilted, lands upright at 0.5 s and bounces once.
        var monsterClip = Whole(new AnimClip("monster_entry", 0.8f)
            .Animate(Art, ClipChannel.OffsetY, (0f, 4f), (0.5f, 0f), (0.65f, 0.2f), (0.8f, 0f))
            .Animate(Art, ClipChannel.Angle, (0f, -40f), (0.5f, 0f)));
        // Not wrapped in Whole, since this clip shows the pieces. The paired alpha keys at 0.59
        // and 0.6 s make a quick cut from whole shell to pieces instead of a slow fade; the crack
        // sound and the pieces' movement start at 0.6 s too. The last event tells the egg that the
        // hatch is over.
        var hatchClip = new AnimClip("hatch", 1.2f)
            .Animate(Art, ClipChannel.Angle, (0f, 0f), (0.08f, 12f), (0.16f, -12f), (0.24f, 12f), (0.32f, -12f), (0.4f, 10f), (0.5f, -6f), (0.6f, 0f))
            .Animate(Shell, ClipChannel.Alpha, (0f, 1f), (0.59f, 1f), (0.6f, 0f))
            .Animate(Top, ClipChannel.Alpha, (0f, 0f), (0.59f, 0f), (0.6f, 1f), (1f, 1f), (1.2f, 0f))
            .Animate(Top, ClipChannel.OffsetY, (0.6f, 0f), (0.9f, 0.5f), (1.2f, 0.4f))
            .Animate(Top, ClipChannel.Angle, (0.6f, 0f), (1.2f, -35f))
            .Animate(Bottom, ClipChannel.Alpha, (0f, 0f), (0.59f, 0f), (0.6f, 1f), (1f, 1f), (1.2f, 0f))
            .Animate(ShardsLeft, ClipChannel.Alpha, (0f, 0f), (0.59f, 0f), (0.6f, 1f), (1.2f, 0f))
            .Animate(ShardsLeft, ClipChannel.OffsetX, (0.6f, 0f), (1.2f, -0.5f))
            .Animate(ShardsLeft, ClipChannel.OffsetY, (0.6f, 0f), (0.8f, 0.2f), (1.2f, -0.1f))
            .Animate(ShardsRight, ClipChannel.Alpha, (0f, 0f), (0.59f, 0f), (0.6f, 1f), (1.2f, 0f))
            .Animate(ShardsRight, ClipChannel.OffsetX, (0.6f, 0f), (1.2f, 0.5f))
            .Animate(ShardsRight, ClipChannel.OffsetY, (0.6f, 0f), (0.8f, 0.25f), (1.2f, -0.1f))
            .AddEvent(0.6f, nameof(AnimatorSoundBridge.PlaySound), ColonySounds.EggHatch)
            .AddEvent(1.2f, nameof(Tav.Egg.OnHatchAnimationFinished));

        var entry = graph.AddState("Entry", null);
        var lay = graph.AddState("Lay", layClip);
        var incubating = graph.AddState("Incubating", incubatingClip);
        var ready = graph.AddState("Ready", readyClip);
        var monster = graph.AddState("MonsterEntry", monsterClip);
        var hatch = graph.AddState("Hatch", hatchClip);
        graph.BaseLayer.EntryState = entry;

        var layer = graph.BaseLayer;
        layer.AddTransitionFromAnyState(hatch).WhenTriggered("Hatch");
        // Needs both: ForceEntry does nothing for an egg whose IsMonsterEgg flag is false.
        layer.AddTransitionFromAnyState(monster).WhenTriggered("ForceEntry").WhenTrue("IsMonsterEgg");
        // Entry plays nothing and only routes: Ready first, then Lay, otherwise straight to
        // incubating. Lay has to be set before Entry is left, as no other state answers to it.
        entry.AddTransition(ready).WhenTriggered("Ready");
        entry.AddTransition(lay).WhenTriggered("Lay");
        entry.AddTransition(incubating);
        lay.AddTransition(ready).WhenTriggered("Ready");
        lay.AddTransition(incubating).AtClipEnd();
        incubating.AddTransition(ready).WhenTriggered("Ready");
        // A monster egg skips incubating and is ready as soon as it has landed.
        monster.AddTransition(ready).AtClipEnd();

        // The sparkle pulse runs beside the base layer, so it does not disturb incubating or
        // ready.
        var sparkleLayer = graph.AddLayer("Sparkle");
        var calm = sparkleLayer.AddState("Calm", null);
        var sparkle = sparkleLayer.AddState("Sparkle", new AnimClip("sparkle", 0.8f)
            .Animate(Art, ClipChannel.ScaleX, (0f, 1f), (0.2f, 1.2f), (0.5f, 0.95f), (0.8f, 1f))
            .Animate(Art, ClipChannel.ScaleY, (0f, 1f), (0.2f, 1.2f), (0.5f, 0.95f), (0.8f, 1f)));
        sparkleLayer.AddTransitionFromAnyState(sparkle).WhenTriggered("Sparkle").AllowRestart();
        sparkle.AddTransition(calm).AtClipEnd();
        return graph;
    }

    /// <summary>
    /// The empty path keys the object that carries the animator. MainScene gives this graph to the
    /// storage house and to the barn's gate, so a change here shows on both.
    /// </summary>
    private static AnimationGraph BuildHouse()
    {
        var graph = new AnimationGraph("StorageHouse").Trigger("DuckDrop").Trigger("DuckDropFull");
        var rest = graph.AddState("Rest", null);
        var drop = graph.AddState("Drop", new AnimClip("drop", 0.4f)
            .Animate("", ClipChannel.ScaleY, (0f, 1f), (0.1f, 0.88f), (0.25f, 1.06f), (0.4f, 1f))
            .Animate("", ClipChannel.ScaleX, (0f, 1f), (0.1f, 1.08f), (0.25f, 0.97f), (0.4f, 1f)));
        // A shake that dies away, 6, -6, 5, -3 degrees and then still, sets a full house apart
        // from the squash of a normal drop.
        var full = graph.AddState("Full", new AnimClip("full", 0.5f)
            .Animate("", ClipChannel.Angle, (0f, 0f), (0.1f, 6f), (0.2f, -6f), (0.3f, 5f), (0.4f, -3f), (0.5f, 0f)));
        graph.BaseLayer.AddTransitionFromAnyState(drop).WhenTriggered("DuckDrop").AllowRestart();
        graph.BaseLayer.AddTransitionFromAnyState(full).WhenTriggered("DuckDropFull").AllowRestart();
        drop.AddTransition(rest).AtClipEnd();
        full.AddTransition(rest).AtClipEnd();
        return graph;
    }

    /// <summary>The cracked halves and shards stay hidden in every clip but the hatch.</summary>
    private static AnimClip Whole(AnimClip clip) => clip
        .Animate(Top, ClipChannel.Alpha, (0f, 0f))
        .Animate(Bottom, ClipChannel.Alpha, (0f, 0f))
        .Animate(ShardsLeft, ClipChannel.Alpha, (0f, 0f))
        .Animate(ShardsRight, ClipChannel.Alpha, (0f, 0f));

    /// <summary>
    /// Turns time and value pairs into a curve with smooth tangents, for motion that should ease
    /// through its keys; pairs passed straight to Animate do not get these tangents. Keys keep the
    /// order given, so list them by time.
    /// </summary>
    private static Curve Smooth(params (float Time, float Value)[] keys)
    {
        var curveKeys = new CurveKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            curveKeys[i] = new CurveKey(keys[i].Time, keys[i].Value, CurveTangent.Smooth);
        }
        return new Curve(curveKeys);
    }
}
