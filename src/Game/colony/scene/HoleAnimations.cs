/*
 * Builds the animation graphs for the hole, the feather burst and the monsters, and keeps them for
 * reuse. The hole and the feathers have one graph each, made on first read; monsters have one per
 * look, kept in a dictionary behind a lock, because the look's pictures are keyed into the clips.
 * MainScene creates the hole's children and the feathers under the names used here, so paths and
 * scene must agree. In a monster's graph the order of the any-state transitions decides which of
 * several set triggers is taken first.
 */
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>
/// The graphs of the hole (open or shut, and throwing out an egg), of the feathers a sacrifice throws
/// up, and of a monster (rising out of the hole, idling, hit, damaged, and sinking back, whose end
/// calls <see cref="MonsterEvent.OnFinished"/>).
/// </summary>
public static class HoleAnimations
{
    public const string MonsterArtPath = "Art";

    /// <summary>The monster's picture, under <see cref="MonsterArtPath"/>: its sprite and alpha are keyed there, its pose on the parent.</summary>
    public const string MonsterPicturePath = MonsterArtPath + "/" + MonsterPictureName;

    public const string MonsterPictureName = "Picture";

    private static AnimationGraph? s_hole;
    private static AnimationGraph? s_feathers;
    /// <summary>
    /// Keyed by look with ordinal comparison, so two spellings that differ only in case would get
    /// separate graphs.
    /// </summary>
    private static readonly Dictionary<string, AnimationGraph> s_monsters = new(StringComparer.Ordinal);

    public static AnimationGraph Hole => s_hole ??= BuildHole();

    public static AnimationGraph Feathers => s_feathers ??= BuildFeathers();

    public static AnimationGraph Monster(string look)
    {
        // The lock is held while building, so callers asking for the same look at once get the
        // same graph. If the build throws, nothing is stored and the next call tries again.
        lock (s_monsters)
        {
            if (!s_monsters.TryGetValue(look, out var graph))
            {
                graph = BuildMonster(look);
                s_monsters[look] = graph;
            }
            return graph;
        }
    }

    private static AnimationGraph BuildHole()
    {
        // Open is a flag and starts true, matching the entry state; a hole nobody touches plays
        // its opening and stays open.
        var graph = new AnimationGraph("DuckHole").Flag("Open", initial: true).Trigger("SpitEgg");
        var open = graph.AddState("Open", new AnimClip("open", 0.3f)
            .Animate("Back", ClipChannel.ScaleY, (0f, 0.3f), (0.2f, 1.08f), (0.3f, 1f))
            .Animate("Front", ClipChannel.ScaleY, (0f, 0.3f), (0.2f, 1.08f), (0.3f, 1f)));
        // Ends at 0.3 of the height, the value the open clip starts from, so reopening carries on
        // from the shut pose.
        var closed = graph.AddState("Closed", new AnimClip("closed", 0.3f)
            .Animate("Back", ClipChannel.ScaleY, (0f, 1f), (0.3f, 0.3f))
            .Animate("Front", ClipChannel.ScaleY, (0f, 1f), (0.3f, 0.3f))
            .Animate("Back", ClipChannel.ScaleX, (0f, 1f), (0.3f, 0.8f))
            .Animate("Front", ClipChannel.ScaleX, (0f, 1f), (0.3f, 0.8f)));
        graph.BaseLayer.EntryState = open;
        open.AddTransition(closed).WhenFalse("Open");
        closed.AddTransition(open).WhenTrue("Open");

        // Spitting has its own layer, so the widening of the rim leaves the open or closed state
        // below it unchanged.
        var spitLayer = graph.AddLayer("Spit");
        var rest = spitLayer.AddState("Rest", null);
        var spit = spitLayer.AddState("Spit", new AnimClip("spit", 0.5f)
            .Animate("Front", ClipChannel.ScaleX, (0f, 1f), (0.1f, 1.2f), (0.3f, 0.92f), (0.5f, 1f))
            .Animate("Back", ClipChannel.ScaleX, (0f, 1f), (0.1f, 1.2f), (0.3f, 0.92f), (0.5f, 1f)));
        spitLayer.AddTransitionFromAnyState(spit).WhenTriggered("SpitEgg").AllowRestart();
        spit.AddTransition(rest).AtClipEnd();
        return graph;
    }

