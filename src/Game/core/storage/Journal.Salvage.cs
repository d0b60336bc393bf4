using Corvel.Core.Logging;

namespace Corvel.Core.Storage;

// Getting back every record that verifies from a file known to be damaged. The file is read whole and
// scanned byte by byte for anything shaped like a record; each is checked at the ordinals it could hold
// given what lies between it and the last record that verified, so the scan picks up again behind any
// damage: a flipped bit, a marker lost, a torn or zeroed stretch, a header without its letters. Only the
// store's recovery uses it; the ordinary read stops at the first bad record.
public partial class Journal
{
    // Ordinals tried either side of the one expected, for records misparsed in the damage (which the
    // writer numbered but the scan counted wrongly).
    private const int SalvageSlack = 4;

    /// <summary>What a salvage read got back.</summary>
    internal readonly record struct SalvageResult(int Verified, int Lost);

    /// <summary>
    /// Applies every record of the file that verifies, in order, and returns what it found. Batches are
    /// applied when their end verified, also with records inside them lost to damage (the count they were
    /// written with says whether the batch was whole); a batch never closed is dropped, as in the ordinary
    /// read.
    /// </summary>
    internal SalvageResult ExecuteSalvage()
    {
        ResetReadState();
        ResetReplayBatch();
        m_debugCommandCount = 0;
        m_debugHandled = 0;
        m_debugNoHandler = 0;
        m_debugLastReadKey = "";
        m_debugEx = null;
        m_validLength = -1;
        if (!m_fileSystem.Exists(m_filePath))
        {
            m_lastReadEndState = JournalReadEndState.FileNotFound;
            return default;
        }
        byte[] data = ReadWhole();
        LastReadFileLength = data.Length;
        int pos = 0;
        if (data.Length >= JournalFormat.HeaderSize && data[0] == JournalFormat.HeaderK && data[1] == JournalFormat.HeaderV)
        {
            if (BitConverter.ToInt16(data, 2) != Version)
            {
                // Another version's file: its records may mean something else.
                m_lastReadEndState = JournalReadEndState.WrongVersion;
                return default;
            }
            pos = JournalFormat.HeaderSize;
        }
        else
        {
            LastReadHadNoHeader = data.Length > JournalFormat.HeaderSize;
        }
        m_validLength = pos;

        var scan = new SalvageScan(this, data);
        int ordinal = 0;
        int lost = 0;
        var batch = new SalvageBatch();
        long lastEnd = pos;
        // Since the last record that verified: structures that failed (each likely a record the writer
        // numbered), and the bytes that no such structure covers.
        int failed = 0;
        long uncovered = 0;
        long coveredUntil = pos;
        for (int p = pos; p < data.Length; p++)
        {
            if (data[p] != JournalFormat.StartMarker || !scan.TryShape(p, out int signedEnd, out int end))
            {
                continue;
            }
            int found = -1;
            if (failed == 0 && p == lastEnd)
            {
                found = scan.Verifies(p, signedEnd, ordinal) ? ordinal : -1;
            }
            if (found < 0)
            {
                long gap = uncovered + Math.Max(0, p - coveredUntil);
                int expected = ordinal + failed;
                int low = Math.Max(ordinal, expected - SalvageSlack);
                long high = Math.Min(int.MaxValue - 1, expected + gap / MinRecordSize + SalvageSlack);
                for (int k = low; k <= high; k++)
                {
                    if (scan.Verifies(p, signedEnd, k))
                    {
                        found = k;
                        break;
                    }
                }
            }
            if (found < 0 || !scan.TryDecode(p, out Command? decoded) || decoded == null)
            {
                if (p >= coveredUntil)
                {
                    failed++;
                    uncovered += p - coveredUntil;
                    coveredUntil = end;
                }
                else if (end > coveredUntil)
                {
                    coveredUntil = end;
                }
                continue;
            }

            Command command = decoded;
            lost += found - ordinal;
            if (p != lastEnd)
            {
                LastReadWasContiguous = false;
            }
            var summary = new RecordSummary(command.Name, command.Key, command.ArgumentCount, command.ArgumentCount == 1 ? command.ArgumentAt(0) : null);
            FirstRead ??= summary;
            LastRead = summary;
            ordinal = found + 1;
            lastEnd = end;
            m_validLength = end;
            failed = 0;
            uncovered = 0;
            coveredUntil = end;
            p = end - 1;
            ApplySalvaged(command, found, batch);
        }
        if (failed > 0)
        {
            // Damage after the last record that verified: what it held is gone, and so is the end of the file.
            lost += failed;
            LastReadWasContiguous = false;
        }
        if (batch.Open)
        {
            DropSalvagedBatch(batch, "it was not closed");
        }
        SkippedRecordCount = lost;
        m_lastReadEndState = JournalReadEndState.Success;
        return new SalvageResult(m_debugCommandCount, lost);
    }

    private byte[] ReadWhole()
    {
        using Stream file = m_fileSystem.OpenRead(m_filePath);
        using var copy = new MemoryStream();
        file.CopyTo(copy);
        return copy.ToArray();
    }

