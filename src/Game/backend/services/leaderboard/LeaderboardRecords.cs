/*
 * Turns the string-keyed records of a leaderboard answer into typed results. Each FromRecord makes
 * one LooseRecordReader, pulls its fields through it in written order, then checks Failed and
 * hands back either a whole object or null, so callers do not get half-read records. The reader
 * relies on LooseConvert for the conversions and remembers a failure in itself. GetScoresResult
 * bundles the scores with the board's data, and ScoreUtility reorders scores already received.
 */
using System.Globalization;
using System.Text;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services.Leaderboard;

/// <summary>
/// These numbers do not go to the server: LeaderboardService looks up a word for each member, so a
/// new member needs an entry in that map.
/// </summary>
public enum ScoreRequestType
{
    AroundMe = 0,
    Leaders = 1,
    TopRanks = 2,
    User = 3,
    UserAndFriend = 4,
}

/// <summary>The result of one score submission.</summary>
public sealed class SubmissionResult
{
    public string? LeaderboardName { get; set; }

    public int Rank { get; set; }

    public bool IsHighScore { get; set; }

    public int Score { get; set; }

    /// <summary>
    /// Nullable, yet FromRecord demands it: an answer without "partition" gives no result at all,
    /// while a missing "sub_partition" just leaves null.
    /// </summary>
    public int? Partition { get; set; }

    public int? SubPartition { get; set; }

    /// <summary>The record of a "submissions" element; null (with an error logged) when it does not read.</summary>
    public static SubmissionResult? FromRecord(IReadOnlyDictionary<string, object?> record)
    {
        // Must stay a plain mutable local: the reader is a struct that stores the failure in
        // itself, so reads made through a copy would leave Failed false here.
        var reader = new LooseRecordReader(record, "submission");
        var result = new SubmissionResult
        {
            LeaderboardName = reader.Text("name", required: true),
            Rank = reader.Int32("rank", required: true) ?? 0,
            IsHighScore = reader.Bool("highscore", required: true),
            Score = reader.Int32("score", required: true) ?? 0,
            Partition = reader.Int32("partition", required: true),
            SubPartition = reader.Int32("sub_partition", required: false),
        };
        // The zeros supplied by ?? above arise only after a failure, so they do not leave this
        // method; a rank of 0 in a returned result came from the answer.
        return reader.Failed ? null : result;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Corvel.Vantor.Services.Leaderboard.SubmissionResult: LeaderboardName={0}, Rank={1}, IsHighScore={2}, Score={3}, Partition={4}, SubPartition={5}",
        LeaderboardName, Rank, IsHighScore, Score, Partition, SubPartition);
}

/// <summary>One entry of a leaderboard. The user id is 64-bit like every account id.</summary>
public sealed class UserScore
{
    public long UserId { get; set; }

    public string? UserAlias { get; set; }

    public int Score { get; set; }

    public int? Rank { get; set; }

    public int? Partition { get; set; }

    public int? SubPartition { get; set; }

    public string? PublicUserState { get; set; }

    public string? ScoreMetadata { get; set; }

    /// <summary>
    /// Only user_id, alias and score must be there. An optional key may be absent, but if present
    /// its value has to convert: a rank of "12" gives 12, while "first" or null rejects the whole
    /// entry.
    /// </summary>
    public static UserScore? FromRecord(IReadOnlyDictionary<string, object?> record)
    {
        var reader = new LooseRecordReader(record, "score");
        var score = new UserScore
        {
            UserId = reader.Int64("user_id", required: true) ?? 0,
            UserAlias = reader.Text("alias", required: true),
            Score = reader.Int32("score", required: true) ?? 0,
            Rank = reader.Int32("rank", required: false),
            Partition = reader.Int32("partition", required: false),
            SubPartition = reader.Int32("sub_partition", required: false),
            PublicUserState = reader.Text("public_state", required: false),
            ScoreMetadata = reader.Text("score_metadata", required: false),
        };
        return reader.Failed ? null : score;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Corvel.Vantor.Services.Leaderboard.UserScore: UserId={0}, UserAlias={1}, Score={2}, Rank={3}, Partition={4}, SubPartition={5}, PublicUserState={6}, ScoreMetadata={7}",
        UserId, UserAlias, Score, Rank, Partition, SubPartition, PublicUserState, ScoreMetadata);
}

/// <summary>A leaderboard's reset and partition data.</summary>
public sealed class LeaderboardInfo
{
    public int? ResetSeconds { get; set; }

    /// <summary>The reset as sent, in UTC.</summary>
    public DateTime ResetUtcTime { get; set; }

    public DateTime ResetLocalTime { get; set; }

    public int? NumPartition { get; set; }

