using SkiaSharp;

namespace Engine;

/// <summary>
/// One font file (one style of one family), read through SkiaSharp. Faces are shared by path for
/// the process: a file is opened once, and a file that cannot be read is reported once.
/// Main thread only.
/// </summary>
internal sealed class FontFace
{
    // The standard synthetic slant: x moves by a quarter of the height.
    private const float FauxItalicSkew = -0.25f;

    private static readonly Dictionary<string, FontFace?> s_byPath = new(StringComparer.Ordinal);

    private readonly SKTypeface m_typeface;
    private readonly SKFont m_font;
    private readonly SKPaint m_paint;
    private readonly ushort[] m_glyph = new ushort[1];
    private readonly float[] m_width = new float[1];
    private readonly SKRect[] m_bounds = new SKRect[1];

    private FontFace(string path, SKTypeface typeface)
    {
        Path = path;
        m_typeface = typeface;
        m_font = new SKFont(typeface) { Edging = SKFontEdging.Antialias, Subpixel = false };
        m_paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
    }

    public string Path { get; }

    public string FamilyName => m_typeface.FamilyName;

    /// <summary>The face of the file, or null (with one logged error per path) when it cannot be read.</summary>
    public static FontFace? Load(string path)
    {
        if (s_byPath.TryGetValue(path, out var known))
        {
            return known;
        }
        FontFace? face = null;
        try
        {
            if (!File.Exists(path))
            {
                EngineLog.LogError($"Font file '{path}' is missing; the default face is used instead.");
            }
            else
            {
                var typeface = SKTypeface.FromFile(path);
                if (typeface == null || typeface.GlyphCount == 0)
                {
                    typeface?.Dispose();
                    EngineLog.LogError($"Font file '{path}' is not a readable font; the default face is used instead.");
                }
                else
                {
                    face = new FontFace(path, typeface);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Font file '{path}' could not be read ({e.Message}); the default face is used instead.");
        }
        s_byPath[path] = face;
        return face;
    }

    public bool HasGlyph(int codePoint) => m_font.GetGlyph(codePoint) != 0;

    /// <summary>Ascent (up, positive), descent (down, positive) and leading at a pixel size.</summary>
    public (float Ascent, float Descent, float Leading) GetLineMetrics(int size)
    {
        ResetFont(size);
        var metrics = m_font.Metrics;
        return (-metrics.Ascent, metrics.Descent, metrics.Leading);
    }

    /// <summary>The pen advance of a glyph at a pixel size, in whole pixels, as <see cref="Rasterise"/> gives it, without drawing it.</summary>
    public int MeasureAdvance(int codePoint, int size, bool fauxBold)
    {
        ResetFont(size);
        m_glyph[0] = m_font.GetGlyph(codePoint);
        m_font.GetGlyphWidths(m_glyph, m_width, m_bounds);
        int advance = (int)MathF.Round(m_width[0]);
        return fauxBold ? advance + Math.Max(1, (int)MathF.Round(size / 28f)) : advance;
    }

    /// <summary>
    /// Draws one glyph into an 8-bit coverage bitmap cropped to its ink, and measures it in whole
    /// pixels relative to the pen at the baseline, y up.
    /// </summary>
    public RasterGlyph Rasterise(int codePoint, int size, bool fauxBold, bool fauxItalic)
    {
        ResetFont(size);
        m_glyph[0] = m_font.GetGlyph(codePoint);
        m_font.GetGlyphWidths(m_glyph, m_width, m_bounds);
        int advance = (int)MathF.Round(m_width[0]);
        if (fauxBold)
        {
            // The emboldened outline grows by roughly a 28th of the size; keep the letters apart.
            advance += Math.Max(1, (int)MathF.Round(size / 28f));
        }

        m_font.Embolden = fauxBold;
        m_font.SkewX = fauxItalic ? FauxItalicSkew : 0f;
        m_font.GetGlyphWidths(m_glyph, m_width, m_bounds);
        var b = m_bounds[0];
        if (b.Width <= 0 || b.Height <= 0)
        {
            return new RasterGlyph(advance, 0, 0, 0, 0, Array.Empty<byte>());
        }

        // The measured box is only a guide for synthetic styles: draw with a margin and crop to the ink.
        int margin = 2 + (int)MathF.Ceiling(size * (fauxItalic ? 0.3f : 0.05f));
        int originX = margin - (int)MathF.Floor(b.Left);
        int originY = margin - (int)MathF.Floor(b.Top);
        int width = (int)MathF.Ceiling(b.Right) - (int)MathF.Floor(b.Left) + (2 * margin);
        int height = (int)MathF.Ceiling(b.Bottom) - (int)MathF.Floor(b.Top) + (2 * margin);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.DrawText(char.ConvertFromUtf32(codePoint), originX, originY, SKTextAlign.Left, m_font, m_paint);
        }
        var pixels = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        int x0 = width, x1 = -1, y0 = height, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride, width);
            for (int x = 0; x < width; x++)
            {
                if (row[x] != 0)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            }
        }
        if (x1 < 0)
        {
            return new RasterGlyph(advance, 0, 0, 0, 0, Array.Empty<byte>());
        }
        int inkWidth = x1 - x0 + 1;
        int inkHeight = y1 - y0 + 1;
        var alpha = new byte[inkWidth * inkHeight];
        for (int y = 0; y < inkHeight; y++)
        {
            pixels.Slice(((y0 + y) * stride) + x0, inkWidth).CopyTo(alpha.AsSpan(y * inkWidth, inkWidth));
        }
        return new RasterGlyph(advance, x0 - originX, x1 + 1 - originX, originY - (y1 + 1), originY - y0, alpha);
    }

    private void ResetFont(int size)
    {
        m_font.Size = size;
        m_font.Embolden = false;
        m_font.SkewX = 0f;
    }
}

/// <summary>A rasterised glyph: metrics in whole pixels (y up) and its coverage, row by row from the top.</summary>
internal readonly record struct RasterGlyph(int Advance, int MinX, int MaxX, int MinY, int MaxY, byte[] Alpha)
{
    public int Width => MaxX - MinX;

    public int Height => MaxY - MinY;
}
