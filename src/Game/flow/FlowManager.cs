using Corvel.Core.Logging;
using Corvel.FlatFlowManager;
using Engine;
using FlowLog = Corvel.FlatFlowManager.LogID;

/// <summary>
/// The owner of the game's views: it boots the first phase, keeps the loaded screens and popups, one
/// current screen and a stack of open popups, routes named triggers through the flow definitions and
/// handles the back key. The multi-frame work (phase and screen changes, popup launches, scene loads)
/// is in FlowManager.Transitions.cs. Built to be derived from: nearly every operation is virtual.
/// </summary>
public partial class FlowManager : Component
{
    internal bool m_setDontDestroyOnLoad = true;
    internal FlowDefinitions m_flowDefinitions = new();

    protected readonly List<UIScreen> m_screens = new();
    protected readonly List<UIPopup> m_popups = new();
    protected UIScreen? m_currentScreen;
    protected readonly List<UIPopup> m_activePopupStack = new();
    protected UIScreen? m_loadingScreen;
    protected readonly List<Pair<string, SceneOperation?>> m_currentlyLoadingScenes = new();
    protected Routine? m_transitionCoroutine;
    protected readonly WaitEndOfFrame m_waitForEndOfFrame = WaitEndOfFrame.Instance;

    // A trigger-started transition is marked before its routine starts and unmarked when it ends,
    // however it ends: a routine that ends inside its first step must not leave the mark behind.
    private int m_transitionToken;
    private int m_lastTransitionToken;
    private string? m_transitionTarget;
    private int m_targetEnteredToken; // the transition whose target view was entered

    // Screen changes and popup launches in flight, whoever started them; the back key waits for them.
    private int m_viewChangesRunning;

    // Counts phase changes, so a background load begun before one does not register a view of the old phase.
    private int m_phaseChangeCount;
    private string m_currentPhase = string.Empty;

    /// <summary>The live manager, set when it wakes; never cleared.</summary>
    public static FlowManager? Instance { get; private set; }

    /// <summary>Raised when the first manager wakes.</summary>
    public static event Action? OnInitialised;

    public event Action? OnBackButtonPressedOverride;
    public event Action? OnAllScenesUnloaded;
    public event Action<string>? OnSceneLoadStart;
    public event Action<string>? OnSceneLoaded;
    public event Action<UIScreen>? OnScreenLoaded;
    public event Action<UIPopup>? OnPopupLoaded;
    public event Action<string>? OnLoadingScenesForPhaseStart;
    public event Action<string>? OnLoadingScenesForPhaseEnd;
    public event Action? OnViewsLoaded;
    public event Action<string, bool>? OnTrigger;
    public event Action<string, string>? OnPhaseChangeBegin;
    public event Action<string, string>? OnPhaseChangeScenesUnloaded;
    public event Action<string, string>? OnPhaseChangeEnd;
    public event Action<UIViewDefinition?, UIViewDefinition>? OnChangeScreenStart;
    public event Action<UIViewDefinition?, UIViewDefinition>? OnChangeScreenPopupsClosed;
    public event Action<UIViewDefinition?, UIViewDefinition>? OnChangeScreenEnd;
    public event Action<UIPopupDefinition>? OnLaunchPopupStart;
    public event Action<UIPopup>? OnLaunchPopupEnd;
    public event Action<UIView?, UIView>? OnViewEnterEvent;
    public event Action<string>? OnFocusRegainedEvent;
    public event Action<UIScreen, UIScreen>? OnChangeScenePreviousScreenDisabled;

    public UIScreen? CurrentScreen => m_currentScreen;

    /// <summary>The open popups, bottom first (the live list).</summary>
    public List<UIPopup> PopupStack => m_activePopupStack;

    /// <summary>Whether a trigger-started transition is running.</summary>
    public bool IsTransitioning => m_transitionToken != 0;

    /// <summary>The top popup when one is open, otherwise the current screen.</summary>
    public UIView? CurrentView => m_activePopupStack.Count > 0 ? m_activePopupStack[^1] : m_currentScreen;

    /// <summary>The flow data the manager routes by.</summary>
    public FlowDefinitions FlowDefinitions
    {
        get => m_flowDefinitions;
        set => m_flowDefinitions = value ?? new FlowDefinitions();
    }

    /// <summary>Whether the manager's object is kept when scenes change (set before it starts).</summary>
    public bool SetDontDestroyOnLoad
    {
        get => m_setDontDestroyOnLoad;
        set => m_setDontDestroyOnLoad = value;
    }

