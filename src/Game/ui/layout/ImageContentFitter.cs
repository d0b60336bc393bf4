using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Scales and centres its own rectangle so that <see cref="ContentRect"/> (in the rectangle's own
/// units) fits the parent's rectangle: by height, by width, or covering both (<see cref="FitMode.BestFit"/>).
/// A content side of 0 counts as the parent's side. While it fits, it drives the anchored position
/// and the scale. It updates at once when its settings or its own size change, and in the late pass
/// when the parent's size changed. When a side it divides by is 0 on both counts, it leaves the
/// rectangle as it is rather than scale by an undefined amount.
/// </summary>
public class ImageContentFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        None = 0,
        FitHeight = 1,
        FitWidth = 2,
        BestFit = 3,
    }

    private FitMode m_fitMode = FitMode.None;
    private Rect m_contentRect;
    private RectTransform? m_rect;
    private DrivenRectTransformTracker m_tracker;
    private Vector2 m_cachedParentSize;

    public FitMode ContentFitMode
    {
        get => m_fitMode;
        set
        {
            if (PropertySetter.SetStruct(ref m_fitMode, value))
            {
                SetDirty();
            }
        }
    }

    public Rect ContentRect
    {
        get => m_contentRect;
        set
        {
            if (PropertySetter.SetStruct(ref m_contentRect, value))
            {
                SetDirty();
            }
        }
    }

    public RectTransform Rect => m_rect ??= RectTransform;

    /// <summary>Fits again now, while active.</summary>
    public void SetDirty() => UpdateRect();

    public void SetLayoutHorizontal()
    {
    }

    public void SetLayoutVertical()
    {
    }

    protected override void OnEnabled() => UpdateRect();

    protected override void OnDisabled()
    {
        m_tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnRectTransformDimensionsChange() => UpdateRect();

    protected override void OnLateUpdate()
    {
        if (Vector2.DistanceSquared(ParentSize(), m_cachedParentSize) >= 1e-10f)
        {
            UpdateRect();
        }
    }

    private Vector2 ParentSize()
    {
        var parent = Rect.ParentRect;
        return parent == null ? Vector2.Zero : new Vector2(parent.Rect.Width, parent.Rect.Height);
    }

    private void UpdateRect()
    {
        if (!IsActive())
        {
            return;
        }
        m_tracker.Clear();
        var p = ParentSize();
        m_cachedParentSize = p;
        if (m_fitMode == FitMode.None || !TryScale(m_fitMode, m_contentRect, p, out float s))
        {
            return;
        }
        var rect = Rect;
        m_tracker.Add(this, rect, DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.Scale);
        var centre = new Vector2(m_contentRect.X + (m_contentRect.Width / 2f), m_contentRect.Y + (m_contentRect.Height / 2f));
        rect.AnchoredPosition = -centre * s;
        rect.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The scale that fits <paramref name="content"/> into a parent of size <paramref name="parent"/>; false when it is undefined.</summary>
    internal static bool TryScale(FitMode mode, Rect content, Vector2 parent, out float scale)
    {
        float w = content.Width == 0f ? parent.X : content.Width;
        float h = content.Height == 0f ? parent.Y : content.Height;
        bool byWidth = TryRatio(parent.X, w, out float sx);
        bool byHeight = TryRatio(parent.Y, h, out float sy);
        switch (mode)
        {
            case FitMode.FitHeight when byHeight:
                scale = sy;
                return true;
            case FitMode.FitWidth when byWidth:
                scale = sx;
                return true;
            case FitMode.BestFit when byWidth || byHeight:
                scale = byWidth && byHeight ? MathF.Max(sx, sy) : byWidth ? sx : sy;
                return true;
            default:
                scale = 1f;
                return false;
        }
    }

    private static bool TryRatio(float parent, float content, out float ratio)
    {
        ratio = content != 0f ? parent / content : float.NaN;
        return float.IsFinite(ratio);
    }
}
