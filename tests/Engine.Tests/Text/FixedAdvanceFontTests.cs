/*
 * Checks a font whose metrics are fixed numbers rather than measured from a font file, which makes
 * layout arithmetic predictable. Characters share one advance and one box, and those listed as
 * missing are reported absent. The tests also pin how a requested size becomes the served size,
 * which depends on whether the font is dynamic.
 */
namespace Engine.Tests.Text;

public sealed class FixedAdvanceFontTests
{
    [Theory]
    [InlineData('a', 0, FontStyle.Normal)]
    [InlineData('W', 40, FontStyle.Bold)]
    [InlineData('\u4E2D', 12, FontStyle.BoldAndItalic)]
    [InlineData('\u2026', 301, FontStyle.Italic)]
    public void EveryGlyphHasAdvanceOneAndUnitBoundsWhateverItsSizeAndStyle(char ch, int size, FontStyle style)
    {
        var font = new FixedAdvanceFont(fontSize: 10);
        font.RequestCharactersInTexture(ch.ToString(), size, style);
        Assert.True(font.GetCharacterInfo(ch, out var info, size, style));
        Assert.Equal((1, 0, 1, 0, 1), (info.Advance, info.MinX, info.MaxX, info.MinY, info.MaxY));
        // Compared through EffectiveSize and not with the raw argument, because requests such as 0
        // or 301 can be served at another size.
        Assert.Equal(font.EffectiveSize(size), info.Size);
        Assert.Equal(style, info.Style);
        Assert.Equal(ch, (char)info.Index);
        Assert.False(info.Flipped);
    }

    [Fact]
    public void TheLineHeightIsTheOwnSizeAndTheOtherMetricsAreAsGiven()
    {
        // Every metric gets a different value, so a mix-up between two of them would show. The
        // line height stays 10, the font size, even though the glyphs are 4 high.
        var font = new FixedAdvanceFont(fontSize: 10, advance: 2, glyphWidth: 3, glyphHeight: 4, ascent: 8, missing: "\u200B\t");
        Assert.Equal((10, 10f, 8f), (font.FontSize, font.LineHeight, font.Ascent));
        // No request comes before this lookup; the font answers for 'x' without one.
        Assert.True(font.GetCharacterInfo('x', out var info));
        Assert.Equal((2, 0, 3, 0, 4), (info.Advance, info.MinX, info.MaxX, info.MinY, info.MaxY));
        Assert.False(font.GetCharacterInfo('\u200B', out _));
        Assert.False(font.HasCharacter('\t'));
        Assert.Equal(1, font.AtlasTexture.Width);
    }

    [Theory]
    // dynamic, requested size → served size
    [InlineData(true, 0, 10)]
    [InlineData(false, 0, 0)]
    [InlineData(false, 14, 14)]
    [InlineData(true, 500, 300)]
    public void AFixedSizeFontKeepsSizeZeroAndADynamicOneServesItsOwnSize(bool dynamic, int size, int expected)
    {
        var font = new FixedAdvanceFont(fontSize: 10, dynamic: dynamic);
        Assert.Equal(dynamic, font.Dynamic);
        // A dynamic font of size 10 serves 0 as 10 and cuts 500 to 300, while a fixed one hands
        // back 0 as 0.
        Assert.Equal(expected, font.EffectiveSize(size));
    }
}
