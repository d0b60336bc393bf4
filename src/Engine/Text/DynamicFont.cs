namespace Engine;

/// <summary>
/// A font drawn from outline files at any size, with one incremental glyph atlas. Glyphs come from
/// the main face set and, for code points it lacks, from the fallback sets in order; a code point
/// none of them has is missing (the label drops it).
/// The atlas is only ever added to. When a request finds it full, it is cleared once, the glyphs
/// of that request (then the most recently used others, up to half the atlas) are drawn again, and
/// <see cref="Font.TextureRebuilt"/> is raised at the end of the request. Requests for glyphs
/// already in the atlas allocate nothing.
/// Glyphs are drawn at the size they are shown: a glyph of size n requested at a pixel scale is
/// rasterised at n times that scale (the scale of the canvas the text is on), while its metrics stay in
/// units of n, so layout is the same at every window size and no stroke is lost to scaling a bitmap down
/// (or blurred by scaling it up). The scale is part of what a glyph is kept under, so canvases at
/// different scales share the atlas, each with glyphs of its own.
/// </summary>
public sealed class DynamicFont : Font
{
    public const int DefaultAtlasSize = 2048;

    private readonly FontFaceSet[] m_chain;
    private readonly Dictionary<GlyphKey, GlyphEntry> m_glyphs = new();
    private readonly GlyphAtlas m_atlas;
    private readonly List<GlyphEntry> m_rebuildScratch = new();
    private readonly float m_ascent;
    private readonly float m_lineHeight;
    private long m_serial;
    private bool m_reportedOverflow;

    /// <param name="main">The family that draws what it can; when its regular face cannot be read the default family stands in.</param>
    /// <param name="fallbacks">Families asked in order for code points the ones before lack.</param>
    /// <param name="fontSize">The font's own size in pixels (1 to <see cref="Font.MaxSize"/>).</param>
    /// <param name="atlasSize">Width and height of the atlas texture.</param>
    public DynamicFont(string name, FontFaceSet main, IReadOnlyList<FontFaceSet>? fallbacks = null, int fontSize = 16, int atlasSize = DefaultAtlasSize)
        : base(name, fontSize)
    {
        var chain = new List<FontFaceSet>();
        if (main.IsLoaded)
        {
            chain.Add(main);
        }
        else if (!ReferenceEquals(main, ShippedFonts.DejaVuSans) && ShippedFonts.DejaVuSans.IsLoaded)
        {
            chain.Add(ShippedFonts.DejaVuSans);
        }
        if (fallbacks != null)
        {
            foreach (var set in fallbacks)
            {
                if (set.IsLoaded && !chain.Contains(set))
                {
                    chain.Add(set);
                }
            }
        }
        m_chain = chain.ToArray();
        m_atlas = new GlyphAtlas("Font Texture " + name, Math.Clamp(atlasSize, 16, 8192));

        var first = m_chain.Length > 0 ? m_chain[0].Regular : null;
        if (first != null)
        {
            var (ascent, descent, leading) = first.GetLineMetrics(FontSize);
            m_ascent = ascent;
            m_lineHeight = ascent + descent + leading;
        }
        else
        {
            // Nothing readable at all: keep sane metrics so layout stays finite.
            m_ascent = FontSize * 0.8f;
            m_lineHeight = FontSize * 1.2f;
        }
    }

    public override bool Dynamic => true;

    public override float Ascent => m_ascent;

    public override float LineHeight => m_lineHeight;

    public override Texture AtlasTexture => m_atlas.Texture;

    /// <summary>The families glyphs are looked up in, in order (files that could not be read are left out).</summary>
    public IReadOnlyList<FontFaceSet> Chain => m_chain;

    /// <summary>How many glyph bitmaps were drawn since the font was made.</summary>
    public int RasterisedGlyphCount { get; private set; }

    /// <summary>How many times the atlas was full and rebuilt.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>How many glyphs the atlas holds now.</summary>
    public int GlyphsInAtlas { get; private set; }

    public override void RequestCharactersInTexture(ReadOnlySpan<char> text, int size = 0, FontStyle style = FontStyle.Normal)
        => Request(text, size, style, GlyphKey.UnitScale);

    public override void RequestCharactersInTexture(ReadOnlySpan<char> text, int size, FontStyle style, float pixelScale)
        => Request(text, size, style, Quantise(pixelScale));

