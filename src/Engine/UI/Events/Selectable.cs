namespace Engine.UI;

/// <summary>
/// Base of controls the player can use. <see cref="Interactable"/> switches the control; a canvas group
/// above that is not interactable switches it off too (<see cref="IsInteractable"/>). Pointer handlers of
/// controls check <see cref="IsInteractable"/> before acting.
/// <para>
/// The control follows the pointer (over it, pressed on it) and shows its <see cref="CurrentSelectionState"/>
/// on <see cref="TargetGraphic"/> by <see cref="Transition"/>: with a colour tint the state's colour of
/// <see cref="Colors"/> goes to the graphic's renderer, fading over the block's fade duration in unscaled
/// time. Disabling the control drops the pointer state and shows the normal state at once. Nothing runs per
/// frame except while a fade is under way. Subclasses that override <see cref="OnUpdate"/>, <see cref="OnEnabled"/>,
/// <see cref="OnDisabled"/> or the pointer handlers call the base.
/// </para>
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool m_interactable = true;
    private bool m_groupsAllowInteraction = true;
    private Graphic? m_targetGraphic;
    private ColorBlock m_colors = ColorBlock.Default;
    private SelectableTransition m_transition = SelectableTransition.ColorTint;
    private bool m_pointerInside;
    private bool m_pointerDown;
    private Color m_fadeFrom;
    private Color m_fadeTo;
    private float m_fadeElapsed;
    private float m_fadeDuration;
    private bool m_fading;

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
        set
        {
            if (!ReferenceEquals(m_targetGraphic, value))
            {
                m_targetGraphic = value;
                UpdateVisualState(instant: true);
            }
        }
    }

    public SelectableTransition Transition
    {
        get => m_transition;
        set
        {
            if (m_transition != value)
            {
                m_transition = value;
                UpdateVisualState(instant: true);
            }
        }
    }

    /// <summary>The tints by state; a new block shows at once.</summary>
    public ColorBlock Colors
    {
        get => m_colors;
        set
        {
            if (m_colors != value)
            {
                m_colors = value;
                UpdateVisualState(instant: true);
            }
        }
    }

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside => m_pointerInside;

    /// <summary>True while the pointer that pressed the control is held.</summary>
    public bool IsPointerDown => m_pointerDown;

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (m_pointerDown)
            {
                return SelectionState.Pressed;
            }
            if (HasFocus)
            {
                return SelectionState.Selected;
            }
            return m_pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True while the control holds the keyboard focus (an edited input field).</summary>
    protected virtual bool HasFocus => false;

    public virtual bool IsInteractable() => m_interactable && m_groupsAllowInteraction && IsActive();

    protected virtual void OnInteractableChanged() => UpdateVisualState(instant: false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        m_pointerDown = true;
        UpdateVisualState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        m_pointerDown = false;
        UpdateVisualState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_pointerInside = true;
        UpdateVisualState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_pointerInside = false;
        UpdateVisualState(instant: false);
    }

    /// <summary>Shows the current state on the target graphic (at once, or fading in).</summary>
    protected void UpdateVisualState(bool instant)
    {
        if (IsDestroyed || SceneObject == null || m_transition != SelectableTransition.ColorTint)
        {
            m_fading = false;
            return;
        }
        var graphic = TargetGraphic;
        if (graphic == null)
        {
            m_fading = false;
            return;
        }
        var target = m_colors.For(IsActive() ? CurrentSelectionState : SelectionState.Normal);
        var renderer = graphic.CanvasRenderer;
        if (instant || m_colors.FadeDuration <= 0f || !IsActive())
        {
            m_fading = false;
            renderer.SetColor(target);
            return;
        }
        if (m_fading ? m_fadeTo == target : renderer.GetColor() == target)
        {
            return;
        }
        m_fadeFrom = renderer.GetColor();
        m_fadeTo = target;
        m_fadeElapsed = 0f;
        m_fadeDuration = m_colors.FadeDuration;
        m_fading = true;
    }

    protected internal override void OnUpdate()
    {
        if (!m_fading)
        {
            return;
        }
        var graphic = TargetGraphic;
        if (graphic == null)
        {
            m_fading = false;
            return;
        }
        m_fadeElapsed += SceneObject.World.TimeState.UnscaledDeltaTime;
        float t = m_fadeElapsed / m_fadeDuration;
        if (t >= 1f)
        {
            t = 1f;
            m_fading = false;
        }
        graphic.CanvasRenderer.SetColor(Color.Lerp(m_fadeFrom, m_fadeTo, t));
    }

    protected internal override void OnEnabled()
    {
        m_groupsAllowInteraction = CanvasGroup.AllowsInteraction(SceneObject);
        UpdateVisualState(instant: true);
    }

    protected internal override void OnDisabled()
    {
        m_pointerDown = false;
        m_pointerInside = false;
        UpdateVisualState(instant: true);
    }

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
