namespace Engine.UI;

/// <summary>
/// Overrides the layout answers of its object: each value set to 0 or more wins over the answers of
/// lower-priority elements there (a graphic's measured size, say); -1 leaves the value to them.
/// <see cref="IgnoreLayout"/> takes the object out of its parent's layout group altogether.
/// </summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool m_ignoreLayout;
    private float m_minWidth = -1;
    private float m_minHeight = -1;
    private float m_preferredWidth = -1;
    private float m_preferredHeight = -1;
    private float m_flexibleWidth = -1;
    private float m_flexibleHeight = -1;
    private int m_layoutPriority = 1;

    public virtual bool IgnoreLayout
    {
        get => m_ignoreLayout;
        set => Set(ref m_ignoreLayout, value);
    }

    public virtual float MinWidth
    {
        get => m_minWidth;
        set => Set(ref m_minWidth, value);
    }

    public virtual float MinHeight
    {
        get => m_minHeight;
        set => Set(ref m_minHeight, value);
    }

    public virtual float PreferredWidth
    {
        get => m_preferredWidth;
        set => Set(ref m_preferredWidth, value);
    }

    public virtual float PreferredHeight
    {
        get => m_preferredHeight;
        set => Set(ref m_preferredHeight, value);
    }

    public virtual float FlexibleWidth
    {
        get => m_flexibleWidth;
        set => Set(ref m_flexibleWidth, value);
    }

    public virtual float FlexibleHeight
    {
        get => m_flexibleHeight;
        set => Set(ref m_flexibleHeight, value);
    }

    public virtual int LayoutPriority
    {
        get => m_layoutPriority;
        set
        {
            if (m_layoutPriority != value)
            {
                m_layoutPriority = value;
                SetDirty();
            }
        }
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    public override void OnTransformParentChanged() => SetDirty();

    /// <summary>Asks for the layout this element belongs to to be rebuilt.</summary>
    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    private void Set(ref float field, float value)
    {
        // NaN and infinities would spread through every sum of the layout: they mean "no answer".
        if (!float.IsFinite(value))
        {
            value = -1;
        }
        if (field != value)
        {
            field = value;
            SetDirty();
        }
    }

    private void Set(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            SetDirty();
        }
    }
}
