using Engine;
using Profile;

namespace Tav.Utils;

/// <summary>
/// Shared part of the dark-mode look swappers: follows the settings while enabled, applying the
/// current flag at once, and stops following when disabled (if the settings still exist). Where no
/// settings exist (a view shown on its own, outside the game) the normal look shows.
/// </summary>
public abstract class DarkModeSwapper : Component
{
    private readonly Action<bool> m_apply;
    private SettingsManager? m_followed;

    protected DarkModeSwapper() => m_apply = Apply;

    protected override void OnEnabled()
    {
        if (!SettingsManager.Exists)
        {
            Apply(false);
            return;
        }
        var settings = SettingsManager.Instance;
        settings.OnDarkModeChanged += m_apply;
        m_followed = settings;
        Apply(settings.IsDarkMode);
    }

    protected override void OnDisabled()
    {
        if (m_followed != null && EngineObject.Alive(m_followed))
        {
            m_followed.OnDarkModeChanged -= m_apply;
        }
        m_followed = null;
    }

    protected abstract void Apply(bool isDarkMode);

    /// <summary>Shows a look changed while enabled at once (scene code sets the looks after the object wakes).</summary>
    protected void Refresh()
    {
        if (IsActiveAndEnabled)
        {
            Apply(SettingsManager.Exists && SettingsManager.Instance.IsDarkMode);
        }
    }
}
