using Engine;

namespace Corvel.UI;

public partial class ScrollGrid
{
    /// <summary>One column: fixed at <see cref="Width"/> canvas units, or a share of what the fixed ones leave in proportion to <see cref="Width"/>.</summary>
    [Serializable]
    public struct ColumnPreference
    {
        public int Width;
        public bool IsFixed;

        public ColumnPreference(int width, bool isFixed)
        {
            Width = width;
            IsFixed = isFixed;
        }
    }

    /// <summary>A column layout used when the grid's cross size is above <see cref="WidthGreaterThan"/> (the first profile is the fallback).</summary>
    [Serializable]
    public struct ColumnProfile
    {
        public float WidthGreaterThan;
        public ColumnPreference[] ColumnPreferences;

        public ColumnProfile(float widthGreaterThan, params ColumnPreference[] columnPreferences)
        {
            WidthGreaterThan = widthGreaterThan;
            ColumnPreferences = columnPreferences;
        }
    }

    /// <summary>A row of items along the scroll axis, measured from the content's leading edge.</summary>
    public sealed class GridRow
    {
        public float Height;
        public float YPos;
        public int FirstIdx;
        public int LastIdx;
    }

    /// <summary>A scroll asked for before the grid was first populated.</summary>
    public sealed class ScrollOnInit
    {
        public int ToIndex;
        public int FromIndex = -1;
        public float Alignment;
        public float Duration;
        public Ease Ease = Ease.OutCubic;
    }

    public delegate void ScrollGridInitialisedDelegate(ScrollGrid grid);
}
