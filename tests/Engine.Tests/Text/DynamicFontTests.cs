/*
 * Tests a font that draws glyphs into an atlas on request. RequestCharactersInTexture must come
 * first; GetCharacterInfo then only looks up the metrics and UVs for the same character, size,
 * style and pixel scale. The tests check those numbers against the atlas pixels, then what happens
 * when glyphs are requested again, when the atlas is full and when one request exceeds it.
 * Rebuilds are seen through the static Font.TextureRebuilt event, which each test instance listens
 * to from its constructor to Dispose and records in m_rebuilt.
 */
namespace Engine.Tests.Text;

public sealed class DynamicFontTests : IDisposable
{
    private readonly List<Font> m_rebuilt = new();

    public DynamicFontTests() => Font.TextureRebuilt += OnRebuilt;

    /// <summary>
    /// The event is static, so without this it would keep finished test instances alive and go on
    /// calling them.
    /// </summary>
    public void Dispose() => Font.TextureRebuilt -= OnRebuilt;

    [Fact]
    public void LineMetricsComeFromTheMainFaceAtTheOwnSize()
    {
        var font = ShippedFonts.Create("Metrics", ShippedFonts.DejaVuSans);
        Assert.True(font.Dynamic);
        // No size was passed to Create, so this is its default. At 16 the ascent is about 14.85
        // and the line height 18.63, compared to two decimals and not rounded to whole pixels.
        Assert.Equal(16, font.FontSize);
        // DejaVu Sans: ascent 1901 and descent 483 of 2048 units.
        Assert.Equal(16f * 1901 / 2048, font.Ascent, 2);
        Assert.Equal(16f * (1901 + 483) / 2048, font.LineHeight, 2);
    }

    [Theory]
    // char, size, style → advance, minX, maxX, minY, maxY
    [InlineData('A', 20, FontStyle.Normal, 14, 0, 14, 0, 15)]
    [InlineData('g', 20, FontStyle.Normal, 13, 1, 11, -4, 11)]
    [InlineData('A', 20, FontStyle.Bold, 15, 0, 16, 0, 15)]
    [InlineData('A', 20, FontStyle.Italic, 14, -1, 13, 0, 15)]
    [InlineData(' ', 20, FontStyle.Normal, 6, 0, 0, 0, 0)]
    public void GlyphMetricsAreWholePixelsFromThePenAtTheBaseline(char ch, int size, FontStyle style, int advance, int minX, int maxX, int minY, int maxY)
    {
        var font = ShippedFonts.Create("Glyphs", ShippedFonts.DejaVuSans);
        font.RequestCharactersInTexture(ch.ToString(), size, style);
        Assert.True(font.GetCharacterInfo(ch, out var info, size, style));
        Assert.Equal((ch, advance, minX, maxX, minY, maxY, size, style), ((char)info.Index, info.Advance, info.MinX, info.MaxX, info.MinY, info.MaxY, info.Size, info.Style));
        Assert.False(info.Flipped);
    }

