using Corvel.Analytics;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>
/// What the player has seen: every part a hatched duck carried, every duck that completed a set
/// entry and every monster out of the hole, with the badges of newly collected set ducks. The
/// first time anything is counted, a "Progress" unlock event reports it.
/// </summary>
public sealed class CollectionManager : Component, ISavable
{
    private const string SetPartPrefix = "SetPart_";
    private const string SetMascotPrefix = "SetMascot_";
    private const string BadgePrefix = "GrimoireBadges_";
    private const string MonsterPrefix = "Monster_";

    internal DuckSetDatabase m_setDatabase = new();
    private readonly Dictionary<string, int> m_partsUnlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_setPartsUnlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_monstersSeen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_setMascots = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_activeBadges = new(StringComparer.Ordinal);
    private readonly List<PendingUnlock> m_pendingUnlocks = new();
    private bool m_restoring;

    public DuckSetDatabase SetDatabase => m_setDatabase;

    public IReadOnlyDictionary<string, int> PartsUnlocked => m_partsUnlocked;

    /// <summary>True while at least one badge is active.</summary>
    public bool ShouldBadgeGrimoire => m_activeBadges.Count > 0;

    /// <summary>Takes the set definitions, as the scene would set them on the component.</summary>
    public void SetContent(DuckSetDatabase database) => m_setDatabase = database;

    /// <summary>Records a duck that was set up, hatched or restored: its three parts, then its set entry.</summary>
    public void CheckDuckDna(DuckDNA dna)
    {
        UnlockTrait(dna.HeadTrait, "Head");
        UnlockTrait(dna.BodyTrait, "Body");
        UnlockTrait(dna.WingTrait, "Wing");

        var (set, definition) = m_setDatabase.GetSetForDuck(dna);
        if (set == null || definition == null)
        {
            return;
        }
        if (!m_setPartsUnlocked.ContainsKey(definition.Id))
        {
            m_activeBadges.Add(definition.Id);
        }
        UnlockPart(definition.Id, m_setPartsUnlocked, "Set", set.Id);
    }

    /// <summary>Records a spawned hole event.</summary>
    public void OnMonsterSeen(string id)
    {
        UnlockPart(id, m_monstersSeen, "HoleEvent", "Monster");
        if (Achievements.TavAchievementManager.Exists)
        {
            Achievements.TavAchievementManager.Instance.UpdateCollectionAchievements();
        }
    }

    public bool HasObtainedPart(string partId) => m_partsUnlocked.TryGetValue(partId, out int n) && n > 0;

    public bool IsSetElementCollected(string definitionId) => m_setPartsUnlocked.TryGetValue(definitionId, out int n) && n > 0;

