using Profile;

namespace Tav;

/// <summary>
/// One view of the game: its view name and scene name in the flow data, the global triggers that
/// reach it, how its scene is registered, and the executable's demonstrations that show it.
/// </summary>
/// <param name="Register">Registers the view's scene; none when another view's registration builds it as well.</param>
public sealed record ViewEntry(string ViewName, string SceneName, string[] Triggers, Action? Register, params string[] Demos);

/// <summary>
/// The game's views, one row each. The flow's scene registration comes from it, and the tests hold
/// the flow data, the triggers the code fires, the demonstrations and CI's screen runs against it.
/// To add a view: a row here, its screen or popup definition and global trigger in
/// data/flow/FlowDefinitions.json, and, for a demonstration, its entry in the executable's list.
/// </summary>
public static class GameViews
{
    public static readonly IReadOnlyList<ViewEntry> All = new ViewEntry[]
    {
        // The main scene holds the colony too; the composition root registers it.
        new(MainScreen.ViewName, MainScreen.SceneName, new[] { DuckRevealScreen.MainScreenTrigger }, null, "upgrade", "toast"),
        new(LoadingScreen.ViewName, LoadingScreen.SceneName, Array.Empty<string>(), LoadingScreen.Register),
        new(LoadingPopup.ViewName, LoadingPopup.SceneName, new[] { ConsentManager.LoadingPopupTrigger }, LoadingPopup.Register),
        new(QuitGamePopup.ViewName, QuitGamePopup.SceneName, new[] { MainScreen.QuitTrigger }, QuitGamePopup.Register, "quit"),
        new(ConsentPopup.ConsentViewName, ConsentPopup.ConsentViewName, new[] { ConsentManager.ConsentPopupTrigger }, ConsentPopup.Register),
        // The consent popup's registration builds the data-usage question's scene too.
        new(ConsentPopup.DataUsageViewName, ConsentPopup.DataUsageViewName, new[] { ConsentManager.DataUsagePopupTrigger }, null),
        new(SettingsPopup.ViewName, SettingsPopup.SceneName, new[] { SettingsPopup.OpenTrigger }, SettingsPopup.Register, "settings", "darkmode"),
        new(LanguageSelectPopup.ViewName, LanguageSelectPopup.SceneName, new[] { SettingsPopup.LanguageTrigger }, LanguageSelectPopup.Register, "language"),
        new(CreditsPopupLayout.SceneName, CreditsPopupLayout.SceneName, new[] { SettingsPopup.CreditsTrigger }, CreditsPopupLayout.Register, "credits"),
        new(RateGamePopup.ViewName, RateGamePopup.SceneName, new[] { RateGameManager.PopupTrigger }, RateGamePopup.Register),
        new(NotificationsPopup.ViewName, NotificationsPopup.SceneName, new[] { "GoToNotificationsPopup" }, NotificationsPopup.Register),
        new(EggHatchInfoPopup.ViewName, EggHatchInfoPopup.SceneName, new[] { Egg.EggPopupTrigger }, EggHatchInfoPopup.Register, "egg"),
        new(DuckRevealScreen.ViewName, DuckRevealScreen.SceneName, new[] { DuckRevealScreen.TriggerName }, DuckRevealScreen.Register, "reveal", "familytree"),
        new(FakeIVIPopup.ViewName, FakeIVIPopup.SceneName, new[] { FakeIVIPopup.TriggerName }, FakeIVIPopup.Register),
        new(FreeDuckPopup.ViewName, FreeDuckPopup.SceneName, new[] { FreeDuckPopup.TriggerName }, FreeDuckPopup.Register, "freeduck"),
        new(DuckInfoPopup.ViewName, DuckInfoPopup.SceneName, new[] { DuckV2.DuckInfoTrigger }, DuckInfoPopup.Register, "duckinfo"),
        new(ColonyListPopup.ViewName, ColonyListPopup.SceneName, new[] { ColonyListPopup.EnterTrigger }, ColonyListPopup.Register, "colonylist"),
        new(ShareDuckScreen.ViewName, ShareDuckScreen.SceneName, new[] { ShareDuckScreen.OpenTrigger }, ShareDuckScreen.Register, "share"),
        new(GrimoirePopup.ViewName, GrimoirePopup.SceneName, new[] { GrimoirePopup.OpenTrigger }, GrimoirePopup.Register, "book", "achievements", "stats"),
        new(DucktionaryPopup.ViewName, DucktionaryPopup.SceneName, new[] { DucktionaryPopup.OpenTrigger }, DucktionaryPopup.Register),
        new(SetInfoPopup.ViewName, SetInfoPopup.SceneName, new[] { SetIcon.OpenTrigger }, SetInfoPopup.Register, "setinfo"),
    };
}