    public static LeaderboardInfo? FromRecord(IReadOnlyDictionary<string, object?> record)
    {
        var reader = new LooseRecordReader(record, "meta");
        var info = new LeaderboardInfo
        {
            ResetSeconds = reader.Int32("reset_seconds", required: false),
            NumPartition = reader.Int32("num_partition", required: false),
        };
        // When reset_time is absent both times stay at DateTime's default value. TryToUtcDate
        // delivers a DateTime of UTC kind, which is what makes ToLocalTime apply the device's
        // zone.
        if (reader.UtcDate("reset_time") is { } reset)
        {
            info.ResetUtcTime = reset;
            info.ResetLocalTime = reset.ToLocalTime();
        }
        // No key is required, so an empty record still yields an object; only a present value that
        // does not convert gives null.
        return reader.Failed ? null : info;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Corvel.Vantor.Services.Leaderboard.LeaderboardInfo: ResetSeconds={0}, ResetUtcTime={1}, ResetLocalTime={2}, NumPartition={3}",
        ResetSeconds, ResetUtcTime, ResetLocalTime, NumPartition);
}

public sealed class GetScoresResult
{
    public GetScoresResult(List<UserScore> scores, LeaderboardInfo? leaderboardInfo)
    {
        Scores = scores;
        LeaderboardInfo = leaderboardInfo;
    }

    public List<UserScore> Scores { get; }

    public LeaderboardInfo? LeaderboardInfo { get; }

    public override string ToString()
    {
        var text = new StringBuilder("Corvel.Vantor.Services.Leaderboard.GetScoresResult:");
        for (int i = 0; i < Scores.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n\tScores[{i}]: {Scores[i]}");
        }
        return text.Append("\n\t").Append(LeaderboardInfo?.ToString()).ToString();
    }
}

public static class ScoreUtility
{
    /// <summary>A new list of the same entries ordered by score; the given list is left as it is.</summary>
    public static List<UserScore> Sort(List<UserScore> scoresList, bool sortByDesc)
    {
        ArgumentNullException.ThrowIfNull(scoresList);
        var sorted = new List<UserScore>(scoresList);
        if (sortByDesc)
        {
            // CompareTo is used because subtraction would overflow for scores such as int.MinValue
            // and 1. Scores 5, 9, 7 become 9, 7, 5. List.Sort is not stable, so entries with equal
            // scores may change places.
            sorted.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        }
        else
        {
            sorted.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        }
        return sorted;
    }
}

/// <summary>Reads one record with the lenient conversions; the first failure is logged and marks the record failed.</summary>
internal struct LooseRecordReader
{
    private readonly IReadOnlyDictionary<string, object?> m_record;
    private readonly string m_kind;

    public LooseRecordReader(IReadOnlyDictionary<string, object?> record, string kind)
    {
        m_record = record;
        m_kind = kind;
        Failed = false;
    }

    public bool Failed { get; private set; }

    /// <summary>
    /// Null covers an absent key, an unreadable value and an earlier failure; Failed tells the
    /// first from the others. Text "2.5" gives 2, but 3000000000 is outside the int range and
    /// fails.
    /// </summary>
    public int? Int32(string key, bool required)
        => Present(key, required, out object? value) ? (LooseConvert.TryToInt32(value, out int n) ? n : Fail<int?>(key, value)) : null;

    public long? Int64(string key, bool required)
        => Present(key, required, out object? value) ? (LooseConvert.TryToInt64(value, out long n) ? n : Fail<long?>(key, value)) : null;

    /// <summary>
    /// Unlike the number reads, a null value converts here, so a required alias sent as null passes
    /// and stays null. Objects and lists fail.
    /// </summary>
    public string? Text(string key, bool required)
        => Present(key, required, out object? value) ? (LooseConvert.TryToText(value, out string? s) ? s : Fail<string?>(key, value)) : null;

    public bool Bool(string key, bool required)
        => Present(key, required, out object? value) && (LooseConvert.TryToBool(value, out bool b) ? b : Fail<bool>(key, value));

    public DateTime? UtcDate(string key)
        => Present(key, false, out object? value) ? (LooseConvert.TryToUtcDate(value, out var d) ? d : Fail<DateTime?>(key, value)) : null;

    /// <summary>
    /// Gate in front of every read: once Failed is set it answers false without looking at the
    /// record, so one bad record logs one error. True means the key exists, even if its value is
    /// null.
    /// </summary>
    private bool Present(string key, bool required, out object? value)
    {
        if (Failed)
        {
            value = null;
            return false;
        }
        if (m_record.TryGetValue(key, out value))
        {
            return true;
        }
        if (required)
        {
            Failed = true;
            Log.Error(LogID.VANTOR, "A leaderboard {0} record lacks \"{1}\".", m_kind, key);
        }
        return false;
    }

    /// <summary>
    /// Logs the type name of the value, not the value. T is nullable for numbers, text and dates,
    /// so default is null there, but it is false for Bool.
    /// </summary>
    private T? Fail<T>(string key, object? value)
    {
        Failed = true;
        Log.Error(LogID.VANTOR, string.Format(CultureInfo.InvariantCulture, "A leaderboard {0} record holds \"{1}\" that does not convert: {2}", m_kind, key, value?.GetType().Name ?? "null"));
        return default;
    }
}
