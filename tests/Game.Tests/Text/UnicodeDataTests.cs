/*
 * Checks the character data behind bidirectional text, Arabic letter forms and line breaking. The
 * first tests query the process-wide data set loaded from the resource, one sample for each kind
 * of answer. The later ones build small tables, write them to a memory stream and read them back,
 * or damage single bytes to see that the reader refuses the file. Lookups work on single UTF-16
 * code units, and characters without an entry read as class L, with no bracket and no letter
 * forms.
 */
using Corvel.UI;
using Engine;

namespace Game.Tests.Text;

public class UnicodeDataTests
{
    [Theory]
    [InlineData('A', BidiType.L)]
    [InlineData('\u05D0', BidiType.R)] // Hebrew alef
    [InlineData('\u05FF', BidiType.R)] // unassigned in the Hebrew block
    [InlineData('\u0628', BidiType.AL)] // Arabic beh
    [InlineData('\u061F', BidiType.AL)] // Arabic question mark
    [InlineData('\uFEFB', BidiType.AL)]
    [InlineData('7', BidiType.EN)]
    [InlineData('+', BidiType.ES)]
    [InlineData('$', BidiType.ET)]
    [InlineData('\u20BF', BidiType.ET)] // currency block
    [InlineData('\u0663', BidiType.AN)] // Arabic-Indic three
    [InlineData(',', BidiType.CS)]
    [InlineData('\u060C', BidiType.CS)] // Arabic comma
    [InlineData('\u064E', BidiType.NSM)] // fatha
    [InlineData('\u200B', BidiType.BN)]
    [InlineData('\u200D', BidiType.BN)]
    [InlineData('\uFFFF', BidiType.BN)]
    [InlineData('\n', BidiType.B)]
    [InlineData('\u2029', BidiType.B)]
    [InlineData('\t', BidiType.S)]
    [InlineData(' ', BidiType.WS)]
    [InlineData('!', BidiType.ON)]
    [InlineData('(', BidiType.ON)]
    [InlineData('\u202A', BidiType.LRE)]
    [InlineData('\u202C', BidiType.PDF)]
    [InlineData('\u2067', BidiType.RLI)]
    [InlineData('\u2069', BidiType.PDI)]
    [InlineData('\u4E00', BidiType.L)]
    [InlineData('\uD83D', BidiType.L)] // surrogate code unit
    public void TheResourceGivesEachCharacterItsClass(char c, BidiType expected)
    {
        // Unassigned code points take the class of their block, so U+05FF is R. Half of a
        // surrogate pair is looked up by itself and gives L.
        Assert.Equal(expected, UnicodeData.Instance.GetBidiType(c));
    }

    [Theory]
    [InlineData('(', ')', true)]
    [InlineData(')', '(', false)]
    [InlineData('[', ']', true)]
    [InlineData('}', '{', false)]
    [InlineData('\u300C', '\u300D', true)] // corner brackets
    [InlineData('\uFF09', '\uFF08', false)] // full-width parenthesis
    public void TheResourceKnowsThePairedBrackets(char c, char partner, bool opening)
    {
        // The flag describes the character asked about, not its partner: "(" returns ")" together
        // with opening set to true.
        Assert.True(UnicodeData.Instance.TryGetBracketData(c, out BracketData data));
        Assert.Equal(partner, data.MatchingBracket);
        Assert.Equal(opening, data.Opening);
    }

    [Theory]
    [InlineData('<')]
    [InlineData('a')]
    [InlineData('\u0628')]
    public void OtherCharactersAreNoBrackets(char c)
    {
        Assert.False(UnicodeData.Instance.TryGetBracketData(c, out _));
    }

