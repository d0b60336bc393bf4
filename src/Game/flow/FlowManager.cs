using Corvel.Core.Logging;
using Engine;
using FlowLog = Corvel.FlatFlowManager.LogID;

/// <summary>
/// The owner of the game's screens and popups. Until the flow definitions and the popup scenes exist,
/// the current screen is the first screen placed in the scene, no popup ever opens, and a trigger is
/// only written to the log.
/// </summary>
public class FlowManager : Component
{
    private readonly List<UIPopup> m_activePopupStack = new();
    private UIScreen? m_currentScreen;

    /// <summary>The live manager, set when it wakes; none before.</summary>
    public static FlowManager? Instance { get; private set; }

    public UIScreen? CurrentScreen => m_currentScreen;

    /// <summary>The open popups, bottom first.</summary>
    public List<UIPopup> PopupStack => m_activePopupStack;

    /// <summary>The top popup when one is open, otherwise the current screen.</summary>
    public UIView? CurrentView => m_activePopupStack.Count > 0 ? m_activePopupStack[^1] : m_currentScreen;

    /// <summary>Raised at the end of every screen change with the previous and the new screen's definitions.</summary>
    public event Action<UIViewDefinition?, UIViewDefinition?>? OnChangeScreenEnd;

    protected override void OnWake()
    {
        // A manager of a world that has since been replaced (tests, a restarted host) does not count.
        if (EngineObject.Alive(Instance) && Instance != this && Instance!.SceneObject.World == World.Current)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnStart()
    {
        var screen = SceneObject.World.FindFirst<UIScreen>();
        if (screen == null)
        {
            return;
        }
        m_currentScreen = screen;
        screen.OnViewEnter(null);
        OnChangeScreenEnd?.Invoke(null, screen.ViewDefinition);
    }

    public UIPopup? GetTopMostPopup() => m_activePopupStack.Count > 0 ? m_activePopupStack[^1] : null;

    /// <summary>Routes a trigger. No view is reached by one yet: it is logged, and nothing opens.</summary>
    public virtual void Trigger(string triggerName, ViewEnterParams? viewEnterParams)
    {
        if (m_currentScreen == null)
        {
            Log.Warning(FlowLog.FLOW_SYSTEM, "Trigger " + triggerName + " ignored because current screen is null");
            return;
        }
        Log.Info(FlowLog.FLOW_SYSTEM, "Trigger {0} fired; its view is not part of the game yet", triggerName);
    }

    /// <summary>Closes the top popup; nothing when none is open.</summary>
    public virtual void ClosePopup()
    {
        if (m_activePopupStack.Count > 0)
        {
            m_activePopupStack.RemoveAt(m_activePopupStack.Count - 1);
        }
    }

    /// <summary>Closes every open popup at once; then, unless suppressed, the current screen regains focus.</summary>
    public virtual void CloseAllPopups(bool suppressFocusRegained)
    {
        m_activePopupStack.Clear();
    }
}
