using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Corvel.Core.Logging;

namespace Corvel.Core.Storage;

// Appending: each record is encoded straight into a pending buffer of whole records, which is written
// out in one call when it passes 4 KiB and at every flush. The file therefore only ever receives whole
// records; when a write fails part-way, the torn tail is cut off before the next attempt, and the
// records that were not written stay pending for it. Records are signed just before they are written
// out, all pending ones together.
public partial class Journal
{
    private const int WriteThreshold = 4096;

    // A whole journal written before it is used (a compaction) goes out in larger pieces: nothing reads
    // it until it has been flushed to the disk and renamed.
    private const int WholeWriteThreshold = 256 * 1024;

    private Stream? m_file;
    // Made at the first record: a piece of a bulk append writes into a buffer it is handed instead.
    private byte[] m_pending = Array.Empty<byte>();
    private int m_pendingLength;
    private int m_writeThreshold = WriteThreshold;
    private string? m_lastCommand;
    private byte[] m_lastCommandItem = Array.Empty<byte>();

    // Pending records still to be signed: their signed bytes, and where their hash goes (right after).
    private SignedRange[] m_unsigned = Array.Empty<SignedRange>();
    private int m_unsignedCount;
    private byte[] m_hashes = Array.Empty<byte>();
    private long m_committedLength;

    // Whether the file changed since it was last pushed to the disk; a flush with nothing new to push
    // skips the call to the disk.
    private bool m_unsynced;
    private bool m_fileDirty;

    /// <summary>Whether the file open for appending is still the one at the journal's path; true when none is open.</summary>
    internal bool StillAtItsPath => m_file == null || m_fileSystem.IsStillAt(m_file, m_filePath);

    /// <summary>The file at this path was replaced by a whole journal ending at <paramref name="validLength"/>.</summary>
    internal void FileReplaced(long validLength) => m_validLength = validLength;

    /// <summary>Opens a fresh file for the whole state of a store (a compaction).</summary>
    internal Writer? OpenWriteWhole()
    {
        Writer? writer = OpenWrite(true, -1);
        if (writer != null)
        {
            m_writeThreshold = WholeWriteThreshold;
            EnsurePending(WholeWriteThreshold + WriteThreshold);
        }
        return writer;
    }

