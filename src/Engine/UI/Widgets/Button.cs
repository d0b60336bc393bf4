namespace Engine.UI;

/// <summary>
/// A control that answers a press and a click. <see cref="OnPointerPress"/> runs at the press and
/// <see cref="OnClick"/> at a release over the button that no drag took away; neither runs while the
/// button is not interactable. Subclasses that add their own reaction (a sound) override
/// <see cref="OnPointerDown"/> or <see cref="OnPointerClick"/> and call the base where it should run.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised at a press on the interactable button.</summary>
    public UIEvent OnPointerPress { get; } = new();

    /// <summary>Raised at a click of the interactable button.</summary>
    public UIEvent OnClick { get; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            OnPointerPress.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