    private void Request(ReadOnlySpan<char> text, int size, FontStyle style, int scale64)
    {
        size = EffectiveSize(size);
        style &= FontStyle.BoldAndItalic;
        long serial = ++m_serial;
        bool added = false;
        bool rebuilt = false;
        for (int i = 0; i < text.Length; i++)
        {
            var key = new GlyphKey(text[i], size, style, scale64);
            if (!m_glyphs.TryGetValue(key, out var entry))
            {
                entry = CreateEntry(key);
                m_glyphs.Add(key, entry);
            }
            entry.LastUse = serial;
            if (entry.InAtlas || entry.Face == null)
            {
                continue;
            }
            if (Place(entry))
            {
                added = true;
                continue;
            }
            if (!rebuilt)
            {
                rebuilt = true;
                Rebuild(text, size, style, scale64, serial);
                added = true;
                if (entry.InAtlas || Place(entry))
                {
                    continue;
                }
            }
            if (!m_reportedOverflow)
            {
                m_reportedOverflow = true;
                EngineLog.LogWarning($"Font '{Name}': one request needs more glyphs than its {m_atlas.Size}x{m_atlas.Size} atlas holds; some characters are left out.");
            }
        }
        if (added)
        {
            m_atlas.Texture.MarkChanged();
        }
        if (rebuilt)
        {
            RaiseTextureRebuilt(this);
        }
    }

