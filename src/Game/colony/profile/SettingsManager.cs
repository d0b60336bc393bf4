using Corvel.Core;
using Tav;

namespace Profile;

/// <summary>
/// The game's own settings saved with the player profile: the dark-mode flag. Objects that change
/// their look in dark mode follow <see cref="OnDarkModeChanged"/>. Placed in the game scene.
/// </summary>
public sealed class SettingsManager : SceneSingleton<SettingsManager>, ISavable
{
    private const string DarkModeKey = "DarkMode";

    private bool m_isDarkMode;

    /// <summary>Raised with the flag on every set, changed or not, and after every load.</summary>
    public event Action<bool>? OnDarkModeChanged;

    public bool IsDarkMode => m_isDarkMode;

    /// <summary>Keeps the flag (it reaches the store with the next profile save) and tells the followers.</summary>
    public void SetDarkMode(bool isOn)
    {
        m_isDarkMode = isOn;
        OnDarkModeChanged?.Invoke(isOn);
    }

    public void Save(Dictionary<string, string> values) => values[DarkModeKey] = m_isDarkMode ? "True" : "False";

    /// <summary>
    /// Reads the flag when the map holds it, then tells the followers in every case, so each
    /// dark-mode object matches the loaded setting. An unreadable flag is refused with a
    /// <see cref="FormatException"/> and changes nothing.
    /// </summary>
    public void Load(Dictionary<string, object>? values)
    {
        if (values != null && SaveMap.TryGetText(values, DarkModeKey, out string text))
        {
            m_isDarkMode = bool.TryParse(text, out bool flag)
                ? flag
                : throw new FormatException($"Saved \"{DarkModeKey}\" is not True or False: '{text}'.");
        }
        OnDarkModeChanged?.Invoke(m_isDarkMode);
    }
}
