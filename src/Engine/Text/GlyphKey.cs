namespace Engine;

/// <summary>What a glyph is cached under: code point, pixel size and style.</summary>
internal readonly struct GlyphKey : IEquatable<GlyphKey>
{
    public GlyphKey(int codePoint, int size, FontStyle style)
    {
        CodePoint = codePoint;
        Size = size;
        Style = style;
    }

    public int CodePoint { get; }

    public int Size { get; }

    public FontStyle Style { get; }

    public bool Equals(GlyphKey other) => CodePoint == other.CodePoint && Size == other.Size && Style == other.Style;

    public override bool Equals(object? obj) => obj is GlyphKey other && Equals(other);

    public override int GetHashCode() => (CodePoint * 397) ^ (Size << 20) ^ ((int)Style << 29);
}
