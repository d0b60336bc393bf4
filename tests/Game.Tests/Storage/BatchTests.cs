/*
 * Checks that records written as a batch take effect together or not at all. The theory writes
 * hand-made journals, replays them through a recording handler and compares the keys seen, the
 * valid length and the record count. The second test goes through KeyValueStorage itself: it
 * writes a nested batch, cuts the journal before the batch's close, restarts and appends.
 */
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

/// <summary>Records in a batch replay together, and only when the batch closed with its count.</summary>
public sealed class BatchTests : IDisposable
{
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    private static (string, string, Value[]) Set(string key, int value) => ("SSET", key, new Value[] { value });

    private static (string, string, Value[]) Begin() => (Journal.BatchBegin, "", Array.Empty<Value>());

    /// <summary>
    /// The count covers the records between opening and close, not the opening itself: two sets are
    /// closed by End(2).
    /// </summary>
    private static (string, string, Value[]) End(int count) => (Journal.BatchEnd, "", new Value[] { count });

    /// <summary>
    /// A wrong count drops x and y but not the z after the close. In the fourth journal the
    /// unclosed batch sets x to 5, so x staying 1 shows that it was dropped. A close without an
    /// opening is passed over.
    /// </summary>
    public static TheoryData<string, string> Journals => new()
    {
        { "closed", "w=0;x=1;y=2;z=3" },
        { "not closed", "w=0" },
        { "closed with the wrong count", "w=0;z=3" },
        { "closed, then a batch not closed", "w=0;x=1;y=2" },
        { "a close without an opening", "w=0;x=1;z=3" },
    };

    [Theory]
    [MemberData(nameof(Journals))]
    public void ABatchReplaysOnlyWhenItClosedWithItsCount(string journal, string replayed)
    {
        string path = Path.Combine(m_store.Directory, "batch.storage");
        var records = journal switch
        {
            "closed" => new[] { Set("w", 0), Begin(), Set("x", 1), Set("y", 2), End(2), Set("z", 3) },
            "not closed" => new[] { Set("w", 0), Begin(), Set("x", 1), Set("y", 2) },
            "closed with the wrong count" => new[] { Set("w", 0), Begin(), Set("x", 1), Set("y", 2), End(3), Set("z", 3) },
            "closed, then a batch not closed" => new[] { Set("w", 0), Begin(), Set("x", 1), End(1), Begin(), Set("y", 2), End(1), Begin(), Set("x", 5) },
            "a close without an opening" => new[] { Set("w", 0), Set("x", 1), End(1), Set("z", 3) },
            _ => throw new ArgumentException(journal),
        };
        byte[] bytes = JournalFiles.Write(path, records);

        var journalFile = JournalFiles.Open(path);
        var seen = new Dictionary<string, int>();
        // A later record overwrites an earlier one with the same key, so a wrongly replayed record
        // shows in the result.
        journalFile.CommandHandlers["SSET"] = c => seen[c.Key] = (int)c.Arguments[0]!;
        using (journalFile.OpenRead())
        {
            journalFile.ExecuteCommands();
        }

        Assert.Equal(replayed, string.Join(";", seen.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        // Matches two of the journals. Their last opening is record 1 and record 7, which is also
        // the number of records counted as read before it.
        if (journal.EndsWith("not closed", StringComparison.Ordinal))
        {
            // The file counts as whole only up to the batch's opening, where appending goes on.
            int opening = JournalFiles.RecordStarts(bytes)[Array.FindLastIndex(records, r => r.Item1 == Journal.BatchBegin)];
            Assert.Equal(opening, journalFile.ValidLength);
            Assert.Equal(Array.FindLastIndex(records, r => r.Item1 == Journal.BatchBegin), journalFile.ReadCommandCount);
        }
        else
        {
            // A batch dropped for its wrong count still belongs to the valid part of the file.
            Assert.Equal(bytes.Length, journalFile.ValidLength);
            Assert.Equal(records.Length, journalFile.ReadCommandCount);
        }
    }

    [Fact]
    public void AfterABatchCutShortNewRecordsAreAppendedWhereItBegan()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.Flush();
        using (KeyValueStorage.BeginBatch())
        {
            KeyValueStorage.SetValue("b", 2);
            using (KeyValueStorage.BeginBatch())
            {
                KeyValueStorage.SetValue("c", 3);
            }
        }
        KeyValueStorage.Flush();
        KeyValueStorage.Existing!.Dispose();
        byte[] journal = m_store.JournalBytes();
        // Nested batches are one: a single opening and a single close, after the records.
        Assert.Equal(new[] { "SSET a Int32:1", "BBEG ", "SSET b Int32:2", "SSET c Int32:3", "BEND  Int32:2" }, JournalFiles.Read(m_store.JournalPath).Records.TakeLast(5));
        // The cut leaves the opening and the record of b in the file but removes the close, as an
        // interrupted write would.
        File.WriteAllBytes(m_store.JournalPath, journal.Take(JournalFiles.RecordStarts(journal)[^2]).ToArray());

        // The start-up compaction fails, so the store appends to the journal it loaded.
        m_store.Files.LimitWritesTo = name => name == "Shared.storagebackup";
        m_store.Files.WriteBudget = 0;
        m_store.Start();
        m_store.Files.Revive();
        // The record of b is whole in the file, yet it is not applied because its batch never
        // closed.
        Assert.Equal("a=Int32:1", StoreFixture.Snapshot());
        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        m_store.Crash();
        // Had z been appended after the leftover records, it would lie inside the unclosed batch
        // and be lost on replay.
        Assert.Equal("a=Int32:1;z=Int32:9", StoreFixture.Snapshot());
    }
}
