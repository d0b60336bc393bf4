/*
 * Tests the poll service against a loopback server, from listing and voting to reading results,
 * and the parsing of the events that polls belong to. The results hold one count per response, in
 * the order of the responses, so a vote is given as a zero-based index into that list. List calls
 * return a request whose Data is a list, which stays usable, though empty, when the request fails.
 * The malformed cases script raw answers, and the time cases parse an event directly under a
 * day-first culture.
 */
using BackendLoopback;
using Corvel.Vantor.Services;
using Corvel.Vantor.Services.PollServiceModel;
using Engine;
using Game.Tests.Backend.Services;
using static Game.Tests.Backend.Social.SocialTestKit;

namespace Game.Tests.Backend.Social;

public sealed class PollServiceTests
{
    [Fact]
    public void PollsAreListedVotedAndTheirResultsRead()
    {
        using var world = WideWorld();
        // Whole seconds, so the start time read back from the server can be compared for exact
        // equality.
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        world.Server.SetEvent(40, "h", 258, now - 60, now + 3600);
        world.Server.AddPoll(40, 1, "Favourite pond", ("pond", new[] { "north", "south" }), ("snack", new[] { "bread", "peas", "corn" }));
        var polls = world.Service<PollService>();

        var all = world.Wait(polls.GetAll(null));
        var entry = Assert.Single(all.Data!);
        Assert.True(all.IsSuccessful);
        // AllPolls is the very list that the request handed out, not a copy.
        Assert.Same(polls.AllPolls, all.Data);
        Assert.Equal((40, "Favourite pond"), (entry.Event!.Id, entry.Poll!.Name));
        Assert.Equal(DateTimeKind.Utc, entry.Event.StartTime.Kind);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(now - 60).UtcDateTime, entry.Event.StartTime);
        Assert.Equal(new[] { "north", "south" }, entry.Poll.Questions[0].Responses);
        Assert.Null(entry.Poll.CompletionDate);
        // A missing completion date prints as nothing between the equals sign and the bracket.
        Assert.EndsWith(", CompletionDate=]", entry.Poll.ToString());

        // Index 1 of pond is south and index 2 of snack is corn, so the counts become [0, 1] and,
        // further down, [0, 0, 1].
        var voted = world.Wait(polls.Vote(40, new Dictionary<string, int> { ["pond"] = 1, ["snack"] = 2 }, null)).Data!;
        Assert.Equal("{\"pond\":1,\"snack\":2}", world.LastMsg("/poll/v1.2/user/vote")["response"]!.ToJsonString());
        Assert.Equal(new[] { 0, 1 }, voted[0].Results);

        var results = world.Wait(polls.GetResult(40, null)).Data!;
        Assert.Equal(new[] { 0, 0, 1 }, results[1].Results);
        Assert.Equal("[QuestionAndResult: Language=en, Name=snack, Responses=[bread, peas, corn], Results=[0, 0, 1]]", results[1].ToString());

        // A user id of 0 stands for the signed-in player, and the request carries that player's
        // real id.
        var mine = world.Wait(polls.GetUserResponse(40, 0, null)!).Data!;
        Assert.Equal(world.User.VantorID, (long)world.LastMsg("/poll/v1.2/user/status")["user_id"]!);
        Assert.Equal(new[] { 0, 1 }, mine[0].Results);
        // 5,000,000,000 does not fit in 32 bits and must reach the server unchanged. That account
        // has no answers, which gives an empty list rather than null.
        Assert.Empty(world.Wait(polls.GetUserResponse(40, 5_000_000_000, null)!).Data!);
        Assert.Equal(5_000_000_000, (long)world.LastMsg("/poll/v1.2/user/status")["user_id"]!);

