using Corvel.Core.Logging;
using Corvel.FlatFlowManager;
using Engine;

namespace Tav;

/// <summary>The game's flow data and the view scenes that exist so far.</summary>
public static class GameFlow
{
    public const string DefinitionsPath = "flow/FlowDefinitions";

    /// <summary>The authored flow definitions; empty ones, with an error, when the file is missing or unreadable.</summary>
    public static FlowDefinitions Definitions
    {
        get
        {
            var definitions = Resources.Load<FlowDefinitions>(DefinitionsPath);
            if (definitions == null)
            {
                Log.Error(Corvel.FlatFlowManager.LogID.FLOW_SYSTEM, "The flow definitions '" + DefinitionsPath + "' could not be loaded; no view can be reached");
                return new FlowDefinitions();
            }
            return definitions;
        }
    }

    /// <summary>Registers the view scenes besides the main scene, one line each.</summary>
    public static void RegisterScenes()
    {
        LoadingScreen.Register();
        LoadingPopup.Register();
        QuitGamePopup.Register();
        ConsentPopup.Register();
        SettingsPopup.Register();
        LanguageSelectPopup.Register();
        CreditsPopupLayout.Register();
        RateGamePopup.Register();
        NotificationsPopup.Register();
        EggHatchInfoPopup.Register();
        DuckRevealScreen.Register();
        FakeIVIPopup.Register();
        FreeDuckPopup.Register();
        DuckInfoPopup.Register();
        ColonyListPopup.Register();
        ShareDuckScreen.Register();
        GrimoirePopup.Register();
        DucktionaryPopup.Register();
        SetInfoPopup.Register();
    }
}
