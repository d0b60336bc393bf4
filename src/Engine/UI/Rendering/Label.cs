using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A plain line (or lines, split at '\n') of text in one font, size, style and colour, placed in its
/// rectangle by <see cref="Alignment"/>; no markup and no wrapping. Glyphs come from the font's atlas
/// and are drawn with the font's material, one quad per glyph (top-left, top-right, bottom-right,
/// bottom-left; triangles (0, 1, 2), (2, 3, 0)); a character no face has is left out.
/// As a layout element it answers min 0, flexible -1, priority 0 and its text's preferred size.
/// Costs: a label that does not change does no work per frame; a change rebuilds its mesh once, and
/// a rebuild whose glyphs are already in the atlas allocates nothing. When the font's atlas is
/// rebuilt the label builds its mesh again.
/// </summary>
public class Label : MaskableGraphic, ILayoutElement
{
    private string m_text = string.Empty;
    private Font? m_font;
    private int m_fontSize = 16;
    private FontStyle m_fontStyle = FontStyle.Normal;
    private TextAnchor m_alignment = TextAnchor.UpperLeft;
    private float m_preferredWidth;
    private float m_preferredHeight;
    private bool m_measureDirty = true;
    private bool m_populating;
    private Action<Font>? m_onFontRebuilt;

    /// <summary>The text shown; null shows nothing.</summary>
    public string Text
    {
        get => m_text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(m_text, value, StringComparison.Ordinal))
            {
                m_text = value;
                TextChanged();
            }
        }
    }

    /// <summary>The font; the shipped default font when none is set.</summary>
    public Font Font
    {
        get => m_font ?? ShippedFonts.Default;
        set
        {
            if (!ReferenceEquals(m_font, value))
            {
                m_font = value;
                TextChanged();
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The pixel size, kept between 1 and <see cref="Font.MaxSize"/>.</summary>
    public int FontSize
    {
        get => m_fontSize;
        set
        {
            value = Math.Clamp(value, 1, Font.MaxSize);
            if (m_fontSize != value)
            {
                m_fontSize = value;
                TextChanged();
            }
        }
    }

    public FontStyle FontStyle
    {
        get => m_fontStyle;
        set
        {
            value &= FontStyle.BoldAndItalic;
            if (m_fontStyle != value)
            {
                m_fontStyle = value;
                TextChanged();
            }
        }
    }

    /// <summary>Where the lines sit in the rectangle: each line by the column, the block of lines by the row.</summary>
    public TextAnchor Alignment
    {
        get => m_alignment;
        set
        {
            if (m_alignment != value)
            {
                m_alignment = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture MainTexture => Font.AtlasTexture;

    public override Material DefaultMaterial => Font.Material;

    /// <summary>Distance between baselines at <see cref="FontSize"/>.</summary>
    public float LineHeight => Scaled(Font.LineHeight);

    public float MinWidth => 0;

    public float PreferredWidth
    {
        get
        {
            Measure();
            return m_preferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight
    {
        get
        {
            Measure();
            return m_preferredHeight;
        }
    }

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() => Measure();

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnabled()
    {
        m_onFontRebuilt ??= OnFontRebuilt;
        Font.TextureRebuilt += m_onFontRebuilt;
        base.OnEnabled();
    }

    protected internal override void OnDisabled()
    {
        Font.TextureRebuilt -= m_onFontRebuilt;
        base.OnDisabled();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (m_text.Length == 0)
        {
            return;
        }
        var font = Font;
        float scale = GlyphPixelScale;
        m_populating = true;
        try
        {
            font.RequestCharactersInTexture(m_text, m_fontSize, m_fontStyle, scale);
        }
        finally
        {
            m_populating = false;
        }

        var rect = GetPixelAdjustedRect();
        float lineHeight = LineHeight;
        float ascent = Scaled(font.Ascent);
        int lines = LineCount(m_text);
        float blockHeight = lines * lineHeight;
        int row = (int)m_alignment / 3;
        int column = (int)m_alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + ((rect.Height + blockHeight) / 2f),
            _ => rect.Y + blockHeight,
        };
        var color = Color.ToColor32();
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = m_text.IndexOf('\n', start);
            if (end < 0)
            {
                end = m_text.Length;
            }
            var span = m_text.AsSpan(start, end - start);
            float width = LineWidth(font, span, scale);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) / 2f),
                _ => rect.XMax - width,
            };
            // Whole units keep the atlas's pixels crisp on a canvas of one pixel per unit.
            float pen = MathF.Round(x);
            float baseline = MathF.Round(top - ascent - (line * lineHeight));
            for (int i = 0; i < span.Length; i++)
            {
                if (!font.GetCharacterInfo(span[i], out var info, m_fontSize, m_fontStyle, scale))
                {
                    continue;
                }
                if (info.GlyphWidth > 0 && info.GlyphHeight > 0)
                {
                    AddQuad(vh, info, pen, baseline, color);
                }
                pen += info.Advance;
            }
            start = end + 1;
        }
    }

    private static void AddQuad(VertexHelper vh, in CharacterInfo info, float pen, float baseline, Color32 color)
    {
        int first = vh.CurrentVertCount;
        float x0 = pen + info.MinX;
        float x1 = pen + info.MaxX;
        float y0 = baseline + info.MinY;
        float y1 = baseline + info.MaxY;
        vh.AddVert(new Vector3(x0, y1, 0), color, info.UVTopLeft);
        vh.AddVert(new Vector3(x1, y1, 0), color, info.UVTopRight);
        vh.AddVert(new Vector3(x1, y0, 0), color, info.UVBottomRight);
        vh.AddVert(new Vector3(x0, y0, 0), color, info.UVBottomLeft);
        vh.AddTriangle(first, first + 1, first + 2);
        vh.AddTriangle(first + 2, first + 3, first);
    }

    private void TextChanged()
    {
        m_measureDirty = true;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void OnFontRebuilt(Font font)
    {
        // A rebuild caused by this label's own request leaves its glyphs in place.
        // Fonts are shared by every world of the process; only a label of the running world can queue a rebuild.
        if (ReferenceEquals(font, Font) && !m_populating && ReferenceEquals(SceneObject.World, World.Current))
        {
            SetVerticesDirty();
        }
    }

    /// <summary>The widest line's advance and the lines' height, worked out again only after a change.</summary>
    private void Measure()
    {
        if (!m_measureDirty)
        {
            return;
        }
        m_measureDirty = false;
        if (m_text.Length == 0)
        {
            m_preferredWidth = 0;
            m_preferredHeight = 0;
            return;
        }
        var font = Font;
        float scale = GlyphPixelScale;
        m_populating = true;
        try
        {
            font.RequestCharactersInTexture(m_text, m_fontSize, m_fontStyle, scale);
        }
        finally
        {
            m_populating = false;
        }
        float widest = 0;
        int start = 0;
        int lines = 0;
        while (start <= m_text.Length)
        {
            int end = m_text.IndexOf('\n', start);
            if (end < 0)
            {
                end = m_text.Length;
            }
            widest = MathF.Max(widest, LineWidth(font, m_text.AsSpan(start, end - start), scale));
            lines++;
            start = end + 1;
        }
        m_preferredWidth = widest;
        m_preferredHeight = lines * LineHeight;
    }

    private float LineWidth(Font font, ReadOnlySpan<char> line, float scale)
    {
        int width = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (font.GetCharacterInfo(line[i], out var info, m_fontSize, m_fontStyle, scale))
            {
                width += info.Advance;
            }
        }
        return width;
    }

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        return lines;
    }

    private float Scaled(float value)
    {
        var font = Font;
        int size = font.EffectiveSize(m_fontSize);
        return size <= 0 || font.FontSize <= 0 ? value : value * size / font.FontSize;
    }
}
