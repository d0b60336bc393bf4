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

    // Records the writer makes and writes out at a time when it makes a piece itself, so the file (and the
    // disk behind it) has work from the start rather than only once a whole piece is made.
    private const int WriterStepRecords = 512;

    /// <summary>
    /// Appends <paramref name="count"/> records: <paramref name="encode"/>(i, accessor) adds record i, exactly
    /// one record a call, through the accessor it is given. Calls may come from several threads at once,
    /// each with its own accessor, so encode must only read what it is handed. Nothing when not writing.
    /// </summary>
    internal void AppendMany(int count, Action<int, IAccessor> encode) =>
        AppendMany(count, (i, accessor) =>
        {
            encode(i, accessor);
            return true;
        });

    /// <summary>
    /// As above, except that encode may also add nothing and give false for a record it cannot make:
    /// the whole bulk append is then taken back, the journal holds what it held before, and false is
    /// returned. Random bytes drawn for the records taken back are not drawn again.
    /// </summary>
    internal bool AppendMany(int count, Func<int, IAccessor, bool> encode)
    {
        if (m_mode is not Writer writer)
        {
            return true;
        }
        long start = m_committedLength + m_pendingLength;
        int firstOrdinal = m_commandNumber;
        int chunk = Math.Max(1, WriteChunkRecords);
        if (count <= chunk)
        {
            for (int i = 0; i < count; i++)
            {
                if (!encode(i, writer))
                {
                    TakeBackTo(start, firstOrdinal);
                    return false;
                }
            }
            return true;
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
        // The pieces' buffers are borrowed and given back here, on one thread, so the next bulk append
        // finds them again in the pool.
        Piece[] pieces = CutIntoPieces(count, chunk);
        int chunks = pieces.Length;
        // The first piece is the writer's own; each of the others is made by whichever comes to it first:
        // a pool thread, or the writer when the piece is next to be written and still untouched, or
        // while it waits for a piece a pool thread is making (on a busy machine the pool threads may
        // get to the pieces late, and the writer would sit idle).
        pieces[0].Claimed = ByWriter;
        var made = new Task[chunks];
        made[0] = Task.CompletedTask;
        for (int c = 1; c < chunks; c++)
        {
            Piece piece = pieces[c];
            made[c] = Task.Run(() =>
            {
                if (Interlocked.CompareExchange(ref piece.Claimed, ByPool, Unclaimed) == Unclaimed)
                {
                    piece.Made = EncodePiece(piece.From, piece.To, firstOrdinal, random, encode, piece.Buffers);
                }
            });
        }

        // What came before the bulk append goes out first, so a piece can follow it at once.
        Exception? failure = null;
        bool refused = false;
        try
        {
            WriteOut();
        }
        catch (Exception e)
        {
            failure = e;
        }
        for (int c = 0; c < chunks; c++)
        {
            Piece piece = pieces[c];
            try
            {
                if (failure != null || refused)
                {
                    // Every piece is still made and waited for, so nothing reads the records when this returns.
                    if (piece.Claimed != ByWriter)
                    {
                        made[c].GetAwaiter().GetResult();
                    }
                }
                else if (c == 0 || Interlocked.CompareExchange(ref piece.Claimed, ByWriter, Unclaimed) == Unclaimed)
                {
                    refused = !WritePieceInSteps(piece, firstOrdinal, random, encode);
                }
                else
                {
                    if (piece.Claimed == ByPool)
                    {
                        while (!made[c].IsCompleted && MakeLaterPiece(pieces, c + 1, firstOrdinal, random, encode))
                        {
                        }
                        made[c].GetAwaiter().GetResult();
                    }
                    else if (piece.Error != null)
                    {
                        ExceptionDispatchInfo.Capture(piece.Error).Throw();
                    }
                    if (piece.Made == null)
                    {
                        refused = true;
                    }
                    else
                    {
                        WritePiece(piece.Made);
                    }
                }
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }
        for (int c = 0; c < chunks; c++)
        {
            // A piece the writer claimed was never touched by its pool task, which need not have run yet.
            if (pieces[c].Claimed == ByPool)
            {
                try
                {
                    made[c].GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    failure ??= e;
                }
            }
            pieces[c].Buffers.Return();
        }
        if (failure != null)
        {
            ExceptionDispatchInfo.Capture(failure).Throw();
        }
        if (refused)
        {
            TakeBackTo(start, firstOrdinal);
            return false;
        }
        return true;
    }

    // Large pieces start small: the first ones are an eighth, a quarter and a half of a piece, so the
    // first records are written out while the later pieces are still being made.
    private const int RampFromRecords = 512;

    private static Piece[] CutIntoPieces(int count, int chunk)
    {
        var pieces = new List<Piece>((count + chunk - 1) / chunk + 3);
        int size = chunk / 8 >= RampFromRecords ? chunk / 8 : chunk;
        for (int from = 0; from < count; from += size)
        {
            if (pieces.Count > 1 && size < chunk)
            {
                size *= 2;
            }
            int to = (int)Math.Min(count, (long)from + size);
            pieces.Add(new Piece(from, to, PieceBuffers.Rent(to - from)));
        }
        return pieces.ToArray();
    }

    // Who makes a piece of a bulk append.
    private const int Unclaimed = 0;
    private const int ByPool = 1;
    private const int ByWriter = 2;

    // The first piece after the given one that nobody has claimed yet, made here and kept for its turn;
    // false when there is none.
    private bool MakeLaterPiece(Piece[] pieces, int from, int firstOrdinal, byte[]? random, Func<int, IAccessor, bool> encode)
    {
        for (int c = from; c < pieces.Length; c++)
        {
            Piece piece = pieces[c];
            if (piece.Claimed == Unclaimed && Interlocked.CompareExchange(ref piece.Claimed, ByWriter, Unclaimed) == Unclaimed)
            {
                try
                {
                    piece.Made = EncodePiece(piece.From, piece.To, firstOrdinal, random, encode, piece.Buffers);
                }
                catch (Exception e)
                {
                    piece.Error = e;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>One piece of a bulk append: records [From, To), made by whoever claimed it first.</summary>
    private sealed class Piece
    {
        public readonly int From;
        public readonly int To;
        public readonly PieceBuffers Buffers;
        public int Claimed;

        // The made and signed records; none when a record could not be made.
        public Journal? Made;

        // What failed while the writer made the piece ahead of its turn.
        public Exception? Error;

        public Piece(int from, int to, PieceBuffers buffers)
        {
            From = from;
            To = to;
            Buffers = buffers;
        }
    }

    // A piece made here, a step at a time, each step written out as soon as it is signed.
    private bool WritePieceInSteps(Piece piece, int firstOrdinal, byte[]? random, Func<int, IAccessor, bool> encode)
    {
        Journal made = StartPiece(piece.From, firstOrdinal, random, piece.Buffers);
        for (int from = piece.From; from < piece.To; from += WriterStepRecords)
        {
            if (!EncodeRecords(made, from, Math.Min(piece.To, from + WriterStepRecords), firstOrdinal, encode))
            {
                return false;
            }
            made.SignPending();
            WritePiece(made);
            made.m_pendingLength = 0;
        }
        return true;
    }

    private void WritePiece(Journal piece)
    {
        long offset = m_committedLength;
        WriteEncoded(piece.m_pending, piece.m_pendingLength, piece.m_commandNumber - m_commandNumber);
        if (m_file != null)
        {
            m_fileSystem.StartWriteBack(m_file, offset, piece.m_pendingLength);
        }
    }

    // One piece: records [from, to) encoded and signed into a buffer of their own; none when one of them
    // could not be made.
    private Journal? EncodePiece(int from, int to, int firstOrdinal, byte[]? random, Func<int, IAccessor, bool> encode, PieceBuffers buffers)
    {
        Journal piece = StartPiece(from, firstOrdinal, random, buffers);
        if (!EncodeRecords(piece, from, to, firstOrdinal, encode))
        {
            return null;
        }
        piece.SignPending();
        return piece;
    }

    private Journal StartPiece(int from, int firstOrdinal, byte[]? random, PieceBuffers buffers)
    {
        IRandomByteSource source = random != null ? new DrawnRandom(random, from * JournalFormat.RandomSize) : new CryptoRandomSource();
        // The thread's own signer for the key: a signer holds some kilobytes of working memory.
        var piece = new Journal(m_filePath, m_key, m_fileSystem, source, PieceHmac(m_key));
        piece.m_commandNumber = firstOrdinal + from;
        piece.m_writeThreshold = int.MaxValue;
        piece.m_pending = buffers.Pending;
        piece.m_unsigned = buffers.Unsigned;
        piece.m_hashes = buffers.Hashes;
        piece.m_mode = new Writer(piece);
        return piece;
    }

    private static bool EncodeRecords(Journal piece, int from, int to, int firstOrdinal, Func<int, IAccessor, bool> encode)
    {
        IAccessor accessor = (Writer)piece.m_mode!;
        for (int i = from; i < to; i++)
        {
            bool added = encode(i, accessor);
            if (piece.m_commandNumber != firstOrdinal + i + (added ? 1 : 0))
            {
                throw new InvalidOperationException("Each record of a bulk append must add exactly one record, or none when it gives false.");
            }
            if (!added)
            {
                return false;
            }
        }
        return true;
    }

    // Takes back every record from this point of the file on: those still pending are dropped, and those
    // already written out are cut off before anything else is written, as a torn write is.
    private void TakeBackTo(long length, int commandNumber)
    {
        if (length >= m_committedLength)
        {
            DropPendingFrom((int)(length - m_committedLength), commandNumber);
            return;
        }
        DropPendingFrom(0, commandNumber);
        m_committedLength = length;
        m_validLength = length;
        m_fileDirty = true;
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
