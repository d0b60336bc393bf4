using System.Buffers;
using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;
using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Engine;

namespace Corvel.Core.Storage;

// The life of the journal files: where they lie, restoring a missing journal, loading at first use, and
// compacting into "backup" with the three-file rotation at every load and every pause. At every moment
// at least one whole journal holding everything callers saw before their last flush stays on disk.
public sealed partial class KeyValueStorage
{
    private readonly byte[] m_key;
    private readonly IFileSystem m_fileSystem;
    private readonly IRandomByteSource? m_randomSource;
    private string m_journalPath;
    private Journal m_journal;
    private Journal.Writer? m_journalWriter;
    private int m_previousCommandNumber;

    // Whether the file at the journal path holds the whole state in memory (up to its last whole
    // record). When it does not, the state is written into it before anything is appended.
    private bool m_journalHoldsState;

    // The state was loaded from "previous" because the journal could not be read; the next rotation
    // must not delete "previous" in favour of the unreadable file.
    private bool m_loadedFromPrevious;

    // The journal could not be read (an I/O error, not damaged contents): it is neither appended to nor
    // overwritten until a compaction has rotated it to "previous".
    private bool m_journalUnreadable;

    private KeyValueStorage(KeyValueStorageSettings settings)
    {
        if (settings.JournalKey is not { Length: > 0 })
        {
            throw new ArgumentException("The journal key must not be empty.", nameof(settings));
        }
        m_previousCommandNumber = -1;
        m_key = (byte[])settings.JournalKey.Clone();
        m_fileSystem = settings.FileSystem ?? LocalFileSystem.Instance;
        m_randomSource = settings.RandomSource;
        m_journalPath = Path.Combine(settings.DataDirectory ?? AppInfo.PersistentDataPath, FileName);
        m_journal = NewJournal(m_journalPath);
        m_collection = new KeyValueStorageCollection();
        SubscribeToLifecycle();
    }

    private static string FileName => FileNameOverride ?? DefaultFileName;

    internal string JournalPath => m_journalPath;

    /// <summary>The journal the store's entries record their changes in.</summary>
    internal Journal CurrentJournal => m_journal;

    internal bool IsAppending => m_journalWriter != null;

    private bool m_holdsLock;

    private string LockPath => m_journalPath + StoreFolderLock.Suffix;

    /// <summary>
    /// Takes the data folder's lock for the life of the process, before the store starts: a second
    /// process on the same folder is then refused at once, before anything is read.
    /// </summary>
    /// <exception cref="StoreInUseException">Another process holds the folder.</exception>
    /// <exception cref="StoreFolderUnusableException">The folder cannot be created or written.</exception>
    public static void ReserveDataFolder(string directory) => StoreFolderLock.Acquire(Path.Combine(directory, FileName + StoreFolderLock.Suffix));

    // Held for the store's life. A folder that cannot be written still gives a store (in memory, with
    // its write errors reported); a folder in use by another process gives none.
    private void LockDataFolder()
    {
        try
        {
            StoreFolderLock.Acquire(LockPath);
            m_holdsLock = true;
        }
        catch (StoreInUseException)
        {
            UnsubscribeFromLifecycle();
            if (ReferenceEquals(s_instance, this))
            {
                s_instance = null;
            }
            throw;
        }
        catch (StoreFolderUnusableException e)
        {
            Log.Error(Journal.JournalCategory, "{0} Changes are kept in memory only.", e.Message);
        }
    }

    private void ReleaseDataFolder()
    {
        if (m_holdsLock)
        {
            m_holdsLock = false;
            StoreFolderLock.Release(LockPath);
        }
    }

    private static KeyValueStorage Create()
    {
        KeyValueStorageSettings settings = Settings;
        var storage = new KeyValueStorage(settings);
        // Registered before the replay, whose handlers reach the store through the static operations.
        s_instance = storage;
        if (settings.Utilities != null && settings.DataDirectory == null)
        {
            storage.MediateFilePathForAndroidPermissions(settings.Utilities);
        }
        storage.LockDataFolder();
        storage.MoveFoldersAside();
        storage.CheckForPreviousOrBackupIfMissing();
        storage.Initialise();
        return storage;
    }

