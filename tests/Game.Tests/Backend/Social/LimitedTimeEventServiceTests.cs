/*
 * Tests the limited-time event service: its cache, how that cache is checked and refilled, how it
 * is stored and purged, and the calls built on it. A refresh sends the hashes of cached events to
 * the server, then fetches only missing or changed ids and joins them with what the cache still
 * holds. The tests follow this by counting requests per path and reading the last message sent.
 * The service also leans on TimeService for purging and on MessagingService for inbox events, so
 * some worlds are built without one of them to check the fallback.
 */
using System.Text.Json.Nodes;
using BackendLoopback;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Game.Tests.Backend.Services;

namespace Game.Tests.Backend.Social;

public sealed class LimitedTimeEventServiceTests
{
    private const string Hashes = "/event/v1/hashes/valid";
    private const string Fetch = "/event/v1/ids/get";

    /// <summary>
    /// Takes the default services, drops the ones named and adds the event service.
    /// WithEvents("Time"), for example, gives a world with events but no server time.
    /// </summary>
    public static ServiceVersion[] WithEvents(params string[] without)
        => ServiceVersionConfig.DefaultConfig.SelectedServices.Where(s => !without.Contains(s.Service)).Append(new ServiceVersion("LimitedTimeEvent", "1.0")).ToArray();

    /// <summary>
    /// Both events began 100 seconds ago and end in a day (86400 seconds), so they are live for the
    /// whole test. Type 258 reads back as LTEType.UserEvent.
    /// </summary>
    private static SignedInWorld EventWorld(params string[] without)
    {
        var world = SocialTestKit.WideWorld(WithEvents(without));
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        world.Server.SetEvent(5, "h5", 258, now - 100, now + 86400);
        world.Server.SetEvent(7, "h7", 257, now - 100, now + 86400);
        return world;
    }

    /// <summary>
    /// Gives null when the refresh failed and an empty list when it succeeded with nothing to
    /// return; the tests rely on the difference.
    /// </summary>
    private static IReadOnlyList<LimitedTimeEvent>? Refresh(SignedInWorld world, bool force, params int[] ids)
        => world.Wait(world.Service<LimitedTimeEventService>().RefreshEvents(ids, force, null)).Data;

    /// <summary>
    /// Reads the latest fetch, which may belong to an earlier refresh. Tests that expect no new
    /// fetch therefore compare counts instead.
    /// </summary>
    private static string? Ids(SignedInWorld world) => world.LastMsg(Fetch)["ids"]!.ToJsonString();

    [Fact]
    public void CachedEventsAreRevalidatedByHashAndOnlyChangedOrMissingOnesFetched()
    {
        using var world = EventWorld();
        var events = world.Service<LimitedTimeEventService>();
        Assert.Equal(5, Assert.Single(Refresh(world, false, 5)!).ID);
        // Nothing was cached yet, so there was no hash to check and the refresh went straight to
        // the fetch.
        Assert.Equal(0, world.Server.CountOf(Hashes));

        // 5 cached but changed on the server, 7 not cached: both come from the fetch.
        world.Server.SetEvent(5, "h5b", 258, 0, 1);
        // The missing id 7 is fetched ahead of the changed id 5, and the result follows that
        // order, not the order asked. Event 5 now has an end time long past but is still returned,
        // since a refresh does not filter by date.
        Assert.Equal(new[] { 7, 5 }, Refresh(world, false, 5, 7)!.Select(e => e.ID));
        Assert.Equal("{\"5\":\"h5\"}", world.LastMsg(Hashes)["hashes"]!.ToJsonString());
        Assert.Equal("[7,5]", Ids(world));
        Assert.Equal("h5b", events.CurrentEvents[5].Hash);

        // 5 cached and unchanged, 7 not cached: 7 is fetched and 5 added from the cache, under one operation.
        events.PurgeEvents(new[] { 7 });
        var operation = world.Wait(events.RefreshEvents(new[] { 5, 7 }, false, null));
        // The hash check and the fetch are two requests, yet the caller waits on a single
        // operation that finishes after both.
        Assert.IsType<MultiPartAsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>>(operation);
        Assert.True(operation.IsSuccessful);
        Assert.Equal("{\"5\":\"h5b\"}", world.LastMsg(Hashes)["hashes"]!.ToJsonString());
        Assert.Equal("[7]", Ids(world));
        Assert.Equal(new[] { 7, 5 }, operation.Data!.Select(e => e.ID));
        // Event 5 was not fetched again, so the result must hold the very object in the cache,
        // placed after the fetched ones.
        Assert.Same(events.CurrentEvents[5], operation.Data![1]);

        // Everything cached and valid: no fetch at all, the cached events in the order asked.
        int fetches = world.Server.CountOf(Fetch);
        Assert.Equal(new[] { 7, 5 }, Refresh(world, false, 7, 5)!.Select(e => e.ID));
        Assert.Equal(fetches, world.Server.CountOf(Fetch));

        // Forced: only the fetch.
        int checks = world.Server.CountOf(Hashes);
        // Forcing skips the hash check, so both ids are fetched in the order given although both
        // are cached.
        Refresh(world, true, 5, 7);
        Assert.Equal(checks, world.Server.CountOf(Hashes));
        Assert.Equal("[5,7]", Ids(world));

        // An empty id list still sends a fetch with an empty array and gives an empty list, not
        // null.
        Assert.Empty(Refresh(world, false)!);
        Assert.Equal("[]", Ids(world));
    }