        // The same poll had no completion date before the vote, so it was voting that set it.
        Assert.NotNull(Assert.Single(world.Wait(polls.GetAll(null)).Data!).Poll!.CompletionDate);
    }

    [Fact]
    public void EachCallHandsOutANewListAndAFailureCompletesWithItEmpty()
    {
        using var world = WideWorld();
        var polls = world.Service<PollService>();
        world.Server.AddPoll(41, 1, "p", ("q", new[] { "a" }));
        var first = world.Wait(polls.GetAll(null)).Data!;
        world.Server.Script("/poll/v1.2/all", ScriptedAnswer.Json("{\"error\":{\"code\":1000}}"));
        List<PollAndEvent>? called = null;

        // The callback runs on failure too, and receives the same empty list that ends up in Data.
        var failed = world.Wait(polls.GetAll(list => called = list));

        // The list from the first call keeps its poll: a later call fills a new list and does not
        // clear the one already handed out.
        Assert.Single(first);
        Assert.NotSame(first, failed.Data);
        Assert.Empty(failed.Data!);
        Assert.Same(failed.Data, called);
        Assert.False(failed.IsSuccessful);
    }

    [Fact]
    public void MalformedEntriesAreLoggedAndLeftOutAndNonListsAreSkipped()
    {
        using var world = WideWorld();
        var polls = world.Service<PollService>();
        // The count is given as the text "3" on purpose, and must still read as the number 3.
        const string good = "{\"language\":\"en\",\"name\":\"q\",\"responses\":[\"a\"],\"results\":[\"3\"]}";
        // The first entry has a complete event, but its question lacks responses. That failure
        // spreads from question to poll, so the whole entry is left out. The second entry is not
        // an object at all.
        world.Server.Script("/poll/v1.2/all", ScriptedAnswer.Json(
            "{\"polls\":[{\"event\":{\"id\":1,\"name\":\"e\",\"start_time\":\"2026-01-01T00:00:00Z\",\"end_time\":\"2026-01-02T00:00:00Z\",\"data\":{\"x\":1},\"meta\":\"\"},"
            + "\"poll\":{\"id\":1,\"name\":\"p\",\"data\":[{\"language\":\"en\",\"name\":\"q\"}]}},3]}"));
        // One complete result, one that lacks most of its keys, and a note whose value is text
        // rather than a list. Only the complete result may come back.
        world.Server.Script("/poll/v1.2/user/vote", ScriptedAnswer.Json("{\"results\":[" + good + ",{\"name\":\"x\"}],\"note\":\"text\"}"));

        Assert.Empty(world.Wait(polls.GetAll(null)).Data!);
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "Key \"responses\" not given."));
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "Question initiation failed."));
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "Poll initiation failed."));
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "Data not given."));

        var vote = world.Wait(polls.Vote(1, new Dictionary<string, int>(), null)).Data!;
        Assert.Equal(new[] { 3 }, Assert.Single(vote).Results);
    }

    [Fact]
    public void TheCurrentPlayersAnswersNeedAPlayer()
    {
        // Nobody is signed in, so user id 0 has no player to stand for: the call returns null and
        // sends nothing. An explicit id such as 7 still gives a request.
        using var world = new SignedInWorld(signIn: false);
        var polls = world.Service<PollService>();
        Assert.Null(polls.GetUserResponse(1, 0, null));
        Assert.Equal(0, world.Server.CountOf("/poll/v1.2/user/status"));
        Assert.NotNull(polls.GetUserResponse(1, 7, null));
    }

    /// <summary>
    /// Columns are the time as sent and the expected UTC time, or null if no event is created. A
    /// time without an offset is taken as UTC, 02:00 at +02:00 becomes 00:00, and 01/02/2026 is 2
    /// January even on a device that writes the day first.
    /// </summary>
    public static TheoryData<string, string?> EventTimes => new()
    {
        { "2026-01-01T00:00:00", "2026-01-01T00:00:00.0000000Z" },
        { "2026-01-01T02:00:00+02:00", "2026-01-01T00:00:00.0000000Z" },
        { "01/02/2026 00:00:00", "2026-01-02T00:00:00.0000000Z" },
        { "yesterday", null },
    };

    [Theory]
    [MemberData(nameof(EventTimes))]
    public void EventTimesAreReadAsIso8601InUtc(string sent, string? utc)
    {
        using var host = new HeadlessHost();
        Event? e = null;
        // The id is sent as text and must read as the number 3. The same time serves as start and
        // end, so an unreadable one spoils both.
        InDayFirstCulture(() => e = Event.CreateFromDataTree(Tree("{\"id\":\"3\",\"name\":\"e\",\"start_time\":\"" + sent + "\",\"end_time\":\"" + sent + "\",\"data\":{\"a\":1},\"meta\":null}")));
        Assert.Equal(utc, e?.StartTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        if (e != null)
        {
            // Data keeps the nested object as JSON text instead of parsed values.
            Assert.Equal((3, "{\"a\":1}"), (e.Id, e.Data));
        }
    }
}
