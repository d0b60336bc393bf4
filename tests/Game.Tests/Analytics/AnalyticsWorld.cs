using Corvel.Analytics;
using Corvel.Analytics.Cloud;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Services;

public enum StorageKind
{
    KeyValue,
    Preferences,
    None,
}

/// <summary>
/// A headless world holding an analytics hub on the chosen storage, sending to a capturing provider,
/// on a scripted UTC clock, with scripted device facts. The data folder can outlive one "process":
/// <see cref="Restart"/> ends it (preferences saved, store closed, caches forgotten) and starts
/// another on the same folder. Everything global is put back on dispose.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    private readonly string m_directory;
    private readonly StorageKind m_kind;
    private readonly bool m_trackingEnabled;
    private readonly string m_advertisingId;

    public AnalyticsWorld(StorageKind kind = StorageKind.KeyValue, bool trackingEnabled = false, string advertisingId = "ad-77")
    {
        m_kind = kind;
        m_trackingEnabled = trackingEnabled;
        m_advertisingId = advertisingId;
        m_directory = Path.Combine(Path.GetTempPath(), "duckcolony-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_directory);
        Now = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
        AnalyticsClock.Set(() => Now);
        Start();
    }

    public DateTime Now { get; set; }

    public HeadlessHost Host { get; private set; } = null!;

    public Analytics Hub { get; private set; } = null!;

    public CapturingAnalyticsProvider Events { get; private set; } = null!;

    public string DataDirectory => m_directory;

    public CapturingLogSink Log => Host.Log!;

    /// <summary>The hub's providers for the next start, after the capturing one.</summary>
    public List<AnalyticsProvider> MoreProviders { get; } = new();

    /// <summary>Objects to add to the hub's object before the hub wakes (as a scene would).</summary>
    public Action<SceneObject>? BeforeHub { get; set; }

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    /// <summary>Ends the process and starts the next on the same data folder.</summary>
    public void Restart()
    {
        Stop();
        Start();
    }

    public IEnumerable<string> Errors() => Log.Lines.Where(l => l.Severity >= LogSeverity.Error).Select(l => l.Message);

    /// <summary>How many error lines hold the text.</summary>
    public int ErrorsWith(string text) => Errors().Count(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Stop();
        AnalyticsClock.Reset();
        try
        {
            Directory.Delete(m_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Start()
    {
        SingletonSlots.ResetAllForTests();
        Host = new HeadlessHost(dataDirectory: m_directory);
        KeyValueStorage.Existing?.Dispose();
        Parameters.ResetForTests();
        PlatformLayers.CreateParameters = () => new ParametersPlatform
        {
            UDID = "device-1",
            DeviceName = "Desk Test",
            DeviceType = "phone",
            AdvertisingID = m_advertisingId,
            IsAdvertisingTrackingEnabled = m_trackingEnabled,
        };
        Analytics.Reset();
        Events = new CapturingAnalyticsProvider();
        var obj = new SceneObject("Analytics");
        BeforeHub?.Invoke(obj);
        switch (m_kind)
        {
            case StorageKind.KeyValue:
                obj.AddComponent<KVSAnalyticsStorage>();
                break;
            case StorageKind.Preferences:
                obj.AddComponent<PreferencesAnalyticsStorage>();
                break;
        }
        Analytics.AddsMissingStorage = m_kind != StorageKind.None;
        Hub = obj.AddComponent<Analytics>();
        Hub.SetProviders(new AnalyticsProvider[] { Events }.Concat(MoreProviders).ToArray());
    }

    private void Stop()
    {
        Preferences.Save();
        KeyValueStorage.Existing?.Dispose();
        Analytics.Reset();
        BackendUser.Reset();
        CloudAnalyticsPlugin.ResetForTests();
        PlatformLayers.Reset();
        Parameters.ResetForTests();
        Host.Dispose();
        SingletonSlots.ResetAllForTests();
    }
}
