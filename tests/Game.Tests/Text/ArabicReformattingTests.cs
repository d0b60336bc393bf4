using Corvel.UI;

namespace Game.Tests.Text;

public class ArabicReformattingTests
{
    // Classifies text as the bidirectional step does, then shapes it as one paragraph.
    private static BidiContextSegment Prepare(string text)
    {
        var context = new BidiContext(Math.Max(text.Length, 1));
        text.CopyTo(0, context.Text, 0, text.Length);
        context.Length = text.Length;
        for (int i = 0; i < text.Length; i++)
        {
            context.BidiTypes[i] = UnicodeData.Instance.GetBidiType(text[i]);
        }
        return new BidiContextSegment(context, 0, text.Length);
    }

    private static string Shape(string text)
    {
        BidiContextSegment segment = Prepare(text);
        ArabicReformatting.Process(segment);
        return Hex.Of(segment.Context.Text, text.Length);
    }

    [Theory]
    [InlineData("\u0644\u0622", "FEFB 0653")] // lam, alef with madda above
    [InlineData("\u0644\u0623", "FEFB 0654")] // lam, alef with hamza above
    [InlineData("\u0644\u0625", "FEFB 0655")] // lam, alef with hamza below
    [InlineData("\u0644\u0627", "FEFB FFFF")] // lam, alef
    [InlineData("\u0644\u064E\u0627", "FEFB 064E FFFF")] // lam, fatha, alef
    [InlineData("\u0644\u064E", "0644 064E")] // lam and a mark at the end of the paragraph
    [InlineData("\u0644\u064E\u0628", "0644 064E 0628")] // a mark followed by another letter
    [InlineData("\u0644", "0644")]
    public void LamAndAlefBecomeOneLigature(string text, string expected)
    {
        BidiContextSegment segment = Prepare(text);

        ArabicReformatting.LamAlefLigatures(segment);

        Assert.Equal(expected, Hex.Of(segment.Context.Text, text.Length));
    }

    [Theory]
    [InlineData("\u0628", "FE8F")] // one letter: isolated
    [InlineData("\u0628\u0628", "FE91 FE90")] // initial, final
    [InlineData("\u0628\u0628\u0628", "FE91 FE92 FE90")] // initial, medial, final
    [InlineData("\u0627\u0628", "FE8D FE8F")] // alef does not join onward
    [InlineData("\u0628\u0627\u0628", "FE91 FE8E FE8F")]
    [InlineData("\u0627\u0628\u0628", "FE8D FE91 FE90")] // a dual-joining letter after alef is initial, not medial
    [InlineData("\u0628 \u0628", "FE8F 0020 FE8F")] // a one-letter word after a space
    [InlineData("\u0628\u0628\u061F", "FE91 FE90 061F")] // final before the Arabic question mark
    [InlineData("\u0628\u200C\u0628", "FE8F 200C FE8F")] // ZWNJ keeps letters apart
    [InlineData("\u0628\u200D", "FE91 200D")] // ZWJ after a letter: initial
    [InlineData("\u0628\u0628\u200D", "FE91 FE92 200D")] // ZWJ after a joined letter: medial
    [InlineData("\u200D\u0628\u200D", "200D FE92 200D")] // between two ZWJ: medial
    [InlineData("\u0628\u0640\u0628", "FE91 0640 FE90")] // tatweel joins
    [InlineData("\u0628\u064E\u0628", "FE91 064E FE90")] // a mark between letters does not break joining
    [InlineData("\u0628\u0644\u0627", "FE91 FEFC FFFF")] // the ligature joins a preceding letter
    [InlineData("\u0628\u0644\u0622\u0628", "FE91 FEFC 0653 FE8F")] // and does not join onward
    public void LettersTakeTheFormTheirNeighboursCallFor(string text, string expected)
    {
        Assert.Equal(expected, Shape(text));
    }

    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", "FEB3 FEFC FFFF FEE1")] // salam: seen, lam-alef, meem
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "FEE3 FEAE FEA3 FE92 FE8E")] // marhaba
    [InlineData("\u0643\u062A\u0627\u0628", "FEDB FE98 FE8E FE8F")] // kitab
    [InlineData("\u0627\u0644\u0639\u0631\u0628\u064A\u0629", "FE8D FEDF FECC FEAE FE91 FEF4 FE94")] // al-arabiyya
    [InlineData("\u0645\u0646\u061F", "FEE3 FEE6 061F")] // man? (who?)
    [InlineData("\u0628\u0637\u0629 \u0641\u0631\u062E", "FE91 FEC4 FE94 0020 FED3 FEAE FEA5")] // duck, chick: two words; kha is isolated after ra
    public void RealWordsAreShaped(string text, string expected)
    {
        Assert.Equal(expected, Shape(text));
    }

    [Theory]
    [InlineData("\u0634\u064A\u0621", "FEB7 FEF2 FE80")] // shay': yeh is final before hamza, which joins to nothing
    [InlineData("\u0643\u062A\u0627\u0628\u061F", "FEDB FE98 FE8E FE8F 061F")] // kitab?: isolated beh before the question mark
    [InlineData("\u0628\u061F", "FE8F 061F")] // a lone letter before the question mark is isolated, not initial
    [InlineData("\u0628\u061F\u0628", "FE8F 061F FE8F")] // nothing joins onward from the question mark
    [InlineData("\u0621\u0628", "FE80 FE8F")]
    public void LettersDoNotJoinToCharactersThatCannotJoinBack(string text, string expected)
    {
        Assert.Equal(expected, Shape(text));
    }

    [Fact]
    public void ShapingNeverChangesTheLengthAndLeavesOtherScriptsAlone()
    {
        const string text = "Duck \u05D0\u05D1 123 \u0628\u0644\u0627";

        string shaped = Shape(text);

        Assert.Equal(text.Length, shaped.Split(' ').Length);
        Assert.StartsWith(Hex.Of("Duck \u05D0\u05D1 123 "), shaped);
    }
}
