namespace Engine.UI;

/// <summary>
/// Sizes given by hand to a layout: each of min, preferred and flexible width and height is used
/// when it is 0 or more and ignored (-1, the default) otherwise. With <see cref="IgnoreLayout"/> the
/// layout group above leaves the object alone. Its priority (1) wins over the graphics' own answers (0).
/// A change marks the layout for rebuild.
/// </summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool m_ignoreLayout;
    private float m_minWidth = -1f;
    private float m_minHeight = -1f;
    private float m_preferredWidth = -1f;
    private float m_preferredHeight = -1f;
    private float m_flexibleWidth = -1f;
    private float m_flexibleHeight = -1f;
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
        set => Set(ref m_layoutPriority, value);
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }
        field = value;
        SetDirty();
    }
}