    [Fact]
    public void ChangedIdsGivenAsTextAreIgnoredAndAFailureGivesNullKeepingTheCache()
    {
        using var world = EventWorld();
        Refresh(world, false, 5, 7);
        // One hash answer is used up by each of the three refreshes below: ids of the wrong kind,
        // an error, then a real change to 5. They are scripted after the first refresh, which has
        // nothing cached to check.
        world.Server.Script(Hashes, ScriptedAnswer.Json("{\"changed_hashes\":[\"5\",7.5]}"), ScriptedAnswer.Json("{\"error\":{\"code\":1000}}"), ScriptedAnswer.Json("{\"changed_hashes\":[5]}"));
        world.Server.Script(Fetch, ScriptedAnswer.Json("{\"error\":{\"code\":1000}}"));

        int fetches = world.Server.CountOf(Fetch);
        // The text "5" and the number 7.5 are not integer ids, so nothing counts as changed and
        // both events come from the cache without a fetch.
        Assert.Equal(new[] { 5, 7 }, Refresh(world, false, 5, 7)!.Select(e => e.ID));
        Assert.Equal(fetches, world.Server.CountOf(Fetch));
        Assert.Null(Refresh(world, false, 5, 7));
        // The fetch fails: the cached event 7 asked for alongside is not returned either.
        Assert.Null(Refresh(world, false, 5, 7));
        // Neither failure removed anything, so a later refresh can start from the same cache.
        Assert.Equal(new[] { 5, 7 }, world.Service<LimitedTimeEventService>().CurrentEvents.Keys.Order());
    }

    [Fact]
    public void TheCacheSurvivesARestartAndSkipsItemsThatDoNotRead()
    {
        using var world = EventWorld();
        Refresh(world, false, 5, 7);
        // The cache is stored as a dictionary from the id as text to the event as JSON text.
        Assert.True(KeyValueStorage.TryGetKeyValue(LimitedTimeEventService.c_lteStorageKey, out DictionaryValue? stored));
        string five = (string)stored!["5"]!;
        Assert.StartsWith("{\"id\":5,\"hash\":\"h5\",\"data\":{},\"type\":258,", five);

        // One good entry and four that must be skipped: a key that is not a number, a value that
        // is not text, an event with fields missing, and text that is not JSON. One bad entry must
        // not cost the others.
        KeyValueStorage.SetDictionary(LimitedTimeEventService.c_lteStorageKey, new Dictionary<string, Value>
        {
            ["5"] = five,
            ["x"] = five,
            ["9"] = 9,
            ["10"] = "{\"id\":10}",
            ["11"] = "not json",
        });
        // Writes the edited entries out before the restart, so the new service loads them and not
        // the earlier ones.
        KeyValueStorage.Flush();
        world.Restart();

        var events = world.Service<LimitedTimeEventService>();
        Assert.Equal(new[] { 5 }, events.CurrentEvents.Keys);
        Assert.Equal(LTEType.UserEvent, events.CurrentEvents[5].Type);
    }

