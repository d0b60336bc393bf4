using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keeps its rectangle at <see cref="AspectRatio"/> (width over height): the width follows the height
/// or the height the width, or the rectangle fits inside (or covers) its parent, centred. It resizes in
/// the layout pass whenever its own or its parent's size changes. A parent without size leaves the
/// rectangle at zero size, never NaN.
/// </summary>
public class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
        FitInParent = 3,
        EnvelopeParent = 4,
    }

    private const float MinRatio = 0.001f;
    private const float MaxRatio = 1000f;

    private AspectMode m_aspectMode = AspectMode.None;
    private float m_aspectRatio = 1f;
    private DrivenRectTransformTracker m_tracker;

    public AspectMode Mode
    {
        get => m_aspectMode;
        set
        {
            if (PropertySetter.SetStruct(ref m_aspectMode, value))
            {
                SetDirty();
            }
        }
    }

    /// <summary>Width over height, kept between 0.001 and 1000 (a non-finite value is ignored).</summary>
    public float AspectRatio
    {
        get => m_aspectRatio;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }
            value = Math.Clamp(value, MinRatio, MaxRatio);
            if (PropertySetter.SetStruct(ref m_aspectRatio, value))
            {
                SetDirty();
            }
        }
    }

    public virtual void SetLayoutHorizontal()
    {
        m_tracker.Clear();
        var rect = RectTransform;
        switch (m_aspectMode)
        {
            case AspectMode.HeightControlsWidth:
                m_tracker.Add(this, rect, DrivenTransformProperties.SizeDeltaX);
                rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rect.Rect.Height * m_aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                FitParent(rect, m_aspectMode == AspectMode.EnvelopeParent);
                break;
        }
    }

    public virtual void SetLayoutVertical()
    {
        if (m_aspectMode == AspectMode.WidthControlsHeight)
        {
            var rect = RectTransform;
            m_tracker.Add(this, rect, DrivenTransformProperties.SizeDeltaY);
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rect.Rect.Width / m_aspectRatio);
        }
    }

    private void FitParent(RectTransform rect, bool envelope)
    {
        m_tracker.Add(this, rect, DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta);
        var parent = rect.ParentRect;
        var parentSize = parent == null ? Vector2.Zero : new Vector2(parent.Rect.Width, parent.Rect.Height);
        var size = parentSize;
        // Too wide for the parent's height (fit) or not wide enough (envelope): the height decides.
        bool heightDecides = (parentSize.Y * m_aspectRatio < parentSize.X) ^ envelope;
        if (heightDecides)
        {
            size.X = parentSize.Y * m_aspectRatio;
        }
        else
        {
            size.Y = parentSize.X / m_aspectRatio;
        }
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size - parentSize;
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

    public override void OnTransformParentChanged() => SetDirty();

    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }
}
