/*
 * Turns the grid's settings and the provider's templates into row and column positions, and
 * answers where rows lie. ResetAll runs the layout steps in order: SelectColumnPreferences,
 * CreateColumnPositions, CreateGridRows, UpdateContentSize; later steps read what earlier ones
 * stored. The results stay in m_columnPositions, m_columnWidths and m_gridRows until the next
 * layout. PopulateGrid, the spring snap and GetScrollPositionForIndex then search those rows from
 * a guess near the answer. The small axis properties pick width or height once, so the rest serves
 * both directions.
 */
using Engine.UI;

namespace Corvel.UI;

/// <summary>The grid's geometry: columns across the cross axis, rows along the scroll axis, the content's extent and the row searches.</summary>
public partial class ScrollGrid
{
    private int ScrollAxis => m_isHorizontal ? 0 : 1;

    private float LeadingPadding => m_isHorizontal ? m_paddingLeft : m_paddingTop;

    private float TrailingPadding => m_isHorizontal ? m_paddingRight : m_paddingBottom;

    private float ScrollSpacing => m_isHorizontal ? m_cellSpacing.X : m_cellSpacing.Y;

    private float CrossLeadingPadding => m_isHorizontal ? m_paddingTop : m_paddingLeft;

    private float CrossTrailingPadding => m_isHorizontal ? m_paddingBottom : m_paddingRight;

    private float CrossSpacing => m_isHorizontal ? m_cellSpacing.Y : m_cellSpacing.X;

    private float CrossSize(RectTransform content) => m_isHorizontal ? content.Rect.Height : content.Rect.Width;

    private float ViewportExtent
    {
        get
        {
            var view = ScrollRect;
            if (view == null)
            {
                return 0f;
            }
            var rect = view.Viewport.Rect;
            return m_isHorizontal ? rect.Width : rect.Height;
        }
    }

    private float ContentExtent
    {
        get
        {
            var content = ScrollRect?.Content;
            if (content == null)
            {
                return 0f;
            }
            return m_isHorizontal ? content.Rect.Width : content.Rect.Height;
        }
    }

    private float TemplateExtent(ScrollGridObject template) => m_isHorizontal ? template.Width : template.Height;

    /// <summary>Keeps set preferences; otherwise the last profile after the first whose threshold the cross size passes, or the first.</summary>
    private void SelectColumnPreferences(RectTransform content)
    {
        if (m_columnPreferences.Length > 0)
        {
            return;
        }
        float x = CrossSize(content);
        int chosen = 0;
        // A later match overwrites an earlier one, so thresholds have to rise along the array for
        // the widest match to win: with 0, 600 and 900 and a cross size of 700, entry 1 is chosen.
        // ResetAll returns early when there are neither preferences nor profiles, so entry 0
        // exists here.
        for (int i = 1; i < m_columnProfiles.Length; i++)
        {
            if (x > m_columnProfiles[i].WidthGreaterThan)
            {
                chosen = i;
            }
        }
        m_columnPreferences = m_columnProfiles[chosen].ColumnPreferences ?? s_noColumns;
    }

    private void CreateColumnPositions(RectTransform content)
    {
        int n = m_columnPreferences.Length;
        float size = CrossSize(content);
        // OnLateUpdate compares this with the current cross size and lays the grid out again when
        // they differ.
        m_laidOutCrossSize = size;
        if (m_columnWidths.Length != n)
        {
            m_columnWidths = new float[n];
            m_columnPositions = new float[n];
        }
        float p0 = CrossLeadingPadding;
        float spacing = CrossSpacing;
        // Cross size 660, paddings 20 and 20, spacing 10, one fixed column of 150 and shares of 1
        // and 2: 600 is available, a share is (600 - 150) / 3 = 150, the widths are 150, 150 and
        // 300, and the positions 20, 180 and 340.
        float available = size - (p0 + CrossTrailingPadding + (spacing * (n - 1)));
        float fixedSum = 0f;
        int proportional = 0;
        for (int i = 0; i < n; i++)
        {
            if (m_columnPreferences[i].IsFixed)
            {
                fixedSum += m_columnPreferences[i].Width;
            }
            else
            {
                proportional += m_columnPreferences[i].Width;
            }
        }
        // With fixed columns only there is nothing to share out, and the zero avoids a division by
        // zero.
        float unit = proportional >= 1 ? (available - fixedSum) / proportional : 0f;
        float position = p0;
        for (int i = 0; i < n; i++)
        {
            var column = m_columnPreferences[i];
            m_columnWidths[i] = column.IsFixed ? column.Width : unit * column.Width;
            m_columnPositions[i] = position;
            position += m_columnWidths[i] + spacing;
        }
    }

