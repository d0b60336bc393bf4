namespace Engine;

/// <summary>
/// What a glyph is cached under: code point, size, style and the raster scale in 64ths (screen pixels
/// per unit of the size), so text drawn at different scales keeps a glyph of its own for each.
/// </summary>
internal readonly struct GlyphKey : IEquatable<GlyphKey>
{
    /// <summary>The raster scale of a glyph drawn one pixel per unit.</summary>
    public const int UnitScale = 64;

    public GlyphKey(int codePoint, int size, FontStyle style, int scale64 = UnitScale)
    {
        CodePoint = codePoint;
        Size = size;
        Style = style;
        Scale64 = scale64;
    }

    public int CodePoint { get; }

    public int Size { get; }

    public FontStyle Style { get; }

    /// <summary>Screen pixels per unit of <see cref="Size"/>, in 64ths.</summary>
    public int Scale64 { get; }

    public bool Equals(GlyphKey other) => CodePoint == other.CodePoint && Size == other.Size && Style == other.Style && Scale64 == other.Scale64;

    public override bool Equals(object? obj) => obj is GlyphKey other && Equals(other);

    public override int GetHashCode() => (CodePoint * 397) ^ (Size << 20) ^ ((int)Style << 29) ^ (Scale64 * 7919);
}
