/*
 * Tests the bidirectional resolution of a text: paragraph levels, character classes, embedding
 * levels, brackets and Arabic shaping. Most tests run Process, which fills a new BidiContext, and
 * then read the text, classes and levels back from it. Order turns those levels into a display
 * order, so it needs a context that Process has filled. An expected order lists character offsets
 * as they stand on screen from left to right. The helpers are internal because
 * BidiLineReorderingTests uses them too.
 */
using Corvel.UI;

namespace Game.Tests.Text;

public class BidiEmbeddingTests
{
    /// <summary>
    /// The context holds at least 128 characters and grows with a longer text, because ProcessRTL
    /// throws when the text does not fit.
    /// </summary>
    internal static BidiContext Process(string text, BidiMode mode)
    {
        var context = new BidiContext(Math.Max(128, text.Length));
        BidiEmbedding.ProcessRTL(text, mode, mode != BidiMode.Off, context);
        return context;
    }

    /// <summary>
    /// Cut to Length, since the context is usually larger than the text.
    /// </summary>
    internal static string Levels(BidiContext context) => string.Join(" ", context.EmbeddingLevels.Take(context.Length));

    /// <summary>
    /// The line runs from start up to but not including end, and takes the level of the paragraph
    /// that holds start. The skip values index the whole text and must ascend, while the result
    /// counts from the line's start and numbers just the characters kept.
    /// </summary>
    internal static string Order(BidiContext context, int start, int end, params int[] skip)
    {
        var order = new List<int>();
        BidiLineReordering.ResolveDisplayOrder(new BidiContextSegment(context, start, end), context.GetParagraphLevel(start), skip.ToList(), order);
        return string.Join(" ", order);
    }

    [Fact]
    public void ModeOffCopiesTheTextAndResolvesNothing()
    {
        BidiContext context = Process("\u05D0\u05D1 ab", BidiMode.Off);

        Assert.False(context.IsBidi);
        Assert.Empty(context.Paragraphs);
        Assert.Equal(5, context.Length);
        Assert.Equal("\u05D0\u05D1 ab", new string(context.Text, 0, 5));
        // Six positions for five characters: with no paragraph recorded, even the position past
        // the end reads as level 0.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0, context.GetParagraphLevel(i)));
    }

    [Theory]
    [InlineData("Duck pond", BidiMode.DetectFromText, 0)]
    [InlineData("Duck pond \u05D0", BidiMode.DetectFromText, 1)] // one Hebrew letter anywhere, even last
    [InlineData("\u0628 Duck", BidiMode.DetectFromText, 1)]
    [InlineData("123 !", BidiMode.DetectFromText, 0)]
    [InlineData("Duck pond", BidiMode.RightToLeft, 1)]
    [InlineData("\u05D0\u05D1", BidiMode.LeftToRight, 0)]
    public void TheParagraphLevelComesFromTheMode(string text, BidiMode mode, int level)
    {
        BidiContext context = Process(text, mode);

        Assert.True(context.IsBidi);
        Assert.Equal(level, Assert.Single(context.Paragraphs).ParagraphLevel);
        Assert.Equal(level, context.GetParagraphLevel(0));
    }

    /// <summary>
    /// A paragraph is written as start, exclusive end and level, so the feed at index 2 falls in 0
    /// to 3. Position 5 lies past the last paragraph and reads as level 0, although that paragraph
    /// has level 1. A trailing feed opens no further empty paragraph.
    /// </summary>
    [Fact]
    public void EachLineFeedEndsAParagraphThatItBelongsTo()
    {
        BidiContext twoParagraphs = Process("ab\n\u05D0\u05D1", BidiMode.DetectFromText);
        BidiContext trailingFeed = Process("ab\n", BidiMode.DetectFromText);
        BidiContext empty = Process("", BidiMode.DetectFromText);

        Assert.Equal(new[] { new BidiContext.Paragraph(0, 3, 0), new BidiContext.Paragraph(3, 5, 1) }, twoParagraphs.Paragraphs);
        Assert.Equal(0, twoParagraphs.GetParagraphLevel(2));
        Assert.Equal(1, twoParagraphs.GetParagraphLevel(3));
        Assert.Equal(0, twoParagraphs.GetParagraphLevel(5));
        Assert.Equal(new[] { new BidiContext.Paragraph(0, 3, 0) }, trailingFeed.Paragraphs);
        Assert.Empty(empty.Paragraphs);
    }

