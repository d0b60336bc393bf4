/*
 * Keeps a consumer such as a decompressor from reading beyond its own section of a shared stream.
 * ZipFile wraps each entry's compressed bytes in it. Disposing it leaves the inner stream open.
 */
namespace Corvel.Core;

/// <summary>Reads at most a given number of bytes from the current position of another stream.</summary>
internal sealed class BoundedReadStream : Stream
{
    private readonly Stream m_inner;
    private long m_left;

    public BoundedReadStream(Stream inner, long length)
    {
        m_inner = inner;
        // A negative length counts as zero, so the first read reports the end.
        m_left = Math.Max(0, length);
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (m_left <= 0)
        {
            return 0;
        }
        // The cast can't overflow, since the minimum is at most the buffer's length. A short read
        // lowers m_left only by the bytes received.
        int read = m_inner.Read(buffer[..(int)Math.Min(buffer.Length, m_left)]);
        m_left -= read;
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
