/*
 * Pins down the sizing, copying and comparing of byte arrays in ByteArrayUtils and the appending
 * done by UTF8StringBuilder on top of a growing buffer. Most cases are tables of inputs with exact
 * results, chosen at the points where a rule changes: a buffer that just fits, the minimum size,
 * doubling, the largest array length, null and negative sizes.
 */
using Corvel.Core;

namespace Game.Tests.Json;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class ByteBuilderTests
{
    /// <summary>
    /// The need is offset plus append. 10 + 1 exceeds 10 and gets the minimum of 256; 301 doubles
    /// 300 to 600; 800 is more than double, so it is taken as it is. Needs of 1 in 10 and 256 in
    /// 256 fit, so the length stays.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 1, 256)]
    [InlineData(10, 0, 1, 10)]
    [InlineData(300, 300, 1, 600)]
    [InlineData(300, 300, 500, 800)]
    [InlineData(256, 200, 56, 256)]
    public void GrowsByTheGrowthRules(int length, int offset, int append, int expected)
    {
        byte[]? bytes = new byte[length];
        ByteArrayUtils.EnsureCapacity(ref bytes, offset, append);
        Assert.Equal(expected, bytes!.Length);
    }

    /// <summary>
    /// Doubling 1 &lt;&lt; 30 would overflow an int, and doubling one less gives 2147483646, above
    /// the limit of 0x7FFFFFC7; both are capped. Calling NextSize directly tests this without
    /// allocating gigabytes.
    /// </summary>
    [Theory]
    [InlineData(1 << 30, (1 << 30) + 1, ByteArrayUtils.ArrayMaxSize)]
    [InlineData((1 << 30) - 1, 1 << 30, ByteArrayUtils.ArrayMaxSize)]
    [InlineData(1 << 29, (1 << 29) + 1, 1 << 30)]
    [InlineData(10, 11, 256)]
    public void NextSizeCapsAtTheArrayLimit(int length, int needed, int expected)
    {
        Assert.Equal(expected, ByteArrayUtils.NextSize(length, needed));
    }

