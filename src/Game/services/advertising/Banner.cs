/*
 * Holds the state and events of a banner, with empty virtual methods for a provider's subclass to
 * override. Position and size are fixed at construction, while State can be set from outside.
 */
namespace Corvel.Advertising;

/// <summary>A banner ad: one at a time. The base does nothing; a provider's banner follows its service.</summary>
public class Banner
{
    public Banner(AdPosition position, AdSize size)
    {
        Position = position;
        Size = size;
        State = AdState.Invalid;
    }

    public enum AdSize
    {
        Size_320x50 = 0,
        Size_300x250 = 1,
        Size_320x90 = 2,
    }

    public enum AdPosition
    {
        Top = 0,
        Bottom = 1,
    }

    public enum AdState
    {
        Invalid = 0,
        Loading = 1,
        Ready = 2,
        Showing = 3,
        Hidden = 4,
    }

    public event Action<Banner>? OnShown;

    public event Action<Banner>? OnFailedToShow;

    public event Action<Banner>? OnDestroyed;

    public string? Provider { get; set; }

    public string? Error { get; set; }

    public bool Clicked { get; protected set; }

    /// <summary>
    /// Setting it raises no event; a subclass announces changes itself through the protected Invoke
    /// methods.
    /// </summary>
    public AdState State { get; set; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }

    public virtual void Refresh()
    {
    }

    /// <summary>
    /// Nothing in this class sets Clicked back to false, so it stays true once clicked; an override
    /// should call the base to keep that.
    /// </summary>
    public virtual void OnClicked() => Clicked = true;

    public virtual void Destroy()
    {
    }

    protected void InvokeShown() => OnShown?.Invoke(this);

    protected void InvokeFailedToShow() => OnFailedToShow?.Invoke(this);

    protected void InvokeDestroyed() => OnDestroyed?.Invoke(this);
}
