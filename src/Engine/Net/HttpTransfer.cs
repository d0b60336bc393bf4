using System.Net;
using System.Net.Http.Headers;

namespace Engine.Net;

/// <summary>
/// One HTTP transfer (a POST of a raw body, or a GET of bytes), started at once and polled once per
/// frame from the main thread. Nothing is called back: the frame loop reads <see cref="IsDone"/> and
/// then the outcome. <see cref="Dispose"/> ends a transfer still running. Every failure (refused
/// connection, DNS, reset, an answer too large, a status of 400 or above) ends as a finished
/// transfer with <see cref="IsNetworkOrHttpError"/> set and an error text; nothing throws.
/// All transfers share one client with the platform's certificate validation.
/// </summary>
public sealed class HttpTransfer : IDisposable
{
    /// <summary>Largest answer body read; a longer one (or a longer declared length) fails the transfer.</summary>
    public const int DefaultMaxResponseBytes = 8 * 1024 * 1024;

    // A ceiling for a transfer that nobody disposes; callers apply their own, shorter time-outs.
    private static readonly TimeSpan s_hardLimit = TimeSpan.FromMinutes(5);

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(20),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource m_cancel = new();
    private readonly Task m_task;
    private readonly int m_maxResponseBytes;
    private long m_responseCode;
    private byte[]? m_body;
    private string? m_error;
    private bool m_disposed;

    private HttpTransfer(HttpRequestMessage message, int maxResponseBytes)
    {
        Url = message.RequestUri?.OriginalString ?? string.Empty;
        m_maxResponseBytes = maxResponseBytes;
        m_cancel.CancelAfter(s_hardLimit);
        m_task = Task.Run(() => RunAsync(message));
    }

    public string Url { get; }

    /// <summary>True once the transfer ended, well or not. Allocates nothing.</summary>
    public bool IsDone => m_task.IsCompleted;

    /// <summary>The transfer failed in the network, or the answer's status is 400 or above. Read after <see cref="IsDone"/>.</summary>
    public bool IsNetworkOrHttpError => m_task.IsCompleted && (m_error != null || m_responseCode >= 400);

    /// <summary>What went wrong, or null. Read after <see cref="IsDone"/>.</summary>
    public string? Error => m_task.IsCompleted ? m_error ?? (m_responseCode >= 400 ? "HTTP/1.1 " + m_responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : null) : null;

    /// <summary>The answer's HTTP status, 0 without an answer.</summary>
    public long ResponseCode => m_task.IsCompleted ? m_responseCode : 0;

    /// <summary>The answer's body, or null (no answer, or an error status whose body is not read).</summary>
    public byte[]? Body => m_task.IsCompleted ? m_body : null;

    /// <summary>Starts a POST of <paramref name="body"/> with the headers, in their order.</summary>
    public static HttpTransfer Post(string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!TryCreateUri(url, out var uri, out string error))
        {
            return Failed(url, error);
        }
        var message = new HttpRequestMessage(HttpMethod.Post, uri);
        var content = new ByteArrayContent(body);
        foreach (var header in headers)
        {
            if (string.Equals(header.Key, "content-type", StringComparison.OrdinalIgnoreCase))
            {
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(header.Value);
            }
            else if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }
        message.Content = content;
        return new HttpTransfer(message, maxResponseBytes);
    }

    /// <summary>Starts a GET of bytes.</summary>
    public static HttpTransfer Get(string url, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        if (!TryCreateUri(url, out var uri, out string error))
        {
            return Failed(url, error);
        }
        return new HttpTransfer(new HttpRequestMessage(HttpMethod.Get, uri), maxResponseBytes);
    }

    /// <summary>Ends the transfer if it still runs; its outcome is then a cancellation.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        try
        {
            m_cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Waits (off the frame loop: tools and tests only) until the transfer ended.</summary>
    public bool WaitForTesting(TimeSpan timeout) => m_task.Wait(timeout);

    private HttpTransfer(string url, string error)
    {
        Url = url;
        m_error = error;
        m_task = Task.CompletedTask;
    }

    private HttpTransfer(string url, Task pending)
    {
        Url = url;
        m_task = pending;
    }

    /// <summary>A transfer that finishes (without an answer) only when <paramref name="pending"/> does (benchmarks of the poll).</summary>
    public static HttpTransfer Pending(string url, Task pending) => new(url, pending);

    private static HttpTransfer Failed(string url, string error) => new(url, error);

    private static bool TryCreateUri(string url, out Uri uri, out string error)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeHttp))
        {
            uri = parsed;
            error = string.Empty;
            return true;
        }
        uri = null!;
        error = "Not an http or https address";
        return false;
    }

    private async Task RunAsync(HttpRequestMessage message)
    {
        var token = m_cancel.Token;
        try
        {
            using (message)
            using (var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                long code = (long)response.StatusCode;
                if (code >= 400)
                {
                    // The body of an error status is not read.
                    m_responseCode = code;
                    return;
                }
                long? declared = response.Content.Headers.ContentLength;
                if (declared > m_maxResponseBytes)
                {
                    m_responseCode = code;
                    m_error = "Response too large";
                    return;
                }
                byte[]? body = await ReadLimitedAsync(response.Content, token).ConfigureAwait(false);
                m_responseCode = code;
                if (body == null)
                {
                    m_error = "Response too large";
                    return;
                }
                m_body = body;
            }
        }
        catch (OperationCanceledException)
        {
            m_error = m_disposed ? "Aborted" : "Timed out";
        }
        catch (HttpRequestException e)
        {
            m_error = e.HttpRequestError == HttpRequestError.Unknown ? "Network error" : e.HttpRequestError.ToString();
        }
        catch (IOException)
        {
            m_error = "Connection reset";
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ObjectDisposedException)
        {
            m_error = "Transfer failed: " + e.GetType().Name;
        }
    }

    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > m_maxResponseBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
    }
}
