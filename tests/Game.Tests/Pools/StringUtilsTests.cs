/*
 * Checks the string helpers: digit grouping, formatting through pooled builders, and reading
 * hexadecimal text. Grouping and formatting follow the current culture, so the constructor sets
 * en-GB and Dispose restores the saved one. The builder pool is shared between threads, so tests
 * put back what they take, and the threaded test looks for text mixed up between borrowers.
 */
using System.Globalization;
using Corvel.Core;

namespace Game.Tests.Pools;

public sealed class StringUtilsTests : IDisposable
{
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;

    public StringUtilsTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
    }

    public void Dispose() => CultureInfo.CurrentCulture = m_culture;

    [Theory]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1000L, "-1,000")]
    [InlineData(0L, "0")]
    public void GroupsWholeNumbers(long value, string expected)
    {
        Assert.Equal(expected, StringUtils.FormatThousandSeperator(value));
    }

    /// <summary>
    /// Rounding comes first, so 999.6 becomes 1000 and gains a separator. A tie goes to the even
    /// neighbour, which turns 2.5 into 2.
    /// </summary>
    [Theory]
    [InlineData(999.6f, "1,000")]
    [InlineData(2.5f, "2")]
    [InlineData(1234567f, "1,234,567")]
    public void RoundsFloatsThenGroups(float value, string expected)
    {
        Assert.Equal(expected, StringUtils.FormatThousandSeperator(value));
    }

    [Fact]
    public void FormatOverloadsFillPlaceholdersWithTheCurrentCulture()
    {
        Assert.Equal("a", StringUtils.Format("{0}", "a"));
        Assert.Equal("a b", StringUtils.Format("{0} {1}", "a", "b"));
        Assert.Equal("a b c", StringUtils.Format("{0} {1} {2}", "a", "b", "c"));
        Assert.Equal("1 2 3 4", StringUtils.Format("{0} {1} {2} {3}", 1, 2, 3, 4));
        // French writes the decimal sign as a comma. Dispose restores the culture saved at the
        // start, so this second change does not leak either.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        Assert.Equal("1,5", StringUtils.Format("{0}", 1.5));
    }

    [Fact]
    public void ABadFormatFailsAndStillReturnsTheBuilder()
    {
        // Popped and pushed back to put a known builder in the pool, one that can be recognised
        // later.
        var marker = StringUtils.Pop();
        StringUtils.Push(marker);
        // The format asks for a second argument and gets one, so it throws while a builder is
        // borrowed. That builder must still go back, and empty.
        Assert.Throws<FormatException>(() => StringUtils.Format("{1}", "only one"));
        // The builders come back in first-in-first-out order, so draining finds both again.
        var seen = new List<System.Text.StringBuilder>();
        // Pop makes a new builder when the pool is empty, so asking for 64 does no harm.
        for (int i = 0; i < 64; i++)
        {
            seen.Add(StringUtils.Pop());
        }
        Assert.Contains(marker, seen);
        Assert.All(seen, b => Assert.Equal(0, b.Length));
        // Returns the drained builders, as the pool outlives this test.
        seen.ForEach(StringUtils.Push);
    }

    [Fact]
    public void BuildersArePushedBackEmptyAndNoneIsIgnored()
    {
        var builder = StringUtils.Pop();
        builder.Append("text");
        StringUtils.Push(builder);
        StringUtils.Push(null);
        Assert.Equal(0, builder.Length);
    }

    [Fact]
    public void SharedBuilderScopeBorrowsOnFirstUse()
    {
        // Disposing a scope that borrowed nothing must work without a builder to return.
        using (var unused = new SharedStringBuilderScope())
        {
        }
        using var scope = new SharedStringBuilderScope();
        // Before the first use of Builder, the text is empty rather than null.
        Assert.Equal("", scope.ToString());
        scope.Builder.Append("abc");
        Assert.Same(scope.Builder, scope.Builder);
        Assert.Equal("abc", scope.ToString());
    }

    [Fact]
    public void TheBuilderPoolIsSafeAcrossThreads()
    {
        // Four threads format 5000 strings each. Two of them sharing a builder would mix their
        // digits and give a text unlike the plain concatenation.
        int wrong = 0;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 5000; i++)
            {
                if (StringUtils.Format("{0}:{1}", t, i) != t + ":" + i)
                {
                    // The threads share this counter, so a plain increment could lose updates.
                    Interlocked.Increment(ref wrong);
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(0, wrong);
    }

    /// <summary>
    /// Two digits make one byte, in either case: "0aFF10" gives 0A, FF and 10. Empty text gives an
    /// empty array.
    /// </summary>
    [Theory]
    [InlineData("", new byte[0])]
    [InlineData("0aFF10", new byte[] { 0x0A, 0xFF, 0x10 })]
    public void ReadsHexadecimalPairs(string hex, byte[] expected)
    {
        Assert.Equal(expected, StringUtils.HexToByteArray(hex));
    }

    [Fact]
    public void OddLengthOrBadDigitsFail()
    {
        // Three digits cannot form whole pairs, which is reported as a range error; a letter
        // outside the hex digits is a format error.
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtils.HexToByteArray("abc"));
        Assert.Throws<FormatException>(() => StringUtils.HexToByteArray("0g"));
    }
}