    /// <summary>
    /// The order follows from the levels by reversing runs from the highest level down to 1. For
    /// the first row, levels 1 2 2 turn 0 1 2 into 0 2 1, and reversing the whole line then gives 1
    /// 2 0: the number reads forward, to the left of the Hebrew letter.
    /// </summary>
    [Theory]
    [InlineData("\u05D012", BidiMode.RightToLeft, "1 2 2", "1 2 0")] // R EN EN
    [InlineData("1,2", BidiMode.RightToLeft, "2 2 2", "0 1 2")] // a comma between digits is part of the number
    [InlineData("1,,2", BidiMode.RightToLeft, "2 1 1 2", "3 2 1 0")] // two commas are not
    [InlineData("1,,2", BidiMode.LeftToRight, "0 0 0 0", "0 1 2 3")] // left-to-right numbers
    [InlineData("1+2", BidiMode.RightToLeft, "2 2 2", "0 1 2")] // plus between digits
    [InlineData("$5", BidiMode.RightToLeft, "2 2", "0 1")] // a terminator joins its number
    [InlineData("\u0628 25", BidiMode.RightToLeft, "1 1 2 2", "2 3 1 0")] // digits after Arabic are Arabic numbers
    [InlineData("\u0628\u064E", BidiMode.LeftToRight, "1 1", "1 0")] // a mark follows its letter
    [InlineData("\u05E9\u05DC\u05D5\u05DD 123", BidiMode.RightToLeft, "1 1 1 1 1 2 2 2", "5 6 7 4 3 2 1 0")] // shalom 123
    [InlineData("45\\00", BidiMode.RightToLeft, "2 2 2 2 2", "0 1 2 3 4")] // one neutral joins two numbers: a count stays as written
    [InlineData("\u0628 45\\00", BidiMode.RightToLeft, "1 1 2 2 2 2 2", "2 3 4 5 6 1 0")] // after an Arabic word too
    public void LevelsAndDisplayOrderOfMixedText(string text, BidiMode mode, string levels, string order)
    {
        BidiContext context = Process(text, mode);

        Assert.Equal(levels, Levels(context));
        Assert.Equal(order, Order(context, 0, text.Length));
    }

    /// <summary>
    /// Process overwrites BidiTypes, so these are the resolved classes and not those of the input.
    /// Two commas are no part of a number and take R from the right-to-left paragraph. In a
    /// left-to-right paragraph the digits become L themselves, and the commas between them follow.
    /// </summary>
    [Theory]
    [InlineData("1,,2", BidiMode.LeftToRight, new[] { BidiType.L, BidiType.L, BidiType.L, BidiType.L })]
    [InlineData("1,2", BidiMode.RightToLeft, new[] { BidiType.EN, BidiType.EN, BidiType.EN })]
    [InlineData("1,,2", BidiMode.RightToLeft, new[] { BidiType.EN, BidiType.R, BidiType.R, BidiType.EN })]
    public void WeakAndNeutralClassesResolve(string text, BidiMode mode, BidiType[] classes)
    {
        BidiContext context = Process(text, mode);

        Assert.Equal(classes, context.BidiTypes.Take(text.Length));
    }