    /// <summary>Traits of that type's pool, in pool order, that were seen; only those of the rarity when one is given.</summary>
    public int GetPartsSeenCount(PartType partType, DuckRarity? rarity = null)
    {
        var toys = GameContext.Instance?.ToyManager
                   ?? throw new InvalidOperationException("Counting parts needs the colony manager in the game context.");
        int count = 0;
        foreach (var trait in toys.GetPoolForType(partType).Traits)
        {
            if ((rarity == null || trait.Rarity == rarity) && m_partsUnlocked.ContainsKey(trait.ID))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Sets whose every definition is collected; a set without definitions counts as complete.</summary>
    public int CompletedSetCount()
    {
        int count = 0;
        foreach (var set in m_setDatabase.Sets)
        {
            if (set.DuckCombinations.TrueForAll(d => IsSetElementCollected(d.Id)))
            {
                count++;
            }
        }
        return count;
    }

    public int MonstersSeenCount() => m_monstersSeen.Count;

    /// <summary>The stored mascot choice of the set, else the definition at its mascot index; none for an unknown set or index.</summary>
    public string? GetMascotForSet(string setId)
    {
        if (m_setMascots.TryGetValue(setId, out string? chosen))
        {
            return chosen;
        }
        var set = m_setDatabase.GetSetById(setId);
        if (set == null || set.MascotIndex < 0 || set.MascotIndex >= set.DuckCombinations.Count)
        {
            Log.Warning(LogID.COLONY, "Set {0} has no mascot: unknown set or mascot index out of range.", setId);
            return null;
        }
        return set.DuckCombinations[set.MascotIndex].Id;
    }

    public bool IsSetBadged(DuckSetDatabase.DuckSet set) => set.DuckCombinations.Exists(d => m_activeBadges.Contains(d.Id));

    public void ClearBadgeForSetDuck(string definitionId) => m_activeBadges.Remove(definitionId);

    /// <summary>
    /// Counts the id in the table. The first time, it enters with 1 and a "Progress" unlock event
    /// reports it; afterwards only the count rises.
    /// </summary>
    public void UnlockPart(string id, Dictionary<string, int> table, string subject, string subjectType)
    {
        if (table.TryGetValue(id, out int count))
        {
            table[id] = count + 1;
            return;
        }
        table[id] = 1;
        if (m_restoring)
        {
            // Restored ducks are recorded before the saved collection is loaded; only what that
            // collection did not hold is new.
            m_pendingUnlocks.Add(new PendingUnlock(id, table, subject, subjectType));
            return;
        }
        SendUnlock(id, subject, subjectType);
    }

    /// <summary>
    /// The profile is restoring the colony: first-time unlocks wait until <see cref="EndRestore"/>,
    /// and those the loaded collection already counted are dropped.
    /// </summary>
    public void BeginRestore()
    {
        m_restoring = true;
        m_pendingUnlocks.Clear();
    }

    /// <summary>Ends a restore: the unlocks that are still new are announced, in the order they happened.</summary>
    public void EndRestore()
    {
        if (!m_restoring)
        {
            return;
        }
        m_restoring = false;
        foreach (var pending in m_pendingUnlocks)
        {
            SendUnlock(pending.Id, pending.Subject, pending.SubjectType);
        }
        m_pendingUnlocks.Clear();
    }

    private static void SendUnlock(string id, string subject, string subjectType)
    {
        new AnalyticEvent("Progress", true)
            .AddString("Type", "Unlock")
            .AddString("Subject", subject)
            .AddString("SubjectType", subjectType)
            .AddString("SubjectID", id)
            .Send();
    }

    public void Save(Dictionary<string, string> values)
    {
        foreach (var (id, count) in m_partsUnlocked)
        {
            values[id] = SaveMap.Text(count);
        }
        foreach (var (id, count) in m_setPartsUnlocked)
        {
            values[SetPartPrefix + id] = SaveMap.Text(count);
        }
        foreach (var (id, definition) in m_setMascots)
        {
            values[SetMascotPrefix + id] = definition;
        }
        foreach (var (id, count) in m_monstersSeen)
        {
            values[MonsterPrefix + id] = SaveMap.Text(count);
        }
        foreach (var id in m_activeBadges)
        {
            values[BadgePrefix + id] = "true";
        }
    }

    /// <summary>
    /// Clears the badges, then replaces the entry of every key the map holds; the other tables keep
    /// what they counted. A count that does not parse is skipped with a warning.
    /// </summary>
    public void Load(Dictionary<string, object>? values)
    {
        if (values == null)
        {
            return;
        }
        m_activeBadges.Clear();
        foreach (var key in values.Keys)
        {
            SaveMap.TryGetText(values, key, out string text);
            if (key.StartsWith(SetPartPrefix, StringComparison.Ordinal))
            {
                LoadCount(m_setPartsUnlocked, key.Replace(SetPartPrefix, string.Empty, StringComparison.Ordinal), key, text);
            }
            else if (key.StartsWith(SetMascotPrefix, StringComparison.Ordinal))
            {
                m_setMascots[key.Replace(SetMascotPrefix, string.Empty, StringComparison.Ordinal)] = text;
            }
            else if (key.StartsWith(BadgePrefix, StringComparison.Ordinal))
            {
                m_activeBadges.Add(key.Replace(BadgePrefix, string.Empty, StringComparison.Ordinal));
            }
            else if (key.StartsWith(MonsterPrefix, StringComparison.Ordinal))
            {
                LoadCount(m_monstersSeen, key.Replace(MonsterPrefix, string.Empty, StringComparison.Ordinal), key, text);
            }
            else
            {
                LoadCount(m_partsUnlocked, key, key, text);
            }
        }
    }

    void ISavable.Load(Dictionary<string, object> values) => Load(values);

    protected override void OnWake()
    {
        if (GameContext.Instance != null)
        {
            GameContext.Instance.CollectionManager = this;
        }
    }

    private void UnlockTrait(VisualTrait? trait, string subjectType)
    {
        if (trait != null)
        {
            UnlockPart(trait.ID, m_partsUnlocked, "Parts", subjectType);
        }
    }

    private void LoadCount(Dictionary<string, int> table, string id, string key, string text)
    {
        if (SaveMap.TryParseInt(text, out int count))
        {
            table[id] = count;
            m_pendingUnlocks.RemoveAll(p => p.Table == table && p.Id == id);
        }
        else
        {
            Log.Warning(LogID.COLONY, "Collection entry {0} has a count that is not a number: '{1}'.", key, text);
        }
    }

    private readonly record struct PendingUnlock(string Id, Dictionary<string, int> Table, string Subject, string SubjectType);
}
