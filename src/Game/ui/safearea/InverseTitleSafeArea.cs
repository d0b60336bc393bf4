using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Sits inside a <see cref="TitleSafeArea"/> and pushes the chosen edges back out by that area's
/// insets, so that (for example) a background reaches the screen's borders again while the content
/// beside it stays safe. The insets are turned into canvas units through the root canvas's size.
/// Without a canvas or a safe area above it the rectangle keeps the zero offsets of its reset.
/// While enabled it drives its rectangle and follows safe-area changes; disabled, it keeps its last offsets.
/// </summary>
public class InverseTitleSafeArea : UIBehaviour
{
    [Flags]
    public enum Edge
    {
        None = 0,
        Left = 1,
        Top = 2,
        Right = 4,
        Bottom = 8,
        All = Left | Top | Right | Bottom,
    }

    private const DrivenTransformProperties Driven = DrivenTransformProperties.All | DrivenTransformProperties.Scale;

    private Edge m_edge = Edge.All;
    private RectTransform? m_rectTransform;
    private DrivenRectTransformTracker m_tracker;
    private bool m_resizingTransform;
    private Action? m_onChanged;

    public Edge Edges
    {
        get => m_edge;
        set
        {
            if (m_edge != value)
            {
                m_edge = value;
                if (IsActive())
                {
                    Refresh();
                }
            }
        }
    }

    private RectTransform Rect => m_rectTransform ??= RectTransform;

    public void Refresh()
    {
        m_resizingTransform = true;
        try
        {
            var canvas = Canvas.FindEnabledCanvas(SceneObject);
            if (canvas == null)
            {
                return;
            }
            var area = SceneObject.GetComponentInParent<TitleSafeArea>();
            if (area == null)
            {
                return;
            }
            var e = area.GetPaddedBounds();
            var size = canvas.CanvasSize;
            var rect = Rect;
            rect.OffsetMin = new Vector2(
                (m_edge & Edge.Left) != 0 ? -e.LeftOffset * size.X : 0f,
                (m_edge & Edge.Bottom) != 0 ? -e.BottomOffset * size.Y : 0f);
            rect.OffsetMax = new Vector2(
                (m_edge & Edge.Right) != 0 ? e.RightOffset * size.X : 0f,
                (m_edge & Edge.Top) != 0 ? e.TopOffset * size.Y : 0f);
        }
        finally
        {
            m_resizingTransform = false;
        }
    }

    public void Reset() => TitleSafeArea.ResetRect(Rect);

    public void ForceRefresh()
    {
        Reset();
        Refresh();
    }

    protected override void OnEnabled()
    {
        m_tracker.Add(this, Rect, Driven);
        Reset();
        Refresh();
        ScreenSafeAreaChecker.AddListener(m_onChanged ??= OnDimensionsChanged);
    }

    protected override void OnDisabled()
    {
        m_tracker.Clear();
        if (m_onChanged != null)
        {
            ScreenSafeAreaChecker.RemoveListener(m_onChanged);
        }
    }

    protected override void OnRectTransformDimensionsChange() => OnDimensionsChanged();

    private void OnDimensionsChanged()
    {
        if (!m_resizingTransform && IsActive())
        {
            Refresh();
        }
    }
}
