namespace Tav;

/// <summary>
/// The dark-mode flag as the colony's areas read it.
/// <para>SEAM TO CONNECT AT MERGE: the settings manager (<c>SettingsManager.IsDarkMode</c> and its
/// <c>OnDarkModeChanged</c> notification) is being built beside this code. Until it lands the colony is
/// always in normal mode and nothing is ever notified.</para>
/// </summary>
public static class ColonyDarkMode
{
    public static bool IsDarkMode => false;

    /// <summary>Whether the settings object exists (areas unsubscribe only then).</summary>
    public static bool SettingsExist => false;

    public static void Subscribe(Action<bool> handler)
    {
    }

    public static void Unsubscribe(Action<bool> handler)
    {
    }
}
