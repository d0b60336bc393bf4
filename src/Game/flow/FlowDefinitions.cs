using System.Text.Json.Serialization;
using Engine;

namespace Corvel.FlatFlowManager
{
    /// <summary>
    /// Every screen and popup of the game with its scene, phase, loading rules, back-key behaviour and
    /// the named triggers that lead away from it. The flow manager reads only this: which view follows
    /// which is data, not code.
    /// </summary>
    public sealed class FlowDefinitions : DataAsset
    {
        [JsonInclude] internal List<UIViewTrigger> m_globalTriggers = new();
        [JsonInclude] internal UIScreenDefinition m_loadingScreenDefinition = new("Loading");
        [JsonInclude] internal List<UIScreenDefinition> m_screens = new();
        [JsonInclude] internal List<UIPopupDefinition> m_popups = new();

        /// <summary>Tried after the triggers of the top popup and of the current screen.</summary>
        public List<UIViewTrigger> GlobalTriggers => m_globalTriggers;

        /// <summary>The screen shown over everything during a phase change.</summary>
        public UIScreenDefinition LoadingScreenDefinition => m_loadingScreenDefinition;

        public List<UIScreenDefinition> Screens => m_screens;

        public List<UIPopupDefinition> Popups => m_popups;
    }
}

/// <summary>A trigger name and the view name of the screen or popup it leads to.</summary>
public sealed class UIViewTrigger
{
    [JsonInclude] internal string m_trigger = string.Empty;
    [JsonInclude] internal string m_targetView = string.Empty;

    public UIViewTrigger()
    {
    }

    public UIViewTrigger(string trigger, string targetView)
    {
        m_trigger = trigger ?? string.Empty;
        m_targetView = targetView ?? string.Empty;
    }

    public string Trigger => m_trigger;

    public string TargetView => m_targetView;
}

/// <summary>A view's scene. Only the name is used at run time: views are loaded, found and unloaded by it.</summary>
public sealed class SceneField
{
    [JsonInclude] internal string m_scenePath = string.Empty;
    [JsonInclude] internal string m_sceneName = string.Empty;

    public SceneField()
    {
    }

    public SceneField(string sceneName)
    {
        m_sceneName = sceneName ?? string.Empty;
        m_scenePath = m_sceneName;
    }

    public string ScenePath => m_scenePath ?? string.Empty;

    public string SceneName => m_sceneName ?? string.Empty;
}

/// <summary>A screen's or popup's entry in the flow definitions.</summary>
public class UIViewDefinition
{
    /// <summary>What the back key does while this view is on top.</summary>
    public enum BackBehaviour
    {
        /// <summary>Close the top popup, or return to the previous screen.</summary>
        BackOrClose = 0,

        /// <summary>The manager's exit operation.</summary>
        ExitApp = 1,

        /// <summary>The view's own back operation.</summary>
        Custom = 2,

        /// <summary>Ignore the back key.</summary>
        None = 3,
    }

    [JsonInclude] internal string m_viewName = string.Empty;
    [JsonInclude] internal SceneField? m_scene;
    [JsonInclude] internal string m_phase = string.Empty;
    [JsonInclude] internal bool m_loadOnPhaseChange;
    [JsonInclude] internal bool m_unloadOnExit;
    [JsonInclude] internal bool m_neverUnload;
    [JsonInclude] internal bool m_alwaysEnabled;
    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<BackBehaviour>))] internal BackBehaviour m_backButtonBehaviour = BackBehaviour.BackOrClose;
    [JsonInclude] internal List<string> m_viewsToLoadOnEnter = new();
    [JsonInclude] internal List<UIViewTrigger> m_triggers = new();

    public UIViewDefinition()
    {
    }

    public UIViewDefinition(string viewName)
    {
        m_viewName = viewName ?? string.Empty;
    }

    public string ViewName => m_viewName ?? string.Empty;

    /// <summary>The scene's name; "" when the definition has no scene.</summary>
    public string SceneName => m_scene?.SceneName ?? string.Empty;

    /// <summary>The scene's path; "" when the definition has no scene.</summary>
    public string ScenePath => m_scene?.ScenePath ?? string.Empty;

    public string Phase => m_phase ?? string.Empty;

    public bool LoadOnPhaseChange => m_loadOnPhaseChange;

    public bool UnloadOnExit => m_unloadOnExit;

    public bool NeverUnload => m_neverUnload;

    public bool AlwaysEnabled => m_alwaysEnabled;

    public BackBehaviour BackButtonBehaviour => m_backButtonBehaviour;

    public List<string> ViewsToLoadOnEnter => m_viewsToLoadOnEnter ??= new();

    public List<UIViewTrigger> Triggers => m_triggers ??= new();
}

/// <summary>A screen's entry. The two run-time properties are not authored.</summary>
public sealed class UIScreenDefinition : UIViewDefinition
{
    public UIScreenDefinition()
    {
    }

    public UIScreenDefinition(string viewName)
        : base(viewName)
    {
    }

    /// <summary>The screen that was current when this one was last entered by a forward change; cleared when a phase change begins.</summary>
    [JsonIgnore]
    public UIViewDefinition? PreviousUIScreen { get; set; }

    /// <summary>The parameters this screen was last entered with; a return to it enters it again with them.</summary>
    [JsonIgnore]
    public ViewEnterParams? ViewEnterParams { get; set; }
}

/// <summary>A popup's entry.</summary>
public sealed class UIPopupDefinition : UIViewDefinition
{
    public UIPopupDefinition()
    {
    }

    public UIPopupDefinition(string viewName)
        : base(viewName)
    {
    }
}
