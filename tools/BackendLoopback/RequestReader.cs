using System.Globalization;
using System.Text;

namespace BackendLoopback;

/// <summary>
/// Reads one HTTP/1.1 request from a connection through a buffer: the head up to its blank line, then a body of the
/// declared length or in chunks. A request that does not arrive whole within the read time-out, or is larger than
/// the limits, is not read (the caller closes the connection).
/// </summary>
internal sealed class RequestReader
{
    public const int MaxHeadBytes = 64 * 1024;
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    private readonly Stream m_stream;
    private readonly byte[] m_buffer = new byte[MaxHeadBytes];
    private int m_start;
    private int m_end;

    public RequestReader(Stream stream)
    {
        m_stream = stream;
    }

    /// <summary>The request, or null when the connection ended, the request was malformed or too large.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled (the read time-out or the server's stop).</exception>
    public async Task<(string Path, Dictionary<string, string> Headers, byte[] Body)?> ReadAsync(CancellationToken token)
    {
        string? head = await ReadHeadAsync(token).ConfigureAwait(false);
        if (head == null)
        {
            return null;
        }
        string[] lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
        {
            return null;
        }
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        byte[]? body;
        if (headers.TryGetValue("Transfer-Encoding", out string? encoding) && encoding.Contains("chunked", StringComparison.OrdinalIgnoreCase))
        {
            body = await ReadChunkedAsync(token).ConfigureAwait(false);
        }
        else if (headers.TryGetValue("Content-Length", out string? text))
        {
            body = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int length) && length <= MaxBodyBytes
                ? await ReadExactlyAsync(length, token).ConfigureAwait(false)
                : null;
        }
        else
        {
            body = Array.Empty<byte>();
        }
        return body == null ? null : (requestLine.Length > 1 ? requestLine[1] : "/", headers, body);
    }

    // The head as text, up to and without its blank line; null when the connection ended first or it is too long.
    private async Task<string?> ReadHeadAsync(CancellationToken token)
    {
        int searched = 0;
        while (true)
        {
            int at = m_buffer.AsSpan(m_start + searched, m_end - m_start - searched).IndexOf("\r\n\r\n"u8);
            if (at >= 0)
            {
                int length = searched + at;
                string head = Encoding.ASCII.GetString(m_buffer, m_start, length);
                m_start += length + 4;
                return head;
            }
            searched = Math.Max(0, m_end - m_start - 3);
            if (!await FillAsync(token).ConfigureAwait(false))
            {
                return null;
            }
        }
    }

    private async Task<byte[]?> ReadChunkedAsync(CancellationToken token)
    {
        using var body = new MemoryStream();
        while (true)
        {
            string? sizeLine = await ReadLineAsync(token).ConfigureAwait(false);
            if (sizeLine == null)
            {
                return null;
            }
            int semicolon = sizeLine.IndexOf(';'); // chunk extensions are ignored
            string sizeText = (semicolon >= 0 ? sizeLine[..semicolon] : sizeLine).Trim();
            if (!int.TryParse(sizeText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int size) || size < 0 || body.Length + size > MaxBodyBytes)
            {
                return null;
            }
            if (size == 0)
            {
                // Trailers, if any, up to the blank line.
                string? trailer;
                do
                {
                    trailer = await ReadLineAsync(token).ConfigureAwait(false);
                    if (trailer == null)
                    {
                        return null;
                    }
                }
                while (trailer.Length > 0);
                return body.ToArray();
            }
            byte[]? chunk = await ReadExactlyAsync(size, token).ConfigureAwait(false);
            if (chunk == null || await ReadLineAsync(token).ConfigureAwait(false) is not "")
            {
                return null;
            }
            body.Write(chunk);
        }
    }

    // A line without its CRLF; null when the connection ended first or the line is too long.
    private async Task<string?> ReadLineAsync(CancellationToken token)
    {
        while (true)
        {
            int at = m_buffer.AsSpan(m_start, m_end - m_start).IndexOf("\r\n"u8);
            if (at >= 0)
            {
                string line = Encoding.ASCII.GetString(m_buffer, m_start, at);
                m_start += at + 2;
                return line;
            }
            if (m_end - m_start >= m_buffer.Length || !await FillAsync(token).ConfigureAwait(false))
            {
                return null;
            }
        }
    }

    private async Task<byte[]?> ReadExactlyAsync(int length, CancellationToken token)
    {
        var result = new byte[length];
        int filled = Math.Min(length, m_end - m_start);
        m_buffer.AsSpan(m_start, filled).CopyTo(result);
        m_start += filled;
        while (filled < length)
        {
            int got = await m_stream.ReadAsync(result.AsMemory(filled), token).ConfigureAwait(false);
            if (got == 0)
            {
                return null;
            }
            filled += got;
        }
        return result;
    }

    // Reads more into the buffer (moving what is left to its start first); false when the connection ended or the
    // buffer is full (a head or a line longer than the limit).
    private async Task<bool> FillAsync(CancellationToken token)
    {
        if (m_start > 0)
        {
            m_buffer.AsSpan(m_start, m_end - m_start).CopyTo(m_buffer);
            m_end -= m_start;
            m_start = 0;
        }
        if (m_end == m_buffer.Length)
        {
            return false;
        }
        int got = await m_stream.ReadAsync(m_buffer.AsMemory(m_end), token).ConfigureAwait(false);
        m_end += got;
        return got > 0;
    }
}
