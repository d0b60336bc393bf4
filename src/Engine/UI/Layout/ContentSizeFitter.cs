namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle from the layout answers on its object (a layout group's totals, a label's
/// text): per axis unconstrained, the min size, or the preferred size. It runs in the layout pass
/// before any group there places children, and asks for a rebuild when its own size is changed from outside.
/// </summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    private FitMode m_horizontalFit = FitMode.Unconstrained;
    private FitMode m_verticalFit = FitMode.Unconstrained;
    private DrivenRectTransformTracker m_tracker;

    public FitMode HorizontalFit
    {
        get => m_horizontalFit;
        set
        {
            if (PropertySetter.SetStruct(ref m_horizontalFit, value))
            {
                SetDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => m_verticalFit;
        set
        {
            if (PropertySetter.SetStruct(ref m_verticalFit, value))
            {
                SetDirty();
            }
        }
    }

    public virtual void SetLayoutHorizontal()
    {
        m_tracker.Clear();
        Fit(0);
    }

    public virtual void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? m_horizontalFit : m_verticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rect = RectTransform;
        m_tracker.Add(this, rect, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, float.IsFinite(size) ? MathF.Max(0f, size) : 0f);
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled()
    {
        m_tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!CanvasUpdateRegistry.IsRebuildingLayout())
        {
            SetDirty();
        }
    }

    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }
}