    private void OpenFileForWriting(bool fresh)
    {
        m_pendingLength = 0;
        m_unsignedCount = 0;
        m_writeThreshold = WriteThreshold;
        m_fileDirty = false;
        m_unsynced = fresh;
        if (fresh)
        {
            m_file = m_fileSystem.Create(m_filePath);
            m_committedLength = 0;
            EnsurePending(JournalFormat.HeaderSize);
            m_pending[0] = JournalFormat.HeaderK;
            m_pending[1] = JournalFormat.HeaderV;
            BinaryPrimitives.WriteInt16LittleEndian(m_pending.AsSpan(2), Version);
            m_pendingLength = JournalFormat.HeaderSize;
            return;
        }
        Stream file = m_fileSystem.OpenAppend(m_filePath);
        try
        {
            long length = file.Length;
            if (m_validLength >= JournalFormat.HeaderSize && length > m_validLength)
            {
                // Bytes past the last whole record (a torn write, or records that failed to verify) would
                // swallow whatever is appended behind them at the next replay.
                Log.Warning(JournalCategory, "Cutting {0} unverified bytes off the end of {1} before appending", length - m_validLength, m_filePath);
                m_unsynced = true;
                file.SetLength(m_validLength);
                length = m_validLength;
            }
            file.Position = length;
            m_committedLength = length;
            m_file = file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AppendRecord(string command, string key, ReadOnlySpan<Value> values)
    {
        int mark = m_pendingLength;
        int number = m_commandNumber;
        try
        {
            EncodeRecord(command, key, values);
            if (m_pendingLength >= m_writeThreshold)
            {
                WriteOut();
            }
        }
        catch
        {
            DropPendingFrom(mark, number);
            throw;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AppendRawRecord(string command, ReadOnlySpan<byte> key, byte marker, ReadOnlySpan<byte> value)
    {
        int mark = m_pendingLength;
        int number = m_commandNumber;
        try
        {
            ArgumentNullException.ThrowIfNull(command);
            int start = m_pendingLength;
            int pos = start;
            EnsurePending(pos + 1 + JournalFormat.MaxVarintSize);
            m_pending[pos++] = JournalFormat.StartMarker;
            pos += JournalFormat.WriteVarint(m_pending.AsSpan(pos), 3);
            pos = WriteCommandItem(pos, command);
            pos = WriteItem(pos, JournalFormat.TextItem, key);
            pos = WriteItem(pos, marker, value);
            EncodeTrailer(start, pos);
            if (m_pendingLength >= m_writeThreshold)
            {
                WriteOut();
            }
        }
        catch
        {
            DropPendingFrom(mark, number);
            throw;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int WriteItem(int pos, byte marker, ReadOnlySpan<byte> content)
    {
        EnsurePending(pos + 1 + JournalFormat.MaxVarintSize + content.Length);
        m_pending[pos++] = marker;
        pos += JournalFormat.WriteVarint(m_pending.AsSpan(pos), content.Length);
        content.CopyTo(m_pending.AsSpan(pos));
        return pos + content.Length;
    }

    private void AppendRecords(string first, string key, ReadOnlySpan<Value> firstValues, string second, ReadOnlySpan<Value> secondValues)
    {
        int mark = m_pendingLength;
        int number = m_commandNumber;
        try
        {
            EncodeRecord(first, key, firstValues);
            EncodeRecord(second, key, secondValues);
            if (m_pendingLength >= m_writeThreshold)
            {
                WriteOut();
            }
        }
        catch
        {
            DropPendingFrom(mark, number);
            throw;
        }
    }

    // Takes back the records from mark on, which never reached the file.
    private void DropPendingFrom(int mark, int commandNumber)
    {
        m_pendingLength = mark;
        m_commandNumber = commandNumber;
        while (m_unsignedCount > 0 && m_unsigned[m_unsignedCount - 1].Offset >= mark)
        {
            m_unsignedCount--;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EncodeRecord(string command, string key, ReadOnlySpan<Value> values)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(key);
        int start = m_pendingLength;
        int pos = start;
        EnsurePending(pos + 1 + JournalFormat.MaxVarintSize);
        m_pending[pos++] = JournalFormat.StartMarker;
        pos += JournalFormat.WriteVarint(m_pending.AsSpan(pos), values.Length + 2);
        pos = WriteCommandItem(pos, command);
        pos = WriteTextItem(pos, key);
        foreach (Value value in values)
        {
            pos = WriteValueItem(pos, value);
        }
        EncodeTrailer(start, pos);
    }

    // The random bytes, the room for the hash and the end marker behind a record's items.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EncodeTrailer(int start, int pos)
    {
        const int trailer = 1 + JournalFormat.RandomSize + 1 + JournalFormat.HashSize + 1;
        EnsurePending(pos + trailer);
        m_pending[pos++] = JournalFormat.RandomMarker;
        m_randomSource.Fill(m_pending.AsSpan(pos, JournalFormat.RandomSize));
        pos += JournalFormat.RandomSize;

        // The hash covers the record so far followed by its ordinal; it is filled in before the record
        // is written out.
        if (m_unsignedCount == m_unsigned.Length)
        {
            Array.Resize(ref m_unsigned, Math.Max(64, m_unsigned.Length * 2));
        }
        m_unsigned[m_unsignedCount++] = new SignedRange(start, pos - start, m_commandNumber);
        m_pending[pos++] = JournalFormat.HashMarker;
        pos += JournalFormat.HashSize;
        m_pending[pos++] = JournalFormat.EndMarker;

        m_commandNumber++;
        m_pendingLength = pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SignPending()
    {
        int count = m_unsignedCount;
        if (count == 0)
        {
            return;
        }
        if (m_hashes.Length < count * JournalFormat.HashSize)
        {
            m_hashes = new byte[Math.Max(count, m_unsigned.Length) * JournalFormat.HashSize];
        }
        m_hmac.ComputeMany(m_pending.AsSpan(0, m_pendingLength), m_unsigned.AsSpan(0, count), m_hashes);
        for (int i = 0; i < count; i++)
        {
            SignedRange range = m_unsigned[i];
            m_hashes.AsSpan(i * JournalFormat.HashSize, JournalFormat.HashSize).CopyTo(m_pending.AsSpan(range.Offset + range.Length + 1));
        }
        m_unsignedCount = 0;
    }

    // The command name's item, encoded once for the name last written: a run of records mostly shares one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int WriteCommandItem(int pos, string command)
    {
        if (!ReferenceEquals(command, m_lastCommand))
        {
            int end = WriteTextItem(pos, command);
            m_lastCommandItem = m_pending.AsSpan(pos, end - pos).ToArray();
            m_lastCommand = command;
            return end;
        }
        byte[] item = m_lastCommandItem;
        EnsurePending(pos + item.Length);
        for (int i = 0; i < item.Length; i++)
        {
            m_pending[pos + i] = item[i];
        }
        return pos + item.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int WriteTextItem(int pos, string text)
    {
        // Short text (up to 127 bytes, so a one-byte length) is encoded in place and its length put before it.
        const int shortText = 127 / 3;
        if (text.Length <= shortText)
        {
            EnsurePending(pos + 2 + shortText * 3);
            m_pending[pos] = JournalFormat.TextItem;
            Span<byte> destination = m_pending.AsSpan(pos + 2, shortText * 3);
            int written = 0;
            // ASCII, as keys nearly always are, byte for byte; anything else through the encoder.
            for (; written < text.Length; written++)
            {
                char c = text[written];
                if (c >= 0x80)
                {
                    written = JournalFormat.Utf8.GetBytes(text, destination);
                    break;
                }
                destination[written] = (byte)c;
            }
            m_pending[pos + 1] = (byte)written;
            return pos + 2 + written;
        }
        int length = JournalFormat.Utf8.GetByteCount(text);
        EnsurePending(pos + 1 + JournalFormat.MaxVarintSize + length);
        m_pending[pos++] = JournalFormat.TextItem;
        pos += JournalFormat.WriteVarint(m_pending.AsSpan(pos), length);
        pos += JournalFormat.Utf8.GetBytes(text, m_pending.AsSpan(pos));
        return pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int WriteValueItem(int pos, Value? value)
    {
        value ??= new Value();
        if (value.GetTypeCode() == TypeCode.String)
        {
            if (value.Data is not string text)
            {
                throw new ArgumentException("A text value made from none cannot be stored.", nameof(value));
            }
            return WriteTextItem(pos, text);
        }
        TypeCode code = value.GetTypeCode();
        if (value.IsUnboxed && JournalFormat.IsLittleEndianBits(code))
        {
            // A number held unboxed is its own payload: the low bytes of its bits, little-endian.
            int bytes = JournalFormat.FixedSize(code);
            EnsurePending(pos + 3 + sizeof(long));
            m_pending[pos] = JournalFormat.ValueItem;
            m_pending[pos + 1] = (byte)(bytes + 1);
            m_pending[pos + 2] = (byte)code;
            BinaryPrimitives.WriteInt64LittleEndian(m_pending.AsSpan(pos + 3, sizeof(long)), value.Bits);
            return pos + 3 + bytes;
        }
        int size = JournalFormat.PayloadSize(value);
        EnsurePending(pos + 2 + JournalFormat.MaxVarintSize + size);
        m_pending[pos++] = JournalFormat.ValueItem;
        pos += JournalFormat.WriteVarint(m_pending.AsSpan(pos), size + 1);
        m_pending[pos++] = (byte)value.GetTypeCode();
        JournalFormat.WritePayload(m_pending.AsSpan(pos, size), value);
        return pos + size;
    }

    private void EnsurePending(int size)
    {
        if (size > m_pending.Length)
        {
            Array.Resize(ref m_pending, Math.Max(size, Math.Max(WriteThreshold * 2, m_pending.Length * 2)));
        }
    }

    // A write that failed part-way left bytes past the last committed record: cut them off before
    // anything else is written, so the file never holds a torn record in the middle.
    private void DropUnfinishedWrite(Stream file)
    {
        if (m_fileDirty)
        {
            m_unsynced = true;
            file.SetLength(m_committedLength);
            file.Position = m_committedLength;
            m_fileDirty = false;
        }
    }

    private void WriteOut()
    {
        if (m_file == null)
        {
            return;
        }
        DropUnfinishedWrite(m_file);
        if (m_pendingLength == 0)
        {
            return;
        }
        SignPending();
        m_fileDirty = true;
        m_unsynced = true;
        m_file.Write(m_pending, 0, m_pendingLength);
        m_fileDirty = false;
        m_committedLength += m_pendingLength;
        m_validLength = m_committedLength;
        m_pendingLength = 0;
    }

    private void FlushToDisk()
    {
        WriteOut();
        if (m_file != null && m_unsynced)
        {
            m_fileSystem.FlushToDisk(m_file);
            m_unsynced = false;
        }
    }

    private void CloseFile()
    {
        m_openBatchOrdinal = -1;
        m_pendingLength = 0;
        m_unsignedCount = 0;
        m_writeThreshold = WriteThreshold;
        m_fileDirty = false;
        if (m_file != null)
        {
            m_validLength = m_committedLength;
            try
            {
                m_file.Dispose();
            }
            finally
            {
                m_file = null;
            }
        }
    }
}