    /// <summary>
    /// Where the two sides differ, the neutral falls back to the paragraph level. In the last row
    /// the exclamation mark stands between Hebrew and the end of a left-to-right paragraph, so it
    /// gets level 0 and stays at place 9 while the Hebrew letters swap to 8 7.
    /// </summary>
    [Theory]
    // A Latin phrase with a comma inside right-to-left text reads left to right as a whole.
    [InlineData("abc, def", BidiMode.RightToLeft, "2 2 2 2 2 2 2 2", "0 1 2 3 4 5 6 7")]
    [InlineData("\u05D0\u05D1 abc, def \u05D2\u05D3", BidiMode.RightToLeft, "1 1 1 2 2 2 2 2 2 2 2 1 1 1", "13 12 11 3 4 5 6 7 8 9 10 2 1 0")]
    // Two Hebrew words with two spaces in left-to-right text keep their right-to-left reading order.
    [InlineData("\u05D0\u05D1  \u05D2\u05D3", BidiMode.LeftToRight, "1 1 1 1 1 1", "5 4 3 2 1 0")]
    [InlineData("Quack, \u05D0\u05D1!", BidiMode.LeftToRight, "0 0 0 0 0 0 0 1 1 0", "0 1 2 3 4 5 6 8 7 9")]
    public void RunsOfNeutralsTakeTheDirectionOfBothSides(string text, BidiMode mode, string levels, string order)
    {
        BidiContext context = Process(text, mode);

        Assert.Equal(levels, Levels(context));
        Assert.Equal(order, Order(context, 0, text.Length));
    }

    [Fact]
    public void BracketsAroundOppositeTextFollowTheContextAndAreMirrored()
    {
        // The stored brackets are swapped, and drawing indices 3 2 1 0 then shows (a) followed by
        // the beh, so each bracket still faces its content.
        BidiContext context = Process("\u0628(a)", BidiMode.RightToLeft);

        Assert.Equal("1 1 2 1", Levels(context));
        Assert.Equal(BidiType.R, context.BidiTypes[1]);
        Assert.Equal(BidiType.R, context.BidiTypes[3]);
        Assert.Equal("\uFE8F)a(", new string(context.Text, 0, 4));
        Assert.Equal("3 2 1 0", Order(context, 0, 4));
    }

    [Fact]
    public void AClosingBracketPairsWithItsOpenerAndDropsTheOpenersAboveIt()
    {
        // "([)]" around Hebrew in left-to-right text: ")" pairs with "(" and takes the Hebrew direction;
        // "[" is dropped from the stack, so "]" stays unpaired and neutral.
        BidiContext context = Process("\u05D0([\u05D1)]", BidiMode.LeftToRight);

        // Mirroring goes by level, not by pairing: the unpaired opener at index 2 lies between
        // right-to-left characters, gets level 1 and is mirrored, while the last bracket has level
        // 0 and keeps its shape.
        Assert.Equal("1 1 1 1 1 0", Levels(context));
        Assert.Equal("\u05D0)]\u05D1(]", new string(context.Text, 0, 6));
    }

    [Fact]
    public void BracketsAroundTextOfTheEmbeddingDirectionTakeIt()
    {
        // The brackets hold both Hebrew and Latin. One letter of the paragraph's direction is
        // enough to give them L, and at level 0 they are not mirrored.
        BidiContext context = Process("a(\u05D0b)", BidiMode.LeftToRight);

        Assert.Equal(BidiType.L, context.BidiTypes[1]);
        Assert.Equal(BidiType.L, context.BidiTypes[4]);
        Assert.Equal("0 0 1 0 0", Levels(context));
        Assert.Equal("a(\u05D0b)", new string(context.Text, 0, 5));
    }

