namespace Corvel.UI;

public partial class TitleSafeArea
{
    /// <summary>Insets of the four screen borders, as fractions of the screen's width (left, right) or height (top, bottom).</summary>
    public readonly struct Edges
    {
        public readonly float LeftOffset;
        public readonly float RightOffset;
        public readonly float TopOffset;
        public readonly float BottomOffset;

        public Edges(float l, float r, float t, float b)
        {
            LeftOffset = l;
            RightOffset = r;
            TopOffset = t;
            BottomOffset = b;
        }

        public Edges(float all)
            : this(all, all, all, all)
        {
        }

        public bool IsEqual(Edges other) =>
            Approximately(LeftOffset, other.LeftOffset)
            && Approximately(RightOffset, other.RightOffset)
            && Approximately(TopOffset, other.TopOffset)
            && Approximately(BottomOffset, other.BottomOffset);

        public override string ToString() => $"(l {LeftOffset}, r {RightOffset}, t {TopOffset}, b {BottomOffset})";

        // Relative for large values, a few float steps near zero.
        internal static bool Approximately(float a, float b) =>
            MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
    }

    /// <summary>Which pairs of opposite insets are made equal, so content stays centred.</summary>
    [Flags]
    public enum EdgeCentrePadding
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
    }
}
