namespace Corvel.Core.Storage;

/// <summary>
/// Read-only stream over a journal file: reads the file in 256 KiB blocks and copies every byte it
/// delivers into a hash buffer, so a record's bytes can be verified after it has been parsed.
/// Position and Length are those within the current block.
/// </summary>
internal sealed class HashedBufferedStream : Stream
{
    public const int BufferSize = 262144;

    private readonly Stream m_file;
    private readonly byte[] m_buffer;
    private readonly long m_fileLength;
    private long m_filePosition;
    private int m_fill;
    private int m_position;
    private int m_fills;
    private byte[] m_hash = new byte[1024];
    private int m_hashLength;

    public HashedBufferedStream(Stream file, int bufferSize = BufferSize)
    {
        m_file = file;
        m_buffer = new byte[bufferSize];
        m_fileLength = file.Length;
    }

    public long FileLength => m_fileLength;

    /// <summary>Bytes taken from the file so far (the end of the current block).</summary>
    public long FilePosition => m_filePosition;

    /// <summary>Bytes delivered to the caller so far.</summary>
    public long Consumed => m_filePosition - m_fill + m_position;

    public long Remaining => m_fileLength - Consumed;

    public bool AtEnd => Consumed >= m_fileLength;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => m_fill;

    public override long Position
    {
        get => m_position;
        set => throw new NotSupportedException();
    }

    public void ResetHash() => m_hashLength = 0;

    /// <summary>The hashed bytes followed by room for <paramref name="extra"/> more, which the caller fills.</summary>
    public Span<byte> HashBytesWithRoom(int extra)
    {
        EnsureHashCapacity(m_hashLength + extra);
        return m_hash.AsSpan(0, m_hashLength + extra);
    }

    public override int ReadByte()
    {
        if (m_position >= m_fill && !Refill())
        {
            return -1;
        }
        byte b = m_buffer[m_position++];
        EnsureHashCapacity(m_hashLength + 1);
        m_hash[m_hashLength++] = b;
        return b;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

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
            ReadOnlySpan<byte> chunk = m_buffer.AsSpan(m_position, n);
            chunk.CopyTo(destination.Slice(total));
            EnsureHashCapacity(m_hashLength + n);
            chunk.CopyTo(m_hash.AsSpan(m_hashLength));
            m_hashLength += n;
            m_position += n;
            total += n;
        }
        return total;
    }

    /// <summary>Skips the rest of the file without keeping it.</summary>
    public void SkipToEnd()
    {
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
        if (disposing)
        {
            m_file.Dispose();
        }
        base.Dispose(disposing);
    }

    private bool Refill()
    {
        if (m_filePosition >= m_fileLength)
        {
            return false;
        }
        if (m_fills > 0)
        {
            DebugJournal.WentPastFailurePoint();
        }
        int want = (int)Math.Min(m_buffer.Length, m_fileLength - m_filePosition);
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
            return false;
        }
        m_fills++;
        m_fill = read;
        m_position = 0;
        m_filePosition += read;
        return true;
    }

    private void EnsureHashCapacity(int size)
    {
        if (size > m_hash.Length)
        {
            Array.Resize(ref m_hash, Math.Max(size, m_hash.Length * 2));
        }
    }
}
