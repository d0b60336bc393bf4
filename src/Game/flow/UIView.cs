using Engine;

/// <summary>A screen or popup of the game: the component at the root of its scene.</summary>
public abstract class UIView : Component
{
    /// <summary>The definition the view was registered for.</summary>
    public UIViewDefinition ViewDefinition { get; internal set; } = new();

    /// <summary>The view has been entered, or an open view is entered again with a new record (which may be null).</summary>
    public virtual void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
    }
}

/// <summary>The base of every screen.</summary>
public abstract class UIScreen : UIView
{
}

/// <summary>The base of every popup.</summary>
public abstract class UIPopup : UIView
{
}
