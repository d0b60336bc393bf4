using Corvel.Core.Logging;
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>
/// The colony's authored content, loaded from the data folder and checked as it loads: the tuning
/// record, the three trait pools with their drawn sprites, the quack genes, the tall necks, the egg
/// looks and the duck sets.
/// </summary>
public sealed class ColonyContent
{
    public const string ParametersPath = "colony/ToyParameters";
    public const string HeadPoolPath = "colony/pools/HeadPool";
    public const string BodyPoolPath = "colony/pools/BodyPool";
    public const string WingPoolPath = "colony/pools/WingPool";
    public const string QuackTypeGenePath = "colony/genes/QuackTypeGene";
    public const string QuackPitchGenePath = "colony/genes/QuackPitchGene";
    public const string TallNecksPath = "colony/TallNecks";
    public const string EggLooksPath = "colony/EggLooks";
    public const string DuckSetsPath = "colony/DuckSets";

    public ToyParameters Parameters { get; init; } = new();

    public VisualTraitPool HeadPool { get; init; } = new();

    public VisualTraitPool BodyPool { get; init; } = new();

    public VisualTraitPool WingPool { get; init; } = new();

    public CurveBasedGene QuackTypeGene { get; init; } = new();

    public CurveBasedGene QuackPitchGene { get; init; } = new();

    public TallNeckTraits[] TallNecks { get; init; } = Array.Empty<TallNeckTraits>();

    public DuckSetDatabase SetDatabase { get; init; } = new();

    public IReadOnlyDictionary<string, EggSpriteSet> EggSets { get; init; } = new Dictionary<string, EggSpriteSet>();

    public VisualTraitPool PoolFor(PartType type) => type switch
    {
        PartType.Head => HeadPool,
        PartType.Body => BodyPool,
        PartType.Wing => WingPool,
        _ => throw new ArgumentException("Unknown part type!", nameof(type)),
    };

    /// <summary>Loads and checks everything; any problem is an <see cref="InvalidDataException"/> naming them all.</summary>
    public static ColonyContent Load()
    {
        var problems = new List<string>();
        var parameters = Require<ToyParameters>(ParametersPath);
        var eggLooks = Require<EggLookTable>(EggLooksPath);
        var eggSets = new Dictionary<string, EggSpriteSet>(StringComparer.Ordinal);
        foreach (var look in eggLooks.Looks)
        {
            eggSets[look.Name] = TraitArt.DrawEggSet(look);
        }
        ResolveEggSets(parameters, eggSets, problems);
        CheckRarityTable(parameters, problems);

        var headData = Require<TraitPoolData>(HeadPoolPath);
        var head = LoadPool(headData, PartType.Head, parameters, problems);
        var body = LoadPool(Require<TraitPoolData>(BodyPoolPath), PartType.Body, parameters, problems);
        var wing = LoadPool(Require<TraitPoolData>(WingPoolPath), PartType.Wing, parameters, problems);

        var necks = new List<TallNeckTraits>();
        foreach (var headId in Require<TallNeckData>(TallNecksPath).HeadIds)
        {
            var look = headData.Traits.Find(t => t.Id == headId);
            if (look == null)
            {
                problems.Add($"Tall neck for {headId}, which is not in the head pool.");
                continue;
            }
            necks.Add(new TallNeckTraits { m_headId = headId, m_sprites = TraitArt.DrawNeck(headId, look.Look) });
        }

        var content = new ColonyContent
        {
            Parameters = parameters,
            HeadPool = head ?? new VisualTraitPool(),
            BodyPool = body ?? new VisualTraitPool(),
            WingPool = wing ?? new VisualTraitPool(),
            QuackTypeGene = Require<CurveBasedGene>(QuackTypeGenePath),
            QuackPitchGene = Require<CurveBasedGene>(QuackPitchGenePath),
            TallNecks = necks.ToArray(),
            SetDatabase = Require<DuckSetDatabase>(DuckSetsPath),
            EggSets = eggSets,
        };
        if (head != null && body != null && wing != null)
        {
            CheckRules(content, problems);
            CheckSets(content, problems);
        }
        if (problems.Count > 0)
        {
            throw new InvalidDataException("The colony's data has problems:" + TraitPoolCheck.Describe(problems));
        }
        return content;
    }