    /// <summary>How many feathers a sacrifice throws up, each on its own child of the effect's object.</summary>
    public const int FeatherCount = 7;

    /// <summary>
    /// MainScene names the feather children through this method as well, which keeps clip paths and
    /// objects matched for indexes 0 to FeatherCount - 1.
    /// </summary>
    public static string FeatherName(int index) => "Feather" + index;

    /// <summary>
    /// The feathers burst out from the hole's mouth, each its own way: fanned out over the upper half,
    /// thrown a different distance, spinning, then drifting down as they fade.
    /// </summary>
    private static AnimationGraph BuildFeathers()
    {
        // Serves as both the clip's length and the time of the last keys, so the fade ends exactly
        // with the clip.
        const float Length = 0.9f;
        var graph = new AnimationGraph("HoleFeathers").Trigger("Feathers");
        var hiddenClip = new AnimClip("hidden", 0.1f);
        var burstClip = new AnimClip("burst", Length);
        for (int i = 0; i < FeatherCount; i++)
        {
            string path = FeatherName(i);
            // With 7 feathers, index 0 gives about -0.43, index 3 gives 0 and index 6 about 0.43;
            // the half step centres the fan.
            float fan = ((i + 0.5f) / FeatherCount) - 0.5f; // -0.5 (left) .. 0.5 (right)
            // The fan covers about -64 to 64 degrees from straight up. A hash of 0.5 adds nothing,
            // while 0 and 1 shift the feather by 8 degrees either way. Each use of Hash has its
            // own offset, so angle, reach, spin and delay do not follow one another.
            float angle = (fan * 150f) + ((Shapes.Hash(i + 21) - 0.5f) * 16f);
            float reach = 0.7f + (Shapes.Hash(i + 37) * 0.6f);
            // The angle is measured from the vertical, so sine gives the sideways part and cosine
            // the height: 30 degrees at reach 1 is 0.5 across and 0.87 up.
            float dx = MathF.Sin(angle * MathF.PI / 180f) * reach;
            float dy = MathF.Cos(angle * MathF.PI / 180f) * reach;
            float spin = (Shapes.Hash(i + 53) - 0.5f) * 260f;
            float delay = Shapes.Hash(i + 71) * 0.08f;
            hiddenClip.Animate(path, ClipChannel.Alpha, (0f, 0f));
            // Most of the throw is done by 0.35 s, then the feather drifts: with dy at 1 it is 0.9
            // up at 0.35 s and sinks to 0.55 by the end. The delay has to stay below 0.35 to keep
            // the keys in time order.
            burstClip
                .Animate(path, ClipChannel.Alpha, (0f, 0f), (delay, 1f), (0.55f, 0.9f), (Length, 0f))
                .Animate(path, ClipChannel.OffsetX, (0f, 0f), (delay, 0f), (0.35f, dx * 0.85f), (Length, dx * 1.1f))
                .Animate(path, ClipChannel.OffsetY, (0f, 0f), (delay, 0f), (0.35f, dy * 0.9f), (Length, (dy * 0.9f) - 0.35f))
                .Animate(path, ClipChannel.Angle, (0f, 0f), (Length, spin));
        }
        var hidden = graph.AddState("Hidden", hiddenClip);
        var burst = graph.AddState("Burst", burstClip);
        // Hidden holds all feathers at zero alpha, so nothing shows before the first burst or
        // after one ends.
        graph.BaseLayer.EntryState = hidden;
        graph.BaseLayer.AddTransitionFromAnyState(burst).WhenTriggered("Feathers").AllowRestart();
        burst.AddTransition(hidden).AtClipEnd();
        return graph;
    }

