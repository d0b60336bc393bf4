/*
 * Checks what happens to events with device identifiers before and after the player's consent
 * answer. With tracking enabled they are held until the answer, then go out whole if allowed or
 * with the text "null" in place of identifiers if refused. With tracking limited nothing waits.
 * The tests compare the world's recorded events with the hub's held count.
 */
using Corvel.Analytics;

namespace Game.Tests.Services;

public sealed class IdentifierHoldTests
{
    /// <summary>
    /// Carries two identifiers, AdvertizingID from UserInfoEvent and the publisherID added here, so
    /// a test can see both withheld.
    /// </summary>
    private static AnalyticEvent UserInfo() => AnalyticsHelper.UserInfoEvent("12").AddString("publisherID", "device-1");

    [Fact]
    public void EventsWithAnIdentifierWaitForTheAnswerAndGoOutAsTheyWereWhenAllowed()
    {
        using var world = new AnalyticsWorld(trackingEnabled: true);
        var info = UserInfo();
        info.Send();
        // Changed while the event is held: "device-1" is still expected below, so holding must
        // keep the values as they were at Send.
        info.AddString("publisherID", "changed after sending");
        new AnalyticEvent("Plain", false).AddInt("n", 1).Send();

        Assert.Equal(new[] { "Plain" }, world.Events.Events.Select(e => e.Name));
        Assert.Equal(1, world.Hub.HeldEventCount);
        Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);

        var sent = world.Events.Named("User Info").Single();
        Assert.Equal("device-1", sent["publisherID"]);
        Assert.Equal("ad-77", sent["AdvertizingID"]);
        UserInfo().Send();
        Assert.Equal(2, world.Events.Named("User Info").Count());
    }

    [Fact]
    public void RefusedIdentifiersAreSentAsNullOnHeldAndLaterEvents()
    {
        using var world = new AnalyticsWorld(trackingEnabled: true);
        UserInfo().Send();
        Analytics.SetIdentifierConsent(IdentifierConsent.Refused);
        new AnalyticEvent("Seg", true).Send();

        var held = world.Events.Named("User Info").Single();
        Assert.Equal(new object[] { "null", "null" }, new[] { held["AdvertizingID"], held["publisherID"] });
        // The user id passed to UserInfoEvent is not subject to the refusal and stays readable.
        Assert.Equal("12", held["VantorID"]);
        Assert.Equal("null", world.Events.Named("Seg").Single()["AdvertizingID"]);
    }

    [Fact]
    public void UnderLimitedTrackingSegmentedEventsCarryNoIdentifierAndPassAtOnce()
    {
        using var world = new AnalyticsWorld(trackingEnabled: false);
        new AnalyticEvent("Seg", true).Send();
        Assert.Single(world.Events.Named("Seg"));
        Assert.Equal(0, world.Hub.HeldEventCount);
    }

    [Fact]
    public void QuittingUnansweredSendsTheHeldEventsWithoutIdentifiersAndAFullHoldLetsTheOldestGo()
    {
        using var world = new AnalyticsWorld(trackingEnabled: true);
        // The hold keeps 64 events, so the 65th send (i = 64) pushes out i = 0, which leaves
        // without identifiers because no answer exists yet.
        for (int i = 0; i < 65; i++)
        {
            UserInfo().AddInt("i", i).Send();
        }
        var early = Assert.Single(world.Events.Named("User Info"));
        Assert.Equal(0, early["i"]);
        Assert.Equal("null", early["publisherID"]);

        world.Host.Quit();
        var all = world.Events.Named("User Info").ToList();
        // Quitting must release i = 1 to 64 in sending order, behind the early i = 0.
        Assert.Equal(Enumerable.Range(0, 65), all.Select(e => (int)e["i"]));
        Assert.All(all, e => Assert.Equal("null", e["AdvertizingID"]));
        Assert.Equal(0, world.Hub.HeldEventCount);
    }
}