    [Fact]
    public void ArabicIsShapedWhileParagraphsAreResolved()
    {
        // Lam and alef become a ligature in the lam's place and U+FFFF in the alef's, so indices
        // into the source text stay valid after shaping.
        const string text = "\u0633\u0644\u0627\u0645 Duck";

        BidiContext rtl = Process(text, BidiMode.DetectFromText);
        BidiContext off = Process(text, BidiMode.Off);

        Assert.Equal("FEB3 FEFC FFFF FEE1", Hex.Of(rtl.Text, 4));
        Assert.Equal(text, new string(off.Text, 0, text.Length));
        // The absorbed alef keeps its place and its class.
        Assert.Equal(BidiType.R, rtl.BidiTypes[2]);
        Assert.Equal("1 1 1 1 1 2 2 2 2", Levels(rtl));
    }

    [Fact]
    public void FormattingCharactersAreTakenOutOfTheResolution()
    {
        // Level -1 marks a character left out of the resolution, here U+200B and U+202A. They keep
        // their places in the array, so the levels still line up with the text.
        BidiContext context = Process("a\u200Bb\u202Ac", BidiMode.RightToLeft);

        Assert.Equal("2 -1 2 -1 2", Levels(context));
    }

    /// <summary>
    /// Here the first strong character decides: a Latin letter before a Hebrew one gives 0, where
    /// DetectFromText gives 1 for Hebrew anywhere. Digits and spaces are not strong, so the second
    /// row gives 1, and a text without strong characters gives 0. FindParagraphLevel gets no text,
    /// so it must run after ResolveParagraph has filled the context.
    /// </summary>
    [Theory]
    [InlineData("abc", 0)]
    [InlineData("1 \u05D0 abc", 1)]
    [InlineData("a \u05D0", 0)]
    [InlineData("123", 0)]
    public void TheSingleParagraphEntryTakesTheFirstStrongCharacter(string text, int level)
    {
        var context = new BidiContext(128);

        Assert.Equal(level, BidiEmbedding.ResolveParagraph(text, context, true));
        Assert.Empty(context.Paragraphs);
        Assert.Equal(level, BidiEmbedding.FindParagraphLevel(context));
    }

    [Fact]
    public void ATextLargerThanTheContextIsRefused()
    {
        Assert.Throws<ArgumentException>(() => BidiEmbedding.ProcessRTL("abc", BidiMode.RightToLeft, true, new BidiContext(2)));
    }

    [Theory]
    [InlineData(BidiType.L, true, false, false, false)]
    [InlineData(BidiType.AL, true, false, false, false)]
    [InlineData(BidiType.EN, false, false, false, false)]
    [InlineData(BidiType.BN, false, false, true, false)]
    [InlineData(BidiType.B, false, true, false, false)]
    [InlineData(BidiType.ON, false, true, false, false)]
    [InlineData(BidiType.LRE, false, false, true, false)]
    [InlineData(BidiType.PDF, false, false, true, false)]
    [InlineData(BidiType.LRI, false, false, false, true)]
    [InlineData(BidiType.PDI, false, false, false, true)]
    public void ClassPredicatesAreRanges(BidiType type, bool strong, bool neutral, bool explicitFormatting, bool isolate)
    {
        Assert.Equal(strong, BidiEmbedding.IsStrongType(type));
        Assert.Equal(neutral, BidiEmbedding.IsNeutralType(type));
        Assert.Equal(explicitFormatting, BidiEmbedding.IsExplicitFormatting(type));
        Assert.Equal(isolate, BidiEmbedding.IsIsolateFormatting(type));
        // This compares enum values, so the declared order of BidiType matters: members from LRE
        // on count as formatting, along with BN and B. B is therefore both neutral and formatting.
        Assert.Equal(type == BidiType.BN || type == BidiType.B || type >= BidiType.LRE, BidiEmbedding.IsFormatting(type));
    }

    [Fact]
    public void RightToLeftDetectionOfAPlainString()
    {
        // The Hebrew letter is at index 2, so a check of the first two characters must miss it.
        Assert.True(BidiEmbedding.CheckForRTLChars("ab\u05D0", 0, 3));
        Assert.False(BidiEmbedding.CheckForRTLChars("ab\u05D0", 0, 2));
    }
}
