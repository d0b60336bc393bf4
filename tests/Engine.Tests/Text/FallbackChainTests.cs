/*
 * Checks which font file draws a given character when the main face may lack it. The tests build a
 * dynamic font, ask it to rasterise characters at a size and style, and then read back the metrics
 * and the face that served each one. The request has to come first, because the lookups report on
 * glyphs already placed in the atlas. Covered are the order of the chain, characters that no face
 * has, the language samples, and the choice between a real styled face and a synthetic style.
 */
namespace Engine.Tests.Text;

public sealed class FallbackChainTests
{
    [Fact]
    public void TheDefaultChainIsTheMainFaceThenTheScriptFaces()
    {
        // The order is part of the check: a character held by several faces is drawn by the
        // earliest one, so swapping two entries could change which font draws shared characters.
        var names = ShippedFonts.Default.Chain.Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "DejaVu Sans", "Loma", "Droid Sans Fallback", "Nanum Gothic" }, names);
    }

    [Theory]
    [InlineData('A', "DejaVuSans.ttf")]
    [InlineData('\u1EC7', "DejaVuSans.ttf")]     // ệ
    [InlineData('\u0416', "DejaVuSans.ttf")]     // Ж
    [InlineData('\uFEFB', "DejaVuSans.ttf")]     // lam-alef
    [InlineData('\u2026', "DejaVuSans.ttf")]     // ellipsis
    [InlineData('\u200B', "DejaVuSans.ttf")]     // zero-width space
    [InlineData('\u0E01', "Loma.ttf")]           // ก
    [InlineData('\uF70A', "Loma.ttf")]           // a reformatted Thai mark
    [InlineData('\u3042', "DroidSansFallbackFull.ttf")]  // あ
    [InlineData('\u4E2D', "DroidSansFallbackFull.ttf")]  // 中
    [InlineData('\uD55C', "NanumGothic.ttf")]    // 한
    public void ACodePointTheMainFaceLacksIsDrawnByTheFirstFaceInTheChainThatHasIt(char ch, string file)
    {
        var font = ShippedFonts.Create("Chain", ShippedFonts.DejaVuSans, atlasSize: 256);
        font.RequestCharactersInTexture(ch.ToString(), 20);
        Assert.True(font.GetCharacterInfo(ch, out var info, 20));
        // Zero is allowed because characters such as the zero-width space may take up no room on
        // the line.
        Assert.True(info.Advance >= 0);
        Assert.Equal(file, font.DescribeGlyph(ch, 20)!.Value.File);
        Assert.True(font.HasCharacter(ch));
    }

    [Theory]
    [InlineData('\uE000')]    // private use outside the Thai forms
    [InlineData('\u0007')]    // a control character
    [InlineData('\uD83E')]    // half of a surrogate pair
    public void ACodePointNoFaceHasIsMissing(char ch)
    {
        var font = ShippedFonts.Create("Missing", ShippedFonts.DejaVuSans, atlasSize: 64);
        // The unavailable character sits between two ordinary letters, so the test also shows that
        // it does not cut the request short: 'a' and 'b' are still made.
        font.RequestCharactersInTexture("a" + ch + "b", 20);
        Assert.False(font.GetCharacterInfo(ch, out _, 20));
        Assert.False(font.HasCharacter(ch));
        Assert.True(font.GetCharacterInfo('a', out _, 20));
        Assert.True(font.GetCharacterInfo('b', out _, 20));
        // Three characters were requested and two glyphs made, so the one no face has leaves no
        // placeholder glyph behind.
        Assert.Equal(2, font.RasterisedGlyphCount);
    }

    [Fact]
    public void AChainWithoutTheScriptFacesDropsWhatItsOnlyFaceLacks()
    {
        // The constructor is called directly, with no fallbacks given. The Thai letter is then not
        // found, although fonts from ShippedFonts.Create draw it with Loma.
        var font = new DynamicFont("Alone", ShippedFonts.DejaVuSans, atlasSize: 64);
        font.RequestCharactersInTexture("A\u0E01", 20);
        Assert.True(font.GetCharacterInfo('A', out _, 20));
        Assert.False(font.GetCharacterInfo('\u0E01', out _, 20));
    }

    [Theory]
    [MemberData(nameof(TextSamples.Languages), MemberType = typeof(TextSamples))]
    public void EveryLanguageFindsAllItsGlyphs(string language, string sample)
    {
        var font = ShippedFonts.Default;
        // The plain and the combined style are the two extremes: the second needs either a real
        // bold oblique face or synthetic styling for each script.
        foreach (var style in new[] { FontStyle.Normal, FontStyle.BoldAndItalic })
        {
            font.RequestCharactersInTexture(sample, 24, style);
            foreach (char ch in sample)
            {
                Assert.True(font.GetCharacterInfo(ch, out var info, 24, style), $"{language}: U+{(int)ch:X4} in {style}");
                // A found glyph must also have a visible shape. Spaces and characters of the
                // Unicode Format category are exempt, since they rightly have an empty bitmap.
                Assert.True(ch == ' ' || info.GlyphWidth > 0 || char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format, $"{language}: U+{(int)ch:X4} has ink");
            }
        }
    }

    [Theory]
    // char, style → file, faux bold, faux italic
    [InlineData('A', FontStyle.Normal, "DejaVuSans.ttf", false, false)]
    [InlineData('A', FontStyle.Bold, "DejaVuSans-Bold.ttf", false, false)]
    [InlineData('A', FontStyle.Italic, "DejaVuSans-Oblique.ttf", false, false)]
    [InlineData('A', FontStyle.BoldAndItalic, "DejaVuSans-BoldOblique.ttf", false, false)]
    [InlineData('\uFEDF', FontStyle.Italic, "DejaVuSans.ttf", false, true)]          // the oblique faces have no Arabic
    [InlineData('\uFEDF', FontStyle.BoldAndItalic, "DejaVuSans-Bold.ttf", false, true)]
    [InlineData('\u0E01', FontStyle.Italic, "Loma-Oblique.ttf", false, false)]
    [InlineData('\u0E01', FontStyle.BoldAndItalic, "Loma-BoldOblique.ttf", false, false)]
    [InlineData('\uD55C', FontStyle.Bold, "NanumGothic.ttf", true, false)]          // one Korean face: faux styles
    [InlineData('\uD55C', FontStyle.BoldAndItalic, "NanumGothic.ttf", true, true)]
    [InlineData('\u4E2D', FontStyle.Italic, "DroidSansFallbackFull.ttf", false, true)]
    public void AStyleUsesItsOwnFaceWhereTheFamilyHasOneAndSyntheticStylesOtherwise(char ch, FontStyle style, string file, bool fauxBold, bool fauxItalic)
    {
        var font = ShippedFonts.Create("Styles", ShippedFonts.DejaVuSans, atlasSize: 256);
        font.RequestCharactersInTexture(ch.ToString(), 20, style);
        // The bold and italic parts are settled separately. For U+FEDF in BoldAndItalic the bold
        // face has the letter and the oblique ones do not, so the real bold file is used and only
        // the slant is synthetic: ("DejaVuSans-Bold.ttf", false, true).
        Assert.Equal((file, fauxBold, fauxItalic), font.DescribeGlyph(ch, 20, style));
    }

    [Fact]
    public void FauxBoldWidensTheAdvanceAndFauxItalicLeansTheInk()
    {
        var font = ShippedFonts.Create("Faux", ShippedFonts.DejaVuSans, atlasSize: 256);
        // Two characters isolate the two effects: the Korean syllable has no bold face, so its
        // bold is synthetic, and the Arabic lam is absent from the oblique faces, so its italic
        // is.
        const char hangul = '\uD55C', lam = '\uFEDF';
        font.RequestCharactersInTexture(hangul.ToString(), 40);
        font.RequestCharactersInTexture(hangul.ToString(), 40, FontStyle.Bold);
        font.GetCharacterInfo(hangul, out var regular, 40);
        font.GetCharacterInfo(hangul, out var bold, 40, FontStyle.Bold);
        Assert.True(bold.Advance > regular.Advance);
        // Synthetic bold thickens the outline in both directions, so the height grows along with
        // the advance.
        Assert.True(bold.GlyphHeight > regular.GlyphHeight);

        font.RequestCharactersInTexture(lam.ToString(), 40);
        font.RequestCharactersInTexture(lam.ToString(), 40, FontStyle.Italic);
        font.GetCharacterInfo(lam, out var upright, 40);
        font.GetCharacterInfo(lam, out var leaning, 40, FontStyle.Italic);
        // Slanting shifts ink sideways without changing the pen movement, so text keeps its width
        // when it turns italic.
        Assert.Equal(upright.Advance, leaning.Advance);
        Assert.True(leaning.MaxX > upright.MaxX, "the top of the tall lam leans to the right");
    }
}
