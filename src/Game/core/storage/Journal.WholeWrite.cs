using System.Buffers;
using System.Runtime.ExceptionServices;

namespace Corvel.Core.Storage;

// Appending many records at once (a compaction): the records are encoded and signed in pieces on several
// cores, each piece into its own buffer with the ordinals and random bytes it would have had, and the
// pieces are written out in order as they become ready. The file gets the same bytes as from adding the
// records one by one: the random bytes are still drawn in record order, one draw a record.
public partial class Journal
{
    /// <summary>Records encoded in one piece of work by <see cref="AppendMany"/>.</summary>
    internal int WriteChunkRecords { get; set; } = 4096;

    // About what a record takes, for the size of a piece's buffer.
    private const int BytesPerRecordEstimate = 80;

    /// <summary>
    /// Appends <paramref name="count"/> records: <paramref name="encode"/>(i, accessor) adds record i, exactly
    /// one record a call, through the accessor it is given. Calls may come from several threads at once,
    /// each with its own accessor, so encode must only read what it is handed. Nothing when not writing.
    /// </summary>
    internal void AppendMany(int count, Action<int, IAccessor> encode)
    {
        if (m_mode is not Writer writer)
        {
            return;
        }
        int chunk = Math.Max(1, WriteChunkRecords);
        if (count <= chunk)
        {
            for (int i = 0; i < count; i++)
            {
                encode(i, writer);
            }
            return;
        }

        // Drawn here, in order, exactly as appending one by one would draw them; bytes from the system's
        // generator are drawn by each piece for itself, since their order tells nothing.
        byte[]? random = null;
        if (m_randomSource is not CryptoRandomSource)
        {
            random = new byte[count * JournalFormat.RandomSize];
            for (int i = 0; i < count; i++)
            {
                m_randomSource.Fill(random.AsSpan(i * JournalFormat.RandomSize, JournalFormat.RandomSize));
            }
        }
        int firstOrdinal = m_commandNumber;
        int chunks = (count + chunk - 1) / chunk;
        // The pieces' buffers are borrowed and given back here, on one thread, so the next bulk append
        // finds them again in the pool.
        var buffers = new PieceBuffers[chunks];
        for (int c = 0; c < chunks; c++)
        {
            buffers[c] = PieceBuffers.Rent(Math.Min(count, (c + 1) * chunk) - c * chunk);
        }
        var pieces = new Task<Journal>[chunks];
        for (int c = 1; c < chunks; c++)
        {
            int from = c * chunk;
            int to = Math.Min(count, from + chunk);
            PieceBuffers buffer = buffers[c];
            pieces[c] = Task.Run(() => EncodePiece(from, to, firstOrdinal, random, encode, buffer));
        }
        // The first piece is made here rather than waited for.
        try
        {
            pieces[0] = Task.FromResult(EncodePiece(0, chunk, firstOrdinal, random, encode, buffers[0]));
        }
        catch (Exception e)
        {
            pieces[0] = Task.FromException<Journal>(e);
        }

        WriteOut();
        Exception? failure = null;
        for (int c = 0; c < chunks; c++)
        {
            try
            {
                Journal piece = pieces[c].GetAwaiter().GetResult();
                if (failure == null)
                {
                    long offset = m_committedLength;
                    WriteEncoded(piece.m_pending, piece.m_pendingLength, piece.m_commandNumber - m_commandNumber);
                    if (m_file != null)
                    {
                        m_fileSystem.StartWriteBack(m_file, offset, piece.m_pendingLength);
                    }
                }
            }
            catch (Exception e)
            {
                // Every piece is waited for, so nothing still reads the records when this returns.
                failure ??= e;
            }
            buffers[c].Return();
        }
        if (failure != null)
        {
            ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    // One piece: records [from, to) encoded and signed into a buffer of their own.
    private Journal EncodePiece(int from, int to, int firstOrdinal, byte[]? random, Action<int, IAccessor> encode, PieceBuffers buffers)
    {
        IRandomByteSource source = random != null ? new DrawnRandom(random, from * JournalFormat.RandomSize) : new CryptoRandomSource();
        var piece = new Journal(m_filePath, m_key, m_fileSystem, source);
        piece.m_commandNumber = firstOrdinal + from;
        piece.m_writeThreshold = int.MaxValue;
        piece.m_pending = buffers.Pending;
        piece.m_unsigned = buffers.Unsigned;
        piece.m_hashes = buffers.Hashes;
        var accessor = new Writer(piece);
        piece.m_mode = accessor;
        for (int i = from; i < to; i++)
        {
            encode(i, accessor);
            if (piece.m_commandNumber != firstOrdinal + i + 1)
            {
                throw new InvalidOperationException("Each record of a bulk append must add exactly one record.");
            }
        }
        piece.SignPending();
        return piece;
    }

    /// <summary>What one piece encodes and signs into, borrowed from the shared pools.</summary>
    private sealed class PieceBuffers
    {
        public byte[] Pending = Array.Empty<byte>();
        public SignedRange[] Unsigned = Array.Empty<SignedRange>();
        public byte[] Hashes = Array.Empty<byte>();

        public static PieceBuffers Rent(int records) => new()
        {
            Pending = ArrayPool<byte>.Shared.Rent(records * BytesPerRecordEstimate),
            Unsigned = ArrayPool<SignedRange>.Shared.Rent(records),
            Hashes = ArrayPool<byte>.Shared.Rent(records * JournalFormat.HashSize),
        };

        public void Return()
        {
            ArrayPool<byte>.Shared.Return(Pending);
            ArrayPool<SignedRange>.Shared.Return(Unsigned);
            ArrayPool<byte>.Shared.Return(Hashes);
        }
    }

    // Signed records made elsewhere, written out behind what is already in the file.
    private void WriteEncoded(byte[] records, int length, int count)
    {
        if (m_file == null)
        {
            return;
        }
        DropUnfinishedWrite(m_file);
        m_fileDirty = true;
        m_unsynced = true;
        m_file.Write(records, 0, length);
        m_fileDirty = false;
        m_committedLength += length;
        m_validLength = m_committedLength;
        m_commandNumber += count;
    }

    /// <summary>Random bytes drawn beforehand, handed out in order.</summary>
    private sealed class DrawnRandom : IRandomByteSource
    {
        private readonly byte[] m_bytes;
        private int m_next;

        public DrawnRandom(byte[] bytes, int start)
        {
            m_bytes = bytes;
            m_next = start;
        }

        public void Fill(Span<byte> destination)
        {
            m_bytes.AsSpan(m_next, destination.Length).CopyTo(destination);
            m_next += destination.Length;
        }
    }
}
