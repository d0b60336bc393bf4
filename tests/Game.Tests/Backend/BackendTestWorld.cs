using System.Text;
using BackendLoopback;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Vantor;
using Engine;

namespace Game.Tests.Backend;

/// <summary>
/// A headless world with a backend connection manager pointed at a loopback server that checks
/// every signature. The game's clock is scripted (frames of the host); the network is real, so
/// waiting for an answer pumps frames at the pace of the real clock.
/// </summary>
internal sealed class BackendTestWorld : IDisposable
{
    public const string SceneName = "BackendTest";

    // Fixture signing material (never deployment data).
    public static readonly byte[] Secret = Encoding.ASCII.GetBytes("test-secret-0123456789");
    public static readonly byte[] Mixing = Convert.FromHexString("00112233445566778899aabbccddeeff");
    public const string AppKey = "test-app-key";

    public BackendTestWorld(bool startServer = true)
    {
        Host = new HeadlessHost();
        Alerts = new RecordingAlertPlatform();
        PlatformLayers.CreateAlertView = () => Alerts;
        WWWRequestManager.ResetHeadersForTests();
        // Never the player's own cache folder.
        WWWDownloader.CacheRoot = Path.Combine(Host.DataDirectory, "user-cache");
        Server = new LoopbackServer(new ServerKeys(AppKey, Secret, Mixing));
        if (startServer)
        {
            Server.Start();
        }
        Config = NewConfig(Server.BaseUrl);
        // Connect() and the automatic reconnection read the registry's settings. The registry is
        // loaded once per process, so the game's own settings are put back on dispose.
        m_previousConfig = ConfigManager.Instance.GetConfig<ConnectionConfig>();
        ConfigManager.Instance.SetConfig(Config);
    }

    private readonly ConnectionConfig? m_previousConfig;

    public HeadlessHost Host { get; }

    public LoopbackServer Server { get; }

    public ConnectionConfig Config { get; }

    public RecordingAlertPlatform Alerts { get; }

    public VantorManager Manager { get; private set; } = null!;

    public NetworkState.Status Network { get; set; } = NetworkState.Status.Online;

    public CapturingLogSink Log => Host.Log!;

    public static ConnectionConfig NewConfig(string url) => new()
    {
        Name = "TestConnection",
        AppKey = AppKey,
        AppSecretBytes = new SpecialByteArray { Bytes = Secret.ToArray() },
        KeyMixingBytes = new SpecialByteArray { Bytes = Mixing.ToArray() },
        ServerURL = url,
    };

    /// <summary>Loads a scene with the manager; <paramref name="configure"/> runs before it is enabled.</summary>
    public VantorManager Boot(Action<VantorManager>? configure = null, bool autoConnect = true)
    {
        Scenes.Register(SceneName, _ =>
        {
            var obj = new SceneObject("Backend");
            obj.SetActive(false);
            Manager = obj.AddComponent<VantorManager>();
            Manager.ConnectionConfig = Config;
            Manager.Reachability = () => Network;
            Manager.RequestTimeout = 1000f;
            configure?.Invoke(Manager);
            obj.SetActive(true);
            if (autoConnect)
            {
                Manager.Connect(Config);
            }
        });
        Host.Boot(SceneName);
        return Manager;
    }

    public void BootReady(Action<VantorManager>? configure = null)
    {
        Boot(configure);
        Assert.True(PumpUntil(() => Manager.IsReady), "the handshake did not complete");
        // The server-time service synchronises on ready; let that settle before a test watches the traffic.
        var time = Manager.GetService<Corvel.Vantor.Services.TimeService>();
        Assert.True(PumpUntil(() => time == null || time.ServerTimeReliability != Corvel.Vantor.Services.TimeService.Reliability.NoTime), "the first time sync did not complete");
    }

    /// <summary>
    /// Steps frames until the condition holds, false after the real-time limit. The game's clock never runs more
    /// than a frame ahead of the real one (frames wait for it), so a time-out of the game's fires only after as much real time, however
    /// fast the machine steps frames, and an answer that comes in time is never taken for a lost one.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double gameSeconds = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }
            if (gameSeconds <= clock.Elapsed.TotalSeconds)
            {
                Host.Step();
                gameSeconds += Host.FrameSeconds;
            }
            else
            {
                Thread.Sleep(1);
            }
        }
        return condition();
    }

    /// <summary>Waits in real time (no frames) for the server to have seen <paramref name="count"/> requests to the path.</summary>
    public bool WaitForServer(string path, int count, double seconds = 10)
        => SpinWait.SpinUntil(() => Server.CountOf(path) >= count, TimeSpan.FromSeconds(seconds));

    /// <summary>Sends a request and pumps until it completes.</summary>
    public Request Send(string path, Action<Request>? setup = null)
    {
        var request = new Request(path) { RequiresSession = false };
        setup?.Invoke(request);
        Manager.SendRequest(request);
        Assert.True(PumpUntil(() => request.IsComplete), "the request to " + path + " did not complete");
        return request;
    }

    public void Dispose()
    {
        Scenes.Unregister(SceneName);
        Server.Dispose();
        WWWRequestManager.ResetHeadersForTests();
        WWWDownloader.ResetCacheRoot();
        PlatformLayers.Reset();
        ConnectionConfig.ServerUrlOverride = null;
        if (m_previousConfig != null)
        {
            ConfigManager.Instance.SetConfig(m_previousConfig);
        }
        else
        {
            ConfigManager.Instance.AllConfigs.Remove(Config);
        }
        ConfigManager.ResetForTests();
        ProcessWideState.EndWorld(Host);
    }
}

/// <summary>An alert platform that records what was shown and can be answered.</summary>
internal sealed class RecordingAlertPlatform : IAlertViewPlatform
{
    public List<(string Title, string Message, string? Button)> Shown { get; } = new();

    public bool Visible { get; set; }

    public void Initialise(string messageReceiver)
    {
    }

    public void Show(string title, string message, string? button0, string? button1, string? button2, bool displayAlways)
    {
        Shown.Add((title, message, button0));
        Visible = true;
    }

    public bool IsVisible() => Visible;

    public void Hide() => Visible = false;
}
