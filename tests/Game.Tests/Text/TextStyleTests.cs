/*
 * Checks how the generator turns parsed tags into the style of a character: font style, size,
 * spacing and colour. ResetStyle lays down a base style, opening tags push a style derived from
 * the enclosing one, and closing tags go back to it. StyleAt runs that path for one character, and
 * most tests go through it. Colours and custom styles are looked up in the process-wide palette
 * and style list, which the scope sets to null at the start, so a test that needs them must
 * install them first.
 */
using Corvel.UI;
using Engine;
using static Corvel.UI.MasterColourList;

namespace Game.Tests.Text;

public class TextStyleTests : IDisposable
{
    private const int BaseSize = 14;
    /// <summary>
    /// The alpha of 100 matches no alpha used by the colours in these tests, so a result shows
    /// whether the enclosing alpha was kept or replaced.
    /// </summary>
    private static readonly Color32 s_baseColour = new(10, 20, 30, 100);

    private readonly TextTestScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    // The style that draws the character at index: every tag before it applied in order.
    private static SmartTextGenerator.Style StyleAt(string text, int index, float characterSpacing = 0f)
    {
        var tags = new List<SmartTextParser.Tag>();
        SmartTextParser.Parse(text, tags);
        var generator = new SmartTextGenerator();
        generator.ResetStyle(BaseSize, UIFontStyle.Normal, characterSpacing, s_baseColour);
        // Comparing with the tag's start leaves out tags behind the character. In "<b>y</b>x" the
        // x is at 8, so the tags at 0 and 4 both apply and the bold is gone again.
        foreach (SmartTextParser.Tag tag in tags.Where(t => t.TagStart < index))
        {
            generator.UpdateStyle(tag, text, BaseSize, characterSpacing);
        }
        return generator.CurrentStyle;
    }

    [Fact]
    public void TheBaseStyleComesFromTheSettings()
    {
        var generator = new SmartTextGenerator();
        // Spacing is given as a fraction of the font size: 0.15 of 20 is 3.
        generator.ResetStyle(20, UIFontStyle.Italic, 0.15f, s_baseColour);

        SmartTextGenerator.Style style = generator.CurrentStyle;

        Assert.Equal(UIFontStyle.Italic, style.FontStyle);
        Assert.Equal(20, style.FontSize);
        Assert.Equal(20, style.GlyphHeight);
        Assert.Equal(3, style.CharacterSpacing);
        Assert.Equal(s_baseColour, style.Color);
        Assert.Equal("[Style style=Italic size=20 glyphHeight=20 color=Color32 { R = 10, G = 20, B = 30, A = 100 }]", style.ToString());
    }

    [Theory]
    [InlineData("<b>x</b>", UIFontStyle.Bold)]
    [InlineData("<b><i>x</i></b>", UIFontStyle.BoldAndItalic)]
    [InlineData("<b/>x", UIFontStyle.Normal)] // self-closing changes nothing
    [InlineData("<b>y</b>x", UIFontStyle.Normal)]
    public void BoldAndItalicAddUp(string text, UIFontStyle expected)
    {
        Assert.Equal(expected, StyleAt(text, text.IndexOf('x')).FontStyle);
    }

    [Theory]
    [InlineData("<s=2><s=3>x</s></s>", 42)] // relative to the base size: nested tags do not multiply
    [InlineData("<s=1.5>x</s>", 21)]
    [InlineData("<s=abc>x</s>", BaseSize)] // does not parse: enclosing style
    [InlineData("<s=>x</s>", BaseSize)]
    [InlineData("<s=NaN>x</s>", BaseSize)]
    [InlineData("<s=Infinity>x</s>", BaseSize)]
    [InlineData("<s=1e9>x</s>", SmartTextGenerator.MaxScaledFontSize)] // hostile sizes are clamped
    [InlineData("<s=-5>x</s>", SmartTextGenerator.MinScaledFontSize)]
    [InlineData("<s=0>x</s>", SmartTextGenerator.MinScaledFontSize)]
    [InlineData("<s=1,5>x</s>", BaseSize)] // a decimal comma is not a number here
    public void ScaleSetsTheSizeRelativeToTheBase(string text, int expected)
    {
        // The factor applies to BaseSize and not to the enclosing size: "<s=3>" inside "<s=2>"
        // gives 3 * 14 = 42, not 84. Numbers that parse are clamped to the limits, while NaN and
        // Infinity are treated like text that does not parse.
        SmartTextGenerator.Style style = StyleAt(text, text.IndexOf('x'));

        Assert.Equal(expected, style.FontSize);
        Assert.Equal(expected, style.GlyphHeight);
    }

