using System.Globalization;
using Corvel.UI;

namespace UnicodeGen;

/// <summary>
/// Builds the game's "UnicodeData" resource from the text files of the Unicode Character Database
/// (as Debian's unicode-data package installs them under /usr/share/unicode). Run by hand when the
/// tables should follow a newer Unicode version; the output is committed.
///
///     dotnet run --project tools/UnicodeGen -- [UCD folder] [output file]
///
/// Defaults: /usr/share/unicode and src/Game/data/UnicodeData.bytes (from the repository root).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string ucdFolder = args.Length > 0 ? args[0] : "/usr/share/unicode";
        string output = args.Length > 1 ? args[1] : Path.Combine("src", "Game", "data", "UnicodeData.bytes");
        try
        {
            var database = new UcdFiles(ucdFolder);
            UnicodeTables tables = UnicodeTables.Build(database);
            using (FileStream stream = File.Create(output))
            {
                UnicodeDataFile.Write(stream, tables.ToUnicodeData(), database.Version);
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Unicode {0}: {1} classified characters, {2} letter records, {3} brackets -> {4}",
                database.Version, tables.BidiCount, tables.LetterCount, tables.BracketCount, output));
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("UnicodeGen: " + e.Message);
            return 1;
        }
    }
}