    [Fact]
    public void ExpiredEventsArePurgedByServerTimeOnlyWhileItIsReliable()
    {
        using var world = EventWorld();
        var events = world.Service<LimitedTimeEventService>();
        var time = world.Service<TimeService>();
        // The server clock is set 30 days ahead of the device. By device time the three events end
        // 27, 29 and 25 days from now, so a purge that used the device clock would remove none of
        // them.
        long serverNow = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 30L * 86400;
        world.Server.SetEvent(1, "h1", 258, 0, serverNow - 3 * 86400);
        world.Server.SetEvent(2, "h2", 258, 0, serverNow - 1 * 86400);
        world.Server.SetEvent(3, "h3", 258, 0, serverNow - 5 * 86400);
        Refresh(world, false, 1, 2, 3);

        // Pausing makes the server time unreliable. The purge then reports false and leaves all
        // three events in place.
        time.OnApplicationPaused(true);
        Assert.False(events.PurgeAllExpiredEvents(2, null));
        Assert.Equal(3, events.CurrentEvents.Count);

        world.Server.Script("/time", ScriptedAnswer.Json("{\"utc\":" + serverNow + "}"));
        time.Synchronise(true);
        // Waits for the scripted time itself, because an earlier sync may already have set another
        // one.
        Assert.True(world.World.PumpUntil(() => time.ServerTimeReliability == TimeService.Reliability.TimeReliable && time.LastServerTimeRaw == serverNow));

        // The first argument is the number of days an event is kept after its end. Event 1 ended 3
        // days ago and goes, event 2 ended 1 day ago and stays, and event 3 ended 5 days ago but
        // is on the list to keep.
        Assert.True(events.PurgeAllExpiredEvents(2, new[] { 3 }));
        Assert.Equal(new[] { 2, 3 }, events.CurrentEvents.Keys.Order());
        Assert.True(KeyValueStorage.TryGetKeyValue(LimitedTimeEventService.c_lteStorageKey, out DictionaryValue? stored));
        // The purge must reach the stored copy too, or event 1 would come back after a restart.
        Assert.Equal(new[] { "2", "3" }, stored!.Keys.Order());

        // Purging by id ignores dates and the earlier exemption.
        events.PurgeEvents(new[] { 3 });
        Assert.Equal(new[] { 2 }, events.CurrentEvents.Keys);
    }

    [Fact]
    public void PurgingWithoutAServerTimeServiceReportsFalse()
    {
        // Without the time service there is no server time to judge by, so the purge reports false
        // and does not throw.
        using var world = EventWorld("Time");
        Refresh(world, false, 5);
        Assert.False(world.Service<LimitedTimeEventService>().PurgeAllExpiredEvents(0, null));
        Assert.Single(world.Service<LimitedTimeEventService>().CurrentEvents);
    }

    [Fact]
    public void PublicQueriesGoUnsignedAndReplaceOnlyCachedEvents()
    {
        using var world = EventWorld();
        var events = world.Service<LimitedTimeEventService>();
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Event 8 starts in an hour and event 9 ended an hour ago, so each of the three queries
        // has its own events to find.
        world.Server.SetEvent(8, "h8", 258, now + 3600, now + 7200);
        world.Server.SetEvent(9, "h9", 258, now - 7200, now - 3600);
        Refresh(world, false, 5);
        // Changed after event 5 was cached, so the public query brings a newer copy than the cache
        // holds.
        world.Server.SetEvent(5, "h5-new", 258, now - 100, now + 86400);

        var current = world.Wait(events.GetCurrentEventsUnAuthed(null)).Data!;
        var upcoming = world.Wait(events.GetUpcomingEventsUnAuthed(null)).Data!;
        var past = world.Wait(events.GetPastEventsUnAuthed(100, 0, null)).Data!;
        world.Wait(events.GetPastEventsUnAuthed(0, 0, null));

        Assert.Equal(new[] { 5, 7 }, current.Select(e => e.ID).Order());
        Assert.Equal(8, Assert.Single(upcoming).ID);
        Assert.Equal(9, Assert.Single(past).ID);
        Assert.Equal("h5-new", events.CurrentEvents[5].Hash);
        // Events 7, 8 and 9 were returned to the caller but not cached. A public query may update
        // a cached event but does not add one.
        Assert.Equal(new[] { 5 }, events.CurrentEvents.Keys);
        var sent = world.Server.Received.Where(r => r.Path.StartsWith("/event/v1/current", StringComparison.Ordinal) || r.Path == "/event/v1/between").ToList();
        Assert.All(sent, r => Assert.False(r.Signed));
        Assert.All(sent, r => Assert.DoesNotContain("session_id", r.BodyText, StringComparison.Ordinal));
        var between = world.Server.Received.Where(r => r.Path == "/event/v1/between").Select(r => (JsonObject)JsonNode.Parse(r.BodyText)!).ToList();
        // A bound of 0 means no bound and is left out of the message: the call with 100 and 0
        // sends only the start, and the call with two zeros sends neither.
        Assert.True(between[0].ContainsKey("start_time") && !between[0].ContainsKey("end_time"));
        Assert.False(between[1].ContainsKey("start_time") || between[1].ContainsKey("end_time"));
    }

