namespace Engine.UI;

/// <summary>
/// Base of controls the player can use. <see cref="Interactable"/> switches the control; a canvas group
/// above that is not interactable switches it off too (<see cref="IsInteractable"/>). Pointer handlers of
/// controls check <see cref="IsInteractable"/> before acting.
/// </summary>
public abstract class Selectable : UIBehaviour
{
    private bool m_interactable = true;
    private bool m_groupsAllowInteraction = true;
    private Graphic? m_targetGraphic;

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable != value)
            {
                m_interactable = value;
                OnInteractableChanged();
            }
        }
    }

    /// <summary>The graphic the control tints or swaps (its own by default).</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic != null && !m_targetGraphic.IsDestroyed ? m_targetGraphic : m_targetGraphic = GetComponent<Graphic>();
        set => m_targetGraphic = value;
    }

    public virtual bool IsInteractable() => m_interactable && m_groupsAllowInteraction && IsActive();

    protected virtual void OnInteractableChanged()
    {
    }

    protected internal override void OnEnabled() => m_groupsAllowInteraction = CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void OnCanvasGroupChanged()
    {
        bool allowed = CanvasGroup.AllowsInteraction(SceneObject);
        if (allowed != m_groupsAllowInteraction)
        {
            m_groupsAllowInteraction = allowed;
            OnInteractableChanged();
        }
    }

    public override void OnTransformParentChanged() => OnCanvasGroupChanged();
}
