namespace Engine;

/// <summary>
/// A uniform grid over the shapes of one contact step, rebuilt each step in two linear passes: every
/// shape sits in the one cell of its bounds' lower corner, so a query for a region visits the cells
/// from the region's corner less the widest shape's reach to the region's upper corner and gets each
/// shape at most once. Shapes much larger than the cells, and shapes with bounds that are not finite,
/// are given to every query instead, so none is ever missed.
/// </summary>
internal sealed class ShapeGrid
{
    private const int MaxCellsPerSide = 256;
    // A shape up to this many cells across is kept in the grid; a larger one goes to every query.
    private const int MaxReachCells = 4;

    private int[] m_cellStart = new int[2];
    private int[] m_cellShapes = Array.Empty<int>();
    private int[] m_cellOf = Array.Empty<int>();
    private int[] m_cursor = Array.Empty<int>();
    private readonly List<int> m_everywhere = new();
    private float m_originX;
    private float m_originY;
    private float m_cellWidth;
    private float m_cellHeight;
    private int m_columns;
    private int m_rows;
    private float m_reachX;
    private float m_reachY;

    public void Build(ShapeGeometry[] geometry, int n)
    {
        m_everywhere.Clear();
        if (m_cellOf.Length < n)
        {
            m_cellOf = new int[Math.Max(n, m_cellOf.Length * 2)];
            m_cellShapes = new int[m_cellOf.Length];
        }

        // The extent of the lower corners and the shapes' average size give the cells.
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        double sumWidth = 0, sumHeight = 0;
        int finite = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var g = ref geometry[i];
            if (!IsFinite(g))
            {
                continue;
            }
            minX = MathF.Min(minX, g.BoundsMin.X);
            minY = MathF.Min(minY, g.BoundsMin.Y);
            maxX = MathF.Max(maxX, g.BoundsMin.X);
            maxY = MathF.Max(maxY, g.BoundsMin.Y);
            sumWidth += g.BoundsMax.X - g.BoundsMin.X;
            sumHeight += g.BoundsMax.Y - g.BoundsMin.Y;
            finite++;
        }
        int side = Math.Clamp((int)MathF.Sqrt(finite), 1, MaxCellsPerSide);
        float averageWidth = finite > 0 ? (float)(sumWidth / finite) : 0f;
        float averageHeight = finite > 0 ? (float)(sumHeight / finite) : 0f;
        m_originX = finite > 0 ? minX : 0f;
        m_originY = finite > 0 ? minY : 0f;
        m_cellWidth = CellSize(finite > 0 ? maxX - minX : 0f, side, averageWidth);
        m_cellHeight = CellSize(finite > 0 ? maxY - minY : 0f, side, averageHeight);
        m_columns = Math.Clamp((int)((maxX - m_originX) / m_cellWidth) + 1, 1, MaxCellsPerSide);
        m_rows = Math.Clamp((int)((maxY - m_originY) / m_cellHeight) + 1, 1, MaxCellsPerSide);
        if (finite == 0)
        {
            m_columns = m_rows = 1;
        }
        int cells = m_columns * m_rows;
        if (m_cellStart.Length < cells + 1)
        {
            m_cellStart = new int[cells + 1];
        }
        else
        {
            Array.Clear(m_cellStart, 0, cells + 1);
        }

        // Counting sort of the shapes by cell.
        float limitX = m_cellWidth * MaxReachCells;
        float limitY = m_cellHeight * MaxReachCells;
        m_reachX = 0f;
        m_reachY = 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var g = ref geometry[i];
            float width = g.BoundsMax.X - g.BoundsMin.X;
            float height = g.BoundsMax.Y - g.BoundsMin.Y;
            if (!IsFinite(g) || width > limitX || height > limitY)
            {
                m_cellOf[i] = -1;
                m_everywhere.Add(i);
                continue;
            }
            m_reachX = MathF.Max(m_reachX, width);
            m_reachY = MathF.Max(m_reachY, height);
            int cell = (Row(g.BoundsMin.Y) * m_columns) + Column(g.BoundsMin.X);
            m_cellOf[i] = cell;
            m_cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            m_cellStart[c + 1] += m_cellStart[c];
        }
        if (m_cursor.Length < cells)
        {
            m_cursor = new int[m_cellStart.Length];
        }
        Array.Copy(m_cellStart, m_cursor, cells);
        for (int i = 0; i < n; i++)
        {
            int cell = m_cellOf[i];
            if (cell >= 0)
            {
                m_cellShapes[m_cursor[cell]++] = i;
            }
        }
    }

    /// <summary>Adds every shape whose bounds may touch the region's bounds (and some that do not).</summary>
    public void Query(in ShapeGeometry region, List<int> results)
    {
        if (!IsFinite(region))
        {
            AddAll(results);
            return;
        }
        // One cell more below: a shape's lower corner plus its rounded width may fall short of the region by a hair.
        int c0 = Math.Max(0, Column(region.BoundsMin.X - m_reachX) - 1);
        int c1 = Column(region.BoundsMax.X);
        int r0 = Math.Max(0, Row(region.BoundsMin.Y - m_reachY) - 1);
        int r1 = Row(region.BoundsMax.Y);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = (r * m_columns) + c;
                for (int k = m_cellStart[cell]; k < m_cellStart[cell + 1]; k++)
                {
                    results.Add(m_cellShapes[k]);
                }
            }
        }
        results.AddRange(m_everywhere);
    }

    private void AddAll(List<int> results)
    {
        results.AddRange(m_everywhere);
        int total = m_cellStart[m_columns * m_rows];
        for (int k = 0; k < total; k++)
        {
            results.Add(m_cellShapes[k]);
        }
    }

    private static float CellSize(float range, int side, float average)
    {
        float size = MathF.Max(range / side, average);
        return size > 1e-6f && float.IsFinite(size) ? size : 1f;
    }

    private int Column(float x) => (int)Math.Clamp((x - m_originX) / m_cellWidth, 0f, m_columns - 1);

    private int Row(float y) => (int)Math.Clamp((y - m_originY) / m_cellHeight, 0f, m_rows - 1);

    private static bool IsFinite(in ShapeGeometry g)
        => float.IsFinite(g.BoundsMin.X) && float.IsFinite(g.BoundsMin.Y) && float.IsFinite(g.BoundsMax.X) && float.IsFinite(g.BoundsMax.Y);
}
