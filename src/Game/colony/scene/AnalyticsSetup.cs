using Corvel.Analytics;
using Corvel.Analytics.Cloud;
using Engine;

namespace Tav;

/// <summary>
/// The game's analytics hub: on the key-value store, sending every event to the log and to the cloud
/// provider, whose desktop client writes them to "duck-colony_events.jsonl" in the data folder.
/// </summary>
public static class AnalyticsSetup
{
    public const string ApplicationId = "duck-colony";

    public static Analytics Build()
    {
        var obj = new SceneObject("Analytics");
        obj.AddComponent<KVSAnalyticsStorage>();
        var hub = obj.AddComponent<Analytics>();
        hub.SetProviders(new LogAnalyticsProvider(), new CloudAnalyticsProvider { AnalyticsApplicationIdentifier = ApplicationId });
        return hub;
    }
}
