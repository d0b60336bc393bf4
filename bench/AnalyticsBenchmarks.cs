using BenchmarkDotNet.Attributes;
using Corvel.Analytics;
using Corvel.Analytics.Cloud;
using Corvel.Core.Storage;
using Engine;

namespace Bench;

/// <summary>
/// A typical event (the hatch's six attributes, with common segmentation) sent through the game's two
/// providers: the log one into a sink that drops lines, and the cloud one with a client that records
/// nothing, so no file is written. Goal: under 2 us.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        EngineLog.Sink = new NullSink();
        CloudAnalyticsPlugin.SetServiceFactoryForTests(() => new DiscardingService());
        var obj = new SceneObject("Analytics");
        obj.AddComponent<KVSAnalyticsStorage>();
        var hub = obj.AddComponent<Analytics>();
        hub.SetProviders(new LogAnalyticsProvider(), new CloudAnalyticsProvider { AnalyticsApplicationIdentifier = "bench" });
        Send();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        KeyValueStorage.Existing?.Dispose();
        Analytics.Reset();
        CloudAnalyticsPlugin.ResetForTests();
        m_host?.Dispose();
    }

    [Benchmark]
    public void Send()
        => new AnalyticEvent("Hatched", true)
            .AddInt("DuckIndex", 12)
            .AddInt("EggRarity", 2)
            .AddInt("HatchTime", 300)
            .AddString("DuckHead", "head_c1|Common")
            .AddString("DuckBody", "body_r2|Rare")
            .AddString("DuckWings", "wing_c3|Common")
            .Send();

    private sealed class NullSink : ILogSink
    {
        public void Write(LogSeverity severity, string message)
        {
        }
    }

    private sealed class DiscardingService : ICloudAnalyticsService, ICloudAnalyticsClient
    {
        public string ClientContextJson => "{}";

        public void UseEngineWebRequests()
        {
        }

        public ICloudAnalyticsClient GetOrCreateClient(string applicationId, CloudIdentityCredentials credentials, string region, CloudClientConfig config) => this;

        public void ResumeSession()
        {
        }

        public void PauseSession()
        {
        }

        public void RecordEvent(CloudCustomEvent customEvent)
        {
        }
    }
}
