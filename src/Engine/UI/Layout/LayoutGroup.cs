using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the components that place their children. In the layout pass it first gathers the
/// children it lays out (active, with a rectangle, not ignoring layout) and answers its own layout
/// sizes from theirs, then, as a controller, sets the children's rectangles inside its own less the
/// <see cref="Padding"/>, placed by <see cref="ChildAlignment"/> where space is left over. The children's
/// anchors and positions (and sizes, where it controls them) are recorded as driven.
/// A change of a setting, of the children or of its own size queues a layout rebuild; a group with no
/// children or no room lays out nothing and never produces NaN.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup, ITransformChildrenChangedReceiver
{
    private readonly List<RectTransform> m_rectChildren = new();
    private RectOffset m_padding = new();
    private TextAnchor m_childAlignment = TextAnchor.UpperLeft;
    private Vector2 m_totalMinSize;
    private Vector2 m_totalPreferredSize;
    private Vector2 m_totalFlexibleSize;
    private DrivenRectTransformTracker m_tracker;

    /// <summary>Space kept inside the edges. Replace the object (or call <see cref="SetDirty"/>) after changing its values.</summary>
    public RectOffset Padding
    {
        get => m_padding;
        set
        {
            if (!ReferenceEquals(m_padding, value))
            {
                m_padding = value ?? new RectOffset();
                SetDirty();
            }
        }
    }

    public TextAnchor ChildAlignment
    {
        get => m_childAlignment;
        set => SetProperty(ref m_childAlignment, value);
    }

    /// <summary>The children laid out, as of the last horizontal input pass.</summary>
    protected List<RectTransform> RectChildren => m_rectChildren;

    public virtual float MinWidth => GetTotalMinSize(0);

    public virtual float PreferredWidth => GetTotalPreferredSize(0);

    public virtual float FlexibleWidth => GetTotalFlexibleSize(0);

    public virtual float MinHeight => GetTotalMinSize(1);

    public virtual float PreferredHeight => GetTotalPreferredSize(1);

    public virtual float FlexibleHeight => GetTotalFlexibleSize(1);

    public virtual int LayoutPriority => 0;

    /// <summary>Gathers the children to lay out; subclasses then work out their horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        m_rectChildren.Clear();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var rect = child.GetComponent<RectTransform>();
            if (rect == null || IgnoresLayout(child))
            {
                continue;
            }
            m_rectChildren.Add(rect);
        }
        m_tracker.Clear();
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? m_totalMinSize.X : m_totalMinSize.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? m_totalPreferredSize.X : m_totalPreferredSize.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? m_totalFlexibleSize.X : m_totalFlexibleSize.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            m_totalMinSize.X = totalMin;
            m_totalPreferredSize.X = totalPreferred;
            m_totalFlexibleSize.X = totalFlexible;
        }
        else
        {
            m_totalMinSize.Y = totalMin;
            m_totalPreferredSize.Y = totalPreferred;
            m_totalFlexibleSize.Y = totalFlexible;
        }
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)m_childAlignment % 3) * 0.5f : ((int)m_childAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size (padding not included) starts, from the left or the top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float padding = axis == 0 ? m_padding.Horizontal : m_padding.Vertical;
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - (requiredSpaceWithoutPadding + padding);
        float start = axis == 0 ? m_padding.Left : m_padding.Top;
        float offset = start + (surplus * GetAlignmentOnAxis(axis));
        return float.IsFinite(offset) ? offset : start;
    }

    /// <summary>Places a child <paramref name="pos"/> in from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        m_tracker.Add(this, rect, axis == 0 ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.AnchorMinX | DrivenTransformProperties.AnchorMaxX
                                            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.AnchorMinY | DrivenTransformProperties.AnchorMaxY);
        float size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, Finite(pos), size);
    }

    /// <summary>Places and sizes a child along one axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        m_tracker.Add(this, rect, axis == 0 ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.AnchorMinX | DrivenTransformProperties.AnchorMaxX | DrivenTransformProperties.SizeDeltaX
                                            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.AnchorMinY | DrivenTransformProperties.AnchorMaxY | DrivenTransformProperties.SizeDeltaY);
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, Finite(pos), MathF.Max(0f, Finite(size)));
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled()
    {
        m_tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (IsActive() && !CanvasUpdateRegistry.IsRebuildingLayout())
        {
            SetDirty();
        }
    }

    public virtual void OnTransformChildrenChanged() => SetDirty();

    protected void SetProperty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>Queues the layout this group belongs to for the next canvas rebuild.</summary>
    public void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    private static bool IgnoresLayout(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer ignorer && components[i].IsActiveAndEnabled && ignorer.IgnoreLayout)
            {
                return true;
            }
        }
        return false;
    }
}
