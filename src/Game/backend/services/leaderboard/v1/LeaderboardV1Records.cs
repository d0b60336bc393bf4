/*
 * Holds leaderboard rows and score-post submissions and builds them from answer trees that are
 * already parsed. LeaderboardReadResult takes a request and its tree, keeps the request's status,
 * then passes the rows to AddScore and the meta object to ReadMeta. LeaderboardSubmitResult starts
 * empty and grows by one entry per successful AddSubmission call. Both add methods check the
 * required keys before they touch their list, so a rejected element leaves nothing half added.
 * Partition numbers are narrowed by PartitionReader, except the user's own, which is read directly
 * as 16 bits.
 */
using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services.Deprecated.V1;

public sealed class LeaderboardScore
{
    public LeaderboardScore(long userID, long score, long rank, string? alias, string? publicUserState, short? partition, string? scoreMetaData)
    {
        UserID = userID;
        Score = score;
        Rank = rank;
        Alias = alias;
        PublicUserState = publicUserState;
        Partition = partition;
        ScoreMetaData = scoreMetaData;
    }

    public long UserID { get; set; }

    public long Score { get; set; }

    public long Rank { get; set; }

    public string? Alias { get; set; }

    public string? PublicUserState { get; set; }

    public short? Partition { get; set; }

    public string? ScoreMetaData { get; set; }

    /// <summary>
    /// Formats with the invariant culture so the text does not change with the machine's locale. A
    /// null alias, state, partition or metadata prints as nothing.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[LeaderboardScore: UserID={0}, Score={1}, Rank={2}, Alias={3}, PublicUserState={4}, Partition={5}, Meta={6}]",
        UserID, Score, Rank, Alias, PublicUserState, Partition, ScoreMetaData);
}

/// <summary>One board's part of a score post.</summary>
public readonly record struct Submission(string Name, bool IsHighScore, long Rank, long HighestScore, short? Partition);

public class LeaderboardSubmitResult
{
    private readonly List<Submission> m_submissions = new();

    public IReadOnlyList<Submission> Submissions => m_submissions;

    public RequestStatus? Error { get; set; }

    /// <summary>Appends the submission of an answer element; false for a non-object or one lacking a required key.</summary>
    public bool AddSubmission(object? element)
    {
        if (element is not Dictionary<string, object?> record
            || !Helpers.TryGetTypedValue(record, "name", (string?)null, out string? name)
            || !Helpers.TryGetNumericValue(record, "rank", 0L, out long rank)
            || !Helpers.TryGetTypedValue(record, "highscore", false, out bool highScore)
            || !Helpers.TryGetNumericValue(record, "score", 0L, out long score))
        {
            return false;
        }
        // The partition never decides the outcome: when it is absent, or Narrow drops it, the
        // submission is still added with a null partition.
        short? partition = Helpers.TryGetNumericValue(record, "partition", 0L, out long wide) ? PartitionReader.Narrow(wide) : null;
        m_submissions.Add(new Submission(name!, highScore, rank, score, partition));
        return true;
    }

    /// <summary>
    /// The enum needs its full name here because plain Error would mean this class's property.
    /// </summary>
    internal static RequestStatus BadData() => new(Corvel.Vantor.Error.Unknown, "Bad Data on Leaderboard Response!", -1);
}

/// <summary>A leaderboard read: its rows, reset data and partitions.</summary>
public sealed class LeaderboardReadResult
{
    private readonly List<LeaderboardScore> m_scores = new();

    public LeaderboardReadResult()
    {
    }

