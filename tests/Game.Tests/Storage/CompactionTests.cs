/*
 * Checks when the key-value store compacts its journal, which files that leaves behind and where
 * they live. A test starts the store through StoreFixture, changes values through the static
 * KeyValueStorage members, then pauses, restarts or crashes it and reads the files back with
 * JournalFiles. The running store is reached through static state, so a test that edits files
 * between two starts disposes KeyValueStorage.Existing first. The later tests cover how the
 * directory and file name are chosen, and the size limit that holds during a long session without
 * a pause.
 */
using System.Security.Cryptography;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Storage;

public sealed class CompactionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so files, settings, reports and
    /// injected faults live in a fixture of their own and Dispose ends it after the case.
    /// </summary>
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    [Fact]
    public void AnEnginePauseCompactsTheJournalAndAResumeDoesNot()
    {
        using var host = new HeadlessHost(captureLog: false);
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.SetValue("a", 2);

        // The pause reaches the store through the engine host here, not through the fixture. The
        // second write of "a" supersedes the first, so the rewritten journal may hold the 2 but no
        // trace of the 1.
        host.Pause(true);
        var afterPause = JournalFiles.Read(m_store.JournalPath).Records;
        Assert.Contains("SSET a Int32:2", afterPause);
        Assert.DoesNotContain("SSET a Int32:1", afterPause);
        Assert.True(File.Exists(m_store.PreviousPath));

        // Comparing whole files rather than records shows that the resume writes nothing, since
        // even an equivalent rewrite or an extra marker would have to reproduce these exact bytes.
        byte[] compacted = m_store.JournalBytes();
        host.Pause(false);
        Assert.Equal(compacted, m_store.JournalBytes());
    }

    [Fact]
    public void FirstStartLeavesTheTwoMarkersAndNoPrevious()
    {
        m_store.Start();
        byte[] journal = m_store.JournalBytes();
        Assert.Equal(138, journal.Length);
        // The hash pins the file format down to the last byte: a header followed by the start and
        // end markers. It can hold from run to run only while the bytes written are repeatable,
        // random ones included.
        Assert.Equal("a417ca9eb4912a95dd7b93d99a03c05db32666f7a190e2cd25891de71329a348", Convert.ToHexStringLower(SHA256.HashData(journal)));
        Assert.False(File.Exists(m_store.PreviousPath));
        Assert.False(File.Exists(m_store.BackupPath));
        // The marker is a record in the file but must stay hidden from callers, or it would look
        // like a saved value.
        Assert.False(KeyValueStorage.Contains(KeyValueStorage.JournalFinishedCompaction));
        Assert.Empty(m_store.Reports.Items);
    }

    [Fact]
    public void SecondStartKeepsTheFirstJournalAsPrevious()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // Without the flush, the bytes read next might lack the record for "a", and the comparison
        // with the previous file would fail.
        KeyValueStorage.Flush();
        byte[] first = m_store.JournalBytes();
        m_store.Restart();
        Assert.Equal(first, File.ReadAllBytes(m_store.PreviousPath));
        // The order matters: the marker with False opens a compaction, the values follow, and the
        // marker with True closes it. A reader can thus tell a complete compaction from one that
        // was cut short.
        Assert.Equal(new[] { "SSET JournalWasCompactedKey Boolean:False", "SSET a Int32:1", "SSET JournalWasCompactedKey Boolean:True" },
            JournalFiles.Read(m_store.JournalPath).Records);
    }

    [Fact]
    public void AMissingJournalIsRestoredFromPrevious()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // The restart turns the journal holding "a" into the previous file, which is the copy the
        // later start has to fall back on. Clearing the reports leaves just those of that start.
        m_store.Restart();
        m_store.Reports.Clear();
        KeyValueStorage.Existing!.Dispose();
        File.Delete(m_store.JournalPath);

        m_store.Start();
        Assert.Equal(1, (int)KeyValueStorage.GetValue("a", 0));
        Assert.Equal("Journal file was missing, restoring from previous", m_store.Reports.Info(CustomExceptionType.RestoredFromPrevious));
    }

    [Fact]
    public void ACompactionWithoutItsEndMarkerLoadsWhatItHolds()
    {
        // Builds a journal that opens a compaction with False and holds "a", but lacks the closing
        // True. The value must still load, because dropping the whole file would lose a record
        // that reads correctly.
        JournalFiles.Write(m_store.JournalPath,
            ("SSET", KeyValueStorage.JournalFinishedCompaction, new Value[] { false }), ("SSET", "a", new Value[] { 1 }));
        m_store.Start();
        Assert.Equal("a=Int32:1", StoreFixture.Snapshot());
        Assert.Equal("Profile contains starting compaction marker, but not ending", m_store.Reports.Info(CustomExceptionType.LoadCompactedFailed));
        // The marker key counts as seen although its value is False, while the flag for complete
        // compacted data stays false because no closing marker follows.
        Assert.True(DebugJournal.ContainsFinishedCompacting);
        Assert.False(DebugJournal.SawTotalCompactedData);
        Assert.EndsWith(" Has finished compacting key failed to see compaction markers.", m_store.Reports.Info(CustomExceptionType.ReadCommandsEndStateFailure));
    }

    [Fact]
    public void ResumingDoesNothing()
    {
        KeyValueStorage storage = m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // The write of "a" is deliberately left without an explicit flush. An unchanged operation
        // count then shows that resuming neither flushes nor compacts, which comparing file
        // contents alone could miss.
        int operations = m_store.Files.Operations.Count;
        storage.OnApplicationPaused(false);
        Assert.Equal(operations, m_store.Files.Operations.Count);
    }

    /// <summary>
    /// Just the first row ends exactly at the closing marker. The last row loads the same state as
    /// the first, yet must still be rewritten, so the decision rests on the shape of the file and
    /// not on its values.
    /// </summary>
    public static TheoryData<string, string, bool> JournalsAtStart => new()
    {
        // what follows the records of the last compaction, the state loaded, whether the start copies the file as it is
        { "nothing", "a=Int32:1;b=Int32:2", true },
        { "junk", "a=Int32:1;b=Int32:2", false },
        { "a key set again", "a=Int32:3;b=Int32:2", false },
        { "a key removed", "a=Int32:1", false },
        { "the end marker set again", "a=Int32:1;b=Int32:2", false },
    };

    [Theory]
    [MemberData(nameof(JournalsAtStart))]
    public void AStartCopiesTheJournalOnlyWhenItIsExactlyACompaction(string tail, string state, bool copied)
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.SetValue("b", 2);
        // The pause leaves a journal that is exactly one compaction: False marker, a, b, True
        // marker. The switch below then adds one record behind it, or the junk text is appended.
        m_store.Pause();
        KeyValueStorage.Existing!.Dispose();
        if (tail == "junk")
        {
            File.AppendAllText(m_store.JournalPath, "junk");
        }
        else if (tail != "nothing")
        {
            Journal journal = JournalFiles.Open(m_store.JournalPath);
            using (journal.OpenWrite(false, 4))
            {
                switch (tail)
                {
                    case "a key set again": journal.AddCommand("SSET", "a", 3); break;
                    case "a key removed": journal.AddCommand("REM", "b"); break;
                    default: journal.AddCommand("SSET", KeyValueStorage.JournalFinishedCompaction, true); break;
                }
            }
        }
        byte[] before = m_store.JournalBytes();

        // Fresh random bytes in every record written from here on, so a rewrite shows in the bytes.
        m_store.Settings.RandomSource = new CountingRandom();
        m_store.Start();
        Assert.Equal(state, StoreFixture.Snapshot());
        // The journal as found becomes the previous file byte for byte, even with junk at its end,
        // so rewriting never destroys the source it was loaded from.
        Assert.Equal(before, File.ReadAllBytes(m_store.PreviousPath));
        Assert.Equal(copied, before.AsSpan().SequenceEqual(m_store.JournalBytes()));
        var records = JournalFiles.Read(m_store.JournalPath);
        Assert.Equal(JournalReadEndState.Success, records.End);
        // One record per key plus the two markers. The state "a=Int32:1;b=Int32:2" splits into 2
        // parts and needs 4 records; after the removal of "b" it is 1 part and 3 records.
        Assert.Equal(state.Split(';').Length + 2, records.Records.Count);
        // Contents must be flushed before a rename. Otherwise a crash could leave the new name on
        // a file whose data never reached the disk.
        Assert.Empty(m_store.Files.RenamedWithoutFlush);

        // Shows that the store appends correctly behind a copied journal as well as a rewritten
        // one. "c" sorts after "a" and "b", so the expected snapshot can simply be extended.
        KeyValueStorage.SetValue("c", 4);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal(state + ";c=Int32:4", StoreFixture.Snapshot());
    }

    private sealed class CountingRandom : IRandomByteSource
    {
        /// <summary>
        /// Kept across calls so that successive records get different bytes: if a first call fills
        /// four bytes with 1 to 4, the next call goes on with 5.
        /// </summary>
        private byte m_next;

        public void Fill(Span<byte> destination)
        {
            for (int i = 0; i < destination.Length; i++)
            {
                destination[i] = ++m_next;
            }
        }
    }

    [Fact]
    public void PauseFlushesCompactsAndGoesOnAppending()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.SetValue("a", 2);
        // The returned list is kept to be changed after the pause. Its later Add must reach the
        // new journal, which fails if the list stays tied to the file that was moved away.
        ListValue list = KeyValueStorage.SetList("l", new Value[] { 1 });
        m_store.Pause();
        Assert.Equal(new[] { "SSET JournalWasCompactedKey Boolean:False", "SSET a Int32:2", "LBLK l Int32:1", "SSET JournalWasCompactedKey Boolean:True" },
            JournalFiles.Read(m_store.JournalPath).Records);
        // The old journal had the two markers from the first start, two writes of "a" and the
        // list, making 5 records. The compaction above needs 4, because "a" is written once.
        Assert.Equal(5, JournalFiles.Read(m_store.PreviousPath).Records.Count);

        list.Add(2);
        KeyValueStorage.Flush();
        m_store.Crash();
        Assert.Equal("a=Int32:2;l=[Int32:1,Int32:2]", StoreFixture.Snapshot());
        Assert.Empty(m_store.Files.RenamedWithoutFlush);
    }

    [Fact]
    public void CompactionReportTexts()
    {
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        // The compaction gets written, but moving it onto the journal path fails. Replace calls
        // are left alone, so the reported failure has to come from the move.
        m_store.Files.FailMove = (from, to) => from == "Shared.storagebackup";
        m_store.Files.FailReplace = (from, to) => false;
        m_store.Pause();
        string moved = m_store.Reports.Info(CustomExceptionType.CompactionMovedBackupFailed);
        Assert.StartsWith("Not Init Moving backup failed, potential total profile loss. 1/1valuesHas exception: move Shared.storagebackup failed ", moved);

        // Clears the first fault before the second is set up. With a budget of zero for the backup
        // file, the compaction now fails while writing, before any move is tried.
        m_store.Files.Revive();
        m_store.Files.LimitWritesTo = name => name == "Shared.storagebackup";
        m_store.Files.WriteBudget = 0;
        m_store.Pause();
        string written = m_store.Reports.Info(CustomExceptionType.CompactionFailed);
        Assert.StartsWith("Not Init Writing to backup failed, compaction did not occur1/1valuesHas exception: write to Shared.storagebackup failed ", written);
        // A backup that could not be completed must not stay behind, where a later start might
        // take it for a usable one.
        Assert.False(File.Exists(m_store.BackupPath));
        Assert.True(m_store.Log.Contains(LogSeverity.Error, "write to Shared.storagebackup failed"));
    }

    [Fact]
    public void FileNameOverrideNamesTheJournal()
    {
        // Set before the start, because the store settles its journal path then. The suffix for
        // the previous file is joined straight onto the overridden name, without a separator.
        KeyValueStorage.FileNameOverride = "Other.storage";
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        m_store.Restart();
        Assert.True(File.Exists(Path.Combine(m_store.Directory, "Other.storage")));
        Assert.True(File.Exists(Path.Combine(m_store.Directory, "Other.storageprevious")));
        Assert.False(File.Exists(m_store.JournalPath));
    }

    /// <summary>
    /// External storage wins in just one row, where it alone holds a file. The last two rows share
    /// a log line, so the test also checks the separate line that says whether the internal file
    /// was found.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string> DirectoryChoices => new()
    {
        // journal found in external, in internal, directory used, log line
        { "both", true, true, "internal", "KVS External and Internal found. Always prefer Internal." },
        { "external only", true, false, "external", "KVS external found. Continue using it." },
        { "internal only", false, true, "internal", "KVS no save file found. Create one in internal." },
        { "none", false, false, "internal", "KVS no save file found. Create one in internal." },
    };

    [Theory]
    [MemberData(nameof(DirectoryChoices))]
    public void ChoosesTheAndroidStorageDirectory(string because, bool inExternal, bool inInternal, string chosen, string line)
    {
        string external = Directory.CreateDirectory(Path.Combine(m_store.Directory, "external")).FullName;
        string @internal = Directory.CreateDirectory(Path.Combine(m_store.Directory, "internal")).FullName;
        if (inExternal)
        {
            // Neither directory gets the journal itself: external receives a previous file and
            // internal a backup. The search must therefore count those siblings as a save, or a
            // store with one surviving copy would be overlooked.
            File.WriteAllBytes(Path.Combine(external, "Shared.storageprevious"), JournalFiles.Hex("4B560100"));
        }
        if (inInternal)
        {
            File.WriteAllBytes(Path.Combine(@internal, "Shared.storagebackup"), JournalFiles.Hex("4B560100"));
        }
        // With a directory set, the platform would not have to be asked. Null forces the choice
        // through the utilities object.
        m_store.Settings.DataDirectory = null;
        m_store.Settings.Utilities = new FakeUtilities(external, @internal);

        KeyValueStorage storage = m_store.Start();

        Assert.Equal(Path.Combine(m_store.Directory, chosen, "Shared.storage"), storage.JournalPath);
        Assert.True(m_store.Log.Contains(LogSeverity.Normal, line), because);
        Assert.True(m_store.Log.Contains(LogSeverity.Normal, "KVS Internal [" + Path.Combine(@internal, "Shared.storage") + "] found: " + (inInternal ? "True" : "False")));
        Assert.True(File.Exists(Path.Combine(m_store.Directory, chosen, "Shared.storage")));
    }

    [Fact]
    public void AFailingDirectoryQueryFallsBackToTheDataDirectory()
    {
        // This path is static and shared by the whole process, so it is put back in the finally
        // block even when an assertion fails.
        string saved = AppInfo.PersistentDataPath;
        AppInfo.PersistentDataPath = m_store.Directory;
        try
        {
            m_store.Settings.DataDirectory = null;
            // The query throws while fetching the activity, before either path is asked for. The
            // start must log the exception and carry on in the data directory.
            m_store.Settings.Utilities = new FakeUtilities(null, null) { Fail = true };
            KeyValueStorage storage = m_store.Start();
            Assert.Equal(m_store.JournalPath, storage.JournalPath);
            Assert.Contains(m_store.Log.Lines, l => l.Severity == LogSeverity.Exception);
        }
        finally
        {
            AppInfo.PersistentDataPath = saved;
        }
    }

    [Fact]
    public void TheDesktopPartKeepsTheJournalInTheDataDirectory()
    {
        string saved = AppInfo.PersistentDataPath;
        AppInfo.PersistentDataPath = m_store.Directory;
        try
        {
            m_store.Settings.DataDirectory = null;
            m_store.Settings.Utilities = new UtilitiesPlatform_Desktop();
            Assert.Equal(m_store.JournalPath, m_store.Start().JournalPath);

            m_store.Restart();
            // Having no utilities object must lead to the same path as the desktop one, so a store
            // saved one way is found the other way.
            m_store.Settings.Utilities = null;
            Assert.Equal(m_store.JournalPath, m_store.Restart().JournalPath);
        }
        finally
        {
            AppInfo.PersistentDataPath = saved;
        }
    }

    private sealed class FakeUtilities : IUtilitiesPlatform
    {
        private readonly string? m_external;
        private readonly string? m_internal;

        public FakeUtilities(string? external, string? @internal)
        {
            m_external = external;
            m_internal = @internal;
        }

        public bool Fail { get; init; }

        public object? GetCurrentActivity() => Fail ? throw new InvalidOperationException("no activity") : new object();

        public string? GetExternalStoragePath(object? activity) => m_external;

        public string? GetInternalStoragePath(object? activity) => m_internal;
    }

    [Fact]
    public void ALongSessionKeepsTheJournalBoundedWithoutAPause()
    {
        m_store.Start();
        for (int i = 0; i < 20; i++)
        {
            KeyValueStorage.SetValue("duck" + i, new string('x', 200));
        }
        long largest = 0;
        for (int round = 0; round < 400; round++)
        {
            // A busy colony saves its ducks again and again.
            for (int i = 0; i < 20; i++)
            {
                // The round number goes in front so that each save differs from the last and
                // cannot be skipped as unchanged.
                KeyValueStorage.SetValue("duck" + i, round.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 200));
            }
            KeyValueStorage.Flush();
            // Measured after the flush, when the round's records are in the file, so the growth of
            // a whole save is included.
            largest = Math.Max(largest, new FileInfo(m_store.JournalPath).Length);
        }
        // Some 2 MB were appended; the journal never passed its compaction point by more than one save.
        Assert.InRange(largest, 1, KeyValueStorage.CompactionFloorBytes + 20 * 300);
        // Round 399 is the last of 400 and was flushed, so the crash must not bring back an older
        // text for any duck, even though compactions ran in between.
        m_store.Crash();
        Assert.Equal("399" + new string('x', 200), (string?)KeyValueStorage.GetValue("duck7", ""));
    }
}
