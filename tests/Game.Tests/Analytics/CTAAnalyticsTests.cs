/*
 * Checks the events GenerateCTAEvent sends and the impression and conversion counts it keeps for
 * each name. An event carries the impressions of the current run beside the lifetime counts, which
 * are stored as JSON under the name prefixed with cta:. Tests send through Report, read the
 * captured event with Counts, and use Restart to part the two kinds of count: the first begins
 * again, the lifetime ones carry on.
 */
using Corvel.Analytics;
using Corvel.Core.Storage;

namespace Game.Tests.Services;

public sealed class CTAAnalyticsTests
{
    private static void Report(CountType type, string? subcategory = "hatch")
        => CTAAnalytics.GenerateCTAEvent("skip_hatch", CTACategory.IVI, subcategory, type, FlowPlacement.Menus, "hatch_egg", "n/a");

    private static (object, object, object) Counts(Dictionary<string, object> e)
        => (e["ImpressionsThisSession"], e["ov:ImpressionCount"], e["ov:ConversionCount"]);

    [Fact]
    public void ImpressionsAndConversionsAreCountedNowAndOverTheLifetime()
    {
        using var world = new AnalyticsWorld();
        Report(CountType.Impression);
        Report(CountType.Impression);
        Report(CountType.Impression);
        Report(CountType.Conversion);

        var sent = world.Events.Named("CTA_Event").ToList();
        // Each triple holds this run's impressions, lifetime impressions and lifetime conversions;
        // the conversion raises only the last, from (3, 3, 0) to (3, 3, 1).
        Assert.Equal(new[] { (1, 1, 0), (2, 2, 0), (3, 3, 0), (3, 3, 1) }, sent.Select(e => ToInts(Counts(e))));
        Assert.Equal(
            new[] { "ImpressionName", "CountType", "CTA_Category", "CTA_SubCategory", "ImpressionsThisSession", "FlowPlacement", "SecondsIntoSession", "RecentScreen", "RecentGameMode", "ov:ImpressionCount", "ov:ConversionCount" },
            sent[0].Keys.Take(11));
        // SecondsIntoSession is 0L since the hub was never booted here.
        Assert.Equal(new object[] { "skip_hatch", "Impression", "IVI", "hatch", 1, "Menus", 0L, "hatch_egg", "n/a" }, sent[0].Values.Take(9));

        world.Restart();
        Report(CountType.Impression);
        // No flush is called before the restart, so reporting itself must have stored the history:
        // 3 + 1 = 4 impressions, 1 conversion, and a fresh 1 for this run.
        Assert.Equal((1, 4, 1), ToInts(Counts(world.Events.Named("CTA_Event").Single())));
    }

    [Fact]
    public void AClickChangesNoCountButRewritesTheHistoryUnderItsPrefixedKey()
    {
        using var world = new AnalyticsWorld();
        Report(CountType.Impression);
        // Changes the stored text behind the loaded history. The click must write the counts held
        // in memory over it, not read this text again.
        KeyValueStorage.SetValue("cta:skip_hatch", "changed elsewhere");
        Report(CountType.Click);

        Assert.Equal((1, 1, 0), ToInts(Counts(world.Events.Events[^1].Attributes)));
        Assert.Equal("{\"ImpressionCount\":1,\"ConversionCount\":0}", (string?)KeyValueStorage.GetValue("cta:skip_hatch", new Value()));
        Assert.False(KeyValueStorage.Contains("skip_hatch"));
    }

    [Fact]
    public void AHistoryStoredUnderTheBareNameIsReadMovedAndItsOldKeyRemoved()
    {
        using var world = new AnalyticsWorld();
        // Seven stored impressions plus the one reported make 8, and the 2 conversions move along
        // unchanged to the prefixed key.
        KeyValueStorage.SetValue("skip_hatch", "{\"ImpressionCount\":7,\"ConversionCount\":2}");
        KeyValueStorage.SetValue("clone_duck", "a value of something else");
        KeyValueStorage.Flush();
        world.Restart();
        Report(CountType.Impression);
        CTAAnalytics.GenerateCTAEvent("clone_duck", CTACategory.IVI, "clone", CountType.Impression, FlowPlacement.Menus, "duck_info", "n/a");
        var sent = world.Events.Named("CTA_Event").ToList();
        world.Restart();

        Assert.Equal((1, 8, 2), ToInts(Counts(sent[0])));
        // Text under the bare name that is no history is neither taken nor touched.
        Assert.Equal((1, 1, 0), ToInts(Counts(sent[1])));
        Assert.Equal("{\"ImpressionCount\":8,\"ConversionCount\":2}", (string?)KeyValueStorage.GetValue("cta:skip_hatch", new Value()));
        Assert.False(KeyValueStorage.Contains("skip_hatch"));
        Assert.Equal("a value of something else", (string?)KeyValueStorage.GetValue("clone_duck", new Value()));
    }

    [Fact]
    public void AnEmptySubcategoryIsLeftOutWithItsError()
    {
        using var world = new AnalyticsWorld();
        // Empty text is handled like a null: the key is dropped, and the event still goes out.
        Report(CountType.Impression, subcategory: "");
        Assert.DoesNotContain("CTA_SubCategory", world.Events.Events[0].Attributes.Keys);
        Assert.Equal(1, world.ErrorsWith("CTA_SubCategory value was null"));
    }

    [Fact]
    public void WithoutStorageEveryEventStillFiresAndCountsFromZero()
    {
        using var world = new AnalyticsWorld(StorageKind.None);
        Report(CountType.Impression);
        Report(CountType.Impression);

        // With no store to keep a history, the second event starts over at 1 as well, and each
        // logs its own error.
        Assert.Equal(new[] { 1, 1 }, world.Events.Named("CTA_Event").Select(e => (int)e["ImpressionsThisSession"]));
        Assert.Equal(2, world.ErrorsWith("Analytics storage is not ready for event skip_hatch. Event will still fire but lacks impression history."));
    }

    [Fact]
    public void SecondsIntoSessionCountsFromTheBootedSession()
    {
        using var world = new AnalyticsWorld();
        world.Hub.BootFlowComplete(null);
        world.Advance(42);
        Report(CountType.Impression);
        Assert.Equal(42L, world.Events.Named("CTA_Event").Single()["SecondsIntoSession"]);
    }

    /// <summary>
    /// The counts are boxed, and unboxing needs the exact type, so a count sent as a long would
    /// throw here.
    /// </summary>
    private static (int, int, int) ToInts((object, object, object) t) => ((int)t.Item1, (int)t.Item2, (int)t.Item3);
}
