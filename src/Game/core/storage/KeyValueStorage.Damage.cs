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
    private void ReportDamage(string path, string damage, int recovered)
    {
        m_loadFoundDamage = true;
        string? kept = KeepAside(path);
        string keeping = kept == null ? "no copy of it could be kept" : "a copy is kept as " + kept;
        Log.Error(Journal.JournalCategory, "Store file {0} is damaged: {1}",
            path, damage + "; " + Num(recovered) + " records were recovered from it; " + keeping);
    }

    // With no whole state to load, a journal whose header lost its letters, or that holds a record
    // failing its check, is read once more for every record that still verifies behind the damage.
    // When that gives more, it is what loads, and the file is rewritten rather than appended to.
    private void TrySalvage()
    {
        Journal journal = m_journal;
        if (!(journal.LastReadEndState == JournalReadEndState.FailedInvalidHash
              || (journal.LastReadEndState == JournalReadEndState.WrongVersion && journal.LastReadHadNoHeader)))
        {
            return;
        }
        int verified = journal.ReadCommandCount;
        KeyValueStorageCollection loaded = m_collection;
        m_collection = new KeyValueStorageCollection();
        journal.Salvage = true;
        try
        {
            Replay(journal);
        }
        finally
        {
            journal.Salvage = false;
        }
        if (journal.ReadCommandCount > verified)
        {
            loaded.Clear();
            m_journalHoldsState = false;
            return;
        }
        // Nothing more came back: the first read stands, and so does what it knows of the file.
        m_collection.Clear();
        m_collection = loaded;
        m_collection.Clear();
        Replay(journal);
    }

    // Copies the file under a name of its own, pushed to the disk, then drops the oldest copies.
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
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        PruneDamagedCopies();
        return aside;
    }

    private void PruneDamagedCopies()
    {
        try
        {
            string prefix = Path.GetFileName(m_journalPath) + DamagedInfix;
            string[] copies = m_fileSystem.ListFiles(DataDirectory, prefix);
            if (copies.Length <= KeptDamagedFiles)
            {
                return;
            }
            // The names hold the time they were made, so the name order is the age order.
            Array.Sort(copies, StringComparer.Ordinal);
            for (int i = 0; i < copies.Length - KeptDamagedFiles; i++)
            {
                m_fileSystem.Delete(copies[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(Journal.JournalCategory, "Old copies of damaged store files could not be removed: {0}", e.Message);
        }
    }

    // "Shared.storage.damaged-20261227T154800123Z" for the journal, with "-previous" or "-backup"
    // after it for those files, and a number when the name is taken.
    private string DamagedName(string path)
    {
        string origin = path.Length > m_journalPath.Length ? "-" + path.Substring(m_journalPath.Length) : "";
        string stem = m_journalPath + DamagedInfix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + origin;
        string name = stem;
        for (int n = 2; m_fileSystem.Exists(name) || m_fileSystem.IsDirectory(name); n++)
        {
            name = stem + "-" + Num(n);
        }
        return name;
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}
