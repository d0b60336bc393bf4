using System.Numerics;

namespace Engine;

/// <summary>
/// One glyph of a font at one size and style, as the text generator places it. Bounds are whole
/// pixels relative to the pen at the baseline, y up. UVs address the font's atlas texture with
/// (0, 0) at its top-left pixel (the row order of <see cref="Image"/> and of the host's upload), so
/// the bottom-left corner has the larger v.
/// </summary>
public struct CharacterInfo
{
    /// <summary>The character code.</summary>
    public int Index;

    /// <summary>The pen advance in pixels.</summary>
    public int Advance;

    public int MinX;
    public int MaxX;
    public int MinY;
    public int MaxY;

    /// <summary>Atlas coordinates of the glyph's bottom-left corner, as stored (unflipped).</summary>
    public Vector2 UVBottomLeft;

    /// <summary>Atlas coordinates of the glyph's top-right corner, as stored (unflipped).</summary>
    public Vector2 UVTopRight;

    /// <summary>The glyph lies rotated in the atlas. Our packer never rotates, so this stays false.</summary>
    public bool Flipped;

    /// <summary>The pixel size the glyph was made at (after clamping).</summary>
    public int Size;

    public FontStyle Style;

    public readonly int GlyphWidth => MaxX - MinX;

    public readonly int GlyphHeight => MaxY - MinY;

    public readonly Vector2 UVTopLeft => Flipped ? new Vector2(UVTopRight.X, UVBottomLeft.Y) : new Vector2(UVBottomLeft.X, UVTopRight.Y);

    public readonly Vector2 UVBottomRight => Flipped ? new Vector2(UVBottomLeft.X, UVTopRight.Y) : new Vector2(UVTopRight.X, UVBottomLeft.Y);
}
