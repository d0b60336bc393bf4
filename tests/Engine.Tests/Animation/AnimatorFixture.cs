/*
 * Supplies what the animator tests share: a probe that records clip events as text, a small egg
 * graph and a listener that journals state changes. A test takes the egg graph or builds its own,
 * lets Spawn put it on a new object beside a probe, steps the animator and compares the recorded
 * lists, whose order is the order of the calls.
 */
namespace Engine.Tests.Animation;

/// <summary>
/// The order matters: clip events pass a mood as its number, so 1 must stay Shaky and 2 Cracking.
/// </summary>
public enum EggMood
{
    Calm,
    Shaky,
    Cracking,
}

/// <summary>Records the clip events it receives, in each supported argument form.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> Calls = new();

    public void Plain() => Calls.Add("Plain");

    public void WithText(string text) => Calls.Add("Text:" + text);

    /// <summary>
    /// The invariant culture keeps 0.5 from becoming "0,5" on some machines.
    /// </summary>
    public void WithNumber(float number) => Calls.Add("Number:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void WithInt(int number) => Calls.Add("Int:" + number);

    public void WithMood(EggMood mood) => Calls.Add("Mood:" + mood);

    /// <summary>
    /// Private, to show that events also find methods that are not public.
    /// </summary>
    private void Hidden() => Calls.Add("Hidden");

    public void Tick(ClipEvent e) => Calls.Add("Tick@" + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>An egg-like graph: Incubating (looping) -Ready-> Ready (looping) -Hatch-> Hatching -(end)-> Done.</summary>
public static class EggGraph
{
    /// <summary>
    /// Without a clip of its own, hatching lasts 1 s and fires Plain at the very end, the moment
    /// its transition leaves.
    /// </summary>
    public static AnimationGraph Build(AnimClip? hatching = null)
    {
        // Sparkle, IsMonsterEgg and Random drive no transition, so tests can set them without
        // moving the state.
        var g = new AnimationGraph("Egg")
            .Trigger("Ready")
            .Trigger("Hatch")
            .Trigger("Sparkle")
            .Flag("IsMonsterEgg")
            .Number("Random");
        var incubating = g.AddState("Incubating", new AnimClip("wobble", 1f, loop: true));
        var ready = g.AddState("Ready", new AnimClip("ready", 0.5f, loop: true));
        var hatch = g.AddState("Hatching", hatching ?? new AnimClip("hatch", 1f).AddEvent(1f, "Plain"));
        var done = g.AddState("Done", null);
        incubating.AddTransition(ready).WhenTriggered("Ready");
        ready.AddTransition(hatch).WhenTriggered("Hatch");
        hatch.AddTransition(done).AtClipEnd();
        return g;
    }

    /// <summary>
    /// The graph is assigned, not copied, so several eggs can share one.
    /// </summary>
    public static (SpriteAnimator Animator, EventProbe Probe) Spawn(AnimationGraph graph, string name = "egg")
    {
        var obj = new SceneObject(name);
        var probe = obj.AddComponent<EventProbe>();
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = graph;
        return (animator, probe);
    }
}

/// <summary>Writes state entries and exits as "+Name" and "-Name".</summary>
public sealed class StateJournal : IGraphStateListener
{
    public readonly List<string> Lines = new();

    public void OnStateEntered(SpriteAnimator animator, AnimStateInfo state) => Lines.Add("+" + state.Name);

    public void OnStateExited(SpriteAnimator animator, AnimStateInfo state) => Lines.Add("-" + state.Name);
}