    // The one place where the store follows the application's pause event, so the journal is flushed
    // and compacted whenever the app may be killed in the background. Without a running world (tools,
    // plain unit tests) there is no lifecycle to follow.
    private bool m_subscribedToLifecycle;

    private void SubscribeToLifecycle()
    {
        if (m_subscribedToLifecycle || Engine.World.Current == null)
        {
            return;
        }
        Application.ApplicationPaused += OnApplicationPaused;
        m_subscribedToLifecycle = true;
    }

    private void UnsubscribeFromLifecycle()
    {
        if (!m_subscribedToLifecycle)
        {
            return;
        }
        m_subscribedToLifecycle = false;
        if (Engine.World.Current != null && Application.Exists)
        {
            Application.ApplicationPaused -= OnApplicationPaused;
        }
    }

    /// <summary>On every pause: flush, close, compact and reopen the journal. Resuming does nothing.</summary>
    internal void OnApplicationPaused(bool paused)
    {
        if (!paused || m_journalReplaced)
        {
            return;
        }
        try
        {
            Flush();
        }
        catch (StoreJournalReplacedException)
        {
            return;
        }
        catch (Exception e)
        {
            ReportWriteError(e);
        }
        CloseWriter();
        if (!Compact(false))
        {
            m_previousCommandNumber = -1;
        }
        OpenJournalForAppending(m_previousCommandNumber);
    }

    // A journal that something else moved away or replaced (another copy of the game that got past the
    // lock, a restore by hand) is not this store's any more: appending to it, or compacting over the
    // files now at its path, would work against whoever put them there.
    private bool m_journalReplaced;

    private void ThrowIfJournalReplaced()
    {
        if (!m_journalReplaced && m_journal.StillAtItsPath)
        {
            return;
        }
        if (!m_journalReplaced)
        {
            m_journalReplaced = true;
            // Records still pending would only go to the file that is no longer the journal.
            m_journal.Abandon();
            m_journalWriter = null;
            Log.Error(Journal.JournalCategory, "The journal {0} was replaced or removed while the game ran (by another copy of the game?); " +
                "this copy stops writing to it, and changes from now on are not saved", m_journalPath);
        }
        throw new StoreJournalReplacedException(m_journalPath);
    }

    // Between pauses the journal grows with every change. Once it holds this many times the records a
    // compaction would write now (one per key) and this many times the bytes the last one wrote, and is
    // past a floor so a small store is not compacted over and over, it is compacted at the end of a flush.
    // Each compaction then writes no more than about a third of what was appended since the one before,
    // and the file stays within a few times its live state. A journal that grows by new keys is not
    // compacted: a compaction would give back nothing.
    internal const int GrowthBeforeCompaction = 4;
    internal const long CompactionFloorBytes = 256 << 10;

    private long m_compactedLength;

    private void CompactWhenGrown()
    {
        long length = m_journal.ValidLength;
        if (m_journalWriter == null || length < CompactionFloorBytes || length < GrowthBeforeCompaction * m_compactedLength
            || m_journal.CommandNumber < GrowthBeforeCompaction * ((long)m_collection.Count + 2))
        {
            return;
        }
        CloseWriter();
        if (!Compact(false))
        {
            m_previousCommandNumber = -1;
            // The next try waits for as much growth again, rather than failing on every flush.
            m_compactedLength = length;
        }
        OpenJournalForAppending(m_previousCommandNumber);
    }

    // A record takes some 60 bytes or more, so a journal of n bytes sets no more than about n / 64 keys.
    private const int BytesPerKeyEstimate = 64;

    private Journal NewJournal(string path)
    {
        var journal = new Journal(path, m_key, m_fileSystem, m_randomSource);
        SetupCommand(journal);
        journal.ReadStarting = length =>
        {
            m_collection.EnsureCapacity((int)Math.Min(length / BytesPerKeyEstimate, 1 << 20));
            HoldCollectionsFor(length);
        };
        journal.RecordBytesFound = bytes => m_collection.EnsureRawRoom(bytes);
        return journal;
    }