    [Fact]
    public void NoArrayGetsExactlyWhatIsNeededAndBeyondTheLimitFails()
    {
        byte[]? bytes = null;
        ByteArrayUtils.EnsureCapacity(ref bytes, 3, 4);
        // A null array gets 3 + 4 bytes exactly; the 256 minimum applies only when an existing
        // array grows.
        Assert.Equal(7, bytes!.Length);
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            byte[]? small = new byte[16];
            // The sum passes int.MaxValue. It has to be reported as an error, not wrap to a
            // negative need that seems to fit.
            ByteArrayUtils.EnsureCapacity(ref small, int.MaxValue - 2, 10);
        });
        Assert.StartsWith("byte[] size reached maximum size of array(0x7FFFFFC7), can not write to single byte[].", error.Message);
    }

    /// <summary>
    /// One case per encoded length from one to four bytes. A lone surrogate such as 0xD800 is
    /// encoded as three bytes, not replaced, and 0x110000, just past the last code point, adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0x41, new byte[] { 0x41 })]
    [InlineData(0xE9, new byte[] { 0xC3, 0xA9 })]
    [InlineData(0x20AC, new byte[] { 0xE2, 0x82, 0xAC })]
    [InlineData(0xD800, new byte[] { 0xED, 0xA0, 0x80 })]
    [InlineData(0x1F600, new byte[] { 0xF0, 0x9F, 0x98, 0x80 })]
    [InlineData(0x110000, new byte[0])]
    public void AddsCodePointsAsUtf8(int codePoint, byte[] expected)
    {
        // Two bytes of room force the buffer to grow for the three- and four-byte cases.
        var builder = new UTF8StringBuilder(new byte[2], 0);
        builder.AddCharacter(codePoint);
        Assert.Equal(expected, builder.Buffer.AsSpan(0, builder.Offset).ToArray());
        Assert.Equal(expected.Length, UTF8StringBuilder.GetNumberOfEncodedBytes(codePoint));
    }

    [Fact]
    public void AppendsBytesTextAndPadding()
    {
        var builder = new UTF8StringBuilder(null, 0);
        builder.AddCharacter('a');
        builder.AddString(new byte[] { 1, 2 });
        // With one number the argument is a length from the start, so this adds only 3. With two,
        // as in the next call, they are start and length, which adds 7 and 8.
        builder.AddSubstring(new byte[] { 3, 4, 5 }, 1);
        builder.AddSubstring(new byte[] { 6, 7, 8 }, 1, 2);
        builder.AddPadding((byte)'-', 3);
        builder.AddStringSlow("é");
        Assert.Equal(new byte[] { 0x61, 1, 2, 3, 7, 8, 0x2D, 0x2D, 0x2D, 0xC3, 0xA9 }, builder.Buffer.AsSpan(0, builder.Offset).ToArray());
    }

    [Fact]
    public void ResizesAndClones()
    {
        byte[] source = Enumerable.Range(1, 10).Select(i => (byte)i).ToArray();
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, ByteArrayUtils.FastCloneWithResize(source, 4));
        // Cloning can only shorten: asking for 11 of 10 bytes fails, whereas FastResize below may
        // also grow.
        var error = Assert.Throws<ArgumentException>(() => ByteArrayUtils.FastCloneWithResize(source, 11));
        // Only the start is compared, because ArgumentException can add the parameter name to its
        // message.
        Assert.StartsWith("length < newSize", error.Message);
        Assert.Equal(new byte[3], ByteArrayUtils.FastCloneWithResize(null, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => ByteArrayUtils.FastCloneWithResize(source, -1));

        byte[]? array = source;
        ByteArrayUtils.FastResize(ref array, 12);
        // Growing puts the result in a new array with zeros at the end; source keeps its 10 bytes
        // and serves as the expected value.
        Assert.Equal(source.Concat(new byte[2]), array);
        ByteArrayUtils.FastResize(ref array, 2);
        Assert.Equal(new byte[] { 1, 2 }, array);
        byte[]? none = null;
        ByteArrayUtils.FastResize(ref none, 5);
        Assert.Equal(new byte[5], none);
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => ByteArrayUtils.FastResize(ref none, -1));
        Assert.Equal("newSize", range.ParamName);
    }

    /// <summary>
    /// Different counts are unequal, offsets skip the differing 9, and two empty ranges are equal
    /// whatever the arrays hold. The 11-byte pair differs only in its last byte, so a comparison
    /// that stops after eight bytes would fail.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, 0, 2, new byte[] { 1, 2, 3 }, 0, 3, false)]
    [InlineData(new byte[] { 1, 2, 3 }, 1, 2, new byte[] { 9, 2, 3 }, 1, 2, true)]
    [InlineData(new byte[] { 1 }, 0, 0, new byte[] { 2 }, 0, 0, true)]
    [InlineData(new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0, 11, new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0, 11, true)]
    [InlineData(new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0, 11, new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 11 }, 0, 11, false)]
    public void ComparesByteRanges(byte[] xs, int xo, int xc, byte[] ys, int yo, int yc, bool expected)
    {
        Assert.Equal(expected, ByteArrayUtils.Equals(xs, xo, xc, ys, yo, yc));
    }

    [Fact]
    public void ComparesAgainstAWholeArrayAndNone()
    {
        Assert.True(ByteArrayUtils.Equals(new byte[] { 5, 1, 2 }, 1, 2, new byte[] { 1, 2 }));
        // Null is not equal to an empty array, even with a count of zero.
        Assert.False(ByteArrayUtils.Equals(null, 0, 0, new byte[0]));
        Assert.False(ByteArrayUtils.Equals(new byte[0], 0, 0, null));
    }
}