    [Theory]
    [InlineData('\u0628', "FE8F FE91 FE92 FE90")] // beh joins on both sides
    [InlineData('\u0627', "FE8D FE8D FE8E FE8E")] // alef joins only to the preceding letter
    [InlineData('\u0644', "FEDD FEDF FEE0 FEDE")] // lam
    [InlineData('\u06CC', "FBFC FBFE FBFF FBFD")] // Farsi yeh, from the A block
    [InlineData('\uFEFB', "FEFB FEFB FEFC FEFC")] // lam-alef ligature, added by hand
    [InlineData('\u0621', "FE80 FE80 FE80 FE80")] // hamza joins on neither side
    public void TheResourceHoldsTheLetterForms(char letter, string forms)
    {
        Assert.True(UnicodeData.Instance.GetVariants(letter, out ArabicLetterVariant variants));
        // The forms are compared in the order isolated, initial, medial, final, which is not their
        // code point order: beh's final form FE90 comes last here. A letter that does not join
        // onwards repeats its isolated form as initial and its final form as medial, as alef does.
        Assert.Equal(forms, Hex.Of(new[] { variants.Isolated, variants.Initial, variants.Medial, variants.Final }));
    }

    [Theory]
    [InlineData('A')]
    [InlineData('\u0640')] // tatweel has no forms of its own
    [InlineData('\u05D0')]
    public void CharactersWithoutFormsHaveNoRecord(char c)
    {
        Assert.False(UnicodeData.Instance.GetVariants(c, out _));
    }

    [Theory]
    [InlineData('\u4E00', false, false)]
    [InlineData('\u3042', false, false)]
    [InlineData('\u3002', false, true)]
    [InlineData('\u3000', false, false)]
    [InlineData('\u303F', false, true)]
    [InlineData('\u2E80', false, false)]
    [InlineData('\uABFF', false, false)]
    [InlineData('\uF900', false, false)]
    [InlineData('\uAC00', true, false)]
    [InlineData('A', true, false)]
    [InlineData('\uFF01', true, false)]
    [InlineData('\uFB00', true, false)]
    public void RangeTestsForLineBreaking(char c, bool wordSpacing, bool cjkPunctuation)
    {
        // The two tests are independent. An ideograph is neither kind, the ideographic full stop
        // is CJK punctuation, and Hangul and full-width letters count as word-spaced. U+ABFF and
        // U+AC00 stand on either side of one range boundary.
        Assert.Equal(wordSpacing, UnicodeData.IsWordSpacingCharacter(c));
        Assert.Equal(cjkPunctuation, UnicodeData.IsCJKPunctuation(c));
    }

    [Fact]
    public void RecordsPrintTheirContent()
    {
        Assert.Equal("'\uFE8F' 0xFE8F; '\uFE91' 0xFE91 '\uFE92' 0xFE92; '\uFE90' 0xFE90", new ArabicLetterVariant('\uFE8F', '\uFE91', '\uFE92', '\uFE90').ToString());
        // The printed bracket is the partner held in the record, while the word describes the
        // bracket that the record belongs to. So ")" with "opening" is the entry for "(".
        Assert.Equal("')' 0x0029; opening", new BracketData(')', true).ToString());
        Assert.Equal("'(' 0x0028; closing", new BracketData('(', false).ToString());
        Assert.Equal("AL", new UnicodeDataItem(BidiType.AL).ToString());
    }

    [Fact]
    public void TheFileKeepsEveryTableExactly()
    {
        var classes = new UnicodeDataLookup();
        using (var p = classes.GetPopulatorScope())
        {
            // The classes are deliberately untrue, such as R for "a", so a correct answer can only
            // come from the file. Neighbours with different classes and an entry at 0xFFFF, the
            // last code unit, test the edges of the stored runs.
            p.AddItem('a', new UnicodeDataItem(BidiType.R));
            p.AddItem('b', new UnicodeDataItem(BidiType.PDI));
            p.AddItem(0xFFFF, new UnicodeDataItem(BidiType.BN));
        }
        var letters = new ArabicLetterVariantLookup();
        using (var p = letters.GetPopulatorScope())
        {
            p.AddItem('x', new ArabicLetterVariant('1', '2', '3', '4'));
        }
        var brackets = new BracketDataLookup();
        using (var p = brackets.GetPopulatorScope())
        {
            p.AddItem('(', new BracketData(')', true));
            p.AddItem(')', new BracketData('(', false));
        }
        using var stream = new MemoryStream();
        UnicodeDataFile.Write(stream, new UnicodeData(classes, letters, brackets), "9.9.9");
        // Writing leaves the position at the end, so the stream must be rewound before it is read.
        stream.Position = 0;

        UnicodeData read = UnicodeDataFile.Read(stream, out string version);

        Assert.Equal("9.9.9", version);
        Assert.Equal(BidiType.R, read.GetBidiType('a'));
        Assert.Equal(BidiType.PDI, read.GetBidiType('b'));
        Assert.Equal(BidiType.BN, read.GetBidiType('\uFFFF'));
        // "c" was never added and reads as the default class L.
        Assert.Equal(BidiType.L, read.GetBidiType('c'));
        Assert.True(read.GetVariants('x', out ArabicLetterVariant forms));
        Assert.Equal("0031 0032 0033 0034", Hex.Of(new[] { forms.Isolated, forms.Initial, forms.Medial, forms.Final }));
        Assert.True(read.TryGetBracketData(')', out BracketData bracket));
        Assert.Equal('(', bracket.MatchingBracket);
        Assert.False(bracket.Opening);
    }