    private sealed class SalvageBatch
    {
        public readonly List<Command> Held = new();
        public bool Open;
        public int BeginOrdinal;
    }

    private void ApplySalvaged(Command command, int ordinal, SalvageBatch batch)
    {
        m_debugLastReadKey = command.Key;
        if (IsBatchName(command.Name))
        {
            if (command.Name == BatchBegin)
            {
                if (batch.Open)
                {
                    DropSalvagedBatch(batch, "it was not closed");
                }
                batch.Open = true;
                batch.BeginOrdinal = ordinal;
                return;
            }
            if (!batch.Open)
            {
                return;
            }
            batch.Open = false;
            Value? counted = command.ArgumentCount == 1 ? command.ArgumentAt(0) : null;
            int written = counted is not null && counted.GetTypeCode() == TypeCode.Int32 ? (int)counted : -1;
            // The batch was whole when written if its end counts the records between the two; those of
            // them that did not verify were lost to damage, not to a save cut short.
            if (written != batch.Held.Count && written != ordinal - batch.BeginOrdinal - 1)
            {
                DropSalvagedBatch(batch, "its count did not match");
                return;
            }
            foreach (Command held in batch.Held)
            {
                ApplyOne(held);
            }
            batch.Held.Clear();
            return;
        }
        if (batch.Open)
        {
            batch.Held.Add(command);
            return;
        }
        ApplyOne(command);
    }

    private void ApplyOne(Command command)
    {
        if (!CommandHandlers.TryGetValue(command.Name, out var handler))
        {
            m_debugNoHandler++;
            m_debugCommandCount++;
            return;
        }
        try
        {
            handler(command);
            m_debugHandled++;
            m_debugCommandCount++;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or InvalidCastException)
        {
            // A record that verifies but cannot be applied is passed over like a damaged one.
            Log.Info(JournalCategory, "A recovered record of {0} for {1} could not be applied: {2}", m_filePath, command.Key, e.Message);
        }
    }

    private void DropSalvagedBatch(SalvageBatch batch, string why)
    {
        Log.Warning(JournalCategory, "Dropped a batch of {0} records in {1}: {2}", batch.Held.Count, m_filePath, why);
        LastReadDroppedBatch = true;
        batch.Held.Clear();
        batch.Open = false;
    }

    /// <summary>Finds, checks and decodes records at any offset of a file held in memory.</summary>
    private readonly struct SalvageScan
    {
        private readonly Journal m_journal;
        private readonly byte[] m_data;
        private readonly byte[] m_hash;

        public SalvageScan(Journal journal, byte[] data)
        {
            m_journal = journal;
            m_data = data;
            m_hash = new byte[JournalFormat.HashSize];
        }

        // Whether a record's markers and lengths fit at p: where its signed bytes end and where it ends.
        public bool TryShape(int p, out int signedEnd, out int end)
        {
            byte[] data = m_data;
            int length = data.Length;
            signedEnd = end = 0;
            int at = p + 1;
            if (!TryVarint(data, length, ref at, out int items) || items < 2)
            {
                return false;
            }
            for (int i = 0; i < items; i++)
            {
                if (at >= length || (data[at] != JournalFormat.TextItem && data[at] != JournalFormat.ValueItem))
                {
                    return false;
                }
                at++;
                if (!TryVarint(data, length, ref at, out int itemLength) || itemLength > length - at)
                {
                    return false;
                }
                at += itemLength;
            }
            signedEnd = at + 1 + JournalFormat.RandomSize;
            if (signedEnd > length - TrailerAfterSigned || data[at] != JournalFormat.RandomMarker
                || data[signedEnd] != JournalFormat.HashMarker || data[signedEnd + 1 + JournalFormat.HashSize] != JournalFormat.EndMarker)
            {
                return false;
            }
            end = signedEnd + TrailerAfterSigned;
            return true;
        }

        public bool Verifies(int p, int signedEnd, int ordinal)
        {
            m_journal.m_hmac.Compute(m_data.AsSpan(p, signedEnd - p), ordinal, m_hash);
            return m_data.AsSpan(signedEnd + 1, JournalFormat.HashSize).SequenceEqual(m_hash);
        }

        // The record at p, already shaped, as a command; false when a value in it does not decode.
        public bool TryDecode(int p, out Command? command)
        {
            byte[] data = m_data;
            command = null;
            int at = p + 1;
            TryVarint(data, data.Length, ref at, out int items);
            string name = "";
            string key = "";
            var arguments = new List<Value?>(Math.Max(0, items - 2));
            for (int i = 0; i < items; i++)
            {
                byte marker = data[at++];
                TryVarint(data, data.Length, ref at, out int itemLength);
                ReadOnlySpan<byte> bytes = data.AsSpan(at, itemLength);
                at += itemLength;
                if (!TakeItem(i, marker, bytes, m_journal.CommandHandlers, ref name, ref key, arguments))
                {
                    return false;
                }
            }
            command = new Command(name, key, arguments);
            return true;
        }
    }
}
