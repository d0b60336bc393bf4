/*
 * Builds two animation graphs in code, one for the popup's panel and one for the reveal's egg,
 * each on first request and then kept in a static field for every later caller. Each builder
 * declares its triggers and clips, then the states, then the transitions that join them. Moving
 * states are entered by trigger from any state and left when their clip ends, so callers only fire
 * triggers. Clips find their target by object path, so the paths must match the names used in the
 * layouts.
 */
using Engine;

namespace Tav;

/// <summary>
/// The animation graphs of the egg popup and the reveal screen. The popup's panel grows in on "Enter"
/// and shrinks away on "Exit", ending in "ExitIdle", which its close waits for. The reveal's egg wobbles
/// on "Tap", pulses on "Sparkle" (a second layer), and on "Upgrade" swells and calls the screen's
/// <see cref="DuckRevealScreen.UpgradeEggRarity"/> at the top of the swell.
/// </summary>
public static class HatchAnimations
{
    public const string PopupPanelPath = ViewKit.PanelPath;
    public const string RevealEggPath = ViewKit.SafeAreaName + "/EggPanel/Egg";

    public const string ExitIdleState = "ExitIdle";

    /// <summary>
    /// Null until the matching property is first read; after that all users share the one graph
    /// object, so changing it affects them all.
    /// </summary>
    private static AnimationGraph? s_popup;
    private static AnimationGraph? s_revealEgg;

    public static AnimationGraph Popup => s_popup ??= BuildPopup();

    public static AnimationGraph RevealEgg => s_revealEgg ??= BuildRevealEgg();

    private static AnimationGraph BuildPopup()
    {
        var graph = new AnimationGraph("HatchPopup").Trigger("Enter").Trigger("Exit");
        // Keys are time and value: the panel starts at 0.85, overshoots to 1.03 at 0.12 s and
        // settles at 1 when the clip ends at 0.18 s.
        var enterClip = new AnimClip("popup_enter", 0.18f)
            .Animate(PopupPanelPath, ClipChannel.ScaleX, (0f, 0.85f), (0.12f, 1.03f), (0.18f, 1f))
            .Animate(PopupPanelPath, ClipChannel.ScaleY, (0f, 0.85f), (0.12f, 1.03f), (0.18f, 1f));
        var exitClip = new AnimClip("popup_exit", 0.12f)
            .Animate(PopupPanelPath, ClipChannel.ScaleX, (0f, 1f), (0.12f, 0.85f))
            .Animate(PopupPanelPath, ClipChannel.ScaleY, (0f, 1f), (0.12f, 0.85f));

        var hidden = graph.AddState("Hidden", null);
        var enter = graph.AddState("Enter", enterClip);
        var shown = graph.AddState("Shown", null);
        var exit = graph.AddState("Exit", exitClip);
        var exitIdle = graph.AddState(ExitIdleState, null);
        graph.BaseLayer.EntryState = hidden;

        var layer = graph.BaseLayer;
        // A second "Enter" during the growth starts it over; "Exit" is not given that permission.
        layer.AddTransitionFromAnyState(enter).WhenTriggered("Enter").AllowRestart();
        layer.AddTransitionFromAnyState(exit).WhenTriggered("Exit");
        enter.AddTransition(shown).AtClipEnd();
        // The separate end state lets a waiting close tell a finished shrink from one still
        // running.
        exit.AddTransition(exitIdle).AtClipEnd();
        return graph;
    }

    private static AnimationGraph BuildRevealEgg()
    {
        var graph = new AnimationGraph("RevealEgg").Trigger("Tap").Trigger("Sparkle").Trigger("Upgrade");
        // The swing starts and ends at angle 0, so going back to Idle causes no jump.
        var tapClip = new AnimClip("egg_tap", 0.3f)
            .Animate(RevealEggPath, ClipChannel.Angle, (0f, 0f), (0.06f, 10f), (0.14f, -10f), (0.22f, 6f), (0.3f, 0f));
        // The event time must move with the 1.35 peak at 0.35 s; nameof makes a rename of the
        // called method show up at compile time.
        var upgradeClip = new AnimClip("egg_upgrade", 0.7f)
            .Animate(RevealEggPath, ClipChannel.ScaleX, (0f, 1f), (0.35f, 1.35f), (0.7f, 1f))
            .Animate(RevealEggPath, ClipChannel.ScaleY, (0f, 1f), (0.35f, 1.35f), (0.7f, 1f))
            .AddEvent(0.35f, nameof(DuckRevealScreen.UpgradeEggRarity));

        var idle = graph.AddState("Idle", null);
        var tap = graph.AddState("Tap", tapClip);
        var upgrade = graph.AddState("Upgrade", upgradeClip);
        graph.BaseLayer.EntryState = idle;
        var layer = graph.BaseLayer;
        layer.AddTransitionFromAnyState(tap).WhenTriggered("Tap").AllowRestart();
        layer.AddTransitionFromAnyState(upgrade).WhenTriggered("Upgrade");
        tap.AddTransition(idle).AtClipEnd();
        upgrade.AddTransition(idle).AtClipEnd();

        // A layer of its own lets the scale pulse run while "Tap" turns the egg on the base layer.
        var sparkleLayer = graph.AddLayer("Sparkle");
        var calm = sparkleLayer.AddState("Calm", null);
        var sparkle = sparkleLayer.AddState("Sparkle", new AnimClip("egg_sparkle", 0.8f)
            .Animate(RevealEggPath, ClipChannel.ScaleX, (0f, 1f), (0.2f, 1.15f), (0.5f, 0.95f), (0.8f, 1f))
            .Animate(RevealEggPath, ClipChannel.ScaleY, (0f, 1f), (0.2f, 1.15f), (0.5f, 0.95f), (0.8f, 1f)));
        sparkleLayer.EntryState = calm;
        sparkleLayer.AddTransitionFromAnyState(sparkle).WhenTriggered("Sparkle").AllowRestart();
        sparkle.AddTransition(calm).AtClipEnd();
        return graph;
    }
}