    private void CreateGridRows()
    {
        int count = Math.Max(0, m_provider!.ScrollGridObjectCount());
        // Both arrays are indexed by item and replaced here, so KeepAllShownObjects must have
        // emptied the old ones first or their live cells would be lost to the grid.
        m_scrollGridObjects = count == 0 ? s_noObjects : new ScrollGridObject?[count];
        m_scrollGridPrefabs = count == 0 ? s_noObjects : new ScrollGridObject?[count];
        m_gridRows.Clear();
        int columns = m_columnPreferences.Length;
        if (count == 0 || columns == 0)
        {
            return;
        }
        float spacing = ScrollSpacing;
        float position = m_springSnap ? 0f : LeadingPadding;
        GridRow? row = null;
        int used = columns; // the row before the first counts as full
        for (int i = 0; i < count; i++)
        {
            var template = m_provider.ScrollGridPrefab(i);
            int span = SpanOf(template, columns);
            // With 3 columns and spans 2, 2, 1, the second item does not fit beside the first and
            // opens a row, which the third then fills. An item wider than the grid still gets a
            // row, and the next item starts another.
            if (used >= columns || used + span > columns)
            {
                // A row's height is final only once its last item is known, so the row is closed,
                // and the position moved past it, when the next one opens.
                if (row != null)
                {
                    row.LastIdx = i - 1;
                    if (m_springSnap && m_gridRows.Count == 1)
                    {
                        // The first row starts centred, so that a snap can centre it too.
                        row.YPos = (ViewportExtent / 2f) - (row.Height / 2f);
                        position = row.YPos;
                    }
                    position += row.Height + spacing;
                }
                row = new GridRow { YPos = position, FirstIdx = i };
                m_gridRows.Add(row);
                used = 0;
            }
            row!.Height = Math.Max(row.Height, TemplateExtent(template));
            used += span;
        }
        // The loop closes a row only when another follows, so the last one is closed here.
        row!.LastIdx = count - 1;
    }

    private static int SpanOf(ScrollGridObject template, int columns)
    {
        // A span of 0 means the full width of the grid.
        int span = template.ColumnSpan;
        return span == 0 ? columns : span;
    }

    private void UpdateContentSize(RectTransform content)
    {
        float size = 0f;
        int rows = m_gridRows.Count;
        if (rows > 0)
        {
            float leading = LeadingPadding;
            float trailing = TrailingPadding;
            // Snapping replaces the paddings with room to centre the end rows: in a viewport of
            // 600, a last row 100 high needs 250 after it.
            if (m_springSnap)
            {
                leading = m_gridRows[0].YPos;
                trailing = (ViewportExtent / 2f) - (m_gridRows[rows - 1].Height / 2f);
            }
            float heights = 0f;
            for (int i = 0; i < rows; i++)
            {
                heights += m_gridRows[i].Height;
            }
            size = leading + heights + (ScrollSpacing * (rows - 1)) + trailing;
        }
        content.SetSizeWithCurrentAnchors(ScrollAxis, size);
    }

    /// <summary>The row holding item <paramref name="index"/>: a proportional guess, then a short walk.</summary>
    private int FindRowIndex(int index)
    {
        int rows = m_gridRows.Count;
        int count = m_scrollGridObjects.Length;
        // The caller has checked the index and that rows exist. For item 99 of 100 in 25 rows,
        // 24.75 rounds to 25, which the cap brings back to row 24.
        int r = Math.Min((int)MathF.Round((float)index / count * rows), rows - 1);
        if (index < m_gridRows[r].FirstIdx)
        {
            while (r > 0 && index < m_gridRows[r].FirstIdx)
            {
                r--;
            }
        }
        else
        {
            while (r < rows - 1 && m_gridRows[r].LastIdx < index)
            {
                r++;
            }
        }
        return r;
    }

    /// <summary>
    /// The normalised position that shows <paramref name="rowIndex"/> at <paramref name="alignment"/>: 0 one
    /// spacing inside the leading edge, 1 one spacing inside the trailing edge, 0.5 in the middle. Content
    /// no longer than the viewport cannot scroll, so every row is at 0 there.
    /// </summary>
    private float ScrollPositionForRow(int rowIndex, float alignment)
    {
        var row = m_gridRows[rowIndex];
        float view = ViewportExtent;
        float hidden = ContentExtent - view;
        // Written as a negation so that NaN also ends here, before the division below.
        if (!(hidden > 0f))
        {
            return 0f;
        }
        // With a viewport of 600 and content of 2600, a row at 1000 with height 200 and alignment
        // 0.5 gives 1000 - 300 + 100 = 800, and 800 / 2000 = 0.4. Rows near either end may fall
        // outside 0 to 1, hence the clamp.
        float p = row.YPos - (view * alignment) + (row.Height * alignment);
        if (alignment == 0f)
        {
            p -= ScrollSpacing;
        }
        else if (alignment == 1f)
        {
            p += ScrollSpacing;
        }
        return Math.Clamp(p / hidden, 0f, 1f);
    }

    /// <summary>The first row that ends after <paramref name="start"/>, searched from <paramref name="guess"/>.</summary>
    private int FindFirstVisibleRowIndex(int guess, float start)
    {
        // A row ending exactly at the start does not count. With rows at 0 to 100 and 110 to 210,
        // a start of 100 or 105 gives row 1. When no row ends later, the last row is returned, so
        // the result is a valid index.
        int r = guess;
        if (RowEnd(r) > start)
        {
            while (r > 0 && RowEnd(r - 1) > start)
            {
                r--;
            }
        }
        else
        {
            while (r < m_gridRows.Count - 1 && RowEnd(r) <= start)
            {
                r++;
            }
        }
        return r;
    }

    /// <summary>The last row that begins before <paramref name="end"/>, searched from <paramref name="guess"/>.</summary>
    private int FindLastVisibleRowIndex(int guess, float end)
    {
        // A row beginning exactly at the end does not count: with rows at 0 and 110, an end of 110
        // gives row 0 and 111 gives row 1. If no row begins earlier, row 0 is returned.
        int r = guess;
        if (end > m_gridRows[r].YPos)
        {
            while (r < m_gridRows.Count - 1 && m_gridRows[r + 1].YPos < end)
            {
                r++;
            }
        }
        else
        {
            while (r > 0 && end <= m_gridRows[r].YPos)
            {
                r--;
            }
        }
        return r;
    }

    private float RowEnd(int r) => m_gridRows[r].YPos + m_gridRows[r].Height;
}
