/*
 * Fixes the rules by which ThaiReformatting swaps Thai vowels, tone marks and some consonants for
 * shifted forms with private-use codes. The table in Cases states the rules one combination at a
 * time, and the other tests hold the string, array and span forms to them, along with the edges of
 * a range and the growth of the shared buffer.
 */
using Corvel.Localisation;

namespace Game.Tests.Localisation;

public sealed class ThaiReformattingTests
{
    /// <summary>
    /// Turns codes into text, one char for each: "0E1B 0E34" gives two chars. The codes must be
    /// parted by single spaces, as an empty piece cannot be converted.
    /// </summary>
    private static string Text(string hex) => new(hex.Split(' ').Select(h => (char)Convert.ToInt32(h, 16)).ToArray());

    /// <summary>
    /// Input and output have the same length in each row, since codes are swapped and not added or
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("0E1B 0E34", "0E1B F701")] // upper vowel after a tall consonant moves left
    [InlineData("0E0D 0E38", "F70F 0E38")] // the consonant loses its tail instead
    [InlineData("0E0E 0E38", "0E0E F718")] // lower vowel pulled below the tail
    [InlineData("0E01 0E48", "0E01 F70A")]
    [InlineData("0E01 0E34 0E48", "0E01 0E34 0E48")]
    [InlineData("0E1B 0E48", "0E1B F705")]
    [InlineData("0E1B 0E34 0E48", "0E1B F701 F713")]
    [InlineData("0E1B 0E34 0E4C", "0E1B F701 0E4C")] // no left-shifted form
    [InlineData("0E01 0E38 0E48", "0E01 0E38 F70A")]
    [InlineData("0E1B 0E38 0E48", "0E1B 0E38 F705")]
    [InlineData("0E0E 0E38 0E48", "0E0E F718 F70A")]
    [InlineData("0E0D 0E38 0E48", "F70F 0E38 F70A")]
    [InlineData("0E01 0E49 0E33", "0E01 0E49 0E33")] // pulled down, then up again before SARA AM
    [InlineData("0E38 0E48", "0E38 F70A")] // a lower vowel with nothing under it: the mark is pulled down
    [InlineData("0041 0E01", "0041 0E01")]
    public void Cases(string input, string expected)
        => Assert.Equal(Text(expected), ThaiReformatting.FixThaiVowel(Text(input)));

    [Fact]
    public void NullAndEmptyGiveEmpty()
    {
        Assert.Equal(string.Empty, ThaiReformatting.FixThaiVowel((string?)null));
        Assert.Equal(string.Empty, ThaiReformatting.FixThaiVowel(string.Empty));
    }

    [Fact]
    public void TheArrayFormStaysInsideItsRange()
    {
        // The consonant before the range is not read: the tone mark after the vowel at the range's start is pulled down.
        char[] text = Text("0E1B 0E38 0E48 0E1B 0E34").ToCharArray();
        // Read with its consonant, the tone mark would become F705, as in the table above. The
        // last vowel follows a tall consonant but stays 0E34, because it lies past the range.
        ThaiReformatting.FixThaiVowel(text, 1, 3);
        Assert.Equal(Text("0E1B 0E38 F70A 0E1B 0E34"), new string(text));
    }

    [Fact]
    public void TheSpanFormPlacesAsTheStringFormDoesEvenInPlace()
    {
        foreach (string hex in new[] { "0E1B 0E34 0E48", "0E0D 0E38 0E48", "0E01 0E49 0E33", "0E38 0E48" })
        {
            string text = Text(hex);
            // Two chars longer than needed, to show that the returned number is the length written
            // and not the size of the destination.
            var destination = new char[text.Length + 2];
            Assert.Equal(text.Length, ThaiReformatting.FixThaiVowel(text, destination));
            Assert.Equal(ThaiReformatting.FixThaiVowel(text), new string(destination, 0, text.Length));

            char[] own = text.ToCharArray();
            // Source and destination are one array here, so a result must not overwrite a char
            // that is still to be read.
            ThaiReformatting.FixThaiVowel(own, own);
            Assert.Equal(ThaiReformatting.FixThaiVowel(text), new string(own));
        }
        Assert.Throws<ArgumentException>(() => ThaiReformatting.FixThaiVowel("\u0E01\u0E48", new char[1]));
    }

    [Fact]
    public void TextWithNothingToMoveComesBackAsItself()
    {
        string text = "plain " + Text("0E01 0E34");
        // Checks the reference and not just the content: unchanged text comes back without a new
        // string.
        Assert.Same(text, ThaiReformatting.FixThaiVowel(text));
    }

    [Fact]
    public void TheSharedBufferGrowsByDoubling()
    {
        ThaiReformatting.FixThaiVowel(new string('\u0E01', 10));
        int first = ThaiReformatting.BufferLength;
        Assert.True(first >= 128);
        // The buffer is shared, so another test may have grown it already. The exact steps are
        // checked only from 128: 200 chars need 256, and 300 need 512.
        if (first == 128)
        {
            ThaiReformatting.FixThaiVowel(new string('\u0E01', 200));
            Assert.Equal(256, ThaiReformatting.BufferLength);
            ThaiReformatting.FixThaiVowel(new string('\u0E01', 300));
            Assert.Equal(512, ThaiReformatting.BufferLength);
        }
        Assert.Equal(new string('\u0E01', 300), ThaiReformatting.FixThaiVowel(new string('\u0E01', 300)));
    }
}
