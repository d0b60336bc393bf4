/*
 * Keeps live cells only in the rows that meet the viewport. OnLateUpdate calls PopulateGrid when
 * the grid is dirty; it finds the visible rows, releases those that left, fills those that
 * entered, and only then hides the cells nobody took. Releasing first lets outgoing cells serve
 * incoming rows in the same pass. Each item has a slot in m_scrollGridObjects for its cell and one
 * in m_scrollGridPrefabs for the template it came from, and the two are set and cleared together.
 * The first pass that has rows also applies a scroll requested earlier and raises
 * ScrollGridInitialised.
 */
using Corvel.Core;
using Corvel.Core.GameObjectPool;
using Corvel.Core.Logging;
using Engine.UI;

namespace Corvel.UI;

/// <summary>Filling the rows in view with cells, placing and hiding cells, draw order and the spring snap.</summary>
public partial class ScrollGrid
{
    private void PopulateGrid()
    {
        int rows = m_gridRows.Count;
        var content = ScrollRect?.Content;
        // Returning here leaves the grid uninitialised, so a pending scroll waits for a pass that
        // has rows.
        if (rows == 0 || content == null || m_provider == null)
        {
            return;
        }
        // Must come before the position is read, so that the first cells made are those at the
        // requested place.
        if (!m_isInitialised)
        {
            ApplyScrollOnInit();
        }
        // The view's position can be outside 0 to 1, and the clamp also keeps the row guess below
        // a valid index.
        float t = Math.Clamp(NormalisedScrollPosition, 0f, 1f);
        float view = ViewportExtent;
        // Content of 2600 in a viewport of 600 at position 0.5 shows 1000 to 1600.
        float start = (ContentExtent - view) * t;
        float end = start + view;
        int guess = (int)MathF.Round(t * (rows - 1));
        int first = FindFirstVisibleRowIndex(guess, start);
        int last = FindLastVisibleRowIndex(guess, end);

        using var hideScope = new ListPoolScope<ScrollGridObject>();
        var toHide = hideScope.List;
        if (HasShownRows)
        {
            // The union of old and new ranges is walked: going from rows 3 to 7 to rows 5 to 9
            // visits 3 to 9 and releases 3 and 4. After a long jump the rows between the ranges
            // are visited too, but their empty slots are skipped.
            int from = Math.Min(first, m_prevFirstVisibleRowIdx);
            int to = Math.Max(last, m_prevLastVisibleRowIdx);
            for (int r = from; r <= to; r++)
            {
                if (r < first || r > last)
                {
                    ReleaseRow(m_gridRows[r], toHide);
                }
            }
        }
        for (int r = first; r <= last; r++)
        {
            var row = m_gridRows[r];
            // A row whose first slot is taken was filled by an earlier pass and stays as it is, so
            // its cells are neither moved nor updated again.
            if (m_scrollGridObjects[row.FirstIdx] == null && !FillRow(row, r, content, toHide))
            {
                break;
            }
        }
        // What remains here was not reused in this pass. A cell that went straight to another item
        // gets only UpdateScrollGridObject, with no hidden call in between.
        for (int i = 0; i < toHide.Count; i++)
        {
            HideObject(toHide[i]);
            m_provider.ScrollGridObjectHidden(toHide[i]);
        }
        // Stored before the draw order is updated, which reads the shown range from these fields.
        m_prevFirstVisibleRowIdx = first;
        m_prevLastVisibleRowIdx = last;
        if (m_maintainZOrder)
        {
            UpdateZOrderOfVisibleObjects();
        }
        if (!m_isInitialised)
        {
            Initialise();
        }
    }

    private void ApplyScrollOnInit()
    {
        var pending = m_scrollOnInit;
        if (pending == null)
        {
            return;
        }
        // A jump goes straight to its target, while a tween only takes its starting place here;
        // Initialise starts the movement itself.
        int index = pending.Duration > 0f ? pending.FromIndex : pending.ToIndex;
        if (index < 0 && pending.Duration > 0f)
        {
            return; // a tween without a starting item starts from where the view is
        }
        if (!CheckIndex(index) || !CheckIndex(pending.ToIndex))
        {
            // Dropping the request keeps GetScrollPositionForIndex from throwing on the bad index,
            // and Initialise from using it.
            m_scrollOnInit = null;
            return;
        }
        NormalisedScrollPosition = GetScrollPositionForIndex(index, pending.Alignment);
    }

    private bool CheckIndex(int index)
    {
        // As an unsigned number a negative index becomes huge, so one comparison rejects both
        // ends.
        if ((uint)index < (uint)m_scrollGridObjects.Length)
        {
            return true;
        }
        Log.Error(LogID.UI, "ScrollGrid {0}: item {1} asked for before the grid was filled is not one of its items.", SceneObject.Name, index);
        return false;
    }