    public LeaderboardReadResult(Request request, Dictionary<string, object?>? tree)
    {
        ArgumentNullException.ThrowIfNull(request);
        Error = request.Status;
        // A null status and one carrying Error.None both count as success. In the other cases the
        // tree is not looked at: Scores stays empty, the reset data keeps its defaults, and Error
        // holds whatever status the request had.
        if (!request.IsComplete || (Error != null && Error.VantorError != Corvel.Vantor.Error.None))
        {
            return;
        }
        if (Helpers.TryGetTypedValue(tree, "leaderboard", (List<object?>?)null, out var rows))
        {
            // Reserves room for the whole answer at once. The list is still empty at this point,
            // so the new capacity cannot fall below its count, which would throw.
            m_scores.Capacity = rows!.Count;
            foreach (object? row in rows)
            {
                // The result is ignored, so one malformed row is skipped and the rest are still
                // read. Scores can therefore be shorter than the answer's list.
                AddScore(row);
            }
        }
        if (Helpers.TryGetTypedValue(tree, "meta", (Dictionary<string, object?>?)null, out var meta))
        {
            ReadMeta(meta!);
        }
        if (Helpers.TryGetNumericValue(tree, "user_partition", (short)0, out short userPartition))
        {
            UserPartition = userPartition;
        }
    }

    public IReadOnlyList<LeaderboardScore> Scores => m_scores;

    public RequestStatus? Error { get; set; }

    /// <summary>
    /// Stays at the maximum, with IsExpired false, until ReadMeta finds a complete reset block, so
    /// a board without one never looks expired.
    /// </summary>
    public DateTime ResetTime { get; set; } = DateTime.MaxValue;

    public long ResetSeconds { get; set; }

    public short? NumPartitions { get; set; }

    public bool IsExpired { get; set; }

    public short? UserPartition { get; set; }

    /// <summary>Appends the row of an answer element; false (and nothing added) for a non-object or one lacking a required key.</summary>
    public bool AddScore(object? element)
    {
        if (element is not Dictionary<string, object?> record
            || !Helpers.TryGetNumericValue(record, "user_id", 0L, out long userId)
            || !Helpers.TryGetNumericValue(record, "score", 0L, out long score)
            || !Helpers.TryGetTypedValue(record, "alias", (string?)null, out string? alias)
            || !Helpers.TryGetNumericValue(record, "rank", 0L, out long rank))
        {
            return false;
        }
        short? partition = null;
        // Only a whole number names a partition; a fractional one is ignored.
        if (record.TryGetValue("partition", out object? p) && p is long wholePartition)
        {
            partition = PartitionReader.Narrow(wholePartition);
        }
        // These two texts are optional, so the results are not checked and a row without them is
        // still added.
        Helpers.TryGetTypedValue(record, "public_state", (string?)null, out string? state);
        Helpers.TryGetTypedValue(record, "score_metadata", (string?)null, out string? meta);
        m_scores.Add(new LeaderboardScore(userId, score, rank, alias, state, partition, meta));
        return true;
    }

    private void ReadMeta(Dictionary<string, object?> meta)
    {
        // All three reads must succeed or none of the reset properties change. A time text without
        // an offset is taken as UTC, and the parsed value comes back converted to local time.
        if (Helpers.TryGetTypedValue(meta, "reset_time", (string?)null, out string? resetText)
            && Helpers.TryGetNumericValue(meta, "reset_seconds", 0.0, out double seconds)
            && DateTime.TryParse(resetText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTime reset))
        {
            // Cuts the fraction toward zero before the expiry test: 0.9 seconds becomes 0 and
            // counts as expired, while 1.5 becomes 1 and does not.
            ResetSeconds = (long)Math.Truncate(seconds);
            IsExpired = ResetSeconds < 1;
            ResetTime = reset;
        }
        // Read apart from the reset block, so the partition count survives an unreadable reset
        // time.
        if (Helpers.TryGetNumericValue(meta, "num_partition", 0L, out long partitions))
        {
            NumPartitions = PartitionReader.Narrow(partitions);
        }
    }
}

/// <summary>
/// Partitions travel as 64-bit numbers but are held in 16 bits. A value outside that range is not
/// wrapped (70000 would silently become partition 4464): it is dropped with a warning.
/// </summary>
internal static class PartitionReader
{
    public static short? Narrow(long value)
    {
        // Both ends of the range are allowed: 32767 passes and 32768 gives null. The cast below
        // relies on this check.
        if (value is < short.MinValue or > short.MaxValue)
        {
            Log.Warning(LogID.VANTOR, "A leaderboard partition {0} is outside the 16-bit range and is ignored.", value);
            return null;
        }
        return (short)value;
    }
}
