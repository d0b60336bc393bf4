/*
 * Serves canned HTTP replies over a raw TCP listener, so that a test can fetch from a real
 * address. The constructor binds the listener and starts Serve, which accepts connections until
 * m_stop is cancelled and hands each one to its own Answer task. Answer reads one request, notes
 * its target in Requests and sends Body back as JSON with status 200. Body is read anew for each
 * answer, so a test can change it between requests, while Requests is filled from pool threads
 * under a lock on the list itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.CrossPromotion;

/// <summary>
/// An HTTP server on this machine's loopback that answers every request with the set body and keeps the request
/// addresses. It listens on a port the system gives it (read back once bound), so no other program can take the
/// port between choosing and binding it.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;

    public LoopbackServer()
    {
        m_listener.Start();
        // The assigned port can be read only after Start; before it the endpoint still holds the 0
        // asked for.
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        BaseAddress = "http://127.0.0.1:" + Port + "/";
        m_loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseAddress { get; }

    public string Body { get; set; } = string.Empty;

    public List<string> Requests { get; } = new();

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        try
        {
            // Cancelling makes the pending accept throw, which Serve takes as its signal to
            // return, so this wait is normally short; two seconds is the upper limit.
            m_loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        m_stop.Dispose();
    }

    private async Task Serve()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                string? requestLine = await reader.ReadLineAsync(m_stop.Token);
                string? line = requestLine;
                while (!string.IsNullOrEmpty(line))
                {
                    line = await reader.ReadLineAsync(m_stop.Token); // the headers, up to the blank line
                }
                // Null means the client closed the connection without sending a line: nothing is
                // noted or answered.
                if (requestLine == null)
                {
                    return;
                }
                string[] parts = requestLine.Split(' ');
                lock (Requests)
                {
                    // "GET /ads?id=1 HTTP/1.1" splits into three parts and "/ads?id=1" is kept; a
                    // line without a space is noted as an empty string.
                    Requests.Add(parts.Length > 1 ? parts[1] : string.Empty);
                }
                byte[] bytes = Encoding.UTF8.GetBytes(Body);
                // The length counts UTF-8 bytes, not characters: a body of "é" announces 2.
                byte[] head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, m_stop.Token);
                await stream.WriteAsync(bytes, m_stop.Token);
                await stream.FlushAsync(m_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
            }
        }
    }
}