    [Fact]
    public void AGlyphsUVsFrameItsInkInTheAtlas()
    {
        var font = ShippedFonts.Create("UV", ShippedFonts.DejaVuSans, atlasSize: 256);
        font.RequestCharactersInTexture("Hg", 24);
        foreach (char ch in "Hg")
        {
            Assert.True(font.GetCharacterInfo(ch, out var info, 24));
            var image = font.AtlasTexture.Image!;
            // UVs are fractions of the atlas, so multiplying by its size and rounding gives back
            // whole pixel edges. The top edge has the smaller Y, which is why y0 comes from
            // UVTopRight.
            int x0 = (int)MathF.Round(info.UVBottomLeft.X * image.Width), x1 = (int)MathF.Round(info.UVTopRight.X * image.Width);
            int y0 = (int)MathF.Round(info.UVTopRight.Y * image.Height), y1 = (int)MathF.Round(info.UVBottomLeft.Y * image.Height);
            Assert.Equal((info.GlyphWidth, info.GlyphHeight), (x1 - x0, y1 - y0));
            int ink = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    ink += image.GetPixel(x, y).A > 128 ? 1 : 0;
                }
            }
            // More strong pixels than one full row of the glyph could hold, so a box that only
            // grazes the ink does not pass.
            Assert.True(ink > info.GlyphWidth, $"'{ch}' has {ink} ink pixels");
            // The padding row above the glyph stays empty so smooth sampling does not bleed.
            for (int x = x0; x < x1 && y0 > 0; x++)
            {
                Assert.Equal(0, image.GetPixel(x, y0 - 1).A);
            }
            // The four corners must form an upright rectangle, which agrees with Flipped being
            // false for these glyphs.
            Assert.Equal(info.UVBottomLeft.X, info.UVTopLeft.X);
            Assert.Equal(info.UVTopRight.Y, info.UVTopLeft.Y);
            Assert.Equal(info.UVTopRight.X, info.UVBottomRight.X);
            Assert.Equal(info.UVBottomLeft.Y, info.UVBottomRight.Y);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(2f)]
    public void GlyphsAreDrawnAtTheRequestedPixelScaleWithTheirLayoutInUnitsOfTheirSize(float scale)
    {
        var plain = ShippedFonts.Create("Unscaled", ShippedFonts.DejaVuSans, atlasSize: 512);
        plain.RequestCharactersInTexture("l", 48);
        Assert.True(plain.GetCharacterInfo('l', out var unscaled, 48));

        var font = ShippedFonts.Create("Scaled", ShippedFonts.DejaVuSans, atlasSize: 512);
        font.RequestCharactersInTexture("l", 48);
        font.RequestCharactersInTexture("l", 48, FontStyle.Normal, scale);
        // The pixel scale is part of what identifies a glyph, so both drawings of 'l' stay in the
        // atlas side by side.
        Assert.Empty(m_rebuilt); // a glyph at another scale is one more glyph; the one drawn before stays
        Assert.Equal(2, font.GlyphsInAtlas);
        Assert.True(font.GetCharacterInfo('l', out var info, 48, FontStyle.Normal, scale));
        Assert.True(font.GetCharacterInfo('l', out var atOne, 48));
        Assert.Equal(unscaled, atOne);
        // Advance must match exactly whatever the scale, or text would change its width when drawn
        // at another resolution.
        Assert.Equal(unscaled.Advance, info.Advance);
        // The ink's box, drawn at another size, agrees to within a drawn pixel (and a unit of rounding).
        int slack = (int)MathF.Ceiling(1f / scale) + 1;
        // One drawn pixel covers 1 / scale units, so the slack is 3 at scale 0.5, 5 at 0.25 and 2
        // at 2.
        Assert.InRange(info.MinX, unscaled.MinX - slack, unscaled.MinX + slack);
        Assert.InRange(info.MaxX, unscaled.MaxX - slack, unscaled.MaxX + slack);
        Assert.InRange(info.MaxY, unscaled.MaxY - slack, unscaled.MaxY + slack);

        // The glyph's quad maps onto drawn pixels one for one, and the thin stem keeps full ink there.
        var image = font.AtlasTexture.Image!;
        float texelsAcross = (info.UVTopRight.X - info.UVBottomLeft.X) * image.Width;
        Assert.Equal(info.GlyphWidth * scale, texelsAcross, 2);
        // Samples the row halfway up the glyph, where 'l' is only its stem. A stem smeared over
        // neighbouring pixels would have no texel above 200 of 255.
        int y = (int)((info.UVTopRight.Y + info.UVBottomLeft.Y) / 2f * image.Height);
        byte darkest = 0;
        for (int x = (int)(info.UVBottomLeft.X * image.Width); x < info.UVTopRight.X * image.Width; x++)
        {
            darkest = Math.Max(darkest, image.GetPixel(x, y).A);
        }
        Assert.True(darkest > 200, $"the stem's strongest coverage is {darkest}");
    }

    [Fact]
    public void AGlyphRequestedTwiceIsRasterisedOnceAndTheTextureIsNotTouchedAgain()
    {
        var font = ShippedFonts.Create("Twice", ShippedFonts.DejaVuSans);
        font.RequestCharactersInTexture("banana", 18);
        // "banana" has three different letters, so repeats within one text are not drawn again
        // either.
        Assert.Equal(3, font.RasterisedGlyphCount);
        int version = font.AtlasTexture.Version;

        font.RequestCharactersInTexture("nab", 18);
        font.RequestCharactersInTexture("banana", 18);
        Assert.Equal(3, font.RasterisedGlyphCount);
        // An unchanged version shows that a request with nothing new leaves the texture alone, so
        // there is nothing to upload again.
        Assert.Equal(version, font.AtlasTexture.Version);

        // Another size or style is another glyph.
        font.RequestCharactersInTexture("a", 19);
        font.RequestCharactersInTexture("a", 18, FontStyle.Bold);
        Assert.Equal(5, font.RasterisedGlyphCount);
        Assert.True(font.AtlasTexture.Version > version);
        Assert.Empty(m_rebuilt);
    }

    [Fact]
    public void AGlyphNotRequestedHasNoInformation()
    {
        var font = ShippedFonts.Create("Unrequested", ShippedFonts.DejaVuSans);
        Assert.False(font.GetCharacterInfo('Q', out var info, 20));
        Assert.Equal(default, info);
        font.RequestCharactersInTexture("Q", 20);
        // The size must match exactly: a glyph drawn at 20 is not offered for 21, and the lookup
        // itself draws nothing.
        Assert.False(font.GetCharacterInfo('Q', out _, 21));
        Assert.True(font.GetCharacterInfo('Q', out _, 20));
    }

    [Theory]
    // pixel scale, atlas size: sized so the first text fits, both do not, and the second alone does
    [InlineData(1f, 64)]
    [InlineData(2f, 160)]
    [InlineData(0.5f, 56)]
    public void AFullAtlasIsRebuiltOnceWithTheGlyphsOfTheRequestAndTheEventIsRaisedOnce(float scale, int atlasSize)
    {
        var font = ShippedFonts.Create("Small", ShippedFonts.DejaVuSans, fontSize: 16, atlasSize: atlasSize);
        font.RequestCharactersInTexture("ABCDEFGH", 20, FontStyle.Normal, scale);
        Assert.Empty(m_rebuilt);
        const string second = "IJKLMNOPQRSTUV";
        font.RequestCharactersInTexture(second, 20, FontStyle.Normal, scale);

        // Comparing the whole list proves both that the event came once and that it passed this
        // font.
        Assert.Equal(new Font[] { font }, m_rebuilt);
        Assert.Equal(1, font.RebuildCount);
        foreach (char ch in second)
        {
            Assert.True(font.GetCharacterInfo(ch, out var info, 20, FontStyle.Normal, scale), $"'{ch}' is in the atlas after the rebuild");
            // The right and bottom edges are the larger coordinates of the box, so these two
            // checks show that it does not run past the atlas.
            Assert.InRange(info.UVTopRight.X, 0f, 1f);
            Assert.InRange(info.UVBottomLeft.Y, 0f, 1f);
        }
        // Glyphs of the first text that did not make it back are drawn again on their next request.
        int before = font.RasterisedGlyphCount;
        font.RequestCharactersInTexture("A", 20, FontStyle.Normal, scale);
        Assert.True(font.GetCharacterInfo('A', out _, 20, FontStyle.Normal, scale));
        // The count stays the same if 'A' was kept by the rebuild and rises if it has to be drawn,
        // so the test accepts both.
        Assert.True(font.RasterisedGlyphCount >= before);
    }

    [Fact]
    public void ARequestLargerThanTheWholeAtlasRebuildsOnceLogsOnceAndKeepsWhatFits()
    {
        var log = new CapturingLogSink();
        var previous = EngineLog.Sink;
        // The sink is shared by all engine code, so finally restores it even when an assertion
        // throws.
        EngineLog.Sink = log;
        try
        {
            var font = ShippedFonts.Create("Tiny", ShippedFonts.DejaVuSans, atlasSize: 32);
            font.RequestCharactersInTexture("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 20);
            font.RequestCharactersInTexture("abcdefghijklmnopqrstuvwxyz", 20);
            // Each of the two oversized requests rebuilds once and then stops instead of trying
            // again without end; the warning is given for the first only.
            Assert.Equal(2, m_rebuilt.Count);
            Assert.Single(log.Messages(LogSeverity.Warning));
            // After the second request the atlas holds letters from the start of that text, so 'a'
            // is found, while 'z' at its end had no room left.
            Assert.True(font.GetCharacterInfo('a', out _, 20));
            Assert.False(font.GetCharacterInfo('z', out _, 20));
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void RequestingGlyphsAlreadyInTheAtlasAllocatesNothing(float scale)
    {
        var font = ShippedFonts.Create("Alloc", ShippedFonts.DejaVuSans);
        const string label = "Ducks 01/45 Stored 00/25";
        // A first pass settles whatever the runtime sets up once on these paths; the passes after it are
        // the steady state. The least of three is taken, as the widgets' idle test does: under a loaded
        // full run a single pass now and then counted bytes the code under test did not allocate, while
        // an allocation of its own would show in every pass.
        RequestRepeatedly(font, label, scale);
        long least = long.MaxValue;
        // Stops at the first pass that allocates nothing. An allocation in the tested path would
        // be repeated 100 times in every pass, so the least value could not reach zero.
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            RequestRepeatedly(font, label, scale);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    private static void RequestRepeatedly(Font font, string label, float scale)
    {
        for (int i = 0; i < 100; i++)
        {
            // Scale 1 goes through the calls without a scale argument, so the two cases of the
            // test measure both ways of calling.
            if (scale == 1f)
            {
                font.RequestCharactersInTexture(label, 22, FontStyle.Bold);
                font.GetCharacterInfo('D', out _, 22, FontStyle.Bold);
            }
            else
            {
                font.RequestCharactersInTexture(label, 22, FontStyle.Bold, scale);
                font.GetCharacterInfo('D', out _, 22, FontStyle.Bold, scale);
            }
        }
    }

    private void OnRebuilt(Font font) => m_rebuilt.Add(font);
}
