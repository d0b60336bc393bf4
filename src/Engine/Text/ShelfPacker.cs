namespace Engine;

/// <summary>
/// Packs rectangles into a fixed area in rows ("shelves"): a rectangle goes on the lowest-waste
/// shelf that is tall enough and has room, otherwise on a new shelf under the last one. Space is
/// never freed one rectangle at a time; <see cref="Clear"/> empties the whole area.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly List<Shelf> m_shelves = new();
    private int m_nextShelfY;

    public ShelfPacker(int width, int height, int padding)
    {
        Width = width;
        Height = height;
        Padding = padding;
        Clear();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Empty pixels kept around each rectangle so that smooth sampling does not bleed.</summary>
    public int Padding { get; }

    /// <summary>How far down the shelves reach.</summary>
    public int UsedHeight => m_nextShelfY;

    public void Clear()
    {
        m_shelves.Clear();
        m_nextShelfY = Padding;
    }

    /// <summary>Finds room for a width × height rectangle; false when the area is full.</summary>
    public bool TryPack(int width, int height, out int x, out int y)
    {
        int needWidth = width + Padding;
        int needHeight = height + Padding;
        int best = -1;
        int bestWaste = int.MaxValue;
        for (int i = 0; i < m_shelves.Count; i++)
        {
            var shelf = m_shelves[i];
            if (shelf.Height >= needHeight && shelf.NextX + needWidth <= Width)
            {
                int waste = shelf.Height - needHeight;
                if (waste < bestWaste)
                {
                    best = i;
                    bestWaste = waste;
                }
            }
        }
        // A much taller shelf wastes a row of space; open a snug one while there is room below.
        if (best >= 0 && bestWaste > needHeight / 2 && m_nextShelfY + needHeight <= Height)
        {
            best = -1;
        }
        if (best < 0)
        {
            if (m_nextShelfY + needHeight > Height || Padding + needWidth > Width)
            {
                x = y = 0;
                return false;
            }
            m_shelves.Add(new Shelf { Y = m_nextShelfY, Height = needHeight, NextX = Padding });
            m_nextShelfY += needHeight;
            best = m_shelves.Count - 1;
        }
        var target = m_shelves[best];
        x = target.NextX;
        y = target.Y;
        target.NextX += needWidth;
        m_shelves[best] = target;
        return true;
    }

    private struct Shelf
    {
        public int Y;
        public int Height;
        public int NextX;
    }
}
