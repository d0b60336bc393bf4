using Corvel.Localisation;
using Tav;

namespace Tav.Desktop.Demo;

/// <summary>
/// The settings popup over the running colony, and the language list switched to German (for this run
/// only: the choice is not saved).
/// </summary>
internal static class SettingsDemos
{
    public const string SecondLanguage = "german";

    public static DemoScenes.Demo Settings()
        => GameViewDemo.Create("settings", "the settings popup over the colony: volumes and mutes, dark mode, the pages, the player id and the version",
            () => FlowManager.Instance!.Trigger(SettingsPopup.OpenTrigger, null));

    public static DemoScenes.Demo Language()
        => GameViewDemo.Create("language", "the language list over the colony, every language in its own script, switched to German",
            () =>
            {
                FlowManager.Instance!.Trigger(SettingsPopup.LanguageTrigger, null);
                var manager = LocalisationManager.Instance;
                manager.StartRoutine(manager.ChangeLanguage(SecondLanguage));
            });
}
