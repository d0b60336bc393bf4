using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// A layout element whose preferred width and height follow another layout element on the same
/// object (a label, say), capped at <see cref="MaxWidth"/> and <see cref="MaxHeight"/>. A cap of 0 or
/// less, or no other element, gives the element's own preferred size. Setting a preferred size sets
/// the element's own value.
/// </summary>
public class MaxSizeLayoutElement : LayoutElement
{
    private float m_maxWidth = -1f;
    private float m_maxHeight = -1f;
    private ILayoutElement? m_mainLayoutElement;

    public float MaxWidth
    {
        get => m_maxWidth;
        set
        {
            if (PropertySetter.SetStruct(ref m_maxWidth, value))
            {
                SetDirty();
            }
        }
    }

    public float MaxHeight
    {
        get => m_maxHeight;
        set
        {
            if (PropertySetter.SetStruct(ref m_maxHeight, value))
            {
                SetDirty();
            }
        }
    }

    /// <summary>The element whose size is followed; found on the object when it wakes unless set.</summary>
    public ILayoutElement? MainLayoutElement
    {
        get => m_mainLayoutElement;
        set => m_mainLayoutElement = ReferenceEquals(value, this) ? null : value;
    }

    public override float PreferredWidth
    {
        get => m_maxWidth > 0 && m_mainLayoutElement != null
            ? MathF.Min(m_maxWidth, MathF.Max(base.PreferredWidth, m_mainLayoutElement.PreferredWidth))
            : base.PreferredWidth;
        set => base.PreferredWidth = value;
    }

    public override float PreferredHeight
    {
        get => m_maxHeight > 0 && m_mainLayoutElement != null
            ? MathF.Min(m_maxHeight, MathF.Max(base.PreferredHeight, m_mainLayoutElement.PreferredHeight))
            : base.PreferredHeight;
        set => base.PreferredHeight = value;
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (m_mainLayoutElement != null)
        {
            return;
        }
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Another capped element would follow this one back: only plain elements are followed.
            if (components[i] is ILayoutElement element && !ReferenceEquals(element, this) && element is not MaxSizeLayoutElement)
            {
                m_mainLayoutElement = element;
                return;
            }
        }
    }
}