    [Fact]
    public void TheCommittedResourceNamesItsUnicodeVersion()
    {
        using FileStream stream = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "data", "UnicodeData.bytes"));

        UnicodeDataFile.Read(stream, out string version);

        Assert.Equal("15.0.0", version);
    }

    /// <summary>
    /// Each case changes one thing in a valid file, so the refusal can be traced to that change.
    /// The offsets depend on the layout written by UnicodeDataFile and on the one-character version
    /// in WriteSmallFile; a change to either moves them.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = WriteSmallFile();
        var data = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "wrong magic", Patch(good, 0, (byte)'X') },
            { "wrong version", Patch(good, 4, 2) },
            { "cut short", good.Take(good.Length - 1).ToArray() },
        };
        // Offsets after the header ("UCDT", version, one-byte length and "1"): the first table's span count, then its span.
        const int spans = 4 + 4 + 2;
        // Integers are stored with the low byte first, so byte 3 of the count holds its sign bit,
        // and 0x80 there makes it negative.
        data.Add("negative count", Patch(good, spans + 3, 0x80));
        // Sets the third byte of the span's first integer, which adds 0x10000 and moves the run
        // past 0xFFFF.
        data.Add("run outside the range", Patch(good, spans + 4 + 2, 0x01));
        // Offset 10 + 4 + 12 + 4 = 30 skips the span count, the 12 bytes of the single span and
        // four more bytes, and lands on a stored class. No bidi class has the value 99.
        data.Add("unknown class", Patch(good, spans + 4 + 12 + 4, 99));
        return data;
    }

    private static byte[] WriteSmallFile()
    {
        var classes = new UnicodeDataLookup();
        using (var p = classes.GetPopulatorScope())
        {
            p.AddItem('a', new UnicodeDataItem(BidiType.R));
        }
        using var stream = new MemoryStream();
        UnicodeDataFile.Write(stream, new UnicodeData(classes, new ArabicLetterVariantLookup(), new BracketDataLookup()), "1");
        return stream.ToArray();
    }

    /// <summary>
    /// Works on a clone, so the cases built from the same good file do not affect each other.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, byte value)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[offset] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRefused(string what, byte[] bytes)
    {
        // The text serves only to name the case in the test results.
        Assert.NotNull(what);
        // Assert.Throws wants exactly this exception type, so a file cut short must not surface as
        // an EndOfStreamException.
        Assert.Throws<InvalidDataException>(() => UnicodeDataFile.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void AMissingResourceLogsAnErrorAndLeavesTextUnprocessed()
    {
        // The scope is needed only here, to capture the error that Load writes to the log.
        using var scope = new TextTestScope();

        UnicodeData data = UnicodeDataResource.Load("NoSuchResource");

        Assert.True(scope.LoggedOnUi(LogSeverity.Error, "Resource 'NoSuchResource' is missing"));
        // Load still returns a usable object, but with empty tables: Hebrew alef reads as the
        // default L instead of R, and beh has no forms. Callers can go on without a null check.
        Assert.Equal(BidiType.L, data.GetBidiType('\u05D0'));
        Assert.False(data.GetVariants('\u0628', out _));
    }
}
