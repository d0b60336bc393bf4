/*
 * Runs both leaderboard services against the loopback server inside a signed-in test world. Each
 * test seeds or scripts the server, starts a service call, pumps it to its end with world.Wait,
 * and then compares the returned data, the callback and the message the server received. A call
 * refused by its own checks returns null in place of an operation, so there is nothing to wait for
 * and the tests look at the log and the request list. Account ids above the 32-bit range are used
 * to catch any narrowing to int on the way.
 */
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Corvel.Vantor.Services.Leaderboard;
using Engine;
using Game.Tests.Backend.Services;

namespace Game.Tests.Backend.Social;

public sealed class LeaderboardServiceTests
{
    /// <summary>
    /// Above int.MaxValue (2147483647), so an id stored as int anywhere would change or fail.
    /// </summary>
    private const long Rival = 4_000_000_000;

    [Fact]
    public void ScoresAreSubmittedAndReadWithIdsBeyond32Bits()
    {
        using var world = SocialTestKit.WideWorld();
        // Puts a better score on the board first, so the player's 50 must come back as rank 2.
        world.Server.PostScoreFromElsewhere("pond", Rival, "Rival", 90, "rival-meta");
        var boards = world.Service<LeaderboardService>();
        (bool, SubmissionResult?)? submitted = null;

        var submit = world.Wait(boards.Submit(50, "pond", null, "mine", (ok, r) => submitted = (ok, r)));
        var result = submit.Data!;
        Assert.Equal(("pond", 2, true, 50, (int?)1), (result.LeaderboardName, result.Rank, result.IsHighScore, result.Score, result.Partition));
        // The callback and the operation hand out the same object, not two equal ones.
        Assert.Same(result, submitted!.Value.Item2);

        List<UserScore>? called = null;
        var read = world.Wait(boards.GetScores(ScoreRequestType.Leaders, "pond", null, null, true, false, false, 10, (ok, list, info) => called = list));
        var msg = world.LastMsg("/leaderboard/v1/score/get");
        Assert.Equal("all_top", (string?)msg["lb_type"]);
        // Metadata is not asked for here, so the rival's stored text must be missing from the read
        // below.
        Assert.False((bool)msg["score_metadata"]!);
        Assert.Equal(10, (long)msg["limit_results"]!);
        Assert.Same(read.Data!.Scores, called);
        // Highest score first: the rival's 90, then the player's 50.
        Assert.Equal(new[] { Rival, world.User.VantorID }, read.Data.Scores.Select(s => s.UserId));
        // Makes sure the player's id also comes from the wide range; with a small one the
        // comparison above would prove less.
        Assert.True(world.User.VantorID >= SocialTestKit.WideAccountStart);
        Assert.Equal(3600, read.Data.LeaderboardInfo!.ResetSeconds);
        Assert.Null(read.Data.Scores[0].ScoreMetadata);
        Assert.Equal(string.Empty, read.Data.Scores[0].PublicUserState);
    }

    [Fact]
    public void StaticBoardsAreKeptPerPartition()
    {
        using var world = SocialTestKit.WideWorld();
        var boards = world.Service<LeaderboardService>();

        // The score goes to partition 2 only. Reading partition 3 under the same name must give an
        // empty list, which shows that the partition reaches the server on both submit and read.
        world.Wait(boards.SubmitStatic(30, "weekly", 2, null, null));
        var two = world.Wait(boards.GetScoresStatic(ScoreRequestType.AroundMe, "weekly", 2, false, false, false, 5, null)).Data!;
        var three = world.Wait(boards.GetScoresStatic(ScoreRequestType.AroundMe, "weekly", 3, false, false, false, 5, null)).Data!;

        Assert.Equal(2, (long)world.LastMsg("/leaderboard/v1/static/score/submit")["partition"]!);
        Assert.Equal(30, Assert.Single(two.Scores).Score);
        Assert.Empty(three.Scores);
    }

