using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Shrinks its rectangle to the screen's safe area (<see cref="ScreenSafeAreaChecker.SafeAreaRatio"/>),
/// so content placed inside it keeps clear of notches and rounded corners. While enabled it drives its
/// rectangle's anchors, position, size, pivot and scale and follows every change of the safe area;
/// when disabled it lets them go and puts the rectangle back to cover its parent.
/// </summary>
public partial class TitleSafeArea : UIBehaviour
{
    private const DrivenTransformProperties Driven = DrivenTransformProperties.All | DrivenTransformProperties.Scale;

    private EdgeCentrePadding m_edgeCentrePadding;
    private RectTransform? m_rectTransform;
    private DrivenRectTransformTracker m_tracker;
    private Action? m_refresh;

    /// <summary>True when some border of the screen is unsafe.</summary>
    public bool HaveSafeArea { get; private set; }

    public EdgeCentrePadding CentrePadding
    {
        get => m_edgeCentrePadding;
        set
        {
            if (m_edgeCentrePadding != value)
            {
                m_edgeCentrePadding = value;
                if (IsActive())
                {
                    Refresh();
                }
            }
        }
    }

    private RectTransform Rect => m_rectTransform ??= RectTransform;

    /// <summary>The checker's current insets.</summary>
    public static Edges GetCurrentBounds() => ScreenSafeAreaChecker.SafeAreaRatio;

    /// <summary>The insets this area keeps clear: the checker's, with opposite sides made equal where asked.</summary>
    public virtual Edges GetPaddedBounds()
    {
        var e = GetCurrentBounds();
        float left = e.LeftOffset;
        float right = e.RightOffset;
        float top = e.TopOffset;
        float bottom = e.BottomOffset;
        if ((m_edgeCentrePadding & EdgeCentrePadding.Horizontal) != 0)
        {
            left = right = MathF.Max(left, right);
        }
        if ((m_edgeCentrePadding & EdgeCentrePadding.Vertical) != 0)
        {
            top = bottom = MathF.Max(top, bottom);
        }
        return new Edges(left, right, top, bottom);
    }

    public void Refresh()
    {
        var e = GetPaddedBounds();
        HaveSafeArea = e.LeftOffset > float.Epsilon || e.RightOffset > float.Epsilon || e.TopOffset > float.Epsilon || e.BottomOffset > float.Epsilon;
        var rect = Rect;
        rect.AnchorMin = new Vector2(e.LeftOffset, e.BottomOffset);
        rect.AnchorMax = new Vector2(1f - e.RightOffset, 1f - e.TopOffset);
    }

    public void Reset() => ResetRect(Rect);

    public void ForceRefresh()
    {
        Reset();
        Refresh();
    }

    /// <summary>Covers the parent: anchors (0, 0) to (1, 1), no offsets, centred pivot, unit scale.</summary>
    internal static void ResetRect(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.LocalScale = Vector3.One;
    }

    protected override void OnEnabled()
    {
        m_tracker.Add(this, Rect, Driven);
        Reset();
        Refresh();
        ScreenSafeAreaChecker.AddListener(m_refresh ??= Refresh);
        Enable();
    }

    protected override void OnDisabled()
    {
        m_tracker.Clear();
        Reset();
        if (m_refresh != null)
        {
            ScreenSafeAreaChecker.RemoveListener(m_refresh);
        }
        Disable();
    }

    protected virtual void Enable()
    {
    }

    protected virtual void Disable()
    {
    }
}
