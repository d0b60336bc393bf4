/*
 * Feeds the font code unreadable files, extreme sizes, odd styles, empty text and a throwing
 * listener, and checks that text can still be drawn. Each test swaps the global log sink for a
 * capturing one and gets its own temporary folder; Dispose undoes both. The log counts as a result
 * here: some cases must report an error, while clamping a size must stay silent.
 */
namespace Engine.Tests.Text;

public sealed class FontBadInputTests : IDisposable
{
    private readonly CapturingLogSink m_log = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the sink.
    /// Reading it later would save the capturing sink instead.
    /// </summary>
    private readonly ILogSink m_previous = EngineLog.Sink;
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "font-tests-" + Guid.NewGuid().ToString("N"));

    public FontBadInputTests()
    {
        EngineLog.Sink = m_log;
        Directory.CreateDirectory(m_folder);
    }

    public void Dispose()
    {
        EngineLog.Sink = m_previous;
        Directory.Delete(m_folder, true);
    }

    /// <summary>
    /// A null byte array means the file is never written, which gives the case of a path that does
    /// not exist. The truncated case keeps the first 200 bytes of a real font, so it starts
    /// plausibly and then ends early.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing.ttf", null },
        { "empty.ttf", Array.Empty<byte>() },
        { "garbage.ttf", System.Text.Encoding.ASCII.GetBytes("this is not a font, only some text that claims to be one") },
        { "truncated.ttf", File.ReadAllBytes(Path.Combine(ShippedFonts.Folder, "loma/Loma.ttf")).AsSpan(0, 200).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFontFileThatCannotBeReadLogsOneErrorAndTheDefaultFaceDrawsInstead(string name, byte[]? bytes)
    {
        string path = Path.Combine(m_folder, name);
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
        }

        var font = ShippedFonts.FromFile(path, atlasSize: 128);
        // The same path is loaded a second time on purpose: both fonts must work, yet the failure
        // may be logged just once for the two.
        var again = ShippedFonts.FromFile(path, atlasSize: 128);

        var errors = m_log.Messages(LogSeverity.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(path, errors[0], StringComparison.Ordinal);
        foreach (var f in new[] { font, again })
        {
            Assert.Same(ShippedFonts.DejaVuSans, f.Chain[0]);
            f.RequestCharactersInTexture("Duck", 20);
            Assert.True(f.GetCharacterInfo('D', out var info, 20));
            Assert.Equal("DejaVuSans.ttf", f.DescribeGlyph('D', 20)!.Value.File);
            Assert.True(info.Advance > 0);
            Assert.True(f.Ascent > 0 && f.LineHeight > f.Ascent);
        }
    }

    [Fact]
    public void AFaceSetWithNoReadableFaceDrawsNothingButStaysUsable()
    {
        var nothing = new FontFaceSet("Nothing", Path.Combine(m_folder, "gone.ttf"));
        Assert.False(nothing.IsLoaded);
        Assert.False(nothing.HasGlyph('A'));
        var font = new DynamicFont("Nothing", nothing, fallbacks: Array.Empty<FontFaceSet>(), atlasSize: 64);
        font.RequestCharactersInTexture("abc", 20);
        // The default face stands in for the unreadable main face.
        Assert.True(font.GetCharacterInfo('a', out _, 20));
    }

    [Theory]
    // requested size → size the glyph is made at (own size 16)
    [InlineData(0, 16)]
    [InlineData(-7, 16)]
    [InlineData(1, 1)]
    [InlineData(300, 300)]
    [InlineData(301, 300)]
    [InlineData(100000, 300)]
    [InlineData(int.MaxValue, 300)]
    public void ASizeOfZeroMeansTheOwnSizeAndSizesBeyond300AreClamped(int size, int expected)
    {
        var font = ShippedFonts.Create("Sizes", ShippedFonts.DejaVuSans, atlasSize: 512);
        font.RequestCharactersInTexture("H", size);
        Assert.True(font.GetCharacterInfo('H', out var info, size));
        Assert.Equal(expected, info.Size);
        Assert.True(font.GetCharacterInfo('H', out var same, expected));
        // Looking up by the raw size and by the resulting size must give the same glyph. A request
        // for 301 is stored as 300, so oversized requests do not each get their own copy.
        Assert.Equal(info, same);
        // DejaVu's capital H is 0.73 of the size tall.
        Assert.InRange(info.GlyphHeight, (int)(expected * 0.7f), (int)(expected * 0.75f) + 1);
        // Out-of-range sizes are adjusted silently; a label asking for one must not fill the log.
        Assert.Empty(m_log.Lines);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(16, 16)]
    [InlineData(1000, 300)]
    public void AFontsOwnSizeIsKeptBetweenOneAnd300(int ownSize, int expected)
    {
        // A font's own size of 0 becomes 1, unlike a requested size of 0, which stands for the
        // font's own size.
        Assert.Equal(expected, ShippedFonts.Create("Own", ShippedFonts.DejaVuSans, fontSize: ownSize, atlasSize: 16).FontSize);
        Assert.Equal(expected, new FixedAdvanceFont(ownSize).FontSize);
    }

    [Fact]
    public void AStyleOutsideTheFourIsReadAsItsBoldAndItalicFlags()
    {
        var font = ShippedFonts.Create("Flags", ShippedFonts.DejaVuSans, atlasSize: 128);
        // The value 7 has three bits set, one more than the two style flags. The extra bit is
        // dropped, so the glyph is filed under BoldAndItalic and found there.
        font.RequestCharactersInTexture("A", 20, (FontStyle)7);
        Assert.True(font.GetCharacterInfo('A', out var info, 20, FontStyle.BoldAndItalic));
        Assert.Equal(FontStyle.BoldAndItalic, info.Style);
    }

    [Fact]
    public void AnEmptyOrNullRequestDoesNothing()
    {
        var font = ShippedFonts.Create("Empty", ShippedFonts.DejaVuSans, atlasSize: 64);
        // Taken after the font is built, so that only a change caused by the requests below would
        // alter it.
        int version = font.AtlasTexture.Version;
        font.RequestCharactersInTexture("", 20);
        font.RequestCharactersInTexture(ReadOnlySpan<char>.Empty, 20);
        // The cast selects the string overload, so null is tried as a string as well as an empty
        // span.
        font.RequestCharactersInTexture((string)null!, 20);
        Assert.Equal(version, font.AtlasTexture.Version);
        Assert.Equal(0, font.RasterisedGlyphCount);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillHearTheRebuild()
    {
        int heard = 0;
        Action<Font> failing = _ => throw new InvalidOperationException("listener failed");
        Action<Font> counting = _ => heard++;
        // The failing listener subscribes first, so its exception comes before the counter's turn.
        // A plain multicast call would stop there and leave the count at 0.
        Font.TextureRebuilt += failing;
        Font.TextureRebuilt += counting;
        try
        {
            var font = ShippedFonts.Create("Listeners", ShippedFonts.DejaVuSans, atlasSize: 64);
            font.RequestCharactersInTexture("ABCDEFGH", 20);
            // The second batch of eight letters does not fit beside the first in the 64-pixel
            // atlas, which triggers the single rebuild the counter expects.
            font.RequestCharactersInTexture("IJKLMNOP", 20);
            Assert.Equal(1, heard);
            Assert.Contains(LogSeverity.Exception, m_log.Lines.Select(l => l.Severity));
            Assert.True(font.GetCharacterInfo('P', out _, 20));
        }
        finally
        {
            // The event is static and outlives the test, so listeners left behind would be called
            // by later fonts. Keeping the delegates in variables lets the very same instances be
            // removed.
            Font.TextureRebuilt -= failing;
            Font.TextureRebuilt -= counting;
        }
    }
}
