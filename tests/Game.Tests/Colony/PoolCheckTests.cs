/*
 * Runs ColonyContent.LoadPool on small pools built in memory. A pool that breaks a rule must come
 * back as null with its reason added to the problems list, and the first test also expects an
 * error in the host's log. A sound pool must load with its base trait resolved and its traits in
 * the given order.
 */
using Engine;
using Tav;
using Tav.Art;

namespace Game.Tests.Colony;

public sealed class PoolCheckTests
{
    /// <summary>
    /// The first trait given becomes the base trait, so at least one is required; an empty call
    /// would throw on traits[0].
    /// </summary>
    private static TraitPoolData Data(params (string Id, DuckRarity Rarity)[] traits) => new()
    {
        Name = "TestPool",
        BaseTrait = traits[0].Id,
        Traits = traits.Select(t => new TraitData { Id = t.Id, Rarity = t.Rarity, Look = new TraitLook() }).ToList(),
    };

    /// <summary>
    /// Each row holds the reason shown when the log check fails, the traits, the weight of Common
    /// parts and a piece of the expected problem text. Rows after the first have three or more
    /// Common entries, which keeps the "at least 3" rule from being their only problem.
    /// </summary>
    public static TheoryData<string, (string, DuckRarity)[], float, string> Rejected => new()
    {
        { "two Commons can leave nothing besides both parents", new[] { ("a", DuckRarity.Common), ("b", DuckRarity.Common), ("c", DuckRarity.Rare) }, 100f, "at least 3" },
        { "Common parts without weight", new[] { ("a", DuckRarity.Common), ("b", DuckRarity.Common), ("c", DuckRarity.Common) }, 0f, "no weighting" },
        { "an id twice", new[] { ("a", DuckRarity.Common), ("a", DuckRarity.Common), ("b", DuckRarity.Common), ("c", DuckRarity.Common) }, 100f, "appears twice" },
        { "an id with a collection prefix", new[] { ("a", DuckRarity.Common), ("b", DuckRarity.Common), ("c", DuckRarity.Common), ("Monster_x", DuckRarity.Rare) }, 100f, "reserved Monster_" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void APoolThatCouldLoopOrMisreadIsRejected(string why, (string, DuckRarity)[] traits, float commonWeight, string problem)
    {
        using var world = new ColonyTestWorld();
        var parameters = TestContent.Parameters(commonWeight, 50, 20, 8, 2, 0);
        var problems = new List<string>();
        Assert.Null(ColonyContent.LoadPool(Data(traits), PartType.Head, parameters, problems));
        Assert.Contains(problems, p => p.Contains(problem));
        Assert.True(world.Host.Log!.Contains(LogSeverity.Error, "Trait pool rejected"), why);
    }

    [Fact]
    public void AMissingBaseTraitIsRejectedAndASoundPoolLoads()
    {
        using var world = new ColonyTestWorld();
        var parameters = TestContent.Parameters();
        var data = Data(("a", DuckRarity.Common), ("b", DuckRarity.Common), ("c", DuckRarity.Common), ("d", DuckRarity.Epic));
        var problems = new List<string>();
        var pool = ColonyContent.LoadPool(data, PartType.Wing, parameters, problems);
        Assert.Empty(problems);
        Assert.Equal("a", pool!.BaseTrait!.ID);
        Assert.Equal("d", pool.Traits[3].GetSprite!.Name);

        // The same data was accepted just above and the list is still empty, so the problem found
        // next comes from the changed base trait alone.
        data.BaseTrait = "zz";
        Assert.Null(ColonyContent.LoadPool(data, PartType.Wing, parameters, problems));
        Assert.Contains(problems, p => p.Contains("base trait zz"));
    }
}
