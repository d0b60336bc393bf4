/*
 * Checks what the account manager adds to analytics events on their way out. Each event test boots
 * a world, sets stored values, sends an event and reads the attributes from the capturing
 * provider. The worlds are booted but not signed in, so no login answer supplies an id or replaces
 * the stored one.
 */
using Corvel.Analytics;
using Corvel.Core.Storage;
using Profile;
using Tav;

namespace Game.Tests.Account;

public sealed class SegmentationTests
{
    /// <summary>
    /// The text "null" counts as having no id when a stored one can replace it, but is sent
    /// unchanged when there is none. A stored 0 is not an id, so nothing is added for it.
    /// </summary>
    public static TheoryData<string?, long?, string?> VantorIds => new()
    {
        // The event's own "VantorID", the stored "LastVantorId", the id the event is sent with.
        { null, 42L, "42" },
        { "null", 42L, "42" },
        { "1234", 42L, "1234" },
        { null, 0L, null },
        { null, null, null },
        { "null", null, "null" },
    };

    [Theory]
    [MemberData(nameof(VantorIds))]
    public void TheStoredIdIsAddedOnlyWhereTheEventHasNone(string? eventId, long? storedId, string? expected)
    {
        using var world = new AccountTestWorld();
        world.Boot();
        if (storedId != null)
        {
            KeyValueStorage.SetValue(UserManager.LastVantorIdKey, storedId.Value);
        }
        var e = new AnalyticEvent("Progress", true);
        if (eventId != null)
        {
            e.AddString("VantorID", eventId);
        }
        e.Send();

        var sent = Assert.Single(world.Events.Named("Progress"));
        // An expected null means that the attribute is missing from the event, not that it was
        // sent empty.
        Assert.Equal(expected, sent.TryGetValue("VantorID", out object? id) ? id : null);
    }

    [Fact]
    public void TheLifetimeCountersAreAlwaysAddedAsIntegers()
    {
        using var world = new AccountTestWorld();
        world.Boot();
        // Sent before any counter is stored: the counters must still be there, as zeros.
        new AnalyticEvent("Progress", true).Send();
        KeyValueStorage.SetValue(UserManager.IviWatchCountKey, 3);
        KeyValueStorage.SetValue(UserManager.EggsHatchedKey, 17);
        KeyValueStorage.SetValue(UserManager.DucktionaryViewsKey, 5);
        ColonySeam.DuckCount = () => 9;
        new AnalyticEvent("Progress", true).Send();
        new AnalyticEvent("Unsegmented", false).Send();

        var sent = world.Events.Named("Progress").ToList();
        Assert.Equal(new object[] { 0, 0, 0, 0 }, Counters(sent[0]));
        Assert.Equal(new object[] { 3, 17, 9, 5 }, Counters(sent[1]));
        // The false flag opts the event out, so it carries no attributes although the counters are
        // set by now.
        Assert.Empty(Assert.Single(world.Events.Named("Unsegmented")));
    }

    /// <summary>
    /// Without tracking the result is the text "null", not a null reference.
    /// </summary>
    [Theory]
    [InlineData(true, "ad-1234", "ad-1234")]
    [InlineData(false, "ad-1234", "null")]
    public void TheAdvertisingIdIsGivenOnlyWithTracking(bool tracking, string advertisingId, string expected)
    {
        using var world = new AccountTestWorld(trackingEnabled: tracking, advertisingId: advertisingId);
        Assert.Equal(expected, UserManager.AdvertisingIDProcessed);
    }

    /// <summary>
    /// The order is videos, hatched, population, views, so 9 from the duck count stands third. A
    /// missing attribute throws here and fails the test.
    /// </summary>
    private static object[] Counters(Dictionary<string, object> attributes) => new[]
    {
        attributes["ov:IVIsCompleted"], attributes["ov:TotalHatched"], attributes["ov:Population"], attributes["ov:DuctionaryUses"],
    };
}