    /// <summary>
    /// A board is chosen by name or by event id. An argument that is null or empty is left out of
    /// the message, not sent as a blank. Both cases pass empty metadata, so "score_metadata" must
    /// be missing each time.
    /// </summary>
    public static TheoryData<string?, int?, string[], string[]> SubmitArguments => new()
    {
        { "pond", null, new[] { "score", "lb_name" }, new[] { "event_id", "score_metadata" } },
        { string.Empty, 9, new[] { "score", "event_id" }, new[] { "lb_name", "score_metadata" } },
    };

    [Theory]
    [MemberData(nameof(SubmitArguments))]
    public void ASubmissionSendsOnlyTheArgumentsGiven(string? name, int? eventId, string[] sent, string[] absent)
    {
        using var world = SocialTestKit.WideWorld();
        world.Wait(world.Service<LeaderboardService>().Submit(12, name, eventId, string.Empty, null));
        var msg = world.LastMsg("/leaderboard/v1/score/submit");
        Assert.All(sent, key => Assert.True(msg.ContainsKey(key), key));
        Assert.All(absent, key => Assert.False(msg.ContainsKey(key), key));
        if (eventId.HasValue)
        {
            Assert.Equal(9, (long)msg["event_id"]!);
        }
    }

    /// <summary>
    /// Covers a missing name for all three entry points. Giving a partition, as the second call
    /// does, does not replace the name.
    /// </summary>
    [Fact]
    public void ACallThatFailsItsCheckLogsSendsNothingAndReturnsNull()
    {
        using var world = SocialTestKit.WideWorld();
        var boards = world.Service<LeaderboardService>();
        bool called = false;

        Assert.Null(boards.Submit(1, string.Empty, null, null, (_, _) => called = true));
        Assert.Null(boards.SubmitStatic(1, string.Empty, 4, null, (_, _) => called = true));
        Assert.Null(boards.GetScoresStatic(ScoreRequestType.User, null, null, false, false, false, 1, (_, _, _) => called = true));
        // Runs one more step of the host, so a callback or request put off to a later frame would
        // show up in the checks below.
        world.World.Host.Step();

        // The text is matched letter for letter against what the service logs.
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "Learderboard name nor event ID given."));
        // Filtered by path, because the world has sent other requests, such as those for signing
        // in.
        Assert.DoesNotContain(world.Server.Received, r => r.Path.StartsWith("/leaderboard/", StringComparison.Ordinal));
        Assert.False(called);
    }

    [Fact]
    public void TheNotAuthenticatedMessageNamesTheUserOrNobody()
    {
        using var world = new SignedInWorld(signIn: false);
        var boards = world.Service<LeaderboardService>();

        // Nobody signed in: the message still forms, naming id 0 and an empty alias.
        Assert.Null(boards.Submit(1, "pond", null, null, null));
        Assert.True(world.World.Log.Contains(LogSeverity.Error, "User not authenticated. Vantor ID=0, alias=."));

        world.SignIn();
        var user = world.User;
        // The user object is still there but has no session, which counts as not authenticated.
        // This time the message can name the real id and alias.
        user.SessionID = string.Empty;
        Assert.Null(boards.GetScores(ScoreRequestType.User, "pond", null, null, false, false, false, 1, null));
        Assert.True(world.World.Log.Contains(LogSeverity.Error, $"User not authenticated. Vantor ID={user.VantorID}, alias={user.Alias}."));
    }

    [Fact]
    public void AFailedReadGivesAnEmptyListAndNoInfoAndASubmissionAnswerGivesItsFirstElement()
    {
        using var world = SocialTestKit.WideWorld();
        var boards = world.Service<LeaderboardService>();
        // Answers are scripted per path and must be in place before the calls that use them.
        world.Server.Script("/leaderboard/v1/score/get", BackendLoopback.ScriptedAnswer.Json("{\"error\":{\"code\":1000}}"));
        // "TRUE" and "5" are sent as text and must be converted. The answer holds two submissions,
        // but the result carries only the first.
        world.Server.Script("/leaderboard/v1/score/submit", BackendLoopback.ScriptedAnswer.Json(
            "{\"submissions\":[{\"name\":\"a\",\"rank\":1,\"highscore\":\"TRUE\",\"score\":\"5\",\"partition\":1},{\"name\":\"b\",\"rank\":2,\"highscore\":false,\"score\":1,\"partition\":1}]}"));
        bool? success = null;

        var read = world.Wait(boards.GetScores(ScoreRequestType.User, "pond", null, null, false, false, false, 1, (ok, _, _) => success = ok)).Data!;
        var first = world.Wait(boards.Submit(5, "a", null, null, null)).Data!;

        // A failed read still gives a result object, so callers can go through Scores without a
        // null check. The failure itself shows in the callback's flag.
        Assert.Empty(read.Scores);
        Assert.Null(read.LeaderboardInfo);
        Assert.False(success);
        Assert.Equal(("a", true, 5), (first.LeaderboardName, first.IsHighScore, first.Score));
    }
}

