using System.Collections;
using Engine;

/// <summary>
/// A screen or popup of the game: the component at the root of its scene. The flow manager registers it
/// for one definition when its scene has loaded and calls the hooks below as views change:
/// <list type="number">
/// <item><see cref="OnViewPreEnterRoutine"/>: it has just become the current screen or the top popup; a routine it returns runs to its end first.</item>
/// <item><see cref="OnViewEnter"/>: it has been entered (the game also calls it on an open popup to refresh it).</item>
/// <item><see cref="PreExitCoroutine"/>: before it exits (a popup only when closed on its own, not by a close-all).</item>
/// <item><see cref="OnViewExit"/>: it stops being current. A phase change exits no screen.</item>
/// <item><see cref="OnPopupLaunchedOver"/> and <see cref="OnFocusRegained"/>: a popup opened over it, or the last one over it closed.</item>
/// </list>
/// Views move only through <see cref="Trigger(string)"/>; they never reference one another.
/// </summary>
public abstract class UIView : Component
{
    /// <summary>The definition the view was loaded and registered for.</summary>
    public UIViewDefinition ViewDefinition { get; set; } = new();

    protected override void OnWake() => OnCreated();

    /// <summary>Runs once when the view's object is created. Overrides call the base.</summary>
    protected virtual void OnCreated()
    {
    }

    public virtual IEnumerator? OnViewPreEnterRoutine(ViewEnterParams? viewEnterParams) => null;

    /// <summary>The view has been entered, or an open view is entered again with a new record (which may be null).</summary>
    public virtual void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
    }

    public virtual IEnumerator? PreExitCoroutine() => null;

    public virtual void OnViewExit()
    {
    }

    public virtual void OnPopupLaunchedOver(UIPopup popup)
    {
    }

    public virtual void OnFocusRegained()
    {
    }

    /// <summary>Nothing in the flow calls this; kept for views that track their neighbours themselves.</summary>
    public virtual void OnViewChanged(UIView newView, UIView previousView)
    {
    }

    /// <summary>The back key was pressed while this view was on top and its back behaviour is Custom.</summary>
    public virtual void PerformCustomBackBehaviour()
    {
    }

    public virtual void Trigger(string triggerName) => Trigger(triggerName, null);

    public virtual void Trigger(string triggerName, ViewEnterParams? viewEnterParams)
        => FlowManager.Instance?.Trigger(triggerName, viewEnterParams);
}

/// <summary>The base of every screen.</summary>
public abstract class UIScreen : UIView
{
    public virtual void ReturnToPreviousScreen() => FlowManager.Instance?.ReturnToPreviousScreen();
}

/// <summary>The base of every popup.</summary>
public abstract class UIPopup : UIView
{
    /// <summary>Closes the top popup, which need not be this one.</summary>
    public virtual void ClosePopup() => FlowManager.Instance?.ClosePopup();
}
