using System.Buffers;
using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Core.Storage;

// Damage to the store's files at load: each damaged file is reported once at error level, saying what
// was wrong and how much of it was recovered, and a copy of it is kept under a name the three-file
// rotation never touches, so nothing the game could not read is ever destroyed by the game. Only the
// newest few copies are kept.
public sealed partial class KeyValueStorage
{
    /// <summary>Between the journal's name and the time in the names of the copies of damaged files.</summary>
    public const string DamagedInfix = ".damaged-";

    /// <summary>How many copies of damaged files are kept; older ones go when a new one is made.</summary>
    public const int KeptDamagedFiles = 5;

    private bool m_loadFoundDamage;

    /// <summary>Whether the last load of the store found a damaged file (already reported and kept aside).</summary>
    public static bool LoadFoundDamage => Instance.m_loadFoundDamage;

    internal string DataDirectory => Path.GetDirectoryName(m_journalPath) ?? ".";

    // A folder where one of the store's files belongs would make every load and rotation fail: it is
    // moved aside as a whole.
    private void MoveFoldersAside()
    {
        foreach (string path in new[] { m_journalPath, m_journalPath + Previous, m_journalPath + Backup })
        {
            try
            {
                if (!m_fileSystem.IsDirectory(path))
                {
                    continue;
                }
                m_loadFoundDamage = true;
                string aside = DamagedName(path);
                m_fileSystem.MoveDirectory(path, aside);
                Log.Error(Journal.JournalCategory, "Store file {0} is a folder, not a file; 0 records were recovered from it; it was moved aside to {1}", path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(Journal.JournalCategory, "Store file {0} is a folder, not a file, and could not be moved aside: {1}", path, e.Message);
            }
        }
    }

    /// <summary>What is wrong with the file the journal last read; none when nothing is.</summary>
    private static string? DescribeDamage(Journal journal, bool markerPresent, bool markerSeen)
    {
        if (journal.LastReadEndState == JournalReadEndState.FileNotFound && journal.LastReadException == null)
        {
            return null;
        }
        Exception? error = journal.LastReadException;
        if (IsUnreadable(journal))
        {
            return "it could not be read (" + error!.Message + ")";
        }
        if (error is EndOfStreamException)
        {
            return "it ends inside the trailer of a record (a write cut short)";
        }
        if (error != null)
        {
            return "a record is malformed (" + error.Message + ")";
        }
        if (journal.LastReadEndState == JournalReadEndState.Success && journal.LastReadFileLength == JournalFormat.HeaderSize)
        {
            // Every journal the store writes holds its compaction's two markers at least.
            return "it holds only its header (a write cut short)";
        }
        switch (journal.LastReadEndState)
        {
            case JournalReadEndState.WrongVersion:
                return journal.LastReadFileLength == 0 ? "it is empty" : "its header is missing or of another version";
            case JournalReadEndState.FailedAtMarker:
            case JournalReadEndState.FailedHashMarker:
            case JournalReadEndState.FailedNewLineMarker:
                return "the trailer of a record is damaged (" + journal.LastReadEndState + ")";
            case JournalReadEndState.FailedInvalidHash:
                return "a record failed its check (altered or misplaced bytes)";
            case JournalReadEndState.EndBreak:
                return "it ends inside the items of a record (a write cut short)";
        }
        if (journal.LastReadDroppedBatch)
        {
            return "a batch of records was cut short and left out";
        }
        if (markerPresent && !markerSeen)
        {
            return "the compaction it holds was cut short";
        }
        if (journal.ValidLength >= 0 && journal.ValidLength < journal.LastReadFileLength)
        {
            return Num(journal.LastReadFileLength - journal.ValidLength) + " bytes after its last whole record belong to no record";
        }
        if (!journal.LastReadWasContiguous)
        {
            return "bytes between its records belong to no record";
        }
        return null;
    }

    /// <summary>Reports a damaged file, once, with what was recovered from it, and keeps a copy of it aside.</summary>
    private void ReportDamage(string path, string damage, Journal.SalvageResult salvaged)
    {
        m_loadFoundDamage = true;
        string? kept = KeepAside(path);
        string keeping = kept == null ? "no copy of it could be kept" : "a copy is kept as " + kept;
        string lost = salvaged.Lost > 0 ? Num(salvaged.Lost) + " damaged records were passed over; " : "";
        Log.Error(Journal.JournalCategory, "Store file {0} is damaged: {1}",
            path, damage + "; " + Num(salvaged.Verified) + " records were recovered from it; " + lost + keeping);
    }

    // The most that verifies across the store's files, for a journal that is damaged or missing. A
    // journal that starts with a whole compaction holds the whole state by itself, and every record behind
    // its damage that verifies is applied on top. Any other journal (one whose compaction is damaged or cut
    // short, or that gave nothing) is applied over the newest other file that holds a state: "previous",
    // else "backup". Every compaction writes the state it rotates out of the journal, so "previous" ends
    // in the very state the journal's compaction begins with: the merge gives each key its newest value
    // that verifies, where taking one file whole would drop whatever the other alone still holds.
    private void LoadMostThatVerifies(string? damage, bool markerPresent, bool markerSeen)
    {
        bool needsBase = !IsTrustworthyLoad(m_journal, markerPresent, markerSeen);
        m_collection.Clear();
        if (needsBase)
        {
            LoadBase();
        }
        if (damage == null)
        {
            return;
        }
        int fromBase = m_collection.Count;
        Journal.SalvageResult salvaged = Salvage(m_journal);
        if (salvaged.Verified > 0)
        {
            // What loaded is not what the file holds: it is rewritten rather than appended to.
            m_journalHoldsState = false;
            if (m_loadedFromPrevious && fromBase > 0)
            {
                Log.Info(Journal.JournalCategory, "The {0} records of {1} that verify were applied over the previous state", salvaged.Verified, m_journalPath);
            }
        }
        ReportDamage(m_journal.FilePath, damage, salvaged);
    }

    // Replays "previous", else "backup", into the empty collection, reporting and salvaging either when
    // damaged; the first that gives any record is the base.
    private void LoadBase()
    {
        foreach (string suffix in new[] { Previous, Backup })
        {
            string path = m_journalPath + suffix;
            // A backup made while the journal loaded is a copy of the journal, not a state of its own.
            if (!m_fileSystem.Exists(path) || (suffix == Backup && m_journal.LastCopy != null))
            {
                continue;
            }
            Journal other = NewJournal(path);
            Replay(other);
            bool markerPresent = m_collection.ContainsKey(JournalFinishedCompaction);
            bool markerSeen = MarkerValue();
            int verified = other.ReadCommandCount;
            if (DescribeDamage(other, markerPresent, markerSeen) is { } damage)
            {
                Journal.SalvageResult salvaged = IsUnreadable(other) ? default : Salvage(other);
                verified = other.ReadCommandCount;
                ReportDamage(path, damage, salvaged);
            }
            if (verified == 0)
            {
                m_collection.Clear();
                continue;
            }
            Log.Warning(Journal.JournalCategory, "Journal {0} holds no whole state; loaded {1} records from {2} beneath what of it verifies",
                m_journalPath, verified, path);
            if (suffix == Previous)
            {
                DebugJournal.LogJournalUnreadableLoadedFromPrevious();
            }
            m_loadedFromPrevious = true;
            m_journalHoldsState = false;
            return;
        }
    }

    // Applies every record of the file that verifies over what is loaded.
    private Journal.SalvageResult Salvage(Journal journal)
    {
        try
        {
            return journal.ExecuteSalvage();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            Log.Info(Journal.JournalCategory, "Reading {0} for what of it verifies failed: {1}", journal.FilePath, e.Message);
            return default;
        }
        finally
        {
            m_collection.TrimExcess();
        }
    }

    // Copies the file under a name of its own, pushed to the disk, then drops the oldest copies. A copy
    // that fails part-way (a full disk) is removed, so it never counts among those kept.
    private string? KeepAside(string path)
    {
        string aside = "";
        byte[] buffer = ArrayPool<byte>.Shared.Rent(HashedBufferedStream.BufferSize);
        try
        {
            aside = DamagedName(path);
            using (Stream source = m_fileSystem.OpenRead(path))
            using (Stream target = m_fileSystem.Create(aside))
            {
                int read;
                while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
                {
                    target.Write(buffer, 0, read);
                }
                m_fileSystem.FlushToDisk(target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(Journal.JournalCategory, "Copying the damaged file {0} aside failed: {1}", path, e.Message);
            RemoveFailedCopy(aside);
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        PruneDamagedCopies(aside);
        return aside;
    }

    private void RemoveFailedCopy(string aside)
    {
        if (aside.Length == 0)
        {
            return;
        }
        try
        {
            m_fileSystem.Delete(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(Journal.JournalCategory, "The unfinished copy {0} could not be removed: {1}", aside, e.Message);
        }
    }

    // Oldest first by the number each copy was made with (the time in the name can go back with the
    // clock); the copy just made is never among those removed.
    private void PruneDamagedCopies(string justMade)
    {
        try
        {
            string[] copies = m_fileSystem.ListFiles(DataDirectory, DamagedPrefix);
            if (copies.Length <= KeptDamagedFiles)
            {
                return;
            }
            Array.Sort(copies, (x, y) =>
            {
                int byNumber = CopyNumber(x).CompareTo(CopyNumber(y));
                return byNumber != 0 ? byNumber : string.CompareOrdinal(x, y);
            });
            int excess = copies.Length - KeptDamagedFiles;
            for (int i = 0; i < copies.Length && excess > 0; i++)
            {
                if (copies[i] != justMade)
                {
                    m_fileSystem.Delete(copies[i]);
                    excess--;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(Journal.JournalCategory, "Old copies of damaged store files could not be removed: {0}", e.Message);
        }
    }

    private string DamagedPrefix => Path.GetFileName(m_journalPath) + DamagedInfix;

    // The number in "Shared.storage.damaged-7-20261227T154800123Z"; 0 for a name without one.
    private long CopyNumber(string path)
    {
        string name = Path.GetFileName(path);
        int start = DamagedPrefix.Length;
        int end = name.IndexOf('-', start);
        return end > start && long.TryParse(name.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out long number)
            && end - start < 17 ? number : 0;
    }

    // "Shared.storage.damaged-7-20261227T154800123Z" for the journal, with "-previous" or "-backup"
    // after it for those files: a number one past the highest of the copies there, then the time.
    private string DamagedName(string path)
    {
        string origin = path.Length > m_journalPath.Length ? "-" + path.Substring(m_journalPath.Length) : "";
        long next = 1;
        foreach (string copy in m_fileSystem.ListFiles(DataDirectory, DamagedPrefix))
        {
            next = Math.Max(next, CopyNumber(copy) + 1);
        }
        string stem = m_journalPath + DamagedInfix + Num(next) + "-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + origin;
        string name = stem;
        for (int n = 2; m_fileSystem.Exists(name) || m_fileSystem.IsDirectory(name); n++)
        {
            name = stem + "-" + Num(n);
        }
        return name;
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}
