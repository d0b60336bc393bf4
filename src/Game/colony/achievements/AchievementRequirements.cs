namespace Tav.Achievements;

/// <summary>What an achievement counts. Definitions name their kind by the enumerator's name.</summary>
public enum AchievementRequirements
{
    HatchEggs = 0,
    HatchRareEggs = 1,
    HatchEpicEggs = 2,
    HatchLegendaryEggs = 3,

    /// <summary>Exotic eggs hatched.</summary>
    HatchMythicEggs = 4,
    DiscoverHeads = 5,
    DiscoverBodies = 6,
    DiscoverWings = 7,

    /// <summary>The most Rare parts on one hatched duck (2 or 3).</summary>
    HatchWithRareParts = 8,
    HatchWithEpicParts = 9,
    HatchWithLegendaryParts = 10,

    /// <summary>The most Exotic parts on one hatched duck.</summary>
    HatchWithMythicParts = 11,
    UpgradeEggRarity = 12,
    HatchCursedEggs = 13,

    /// <summary>Cursed heads seen.</summary>
    DiscoverCursedParts = 14,
    DiscoverMonsters = 15,
    CompleteSets = 16,
}