    /// <summary>Forgets the live manager (tests that start a new world).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        OnInitialised = null;
    }

    protected override void OnWake()
    {
        // A manager of a world that has since been replaced (tests, a restarted host) does not count.
        if (EngineObject.Alive(Instance) && Instance != this && Instance!.SceneObject.World == World.Current)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Raise(OnInitialised);
    }

    protected override void OnStart()
    {
        if (m_setDontDestroyOnLoad)
        {
            SceneObject.KeepAcrossScenes();
        }
        string active = Scenes.Active?.Name ?? string.Empty;
        string loadingScene = m_flowDefinitions.LoadingScreenDefinition.SceneName;
        if (loadingScene.Length > 0 && active == loadingScene)
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Booting into Loading Screen is not supported");
            return;
        }
        var screens = m_flowDefinitions.Screens;
        for (int i = 0; i < screens.Count; i++)
        {
            if (screens[i].SceneName == active)
            {
                StartRoutine(ChangePhase(screens[i].Phase, screens[i].ViewName, null));
                return;
            }
        }
        Log.Error(FlowLog.FLOW_SYSTEM, "Scene launched that isn't in FlowManager.m_flowDefinitions, but FlowManager has still been created");
    }

    protected override void OnUpdate()
    {
        if (SceneObject.World.Input.BackPressed)
        {
            OnBackButtonHit();
        }
    }

    /// <summary>The one way views move: routes the trigger, then raises <see cref="OnTrigger"/>.</summary>
    public virtual void Trigger(string triggerName, ViewEnterParams? viewEnterParams)
    {
        triggerName ??= string.Empty;
        bool handled = ProcessTrigger(triggerName, viewEnterParams);
        Raise(OnTrigger, triggerName, handled);
    }

    protected virtual bool ProcessTrigger(string triggerName, ViewEnterParams? viewEnterParams)
    {
        if (m_currentScreen == null)
        {
            Log.Warning(FlowLog.FLOW_SYSTEM, "Trigger " + triggerName + " ignored because current screen is null");
            return false;
        }
        if (IsTransitioning)
        {
            Log.Warning(FlowLog.FLOW_SYSTEM, "Trigger " + triggerName + " ignored because transition already in progress");
            return false;
        }
        var top = GetTopMostPopup();
        if (top != null && Trigger(triggerName, top.ViewDefinition.Triggers, viewEnterParams))
        {
            return true;
        }
        if (Trigger(triggerName, m_currentScreen.ViewDefinition.Triggers, viewEnterParams))
        {
            return true;
        }
        if (Trigger(triggerName, m_flowDefinitions.GlobalTriggers, viewEnterParams))
        {
            return true;
        }
        Log.Warning(FlowLog.FLOW_SYSTEM, "Trigger " + triggerName + " fired with no effect");
        return false;
    }

    /// <summary>Looks the trigger up in one list; the first entry of that name decides.</summary>
    protected virtual bool Trigger(string triggerName, List<UIViewTrigger> triggers, ViewEnterParams? viewEnterParams)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger == null || trigger.Trigger != triggerName)
            {
                continue;
            }
            string target = trigger.TargetView;
            if (string.IsNullOrEmpty(target))
            {
                Log.Error(FlowLog.FLOW_SYSTEM, "Trigger with no target UIView: " + triggerName);
                return false;
            }
            var popup = FindPopupDefinition(target);
            StartTransition(popup != null ? LaunchPopup(popup, viewEnterParams) : ChangeScreen(target, viewEnterParams), triggerName, target);
            return true;
        }
        return false;
    }

    /// <summary>Closes the top popup with its exit routine and focus notifications; it leaves the stack within the call.</summary>
    public virtual void ClosePopup()
    {
        if (m_activePopupStack.Count > 0)
        {
            StartRoutine(ClosePopupInternal(false, true));
        }
    }

    /// <summary>Closes every open popup at once, top first, without exit routines; then, unless suppressed, the current screen regains focus.</summary>
    public virtual void CloseAllPopups(bool suppressFocusRegained)
    {
        if (m_activePopupStack.Count == 0)
        {
            return;
        }
        while (m_activePopupStack.Count > 0)
        {
            int before = m_activePopupStack.Count;
            StartRoutine(ClosePopupInternal(true, false));
            if (m_activePopupStack.Count >= before)
            {
                // The close could not run (the manager's object is inactive): drop the rest rather than loop.
                m_activePopupStack.Clear();
            }
        }
        if (!suppressFocusRegained && m_currentScreen != null)
        {
            m_currentScreen.OnFocusRegained();
            Raise(OnFocusRegainedEvent, m_currentScreen.ViewDefinition.ViewName);
        }
    }

    /// <summary>Returns to the screen the current one was entered from, with the parameters it had then.</summary>
    public virtual void ReturnToPreviousScreen()
    {
        if (m_currentScreen?.ViewDefinition is not UIScreenDefinition current
            || current.PreviousUIScreen is not UIScreenDefinition previous)
        {
            return;
        }
        StartRoutine(ChangeScreen(previous, true, previous.ViewEnterParams));
    }

    /// <summary>Shows or hides the loading screen; showing enters it over the current screen.</summary>
    public virtual void EnableLoadingScreen(bool show)
    {
        if (!EngineObject.Alive(m_loadingScreen))
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Trying to enable/disable null loading screen. Either it hasn't been loaded yet or it was unloaded. It should be set to NeverUnload in FlowDefinitions.");
            return;
        }
        var loading = m_loadingScreen!;
        if (loading.SceneObject.ActiveSelf && !show)
        {
            loading.OnViewExit();
        }
        loading.SceneObject.SetActive(show);
        if (show)
        {
            OnViewEnter(m_currentScreen, loading, null);
        }
    }

    /// <summary>Left for a derived manager: what the back behaviour ExitApp does.</summary>
    public virtual void ShowExitGameUI()
    {
    }

    protected virtual void OnBackButtonHit()
    {
        if (OnBackButtonPressedOverride != null)
        {
            Raise(OnBackButtonPressedOverride);
            return;
        }
        // A back key during a change that spans frames would start a second change interleaved with it.
        if (m_currentScreen == null || IsTransitioning || m_viewChangesRunning > 0)
        {
            return;
        }
        var top = CurrentView!;
        switch (top.ViewDefinition.BackButtonBehaviour)
        {
            case UIViewDefinition.BackBehaviour.BackOrClose:
                if (m_activePopupStack.Count > 0)
                {
                    ClosePopup();
                }
                else
                {
                    ReturnToPreviousScreen();
                }
                break;
            case UIViewDefinition.BackBehaviour.ExitApp:
                ShowExitGameUI();
                break;
            case UIViewDefinition.BackBehaviour.Custom:
                top.PerformCustomBackBehaviour();
                break;
        }
    }

    protected virtual void OnViewEnter(UIView? previousView, UIView newView, ViewEnterParams? viewEnterParams)
    {
        if (m_transitionToken != 0 && newView.ViewDefinition.ViewName == m_transitionTarget)
        {
            m_targetEnteredToken = m_transitionToken;
        }
        newView.OnViewEnter(viewEnterParams);
        Raise(OnViewEnterEvent, previousView, newView);
    }

    /// <summary>The first loaded screen, open or not, whose definition has this view name.</summary>
    public UIScreen? GetUIScreen(string viewName) => FirstWithViewName(m_screens, viewName);

    /// <summary>The first loaded popup, open or not, whose definition has this view name.</summary>
    public UIPopup? GetUIPopup(string viewName) => FirstWithViewName(m_popups, viewName);

    private static T? FirstWithViewName<T>(List<T> views, string viewName) where T : UIView
    {
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].ViewDefinition.ViewName == viewName)
            {
                return views[i];
            }
        }
        return null;
    }

    public UIPopup? GetTopMostPopup() => m_activePopupStack.Count > 0 ? m_activePopupStack[^1] : null;

    /// <summary>
    /// Shows the popup <paramref name="popupViewName"/> for something tapped in the world: when that
    /// popup is the current view it is entered again with <paramref name="enterParams"/>; otherwise the
    /// popups open at this moment are closed one by one and <paramref name="trigger"/> is fired with them.
    /// </summary>
    public void EnterPopupAgainOrTrigger(string popupViewName, string trigger, ViewEnterParams enterParams)
    {
        var current = CurrentView;
        if (current != null && current.ViewDefinition.ViewName == popupViewName)
        {
            GetTopMostPopup()?.OnViewEnter(enterParams);
            return;
        }
        int open = m_activePopupStack.Count;
        for (int i = 0; i < open; i++)
        {
            ClosePopup();
        }
        Trigger(trigger, enterParams);
    }

    /// <summary>The top popup's view name, "" when none is open.</summary>
    public string GetTopmostPopupName() => GetTopMostPopup()?.ViewDefinition.ViewName ?? string.Empty;

    /// <summary>With two or more popups open the view name of the one under the top, otherwise the current screen's; null with no screen.</summary>
    public string? GetViewUnderCurrent()
    {
        if (m_activePopupStack.Count >= 2)
        {
            return m_activePopupStack[^2].ViewDefinition.ViewName;
        }
        return m_currentScreen?.ViewDefinition.ViewName;
    }

    private UIPopupDefinition? FindPopupDefinition(string viewName) => FirstDefinition(m_flowDefinitions.Popups, viewName);

    private UIScreenDefinition? FindScreenDefinition(string viewName) => FirstDefinition(m_flowDefinitions.Screens, viewName);

    private static T? FirstDefinition<T>(List<T> definitions, string viewName) where T : UIViewDefinition
    {
        for (int i = 0; i < definitions.Count; i++)
        {
            if (definitions[i] != null && definitions[i].ViewName == viewName)
            {
                return definitions[i];
            }
        }
        return null;
    }

    // Listeners are outside code: one that throws must not stop a transition half-way.
    private static void Raise(Action? handler)
    {
        if (handler == null)
        {
            return;
        }
        try
        {
            handler();
        }
        catch (Exception e)
        {
            ListenerFailed(e);
        }
    }

    private static void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler == null)
        {
            return;
        }
        try
        {
            handler(arg);
        }
        catch (Exception e)
        {
            ListenerFailed(e);
        }
    }

    private static void Raise<T1, T2>(Action<T1, T2>? handler, T1 arg1, T2 arg2)
    {
        if (handler == null)
        {
            return;
        }
        try
        {
            handler(arg1, arg2);
        }
        catch (Exception e)
        {
            ListenerFailed(e);
        }
    }

    private static void ListenerFailed(Exception e) => Log.Exception(FlowLog.FLOW_SYSTEM, "A flow listener failed: " + e);
}
