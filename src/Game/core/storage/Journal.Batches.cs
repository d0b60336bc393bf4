using Corvel.Core.Logging;

namespace Corvel.Core.Storage;

// Batches: records that must replay together or not at all (a whole profile save). A batch is an
// opening record BBEG, the batch's records, and a closing record BEND whose one argument is the number
// of records between the two. The replay holds a batch's records back until its BEND has verified with
// the right count, and drops them when the journal ends first (a process killed part-way through the
// save), so the state comes back as it was before the batch or after it, never in between.
// Journals without batches replay exactly as before; a build that does not know these two names
// skips them and applies the records one by one.
public partial class Journal
{
    public const string BatchBegin = "BBEG";
    public const string BatchEnd = "BEND";

    // Ordinal of the open batch's BBEG in the file being written; -1 when none is open.
    private int m_openBatchOrdinal = -1;

    // The replay's open batch: its records held back, and where its BBEG lies.
    private readonly List<Command> m_heldBack = new();
    private bool m_replayBatchOpen;
    private long m_replayBatchStart;

    /// <summary>Records of the last replay dropped because their batch never closed (its BBEG included).</summary>
    internal int DroppedBatchRecordCount { get; private set; }

    /// <summary>Whether the last replay dropped a batch that was cut short or did not add up.</summary>
    internal bool LastReadDroppedBatch { get; private set; }

    /// <summary>Opens a batch in the file being written; nothing when not writing or one is open already.</summary>
    internal void BeginBatch()
    {
        if (m_mode is not Writer || m_openBatchOrdinal >= 0)
        {
            return;
        }
        int ordinal = m_commandNumber;
        AppendRecord(BatchBegin, "", ReadOnlySpan<Value>.Empty);
        m_openBatchOrdinal = ordinal;
    }

    /// <summary>Closes the open batch. Nothing when the file it was opened in has been closed since
    /// (a compaction wrote the whole state instead).</summary>
    internal void EndBatch()
    {
        if (m_mode is not Writer || m_openBatchOrdinal < 0)
        {
            m_openBatchOrdinal = -1;
            return;
        }
        int count = m_commandNumber - m_openBatchOrdinal - 1;
        m_openBatchOrdinal = -1;
        AppendRecord(BatchEnd, "", [new Value(count)]);
    }

    private static bool IsBatchName(string name) => name.Length == 4 && name[0] == 'B' && (name == BatchBegin || name == BatchEnd);

    private void ResetReplayBatch()
    {
        m_heldBack.Clear();
        m_replayBatchOpen = false;
        m_replayBatchStart = -1;
        DroppedBatchRecordCount = 0;
        LastReadDroppedBatch = false;
    }

    // A batch record during the replay: open, or close and apply, the batch.
    private void OnBatchRecord(string name, Command command, long recordStart)
    {
        if (name == BatchBegin)
        {
            if (m_replayBatchOpen)
            {
                // Only a batch that was cut short and then appended behind is followed by another BBEG.
                DropHeldBack("it was not closed");
            }
            m_replayBatchOpen = true;
            m_replayBatchStart = recordStart;
            return;
        }
        if (!m_replayBatchOpen)
        {
            return;
        }
        Value? counted = command.ArgumentCount == 1 ? command.ArgumentAt(0) : null;
        if (counted is null || counted.GetTypeCode() != TypeCode.Int32 || (int)counted != m_heldBack.Count)
        {
            DropHeldBack("its count did not match");
            m_replayBatchOpen = false;
            return;
        }
        m_replayBatchOpen = false;
        foreach (Command held in m_heldBack)
        {
            if (CommandHandlers.TryGetValue(held.Name, out var handler))
            {
                handler(held);
                m_debugHandled++;
            }
            else
            {
                m_debugNoHandler++;
            }
        }
        m_heldBack.Clear();
    }

    private void DropHeldBack(string why)
    {
        Log.Warning(JournalCategory, "Dropped a batch of {0} records in {1}: {2}", m_heldBack.Count, m_filePath, why);
        LastReadDroppedBatch = true;
        m_heldBack.Clear();
    }

    // At the end of a replay, a batch still open was cut short: its records are dropped, and the file
    // counts as valid only up to its BBEG, so appending continues there and the torn batch is cut off.
    private void FinishReplayBatch()
    {
        if (!m_replayBatchOpen)
        {
            return;
        }
        int dropped = m_heldBack.Count + 1;
        m_heldBack.Clear();
        m_replayBatchOpen = false;
        LastReadDroppedBatch = true;
        DroppedBatchRecordCount = dropped;
        m_debugCommandCount -= dropped;
        m_validLength = m_replayBatchStart;
        LastReadWasContiguous = false;
    }
}
