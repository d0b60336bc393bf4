using System.Text;
using BenchmarkDotNet.Attributes;
using Corvel.Vantor;
using Engine.Net;

namespace Bench;

/// <summary>
/// The backend transport's two hot paths: signing and encoding one typical request (goal: under
/// 5 us), and the per-frame poll of 1,000 requests in flight (goal: no allocation while nothing finished).
/// </summary>
[MemoryDiagnoser]
public class BackendBenchmarks
{
    private sealed class FixedClock : IRealTimeClock
    {
        public double RealTime => 10.0;
    }

    private readonly TaskCompletionSource m_never = new();
    private RequestEncoder m_encoder = null!;
    private Request m_login = null!;
    private WWWRequestManager m_transport = null!;
    private Engine.HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        // The app version sent in each message is read from the project settings, which need a world.
        m_host = new Engine.HeadlessHost(captureLog: false);
        byte[] key = SigningKey.Derive(Encoding.ASCII.GetBytes("bench-secret-0123"), new byte[16]);
        m_encoder = new RequestEncoder("bench-app-key", key);
        m_login = new Request("/user/login/login") { RequiresSession = false };
        m_login.SetArgument("login", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["platform"] = "android",
            ["type"] = "guid",
            ["token"] = "3f2a9c1e7b6d4a0f8e5c2b1a9d7f6e4c",
        });

        var config = new ConnectionConfig { AppKey = "bench-app-key" };
        m_transport = new WWWRequestManager(config, () => "http://127.0.0.1:9", SigningKey.Derive(new byte[16], new byte[16]), null, new FixedClock())
        {
            RequestTimeout = 1e9f,
            TransferFactory = (url, _) => HttpTransfer.Pending(url, m_never.Task),
        };
        for (int i = 0; i < 1000; i++)
        {
            var request = new Request("/poll") { RequiresSession = false };
            request.SetArgument("i", (long)i);
            m_transport.SendRequest(request);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public byte[] SignAndEncodeLogin() => m_encoder.EncodeMessage(RequestEncoder.BuildMessage(m_login, "1.0.0", RequestEncoder.NewNonce()), verify: true);

    [Benchmark]
    public int PollThousandInFlight()
    {
        m_transport.UpdateRequests();
        return m_transport.NoOfActiveRequests;
    }
}
