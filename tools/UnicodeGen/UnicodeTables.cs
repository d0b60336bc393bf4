using Corvel.UI;

namespace UnicodeGen;

/// <summary>
/// The three tables of the resource, for the 16-bit range:
/// - the bidirectional class of every character that is not L (the derived file already gives unassigned
///   code points their defaults, such as R in the Hebrew block and AL in the Arabic blocks);
/// - the paired brackets with their partners;
/// - the contextual forms of Arabic letters, from the presentation forms' decompositions, plus records the
///   database has no decomposition for: the lam-alef ligature U+FEFB (so that it joins a preceding letter),
///   and a non-joining record for each Arabic letter of joining type U (hamza and its kind), so that a
///   letter before them takes its final form.
/// </summary>
public sealed class UnicodeTables
{
    private const int CodeUnits = 0x10000;

    private readonly BidiType[] m_classes = new BidiType[CodeUnits];
    private readonly SortedDictionary<int, BracketData> m_brackets = new();
    private readonly SortedDictionary<int, ArabicLetterVariant> m_letters = new();

    // Letters with an isolated form only; they get a record when they join on neither side.
    private readonly Dictionary<int, char> m_isolatedOnly = new();

    public int BidiCount => m_classes.Count(c => c != BidiType.L);
    public int LetterCount => m_letters.Count;
    public int BracketCount => m_brackets.Count;

    public static UnicodeTables Build(UcdFiles files)
    {
        var tables = new UnicodeTables();
        tables.ReadClasses(files.BidiClassFile);
        tables.ReadBrackets(files.BracketsFile);
        tables.ReadLetterForms(files.CharacterFile);
        tables.AddNonJoiningLetters(files.ShapingFile);
        tables.m_letters[ArabicReformatting.LamAlefIsolated] = new ArabicLetterVariant('\uFEFB', '\uFEFC');
        return tables;
    }

    public UnicodeData ToUnicodeData()
    {
        var classes = new UnicodeDataLookup();
        using (var populator = classes.GetPopulatorScope())
        {
            for (int c = 0; c < CodeUnits; c++)
            {
                if (m_classes[c] != BidiType.L)
                {
                    populator.AddItem(c, new UnicodeDataItem(m_classes[c]));
                }
            }
        }
        var letters = new ArabicLetterVariantLookup();
        using (var populator = letters.GetPopulatorScope())
        {
            foreach (KeyValuePair<int, ArabicLetterVariant> letter in m_letters)
            {
                populator.AddItem(letter.Key, letter.Value);
            }
        }
        var brackets = new BracketDataLookup();
        using (var populator = brackets.GetPopulatorScope())
        {
            foreach (KeyValuePair<int, BracketData> bracket in m_brackets)
            {
                populator.AddItem(bracket.Key, bracket.Value);
            }
        }
        return new UnicodeData(classes, letters, brackets);
    }

    private static readonly Dictionary<string, BidiType> s_longClassNames = new(StringComparer.Ordinal)
    {
        ["Left_To_Right"] = BidiType.L,
        ["Right_To_Left"] = BidiType.R,
        ["Arabic_Letter"] = BidiType.AL,
        ["European_Terminator"] = BidiType.ET,
        ["Boundary_Neutral"] = BidiType.BN,
    };

    private void ReadClasses(string path)
    {
        Array.Fill(m_classes, BidiType.L);
        // Unlisted code points take the defaults of the @missing lines (R in the Hebrew block, AL in the
        // Arabic ones, ET among the currency signs); the listed ones follow.
        foreach (string[] fields in UcdFiles.ReadMissingDefaults(path))
        {
            if (!s_longClassNames.TryGetValue(fields[1], out BidiType type))
            {
                throw new InvalidDataException("Unknown default bidirectional class '" + fields[1] + "'.");
            }
            Fill(UcdFiles.ParseRange(fields[0]), type);
        }
        foreach (string[] fields in UcdFiles.ReadRecords(path))
        {
            if (!Enum.TryParse(fields[1], ignoreCase: false, out BidiType type) || type == BidiType.Unknown)
            {
                throw new InvalidDataException("Unknown bidirectional class '" + fields[1] + "'.");
            }
            Fill(UcdFiles.ParseRange(fields[0]), type);
        }
    }

    private void Fill((int First, int Last) range, BidiType type)
    {
        for (int c = range.First; c <= range.Last && c < CodeUnits; c++)
        {
            m_classes[c] = type;
        }
    }

    private void ReadBrackets(string path)
    {
        foreach (string[] fields in UcdFiles.ReadRecords(path))
        {
            int bracket = UcdFiles.ParseCodePoint(fields[0]);
            int partner = UcdFiles.ParseCodePoint(fields[1]);
            if (bracket < CodeUnits && partner < CodeUnits)
            {
                m_brackets[bracket] = new BracketData((char)partner, fields[2] == "o");
            }
        }
    }

    private void ReadLetterForms(string path)
    {
        var forms = new SortedDictionary<int, char[]>();
        foreach (string[] fields in UcdFiles.ReadRecords(path))
        {
            int form = UcdFiles.ParseCodePoint(fields[0]);
            string[] decomposition = fields[5].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Only forms of one letter; ligatures of several letters are not shaped.
            if (form >= CodeUnits || decomposition.Length != 2)
            {
                continue;
            }
            int slot = Array.IndexOf(new[] { "<isolated>", "<initial>", "<medial>", "<final>" }, decomposition[0]);
            int letter = UcdFiles.ParseCodePoint(decomposition[1]);
            if (slot < 0 || letter >= CodeUnits || m_classes[letter] != BidiType.AL)
            {
                continue;
            }
            if (!forms.TryGetValue(letter, out char[]? slots))
            {
                forms[letter] = slots = new char[4];
            }
            slots[slot] = (char)form;
        }
        foreach ((int letter, char[] slots) in forms)
        {
            char isolated = slots[0], initial = slots[1], medial = slots[2], final = slots[3];
            if (isolated != 0 && initial != 0 && medial != 0 && final != 0)
            {
                m_letters[letter] = new ArabicLetterVariant(isolated, initial, medial, final);
            }
            else if (isolated != 0 && final != 0 && initial == 0 && medial == 0)
            {
                m_letters[letter] = new ArabicLetterVariant(isolated, final);
            }
            else if (isolated != 0 && initial == 0 && medial == 0 && final == 0)
            {
                // Decided by the joining type below: only a non-joining letter gets a record.
                m_isolatedOnly[letter] = isolated;
            }
            else
            {
                Console.Error.WriteLine("UnicodeGen: U+{0:X4} has an incomplete set of forms and is left unshaped.", letter);
            }
        }
    }

    private void AddNonJoiningLetters(string path)
    {
        foreach (string[] fields in UcdFiles.ReadRecords(path))
        {
            int letter = UcdFiles.ParseCodePoint(fields[0]);
            if (letter >= CodeUnits || fields[2] != "U" || m_classes[letter] != BidiType.AL || m_letters.ContainsKey(letter))
            {
                continue;
            }
            char form = m_isolatedOnly.TryGetValue(letter, out char isolated) ? isolated : (char)letter;
            m_letters[letter] = new ArabicLetterVariant(form, form);
        }
        foreach ((int letter, char _) in m_isolatedOnly)
        {
            if (!m_letters.ContainsKey(letter))
            {
                Console.Error.WriteLine("UnicodeGen: U+{0:X4} has only an isolated form but joins; it is left unshaped.", letter);
            }
        }
    }
}
