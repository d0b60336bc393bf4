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

    // Every panel and label of an open view follows the flag, and views come and go all the time: the
    // followers are kept in a list, so that following and leaving allocate nothing (a delegate's
    // invocation list is copied whole at each change).
    private readonly List<Action<bool>> m_followers = new();

    /// <summary>Raised with the flag on every set, changed or not, and after every load.</summary>
    public event Action<bool>? OnDarkModeChanged
    {
        add
        {
            if (value != null)
            {
                m_followers.Add(value);
            }
        }
        remove
        {
            // As a delegate does, the latest subscription of the handler is the one that leaves.
            int index = value == null ? -1 : m_followers.LastIndexOf(value);
            if (index >= 0)
            {
                m_followers.RemoveAt(index);
            }
        }
    }

    public bool IsDarkMode => m_isDarkMode;

    /// <summary>Keeps the flag (it reaches the store with the next profile save) and tells the followers.</summary>
    public void SetDarkMode(bool isOn)
    {
        m_isDarkMode = isOn;
        Notify(isOn);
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
        Notify(m_isDarkMode);
    }

    // A follower may leave or another come while they are told (a view closing on the change): each
    // one subscribed when the change came is told once, from a copy (a change is rare).
    private void Notify(bool isOn)
    {
        if (m_followers.Count == 0)
        {
            return;
        }
        foreach (var follower in m_followers.ToArray())
        {
            follower(isOn);
        }
    }
}