    private void MediateFilePathForAndroidPermissions(IUtilitiesPlatform utilities)
    {
        try
        {
            object? activity = utilities.GetCurrentActivity();
            string? externalPath = null;
            string? internalPath = null;
            bool externalFound = false;
            bool internalFound = false;

            string? external = utilities.GetExternalStoragePath(activity);
            if (!string.IsNullOrEmpty(external))
            {
                externalPath = Path.Combine(external, FileName);
                externalFound = AnyJournalFileExists(externalPath);
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "KVS External [{0}] found: {1}", externalPath, externalFound));
            }
            string? internalDirectory = utilities.GetInternalStoragePath(activity);
            if (!string.IsNullOrEmpty(internalDirectory))
            {
                internalPath = Path.Combine(internalDirectory, FileName);
                internalFound = AnyJournalFileExists(internalPath);
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "KVS Internal [{0}] found: {1}", internalPath, internalFound));
            }

            string? chosen;
            if (externalFound && internalFound)
            {
                EngineLog.Log("KVS External and Internal found. Always prefer Internal.");
                chosen = internalPath;
            }
            else if (externalFound)
            {
                EngineLog.Log("KVS external found. Continue using it.");
                chosen = externalPath;
            }
            else
            {
                EngineLog.Log("KVS no save file found. Create one in internal.");
                chosen = internalPath;
            }
            if (!string.IsNullOrEmpty(chosen))
            {
                m_journalPath = chosen;
            }
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            m_journalPath = Path.Combine(AppInfo.PersistentDataPath, FileName);
        }
        m_journal = NewJournal(m_journalPath);
    }

    private bool AnyJournalFileExists(string path) =>
        m_fileSystem.Exists(path) || m_fileSystem.Exists(path + Backup) || m_fileSystem.Exists(path + Previous);

    private void CheckForPreviousOrBackupIfMissing()
    {
        string previous = m_journalPath + Previous;
        string backup = m_journalPath + Backup;
        try
        {
            if (m_fileSystem.Exists(m_journalPath))
            {
                return;
            }
            if (!m_fileSystem.Exists(previous))
            {
                // A compaction written whole while both other files were lost: the only copy of the
                // state, loaded from the journal's place so the compaction at load never writes over it.
                if (m_fileSystem.Exists(backup))
                {
                    m_fileSystem.Move(backup, m_journalPath);
                    m_journal = NewJournal(m_journalPath);
                    Log.Warning(Journal.JournalCategory, "Journal {0} and its previous file were missing; the backup file was loaded in their place", m_journalPath);
                }
                return;
            }
            m_fileSystem.Move(previous, m_journalPath);
        }
        catch (Exception e)
        {
            // The load then finds no journal and reads "previous" where it lies.
            EngineLog.LogException(e);
            return;
        }
        m_journal = NewJournal(m_journalPath);
        DebugJournal.LogJournalLoadedFromPrevious();
    }

    private void Initialise()
    {
        // A journal that looks like one whole compaction is copied into "backup" while its records are
        // verified and applied; the copy is used only if the load finds it exactly compacted.
        m_journal.WholeFileCopyPath = m_journalPath + Backup;
        m_journal.CopyWholeFileIf = static (first, last) => IsMarker(first, false) && IsMarker(last, true);
        try
        {
            Replay(m_journal);
        }
        finally
        {
            m_journal.CopyWholeFileIf = null;
            m_journal.WholeFileCopyPath = null;
        }
        if (IsUnreadable(m_journal))
        {
            // The file could not be read, which says nothing about what it holds: try once more rather
            // than compact over it with less than it holds.
            m_collection.Clear();
            Replay(m_journal);
        }
        bool markerPresent = m_collection.ContainsKey(JournalFinishedCompaction);
        bool markerSeen = MarkerValue();
        string? damage = DescribeDamage(m_journal, markerPresent, markerSeen);
        if (markerPresent)
        {
            DebugJournal.ContainsFinishedCompacting = true;
            if (!markerSeen)
            {
                DebugJournal.LogJournalLoadedCompactingFailed("Profile contains starting compaction marker, but not ending", DebugJournal.CurrentTrace());
                DebugJournal.SawTotalCompactedData = false;
            }
            else
            {
                DebugJournal.SawTotalCompactedData = true;
            }
        }
        DebugJournal.FinishedLoadingJournal();
        m_journal.FinishedReadingCommands();

        m_journalUnreadable = IsUnreadable(m_journal);
        m_journalHoldsState = !m_journalUnreadable && m_journal.ValidLength >= JournalFormat.HeaderSize;
        if (!m_journalUnreadable)
        {
            bool journalMissing = m_journal.LastReadEndState == JournalReadEndState.FileNotFound && m_journal.LastReadException == null;
            if (damage != null && m_journal.LastReadFileLength == 0 && !m_fileSystem.Exists(m_journalPath + Previous) && !m_fileSystem.Exists(m_journalPath + Backup))
            {
                // What a first start leaves when the disk is full: nothing was ever in it.
                Log.Warning(Journal.JournalCategory, "Store file {0} is empty (0 bytes), as a write that failed for want of space leaves it; it held nothing to recover", m_journalPath);
                damage = null;
            }
            else if (damage != null || journalMissing)
            {
                LoadMostThatVerifies(damage, markerPresent, markerSeen);
            }
        }

        int verified = m_journal.ReadCommandCount;
        if (!Compact(true, CompactedLength()))
        {
            m_previousCommandNumber = verified;
        }
        OpenJournalForAppending(m_previousCommandNumber);
    }

    // The length of the journal just loaded when it is exactly what a compaction of the state in memory
    // writes: the opening marker, one record for each key, the closing marker, and nothing else. Such a
    // journal is copied as it is instead of being written anew. Zero otherwise.
    private long CompactedLength()
    {
        Journal journal = m_journal;
        bool compacted = !m_loadedFromPrevious && !m_journalUnreadable && m_journalHoldsState
            && journal.LastReadEndState == JournalReadEndState.Success && journal.LastReadException == null
            && journal.LastReadWasContiguous && journal.ValidLength == journal.LastReadFileLength
            && journal.ReadWithoutHandlerCount == 0
            && IsMarker(journal.FirstRead, false) && IsMarker(journal.LastRead, true)
            // Every key, the marker's among them, needs a record of its own; with two for the marker,
            // this many records leave none that changed or removed anything.
            && journal.ReadCommandCount == m_collection.Count + 1;
        return compacted ? journal.ValidLength : 0;
    }

    private static bool IsMarker(Journal.RecordSummary? record, bool value) =>
        record is { } r && r.Name == Command.Single.Set && r.Key == JournalFinishedCompaction
        && r.ArgumentCount == 1 && r.FirstArgument is { } argument
        && argument.GetTypeCode() == TypeCode.Boolean && (bool)argument == value;

    private bool CopyMadeAtLoad(Journal.WholeFileCopy copy)
    {
        if (copy.Error != null)
        {
            Log.Info(Journal.JournalCategory, "Copying the compacted journal {0} failed, writing the state out instead: {1}", m_journalPath, copy.Error.Message);
            return false;
        }
        return true;
    }

    // Copies the first length bytes of the journal into the backup and pushes them to the disk.
    private bool TryCopyJournal(string backupPath, long length)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(HashedBufferedStream.BufferSize);
        try
        {
            using Stream source = m_fileSystem.OpenRead(m_journalPath);
            using Stream target = m_fileSystem.Create(backupPath);
            long left = length;
            while (left > 0)
            {
                int read = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                if (read <= 0)
                {
                    return false;
                }
                target.Write(buffer, 0, read);
                left -= read;
            }
            m_fileSystem.FlushToDisk(target);
            return true;
        }
        catch (Exception e)
        {
            Log.Info(Journal.JournalCategory, "Copying the compacted journal {0} failed, writing the state out instead: {1}", m_journalPath, e.Message);
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Replay(Journal journal)
    {
        try
        {
            using Journal.Reader? reader = journal.OpenRead();
            reader?.ExecuteCommands();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        finally
        {
            ReleaseCollections();
        }
        m_collection.TrimExcess();
    }

    // A replay makes a few objects for every record and nearly all of them stay, so collections during
    // it would only copy them from generation to generation, again and again. A large journal replays
    // with collections held off for about what it makes; the first collection after it moves them once.
    private const long HoldCollectionsFrom = 1 << 20;
    private const long MaxHeldBytes = 256 << 20;
    private const int BytesMadePerByteRead = 4;

    private bool m_collectionsHeld;

    private void HoldCollectionsFor(long length)
    {
        if (m_collectionsHeld || length < HoldCollectionsFrom || length * BytesMadePerByteRead > MaxHeldBytes)
        {
            return;
        }
        try
        {
            // Without a full blocking collection first: it took about a fifth of a start's time, while
            // an ephemeral one finds the room just as well. When the room cannot be had without a full
            // one, the replay goes on with collections as usual.
            m_collectionsHeld = GC.TryStartNoGCRegion(length * BytesMadePerByteRead + (4 << 20), disallowFullBlockingGC: true);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another part of the process holds collections off already, or the runtime cannot: replay as is.
        }
    }

    private void ReleaseCollections()
    {
        if (!m_collectionsHeld)
        {
            return;
        }
        m_collectionsHeld = false;
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
        catch (InvalidOperationException)
        {
            // The replay made more than expected and a collection ended the hold early.
        }
    }

    private bool MarkerValue()
    {
        if (!m_collection.TryGetValue(JournalFinishedCompaction, out KeyValue? entry) || entry is not SingleValue single)
        {
            return false;
        }
        try
        {
            return single.Get();
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            return false;
        }
    }

    private static bool IsUnreadable(Journal journal) =>
        journal.LastReadException is IOException and not EndOfStreamException or UnauthorizedAccessException;

    // A journal that gave no record at all, or holds a compaction that was cut short, holds no more than
    // "previous": every compaction puts the whole state into both before anything else is appended.
    private static bool IsTrustworthyLoad(Journal journal, bool markerPresent, bool markerSeen) =>
        journal.ReadCommandCount > 0 && !(markerPresent && !markerSeen);

    /// <summary>Writes the state into "backup" (or, given a length, copies that much of a journal that is
    /// already exactly compacted) and rotates it in.</summary>
    private bool Compact(bool duringInit, long copyLength = 0)
    {
        string backupPath = m_journalPath + Backup;
        string previousPath = m_journalPath + Previous;
        string prefix = duringInit ? "During Init" : "Not Init";

        Journal backup = NewJournal(backupPath);
        Exception? writeError = null;
        int toWrite;
        int written;
        long backupLength;
        int backupCommandNumber;
        bool backupWritten;
        if (copyLength > 0 && (m_journal.LastCopy is { } made && made.Length == copyLength ? CopyMadeAtLoad(made) : TryCopyJournal(backupPath, copyLength)))
        {
            m_collection.Remove(JournalFinishedCompaction);
            toWrite = written = m_collection.Count;
            backupLength = copyLength;
            backupCommandNumber = m_journal.ReadCommandCount;
            backupWritten = true;
        }
        else
        {
            backupWritten = WriteToJournal(backup, out writeError, out toWrite, out written);
            backupLength = backup.ValidLength;
            backupCommandNumber = backup.CommandNumber;
        }
        if (!backupWritten)
        {
            try
            {
                if (m_fileSystem.Exists(backupPath))
                {
                    m_fileSystem.Delete(backupPath);
                }
            }
            catch (Exception e)
            {
                ReportWriteError(e);
            }
            string info = prefix + " Writing to backup failed, compaction did not occur" + Num(written) + "/" + Num(toWrite) + "values";
            if (writeError != null)
            {
                info += "Has exception: " + writeError.Message + " " + writeError.StackTrace;
            }
            DebugJournal.LogJournalSavingCompactingFailed(info, DebugJournal.CurrentTrace());
            return false;
        }

        bool journalMoved = false;
        try
        {
            if (m_loadedFromPrevious)
            {
                // "previous" holds what was loaded; the unreadable journal is replaced, never rotated over it.
                m_fileSystem.Replace(backupPath, m_journalPath);
            }
            else
            {
                if (m_fileSystem.Exists(m_journalPath))
                {
                    if (m_fileSystem.Exists(previousPath))
                    {
                        m_fileSystem.Delete(previousPath);
                    }
                    m_fileSystem.Move(m_journalPath, previousPath);
                    journalMoved = true;
                }
                m_fileSystem.Move(backupPath, m_journalPath);
            }
        }
        catch (Exception e)
        {
            string info = prefix + " Moving backup failed, potential total profile loss. " + Num(written) + "/" + Num(toWrite) + "values"
                + "Has exception: " + e.Message + " " + e.StackTrace;
            DebugJournal.LogJournalSavingCompactingBackupMoveFailure(info, DebugJournal.CurrentTrace());
            ReportWriteError(e);
            if (journalMoved)
            {
                MoveJournalBack(previousPath);
            }
            return false;
        }

        m_loadedFromPrevious = false;
        m_journalUnreadable = false;
        m_journalHoldsState = true;
        WritesSucceeded();
        m_journal.FileReplaced(backupLength);
        m_compactedLength = backupLength;
        m_previousCommandNumber = backupCommandNumber;
        return true;
    }

    // The journal went to "previous" but the compaction did not take its place: put it back, so the
    // store goes on appending to the file that holds its state.
    private void MoveJournalBack(string previousPath)
    {
        try
        {
            if (!m_fileSystem.Exists(m_journalPath))
            {
                m_fileSystem.Move(previousPath, m_journalPath);
                return;
            }
        }
        catch (Exception e)
        {
            ReportWriteError(e);
        }
        m_journalHoldsState = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WriteToJournal(Journal journal, out Exception? exception, out int valuesToWrite, out int valuesThatWereWritten)
    {
        exception = null;
        m_collection.Remove(JournalFinishedCompaction);
        valuesToWrite = m_collection.Count;
        valuesThatWereWritten = 0;
        try
        {
            using (Journal.Writer writer = journal.OpenWriteWhole() ?? throw new InvalidOperationException("The journal " + journal.FilePath + " is already open."))
            {
                writer.AddCommand(Command.Single.Set, JournalFinishedCompaction, [false]);
                using (KeyValueStorageCollection.EntriesByPlace entries = m_collection.ByPlace())
                {
                    // One record for each entry, made on several cores. An entry of a kind this build
                    // cannot write takes them all back, and they are then written one by one without it.
                    int count = entries.Count;
                    if (journal.AppendMany(count, (i, target) => WriteEntry(entries, i, target)))
                    {
                        valuesThatWereWritten = count;
                    }
                    else
                    {
                        for (int i = 0; i < count; i++)
                        {
                            if (WriteEntry(entries, i, writer))
                            {
                                valuesThatWereWritten++;
                            }
                        }
                    }
                }
                writer.AddCommand(Command.Single.Set, JournalFinishedCompaction, [true]);
            }
            return valuesThatWereWritten == valuesToWrite;
        }
        catch (Exception e)
        {
            exception = e;
            ReportWriteError(e);
            journal.Abandon();
            return false;
        }
    }

    // The one record that sets an entry as it is; none for a kind of entry this build cannot write.
    private static bool WriteEntry(KeyValueStorageCollection.EntriesByPlace entries, int index, Journal.IAccessor writer)
    {
        if (writer is Journal.Writer direct && entries.TryGetRaw(index, out ReadOnlySpan<byte> key, out byte marker, out ReadOnlySpan<byte> value))
        {
            // Still as its record was read: written out as it lies.
            direct.AddRawCommand(Command.Single.Set, key, marker, value);
            return true;
        }
        KeyValuePair<string, KeyValue> pair = entries[index];
        switch (pair.Value)
        {
            case SingleValue single:
                writer.AddCommand(Command.Single.Set, pair.Key, [single.Get()]);
                return true;
            case DictionaryValue dictionary:
                var items = new Value[dictionary.Count * 2];
                int i = 0;
                foreach (var item in dictionary)
                {
                    items[i++] = new Value(item.Key);
                    items[i++] = item.Value;
                }
                writer.AddCommand(Command.Dictionary.BulkSet, pair.Key, items);
                return true;
            case ListValue list:
                var values = new Value[list.Count];
                list.CopyTo(values, 0);
                writer.AddCommand(Command.List.BulkSet, pair.Key, values);
                return true;
            default:
                return false;
        }
    }

    private void OpenJournalForAppending(int commandNumber)
    {
        try
        {
            if (m_journalHoldsState && m_fileSystem.Exists(m_journalPath))
            {
                m_journalWriter = m_journal.OpenWrite(false, commandNumber);
                return;
            }
            if (m_journalUnreadable)
            {
                Log.Error(Journal.JournalCategory, "Journal {0} could not be read; changes are kept in memory until a compaction succeeds", m_journalPath);
                m_journalWriter = null;
                return;
            }
            // The journal file is missing, damaged, or not where the state came from. Appending to it
            // would leave a journal without the state, which the next start would then prefer over
            // "previous": so the whole state goes into it first. A file that holds anything is never
            // written over in place: the next flush compacts instead, which keeps it as "previous".
            bool wasMissing = !m_fileSystem.Exists(m_journalPath);
            if (!wasMissing && !IsEmptyFile(m_journalPath))
            {
                m_journalWriter = null;
                return;
            }
            if (WriteToJournal(m_journal, out _, out _, out _))
            {
                m_journalHoldsState = true;
                m_loadedFromPrevious = false;
                m_journalWriter = m_journal.OpenWrite(false, -1);
                return;
            }
            // A failed write (a full disk) leaves no file behind for the next start to take for damage.
            if (wasMissing || IsEmptyFile(m_journalPath))
            {
                m_fileSystem.Delete(m_journalPath);
            }
        }
        catch (Exception e)
        {
            ReportWriteError(e);
            m_journal.Abandon();
        }
        m_journalWriter = null;
    }

    // Whether the file holds no record: empty, or a header alone.
    private bool IsEmptyFile(string path)
    {
        using Stream file = m_fileSystem.OpenRead(path);
        return file.Length <= JournalFormat.HeaderSize;
    }

    /// <summary>With no journal open for appending, write everything in memory out by a compaction and reopen.</summary>
    private void RecoverJournal()
    {
        if (m_journalReplaced)
        {
            return;
        }
        if (!Compact(false))
        {
            m_previousCommandNumber = -1;
        }
        OpenJournalForAppending(m_previousCommandNumber);
    }

    private void CloseWriter()
    {
        try
        {
            m_journalWriter?.Dispose();
        }
        catch (Exception e)
        {
            ReportWriteError(e);
        }
        m_journalWriter = null;
    }

    /// <summary>Closes the journal without writing what is still pending, as a killed process would.</summary>
    internal void AbandonWithoutFlushing()
    {
        m_journal.Abandon();
        m_journalWriter = null;
        ReleaseDataFolder();
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A folder that cannot be written fails every flush and every pause alike: the failure is reported
    // once, with its reason, until writing works again.
    private bool m_writeErrorReported;

    private void ReportWriteError(Exception e)
    {
        if (m_writeErrorReported)
        {
            return;
        }
        m_writeErrorReported = true;
        Log.Error(Journal.JournalCategory, "The store's files in {0} cannot be written: {1} Changes are kept in memory and written out as soon as writing works again.",
            DataDirectory, e.Message);
    }

    private void WritesSucceeded()
    {
        if (m_writeErrorReported)
        {
            m_writeErrorReported = false;
            Log.Info(Journal.JournalCategory, "The store's files in {0} are written again", DataDirectory);
        }
    }
}
