using Engine;
using Engine.UI;
using Tav.Achievements;

namespace Tav;

/// <summary>
/// The statistics page of the book: six counters of the collection and the hatching achievements,
/// read once, when the page wakes. The names are shown as they stand, in every language.
/// </summary>
public sealed class StatsPage : Component
{
    public const string EggsHatchedAchievement = "hatch10eggs";
    public const string CursedEggsHatchedAchievement = "hatch5cursedeggs";

    internal Func<RectTransform, StatChild>? m_childPrefab;
    internal RectTransform? m_container;
    private readonly List<StatChild> m_rows = new();

    /// <summary>Makes one row under the container given.</summary>
    public Func<RectTransform, StatChild>? ChildPrefab { get => m_childPrefab; set => m_childPrefab = value; }

    public RectTransform? Container { get => m_container; set => m_container = value; }

    public IReadOnlyList<StatChild> Rows => m_rows;

    public void AddStat(string name, int value)
    {
        if (m_childPrefab == null || m_container == null)
        {
            return;
        }
        var row = m_childPrefab(m_container);
        row.Populate(name, value);
        m_rows.Add(row);
    }

    protected override void OnWake()
    {
        var collection = GameContext.Instance?.CollectionManager;
        var tracker = TavAchievementManager.Exists ? TavAchievementManager.Instance : null;
        AddStat("Sets Completed", collection?.CompletedSetCount() ?? 0);
        // Every rarity counts, as the discovery achievements count them.
        AddStat("Heads Seen", collection?.GetPartsSeenCount(PartType.Head) ?? 0);
        AddStat("Bodies Seen", collection?.GetPartsSeenCount(PartType.Body) ?? 0);
        AddStat("Wings Seen", collection?.GetPartsSeenCount(PartType.Wing) ?? 0);
        AddStat("Eggs Hatched", tracker?.GetAchievementState(EggsHatchedAchievement).CurrentProgress ?? 0);
        AddStat("Cursed Eggs Hatched", tracker?.GetAchievementState(CursedEggsHatchedAchievement).CurrentProgress ?? 0);
    }
}
