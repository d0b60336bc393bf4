using Corvel.Localisation;
using Tav;

namespace Tav.Desktop.Demo;

/// <summary>
/// The settings popup over the running colony, in normal and in dark mode, and the language list
/// switched to German (for this run only: the choice is not saved).
/// </summary>
internal static class SettingsDemos
{
    public const string SecondLanguage = "german";

    public static DemoScenes.Demo Settings()
        => GameViewDemo.Create("settings", "the settings popup over the colony: volumes and mutes, dark mode, the pages, the player id and the version",
            () => FlowManager.Instance!.Trigger(SettingsPopup.OpenTrigger, null));

    /// <summary>
    /// The settings with dark mode switched on, as the player's toggle does it: the demonstration's own
    /// profile keeps the flag, so later runs on the same data folder open in dark mode too.
    /// </summary>
    public static DemoScenes.Demo DarkMode()
        => GameViewDemo.Create("darkmode", "the settings popup over the colony with dark mode switched on",
            () =>
            {
                Profile.SettingsManager.Instance.SetDarkMode(true);
                FlowManager.Instance!.Trigger(SettingsPopup.OpenTrigger, null);
            });

    public static DemoScenes.Demo Language()
        => GameViewDemo.Create("language", "the language list over the colony, every language in its own script, switched to German",
            () =>
            {
                FlowManager.Instance!.Trigger(SettingsPopup.LanguageTrigger, null);
                var manager = LocalisationManager.Instance;
                manager.StartRoutine(manager.ChangeLanguage(SecondLanguage));
            });
}
