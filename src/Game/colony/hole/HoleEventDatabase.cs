using System.Text.Json.Serialization;
using Engine;

namespace Tav;

/// <summary>The hole's monster events, chosen by weight among those the sacrifices and feed allow.</summary>
public sealed partial class HoleEventDatabase : DataAsset
{
    [JsonInclude]
    internal HoleEventDatabaseObject[] m_holeEvents = Array.Empty<HoleEventDatabaseObject>();

    public HoleEventDatabaseObject[] HoleEvents => m_holeEvents;

    /// <summary>The first row with exactly this id, or none.</summary>
    public HoleEventDatabaseObject? GetEventById(string id)
    {
        foreach (var row in m_holeEvents)
        {
            if (string.Equals(row.Id, id, StringComparison.Ordinal))
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>
    /// A row by weight among those whose minimum sacrifices and feed threshold are met: one draw in
    /// [0, sum of their weights], both ends included. A draw that lands on the sum, or weights that
    /// are all 0, give the last eligible row; with no eligible row the result is none (and nothing is drawn).
    /// </summary>
    public HoleEventDatabaseObject? GetEvent(int sacrificeCount, int feedCount)
    {
        float sum = 0f;
        HoleEventDatabaseObject? last = null;
        foreach (var row in m_holeEvents)
        {
            if (IsEligible(row, sacrificeCount, feedCount))
            {
                sum += row.SpawnChanceWeighting;
                last = row;
            }
        }
        if (last == null)
        {
            return null;
        }
        float r = GameRandom.Range(0f, sum);
        foreach (var row in m_holeEvents)
        {
            if (!IsEligible(row, sacrificeCount, feedCount))
            {
                continue;
            }
            if (r < row.SpawnChanceWeighting)
            {
                return row;
            }
            r -= row.SpawnChanceWeighting;
        }
        return last;
    }

    /// <summary>
    /// What is wrong with the rows, one line each: an empty egg-head list (a monster egg would have no
    /// head of its own), a missing template, a negative weight, a repeated id.
    /// </summary>
    public List<string> FindProblems()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in m_holeEvents)
        {
            if (string.IsNullOrEmpty(row.Id))
            {
                problems.Add("A hole event has no id.");
            }
            else if (!seen.Add(row.Id))
            {
                problems.Add($"Hole event {row.Id} is listed twice.");
            }
            if (row.m_eggHeads.Length == 0)
            {
                problems.Add($"Hole event {row.Id} has no egg heads.");
            }
            if (row.EventPrefab == null)
            {
                problems.Add($"Hole event {row.Id} has no template.");
            }
            if (!(row.SpawnChanceWeighting >= 0f))
            {
                problems.Add($"Hole event {row.Id} has a weight below 0.");
            }
        }
        return problems;
    }

    private static bool IsEligible(HoleEventDatabaseObject row, int sacrificeCount, int feedCount)
        => sacrificeCount >= row.MinSacrificesRequiredToAppear && feedCount >= row.FeedValueThreshold;
}

/// <summary>One monster event; its id is also the monster's collection id and a monster egg's source.</summary>
[Serializable]
public sealed partial class HoleEventDatabaseObject
{
    [JsonInclude]
    internal string m_id = string.Empty;

    [JsonIgnore]
    internal HoleEvent? m_eventPrefab;

    [JsonInclude]
    internal int m_minSacrificesRequiredToAppear;

    [JsonInclude]
    internal float m_spawnChanceWeighting;

    [JsonInclude]
    internal int m_feedValueThreshold;

    [JsonInclude]
    internal string[] m_eggHeads = Array.Empty<string>();

    public string Id => m_id;

    /// <summary>The event's template; its root component is the event.</summary>
    public HoleEvent? EventPrefab => m_eventPrefab;

    public int MinSacrificesRequiredToAppear => m_minSacrificesRequiredToAppear;

    public float SpawnChanceWeighting => m_spawnChanceWeighting;

    public int FeedValueThreshold => m_feedValueThreshold;

    /// <summary>A uniformly chosen egg-head id (one draw in [0, count)); none, without a draw, when the list is empty.</summary>
    public string? RandomEggHeadId()
        => ListUtils.RandomItem(m_eggHeads);
}
