/*
 * Holds one event and converts it both ways between object and tree. CreateFromDataTree makes a
 * record and hands it to PopulateFromDataTree, which demands the id, hash, data and type as well
 * as times that name dates, and takes leaderboards and rewards if they are given; GenerateDataTree
 * writes the same keys back. List elements that do not read are skipped and do not fail the event.
 * Times are stored as raw epoch numbers, from which StartTime and EndTime are computed at each
 * read.
 */
using System.Globalization;
using Corvel.Core;

namespace Corvel.Vantor.Services;

/// <summary>
/// The underlying type has to stay int: PopulateFromDataTree passes an int to Enum.IsDefined, which
/// throws when the two types differ.
/// </summary>
public enum LTEType
{
    Unknown = 0,
    AllianceEvent = 257,
    UserEvent = 258,
}

/// <summary>A time-boxed contest or offer defined by the backend, read from and written to its JSON tree.</summary>
public sealed class LimitedTimeEvent
{
    public sealed class LTELeaderboard
    {
        public int ID { get; set; }

        public string Name { get; set; } = string.Empty;

        public static LTELeaderboard? CreateFromDataTree(IReadOnlyDictionary<string, object?>? tree)
        {
            // Both keys are required; a board that lacks either gives null and is left out of its
            // event.
            if (tree == null
                || !Helpers.TryGetNumericValue(tree, "id", 0, out int id)
                || !Helpers.TryGetTypedValue(tree, "name", (string?)null, out string? name))
            {
                return null;
            }
            return new LTELeaderboard { ID = id, Name = name! };
        }

        public Dictionary<string, object?> ToDataTree() => new(StringComparer.Ordinal) { ["id"] = (long)ID, ["name"] = Name };

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[LTELeaderboard: ID={0}, Name={1}]", ID, Name);
    }

    public int ID { get; set; }

    public LTEType Type { get; set; }

    public long StartTimeRaw { get; set; }

    public long EndTimeRaw { get; set; }

    public Dictionary<string, object?>? Data { get; set; }

    public string? Hash { get; set; }

    public List<LTELeaderboard>? Leaderboards { get; set; }

    public List<Reward>? Rewards { get; set; }

    public DateTime StartTime => Helpers.EpochTimeToUTCTime(StartTimeRaw);

    public DateTime EndTime => Helpers.EpochTimeToUTCTime(EndTimeRaw);

    public static LimitedTimeEvent? CreateFromDataTree(IReadOnlyDictionary<string, object?>? tree)
    {
        if (tree == null)
        {
            return null;
        }
        var lte = new LimitedTimeEvent();
        return lte.PopulateFromDataTree(tree) ? lte : null;
    }

    /// <summary>Fills this record; false when "id", "hash", "data" or "type" fails (the record is then partly filled).</summary>
    public bool PopulateFromDataTree(IReadOnlyDictionary<string, object?> tree)
    {
        // The four required values go into locals first, so a failure at this point leaves the
        // record as it was.
        if (!Helpers.TryGetNumericValue(tree, "id", 0, out int id)
            || !Helpers.TryGetTypedValue(tree, "hash", (string?)null, out string? hash)
            || !Helpers.TryGetTypedValue(tree, "data", (Dictionary<string, object?>?)null, out var data)
            || !Helpers.TryGetNumericValue(tree, "type", 0, out int type))
        {
            return false;
        }
        ID = id;
        Hash = hash;
        Data = data;
        // A missing time keeps the value the record already has: 0 on a new one, the earlier time
        // on one that was filled before.
        if (Helpers.TryGetNumericValue(tree, "start_time", 0L, out long start))
        {
            StartTimeRaw = start;
        }
        if (Helpers.TryGetNumericValue(tree, "end_time", 0L, out long end))
        {
            EndTimeRaw = end;
        }
        // Times that name no date make the event unusable for every window check.
        if (!Helpers.TryEpochTimeToUTCTime(StartTimeRaw, out _) || !Helpers.TryEpochTimeToUTCTime(EndTimeRaw, out _))
        {
            // The id, hash, data and times are already stored by now, while the type and both
            // lists keep their earlier values. CreateFromDataTree drops such a record; a direct
            // caller has to check the result.
            return false;
        }
        // A number without a member, such as 300, becomes Unknown, and GenerateDataTree then
        // writes 0 for it.
        Type = Enum.IsDefined(typeof(LTEType), type) ? (LTEType)type : LTEType.Unknown;
        if (Helpers.TryGetTypedValue(tree, "leaderboards", (List<object?>?)null, out var boards))
        {
            // A fresh list replaces the old one, so filling a record twice adds no duplicates.
            // When the key is absent the earlier value stays, which is null on a new record.
            Leaderboards = new List<LTELeaderboard>();
            foreach (object? element in boards!)
            {
                var board = LTELeaderboard.CreateFromDataTree(element as Dictionary<string, object?>);
                if (board != null)
                {
                    Leaderboards.Add(board);
                }
            }
        }
        if (Helpers.TryGetTypedValue(tree, "rewards", (List<object?>?)null, out var rewards))
        {
            Rewards = new List<Reward>();
            foreach (object? element in rewards!)
            {
                if (element is Dictionary<string, object?> rewardTree)
                {
                    // CreateFromDataTree returns null only for a null tree, which the type test
                    // has ruled out, so no null enters the list.
                    Rewards.Add(Reward.CreateFromDataTree(rewardTree)!);
                }
            }
        }
        return true;
    }

    /// <summary>The event tree; "data" is this record's own tree, not a copy.</summary>
    public Dictionary<string, object?> GenerateDataTree()
    {
        var tree = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = (long)ID,
            ["hash"] = Hash,
            ["data"] = Data,
            ["type"] = (long)Type,
            ["start_time"] = StartTimeRaw,
            ["end_time"] = EndTimeRaw,
        };
        // Null and empty lists are both left out, so an empty list comes back as null when the
        // tree is read into a new record.
        if (Leaderboards is { Count: > 0 })
        {
            // The cast makes this a List<object?>, the type PopulateFromDataTree asks for when it
            // reads the key.
            tree["leaderboards"] = Leaderboards.Select(b => (object?)b.ToDataTree()).ToList();
        }
        if (Rewards is { Count: > 0 })
        {
            // Reward.ToDataTree leaves the GUID out, so rewards read back from this tree have a
            // null GUID.
            tree["rewards"] = Rewards.Select(r => (object?)r.ToDataTree()).ToList();
        }
        return tree;
    }

    public override string ToString()
    {
        const string format = "MMMM dd, yyyy H:mm:ss zzz";
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "[LimitedTimeEvent: ID={0}, Type={1}, StartTime={2}, EndTime={3}, Data={4}, Hash={5}]",
            ID, Type, StartTime.ToString(format, c), EndTime.ToString(format, c), Data == null ? string.Empty : JSON.Serialise(Data), Hash);
    }
}