    /// <summary>Moves the cells of a row that left the view to their templates' kept lists and to <paramref name="toHide"/>.</summary>
    private void ReleaseRow(GridRow row, List<ScrollGridObject> toHide)
    {
        for (int i = row.FirstIdx; i <= row.LastIdx; i++)
        {
            var obj = m_scrollGridObjects[i];
            if (obj == null)
            {
                continue;
            }
            // By the template it was made from, which the provider's current answer may no longer be.
            ReusableList(m_scrollGridPrefabs[i]!).Add(obj);
            toHide.Add(obj);
            m_scrollGridObjects[i] = null;
            m_scrollGridPrefabs[i] = null;
        }
    }

    /// <summary>Gives every item of the row a cell: a kept one of its template, else a new one from the pool. False without a pool.</summary>
    private bool FillRow(GridRow row, int rowIndex, RectTransform content, List<ScrollGridObject> toHide)
    {
        int columns = m_columnPreferences.Length;
        int column = 0;
        for (int i = row.FirstIdx; i <= row.LastIdx; i++)
        {
            var template = m_provider!.ScrollGridPrefab(i);
            var kept = ReusableList(template);
            ScrollGridObject? obj;
            if (kept.Count > 0)
            {
                // Taking the last entry shifts no others and prefers cells released in this very
                // pass, which then need no hiding.
                obj = kept[^1];
                kept.RemoveAt(kept.Count - 1);
            }
            else
            {
                obj = Spawn(template, content);
                if (obj == null)
                {
                    return false;
                }
            }
            // A cell released in this pass is still waiting to be hidden; left in that list, it
            // would be moved out of view after being placed here.
            int hidden = toHide.IndexOf(obj);
            if (hidden >= 0)
            {
                toHide.RemoveAt(hidden);
            }
            // The template was asked for anew, so its span may differ from the one the rows were
            // built with; the cap keeps the column index in range.
            PositionObj(obj, row, Math.Min(column, columns - 1));
            // The slots are set before the provider is called, so GetVisibleObjectAtIndex already
            // finds the cell during that call. The cell was placed before it too, from the size it
            // had then.
            m_scrollGridObjects[i] = obj;
            m_scrollGridPrefabs[i] = template;
            m_provider.UpdateScrollGridObject(obj, i, rowIndex);
            column += SpanOf(template, columns);
        }
        return true;
    }

    private ScrollGridObject? Spawn(ScrollGridObject template, RectTransform content)
    {
        if (!ObjectPoolManager.Exists)
        {
            // The flag limits the error to one per grid, as populating can run on many frames.
            if (!m_missingPoolReported)
            {
                m_missingPoolReported = true;
                Log.Error(LogID.UI, "ScrollGrid {0} cannot make cells: the scene has no object pool.", SceneObject.Name);
            }
            return null;
        }
        return ObjectPoolManager.Instance.SpawnPoolable(template, content.SceneObject);
    }

    private List<ScrollGridObject> ReusableList(ScrollGridObject template)
    {
        if (!m_reusableListsDict.TryGetValue(template, out var list))
        {
            list = new List<ScrollGridObject>();
            m_reusableListsDict.Add(template, list);
        }
        return list;
    }

    /// <summary>Moves the cells of every shown row to their templates' kept lists.</summary>
    private void KeepAllShownObjects()
    {
        // ResetAll calls this before the slot arrays are replaced, and then hides every kept cell
        // itself.
        for (int i = 0; i < m_scrollGridObjects.Length; i++)
        {
            var obj = m_scrollGridObjects[i];
            if (obj != null)
            {
                ReusableList(m_scrollGridPrefabs[i]!).Add(obj);
                m_scrollGridObjects[i] = null;
                m_scrollGridPrefabs[i] = null;
            }
        }
    }

