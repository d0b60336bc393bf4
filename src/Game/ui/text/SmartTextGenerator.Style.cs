using System.Globalization;
using Corvel.Core;
using Engine;

namespace Corvel.UI;

public partial class SmartTextGenerator
{
    /// <summary>How the characters after a tag are drawn.</summary>
    public struct Style
    {
        public UIFontStyle FontStyle;

        /// <summary>Glyph size in pixels.</summary>
        public int FontSize;

        /// <summary>Height in pixels to which inline images are sized.</summary>
        public int GlyphHeight;

        /// <summary>Pixels added to the advance of every glyph and image.</summary>
        public int CharacterSpacing;

        public Color32 Color;

        /// <summary>Sizes inline images to the glyph size and turns the spacing fraction into pixels.</summary>
        public void UpdateGlyphHeightAndCharacterSpacing(Font? font, float characterSpacing)
        {
            GlyphHeight = FontSize;
            CharacterSpacing = (int)(FontSize * characterSpacing);
        }

        public override readonly string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "[Style style={0} size={1} glyphHeight={2} color={3}]", FontStyle, FontSize, GlyphHeight, Color);
    }

    /// <summary>
    /// Bounds of a size set by a scale tag. Scale tags can reach the text from translations and, unescaped,
    /// from players; a size out of these bounds would ask the font for absurd glyphs.
    /// </summary>
    public const int MinScaledFontSize = 1;

    public const int MaxScaledFontSize = 300;

    private Stack<Style>? m_styleStackCache;

    /// <summary>The style on top of the stack: the one that draws the next character.</summary>
    public Style CurrentStyle => m_styleStackCache != null && m_styleStackCache.Count > 0 ? m_styleStackCache.Peek() : default;

    /// <summary>Empties the style stack and pushes the base style made of the text's settings.</summary>
    public void ResetStyle(int baseFontSize, UIFontStyle fontStyle, float characterSpacing, Color32 color)
    {
        m_styleStackCache ??= StackPool<Style>.Get();
        m_styleStackCache.Clear();
        m_styleStackCache.Push(new Style
        {
            FontStyle = fontStyle,
            FontSize = baseFontSize,
            GlyphHeight = baseFontSize,
            CharacterSpacing = (int)(characterSpacing * baseFontSize),
            Color = color,
        });
    }

    /// <summary>Gives the style stack back to the pool at the end of a walk.</summary>
    private void ReleaseStyleStack()
    {
        if (m_styleStackCache != null)
        {
            StackPool<Style>.Release(m_styleStackCache);
            m_styleStackCache = null;
        }
    }

    /// <summary>
    /// Applies one tag of text: an opening tag pushes a changed copy of the current style, a closing tag
    /// pops it. Values that do not parse leave the copy unchanged. The base style is never popped.
    /// </summary>
    public void UpdateStyle(SmartTextParser.Tag tag, string text, int baseFontSize, float characterSpacing)
    {
        Stack<Style>? stack = m_styleStackCache;
        if (stack == null || stack.Count == 0)
        {
            return;
        }
        switch (tag.Mode)
        {
            case SmartTextParser.TagMode.Closing:
                // Only an unbalanced walk (one that skipped an opening tag) could reach the base style.
                if (stack.Count > 1)
                {
                    stack.Pop();
                }
                return;
            case SmartTextParser.TagMode.SelfClosing:
                return;
        }

        Style style = stack.Peek();
        ReadOnlySpan<char> value = SmartTextParser.GetAttributeValueSpan(text, tag.AttributeStart);
        switch (tag.Type)
        {
            case SmartTextParser.TagType.Bold:
                style.FontStyle |= UIFontStyle.Bold;
                break;
            case SmartTextParser.TagType.Italic:
                style.FontStyle |= UIFontStyle.Italic;
                break;
            case SmartTextParser.TagType.Scale:
                ApplyScale(ref style, value, baseFontSize, characterSpacing);
                break;
            case SmartTextParser.TagType.Color:
                ApplyColour(ref style, value);
                break;
            case SmartTextParser.TagType.CustomStyle:
                ApplyCustomStyle(ref style, value, baseFontSize);
                break;
        }
        stack.Push(style);
    }

    // Relative to the base size, so nested scale tags do not multiply.
    private static void ApplyScale(ref Style style, ReadOnlySpan<char> value, int baseFontSize, float characterSpacing)
    {
        // Invariant: texts are authored with a decimal point whatever the player's culture.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !float.IsFinite(scale))
        {
            return;
        }
        float size = scale * baseFontSize;
        int fontSize = size >= MaxScaledFontSize ? MaxScaledFontSize : size >= MinScaledFontSize ? (int)size : MinScaledFontSize;
        style.FontSize = fontSize;
        style.GlyphHeight = fontSize;
        style.CharacterSpacing = (int)(characterSpacing * fontSize);
    }

    private static void ApplyColour(ref Style style, ReadOnlySpan<char> value)
    {
        if (HtmlColour.TryParse(value, out Color32 parsed))
        {
            style.Color = parsed;
            return;
        }
        MasterColourList? palette = MasterColourList.Instance;
        if (palette == null)
        {
            return;
        }
        MasterColourList.MasterColour entry = palette.GetColour(value.ToString());
        Color32 colour = entry.Colour.ToColor32();
        style.Color = new Color32(colour.R, colour.G, colour.B, entry.OverrideAlpha ? colour.A : style.Color.A);
    }

    // A custom style replaces the font style (enclosing bold and italic are not kept) and keeps the glyph height and spacing.
    private static void ApplyCustomStyle(ref Style style, ReadOnlySpan<char> value, int baseFontSize)
    {
        CustomStylesList? styles = CustomStylesList.Instance;
        if (styles == null)
        {
            return;
        }
        (UIFontStyle fontStyle, float scale, Color colour, bool overrideAlpha) = styles.GetStyle(value.ToString());
        Color32 bytes = colour.ToColor32();
        style.FontStyle = fontStyle;
        float size = scale * baseFontSize;
        style.FontSize = !float.IsFinite(size) || size < MinScaledFontSize ? MinScaledFontSize : size >= MaxScaledFontSize ? MaxScaledFontSize : (int)size;
        style.Color = new Color32(bytes.R, bytes.G, bytes.B, overrideAlpha ? bytes.A : style.Color.A);
    }
}
