using System.Buffers;
using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

/// <summary>
/// Read-only stream over a journal file: reads the file in 256 KiB blocks and keeps the bytes of the
/// record being read since <see cref="ResetHash"/>, so the record can be verified after it has been
/// parsed. A record lying within one block is handed out where it lies; only one that straddles a block
/// boundary is copied aside. Position and Length are those within the current block.
/// </summary>
internal sealed class HashedBufferedStream : Stream
{
    public const int BufferSize = 262144;

    private readonly Stream m_file;
    private readonly byte[] m_buffer;
    private readonly int m_bufferSize;
    private bool m_disposed;
    private readonly long m_fileLength;
    private long m_filePosition;
    private int m_fill;
    private int m_position;
    private int m_fills;
    private int m_failurePoints;

    // Start of the current record in the block; -1 when no record is kept. The part of a record from
    // earlier blocks is in m_spill.
    private int m_recordStart = -1;
    private byte[] m_spill = new byte[1024];
    private int m_spillLength;

    public HashedBufferedStream(Stream file, int bufferSize = BufferSize)
    {
        m_file = file;
        m_fileLength = file.Length;
        // Blocks are read up to the buffer size, whatever length the pool hands out.
        m_buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        m_bufferSize = bufferSize;
    }

    public long FileLength => m_fileLength;

    /// <summary>Bytes taken from the file so far (the end of the current block).</summary>
    public long FilePosition => m_filePosition;

    /// <summary>Bytes delivered to the caller so far.</summary>
    public long Consumed
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => m_filePosition - m_fill + m_position;
    }

    public long Remaining => m_fileLength - Consumed;

    public bool AtEnd => Consumed >= m_fileLength;

    /// <summary>Reads of a block past the first: each is a point where a read can go wrong half-way.</summary>
    public int FailurePoints => m_failurePoints;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => m_fill;

    public override long Position
    {
        get => m_position;
        set => throw new NotSupportedException();
    }

    /// <summary>Starts keeping a record at the next byte.</summary>
    public void ResetHash()
    {
        m_recordStart = m_position;
        m_spillLength = 0;
    }

    /// <summary>The record's bytes since <see cref="ResetHash"/>, which stops keeping them. Valid until the next read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<byte> RecordBytes()
    {
        int start = m_recordStart;
        m_recordStart = -1;
        if (start < 0)
        {
            return ReadOnlySpan<byte>.Empty;
        }
        if (m_spillLength == 0)
        {
            return m_buffer.AsSpan(start, m_position - start);
        }
        Spill(start, m_position);
        return m_spill.AsSpan(0, m_spillLength);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override int ReadByte()
    {
        if (m_position >= m_fill && !Refill())
        {
            return -1;
        }
        return m_buffer[m_position++];
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Read(Span<byte> destination)
    {
        int total = 0;
        while (total < destination.Length)
        {
            if (m_position >= m_fill && !Refill())
            {
                break;
            }
            int n = Math.Min(destination.Length - total, m_fill - m_position);
            m_buffer.AsSpan(m_position, n).CopyTo(destination.Slice(total));
            m_position += n;
            total += n;
        }
        return total;
    }

    /// <summary>
    /// The next <paramref name="count"/> bytes, where they lie when they are in the current block, else
    /// copied into <paramref name="scratch"/> (grown when too small). Fewer only at the end of the file.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<byte> ReadSpan(int count, ref byte[] scratch)
    {
        if (m_fill - m_position >= count)
        {
            ReadOnlySpan<byte> here = m_buffer.AsSpan(m_position, count);
            m_position += count;
            return here;
        }
        if (count > scratch.Length)
        {
            scratch = new byte[Math.Max(count, scratch.Length * 2)];
        }
        int read = Read(scratch.AsSpan(0, count));
        return scratch.AsSpan(0, read);
    }

    /// <summary>Skips the rest of the file without keeping it.</summary>
    public void SkipToEnd()
    {
        m_recordStart = -1;
        m_spillLength = 0;
        while (m_position < m_fill || Refill())
        {
            m_position = m_fill;
        }
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !m_disposed)
        {
            m_disposed = true;
            try
            {
                m_file.Dispose();
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(m_buffer);
            }
        }
        base.Dispose(disposing);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Refill()
    {
        if (m_filePosition >= m_fileLength)
        {
            return false;
        }
        if (m_fills > 0)
        {
            m_failurePoints++;
        }
        int recordStart = m_recordStart;
        int spillLength = m_spillLength;
        if (m_recordStart >= 0)
        {
            // The record goes on in the next block: keep what this one holds of it.
            Spill(m_recordStart, m_fill);
            m_recordStart = 0;
        }
        int want = (int)Math.Min(m_bufferSize, m_fileLength - m_filePosition);
        int read = 0;
        while (read < want)
        {
            int n = m_file.Read(m_buffer, read, want - read);
            if (n <= 0)
            {
                break;
            }
            read += n;
        }
        if (read == 0)
        {
            m_recordStart = recordStart;
            m_spillLength = spillLength;
            return false;
        }
        m_fills++;
        m_fill = read;
        m_position = 0;
        m_filePosition += read;
        return true;
    }

    private void Spill(int from, int to)
    {
        int n = to - from;
        if (m_spillLength + n > m_spill.Length)
        {
            Array.Resize(ref m_spill, Math.Max(m_spillLength + n, m_spill.Length * 2));
        }
        m_buffer.AsSpan(from, n).CopyTo(m_spill.AsSpan(m_spillLength));
        m_spillLength += n;
    }
}
