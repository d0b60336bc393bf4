/*
 * Lays out short texts with SmartTextGenerator and checks the glyph quads that come out: line
 * breaks, alignment, display order, best fit, preferred sizes and odd markup. Most tests build
 * settings, change a field or two, call Run, and read the result back through Quads or Lines,
 * which recover the character codes from the vertices. CodeFont makes a glyph as wide and as high
 * as the font size, 10 by default, so expected positions and widths can be worked out by hand. The
 * remaining tests call Populate or the preferred-size methods directly.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using static Game.Tests.Text.Layout.Layouts;

namespace Game.Tests.Text.Layout;

public class GeneratorLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own scope
    /// and log, and Dispose ends it afterwards.
    /// </summary>
    private readonly TextTestScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    /// <summary>
    /// At 10 units a glyph, a width of 50 holds five. A space or line feed at which a row ends is
    /// not in the expected rows, but the first of two spaces is. "一二三四。" moves 四 down because the
    /// full stop may not begin a row. Ellipsis keeps four glyphs so that the fifth place is free
    /// for the ellipsis. "ab cdefghij" expects rows of four after the break although five would
    /// fit, so a change in how long words are cut shows up here.
    /// </summary>
    public static TheoryData<string, float, HorizontalWrapMode, string[]> LineCases => new()
    {
        { "Hello world", 60, HorizontalWrapMode.Wrap, new[] { "Hello", "world" } },
        { "Hello  world", 60, HorizontalWrapMode.Wrap, new[] { "Hello ", "world" } },
        { "abcdefgh", 50, HorizontalWrapMode.Wrap, new[] { "abcde", "fgh" } },
        { "ab cdefghij", 50, HorizontalWrapMode.Wrap, new[] { "ab", "cdef", "ghij" } },
        { "一二三四五六", 40, HorizontalWrapMode.Wrap, new[] { "一二三四", "五六" } },
        { "一二三四。", 40, HorizontalWrapMode.Wrap, new[] { "一二三", "四。" } },
        { "abcdefgh\nxy", 50, HorizontalWrapMode.Clip, new[] { "abcde", "xy" } },
        { "abcdefgh", 50, HorizontalWrapMode.Ellipsis, new[] { "abcd\u2026" } },
        { "ab<b>cdef</b>gh", 50, HorizontalWrapMode.Ellipsis, new[] { "abcd\u2026" } },
        { "abcdefgh", 50, HorizontalWrapMode.Overflow, new[] { "abcdefgh" } },
        { "<c=#FF0000>red</c> text", 100, HorizontalWrapMode.Wrap, new[] { "red text" } },
        { "<b>x", 100, HorizontalWrapMode.Wrap, new[] { "<b>x" } },
        { "a<lt/>b<gt/>", 100, HorizontalWrapMode.Wrap, new[] { "a<b>" } },
        { SmartTextParser.EscapeMarkup("<b>Bob</b>"), 200, HorizontalWrapMode.Wrap, new[] { "<b>Bob</b>" } },
        { "<c=#FF0000>abcdefgh</c>\nxy", 50, HorizontalWrapMode.Clip, new[] { "abcde", "xy" } },
        { "ab<b>cdefgh\nx</b>y", 50, HorizontalWrapMode.Clip, new[] { "abcde", "xy" } },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void LinesBreakCutAndShortenAsTheirModeSays(string text, float width, HorizontalWrapMode mode, string[] expected)
    {
        // The height of 1000, with the vertical overflow that Settings chooses, keeps rows from
        // being dropped, so only the horizontal mode decides the outcome.
        var generator = Run(text, Settings(new CodeFont(), width, 1000, mode));

        Assert.Equal(expected, Lines(generator));
    }

    [Fact]
    public void TwoLineFeedsLeaveAnEmptyLineOfTheStyleHeight()
    {
        var generator = Run("ab\n\ncd", Settings(new CodeFont(), 100, 1000));

        var quads = Quads(generator);
        Assert.Equal(new[] { "ab", "cd" }, Lines(generator));
        // Quads skips the line feeds, so index 2 is "c". Its row lies two line heights of 10 below
        // "ab"; the empty row has no glyph and shows only as this gap.
        Assert.Equal(20, quads[0].Bottom - quads[2].Bottom);
    }

    /// <summary>
    /// The distance is the line height of 10 times the spacing, so 1.5 gives 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 20)]
    [InlineData(1.5f, 15)]
    public void LineSpacingScalesTheDistanceBetweenBaselines(float spacing, float distance)
    {
        var settings = Settings(new CodeFont(), 100, 1000);
        settings.lineSpacing = spacing;

        var quads = Quads(Run("a\nb", settings));

        Assert.Equal(distance, quads[0].Bottom - quads[1].Bottom);
    }

    // Area 100 x 100 with its pivot in the middle; "ab" is 20 wide and 10 high.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50, 40)]
    [InlineData(TextAnchor.UpperCenter, -10, 40)]
    [InlineData(TextAnchor.UpperRight, 30, 40)]
    [InlineData(TextAnchor.MiddleLeft, -50, -5)]
    [InlineData(TextAnchor.MiddleCenter, -10, -5)]
    [InlineData(TextAnchor.MiddleRight, 30, -5)]
    [InlineData(TextAnchor.LowerLeft, -50, -50)]
    [InlineData(TextAnchor.LowerCenter, -10, -50)]
    [InlineData(TextAnchor.LowerRight, 30, -50)]
    public void TheNineAlignmentsPlaceTheBlock(TextAnchor anchor, float left, float bottom)
    {
        var settings = Settings(new CodeFont(), 100, 100, HorizontalWrapMode.Wrap, anchor);
        // The area now spans -50 to 50 on both axes. UpperRight therefore puts the left edge at 50
        // - 20 = 30 and the bottom at 50 - 10 = 40, and MiddleCenter centres the block at -20 / 2
        // = -10 and -10 / 2 = -5.
        settings.pivot = new Vector2(0.5f, 0.5f);

        var first = Quads(Run("ab", settings))[0];

        Assert.Equal((left, bottom), (first.Left, first.Bottom));
    }

    /// <summary>
    /// Tags and line feeds take no index: in "ab\ncd" the "c" has index 2, directly after "b".
    /// CharacterCount follows the same counting.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", new[] { 0, 1, 2, 3 })]
    [InlineData("<b>a</b>b", new[] { 0, 1 })]
    [InlineData("x<c=#00FF00>y</c>z", new[] { 0, 1, 2 })]
    public void EveryCharacterCarriesItsLogicalIndexInUv1(string text, int[] indices)
    {
        var generator = Run(text, Settings(new CodeFont(), 100, 1000));

        Assert.Equal(indices, Quads(generator).Select(q => q.Index).ToArray());
        Assert.Equal(indices.Length, generator.CharacterCount);
    }

    [Fact]
    public void RichTextOffLaysOutTheMarkup()
    {
        var settings = Settings(new CodeFont(), 100, 1000);
        settings.richText = false;

        Assert.Equal(new[] { "<b>a" }, Lines(Run("<b>a", settings)));
    }

    // Hebrew letters need no shaping, so the codes read back are the text's own.
    [Theory]
    [InlineData(BidiMode.LeftToRight, new[] { 0, 1, 2, 4, 3 })]
    [InlineData(BidiMode.RightToLeft, new[] { 4, 3, 2, 0, 1 })]
    [InlineData(BidiMode.Off, new[] { 0, 1, 2, 3, 4 })]
    public void MixedLinesAreDrawnInDisplayOrder(BidiMode mode, int[] visual)
    {
        var settings = Settings(new CodeFont(), 100, 1000);
        settings.bidiMode = mode;

        var quads = Quads(Run("ab \u05D0\u05D1", settings));

        // Sorting by left edge turns the quads into what a reader sees, while Index still names
        // the place in the text. Left to right, only the two Hebrew letters swap (4 before 3);
        // right to left, "ab" moves to the right end but keeps its inner order 0, 1.
        Assert.Equal(visual, quads.OrderBy(q => q.Left).Select(q => q.Index).ToArray());
    }

    [Fact]
    public void AColourTagInsideAnArabicWordKeepsItsJoining()
    {
        var settings = Settings(new CodeFont(), 200, 1000);
        settings.bidiMode = BidiMode.RightToLeft;
        var plain = Run("\u0644\u0627\u0645", settings);
        var tagged = Run("\u0644\u0627<c=#FF0000>\u0645</c>", settings);

        // Reads the codes from left to right, so the two texts are compared after shaping and
        // reordering. The check for the ligature below shows that shaping took place, since two
        // equally unshaped texts would also compare equal.
        string Codes(SmartTextGenerator g) => new(Quads(g).OrderBy(q => q.Left).Select(q => q.Code).ToArray());
        Assert.Equal(Codes(plain), Codes(tagged));
        Assert.Contains('\uFEFB', Codes(plain)); // lam-alef
    }

    /// <summary>
    /// PopulateCount counts layouts done, not calls: the second call with equal text and settings
    /// reuses the first result. Colour has to count as a change although no glyph moves, because it
    /// is stored in the vertices.
    /// </summary>
    [Fact]
    public void AnUnchangedTextIsLaidOutOnceAndAColourChangeLaysItOutAgain()
    {
        var generator = new SmartTextGenerator();
        var settings = Settings(new CodeFont(), 100, 1000);
        generator.Populate("abc", settings, null);
        generator.Populate("abc", settings, null);
        Assert.Equal(1, generator.PopulateCount);

        settings.color = new Color32(1, 2, 3, 4);
        generator.Populate("abc", settings, null);
        Assert.Equal(2, generator.PopulateCount);
    }

    [Fact]
    public void AnEmptyTextDrawsNothingAndMeasuresOneEmptyLine()
    {
        var generator = new SmartTextGenerator();
        var settings = Settings(new CodeFont(), 100, 1000);
        generator.Populate("", settings, null);

        Assert.Equal(0, generator.Verts.Length);
        Assert.Equal(0, generator.CharacterCount);
        Assert.Equal(0, generator.GetPreferredWidth("", settings, null));
        // An empty text is still one line high, which is the font's line height of 10.
        Assert.Equal(10, generator.GetPreferredHeight("", settings, null));
    }

    /// <summary>
    /// The preferred width ignores the width on offer: "Hello world" is 11 * 10 = 110 even in an
    /// area of 60. The preferred height does use it, so the same text wraps to two rows there and
    /// measures 20.
    /// </summary>
    [Theory]
    [InlineData("Hello world", 1000, 110, 10)]
    [InlineData("Hello world", 60, 110, 20)]
    [InlineData("ab\nabcd", 1000, 40, 20)]
    public void PreferredSizesAreTheWidestLineAndTheWrappedHeight(string text, float width, float preferredWidth, float preferredHeight)
    {
        var generator = new SmartTextGenerator();
        var settings = Settings(new CodeFont(), width, 0);

        Assert.Equal(preferredWidth, generator.GetPreferredWidth(text, settings, null));
        Assert.Equal(preferredHeight, generator.GetPreferredHeight(text, settings, null));
    }

    [Fact]
    public void VerticalTruncationLeavesOutLinesBelowTheArea()
    {
        // Rows end at 10, 20 and 30, so a height of 25 holds two whole rows and the third is left
        // out entirely.
        var settings = Settings(new CodeFont(), 100, 25);
        settings.verticalOverflow = VerticalWrapMode.Truncate;

        Assert.Equal(new[] { "a", "b" }, Lines(Run("a\nb\nc", settings)));
    }

    // Font advance equals the size: "aaaa" fits a width of 100 up to size 25.
    [Theory]
    [InlineData(HorizontalWrapMode.Wrap, 100, 30, 25)]
    [InlineData(HorizontalWrapMode.Wrap, 1000, 1000, 40)]
    [InlineData(HorizontalWrapMode.Wrap, 20, 1000, 10)]
    [InlineData(HorizontalWrapMode.Overflow, 100, 30, 25)]
    [InlineData(HorizontalWrapMode.Overflow, 200, 60, 40)]
    [InlineData(HorizontalWrapMode.Overflow, 50, 1000, 12)]
    public void BestFitChoosesTheLargestSizeThatFits(HorizontalWrapMode mode, float width, float height, int size)
    {
        var settings = Settings(new CodeFont(), width, height, mode);
        // The search runs between the limits 10 and 40 set by Settings. A width of 50 gives 50 / 4
        // = 12.5 and so size 12, and roomy areas stop at 40. Wrapped into a width of 20 the word
        // fits at no allowed size, so the lower limit 10 is expected, even though larger sizes
        // broken into rows would fit the height.
        settings.resizeTextForBestFit = true;

        var quads = Quads(Run("aaaa", settings));

        Assert.All(quads, q => Assert.Equal(size, q.Height));
    }

    [Theory]
    [InlineData(HorizontalWrapMode.Overflow, "", 100, 100)]
    [InlineData(HorizontalWrapMode.Overflow, "abc", 0, 0)]
    [InlineData(HorizontalWrapMode.Wrap, "abc", 0, 0)]
    [InlineData(HorizontalWrapMode.Wrap, "", 0, 0)]
    public void BestFitStaysFiniteForEmptyTextsAndAreasOfNoSize(HorizontalWrapMode mode, string text, float width, float height)
    {
        var settings = Settings(new CodeFont(), width, height, mode);
        settings.resizeTextForBestFit = true;
        settings.verticalOverflow = VerticalWrapMode.Overflow;

        var generator = Run(text, settings);

        // Items is read only up to Length, the part that belongs to the current layout. The finite
        // check catches a scale computed by dividing by a width, height or text size of zero.
        var verts = generator.Verts.Items.Take(generator.Verts.Length);
        Assert.All(verts, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y)));
    }

    [Fact]
    public void ASpaceTheFontLacksStillSeparatesWords()
    {
        // With the space missing, GetCharacterInfo returns false for it and it has no glyph to
        // draw. It must still be a place to break: if it were dropped, "abcd" in a width of 30
        // would be cut after "abc".
        var generator = Run("ab cd", Settings(new CodeFont(missing: " "), 30, 1000));

        Assert.Equal(new[] { "ab", "cd" }, Lines(generator));
    }

    [Fact]
    public void TheEllipsisIsReadAfterEveryRequestOfTheTextLikeTheOtherGlyphs()
    {
        var font = new CodeFont();
        var generator = Run("ab<b>cd</b>efgh", Settings(font, 50, 1000, HorizontalWrapMode.Ellipsis));

        Assert.Equal('\u2026', Quads(generator).Last().Code);
        // CodeFont stamps each glyph with the number of requests served when it was read. One
        // distinct value, equal to the final count, means that no glyph was read before a later
        // request, which in a dynamic font may rebuild the atlas and make earlier coordinates
        // stale.
        Assert.Single(Generations(generator).Distinct());
        Assert.Equal(font.Requests, Generations(generator)[0]);
    }

    [Fact]
    public void AGlyphTheFontLacksInsideARightToLeftLineKeepsTheDisplayOrderWhole()
    {
        var settings = Settings(new CodeFont(missing: "x"), 200, 1000);
        settings.bidiMode = BidiMode.RightToLeft;

        var quads = Quads(Run("\u05D0x\u05D1 ab", settings));

        // Six characters give five quads because "x" has no glyph. The gap must not disturb the
        // mapping from text order to display order, which the log check and the codes read from
        // left to right both confirm.
        Assert.Equal(5, quads.Count);
        Assert.DoesNotContain(m_scope.Log.Lines, l => l.Message.Contains("Unexpected display order", StringComparison.Ordinal));
        Assert.Equal("ab \u05D1\u05D0", new string(quads.OrderBy(q => q.Left).Select(q => q.Code).ToArray()));
    }

    /// <summary>
    /// The deep nesting matters because a parser that recursed once per tag could exhaust the
    /// stack, and .NET cannot catch that: it would end the whole test run.
    /// </summary>
    public static TheoryData<string> HostileTexts => new()
    {
        "<s=1e9>big</s>",
        "<s=NaN>nan</s>",
        "<b><i>crossed</b></i>",
        "<img=nothing/>unknown image",
        "lone \uD800 surrogate",
        string.Concat(Enumerable.Repeat("<b>", 10000)) + "deep" + string.Concat(Enumerable.Repeat("</b>", 10000)),
        "<c=#FF0000>unclosed",
        "</c>",
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void HostileMarkupNeverThrowsAndNeverAsksBeyond300Px(string text)
    {
        foreach (var mode in new[] { HorizontalWrapMode.Wrap, HorizontalWrapMode.Ellipsis, HorizontalWrapMode.Overflow, HorizontalWrapMode.Clip })
        {
            // A new font for each mode starts MaxRequestedSize at 0. That value is recorded before
            // the font's own clamp, so the limit of 300 has to be kept by the text code itself.
            var font = new CodeFont();
            var generator = Run(text, Settings(font, 2000, 2000, mode));
            Assert.InRange(font.MaxRequestedSize, 0, 300);
            // Something visible must remain in each mode, so even a lone "</c>" may not vanish.
            Assert.NotEmpty(Quads(generator));
        }
    }
}
