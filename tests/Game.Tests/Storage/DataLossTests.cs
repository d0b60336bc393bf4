/*
 * Breaks file operations or the journal itself and checks that flushed state comes back.
 * SaveSomeState lays out a journal and a previous file that lacks the newest key; a test then sets
 * a fault on m_store.Files or overwrites the journal, runs a pause or start, and usually writes
 * one more key before crashing. Snapshots taken afterwards are compared as sorted text. The last
 * tests count the file operations of a clean run and then repeat it, killing or failing a
 * different operation each time.
 */
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

/// <summary>
/// Every path on which saved state could be lost: failed moves, deletes and writes, processes that die
/// part-way, and damaged journals. In each, whatever a caller saw before its last flush must come back.
/// </summary>
public sealed class DataLossTests : IDisposable
{
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    /// <summary>Some state of every kind, flushed, and a restart so that "previous" exists too.</summary>
    private string SaveSomeState()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.SetList("l", new Value[] { 1, 2 });
        KeyValueStorage.SetDictionary("d", new Value[] { "k", "v" });
        // The restart rotates the files, so "previous" holds a, l and d. "b" comes after it and
        // exists in the journal alone, which lets a test tell from the snapshot which file was
        // loaded.
        m_store.Restart();
        KeyValueStorage.SetValue("b", 2);
        KeyValueStorage.Flush();
        return StoreFixture.Snapshot();
    }

    /// <summary>
    /// Builds the expected snapshot by sorting the entries by ordinal order, so adding "c=Int32:3"
    /// puts it between b and d. It needs a state that is not empty, values without a semicolon and
    /// a key not yet present, since it does not replace entries.
    /// </summary>
    private static string With(string state, string more) => string.Join(";", (state + ";" + more).Split(';').OrderBy(p => p, StringComparer.Ordinal));

    [Fact]
    public void AFailedBackupMoveAtPauseLosesNothing()
    {
        string saved = SaveSomeState();
        byte[] before = m_store.JournalBytes();
        // The compaction is written in full but cannot take the journal's place, after the old
        // journal has already been moved aside.
        m_store.Files.FailMove = (from, _) => from == "Shared.storagebackup";
        m_store.Pause();
        Assert.True(m_store.Reports.Has(CustomExceptionType.CompactionMovedBackupFailed));
        // The journal went back in place and takes the next records.
        Assert.Equal(before, m_store.JournalBytes());

        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
        // The crash checks the journal that took the new record; the restart then checks that the
        // next rotation carries it along too.
        m_store.Restart();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
    }

    [Fact]
    public void AFailedBackupMoveThatCannotBeUndoneLosesNothing()
    {
        string saved = SaveSomeState();
        // Neither the compaction nor the old journal can be moved onto the journal path.
        m_store.Files.FailMove = (from, to) => to == "Shared.storage";
        // With nothing able to move onto the journal path, the old records survive under another
        // name only. The flush of "z" must still put the complete state where the next start finds
        // it.
        m_store.Pause();

        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
        m_store.Restart();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
    }

    [Fact]
    public void AFailedBackupMoveAtStartLosesNothing()
    {
        string saved = SaveSomeState();
        // The running store has to go first, so that the next start loads from disk and compacts
        // with the fault in place.
        KeyValueStorage.Existing!.Dispose();
        m_store.Files.FailMove = (from, _) => from == "Shared.storagebackup";
        m_store.Start();
        Assert.True(m_store.Reports.Has(CustomExceptionType.CompactionMovedBackupFailed));
        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
    }

    public static TheoryData<string> DamagedJournals => new()
    {
        "garbage", "empty", "header only", "wrong version", "cut inside its first record", "compaction cut short",
    };

    [Theory]
    [MemberData(nameof(DamagedJournals))]
    public void ADamagedJournalGivesWayToPreviousWhichIsKept(string damage)
    {
        string saved = SaveSomeState();
        KeyValueStorage.Existing!.Dispose();
        // "previous" holds the state as of the last start; the journal holds it and "b" too.
        string previousState = saved.Replace(";b=Int32:2", "");
        byte[] journal = m_store.JournalBytes();
        // The header is 4 bytes, so 40 bytes end within the first record. Record start 0 is the
        // opening marker, 1 is "a" and 2 the record after it, so cutting at start 2 keeps a marker
        // and "a" but no closing marker.
        byte[] damaged = damage switch
        {
            "garbage" => "not a journal at all"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            "header only" => journal.Take(4).ToArray(),
            "wrong version" => journal.Select((b, i) => i == 2 ? (byte)9 : b).ToArray(),
            "cut inside its first record" => journal.Take(40).ToArray(),
            "compaction cut short" => journal.Take(JournalFiles.RecordStarts(journal)[2]).ToArray(),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(m_store.JournalPath, damaged);
        byte[] previous = File.ReadAllBytes(m_store.PreviousPath);

        m_store.Start();
        Assert.Equal(previousState, StoreFixture.Snapshot());
        // The rotation must not push the damaged journal over "previous", which is the sole good
        // copy at this moment.
        Assert.Equal(previous, File.ReadAllBytes(m_store.PreviousPath));
        Assert.Equal("Journal file could not be read, restoring from previous", m_store.Reports.Info(CustomExceptionType.RestoredFromPrevious));

        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal(With(previousState, "z=Int32:9"), StoreFixture.Snapshot());
        // Two restarts rotate twice, so by the end the original "previous" has been displaced and
        // the state has to come from files written after the damage.
        m_store.Restart();
        m_store.Restart();
        Assert.Equal(With(previousState, "z=Int32:9"), StoreFixture.Snapshot());
    }

    public static TheoryData<string, string> DamagedTails => new()
    {
        // damage to the last records, what of them is still read
        { "altered record", "e=Int32:5" },
        { "cut inside the hash", "c=Int32:3" },
        { "cut inside an item", "c=Int32:3" },
        { "torn start of a record", "c=Int32:3" },
    };

    [Theory]
    [MemberData(nameof(DamagedTails))]
    public void AfterAPartialLoadNewRecordsAreNotAppendedBehindTheDamage(string damage, string kept)
    {
        string saved = SaveSomeState();
        KeyValueStorage.SetValue("c", 3);
        KeyValueStorage.SetValue("e", 5);
        KeyValueStorage.Flush();
        KeyValueStorage.Existing!.Dispose();
        byte[] journal = m_store.JournalBytes();
        List<int> s = JournalFiles.RecordStarts(journal);
        // The list of starts ends with the end of the file, so the last record, "e", begins at the
        // second entry from the end and "c" at the third.
        int last = s[^2];
        // Altering "c" spoils that record alone, and "e" behind it is still read. The other three
        // damages hit or remove "e" at the end of the file and leave "c" whole.
        byte[] damaged = damage switch
        {
            "altered record" => journal.Select((b, i) => i == s[^3] + 12 ? (byte)(b ^ 1) : b).ToArray(),
            "cut inside the hash" => journal.Take(journal.Length - 5).ToArray(),
            "cut inside an item" => journal.Take(last + 10).ToArray(),
            "torn start of a record" => journal.Take(last).Concat(new byte[] { 0x26, 0x04, 0x24 }).ToArray(),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(m_store.JournalPath, damaged);

        // The start-up compaction fails too, so the store goes on appending to the damaged journal.
        m_store.Files.LimitWritesTo = name => name == "Shared.storagebackup";
        m_store.Files.WriteBudget = 0;
        m_store.Start();
        // The faults are lifted after the start, so the flush below works on a journal that still
        // has its damage.
        m_store.Files.Revive();
        string loaded = StoreFixture.Snapshot();
        Assert.Equal(kept == "" ? saved : With(saved, kept), loaded);

        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        // Printed to help explain a failing case; nothing is asserted on it.
        Console.WriteLine("OPS " + string.Join(" | ", m_store.Files.Operations.TakeLast(30)));
        Console.WriteLine("REC " + string.Join(" | ", JournalFiles.Read(m_store.JournalPath).Records) + " " + JournalFiles.Read(m_store.JournalPath).End);
        m_store.Crash();
        // If "z" were simply written behind a torn record, the reader could take its bytes for the
        // rest of that record and lose it.
        Assert.Equal(With(loaded, "z=Int32:9"), StoreFixture.Snapshot());
    }

    [Fact]
    public void AFullDiskDuringCompactionLeavesTheJournalInUse()
    {
        string saved = SaveSomeState();
        m_store.Files.LimitWritesTo = name => name == "Shared.storagebackup";
        // A store with no values already needs 138 bytes for its compaction, so 50 bytes run out
        // partway through writing this one.
        m_store.Files.WriteBudget = 50;
        m_store.Pause();
        Assert.True(m_store.Reports.Has(CustomExceptionType.CompactionFailed));
        m_store.Files.Revive();
        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
    }

    [Fact]
    public void AJournalThatCannotBeReopenedIsWrittenAtTheNextFlush()
    {
        string saved = SaveSomeState();
        m_store.Files.FailDelete = _ => true;
        // Dies when the journal is reopened for appending, at a point where the pause has already
        // done its file work.
        m_store.Files.KillAt = op => op == "append Shared.storage";
        m_store.Pause();
        m_store.Files.Revive();
        Assert.False(KeyValueStorage.Existing!.IsAppending);

        // The value exists in memory alone until the flush, which has to open the journal again
        // before it can write.
        KeyValueStorage.SetValue("z", 9);
        KeyValueStorage.Flush();
        Assert.True(KeyValueStorage.Existing!.IsAppending);
        m_store.Crash();
        Assert.Equal(With(saved, "z=Int32:9"), StoreFixture.Snapshot());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AJournalThatCannotBeReadIsNotCompactedAway(int failedReads)
    {
        string saved = SaveSomeState();
        KeyValueStorage.Existing!.Dispose();
        byte[] journal = m_store.JournalBytes();
        int reads = 0;
        // Reads are counted only for the journal, because the name is tested first. With 1 the
        // second attempt succeeds; with 2 that attempt fails as well.
        m_store.Files.FailOnce = op => op == "read Shared.storage" && ++reads <= failedReads;
        m_store.Start();
        if (failedReads == 1)
        {
            // A passing failure: read again, and everything is there.
            Assert.Equal(saved, StoreFixture.Snapshot());
        }
        else
        {
            // Still unreadable: it is kept as "previous" rather than replaced by less.
            Assert.Equal(journal, File.ReadAllBytes(m_store.PreviousPath));
        }
    }

    [Fact]
    public void ADeathAtAnyPointOfAPauseLosesNothing()
    {
        string saved = SaveSomeState();
        int start = m_store.Files.Operations.Count;
        m_store.Pause();
        int operations = m_store.Files.Operations.Count - start;
        // Guards the sweep: if the fixture recorded no operations, the loop would not run and the
        // test would pass without checking anything.
        Assert.True(operations > 10);

        var failures = new List<string>();
        for (int k = 0; k < operations; k++)
        {
            int count = 0;
            // True for a single operation, counted from zero: with k = 2, operations 0 and 1 go
            // through and the third one dies. The counter is declared inside the loop, so it
            // starts afresh for each k.
            m_store.Files.KillAt = _ => count++ == k;
            m_store.Pause();
            m_store.Crash();
            string state = StoreFixture.Snapshot();
            if (state != saved)
            {
                // Collected instead of asserted at once, so one run names all the points at which
                // state is lost.
                failures.Add("dying at operation " + k + ": " + state);
            }
            // Back to a known layout for the next round.
            m_store.Restart();
        }
        Assert.Empty(failures);
        Assert.Empty(m_store.Files.RenamedWithoutFlush);
    }

    [Fact]
    public void ADeathAtAnyPointOfAStartLosesNothing()
    {
        string saved = SaveSomeState();
        KeyValueStorage.Existing!.Dispose();
        int start = m_store.Files.Operations.Count;
        m_store.Start();
        int operations = m_store.Files.Operations.Count - start;

        var failures = new List<string>();
        for (int k = 0; k < operations; k++)
        {
            // Disposed before the counter is armed, so closing the old store does not use up
            // operations meant for the start.
            KeyValueStorage.Existing!.Dispose();
            int count = 0;
            m_store.Files.KillAt = _ => count++ == k;
            m_store.Start();
            m_store.Crash();
            string state = StoreFixture.Snapshot();
            if (state != saved)
            {
                failures.Add("dying at operation " + k + ": " + state);
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void AnyOneFailedOperationOfAPauseLosesNothing()
    {
        string saved = SaveSomeState();
        int start = m_store.Files.Operations.Count;
        m_store.Pause();
        int operations = m_store.Files.Operations.Count - start;

        var failures = new List<string>();
        for (int k = 0; k < operations; k++)
        {
            int count = 0;
            string failed = "";
            // Unlike a death, one operation fails and those after it go on, so the store must
            // recover while running. The name of the failed operation is kept for the message.
            m_store.Files.FailOnce = op =>
            {
                bool fail = count++ == k;
                if (fail)
                {
                    failed = op;
                }
                return fail;
            };
            m_store.Pause();
            // Disarmed before the next write, in case the pause took fewer operations than the
            // clean run and the fault is still waiting.
            m_store.Files.FailOnce = null;
            // Writing k gives each round a different value, so a stale "z" from the round before
            // shows up as a loss.
            KeyValueStorage.SetValue("z", k);
            KeyValueStorage.Flush();
            m_store.Crash();
            string expected = With(saved, "z=Int32:" + k);
            string state = StoreFixture.Snapshot();
            if (state != expected)
            {
                failures.Add("failing " + failed + " (operation " + k + "): " + state);
            }
        }
        Assert.Empty(failures);
    }
}
