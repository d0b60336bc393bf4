using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>The hole's authored data: the goal numbers and the event rows with their monsters.</summary>
public sealed class HoleEventsData : DataAsset
{
    public int SacrificesForFirstEvent { get; set; }

    public int EventIntervalMin { get; set; }

    public int EventIntervalMax { get; set; }

    public List<HoleEventData> Events { get; set; } = new();
}

/// <summary>One authored event row.</summary>
public sealed class HoleEventData
{
    public string Id { get; set; } = string.Empty;

    public int MinSacrificesRequiredToAppear { get; set; }

    public float SpawnChanceWeighting { get; set; }

    public int FeedValueThreshold { get; set; }

    public List<string> EggHeads { get; set; } = new();

    public MonsterData Monster { get; set; } = new();
}

/// <summary>How a monster looks and how long and hard it fights.</summary>
public sealed class MonsterData
{
    public string Look { get; set; } = "kraken";

    public float TimeToShow { get; set; }

    public int TapsToDismiss { get; set; }

    public List<int> DamageThresholds { get; set; } = new();
}

/// <summary>Reads the hole's data and makes the event database of a scene, with a template per row.</summary>
public static class HoleContent
{
    public const string Path = "colony/HoleEvents";

    /// <summary>
    /// The event database for a scene (templates are made afresh) from the authored data. Problems
    /// are logged as errors: an egg head that is in no head pool, an unknown monster look, thresholds
    /// not ascending; and what the database check finds (an empty egg-head list, among others).
    /// </summary>
    public static (HoleEventDatabase Database, HoleEventsData Data) Build(VisualTraitPool headPool)
    {
        var data = Resources.Load<HoleEventsData>(Path)
                   ?? throw new InvalidDataException($"The hole's data file {Path}.json is missing or unreadable.");
        var rows = new HoleEventDatabaseObject[data.Events.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            var e = data.Events[i];
            foreach (var head in e.EggHeads)
            {
                if (headPool.GetTrait(head) == null)
                {
                    Log.Error(LogID.COLONY, "Hole event {0} names egg head {1}, which is in no head pool", e.Id, head);
                }
            }
            if (!MonsterArtLooks.Contains(e.Monster.Look))
            {
                Log.Error(LogID.COLONY, "Hole event {0} has the unknown monster look {1}", e.Id, e.Monster.Look);
            }
            for (int t = 1; t < e.Monster.DamageThresholds.Count; t++)
            {
                if (e.Monster.DamageThresholds[t] < e.Monster.DamageThresholds[t - 1])
                {
                    Log.Error(LogID.COLONY, "Hole event {0} has damage thresholds that are not ascending", e.Id);
                    break;
                }
            }
            rows[i] = new HoleEventDatabaseObject
            {
                m_id = e.Id,
                m_minSacrificesRequiredToAppear = e.MinSacrificesRequiredToAppear,
                m_spawnChanceWeighting = e.SpawnChanceWeighting,
                m_feedValueThreshold = e.FeedValueThreshold,
                m_eggHeads = e.EggHeads.ToArray(),
                m_eventPrefab = MonsterTemplate.Build(e.Id, e.Monster),
            };
        }
        return (new HoleEventDatabase { m_holeEvents = rows }, data);
    }

    private static IReadOnlyList<string> MonsterArtLooks => Tav.Art.MonsterArt.Looks;
}
