namespace Corvel.Core.Storage;

// Changes that belong together (a whole profile save) reach the journal as one batch, which the next
// start replays only when the batch is complete. Batches nest: only the outermost one is recorded.
public sealed partial class KeyValueStorage
{
    private int m_batchDepth;

    /// <summary>
    /// Opens a batch that lasts until the returned scope is disposed. Memory changes at once as always;
    /// after a crash the records of an unfinished batch are dropped at the next start, so the store
    /// comes back as it was before the batch or after it.
    /// </summary>
    public static BatchScope BeginBatch()
    {
        KeyValueStorage storage = Instance;
        if (storage.m_batchDepth++ == 0)
        {
            storage.m_journal.BeginBatch();
        }
        return new BatchScope(storage);
    }

    private void EndBatch()
    {
        if (m_batchDepth == 0)
        {
            return;
        }
        if (--m_batchDepth == 0)
        {
            m_journal.EndBatch();
        }
    }

    /// <summary>Closes its batch when disposed.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly KeyValueStorage? m_storage;

        internal BatchScope(KeyValueStorage storage) => m_storage = storage;

        public void Dispose() => m_storage?.EndBatch();
    }
}
