namespace Tav;

// What the account manager, the achievement tracker, the local notifications and the rate prompt
// read of the colony. Each member reads the scene's colony manager and nest manager through the
// game context, and the colony manager raises the two hatch notifications here. Tests of those
// readers may replace a member to stand in for a colony they do not build.
internal static class ColonySeam
{
    /// <summary>Ducks in the main area (<c>ToyManager.DuckCount</c>), 0 without a colony.</summary>
    public static Func<int> DuckCount { get; set; } = ColonyDuckCount;

    /// <summary>The colony count is at or above the population cap (<c>ToyManager.IsColonyFull()</c>).</summary>
    public static Func<bool> IsColonyFull { get; set; } = ColonyIsFull;

    /// <summary>Registered nests (<c>NestManager.Nests.Count</c>).</summary>
    public static Func<int> NestCount { get; set; } = ColonyNestCount;

    /// <summary>Registered nests holding an egg (<c>Nest.Egg</c> set).</summary>
    public static Func<int> NestsHoldingAnEgg { get; set; } = ColonyNestsHoldingAnEgg;

    /// <summary>The longest time left among all eggs (<c>Egg.IncubationTime</c> over <c>ToyManager.EggList</c>), 0 without eggs.</summary>
    public static Func<float> LongestIncubationLeft { get; set; } = ColonyLongestIncubationLeft;

    /// <summary>A newly hatched duck was set up (<c>ToyManager.OnNewDuckSpawned</c>): its genome and its egg, when it had one.</summary>
    public static event Action<DuckDNA, HatchedEgg?>? NewDuckSpawned;

    /// <summary>An egg hatched (<c>ToyManager.OnEggHatched</c>): the child's genome.</summary>
    public static event Action<DuckDNA>? EggHatched;

    /// <summary>A hatch, in the colony's order: the new duck's notification, then the egg's.</summary>
    public static void RaiseHatch(DuckDNA child, HatchedEgg? egg)
    {
        RaiseNewDuckSpawned(child, egg);
        if (egg != null)
        {
            RaiseEggHatched(child);
        }
    }

    /// <summary>The colony manager set up a new duck.</summary>
    public static void RaiseNewDuckSpawned(DuckDNA child, HatchedEgg? egg) => NewDuckSpawned?.Invoke(child, egg);

    /// <summary>The colony manager let an egg hatch.</summary>
    public static void RaiseEggHatched(DuckDNA child) => EggHatched?.Invoke(child);

    /// <summary>Back to the scene's colony with nothing subscribed (tests).</summary>
    public static void Reset()
    {
        DuckCount = ColonyDuckCount;
        IsColonyFull = ColonyIsFull;
        NestCount = ColonyNestCount;
        NestsHoldingAnEgg = ColonyNestsHoldingAnEgg;
        LongestIncubationLeft = ColonyLongestIncubationLeft;
        NewDuckSpawned = null;
        EggHatched = null;
    }

    private static ToyManager? Toys => Live(GameContext.Instance?.ToyManager);

    private static NestManager? NestManager => Live(GameContext.Instance?.NestManager);

    // A manager left over from an earlier world (its registry is static) is no colony of this one.
    private static T? Live<T>(T? manager) where T : Engine.Component
        => Engine.EngineObject.Alive(manager) && manager!.SceneObject.World == Engine.World.Current ? manager : null;

    private static int ColonyDuckCount() => Toys?.DuckCount ?? 0;

    private static bool ColonyIsFull() => Toys?.IsColonyFull() ?? false;

    private static int ColonyNestCount() => NestManager?.Nests.Count ?? 0;

    private static int ColonyNestsHoldingAnEgg()
    {
        int count = 0;
        var nests = NestManager?.Nests;
        if (nests == null)
        {
            return 0;
        }
        foreach (var nest in nests)
        {
            if (Engine.EngineObject.Alive(nest.Egg))
            {
                count++;
            }
        }
        return count;
    }

    private static float ColonyLongestIncubationLeft()
    {
        float longest = 0f;
        var eggs = Toys?.EggList;
        if (eggs == null)
        {
            return 0f;
        }
        foreach (var egg in eggs)
        {
            longest = Math.Max(longest, egg.IncubationTime);
        }
        return longest;
    }
}

/// <summary>What the hatch readers need of an egg: its rarity and whether it was upgraded.</summary>
internal readonly record struct HatchedEgg(DuckRarity Rarity, bool HasUpgraded);
