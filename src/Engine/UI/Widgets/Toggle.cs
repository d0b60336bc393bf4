namespace Engine.UI;

/// <summary>
/// A control that is on or off. A click flips it (inside a <see cref="ToggleGroup"/> the group may keep
/// it on); <see cref="IsOn"/> set by code does the same without the group's veto. Every change raises
/// <see cref="OnValueChanged"/> with the new state, except through <see cref="SetIsOnWithoutNotify"/>.
/// The <see cref="Graphic"/> (the tick) is shown while on, through its renderer's alpha, so its own
/// colour stays what code made it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;
    private ToggleGroup? m_group;
    private Graphic? m_graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The tick or check mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => m_graphic;
        set
        {
            m_graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>The group the toggle belongs to; at most one toggle of a group is on.</summary>
    public ToggleGroup? Group
    {
        get => m_group;
        set
        {
            if (ReferenceEquals(m_group, value))
            {
                return;
            }
            m_group?.UnregisterToggle(this);
            m_group = value;
            if (m_group != null && IsActive())
            {
                m_group.RegisterToggle(this);
                if (m_isOn)
                {
                    m_group.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void SetFromGroup(bool value, bool notify) => Set(value, notify, fromGroup: true);

    private void Set(bool value, bool notify, bool fromGroup = false)
    {
        if (m_isOn == value)
        {
            return;
        }
        m_isOn = value;
        if (!fromGroup && m_group != null && m_group.IsActiveAndEnabled && IsActive() && value)
        {
            m_group.NotifyToggleOn(this, notify);
        }
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(m_isOn);
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        if (m_isOn && m_group != null && m_group.IsActiveAndEnabled && !m_group.AllowSwitchOff && m_group.IsOnlyOneOn(this))
        {
            return; // the group needs one toggle on
        }
        IsOn = !m_isOn;
    }

    private void ShowGraphic()
    {
        if (m_graphic != null && !m_graphic.IsDestroyed)
        {
            m_graphic.CanvasRenderer.SetAlpha(m_isOn ? 1f : 0f);
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (m_group != null)
        {
            m_group.RegisterToggle(this);
            if (m_isOn && m_group.IsActiveAndEnabled)
            {
                m_group.NotifyToggleOn(this);
            }
        }
        ShowGraphic();
    }

    protected internal override void OnDisabled()
    {
        m_group?.UnregisterToggle(this);
        base.OnDisabled();
    }
}
