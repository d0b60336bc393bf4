using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.CrossPromotion;

/// <summary>An HTTP server on this machine's loopback that answers every request with the set body and keeps the request addresses.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly Task m_loop;

    public LoopbackServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = "http://127.0.0.1:" + Port + "/";
        m_listener.Prefixes.Add(BaseAddress);
        m_listener.Start();
        m_loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseAddress { get; }

    public string Body { get; set; } = string.Empty;

    public List<string> Requests { get; } = new();

    public void Dispose()
    {
        m_listener.Stop();
        m_listener.Close();
        try
        {
            m_loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await m_listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            lock (Requests)
            {
                Requests.Add(context.Request.RawUrl ?? string.Empty);
            }
            byte[] bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
