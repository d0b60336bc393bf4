/*
 * Feeds hand-written JSON to the leaderboard record readers and checks what they keep, convert or
 * reject. The 1.1 reader, UserScore.FromRecord, converts between text and numbers and gives null
 * for the whole record if a needed field fails. The 1.0 readers are stricter about types, but drop
 * a bad row or a bad optional field and keep the rest. The JSON goes in through the Tree and
 * Answered helpers, and a HeadlessHost is opened where a test needs to see the log.
 */
using Corvel.Vantor;
using Corvel.Vantor.Services.Leaderboard;
using Engine;
using static Game.Tests.Backend.Social.SocialTestKit;
using V1 = Corvel.Vantor.Services.Deprecated.V1;

namespace Game.Tests.Backend.Social;

/// <summary>The two ways leaderboard answers are read: lenient conversions (1.1) and typed reads (1.0).</summary>
public sealed class LeaderboardRecordTests
{
    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The id 4000000000 is above
    /// the 32-bit limit of 2147483647 and must survive, while a score of 5000000000 does not fit an
    /// int and rejects the record. A missing rank is allowed, but a missing user id is not.
    /// </summary>
    public static TheoryData<string, long?, int?, int?> LenientScores => new()
    {
        // record, user id (null: not created), score, rank
        { "{\"user_id\":5,\"alias\":\"a\",\"score\":7}", 5, 7, null },
        { "{\"user_id\":\"5\",\"alias\":\"a\",\"score\":\"7\",\"rank\":2}", 5, 7, 2 },
        { "{\"user_id\":4000000000,\"alias\":\"a\",\"score\":2.5}", 4_000_000_000, 2, null },
        { "{\"user_id\":1,\"alias\":\"a\",\"score\":3.5}", 1, 4, null },
        { "{\"user_id\":[1],\"alias\":\"a\",\"score\":1}", null, null, null },
        { "{\"user_id\":1,\"alias\":{},\"score\":1}", null, null, null },
        { "{\"user_id\":1,\"alias\":\"a\",\"score\":\"seven\"}", null, null, null },
        { "{\"user_id\":1,\"alias\":\"a\",\"score\":5000000000}", null, null, null },
        { "{\"alias\":\"a\",\"score\":1}", null, null, null },
    };

    [Theory]
    [MemberData(nameof(LenientScores))]
    public void ScoreRecordsConvertLenientlyAndFailWhole(string json, long? userId, int? score, int? rank)
    {
        using var host = new HeadlessHost();
        var read = UserScore.FromRecord(Tree(json));
        Assert.Equal(userId, read?.UserId);
        Assert.Equal(score, read?.Score);
        Assert.Equal(rank, read?.Rank);
        // An error is logged exactly when the record is rejected, so a good record with no rank
        // must stay silent.
        Assert.Equal(read == null, host.Log!.Lines.Any(l => l.Severity == LogSeverity.Error));
    }

    /// <summary>
    /// A time without an offset is taken as UTC, and one with an offset is shifted: 14:00 at +02:00
    /// becomes 12:00. The slash form is month first, so 03/04 is 4 March.
    /// </summary>
    public static TheoryData<string, string> ResetTimes => new()
    {
        { "2026-03-04T12:00:00", "2026-03-04T12:00:00.0000000Z" },
        { "2026-03-04T12:00:00Z", "2026-03-04T12:00:00.0000000Z" },
        { "2026-03-04T14:00:00+02:00", "2026-03-04T12:00:00.0000000Z" },
        { "03/04/2026 12:00:00", "2026-03-04T12:00:00.0000000Z" },
    };

    [Theory]
    [MemberData(nameof(ResetTimes))]
    public void ResetTimesReadTheSameOnEveryDeviceAndAreHeldInUtc(string sent, string utc)
    {
        using var host = new HeadlessHost();
        LeaderboardInfo info = null!;
        // Only the read runs under the day-first culture, where a culture-dependent parse would
        // turn 03/04 into 3 April. The partition count is sent as text to check that it converts
        // too.
        InDayFirstCulture(() => info = LeaderboardInfo.FromRecord(Tree("{\"reset_time\":\"" + sent + "\",\"num_partition\":\"3\"}"))!);
        Assert.Equal(utc, info.ResetUtcTime.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Utc, info.ResetUtcTime.Kind);
        // The local time must name the same instant as the UTC one, whatever time zone the test
        // machine is in.
        Assert.Equal(info.ResetUtcTime, info.ResetLocalTime.ToUniversalTime());
        Assert.Equal(3, info.NumPartition);
    }

    [Fact]
    public void SortingReturnsANewListAndTheResultPrintsEachScore()
    {
        var scores = new List<UserScore> { new() { Score = 5 }, new() { Score = 9 }, new() { Score = 7 } };
        Assert.Equal(new[] { 9, 7, 5 }, ScoreUtility.Sort(scores, true).Select(s => s.Score));
        Assert.Equal(new[] { 5, 7, 9 }, ScoreUtility.Sort(scores, false).Select(s => s.Score));
        // The source list must keep its order, since callers may still hold it.
        Assert.Equal(new[] { 5, 9, 7 }, scores.Select(s => s.Score));

        string text = new GetScoresResult(scores.Take(1).ToList(), null).ToString();
        // Null fields print as nothing after the equals sign, and a missing LeaderboardInfo adds
        // no text after the last tab.
        Assert.Equal("Corvel.Vantor.Services.Leaderboard.GetScoresResult:\n\tScores[0]: Corvel.Vantor.Services.Leaderboard.UserScore: UserId=0, UserAlias=, Score=5, Rank=, Partition=, SubPartition=, PublicUserState=, ScoreMetadata=\n\t", text);
    }

