using System.Text.Json.Serialization;
using Engine;
using Tav.Genes;

namespace Tav;

/// <summary>
/// The colony's tuning record: the rarity table and every timing, chance and limit of the
/// simulation. Authored as data and only ever read by the game.
/// </summary>
public sealed partial class ToyParameters : DataAsset
{
    // Added to the authored limit to give the population cap of main-area ducks plus eggs.
    private const int DuckLimitAllowance = 25;

    [JsonIgnore]
    internal EggSpriteSet? m_cloneEggSpriteSet;

    [JsonInclude]
    internal string m_cloneEggSpriteSetName = string.Empty;

    [JsonInclude]
    internal DuckRarityConfig[] m_duckRarities = Array.Empty<DuckRarityConfig>();

    [JsonInclude, JsonConverter(typeof(HexColorArrayConverter))]
    internal Color[] m_rarityColors = Array.Empty<Color>();

    [JsonInclude]
    internal bool m_useInheritanceTimers = true;

    [JsonInclude]
    internal bool m_upgradedEggsAlwaysForceMutation = true;

    [JsonInclude]
    internal Curve m_forceMutationChanceCurve = new();

    [JsonInclude]
    internal BreedingSpecialRulesDatabase m_specialRules = new();

    [JsonInclude]
    internal float m_cursedNestMutationChance;

    [JsonInclude]
    internal bool m_doCloneIVI;

    [JsonInclude]
    internal float m_IVISkipTime = 3600f;

    [JsonInclude]
    internal float m_timeRemainingForFreeSkip = 30f;

    [JsonInclude]
    internal float m_timeRemainingToTurnOffSkipButton = 30f;

    [JsonInclude]
    internal float m_duckWanderForce;

    [JsonInclude]
    internal float m_walkTimeMin;

    [JsonInclude]
    internal float m_walkTimeMax;

    [JsonInclude]
    internal float m_idleTimeMin;

    [JsonInclude]
    internal float m_idleTimeMax;

    [JsonInclude]
    internal float m_duckFallRate;

    [JsonInclude]
    internal int m_tallHeadNeckParts = 2;

    [JsonInclude]
    internal float m_minDuckSize = 1.15f;

    [JsonInclude]
    internal float m_maxDuckSize = 1.45f;

    [JsonInclude]
    internal float m_minDuckReproductionTime;

    [JsonInclude]
    internal float m_maxDuckReproductionTime;

    [JsonInclude]
    internal Curve m_reproductionTimeMultiplier = new();

    [JsonInclude]
    internal int m_maxStorageLimit = 25;

    [JsonInclude]
    internal int m_duckMaxLimit;

    public EggSpriteSet? CloneEggSpriteSet => m_cloneEggSpriteSet;

    public IReadOnlyList<DuckRarityConfig> DuckRarities => m_duckRarities;

    public IReadOnlyList<Color> RarityColors => m_rarityColors;

    public bool UseInheritanceTimers => m_useInheritanceTimers;

    public bool UpgradedEggsAlwaysForceMutation => m_upgradedEggsAlwaysForceMutation;

    public Curve ForceMutationChanceCurve => m_forceMutationChanceCurve;

    public BreedingSpecialRulesDatabase BreedingSpecialRules => m_specialRules;

    public float CursedNestMutationChance => m_cursedNestMutationChance;

    public bool DoCloneIVI => m_doCloneIVI;

    public float IVISkipTime => m_IVISkipTime;

    public float TimeRemainingForFreeSkip => m_timeRemainingForFreeSkip;

    public float TimeRemainingToTurnOffSkipButton => m_timeRemainingToTurnOffSkipButton;

    public float DuckWanderForce => m_duckWanderForce;

    public float WalkTimeMin => m_walkTimeMin;

    public float WalkTimeMax => m_walkTimeMax;

    public float IdleTimeMin => m_idleTimeMin;

    public float IdleTimeMax => m_idleTimeMax;

    public float DuckFallRate => m_duckFallRate;

    public int TallHeadNeckParts => m_tallHeadNeckParts;

    public float MinDuckSize => m_minDuckSize;

    public float MaxDuckSize => m_maxDuckSize;

    public float MinDuckReproductionTime => m_minDuckReproductionTime;

    public float MaxDuckReproductionTime => m_maxDuckReproductionTime;

    public Curve ReproductionTimeMultiplier => m_reproductionTimeMultiplier;

    public int MaxStorageLimit => m_maxStorageLimit;

    /// <summary>The population cap: main-area ducks plus eggs.</summary>
    public int DuckMaxLimit => m_duckMaxLimit + DuckLimitAllowance;

    /// <summary>The display colour of a rarity. Every rarity that occurs needs an entry.</summary>
    public Color ColorForRarity(DuckRarity rarity) => m_rarityColors[(int)rarity];

    public float GetBaseMutationChanceForRarity(DuckRarity rarity) => FindRow(rarity)?.MutationChance ?? 0f;

    public int GetFeedValueForRarity(DuckRarity rarity) => FindRow(rarity)?.PartFeedValue ?? 0;

    public float GetDuckPartWeightingByRarity(DuckRarity rarity) => FindRow(rarity)?.WeightingForRarity ?? 0f;

    /// <summary>
    /// The egg look: the clone set for a clone egg whatever the rarity, else the set of the
    /// rarity's first row; none (with an error) for any other kind or a rarity without a row.
    /// </summary>
    public EggSpriteSet? GetEggSpriteSetByRarity(DuckRarity rarity, SpecialEggs specialEgg)
    {
        if (specialEgg == SpecialEggs.CloneEgg)
        {
            return m_cloneEggSpriteSet;
        }
        var row = specialEgg == SpecialEggs.None ? FindRow(rarity) : null;
        if (row == null)
        {
            Corvel.Core.Logging.Log.Error(LogID.COLONY, "Trying to get Egg Sprites. Couldn't find config for {0} rarity and special {1}", rarity, specialEgg);
            return null;
        }
        return row.EggSprites;
    }

    /// <summary>The first row of the table for the rarity, or null.</summary>
    internal DuckRarityConfig? FindRow(DuckRarity rarity)
    {
        foreach (var row in m_duckRarities)
        {
            if (row != null && row.Rarity == rarity)
            {
                return row;
            }
        }
        return null;
    }
}