    /// <summary>Places a cell in its row and columns, by its anchors, from the content's left and top edges.</summary>
    private void PositionObj(ScrollGridObject obj, GridRow row, int column)
    {
        var rt = obj.RectTransform;
        float width = obj.Width;
        float height = obj.Height;
        float crossPos = m_columnPositions[column];
        float crossLength = m_isHorizontal ? height : width;
        float scrollPos = row.YPos;
        float scrollLength = m_isHorizontal ? width : height;

        int columns = m_columnPreferences.Length;
        // Both caps keep the last column inside the grid, for a span wider than it and for a start
        // column that leaves too little room.
        int lastColumn = Math.Min(column + Math.Min(SpanOf(obj, columns), columns) - 1, columns - 1);
        float far = m_columnPositions[lastColumn] + m_columnWidths[lastColumn];
        // The horizontal anchor works across the scroll axis even in a horizontal grid, where that
        // is the vertical direction. For a cell 100 long over columns from 20 to 330, centre gives
        // 125, end gives 230, and expand keeps 20 with a length of 310. Other values keep the
        // start position and the cell's own size.
        switch (obj.HorizontalAnchor)
        {
            case ScrollGridObject.Anchor.AlignCenter:
                crossPos += ((far - crossPos) / 2f) - (crossLength / 2f);
                break;
            case ScrollGridObject.Anchor.AlignEnd:
                crossPos = far - crossLength;
                break;
            case ScrollGridObject.Anchor.ExpandSize:
                crossLength = far - crossPos;
                break;
        }
        PositionSecondAnchor(ref scrollPos, ref scrollLength, obj.VerticalAnchor, row.Height);

        if (m_isHorizontal)
        {
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, scrollPos, scrollLength);
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, crossPos, crossLength);
        }
        else
        {
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, crossPos, crossLength);
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, scrollPos, scrollLength);
        }
    }

    /// <summary>The scroll-axis anchor rule: where a cell of <paramref name="length"/> sits within a row of <paramref name="gridRowHeight"/>.</summary>
    public static void PositionSecondAnchor(ref float pos, ref float length, ScrollGridObject.Anchor anchor, float gridRowHeight)
    {
        // In a row 200 high, a cell of 120 moves by 40 for centre and by 80 for end; expanding
        // keeps the position and makes the length 200.
        switch (anchor)
        {
            case ScrollGridObject.Anchor.AlignCenter:
                pos += (gridRowHeight / 2f) - (length / 2f);
                break;
            case ScrollGridObject.Anchor.AlignEnd:
                pos += gridRowHeight - length;
                break;
            case ScrollGridObject.Anchor.ExpandSize:
                length = gridRowHeight;
                break;
        }
    }

    /// <summary>Puts a cell far outside the content, still active, so it costs no drawing and keeps its components awake.</summary>
    private void HideObject(ScrollGridObject obj)
    {
        var rt = obj.RectTransform;
        // Only the cross-axis inset changes; PositionObj sets both axes again when the cell is
        // reused.
        if (m_isHorizontal)
        {
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, HIDDEN_OBJECT_POSITION, obj.Height);
        }
        else
        {
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, HIDDEN_OBJECT_POSITION, obj.Width);
        }
    }

    private void UpdateZOrderOfVisibleObjects()
    {
        int counter = 0;
        int firstRow = m_prevFirstVisibleRowIdx;
        int lastRow = m_prevLastVisibleRowIdx;
        for (int k = 0; k <= lastRow - firstRow; k++)
        {
            // With rows 3 to 5 shown, the reversed order visits 5, 4, 3. Empty slots take no
            // number, so the sibling indexes run on from 0 without gaps.
            var row = m_gridRows[m_reverseZOrderOfRows ? lastRow - k : firstRow + k];
            for (int j = 0; j <= row.LastIdx - row.FirstIdx; j++)
            {
                var obj = m_scrollGridObjects[m_reverseZOrderWithinRows ? row.LastIdx - j : row.FirstIdx + j];
                if (obj != null)
                {
                    obj.SceneObject.SetSiblingIndex(counter++);
                }
            }
        }
    }

    private void Initialise()
    {
        // Set before the tween is requested, as TweenScrollToIndex would otherwise store the
        // request again instead of starting it.
        m_isInitialised = true;
        var pending = m_scrollOnInit;
        m_scrollOnInit = null;
        // The target is checked again because a tween without a starting item skipped the check in
        // ApplyScrollOnInit. The -1 prevents a second jump, as any starting place has already been
        // applied.
        if (pending != null && pending.Duration > 0f && CheckIndex(pending.ToIndex))
        {
            TweenScrollToIndex(pending.ToIndex, pending.Alignment, pending.Duration, pending.Ease, -1);
        }
        ScrollGridInitialised?.Invoke(this);
    }

    /// <summary>Once the view slows below the threshold, tweens the row at the viewport's middle to the middle.</summary>
    private void SpringSnapToMiddleRow()
    {
        var view = ScrollRect;
        if (view == null || m_gridRows.Count == 0)
        {
            m_beginSnapToMiddleRow = false;
            return;
        }
        var velocity = view.Velocity;
        // The request stays set while the view is still fast, so this runs again on the next late
        // pass.
        if (MathF.Abs(m_isHorizontal ? velocity.X : velocity.Y) >= m_springSnapVelocityBelow)
        {
            return;
        }
        // From here the request is used up, even when a running tween makes the snap give way.
        m_beginSnapToMiddleRow = false;
        if (m_currentTween.IsPlaying)
        {
            return;
        }
        float t = Math.Clamp(NormalisedScrollPosition, 0f, 1f);
        float extent = ViewportExtent;
        int guess = (int)MathF.Round(t * (m_gridRows.Count - 1));
        // Passing the viewport's middle as the end finds the last row that begins before it; when
        // the middle falls in the spacing between two rows, that is the earlier one.
        int middle = FindLastVisibleRowIndex(guess, (extent / 2f) + ((ContentExtent - extent) * t));
        StartTween(ScrollPositionForRow(middle, 0.5f), m_springSnapDuration, m_springSnapEaseType);
    }
}
