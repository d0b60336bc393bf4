using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// Counts the sacrifices, adds up their feed value and remembers the genomes of the last two
/// sacrificed ducks, which monster eggs breed from. Every so many sacrifices, with at least two ducks
/// left in the main area, it summons a hole event chosen by weight. Saved under "Hole".
/// </summary>
[ExecutionOrder(-140)]
public sealed partial class HoleEventManager : Component, ISavable
{
    private const string KillCountKey = "KillCount";
    private const string LastCountKey = "LastCount";
    private const string CurrentFeedKey = "CurrentFeed";
    private const string TraitsPrefix = "LastTraitsFedToHole_";

    internal DuckHoleV2? m_duckHole;
    internal SceneObject? m_eventSpawnTransform;
    internal HoleEventDatabase? m_eventDatabase;
    internal int m_sacrificesForFirstEvent;
    internal int m_eventIntervalMin;
    internal int m_eventIntervalMax;
    private int m_sacrificeCount;
    private int m_countAtLastEvent;
    private int m_currentSpawnGoal;
    private int m_currentFeedValue;
    private HoleEvent? m_currentHoleEvent;
    private HoleEventDatabaseObject? m_currentData;
    private int m_lastTraitIndex;
    internal DuckDNA?[] m_lastTraits = new DuckDNA?[2];
    internal List<SceneObject> m_monsterEggSpawnPoints = new();

    public HoleEventDatabase? EventDatabase => m_eventDatabase;

    /// <summary>The genomes of the last two sacrificed ducks; a slot is empty before the first sacrifice.</summary>
    public DuckDNA?[] LastTraits => m_lastTraits;

    /// <summary>Every sacrifice ever made.</summary>
    public int SacrificeCount => m_sacrificeCount;

    /// <summary>The sacrifice count when the goal was last reached.</summary>
    public int CountAtLastEvent => m_countAtLastEvent;

    /// <summary>The count at which the next event may come.</summary>
    public int CurrentSpawnGoal => m_currentSpawnGoal;

    /// <summary>Feed added since the goal was last reached.</summary>
    public int CurrentFeedValue => m_currentFeedValue;

    public HoleEvent? CurrentHoleEvent => EngineObject.Alive(m_currentHoleEvent) ? m_currentHoleEvent : null;

    public HoleEventDatabaseObject? CurrentData => m_currentData;

    public void Save(Dictionary<string, string> values)
    {
        values[KillCountKey] = SaveMap.Text(m_sacrificeCount);
        values[LastCountKey] = SaveMap.Text(m_countAtLastEvent);
        values[CurrentFeedKey] = SaveMap.Text(m_currentFeedValue);
        for (int i = 0; i < m_lastTraits.Length; i++)
        {
            m_lastTraits[i]?.Save(values, SlotPrefix(i));
        }
    }

    /// <summary>
    /// Restores the counts and the genome memory, then draws the goal afresh (a running event is never
    /// saved). Without a map nothing changes. Maps written before the feed value existed hold only
    /// "LastCount", which then gives both counts. A count that is missing or not a number is a
    /// <see cref="FormatException"/> and changes nothing.
    /// </summary>
    public void Load(Dictionary<string, object>? values)
    {
        if (values == null)
        {
            return;
        }
        int killCount;
        int lastCount;
        int feed = 0;
        if (values.ContainsKey(CurrentFeedKey))
        {
            killCount = SaveMap.RequireInt(values, KillCountKey);
            lastCount = SaveMap.RequireInt(values, LastCountKey);
            feed = SaveMap.RequireInt(values, CurrentFeedKey);
        }
        else
        {
            lastCount = SaveMap.RequireInt(values, LastCountKey);
            killCount = lastCount;
        }
        var slots = new DuckDNA?[m_lastTraits.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            string prefix = SlotPrefix(i);
            if (values.ContainsKey(prefix + "Head"))
            {
                var dna = new DuckDNA();
                dna.Load(values, prefix);
                slots[i] = dna;
            }
        }

        m_sacrificeCount = killCount;
        m_countAtLastEvent = lastCount;
        m_currentFeedValue = feed;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != null)
            {
                m_lastTraits[i] = slots[i];
            }
        }
        m_currentSpawnGoal = m_countAtLastEvent <= 0
            ? m_sacrificesForFirstEvent
            : m_countAtLastEvent + GameRandom.Range(m_eventIntervalMin, m_eventIntervalMax);
    }

    void ISavable.Load(Dictionary<string, object> values) => Load(values);

    private static string SlotPrefix(int slot) => TraitsPrefix + SaveMap.Text(slot) + "_";

    /// <summary>Puts the genome into memory: every empty slot, then the slot whose turn it is.</summary>
    private void Remember(DuckDNA? dna)
    {
        if (dna == null)
        {
            return;
        }
        for (int i = 0; i < m_lastTraits.Length; i++)
        {
            m_lastTraits[i] ??= dna;
        }
        m_lastTraits[m_lastTraitIndex] = dna;
        m_lastTraitIndex = (m_lastTraitIndex + 1) % m_lastTraits.Length;
    }

    /// <summary>
    /// Names what the authored hole data lacks, as errors: a row without egg heads or template, and
    /// events with no monster-egg spawn point (eggs then appear at the hole's centre).
    /// </summary>
    public List<string> CheckData()
    {
        if (m_eventDatabase == null || m_eventDatabase.HoleEvents.Length == 0)
        {
            return new List<string>(); // a hole without events never needs the rest
        }
        var problems = m_eventDatabase.FindProblems();
        if (m_monsterEggSpawnPoints.Count == 0)
        {
            problems.Add("The hole has events but no monster-egg spawn point; monster eggs appear at the hole's centre.");
        }
        if (m_eventIntervalMin >= m_eventIntervalMax)
        {
            problems.Add($"The hole's event interval [{m_eventIntervalMin}, {m_eventIntervalMax}) is empty; every interval is {m_eventIntervalMin}.");
        }
        foreach (var problem in problems)
        {
            Log.Error(LogID.COLONY, problem);
        }
        return problems;
    }
}
