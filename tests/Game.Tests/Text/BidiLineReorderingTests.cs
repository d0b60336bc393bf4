/*
 * Tests how a line cut from a resolved text is put in display order, with whitespace at its end,
 * skipped characters and an unresolved context, and then with random texts in each mode. Process
 * resolves the whole text first and Order takes a slice of it, both imported from
 * BidiEmbeddingTests.
 */
using Corvel.UI;
using static Game.Tests.Text.BidiEmbeddingTests;

namespace Game.Tests.Text;

public class BidiLineReorderingTests
{
    /// <summary>
    /// In the first row the space has level 2 within the whole text but ends the line, so it drops
    /// to 1. Levels 2 2 1 then give 1 0 2, and after the full reversal 2 0 1. Without the reset the
    /// order would be 0 1 2.
    /// </summary>
    [Theory]
    // Two Latin words in right-to-left text, broken after the space: the space goes back to the paragraph level.
    [InlineData("ab cd", 0, 3, "2 0 1")]
    [InlineData("ab cd", 3, 5, "0 1")]
    // A tab and the spaces before it go back to the paragraph level.
    [InlineData("ab  \tcd", 0, 7, "5 6 4 3 2 0 1")]
    [InlineData("ab cd", 0, 5, "0 1 2 3 4")]
    public void WhitespaceBeforeASeparatorOrAtTheEndOfTheLineIsReset(string text, int start, int end, string order)
    {
        BidiContext context = Process(text, BidiMode.RightToLeft);

        Assert.Equal(order, Order(context, start, end));
    }

    [Fact]
    public void SkippedCharactersAreLeftOutOfTheOrder()
    {
        // Markup is kept in the text but not drawn.
        const string text = "12 <b>\u05E9\u05DC\u05D5\u05DD</b>";
        BidiContext context = Process(text, BidiMode.RightToLeft);

        // The kept characters are renumbered without gaps: the Hebrew letters at 6 to 9 become 3
        // to 6.
        Assert.Equal("6 5 4 3 2 0 1", Order(context, 0, text.Length, 3, 4, 5, 10, 11, 12, 13));
        Assert.Equal("", Order(context, 0, text.Length, Enumerable.Range(0, text.Length).ToArray()));
    }

    [Fact]
    public void ASkipListOutOfOrderKeepsTheCharactersItCannotMatch()
    {
        BidiContext context = Process("abcd", BidiMode.RightToLeft);

        // The skip list must ascend: 2, 1 drops one character instead of two. Index 9 lies outside
        // the line and drops nothing.
        Assert.Equal("0 1 2", Order(context, 0, 4, 2, 1));
        Assert.Equal("0 1 2 3", Order(context, 0, 4, 9));
    }

    [Fact]
    public void AContextProcessedWithoutDirectionKeepsTheLogicalOrder()
    {
        BidiContext context = Process("\u05D0\u05D1", BidiMode.Off);

        Assert.Equal("0 1", Order(context, 0, 2));
    }

    [Fact]
    public void AnyTextGivesACompleteDisplayOrderForAnyLine()
    {
        // Letters of every direction, numbers, separators, brackets, marks, controls and separators of paragraphs.
        const string pool = "aZ\u05D0\u05D1\u0628\u0644\u0627\u0621\u061F019\u0663+-$%,.:/ \t\n()[]{}<>!\u064E\u0300\u200B\u200C\u200D\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2069\u061C\u00A0\uFFFF";
        // The fixed seed repeats the same sequence on each run with the same generator.
        var random = new Random(12345);
        var context = new BidiContext(128);
        var order = new List<int>();
        var skip = new List<int>();
        foreach (BidiMode mode in Enum.GetValues<BidiMode>())
        {
            for (int round = 0; round < 300; round++)
            {
                char[] chars = new char[random.Next(0, 60)];
                for (int i = 0; i < chars.Length; i++)
                {
                    chars[i] = pool[random.Next(pool.Length)];
                }
                string text = new string(chars);
                BidiEmbedding.ProcessRTL(text, mode, mode != BidiMode.Off, context);

                // Next excludes its upper bound, so the + 1 lets a line be empty or reach the end
                // of the text.
                int start = random.Next(0, text.Length + 1);
                int end = random.Next(start, text.Length + 1);
                skip.Clear();
                for (int i = start; i < end; i++)
                {
                    if (random.Next(4) == 0)
                    {
                        skip.Add(i);
                    }
                }
                // The order list is not cleared here, so the call itself must replace the previous
                // round's result.
                BidiLineReordering.ResolveDisplayOrder(new BidiContextSegment(context, start, end), context.GetParagraphLevel(start), skip, order);

                // Sorted, the order must hold each kept offset once: ten characters with three
                // skipped give 0 to 6.
                Assert.Equal(Enumerable.Range(0, end - start - skip.Count), order.Order());
            }
        }
    }
}