    /// <summary>A pixel scale in 64ths (so a resize by a pixel or two draws nothing again), within 1/16 to 8; 1 when it is not a sane scale.</summary>
    private static int Quantise(float pixelScale)
    {
        if (!float.IsFinite(pixelScale) || pixelScale <= 0f)
        {
            return GlyphKey.UnitScale;
        }
        return (int)Math.Clamp(MathF.Round(pixelScale * GlyphKey.UnitScale), GlyphKey.UnitScale / 16, GlyphKey.UnitScale * 8);
    }

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
        => Lookup(ch, out info, size, style, GlyphKey.UnitScale);

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style, float pixelScale)
        => Lookup(ch, out info, size, style, Quantise(pixelScale));

    private bool Lookup(char ch, out CharacterInfo info, int size, FontStyle style, int scale64)
    {
        var key = new GlyphKey(ch, EffectiveSize(size), style & FontStyle.BoldAndItalic, scale64);
        if (m_glyphs.TryGetValue(key, out var entry) && entry.InAtlas)
        {
            info = entry.Info;
            return true;
        }
        info = default;
        return false;
    }

    public override bool HasCharacter(char ch) => !IsNeverDrawn(ch) && FindFamily(ch) != null;

    // Half of a surrogate pair has no glyph of its own; some fallback faces map control characters
    // to visible boxes, and a label never wants those drawn.
    private static bool IsNeverDrawn(int codePoint) => char.IsSurrogate((char)codePoint) || char.IsControl((char)codePoint);

    /// <summary>The file a requested glyph is drawn from, with its synthetic styles; for tests and diagnostics.</summary>
    internal (string File, bool FauxBold, bool FauxItalic)? DescribeGlyph(char ch, int size = 0, FontStyle style = FontStyle.Normal)
    {
        var key = new GlyphKey(ch, EffectiveSize(size), style & FontStyle.BoldAndItalic);
        if (m_glyphs.TryGetValue(key, out var entry) && entry.Face != null)
        {
            return (Path.GetFileName(entry.Face.Path), entry.FauxBold, entry.FauxItalic);
        }
        return null;
    }

    private FontFaceSet? FindFamily(int codePoint)
    {
        foreach (var set in m_chain)
        {
            if (set.HasGlyph(codePoint))
            {
                return set;
            }
        }
        return null;
    }

    private GlyphEntry CreateEntry(GlyphKey key)
    {
        var entry = new GlyphEntry(key);
        if (IsNeverDrawn(key.CodePoint))
        {
            return entry;
        }
        foreach (var set in m_chain)
        {
            if (set.Resolve(key.CodePoint, key.Style, out var face, out bool fauxBold, out bool fauxItalic))
            {
                entry.Face = face;
                entry.FauxBold = fauxBold;
                entry.FauxItalic = fauxItalic;
                break;
            }
        }
        return entry;
    }

    /// <summary>Draws the glyph and puts it into the atlas; false when the atlas is full.</summary>
    private bool Place(GlyphEntry entry)
    {
        var key = entry.Key;
        if (key.Scale64 != GlyphKey.UnitScale)
        {
            return PlaceScaled(entry);
        }
        var glyph = entry.Face!.Rasterise(key.CodePoint, key.Size, entry.FauxBold, entry.FauxItalic);
        RasterisedGlyphCount++;
        int x = 0, y = 0;
        if (glyph.Width > 0 && !m_atlas.TryAdd(glyph, out x, out y))
        {
            return false;
        }
        float inv = 1f / m_atlas.Size;
        entry.Info = new CharacterInfo
        {
            Index = key.CodePoint,
            Advance = glyph.Advance,
            MinX = glyph.MinX,
            MaxX = glyph.MaxX,
            MinY = glyph.MinY,
            MaxY = glyph.MaxY,
            UVBottomLeft = new System.Numerics.Vector2(x * inv, (y + glyph.Height) * inv),
            UVTopRight = new System.Numerics.Vector2((x + glyph.Width) * inv, y * inv),
            Flipped = false,
            Size = key.Size,
            Style = key.Style,
        };
        entry.InAtlas = true;
        GlyphsInAtlas++;
        return true;
    }

    /// <summary>
    /// Draws the glyph at its pixel scale and puts it into the atlas with its bounds in units of its
    /// size: whole units that hold the drawn ink, and texture coordinates that map those units onto the
    /// drawn pixels exactly, with a clear border around the ink for the part of a unit it does not fill.
    /// </summary>
    private bool PlaceScaled(GlyphEntry entry)
    {
        var key = entry.Key;
        var face = entry.Face!;
        int drawnSize = Math.Clamp((int)MathF.Round(key.Size * key.Scale64 / (float)GlyphKey.UnitScale), 1, MaxSize);
        float k = drawnSize / (float)key.Size; // drawn pixels per unit, after rounding the drawn size
        var drawn = face.Rasterise(key.CodePoint, drawnSize, entry.FauxBold, entry.FauxItalic);
        int advance = face.MeasureAdvance(key.CodePoint, key.Size, entry.FauxBold);
        RasterisedGlyphCount++;
        var info = new CharacterInfo { Index = key.CodePoint, Advance = advance, Size = key.Size, Style = key.Style };
        if (drawn.Width > 0)
        {
            int pad = (int)MathF.Ceiling(k) + 1;
            int width = drawn.Width + (2 * pad);
            int height = drawn.Height + (2 * pad);
            var alpha = new byte[width * height];
            for (int row = 0; row < drawn.Height; row++)
            {
                drawn.Alpha.AsSpan(row * drawn.Width, drawn.Width).CopyTo(alpha.AsSpan(((row + pad) * width) + pad, drawn.Width));
            }
            if (!m_atlas.TryAdd(new RasterGlyph(0, 0, width, 0, height, alpha), out int x, out int y))
            {
                return false;
            }
            info.MinX = (int)MathF.Floor(drawn.MinX / k);
            info.MaxX = (int)MathF.Ceiling(drawn.MaxX / k);
            info.MinY = (int)MathF.Floor(drawn.MinY / k);
            info.MaxY = (int)MathF.Ceiling(drawn.MaxY / k);
            float inv = 1f / m_atlas.Size;
            float left = x + pad - drawn.MinX;
            float top = y + pad + drawn.MaxY;
            info.UVBottomLeft = new System.Numerics.Vector2((left + (info.MinX * k)) * inv, (top - (info.MinY * k)) * inv);
            info.UVTopRight = new System.Numerics.Vector2((left + (info.MaxX * k)) * inv, (top - (info.MaxY * k)) * inv);
        }
        entry.Info = info;
        entry.InAtlas = true;
        GlyphsInAtlas++;
        return true;
    }

    /// <summary>
    /// Empties the atlas and draws again the glyphs of the current request (those met so far and
    /// those still to come), then the most recently used others while the atlas is under half full.
    /// The rest are dropped from the atlas and drawn again when next requested.
    /// </summary>
    private void Rebuild(ReadOnlySpan<char> text, int size, FontStyle style, int scale64, long serial)
    {
        RebuildCount++;
        m_atlas.Clear();
        GlyphsInAtlas = 0;
        foreach (var c in text)
        {
            if (m_glyphs.TryGetValue(new GlyphKey(c, size, style, scale64), out var current))
            {
                current.LastUse = serial;
            }
        }
        m_rebuildScratch.Clear();
        foreach (var entry in m_glyphs.Values)
        {
            if (entry.InAtlas)
            {
                entry.InAtlas = false;
                m_rebuildScratch.Add(entry);
            }
        }
        m_rebuildScratch.Sort(static (a, b) => b.LastUse.CompareTo(a.LastUse));
        int halfRows = m_atlas.Size / 2;
        foreach (var entry in m_rebuildScratch)
        {
            if (entry.LastUse != serial && m_atlas.UsedHeight >= halfRows)
            {
                break;
            }
            if (!Place(entry) && entry.LastUse != serial)
            {
                break;
            }
        }
        m_rebuildScratch.Clear();
    }

    private sealed class GlyphEntry
    {
        public GlyphEntry(GlyphKey key)
        {
            Key = key;
        }

        public GlyphKey Key { get; }

        /// <summary>The face that draws it; null when no family has the code point.</summary>
        public FontFace? Face;
        public bool FauxBold;
        public bool FauxItalic;
        public bool InAtlas;
        public long LastUse;
        public CharacterInfo Info;
    }
}
