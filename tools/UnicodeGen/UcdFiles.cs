using System.Globalization;

namespace UnicodeGen;

/// <summary>Reads the semicolon-separated files of the Unicode Character Database.</summary>
public sealed class UcdFiles
{
    private readonly string m_folder;

    public UcdFiles(string folder)
    {
        m_folder = folder;
        Version = ReadVersion();
    }

    /// <summary>The database's version, from the first line of the derived bidi class file ("# DerivedBidiClass-15.0.0.txt").</summary>
    public string Version { get; }

    public string BidiClassFile => Path.Combine(m_folder, "extracted", "DerivedBidiClass.txt");
    public string BracketsFile => Path.Combine(m_folder, "BidiBrackets.txt");
    public string CharacterFile => Path.Combine(m_folder, "UnicodeData.txt");
    public string ShapingFile => Path.Combine(m_folder, "ArabicShaping.txt");

    /// <summary>The fields of every data line (comments and blank lines dropped), trimmed.</summary>
    public static IEnumerable<string[]> ReadRecords(string path)
    {
        foreach (string line in File.ReadLines(path))
        {
            int hash = line.IndexOf('#');
            string data = hash >= 0 ? line.Substring(0, hash) : line;
            if (string.IsNullOrWhiteSpace(data))
            {
                continue;
            }
            string[] fields = data.Split(';');
            for (int i = 0; i < fields.Length; i++)
            {
                fields[i] = fields[i].Trim();
            }
            yield return fields;
        }
    }

    /// <summary>
    /// The fields of the "# @missing: range; value" lines, in file order: the values of code points that
    /// the file does not list (a later line overrides an earlier one for its range).
    /// </summary>
    public static IEnumerable<string[]> ReadMissingDefaults(string path)
    {
        const string marker = "# @missing:";
        foreach (string line in File.ReadLines(path))
        {
            if (!line.StartsWith(marker, StringComparison.Ordinal))
            {
                continue;
            }
            string[] fields = line.Substring(marker.Length).Split(';');
            for (int i = 0; i < fields.Length; i++)
            {
                fields[i] = fields[i].Trim();
            }
            yield return fields;
        }
    }

    /// <summary>"0041" or "0041..005A" as an inclusive range.</summary>
    public static (int First, int Last) ParseRange(string text)
    {
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0)
        {
            int single = ParseCodePoint(text);
            return (single, single);
        }
        return (ParseCodePoint(text.Substring(0, dots)), ParseCodePoint(text.Substring(dots + 2)));
    }

    public static int ParseCodePoint(string text) => int.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private string ReadVersion()
    {
        string first = File.ReadLines(BidiClassFile).First();
        const string prefix = "# DerivedBidiClass-";
        if (!first.StartsWith(prefix, StringComparison.Ordinal) || !first.EndsWith(".txt", StringComparison.Ordinal))
        {
            throw new InvalidDataException("Cannot tell the Unicode version from '" + first + "'.");
        }
        return first.Substring(prefix.Length, first.Length - prefix.Length - ".txt".Length);
    }
}
