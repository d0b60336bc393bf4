/*
 * Computes the size a grid of equal cells asks for, then sizes and places the children in it. The
 * work is spread over four calls whose order matters: horizontal input, horizontal layout,
 * vertical input, vertical layout. With a flexible constraint the row count depends on the
 * rectangle's width, so the vertical steps need that width to be final. Span turns a cell count
 * into a length, CellsThatFit turns a length into a cell count, and CeilDiv gives the lines needed
 * for a number of children.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its children out in a grid of equal cells (<see cref="CellSize"/>, <see cref="Spacing"/> apart),
/// filling rows (or columns, by <see cref="StartAxis"/>) from <see cref="StartCorner"/>. The number of
/// columns is fixed, follows a fixed row count, or is as many as fit the width (at least one).
/// Sizes are set in the horizontal pass and positions in the vertical one, when the width is known.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers carry meaning: SetCellsAlongAxis reads an odd value as right and a value of 2 or
    /// more as lower, so they can't be reordered freely.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    private Corner m_startCorner = Corner.UpperLeft;
    private Axis m_startAxis = Axis.Horizontal;
    private Vector2 m_cellSize = new(100, 100);
    private Vector2 m_spacing = Vector2.Zero;
    private Constraint m_constraint = Constraint.Flexible;
    private int m_constraintCount = 2;

    public Corner StartCorner
    {
        get => m_startCorner;
        set => SetProperty(ref m_startCorner, value);
    }

    public Axis StartAxis
    {
        get => m_startAxis;
        set => SetProperty(ref m_startAxis, value);
    }

    /// <summary>Every cell's size; negative or non-finite parts count as 0.</summary>
    public Vector2 CellSize
    {
        get => m_cellSize;
        set => SetProperty(ref m_cellSize, new Vector2(NonNegative(value.X), NonNegative(value.Y)));
    }

    public Vector2 Spacing
    {
        get => m_spacing;
        // Unlike the cell size, spacing may be negative, which makes cells overlap; CellsThatFit
        // therefore has to cope with a step of zero or less.
        set => SetProperty(ref m_spacing, new Vector2(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f));
    }

    public Constraint ConstraintMode
    {
        get => m_constraint;
        set => SetProperty(ref m_constraint, value);
    }

    /// <summary>The fixed column or row count (at least 1).</summary>
    public int ConstraintCount
    {
        get => m_constraintCount;
        set => SetProperty(ref m_constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (m_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = m_constraintCount;
                break;
            case Constraint.FixedRowCount:
                // The columns follow from the children: 7 children in 3 fixed rows need 3 columns.
                minColumns = preferredColumns = CeilDiv(count, m_constraintCount);
                break;
            default:
                // With nothing to show the grid needs no column at all.
                minColumns = count > 0 ? 1 : 0;
                // Prefers a grid that is about square: 5 children have a root of about 2.24, so 3
                // columns are preferred.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        SetLayoutInputForAxis(Span(0, minColumns), Span(0, preferredColumns), -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        switch (m_constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = CeilDiv(count, m_constraintCount);
                break;
            case Constraint.FixedRowCount:
                // The fixed number of rows is asked for even when there are fewer children than
                // rows.
                minRows = m_constraintCount;
                break;
            default:
                // Reads the rectangle's current width, so this is right only after the horizontal
                // layout has set it.
                minRows = CeilDiv(count, CellsThatFit(0));
                break;
        }
        float minSpace = Span(1, minRows);
        // Minimum and preferred height are the same, since the column count is already decided by
        // now.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        if (axis == 0)
        {
            // Sizes first: the vertical pass places the cells once the width is settled.
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                // The position 0 is only provisional; the vertical pass sets both positions again.
                SetChildAlongAxis(child, 0, 0, m_cellSize.X);
                SetChildAlongAxis(child, 1, 0, m_cellSize.Y);
            }
            return;
        }
        int count = children.Count;
        // Besides saving work, this keeps count at 1 or more below, where Math.Clamp would throw
        // if its upper bound fell under 1.
        if (count == 0)
        {
            return;
        }
        int columns;
        int rows;
        switch (m_constraint)
        {
            case Constraint.FixedColumnCount:
                columns = m_constraintCount;
                rows = CeilDiv(count, columns);
                break;
            case Constraint.FixedRowCount:
                rows = m_constraintCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                // Either number can be int.MaxValue when cells take no room; the clamps below
                // bring them down to what the children can fill.
                columns = CellsThatFit(0);
                rows = CellsThatFit(1);
                break;
        }
        int cellsPerMainAxis;
        int actualColumns;
        int actualRows;
        // The main axis is the one filled first, and the other gets no more lines than the
        // children occupy. For 5 children in 4 fixed rows filled row by row, there are 2 columns,
        // so only 3 rows count as used and the block is aligned by those 3.
        if (m_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = Math.Max(1, columns);
            actualColumns = Math.Clamp(columns, 1, count);
            actualRows = Math.Clamp(rows, 1, CeilDiv(count, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = Math.Max(1, rows);
            actualRows = Math.Clamp(rows, 1, count);
            actualColumns = Math.Clamp(columns, 1, CeilDiv(count, cellsPerMainAxis));
        }
        // One gap fewer than cells, and no padding: this is the size of the cell block alone, from
        // which the start offset is worked out.
        float requiredX = (actualColumns * m_cellSize.X) + ((actualColumns - 1) * m_spacing.X);
        float requiredY = (actualRows * m_cellSize.Y) + ((actualRows - 1) * m_spacing.Y);
        float startX = GetStartOffset(0, requiredX);
        float startY = GetStartOffset(1, requiredY);
        // LowerRight is 3, so 3 % 2 = 1 means from the right and 3 / 2 = 1 means from the bottom;
        // UpperRight is 1 and gives only the first.
        bool fromRight = ((int)m_startCorner % 2) == 1;
        bool fromBottom = ((int)m_startCorner / 2) == 1;
        for (int i = 0; i < count; i++)
        {
            int x;
            int y;
            if (m_startAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1, both counted from 0.
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            if (fromRight)
            {
                // Mirrors the index within the used columns: of 3 columns, 0 becomes 2 and 2
                // becomes 0. The fill order stays, only the side it starts from changes.
                x = actualColumns - 1 - x;
            }
            if (fromBottom)
            {
                y = actualRows - 1 - y;
            }
            SetChildAlongAxis(children[i], 0, startX + ((m_cellSize.X + m_spacing.X) * x), m_cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + ((m_cellSize.Y + m_spacing.Y) * y), m_cellSize.Y);
        }
    }

    /// <summary>How many cells fit across the rectangle on an axis (at least 1; "any number" for cells that take no room).</summary>
    private int CellsThatFit(int axis)
    {
        float step = axis == 0 ? m_cellSize.X + m_spacing.X : m_cellSize.Y + m_spacing.Y;
        // Written as a negated test so that a NaN step is caught as well, before it is used as a
        // divisor.
        if (!(step > 0))
        {
            return int.MaxValue;
        }
        var rect = RectTransform.Rect;
        // One spacing is added because the last cell needs no gap after it. Without padding, a
        // width of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 cells; without the
        // addition it would be 2.
        float room = axis == 0 ? rect.Width - Padding.Horizontal + m_spacing.X : rect.Height - Padding.Vertical + m_spacing.Y;
        // The small allowance keeps a width that fits exactly from losing a cell to float
        // rounding.
        float fit = MathF.Floor((room + 0.001f) / step);
        // The limit is checked before the cast, as a float beyond the int range has no dependable
        // int value. A rectangle too small for one cell still answers 1.
        return fit >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)fit);
    }

    /// <summary>
    /// Length of a number of cells with the gaps between them and the padding: 3 cells of 100 with
    /// spacing 10 give 110 * 3 - 10 = 320 plus padding. For no cells only the padding is left, so
    /// no gap is subtracted.
    /// </summary>
    private float Span(int axis, int cells)
    {
        float cell = axis == 0 ? m_cellSize.X : m_cellSize.Y;
        float spacing = axis == 0 ? m_spacing.X : m_spacing.Y;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        return cells <= 0 ? padding : padding + ((cell + spacing) * cells) - spacing;
    }

    /// <summary>
    /// Division rounded up, 7 by 3 giving 3. Using the remainder instead of adding per - 1 first
    /// avoids an overflow when per is int.MaxValue, where any positive count below it gives 1.
    /// </summary>
    private static int CeilDiv(int count, int per) => per <= 0 ? 0 : (count / per) + (count % per > 0 ? 1 : 0);

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0 ? value : 0f;
}