/// <summary>
/// The same kind of checks for the 1.0 service, which has its own paths and result types and packs
/// its arguments under a "leaderboards" object.
/// </summary>
public sealed class LeaderboardV1ServiceTests
{
    [Fact]
    public void ScoresArePostedAndReadByKindAndByRankWithWideIds()
    {
        using var world = SocialTestKit.WideWorld();
        world.Server.PostScoreFromElsewhere("pond", 4_000_000_000, "Rival", 90);
        // With 90 and 10 already posted, the player's 70 lands on rank 2 and this score on rank 3.
        world.Server.PostScoreFromElsewhere("pond", 4_000_000_001, "Third", 10);
        var boards = world.Service<Corvel.Vantor.Services.Deprecated.V1.LeaderboardService>();
        Corvel.Vantor.Services.Deprecated.V1.LeaderboardSubmitResult? called = null;

        var post = world.Wait(boards.PostScore(70, "pond", "meta", r => called = r)).Data!;
        Assert.Same(post, called);
        Assert.Null(post.Error);
        Assert.Equal(("pond", true, 2L, 70L, (short?)1), (post.Submissions[0].Name, post.Submissions[0].IsHighScore, post.Submissions[0].Rank, post.Submissions[0].HighestScore, post.Submissions[0].Partition));
        // Compared as exact JSON text, so both the key order and the absence of extra fields
        // matter.
        Assert.Equal("{\"name\":\"pond\",\"score\":70,\"score_metadata\":\"meta\"}", world.LastMsg("/leaderboards/post")["leaderboards"]!.ToJsonString());

        // The board holds three scores and the limit is 2, so the score of 10 must be cut off.
        var top = world.Wait(boards.RequestLeaderboard(Corvel.Vantor.Services.Deprecated.V1.LeaderboardService.ScoreRequestType.TopScores, "pond", 2, true, true, false, null)).Data!;
        Assert.Equal("all_top", (string?)world.LastMsg("/leaderboards/get")["leaderboards"]!["type"]);
        Assert.Equal(new[] { 4_000_000_000, world.User.VantorID }, top.Scores.Select(s => s.UserID));
        Assert.Equal("meta", top.Scores[1].ScoreMetaData);
        Assert.Equal((short?)1, top.UserPartition);
        Assert.False(top.IsExpired);
        Assert.Equal(3600, top.ResetSeconds);

        // Asks for rank 3 alone and must get just that row, not the rows above it.
        var ranks = world.Wait(boards.RequestLeaderboardRanks(new List<int> { 3 }, "pond", false, false, null)).Data!;
        Assert.Equal(("Third", 3L), (Assert.Single(ranks.Scores).Alias, ranks.Scores[0].Rank));
    }

    [Fact]
    public void WithoutASignedInUserNothingIsSent()
    {
        using var world = new SignedInWorld(signIn: false);
        var boards = world.Service<Corvel.Vantor.Services.Deprecated.V1.LeaderboardService>();
        // Both calls give null in place of an operation, so Wait must not be used on them.
        Assert.Null(boards.PostScore(1, "pond", null));
        Assert.Null(boards.RequestLeaderboard(Corvel.Vantor.Services.Deprecated.V1.LeaderboardService.ScoreRequestType.All, "pond", 1, null));
        Assert.Equal(0, world.Server.CountOf("/leaderboards/post"));
    }
}
