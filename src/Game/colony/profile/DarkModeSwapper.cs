using Engine;
using Profile;

namespace Tav.Utils;

/// <summary>
/// Shared part of the dark-mode look swappers: follows the settings while enabled, applying the
/// current flag at once, and stops following when disabled (if the settings still exist).
/// </summary>
public abstract class DarkModeSwapper : Component
{
    private readonly Action<bool> m_apply;

    protected DarkModeSwapper() => m_apply = Apply;

    protected override void OnEnabled()
    {
        var settings = SettingsManager.Instance;
        settings.OnDarkModeChanged += m_apply;
        Apply(settings.IsDarkMode);
    }

    protected override void OnDisabled()
    {
        if (SettingsManager.Exists)
        {
            SettingsManager.Instance.OnDarkModeChanged -= m_apply;
        }
    }

    protected abstract void Apply(bool isDarkMode);

    /// <summary>Shows a look changed while enabled at once (scene code sets the looks after the object wakes).</summary>
    protected void Refresh()
    {
        if (IsActiveAndEnabled && SettingsManager.Exists)
        {
            Apply(SettingsManager.Instance.IsDarkMode);
        }
    }
}