    private static AnimationGraph BuildMonster(string look)
    {
        const string art = MonsterArtPath;
        const string picture = MonsterPicturePath;
        var calm = MonsterArt.Monster(look, hurt: false);
        var hurt = MonsterArt.Monster(look, hurt: true);
        var graph = new AnimationGraph("Monster_" + look).Trigger("Hit").Trigger("Damage").Trigger("Outro");
        // Rises from 2 units below its place, overshoots by 0.2 and settles.
        var intro = graph.AddState("Intro", new AnimClip("intro", 0.7f)
            .Animate(art, ClipChannel.OffsetY, (0f, -2f), (0.5f, 0.2f), (0.7f, 0f))
            .Animate(art, ClipChannel.ScaleY, (0f, 0.6f), (0.5f, 1.1f), (0.7f, 1f))
            .SpriteKey(picture, 0f, calm));
        var idle = graph.AddState("Idle", new AnimClip("idle", 1.4f, loop: true)
            .Animate(art, ClipChannel.ScaleY, (0f, 1f), (0.7f, 1.05f), (1.4f, 1f))
            .Animate(art, ClipChannel.Angle, (0f, -3f), (0.7f, 3f), (1.4f, -3f))
            .SpriteKey(picture, 0f, calm));
        // Keys the calm picture at its start, so a hit that cuts a damage pose short does not
        // leave the hurt picture on.
        var hit = graph.AddState("Hit", new AnimClip("hit", 0.2f)
            .Animate(art, ClipChannel.ScaleX, (0f, 1f), (0.06f, 1.15f), (0.2f, 1f))
            .Animate(art, ClipChannel.ScaleY, (0f, 1f), (0.06f, 0.85f), (0.2f, 1f))
            .SpriteKey(picture, 0f, calm));
        // The hurt picture lasts until 0.44 s, and the calm one is put back just before the clip
        // ends.
        var damage = graph.AddState("Damage", new AnimClip("damage", 0.45f)
            .Animate(art, ClipChannel.OffsetX, (0f, 0f), (0.08f, -0.12f), (0.16f, 0.12f), (0.24f, -0.08f), (0.32f, 0.06f), (0.45f, 0f))
            .SpriteKey(picture, 0f, hurt)
            .SpriteKey(picture, 0.44f, calm));
        // Hops up, sinks, and fades only over the last 0.15 s, when it is mostly down. The event
        // on the last key reports the end to the MonsterEvent.
        var outro = graph.AddState("Outro", new AnimClip("outro", 0.6f)
            .Animate(art, ClipChannel.OffsetY, (0f, 0f), (0.15f, 0.25f), (0.6f, -2.2f))
            .Animate(picture, ClipChannel.Alpha, (0f, 1f), (0.45f, 1f), (0.6f, 0f))
            .AddEvent(0.6f, nameof(MonsterEvent.OnFinished)));
        graph.BaseLayer.EntryState = intro;
        var layer = graph.BaseLayer;
        // Listed first, so leaving wins over a hit or damage set at the same time. Outro has no
        // clip-end transition, unlike the other one-shot states, which return to Idle.
        layer.AddTransitionFromAnyState(outro).WhenTriggered("Outro");
        // A tap that reaches a damage threshold sets both: the hit is taken first so that the damage pose follows it and stays.
        layer.AddTransitionFromAnyState(hit).WhenTriggered("Hit").AllowRestart();
        layer.AddTransitionFromAnyState(damage).WhenTriggered("Damage").AllowRestart();
        intro.AddTransition(idle).AtClipEnd();
        hit.AddTransition(idle).AtClipEnd();
        damage.AddTransition(idle).AtClipEnd();
        return graph;
    }
}