    /// <summary>
    /// The fraction is cut, not rounded as in the 1.1 score conversion: 0.9 becomes 0 and 1.5
    /// becomes 1. Expiry agrees with the cut value, so 0.9 seconds left already counts as expired.
    /// </summary>
    public static TheoryData<string, long, bool> ResetSeconds => new()
    {
        { "0.9", 0, true },
        { "1.5", 1, false },
        { "-3", -3, true },
    };

    [Theory]
    [MemberData(nameof(ResetSeconds))]
    public void V1ResetSecondsTruncateTowardZero(string seconds, long expected, bool expired)
    {
        var read = new V1.LeaderboardReadResult(Answered("{}"), Tree("{\"meta\":{\"reset_time\":\"2026-01-01T00:00:00\",\"reset_seconds\":" + seconds + "}}"));
        Assert.Equal((expected, expired), (read.ResetSeconds, read.IsExpired));
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), read.ResetTime.ToUniversalTime());
    }

    /// <summary>
    /// Without reset_time the sent reset_seconds of 10 is ignored, and the zero left in its place
    /// does not mean expired. The partition fields are read independently of the reset time.
    /// </summary>
    [Fact]
    public void V1MetaWithoutAResetTimeKeepsTheDefaults()
    {
        var read = new V1.LeaderboardReadResult(Answered("{}"), Tree("{\"meta\":{\"reset_seconds\":10,\"num_partition\":4},\"user_partition\":2}"));
        Assert.Equal((DateTime.MaxValue, 0L, false), (read.ResetTime, read.ResetSeconds, read.IsExpired));
        Assert.Equal((short?)4, read.NumPartitions);
        Assert.Equal((short?)2, read.UserPartition);
    }

    /// <summary>
    /// Numbers with a decimal point, even 2.0, are not taken as integers and give null silently. An
    /// integer outside -32768 to 32767 gives null with a warning; 65535 would wrap to -1 if it were
    /// simply cast.
    /// </summary>
    public static TheoryData<string, short?, bool> V1Partitions => new()
    {
        // "partition" as sent, as held, whether a warning is logged
        { "12", 12, false },
        { "2.0", null, false },
        { "2.5", null, false },
        { "70000", null, true },
        { "65535", null, true },
        { "-32768", -32768, false },
    };

    [Theory]
    [MemberData(nameof(V1Partitions))]
    public void V1PartitionsOutside16BitsAreDroppedWithAWarning(string partition, short? held, bool warned)
    {
        using var host = new HeadlessHost();
        var read = new V1.LeaderboardReadResult(Answered("{}"), Tree("{\"leaderboard\":[{\"user_id\":4000000000,\"score\":3,\"alias\":\"a\",\"rank\":1,\"partition\":" + partition + "}]}"));
        // The row itself survives a bad partition, because that field is optional.
        var row = Assert.Single(read.Scores);
        Assert.Equal(held, row.Partition);
        Assert.Equal(4_000_000_000, row.UserID);
        Assert.Null(row.PublicUserState);
        Assert.Equal(warned, host.Log!.Lines.Any(l => l.Severity == LogSeverity.Warning && l.Message.Contains("16-bit")));
    }

    [Fact]
    public void V1RowsWithoutARequiredKeyOrNotObjectsAreSkipped()
    {
        // The first entry is not an object and the second lacks "rank", which 1.0 requires
        // although 1.1 does not. Only user 2 remains.
        var read = new V1.LeaderboardReadResult(Answered("{}"), Tree("{\"leaderboard\":[3,{\"user_id\":1,\"score\":3,\"alias\":\"a\"},{\"user_id\":2,\"score\":3,\"alias\":\"b\",\"rank\":1}]}"));
        Assert.Equal(2, Assert.Single(read.Scores).UserID);
        // The row in this answer is valid, but the failed request status wins and no scores are
        // read.
        var failed = new V1.LeaderboardReadResult(Answered("{}", new RequestStatus(Error.Unknown, "x", 200)), Tree("{\"leaderboard\":[{\"user_id\":2,\"score\":3,\"alias\":\"b\",\"rank\":1}]}"));
        Assert.Empty(failed.Scores);
        Assert.Equal(Error.Unknown, failed.Error!.VantorError);
    }

    /// <summary>
    /// The second row of the first case lacks "highscore": the good submission is kept, yet the
    /// answer is reported as bad. A missing list is an error while an empty one is not. When the
    /// request itself failed, its own error is reported in place of the bad data one.
    /// </summary>
    public static TheoryData<string, RequestStatus?, int, Error?, string?> PostAnswers => new()
    {
        { "{\"submissions\":[{\"name\":\"a\",\"rank\":1,\"highscore\":true,\"score\":5},{\"name\":\"b\",\"rank\":1,\"score\":5}]}", null, 1, Error.Unknown, "Bad Data on Leaderboard Response!" },
        { "{}", null, 0, Error.Unknown, "Bad Data on Leaderboard Response!" },
        { "{\"submissions\":[]}", null, 0, null, null },
        { "{}", new RequestStatus(Error.InvalidSession, "gone", 200), 0, Error.InvalidSession, "gone" },
    };

    [Theory]
    [MemberData(nameof(PostAnswers))]
    public void V1PostAnswersReportBadData(string json, RequestStatus? status, int submissions, Error? error, string? description)
    {
        var result = V1.LeaderboardService.ReadPostAnswer(Answered(json, status));
        Assert.Equal(submissions, result.Submissions.Count);
        Assert.Equal(error, result.Error?.VantorError);
        Assert.Equal(description, result.Error?.Description);
    }
}
