namespace Tav;

// SEAM, waiting for the living colony: the colony manager's duck and egg lists, its hatch
// notifications and the nest manager's nests are not built yet. The account manager, the
// achievement tracker, the local notifications and the rate prompt read the colony only through
// here; once the colony lands, each member is wired to the colony manager or nest manager named
// on it and this class goes away.
internal static class ColonySeam
{
    /// <summary>Ducks in the main area (<c>ToyManager.DuckCount</c>).</summary>
    public static Func<int> DuckCount { get; set; } = static () => 0;

    /// <summary>The colony count is at or above the population cap (<c>ToyManager.IsColonyFull()</c>).</summary>
    public static Func<bool> IsColonyFull { get; set; } = static () => false;

    /// <summary>Registered nests (<c>NestManager.Nests.Count</c>).</summary>
    public static Func<int> NestCount { get; set; } = static () => 0;

    /// <summary>Registered nests holding an egg (<c>Nest.Egg</c> set).</summary>
    public static Func<int> NestsHoldingAnEgg { get; set; } = static () => 0;

    /// <summary>The longest time left among all eggs (<c>Egg.IncubationTime</c> over <c>ToyManager.EggList</c>), 0 without eggs.</summary>
    public static Func<float> LongestIncubationLeft { get; set; } = static () => 0f;

    /// <summary>A newly hatched duck was set up (<c>ToyManager.OnNewDuckSpawned</c>): its genome and its egg, when it had one.</summary>
    public static event Action<DuckDNA, HatchedEgg?>? NewDuckSpawned;

    /// <summary>An egg hatched (<c>ToyManager.OnEggHatched</c>): the child's genome.</summary>
    public static event Action<DuckDNA>? EggHatched;

    /// <summary>A hatch, in the colony's order: the new duck's notification, then the egg's.</summary>
    public static void RaiseHatch(DuckDNA child, HatchedEgg? egg)
    {
        NewDuckSpawned?.Invoke(child, egg);
        if (egg != null)
        {
            EggHatched?.Invoke(child);
        }
    }

    /// <summary>Back to an empty colony with nothing subscribed (tests).</summary>
    public static void Reset()
    {
        DuckCount = static () => 0;
        IsColonyFull = static () => false;
        NestCount = static () => 0;
        NestsHoldingAnEgg = static () => 0;
        LongestIncubationLeft = static () => 0f;
        NewDuckSpawned = null;
        EggHatched = null;
    }
}

/// <summary>What the hatch readers need of an egg: its rarity and whether it was upgraded.</summary>
internal readonly record struct HatchedEgg(DuckRarity Rarity, bool HasUpgraded);
