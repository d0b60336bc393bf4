using Corvel.Core.GameObjectPool;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// A cell of a <see cref="ScrollGrid"/>: a pooled object whose rectangle the grid places. The template's
/// size sets the row's extent; its span and anchors set where in the row the cell goes.
/// </summary>
public class ScrollGridObject : Poolable
{
    /// <summary>How a cell is placed along one axis of its columns or row.</summary>
    public enum Anchor
    {
        AlignStart = 0,
        AlignCenter = 1,
        AlignEnd = 2,
        ExpandSize = 3,
    }

    private int m_columnSpan = 1;
    private RectTransform? m_rectTransform;

    /// <summary>How many columns the cell takes; 0 takes the whole row.</summary>
    public int ColumnSpan
    {
        get => m_columnSpan;
        set => m_columnSpan = Math.Max(0, value);
    }

    /// <summary>Across the columns (vertically in a horizontal grid).</summary>
    public Anchor HorizontalAnchor { get; set; } = Anchor.AlignStart;

    /// <summary>Along the row's extent (horizontally in a horizontal grid).</summary>
    public Anchor VerticalAnchor { get; set; } = Anchor.AlignStart;

    public RectTransform RectTransform => m_rectTransform != null && !m_rectTransform.IsDestroyed ? m_rectTransform : (m_rectTransform = RectTransform.Ensure(SceneObject));

    /// <summary>The width of its own rectangle.</summary>
    public float Width => RectTransform.Rect.Width;

    /// <summary>The height of its own rectangle.</summary>
    public float Height => RectTransform.Rect.Height;
}
