using Corvel.Achievements;
using Corvel.Achievements.Data;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;
using Tav.Achievements;

namespace Tav;

/// <summary>
/// The achievements page of the book: one row per kind of requirement (hatch eggs, discover heads,
/// complete sets, ...), in the kinds' order, each with that kind's tiers in database order. Rows
/// are made once, when the page wakes.
/// </summary>
public sealed partial class AchievementsListUI : Component
{
    private readonly List<AchievementsSetItem> m_rows = new();

    /// <summary>The page's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>Makes one row under the container given.</summary>
    public Func<RectTransform, AchievementsSetItem> SetTemplate => Parts.SetTemplate;

    public ScrollRect Scroller => Parts.Scroller;

    public IReadOnlyList<AchievementsSetItem> Rows => m_rows;

    /// <summary>
    /// One list per requirement kind, in the kinds' order, each with that kind's achievements in the
    /// order given. An achievement naming no known kind is left out with a warning.
    /// </summary>
    public static List<List<AchievementDatabase.AchievementData>> BuildSets(IEnumerable<AchievementDatabase.AchievementData> achievements)
    {
        var names = Enum.GetNames<AchievementRequirements>();
        var values = Enum.GetValues<AchievementRequirements>();
        var sets = new List<List<AchievementDatabase.AchievementData>>(names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            sets.Add(new List<AchievementDatabase.AchievementData>());
        }
        foreach (var achievement in achievements)
        {
            // Kinds are named exactly as the enumeration spells them: no numbers, no other case.
            int kind = achievement != null ? Array.IndexOf(names, achievement.RequirementType) : -1;
            if (kind >= 0)
            {
                sets[(int)values[kind]].Add(achievement!);
            }
            else
            {
                Log.Warning(LogID.COLONY, "Achievement {0} names no known requirement ('{1}'); it is not listed.", achievement?.CommonID ?? "(none)", achievement?.RequirementType ?? string.Empty);
            }
        }
        return sets;
    }

    protected override void OnWake()
    {
        var content = Parts.Scroller.Content;
        if (content == null)
        {
            return;
        }
        var groups = BuildSets(AchievementManager.Instance.Database.Achievements);
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Count == 0)
            {
                // Nothing to reach: a row would have no name, picture or tier.
                Log.Warning(LogID.COLONY, "No achievement of the kind {0}; its row is left out.", (AchievementRequirements)i);
                continue;
            }
            var row = Parts.SetTemplate(content);
            row.Initialize(groups[i]);
            m_rows.Add(row);
        }
    }
}
