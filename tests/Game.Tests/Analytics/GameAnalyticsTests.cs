/*
 * Boots a full colony session with the scene's analytics providers, hatches an egg and reads the
 * resulting event back from the cloud provider's local file, which covers the path from game
 * action to written record.
 */
using Corvel.Analytics;
using Corvel.Analytics.Cloud;
using Corvel.Core;
using Game.Tests.Colony.Profile;
using Tav;

namespace Game.Tests.Services;

public sealed class GameAnalyticsTests
{
    [Fact]
    public void AHatchInTheMainSceneIsWrittenToTheCloudProvidersLocalFileWithItsAttributes()
    {
        using var s = new ColonySession().Boot();
        Analytics.UseSceneProviders();
        Assert.Equal(new[] { typeof(LogAnalyticsProvider), typeof(CloudAnalyticsProvider) }, Analytics.Instance.Providers.Select(p => p.GetType()));
        Assert.IsType<KVSAnalyticsStorage>(Analytics.Instance.Storage);

        s.Toys.EggList[0].Hatch();
        s.Host.Step();

        string path = CloudAnalyticsFiles.EventsFilePath(AnalyticsSetup.ApplicationId);
        Assert.Equal(Path.Combine(s.DataDirectory, "duck-colony_events.jsonl"), path);
        // Each line is a JSON object of its own. Single fails on a missing Hatched event and on a
        // duplicate one.
        var hatched = File.ReadAllLines(path)
            .Select(l => (Dictionary<string, object>)JSON.Deserialise(l)!)
            .Single(l => (string)l["name"] == "Hatched");
        var metrics = (Dictionary<string, object>)hatched["metrics"];
        var texts = (Dictionary<string, object>)hatched["attributes"];
        Assert.Equal(1.0, Convert.ToDouble(metrics["DuckIndex"]));
        Assert.Contains("EggRarity", metrics.Keys);
        Assert.Equal(0.0, Convert.ToDouble(metrics["ov:PurchaseCount"]));
        // The withheld identifier is written as the text "null", not as a JSON null.
        Assert.Equal("null", texts["AdvertizingID"]);
        Assert.StartsWith("head_", (string)texts["DuckHead"], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(s.DataDirectory, "duck-colony_session_storage.json")));
        Assert.Empty(s.Problems());
    }
}
