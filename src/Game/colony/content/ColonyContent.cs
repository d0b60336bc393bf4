/*
 * Turns the colony's data files into one checked content object, or throws. Load first warms the
 * resource cache with parallel reads, then takes each file through Require, which stops at the
 * first missing one. Sprites are drawn by parallel jobs into arrays indexed like the data lists,
 * and everything after that runs on one thread in list order. Pools are built and validated before
 * the special rules and duck sets are checked, since both look up parts in them. Faults in the
 * content are gathered in one shared problem list, so a single exception at the end can name them
 * together.
 */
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
    /// <summary>
    /// Paths carry no extension; Require adds .json only for its error text.
    /// </summary>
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

    /// <summary>
    /// Keyed by the look's own name, compared ordinally. Load puts these same set objects into the
    /// parameters, for the clone egg and the rarity rows.
    /// </summary>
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
        ReadDataSideBySide();
        var problems = new List<string>();
        var parameters = Require<ToyParameters>(ParametersPath);
        var eggLooks = Require<EggLookTable>(EggLooksPath);
        var headData = Require<TraitPoolData>(HeadPoolPath);
        var bodyData = Require<TraitPoolData>(BodyPoolPath);
        var wingData = Require<TraitPoolData>(WingPoolPath);
        var neckIds = Require<TallNeckData>(TallNecksPath).HeadIds;

        // Drawing every picture is most of the start-up time, and each is drawn alone from its
        // own look: they are drawn side by side, then assembled in the order they are listed.
        var eggDrawn = new EggSpriteSet[eggLooks.Looks.Count];
        // Sized before any job exists: each job writes just the slot of its own index, so no lock
        // is needed, and slot i still belongs to data row i whatever order the jobs finish in.
        var headSprites = new Sprite[headData.Traits.Count];
        var bodySprites = new Sprite[bodyData.Traits.Count];
        var wingSprites = new Sprite[wingData.Traits.Count];
        var neckLooks = new TraitLook?[neckIds.Count];
        for (int i = 0; i < neckLooks.Length; i++)
        {
            // Searched in the raw head data because the head pool is not built yet. An id without
            // a match leaves null here, gets no drawing job, and so is still null when the necks
            // are assembled, where it becomes a problem.
            neckLooks[i] = headData.Traits.Find(t => t.Id == neckIds[i])?.Look;
        }
        var neckSprites = new Sprite[]?[neckIds.Count];
        var jobs = new List<Action>();
        for (int i = 0; i < eggDrawn.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, which would already
            // equal the array length by the time the jobs run.
            int n = i;
            jobs.Add(() => eggDrawn[n] = TraitArt.DrawEggSet(eggLooks.Looks[n]));
        }
        AddPartJobs(jobs, PartType.Head, headData, headSprites);
        AddPartJobs(jobs, PartType.Body, bodyData, bodySprites);
        AddPartJobs(jobs, PartType.Wing, wingData, wingSprites);
        for (int i = 0; i < neckLooks.Length; i++)
        {
            int n = i;
            if (neckLooks[n] is { } look)
            {
                jobs.Add(() => neckSprites[n] = TraitArt.DrawNeck(neckIds[n], look));
            }
        }
        try
        {
            // Blocks until the jobs have ended, so the code below can read the sprite arrays
            // without further synchronisation.
            Parallel.ForEach(jobs, static job => job());
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            // Parallel.ForEach wraps even a lone failure. This rethrows it under its own type with
            // its stack trace kept; two or more failures stay together in the AggregateException.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }

        var eggSets = new Dictionary<string, EggSpriteSet>(StringComparer.Ordinal);
        foreach (var set in eggDrawn)
        {
            // Filled in listed order, not drawing order, so when two looks share a name the later
            // one in the data wins on every run.
            eggSets[set.m_name] = set;
        }
        ResolveEggSets(parameters, eggSets, problems);
        CheckRarityTable(parameters, problems);

        var head = LoadPool(headData, headSprites, parameters, problems);
        var body = LoadPool(bodyData, bodySprites, parameters, problems);
        var wing = LoadPool(wingData, wingSprites, parameters, problems);

        var necks = new List<TallNeckTraits>();
        for (int i = 0; i < neckIds.Count; i++)
        {
            var sprites = neckSprites[i];
            if (sprites == null)
            {
                problems.Add($"Tall neck for {neckIds[i]}, which is not in the head pool.");
                continue;
            }
            necks.Add(new TallNeckTraits { m_headId = neckIds[i], m_sprites = sprites });
        }

        // An empty pool fills in for a rejected one only so that the object can be built. A
        // rejection has also added to the problems, so such content is never returned.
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
        // With a rejected pool left empty, each rule or set that uses it would be reported as well
        // and bury the real cause.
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
        var sprites = new Sprite[data.Traits.Count];
        // A drawing failure leaves here as an AggregateException even when just one part failed;
        // only Load unwraps that case.
        Parallel.For(0, sprites.Length, i => DrawPart(i, type, data, sprites));
        return LoadPool(data, sprites, parameters, problems);
    }

    /// <summary>
    /// Only queues the work; nothing is drawn until Load runs the whole list, so eggs, parts and
    /// necks share one parallel pass.
    /// </summary>
    private static void AddPartJobs(List<Action> jobs, PartType type, TraitPoolData data, Sprite[] sprites)
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            int n = i;
            jobs.Add(() => DrawPart(n, type, data, sprites));
        }
    }

    private static void DrawPart(int index, PartType type, TraitPoolData data, Sprite[] sprites)
    {
        var t = data.Traits[index];
        sprites[index] = TraitArt.DrawTrait(type, t.Id, t.Rarity, t.Look);
    }

    /// <summary>
    /// Expects the sprites already drawn and in the order of the data's traits, as they are paired
    /// by index. It is all or nothing: one problem rejects the whole pool.
    /// </summary>
    private static VisualTraitPool? LoadPool(TraitPoolData data, Sprite[] sprites, ToyParameters parameters, List<string> problems)
    {
        var traits = new VisualTrait[data.Traits.Count];
        for (int i = 0; i < traits.Length; i++)
        {
            traits[i] = new VisualTrait();
            // Only the sprite and the rarity are handed over, so the row's id can reach the trait
            // only through the sprite, which was drawn with it.
            traits[i].Populate(sprites[i], data.Traits[i].Rarity);
        }
        var pool = new VisualTraitPool { Name = data.Name, Traits = traits };
        // Needs the traits in place, since the base trait is looked up among them, and comes
        // before the validation so that the check sees the finished pool.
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
        // Each problem is logged separately and also passed to the caller: two from the check plus
        // a missing base trait give three log entries and three more problems.
        foreach (var p in found)
        {
            Log.Error(LogID.COLONY, "Trait pool rejected: {0}", p);
        }
        problems.AddRange(found);
        return null;
    }

    // Every data file read at once into the resources' cache; the loading then takes them in its own
    // order, so what is missing or unreadable is reported as before. A read that fails here is tried
    // again there.
    private static void ReadDataSideBySide()
    {
        // Lists the same type and path pairs that Load later requires. A file left out here would
        // still load, just not ahead of time.
        var reads = new Action[]
        {
            () => Resources.Load<ToyParameters>(ParametersPath),
            () => Resources.Load<EggLookTable>(EggLooksPath),
            () => Resources.Load<TraitPoolData>(HeadPoolPath),
            () => Resources.Load<TraitPoolData>(BodyPoolPath),
            () => Resources.Load<TraitPoolData>(WingPoolPath),
            () => Resources.Load<TallNeckData>(TallNecksPath),
            () => Resources.Load<CurveBasedGene>(QuackTypeGenePath),
            () => Resources.Load<CurveBasedGene>(QuackPitchGenePath),
            () => Resources.Load<DuckSetDatabase>(DuckSetsPath),
        };
        Parallel.ForEach(reads, static read =>
        {
            // Caught inside the delegate, because an exception leaving it would keep
            // Parallel.ForEach from starting further reads and end the load with an
            // AggregateException.
            try
            {
                read();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported by the load that needs it.
            }
        });
    }

    /// <summary>
    /// Throws at once instead of adding to the problem list, because the steps that follow cannot
    /// run without the object.
    /// </summary>
    private static T Require<T>(string path) where T : class
        => Resources.Load<T>(path) ?? throw new InvalidDataException($"The colony's data file {path}.json is missing or unreadable.");

    /// <summary>
    /// Changes the parameters in place, replacing names with the sets they stand for. A name that
    /// is not found sets its field to null and adds a problem, which makes Load throw.
    /// </summary>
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
        // Compares only the rows both lists have, so a table of the wrong length is still checked.
        // Leaving out the second row gives one problem for the length and one for each row after
        // the gap, since they have all moved up by one.
        for (int i = 0; i < parameters.m_duckRarities.Length && i < rarities.Length; i++)
        {
            if (parameters.m_duckRarities[i].Rarity != rarities[i])
            {
                problems.Add($"Row {i} of the rarity table is {parameters.m_duckRarities[i].Rarity}; the rows go in value order.");
            }
        }
        // Only too few colours is a problem; extra ones pass, unlike extra rows in the rarity
        // table.
        if (parameters.m_rarityColors.Length < rarities.Length)
        {
            problems.Add($"{parameters.m_rarityColors.Length} rarity colours; every rarity needs one.");
        }
    }

    /// <summary>
    /// Must run after all three pools were accepted. Both parents and the output are looked up in
    /// the one pool of the rule's part type, so a rule cannot mix heads with wings, for example.
    /// </summary>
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
            // A set without ducks is let through, as no index could be valid for it. With four
            // ducks, 0 to 3 pass while -1 and 4 are reported.
            if (set.DuckCombinations.Count > 0 && (set.MascotIndex < 0 || set.MascotIndex >= set.DuckCombinations.Count))
            {
                problems.Add($"Set {set.Id}: mascot index {set.MascotIndex} is outside its {set.DuckCombinations.Count} ducks.");
            }
            foreach (var d in set.DuckCombinations)
            {
                // Gives one problem per duck however many of its parts are missing; the message
                // lists all three ids.
                if (content.HeadPool.GetTrait(d.HeadPartId) == null || content.BodyPool.GetTrait(d.BodyPartId) == null || content.WingPool.GetTrait(d.WingPartId) == null)
                {
                    problems.Add($"Set {set.Id}, duck {d.Id}: a part is not in its pool ({d.HeadPartId}, {d.BodyPartId}, {d.WingPartId}).");
                }
            }
        }
    }
}
