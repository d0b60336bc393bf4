using Corvel.Core.Logging;

namespace Tav;

/// <summary>
/// DEVELOPMENT SHORTCUT, removed when the egg popup and the reveal screen exist: with no popup to
/// open, a tap on a ready egg hatches it at once, as the reveal screen's last tap would.
/// </summary>
public static class DevelopmentShortcuts
{
    /// <summary>Whether taps on ready eggs hatch them directly. On until the egg popup exists.</summary>
    public static bool HatchReadyEggOnTap { get; set; } = true;

    /// <summary>Called after a tapped egg has asked for its popup.</summary>
    public static void OnEggTapped(Egg egg)
    {
        if (!HatchReadyEggOnTap || egg.State != Egg.EggState.Ready)
        {
            return;
        }
        Log.Info(LogID.COLONY, "Development shortcut: hatching the tapped ready egg without the reveal screen");
        egg.Hatch();
    }
}
