namespace Engine;

/// <summary>
/// A font for golden layouts: every glyph has the same advance and bounds whatever its size and
/// style, and the line height equals the own size. Characters listed as missing have no glyph.
/// It draws nothing real; its atlas is one white pixel all glyphs point at.
/// </summary>
public sealed class FixedAdvanceFont : Font
{
    private readonly bool m_dynamic;
    private readonly string m_missing;
    private readonly Texture m_texture;

    /// <param name="fontSize">Own size; also the line height.</param>
    /// <param name="advance">Every glyph's advance.</param>
    /// <param name="glyphWidth">Every glyph's ink width (bounds 0 to this in x).</param>
    /// <param name="glyphHeight">Every glyph's ink height (bounds 0 to this in y).</param>
    /// <param name="ascent">Ascent; by default the own size.</param>
    /// <param name="missing">Characters the font has no glyph for.</param>
    /// <param name="dynamic">Whether it reports itself as dynamic (false: requests at size 0).</param>
    public FixedAdvanceFont(int fontSize = 16, int advance = 1, int glyphWidth = 1, int glyphHeight = 1, float? ascent = null, string missing = "", bool dynamic = true)
        : base("Fixed Advance", fontSize)
    {
        Advance = advance;
        GlyphWidth = glyphWidth;
        GlyphHeight = glyphHeight;
        Ascent = ascent ?? FontSize;
        m_missing = missing;
        m_dynamic = dynamic;
        var image = new Image(1, 1);
        image.Fill(new Color32(255, 255, 255, 255));
        m_texture = Texture.FromImage("Fixed Advance Font", image);
    }

    public int Advance { get; }

    public int GlyphWidth { get; }

    public int GlyphHeight { get; }

    public override bool Dynamic => m_dynamic;

    public override float Ascent { get; }

    public override float LineHeight => FontSize;

    public override Texture AtlasTexture => m_texture;

    /// <summary>How many requests were made; tests read it to check that a layout asked first.</summary>
    public int RequestCount { get; private set; }

    public override void RequestCharactersInTexture(ReadOnlySpan<char> text, int size = 0, FontStyle style = FontStyle.Normal) => RequestCount++;

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (!HasCharacter(ch))
        {
            info = default;
            return false;
        }
        info = new CharacterInfo
        {
            Index = ch,
            Advance = Advance,
            MinX = 0,
            MaxX = GlyphWidth,
            MinY = 0,
            MaxY = GlyphHeight,
            UVBottomLeft = new System.Numerics.Vector2(0, 1),
            UVTopRight = new System.Numerics.Vector2(1, 0),
            Size = EffectiveSize(size),
            Style = style & FontStyle.BoldAndItalic,
        };
        return true;
    }

    public override bool HasCharacter(char ch) => !m_missing.Contains(ch);
}
