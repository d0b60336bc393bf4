using Engine;
using Engine.UI;
using Tav.Achievements;

namespace Tav;

/// <summary>
/// The statistics page of the book: six counters of the collection and the hatching achievements,
/// read afresh each time the page shows. The names are shown as they stand, in every language.
/// </summary>
public sealed partial class StatsPage : Component
{
    public const string EggsHatchedAchievement = "hatch10eggs";
    public const string CursedEggsHatchedAchievement = "hatch5cursedeggs";

    private readonly List<StatChild> m_rows = new();

    /// <summary>The page's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>Makes one row under the container given.</summary>
    public Func<RectTransform, StatChild> ChildPrefab => Parts.ChildPrefab;

    public RectTransform Container => Parts.Container;

    public IReadOnlyList<StatChild> Rows => m_rows;

    public void AddStat(string name, int value)
    {
        var row = Parts.ChildPrefab(Parts.Container);
        row.Populate(name, value);
        m_rows.Add(row);
    }

    protected override void OnWake() => ShowFigures();

    // Shown again (the tab chosen, the book reopened): the figures are today's, not those of its first showing.
    protected override void OnEnabled() => ShowFigures();

    /// <summary>Makes the six rows on the first call; later calls put the current figures in them.</summary>
    private void ShowFigures()
    {
        var collection = GameContext.Instance?.CollectionManager;
        var tracker = TavAchievementManager.Exists ? TavAchievementManager.Instance : null;
        int row = 0;
        Show(ref row, "Sets Completed", collection?.CompletedSetCount() ?? 0);
        // Every rarity counts, as the discovery achievements count them.
        Show(ref row, "Heads Seen", collection?.GetPartsSeenCount(PartType.Head) ?? 0);
        Show(ref row, "Bodies Seen", collection?.GetPartsSeenCount(PartType.Body) ?? 0);
        Show(ref row, "Wings Seen", collection?.GetPartsSeenCount(PartType.Wing) ?? 0);
        Show(ref row, "Eggs Hatched", tracker?.GetAchievementState(EggsHatchedAchievement).CurrentProgress ?? 0);
        Show(ref row, "Cursed Eggs Hatched", tracker?.GetAchievementState(CursedEggsHatchedAchievement).CurrentProgress ?? 0);
    }

    private void Show(ref int row, string name, int value)
    {
        if (row < m_rows.Count)
        {
            m_rows[row].Populate(name, value);
        }
        else
        {
            AddStat(name, value);
        }
        row++;
    }
}
