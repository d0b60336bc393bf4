using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The line an <see cref="InputField"/> shows: its text in one line of glyphs from a <see cref="Font"/>,
/// left-aligned and centred vertically in the rectangle, tinted by <see cref="Graphic.Color"/>. When the
/// text is wider than the rectangle the line scrolls sideways so the caret stays in view, and only glyphs
/// whose advance lies wholly inside the rectangle are drawn. Characters the font lacks take no room.
/// Caret positions are pen offsets along the line, from the glyphs' advances at the drawn size.
/// </summary>
public class InputFieldTextView : MaskableGraphic
{
    private Font? m_font;
    private int m_fontSize;
    private string m_text = string.Empty;
    private float[] m_caretX = new float[16];
    private bool m_layoutValid;
    private float m_scroll;
    private Action<Font>? m_onRebuilt;

    /// <summary>The font drawn with; the shipped default when not set.</summary>
    public Font Font
    {
        get => m_font ??= ShippedFonts.Default;
        set
        {
            if (!ReferenceEquals(m_font, value))
            {
                m_font = value;
                Invalidate();
                SetMaterialDirty();
            }
        }
    }

    /// <summary>Pixel size of the glyphs; 0 or less uses the font's own size, beyond the font's maximum is clamped.</summary>
    public int FontSize
    {
        get => m_fontSize;
        set
        {
            if (m_fontSize != value)
            {
                m_fontSize = value;
                Invalidate();
            }
        }
    }

    /// <summary>The size glyphs are drawn at.</summary>
    public int DrawnSize
    {
        get
        {
            int size = Font.EffectiveSize(m_fontSize);
            return size > 0 ? size : Math.Max(1, Font.FontSize);
        }
    }