    [Fact]
    public void ScoresAreSubmittedToAnEventAndItsRankedRewardRead()
    {
        using var world = EventWorld();
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The reward covers rank 1 only. The player's score is the sole one for this event, so it
        // takes that rank and the reward applies.
        world.Server.SetEvent(6, "h6", 258, now - 10, now + 10, rewards: new JsonArray
        {
            new JsonObject { ["lb_min_rank"] = 1, ["lb_max_rank"] = 1, ["items"] = new JsonArray { new JsonObject { ["type"] = 2, ["amount"] = 50 } } },
        });
        var events = world.Service<LimitedTimeEventService>();
        var lte = Refresh(world, false, 6)![0];

        var submit = world.Wait(events.SubmitScoreForEvent(lte, 500, "fast", null)).Data!;
        var reward = world.Wait(events.GetRankedRewardData(lte, null)).Data!;

        var submission = Assert.Single(submit.Submissions);
        Assert.Null(submit.Error);
        Assert.Equal((1L, 500L, true), (submission.Rank, submission.HighestScore, submission.IsHighScore));
        Assert.Equal("fast", (string?)world.LastMsg("/event/v1/submit_score")["score_metadata"]);
        Assert.Equal((500L, 1L, (short?)1, "fast"), (reward.Score, reward.Rank, reward.Partition, reward.ScoreMetaData));
        // The item's "amount" of 50 is read into Quantity.
        Assert.Equal(50, Assert.Single(reward.Reward!.Items).Quantity);

        // An empty list means that nothing was recorded and is no error, while a missing list is
        // bad data. This is the same rule as for the 1.0 leaderboard post answers.
        world.Server.Script("/event/v1/submit_score", ScriptedAnswer.Json("{\"submissions\":[]}"), ScriptedAnswer.Json("{}"));
        var empty = world.Wait(events.SubmitScoreForEvent(lte, 1, null, null)).Data!;
        var bad = world.Wait(events.SubmitScoreForEvent(lte, 1, null, null)).Data!;
        Assert.Empty(empty.Submissions);
        Assert.Null(empty.Error);
        Assert.Equal("Bad Data on Leaderboard Response!", bad.Error!.Description);
    }

    [Fact]
    public void WithoutASignedInUserScoresAndRewardsSendNothing()
    {
        using var world = new SignedInWorld(signIn: false, WithEvents());
        var events = world.Service<LimitedTimeEventService>();
        // The event is made by hand and was never fetched, so the null results come from the
        // missing user and not from the server.
        var lte = new LimitedTimeEvent { ID = 5 };
        Assert.Null(events.SubmitScoreForEvent(lte, 1, null, null));
        Assert.Null(events.GetRankedRewardData(lte, null));
        Assert.Equal(0, world.Server.CountOf("/event/v1/submit_score"));
    }

    [Fact]
    public void InboxEventsAreTheEventsTheNewestInboxLinksTo()
    {
        using var world = EventWorld();
        world.Server.AddAppMessage(1, eventId: 7);
        // A message with no event link, which must add nothing to the result. Event 5 is live on
        // the server but not linked, so it must stay out as well.
        world.Server.AddAppMessage(1);
        // The event service takes the links from the messages MessagingService holds, so the inbox
        // has to be refreshed first.
        world.Wait(world.Service<MessagingService>().RefreshMessages(null, null));

        var linked = world.Wait(world.Service<LimitedTimeEventService>().RefreshInboxEvents(false, null)).Data!;
        Assert.Equal(7, Assert.Single(linked).ID);

        using var bare = new SignedInWorld(signIn: true, WithEvents("Messaging"));
        // With no messaging service there is no inbox to read, and the call gives null in place of
        // an operation.
        Assert.Null(bare.Service<LimitedTimeEventService>().RefreshInboxEvents(false, null));
    }
}
