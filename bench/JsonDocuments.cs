/*
 * Builds an object graph chosen by name and serialises it, so the parse and write benchmarks work
 * on the same text. The two large documents grow until they reach a target size in UTF-8 bytes,
 * and take their varying values from generators with constant seeds, so each run gets equal
 * content. Adding, removing or reordering a random draw changes the values that follow it.
 */
using Corvel.Core;

namespace Bench;

/// <summary>The three documents of the JSON benchmarks, built from a fixed seed.</summary>
internal static class JsonDocuments
{
    /// <summary>
    /// These names are both the benchmark parameter values, which must be compile-time constants,
    /// and the keys that Text switches on; another name throws.
    /// </summary>
    public const string SmallSave = "small save map";
    public const string BackendAnswer = "100 KB backend answer";
    public const string RecordList = "1 MB record list";

    public static string Text(string name) => name switch
    {
        SmallSave => JSON.Serialise(SmallSaveMap()),
        BackendAnswer => JSON.Serialise(Backend(100_000), disableCharacterReEncoding: true),
        RecordList => JSON.Serialise(Records(1_000_000)),
        _ => throw new ArgumentException(name),
    };

    // A saved duck: a map of text keys to text values, as the profile stores it.
    private static Dictionary<string, object?> SmallSaveMap() => new()
    {
        ["id"] = "duck-0042",
        ["name"] = "Sir Quackalot",
        ["rarity"] = "Epic",
        ["head"] = "17",
        ["body"] = "4",
        ["wing"] = "22",
        ["posX"] = "-3.25",
        ["posY"] = "1.5",
        ["area"] = "MainArea",
        ["born"] = "638345678901234567",
        ["eggTimer"] = "120.5",
        ["stored"] = "False",
        ["cloned"] = "True",
        ["parents"] = new List<object?> { "duck-0007", "duck-0013" },
    };

    private static Dictionary<string, object?> Backend(int targetBytes)
    {
        var random = new Random(5);
        // The answer holds a reference to this list, so events added later show up when the answer
        // is serialised again.
        var events = new List<object?>();
        var answer = new Dictionary<string, object?>
        {
            ["utc"] = 1_735_689_600L,
            ["user"] = new Dictionary<string, object?>
            {
                ["id"] = 987_654_321L,
                ["alias"] = "Entenhausen Ünter",
                ["session_id"] = "5f2b9c1e-aa01-4c2b-9d3e-7f00c0ffee00",
                ["services"] = new List<object?>
                {
                    new Dictionary<string, object?> { ["type"] = "device", ["primary"] = true },
                },
            },
            ["events"] = events,
        };
        int i = 0;
        // The whole answer is serialised again before each batch to learn its size. Adding 20
        // events at a time keeps that affordable, and the result passes the target by less than
        // one batch.
        while (JSON.SerialiseToUtf8(answer).Length < targetBytes)
        {
            // i runs on across batches, so ids stay unique: 0 to 19, then 20 to 39.
            for (int k = 0; k < 20; k++, i++)
            {
                // Remainders of i vary the content. Event 21 gets the non-ASCII suffix (21 % 7 is
                // 0), is active (21 % 3 is 0), has item 10 and is tagged "common".
                events.Add(new Dictionary<string, object?>
                {
                    ["id"] = (long)i,
                    ["name"] = "event_" + i + (i % 7 == 0 ? " – Größe ✓" : ""),
                    ["start"] = 1_735_689_600L + i * 3600,
                    ["score"] = Math.Round(random.NextDouble() * 10_000, 3),
                    ["ratio"] = random.NextDouble(),
                    ["active"] = i % 3 == 0,
                    ["reward"] = new Dictionary<string, object?> { ["item"] = (long)(i % 11), ["quantity"] = (long)random.Next(1, 500), ["data"] = null },
                    ["tags"] = new List<object?> { "duck", "egg", i % 2 == 0 ? "rare" : "common" },
                });
            }
        }
        return answer;
    }

    private static List<object?> Records(int targetBytes)
    {
        var random = new Random(7);
        var records = new List<object?>();
        int i = 0;
        // Starts at 2 for the list's brackets; each record then adds its own bytes and 1 for a
        // comma. Summing this way avoids serialising the growing list again for each record.
        int size = 2;
        while (size < targetBytes)
        {
            // Every fifth record has a note with an accent, quotes and a line break, so escaping
            // is exercised too. Only the first three guid parts are random; the casts keep the low
            // 16 bits.
            var record = new Dictionary<string, object?>
            {
                ["index"] = (long)i,
                ["guid"] = new Guid(random.Next(), (short)random.Next(), (short)random.Next(), 1, 2, 3, 4, 5, 6, 7, 8).ToString(),
                ["name"] = "record " + i,
                ["value"] = random.NextDouble() * 1e6,
                ["count"] = (long)random.Next(),
                ["flag"] = random.Next(2) == 1,
                ["note"] = i % 5 == 0 ? "café \"quoted\"\n" : "plain",
                ["point"] = new List<object?> { random.NextDouble(), random.NextDouble() },
            };
            size += JSON.SerialiseToUtf8(record).Length + 1;
            records.Add(record);
            i++;
        }
        return records;
    }
}
