/*
 * Checks the attributes that segmentation adds to events created with true as their second
 * argument: the backend user id, the advertising id and the stored purchase totals. Each source
 * can be missing, and the tests pin down whether its key is then left out, set to zero or set to
 * the text "null". The event itself goes out in each of these cases. The helper methods that fill
 * the user info and app progress events are checked here too, followed by the reading of the user
 * id from a real sign-in.
 */
using Corvel.Analytics;

namespace Game.Tests.Services;

public sealed class SegmentationProviderTests
{
    [Fact]
    public void TheBackendIdIsAddedOnlyOnceSignedInAndTheAdvertisingIdAlways()
    {
        using var world = new AnalyticsWorld(trackingEnabled: true);
        world.Hub.BootFlowComplete(null);
        long? user = null;
        // The lambda captures the local variable, so assigning user later changes the answer
        // without another call here.
        BackendUser.SetForTests(() => user);
        // Without an answer the tracked events would be held, and the Single lookups below would
        // find nothing.
        Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
        new AnalyticEvent("Before", true).Send();
        // This is 2^53 + 1, the first whole number a double cannot hold. An id that passed through
        // a double would end in 992 and fail the check.
        user = 9_007_199_254_740_993;
        new AnalyticEvent("After", true).Send();

        var before = world.Events.Named("Before").Single();
        var after = world.Events.Named("After").Single();
        Assert.False(before.ContainsKey("VantorID"));
        Assert.Equal("ad-77", before["AdvertizingID"]);
        Assert.Equal("9007199254740993", after["VantorID"]);
        Assert.Equal("ad-77", after["AdvertizingID"]);
    }

    [Fact]
    public void WithoutABackendConnectionThereIsNoUserId()
    {
        using var world = new AnalyticsWorld();
        Assert.Null(BackendUser.CurrentUserId);
        new AnalyticEvent("E", true).Send();
        Assert.False(world.Events.Events[0].Attributes.ContainsKey("VantorID"));
    }

    /// <summary>
    /// In the second row the device does supply an id, yet limited tracking must replace it with
    /// the text "null" even though consent was given.
    /// </summary>
    [Theory]
    [InlineData(true, "ad-77", "ad-77")]
    [InlineData(false, "ad-77", "null")]
    public void LimitedTrackingWithholdsTheAdvertisingIdFromSegmentedEventsAndUserInfo(bool tracking, string id, string expected)
    {
        using var world = new AnalyticsWorld(trackingEnabled: tracking, advertisingId: id);
        Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
        new AnalyticEvent("E", true).Send();
        AnalyticsHelper.UserInfoEvent("12").Send();

        Assert.Equal(expected, world.Events.Named("E").Single()["AdvertizingID"]);
        Assert.Equal(expected, world.Events.Named("User Info").Single()["AdvertizingID"]);
    }

    [Fact]
    public void TrackingWithoutAnAdvertisingIdAddsNoneAndSaysSo()
    {
        using var world = new AnalyticsWorld(trackingEnabled: true, advertisingId: "");
        new AnalyticEvent("E", true).Send();
        // An empty id leaves the key out, unlike limited tracking, which keeps the key with the
        // text "null". The event also goes out without any consent answer, as it has no identifier
        // to wait for.
        Assert.False(world.Events.Events[0].Attributes.ContainsKey("AdvertizingID"));
        Assert.Equal(1, world.ErrorsWith("AdvertizingID value was null - Ignoring"));
    }

    [Fact]
    public void PurchaseTotalsReadZeroFromEmptyStorageAndTheCurrencyOnlyWhenKnown()
    {
        using var world = new AnalyticsWorld();
        new AnalyticEvent("Empty", true).Send();
        // Written between the two events, so the totals must be read anew for the second one.
        world.Hub.Storage!.SetInt("ov:PurchaseCount", 2);
        world.Hub.Storage.SetFloat("ov:PurchaseAmount", 3.98f);
        world.Hub.Storage.SetString("ov:PurchaseCurrency", "EUR");
        new AnalyticEvent("Bought", true).Send();

        var empty = world.Events.Named("Empty").Single();
        Assert.Equal(0, empty["ov:PurchaseCount"]);
        Assert.Equal(0f, empty["ov:PurchaseAmount"]);
        // Count and amount fall back to zero, but a currency has no neutral value and its key is
        // left out.
        Assert.False(empty.ContainsKey("ov:PurchaseCurrency"));
        var bought = world.Events.Named("Bought").Single();
        Assert.Equal(new object[] { 2, 3.98f, "EUR" }, new[] { bought["ov:PurchaseCount"], bought["ov:PurchaseAmount"], bought["ov:PurchaseCurrency"] });
    }

    [Fact]
    public void WithoutStorageThePurchaseTotalsFailAndTheEventStillGoesOut()
    {
        using var world = new AnalyticsWorld(StorageKind.None);
        new AnalyticEvent("E", true).Send();
        Assert.Single(world.Events.Events);
        // The advertising id is still attached, so a failure in the purchase totals must not
        // discard it or stop the send.
        Assert.Equal("null", world.Events.Events[0].Attributes["AdvertizingID"]);
        Assert.Equal(1, world.ErrorsWith("[Analytics] Could not attach segmentation provider parameters to AnalyticEvent "));
    }

    [Fact]
    public void UserInfoForAnEmptyIdHasFourAttributes()
    {
        using var world = new AnalyticsWorld();
        var info = AnalyticsHelper.UserInfoEvent("");
        // An empty id leaves VantorID out; an id such as "12" would add it. The comparison also
        // fixes the order of the keys.
        Assert.Equal(new[] { "Timezone", "Device", "FormFactor", "AdvertizingID" }, info.Attributes.Keys);
        Assert.Equal(new object[] { TimeZoneInfo.Local.StandardName, "Desk Test", "phone", "null" }, info.Attributes.Values);
        Assert.False(info.IncludeCommonSegmentation);
    }

    [Fact]
    public void AppProgressAttributesAreAddedInOrderWithTheirKinds()
    {
        // The event is never sent, so its attributes can be checked without a world.
        var e = new AnalyticEvent("P", false);
        AnalyticsHelper.SetAppSegmentationParams(e, 1, 2, 3, 4.5, 6L, 7);
        Assert.Equal(new[] { "ov:LevelEnds", "ov:LevelStarts", "ov:PlayerProgress", "ov:WorldProgress", "ov:LevelProgress", "ov:IVIsCompleted" }, e.Attributes.Keys);
        // The values are compared as int, double and long, so 4.5 and 6L must keep the types they
        // were passed with.
        Assert.Equal(new object[] { 1, 2, 3, 4.5, 6L, 7 }, e.Attributes.Values);
    }
}

/// <summary>
/// Goes through the account sign-in with scripted answers rather than SetForTests, which covers the
/// default way of finding the user.
/// </summary>
public sealed class BackendUserTests
{
    [Fact]
    public void TheSignedInUserOfTheBackendConnectionIsRead()
    {
        using var world = new Game.Tests.Account.AccountTestWorld();
        world.Boot(c =>
        {
            // Both answers name user 42, so the create and login steps agree on the id expected at
            // the end.
            c.Answers["/user/login/create"] = _ => Game.Tests.Account.ScriptedConnection.Created(42, "tok-1");
            c.Answers["/user/login/login"] = _ => Game.Tests.Account.ScriptedConnection.LoggedIn(42, "tok-1");
        });
        // Booting alone must not yield an id; only the sign-in does.
        Assert.Null(BackendUser.CurrentUserId);
        world.SignIn();
        Assert.Equal(42L, BackendUser.CurrentUserId);
    }
}
