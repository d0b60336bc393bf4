using Engine;

namespace Corvel.Core.Storage;

// Removing a key only appends a record: the value it held stays readable in the journal until a
// compaction, and in "previous" after it. For a removed secret that is not good enough.
public sealed partial class KeyValueStorage
{
    /// <summary>
    /// Flushes, writes the current state as a fresh journal and deletes the journal it replaced (and
    /// any backup), so values changed or removed before no longer lie in any journal file. Until the
    /// next compaction there is no "previous" to fall back on. False when the compaction or the
    /// deletion failed; the old records may then still be on disk.
    /// </summary>
    public static bool CompactAndForgetHistory()
    {
        KeyValueStorage storage = Instance;
        try
        {
            Flush();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        storage.CloseWriter();
        bool compacted = storage.Compact(false);
        if (!compacted)
        {
            storage.m_previousCommandNumber = -1;
        }
        storage.OpenJournalForAppending(storage.m_previousCommandNumber);
        if (!compacted)
        {
            return false;
        }
        try
        {
            storage.m_fileSystem.Delete(storage.m_journalPath + Previous);
            storage.m_fileSystem.Delete(storage.m_journalPath + Backup);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return false;
        }
    }
}
