using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Storage;

/// <summary>
/// A damaged store file at start: reported once at error level (the file, what was wrong, how many
/// records came back), the most that verifies loaded, and a copy of the file kept where no rotation
/// reaches it.
/// </summary>
public sealed class DamageReportTests : IDisposable
{
    private const string Older = "a=Int32:1;d={k:String:v};l=[Int32:1,Int32:2]";
    private const string Newest = "a=Int32:1;b=Int32:2;d={k:String:v};l=[Int32:1,Int32:2]";

    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    /// <summary>The journal holds a compaction of a, d and l, then b; "previous" holds a, d and l.</summary>
    private byte[] SaveSomeState()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.SetList("l", new Value[] { 1, 2 });
        KeyValueStorage.SetDictionary("d", new Value[] { "k", "v" });
        m_store.Restart();
        KeyValueStorage.SetValue("b", 2);
        KeyValueStorage.Flush();
        Assert.Equal(Newest, StoreFixture.Snapshot());
        KeyValueStorage.Existing!.Dispose();
        return m_store.JournalBytes();
    }

    public static TheoryData<string, bool, string> Damages => new()
    {
        // damage to the journal, whether "previous" is there, what the start loads
        { "cut inside the items of its last record", true, Older },
        { "cut inside the trailer of its last record", true, Older },
        { "a flipped byte in its last record", true, Older },
        { "a zeroed header", true, Newest },
        { "an empty file", true, Older },
        { "garbage appended", true, Newest },
        { "a folder in its place", true, Older },
        { "a compaction cut short", false, "a=Int32:1" },
        // Without "previous", every record that still verifies behind the damage comes back.
        { "a zeroed header", false, Newest },
        { "a flipped byte in the compaction", false, "b=Int32:2;d={k:String:v};l=[Int32:1,Int32:2]" },
        // A flipped length makes the record unreadable; the scan picks up again at the next one.
        { "a flipped length in the compaction", false, "b=Int32:2;d={k:String:v};l=[Int32:1,Int32:2]" },
        { "random bytes", false, "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void EachDamageIsReportedOnceTheMostThatVerifiesLoadsAndTheFileIsKept(string damage, bool withPrevious, string loaded)
    {
        byte[] journal = SaveSomeState();
        List<int> s = JournalFiles.RecordStarts(journal);
        int last = s[^2];
        byte[]? damaged = damage switch
        {
            "cut inside the items of its last record" => journal.Take(last + 10).ToArray(),
            "cut inside the trailer of its last record" => journal.Take(journal.Length - 5).ToArray(),
            "a flipped byte in its last record" => journal.Select((b, i) => i == last + 12 ? (byte)(b ^ 0x10) : b).ToArray(),
            "a zeroed header" => journal.Select((b, i) => i < 4 ? (byte)0 : b).ToArray(),
            "an empty file" => Array.Empty<byte>(),
            "garbage appended" => journal.Concat("&\u0003$junk that is no record"u8.ToArray()).ToArray(),
            "a compaction cut short" => journal.Take(s[2]).ToArray(),
            "a flipped byte in the compaction" => journal.Select((b, i) => i == s[1] + 14 ? (byte)(b ^ 0x10) : b).ToArray(),
            "a flipped length in the compaction" => journal.Select((b, i) => i == s[1] + 12 ? (byte)(b ^ 0x10) : b).ToArray(),
            "random bytes" => new Random(7).GetItems(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300),
            "a folder in its place" => null,
            _ => throw new ArgumentException(damage),
        };
        if (damaged == null)
        {
            File.Delete(m_store.JournalPath);
            Directory.CreateDirectory(m_store.JournalPath);
            File.WriteAllText(Path.Combine(m_store.JournalPath, "inside"), "x");
        }
        else
        {
            File.WriteAllBytes(m_store.JournalPath, damaged);
        }
        if (!withPrevious)
        {
            File.Delete(m_store.PreviousPath);
        }
        m_store.Log.Clear();

        m_store.Start();

        Assert.Equal(loaded, StoreFixture.Snapshot());
        Assert.True(KeyValueStorage.LoadFoundDamage);
        string report = Assert.Single(m_store.Log.Messages(LogSeverity.Error));
        Assert.Contains(m_store.JournalPath, report);
        Assert.Contains("records were recovered", report);
        string kept = Assert.Single(KeptCopies());
        if (damaged == null)
        {
            Assert.True(File.Exists(Path.Combine(kept, "inside")));
        }
        else
        {
            Assert.Equal(damaged, File.ReadAllBytes(kept));
        }

        // Three more starts, each rotating the files: the copy stays, and nothing is reported again.
        for (int i = 0; i < 3; i++)
        {
            KeyValueStorage.SetValue("z", i);
            m_store.Log.Clear();
            m_store.Restart();
            Assert.Empty(m_store.Log.Messages(LogSeverity.Error));
            Assert.False(KeyValueStorage.LoadFoundDamage);
        }
        Assert.Equal(new[] { kept }, KeptCopies());
        Assert.Equal(Sorted(loaded + ";z=Int32:2"), Sorted(StoreFixture.Snapshot()));
    }

    [Fact]
    public void OnlyTheNewestCopiesOfDamagedFilesAreKept()
    {
        SaveSomeState();
        for (int i = 0; i < KeyValueStorage.KeptDamagedFiles + 2; i++)
        {
            KeyValueStorage.Existing?.Dispose();
            File.WriteAllBytes(m_store.JournalPath, new byte[] { 0, 0, 0, 0, (byte)i });
            m_store.Start();
            Thread.Sleep(2); // the copies are named by the millisecond they were made
        }
        var copies = KeptCopies();
        Assert.Equal(KeyValueStorage.KeptDamagedFiles, copies.Count);
        // The two oldest went: the copies left hold the last damaged journals.
        Assert.Equal(Enumerable.Range(2, KeyValueStorage.KeptDamagedFiles).Select(i => (byte)i), copies.Select(c => File.ReadAllBytes(c)[4]));
    }

    private List<string> KeptCopies()
        => Directory.GetFileSystemEntries(m_store.Directory, KeyValueStorage.DefaultFileName + KeyValueStorage.DamagedInfix + "*")
            .OrderBy(p => p, StringComparer.Ordinal).ToList();

    private static string Sorted(string state) => string.Join(";", state.Split(';', StringSplitOptions.RemoveEmptyEntries).OrderBy(p => p, StringComparer.Ordinal));
}