    /// <summary>
    /// Builds a pool from its data, drawing every part's sprite, and checks it. A pool that fails
    /// the check is rejected: null, with its problems logged and added to <paramref name="problems"/>.
    /// </summary>
    public static VisualTraitPool? LoadPool(TraitPoolData data, PartType type, ToyParameters parameters, List<string> problems)
    {
        var traits = new VisualTrait[data.Traits.Count];
        for (int i = 0; i < traits.Length; i++)
        {
            var t = data.Traits[i];
            traits[i] = new VisualTrait();
            traits[i].Populate(TraitArt.DrawTrait(type, t.Id, t.Rarity, t.Look), t.Rarity);
        }
        var pool = new VisualTraitPool { Name = data.Name, Traits = traits };
        pool.BaseTrait = pool.GetTrait(data.BaseTrait);
        var found = TraitPoolCheck.Validate(pool, parameters);
        if (pool.BaseTrait == null)
        {
            found.Add($"{data.Name}: base trait {data.BaseTrait} is not in the pool.");
        }
        if (found.Count == 0)
        {
            return pool;
        }
        foreach (var p in found)
        {
            Log.Error(LogID.COLONY, "Trait pool rejected: {0}", p);
        }
        problems.AddRange(found);
        return null;
    }

    private static T Require<T>(string path) where T : class
        => Resources.Load<T>(path) ?? throw new InvalidDataException($"The colony's data file {path}.json is missing or unreadable.");

    private static void ResolveEggSets(ToyParameters parameters, Dictionary<string, EggSpriteSet> sets, List<string> problems)
    {
        if (!sets.TryGetValue(parameters.m_cloneEggSpriteSetName, out parameters.m_cloneEggSpriteSet))
        {
            problems.Add($"Clone egg look {parameters.m_cloneEggSpriteSetName} is not among the egg looks.");
        }
        foreach (var row in parameters.m_duckRarities)
        {
            if (!sets.TryGetValue(row.m_eggSpriteSetName, out row.m_eggSpriteSet))
            {
                problems.Add($"Egg look {row.m_eggSpriteSetName} of {row.Rarity} is not among the egg looks.");
            }
        }
    }

    private static void CheckRarityTable(ToyParameters parameters, List<string> problems)
    {
        var rarities = Enum.GetValues<DuckRarity>();
        // Incubation inheritance takes rows by position.
        if (parameters.m_duckRarities.Length != rarities.Length)
        {
            problems.Add($"The rarity table has {parameters.m_duckRarities.Length} rows; it needs one per rarity, Common to Cursed.");
        }
        for (int i = 0; i < parameters.m_duckRarities.Length && i < rarities.Length; i++)
        {
            if (parameters.m_duckRarities[i].Rarity != rarities[i])
            {
                problems.Add($"Row {i} of the rarity table is {parameters.m_duckRarities[i].Rarity}; the rows go in value order.");
            }
        }
        if (parameters.m_rarityColors.Length < rarities.Length)
        {
            problems.Add($"{parameters.m_rarityColors.Length} rarity colours; every rarity needs one.");
        }
    }

    private static void CheckRules(ColonyContent content, List<string> problems)
    {
        foreach (var rule in content.Parameters.BreedingSpecialRules.SpecialPartRules)
        {
            var pool = content.PoolFor(rule.PartType);
            foreach (var id in new[] { rule.ParentPart1, rule.ParentPart2, rule.OutputPart })
            {
                if (pool.GetTrait(id) == null)
                {
                    problems.Add($"Special rule {rule.ParentPart1} + {rule.ParentPart2} -> {rule.OutputPart}: {id} is not in the {rule.PartType} pool.");
                }
            }
        }
    }

    private static void CheckSets(ColonyContent content, List<string> problems)
    {
        foreach (var set in content.SetDatabase.Sets)
        {
            if (set.DuckCombinations.Count > 0 && (set.MascotIndex < 0 || set.MascotIndex >= set.DuckCombinations.Count))
            {
                problems.Add($"Set {set.Id}: mascot index {set.MascotIndex} is outside its {set.DuckCombinations.Count} ducks.");
            }
            foreach (var d in set.DuckCombinations)
            {
                if (content.HeadPool.GetTrait(d.HeadPartId) == null || content.BodyPool.GetTrait(d.BodyPartId) == null || content.WingPool.GetTrait(d.WingPartId) == null)
                {
                    problems.Add($"Set {set.Id}, duck {d.Id}: a part is not in its pool ({d.HeadPartId}, {d.BodyPartId}, {d.WingPartId}).");
                }
            }
        }
    }
}