    public string Text
    {
        get => m_text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(m_text, value, StringComparison.Ordinal))
            {
                m_text = value;
                Invalidate();
            }
        }
    }

    /// <summary>How far the line is scrolled to the left, in canvas units.</summary>
    public float ScrollOffset => m_scroll;

    public override Texture MainTexture => Font.AtlasTexture;

    /// <summary>Height of one line at the drawn size.</summary>
    public float LineHeight => Font.LineHeight * DrawnSize / Math.Max(1, Font.FontSize);

    private float Ascent => Font.Ascent * DrawnSize / Math.Max(1, Font.FontSize);

    /// <summary>The pen offset from the line's start before character <paramref name="index"/> (0 to the text's length).</summary>
    public float CaretOffset(int index)
    {
        EnsureLayout();
        return m_caretX[Math.Clamp(index, 0, m_text.Length)];
    }

    /// <summary>Where the caret before <paramref name="index"/> is drawn, in local units (scroll applied).</summary>
    public float CaretLocalX(int index) => RectTransform.Rect.X + CaretOffset(index) - m_scroll;

    /// <summary>The baseline's bottom and top of the line box, in local units.</summary>
    public (float Bottom, float Top) LineBox()
    {
        var r = RectTransform.Rect;
        float h = LineHeight;
        float bottom = r.Y + ((r.Height - h) / 2f);
        return (bottom, bottom + h);
    }

    /// <summary>The caret index nearest to a screen point (never inside a surrogate pair); false when the point cannot be mapped.</summary>
    public bool TryGetIndexAtScreenPoint(Vector2 screenPoint, Camera? camera, out int index)
    {
        index = 0;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local))
        {
            return false;
        }
        index = IndexAtLocalX(local.X);
        return true;
    }

    public int IndexAtLocalX(float localX)
    {
        EnsureLayout();
        float x = localX - RectTransform.Rect.X + m_scroll;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= m_text.Length; i++)
        {
            if (i > 0 && i < m_text.Length && char.IsLowSurrogate(m_text[i]))
            {
                continue;
            }
            float d = MathF.Abs(m_caretX[i] - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Scrolls the line so the caret before <paramref name="index"/> lies inside the rectangle.</summary>
    public void KeepVisible(int index)
    {
        EnsureLayout();
        float width = RectTransform.Rect.Width;
        float caret = m_caretX[Math.Clamp(index, 0, m_text.Length)];
        float total = m_caretX[m_text.Length];
        float scroll = m_scroll;
        if (total <= width)
        {
            scroll = 0f;
        }
        else
        {
            if (caret - scroll > width)
            {
                scroll = caret - width;
            }
            if (caret - scroll < 0f)
            {
                scroll = caret;
            }
            scroll = Math.Clamp(scroll, 0f, total - width);
        }
        if (scroll != m_scroll)
        {
            m_scroll = scroll;
            SetVerticesDirty();
        }
    }

    private void Invalidate()
    {
        m_layoutValid = false;
        SetVerticesDirty();
    }

    private void EnsureLayout()
    {
        if (m_layoutValid)
        {
            return;
        }
        var font = Font;
        int size = DrawnSize;
        if (m_caretX.Length < m_text.Length + 1)
        {
            Array.Resize(ref m_caretX, Math.Max(m_text.Length + 1, m_caretX.Length * 2));
        }
        float scale = GlyphPixelScale;
        font.RequestCharactersInTexture(m_text, size, FontStyle.Normal, scale);
        float x = 0f;
        m_caretX[0] = 0f;
        for (int i = 0; i < m_text.Length; i++)
        {
            if (font.GetCharacterInfo(m_text[i], out var info, size, FontStyle.Normal, scale))
            {
                x += info.Advance;
            }
            m_caretX[i + 1] = x;
        }
        m_layoutValid = true;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        m_layoutValid = false; // the atlas may have been rebuilt since: ask again
        EnsureLayout();
        var font = Font;
        int size = DrawnSize;
        float scale = GlyphPixelScale;
        var r = RectTransform.Rect;
        var (bottom, top) = LineBox();
        float baseline = top - Ascent;
        var c = Color.ToColor32();
        for (int i = 0; i < m_text.Length; i++)
        {
            if (!font.GetCharacterInfo(m_text[i], out var info, size, FontStyle.Normal, scale) || info.GlyphWidth <= 0 || info.GlyphHeight <= 0)
            {
                continue;
            }
            float pen = r.X + m_caretX[i] - m_scroll;
            // Judged by the pen's cell rather than the ink, so a letter whose ink leans past its cell (T, j,
            // combining marks) still shows at the line's ends.
            if (pen < r.X - 0.01f || pen + info.Advance > r.XMax + 0.01f)
            {
                continue;
            }
            float x0 = pen + info.MinX;
            float x1 = pen + info.MaxX;
            float y0 = baseline + info.MinY;
            float y1 = baseline + info.MaxY;
            // Glyph UVs count v from the atlas's top row; canvas UVs count from the bottom.
            var bl = info.UVBottomLeft;
            var tr = info.UVTopRight;
            var tl = info.UVTopLeft;
            var br = info.UVBottomRight;
            int start = vh.CurrentVertCount;
            vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(bl.X, 1f - bl.Y));
            vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(tl.X, 1f - tl.Y));
            vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(tr.X, 1f - tr.Y));
            vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(br.X, 1f - br.Y));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    protected internal override void OnEnabled()
    {
        m_onRebuilt ??= OnFontRebuilt;
        Font.TextureRebuilt += m_onRebuilt;
        base.OnEnabled();
    }

    protected internal override void OnDisabled()
    {
        if (m_onRebuilt != null)
        {
            Font.TextureRebuilt -= m_onRebuilt;
        }
        base.OnDisabled();
    }

    private void OnFontRebuilt(Font font)
    {
        if (!IsActiveAndEnabled)
        {
            // Left behind by a world that went away without disabling it: stop listening.
            Font.TextureRebuilt -= m_onRebuilt;
            return;
        }
        if (ReferenceEquals(font, m_font ?? ShippedFonts.Default))
        {
            SetVerticesDirty();
        }
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetVerticesDirty();
    }
}