    [Fact]
    public void ScaleAlsoScalesTheCharacterSpacing()
    {
        SmartTextGenerator.Style style = StyleAt("<s=2>x</s>", 5, characterSpacing: 0.1f);

        Assert.Equal(28, style.FontSize);
        // The spacing follows the scaled size and loses its fraction: 0.1 * 28 = 2.8 becomes 2.
        // From the base size it would be 1.4 and end as 1.
        Assert.Equal(2, style.CharacterSpacing);
    }

    [Theory]
    [InlineData("<c=#FF000080>x</c>", 255, 0, 0, 128)] // alpha included
    [InlineData("<c=#0F0>x</c>", 0, 255, 0, 255)]
    [InlineData("<c=RED>x</c>", 255, 0, 0, 255)]
    [InlineData("<c=#GG0000>x</c>", 10, 20, 30, 100)] // no palette: unchanged
    public void ColourTakesHtmlColours(string text, int r, int g, int b, int a)
    {
        // A colour that brings its own alpha replaces the base alpha of 100: 0x80 gives 128, and
        // forms without alpha give 255. Names are matched without regard to case.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), StyleAt(text, text.IndexOf('x')).Color);
    }

    [Theory]
    [InlineData("<c=grass>x</c>", 0, 255, 0, 100)] // override-alpha clear: the enclosing alpha stays
    [InlineData("<c=glass>x</c>", 0, 0, 255, 51)] // override-alpha set: the palette's alpha
    [InlineData("<c=missing>x</c>", 255, 0, 255, 255)] // unknown key: magenta, full alpha
    public void ColourTakesPaletteKeys(string text, int r, int g, int b, int a)
    {
        // "glass" has its flag set, so its alpha becomes 0.2 * 255 = 51. "grass" has it clear and
        // keeps the base alpha of 100 although its entry says 0.5.
        MasterColourList.SetInstance(new MasterColourList(
            new[] { new MasterColour("grass", new Color(0, 1, 0, 0.5f), false), new MasterColour("glass", new Color(0, 0, 1, 0.2f), true) },
            Array.Empty<OverrideColourList>()));

        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), StyleAt(text, text.IndexOf('x')).Color);
    }

    [Fact]
    public void ClosingTagsNeverPopTheBaseStyle()
    {
        var generator = new SmartTextGenerator();
        generator.ResetStyle(BaseSize, UIFontStyle.Normal, 0f, s_baseColour);

        // The tag is built by hand because Parse yields no tags for a lone "</b>". The opening tag
        // that follows derives its style from the current one, so the base must still be there.
        generator.UpdateStyle(new SmartTextParser.Tag(SmartTextParser.TagType.Bold, SmartTextParser.TagMode.Closing, 0, 3, 4), "</b>", BaseSize, 0f);
        generator.UpdateStyle(new SmartTextParser.Tag(SmartTextParser.TagType.Bold, SmartTextParser.TagMode.Opening, 0, 2, 3), "<b>", BaseSize, 0f);

        Assert.Equal(UIFontStyle.Bold, generator.CurrentStyle.FontStyle);
    }

    /// <summary>
    /// Covers both colour sources, an HTML value for "plain" and a palette key for "title". The
    /// second "title" differs in style, size and colour, so a lookup that picked it would show.
    /// </summary>
    private static CustomStylesList Styles() => new(new[]
    {
        new CustomStylesList.CustomStyle("plain", UIFontStyle.Normal, 1f, "#00FF00"),
        new CustomStylesList.CustomStyle("title", UIFontStyle.Italic, 2f, "accent"),
        new CustomStylesList.CustomStyle("title", UIFontStyle.Bold, 3f, "#FFFFFF"),
    });

    [Fact]
    public void ACustomStyleReplacesFontStyleSizeAndColour()
    {
        CustomStylesList.SetInstance(Styles());

        SmartTextGenerator.Style plain = StyleAt("<b><cs=plain>x</cs></b>", 13, characterSpacing: 0.5f);

        Assert.Equal(UIFontStyle.Normal, plain.FontStyle); // enclosing bold is not kept
        Assert.Equal(BaseSize, plain.FontSize);
        Assert.Equal(new Color32(0, 255, 0, 100), plain.Color); // an html colour keeps the enclosing alpha
        // A scale of 1 leaves the size at 14, so the spacing is 0.5 * 14 = 7.
        Assert.Equal(7, plain.CharacterSpacing);
    }

    [Fact]
    public void ACustomStyleColourComesFromThePaletteAndFollowsItsOverrideSet()
    {
        var palette = new MasterColourList(
            new[] { new MasterColour("accent", new Color(1, 0, 0, 0.2f)) },
            new[] { new OverrideColourList("dark", new[] { new MasterColour("accent", new Color(0, 0, 1, 1f)) }) });
        MasterColourList.SetInstance(palette);
        CustomStylesList.SetInstance(Styles());

        // The text is parsed and styled again after the switch, since a Style holds a resolved
        // colour and not the key. Both "accent" entries use the two-argument constructor, so each
        // brings its own alpha: 0.2 becomes 51, and 1 becomes 255.
        SmartTextGenerator.Style before = StyleAt("<cs=title>x</cs>", 10);
        palette.SetActiveOverride("dark");
        SmartTextGenerator.Style after = StyleAt("<cs=title>x</cs>", 10);

        Assert.Equal(UIFontStyle.Italic, before.FontStyle); // the first of two entries with the same key wins
        Assert.Equal(28, before.FontSize);
        // A custom style's scale changes the font size but not the glyph height, which stays at
        // 14. The "s" tag changes both.
        Assert.Equal(BaseSize, before.GlyphHeight);
        Assert.Equal(new Color32(255, 0, 0, 51), before.Color);
        Assert.Equal(new Color32(0, 0, 255, 255), after.Color);
        Assert.True(m_scope.LoggedOnUi(LogSeverity.Warning, "Custom style 'title' is defined more than once"));
    }

    [Fact]
    public void AnUnknownCustomStyleIsNormalBaseSizeAndMagentaWithTheEnclosingAlpha()
    {
        CustomStylesList.SetInstance(Styles());

        SmartTextGenerator.Style style = StyleAt("<b><cs=nope>x</cs></b>", 12);

        Assert.Equal(UIFontStyle.Normal, style.FontStyle);
        Assert.Equal(BaseSize, style.FontSize);
        // The magenta keeps the enclosing alpha of 100 here, unlike an unknown key in a "c" tag,
        // which gives 255.
        Assert.Equal(new Color32(255, 0, 255, 100), style.Color);
    }

    [Fact]
    public void WithoutAStyleListACustomStyleChangesNothing()
    {
        // The scope has set the list to null, so the tag leaves the enclosing bold in force. With
        // a list installed, "plain" would have turned it off.
        Assert.Equal(UIFontStyle.Bold, StyleAt("<b><cs=plain>x</cs></b>", 13).FontStyle);
    }

    [Fact]
    public void ACustomStyleColourWithoutPaletteIsMagenta()
    {
        var style = new CustomStylesList.CustomStyle("k", UIFontStyle.Normal, 1f, "accent");

        // The key "accent" is no HTML colour and there is no palette to ask, so the property
        // answers with magenta and does not throw.
        Assert.Equal(Color.Magenta, style.Colour);
        Assert.False(style.OverrideAlpha);
    }
}
