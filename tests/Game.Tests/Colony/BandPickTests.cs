using Engine;
using Tav;

namespace Game.Tests.Colony;

public sealed class BandPickTests
{
    // Head pool [hC1 C, hC2 C, hC3 C, hR1 R, hE1 E] with weights C 60, R 30, E 10; the parents have
    // hC1 and hC2, so the band [Common, Rare] leaves hC3 (60) and hR1 (30).
    private static ColonyTestWorld Fixture()
    {
        var content = TestContent.Small(TestContent.Parameters(60, 30, 10, 0, 0, 0));
        content.HeadPool.Traits = content.HeadPool.Traits.Where(t => t.Rarity != DuckRarity.Cursed).ToArray();
        return new ColonyTestWorld(content);
    }

    [Theory]
    [InlineData(0f, "hC3")]
    [InlineData(59.9f, "hC3")]
    [InlineData(70f, "hR1")]
    [InlineData(90f, "hR1")] // exactly the total: the last candidate, not a second attempt
    public void OneDrawOverTheBandsWeights(float r, string expected)
    {
        using var world = Fixture();
        var pool = world.Toys.HeadPool;
        world.Random.Enqueue(r);
        var pick = pool.GetTrait(DuckRarity.Common, DuckRarity.Rare, pool.GetTrait("hC1"), pool.GetTrait("hC2"));
        Assert.Equal(expected, pick!.ID);
        Assert.Equal(new[] { "F[0,90]" }, world.DrawKinds());
    }

    [Fact]
    public void ABandOfOnlyTheParentsWidensDownwards()
    {
        using var world = Fixture();
        var pool = world.Toys.HeadPool;
        pool.Traits = pool.Traits.Append(TestContent.Trait("hR2", DuckRarity.Rare)).ToArray();
        world.Random.Enqueue(0, 0);
        // Band [Rare, Rare] without both Rare parents is empty; [Common, Rare] has the three Commons.
        var pick = pool.GetTrait(DuckRarity.Rare, DuckRarity.Rare, pool.GetTrait("hR1"), pool.GetTrait("hR2"));
        Assert.Equal("hC1", pick!.ID);
        Assert.Equal(new[] { "F[0,0]", "F[0,180]" }, world.DrawKinds());
    }

    [Fact]
    public void NoCandidateAnywhereKeepsAParentsTraitWithAnError()
    {
        var content = TestContent.Small();
        content.HeadPool.Traits = new[] { TestContent.Trait("a", DuckRarity.Common), TestContent.Trait("b", DuckRarity.Common) };
        using var world = new ColonyTestWorld(content);
        var pool = world.Toys.HeadPool;
        world.Random.Enqueue(0, 0, 0);
        var pick = pool.GetTrait(DuckRarity.Epic, DuckRarity.Epic, pool.GetTrait("a"), pool.GetTrait("b"));
        Assert.Same(pool.GetTrait("a"), pick);
        // Epic, Rare and Common tried once each, then it stops instead of looping.
        Assert.Equal(new[] { "F[0,0]", "F[0,0]", "F[0,0]" }, world.DrawKinds());
        Assert.True(world.Host.Log!.Contains(LogSeverity.Error, "has no trait to pick"));
    }

    [Fact]
    public void WithoutParentsTheFallbackIsTheBaseTrait()
    {
        var content = TestContent.Small(TestContent.Parameters(0, 0, 0, 0, 0, 0));
        using var world = new ColonyTestWorld(content);
        var pool = world.Toys.HeadPool;
        world.Random.Enqueue(0, 0);
        Assert.Same(pool.BaseTrait, pool.GetTrait(DuckRarity.Rare, DuckRarity.Epic, null, null));
        Assert.Equal(2, world.Random.Draws.Count);
    }

    [Fact]
    public void RandomTraitOfRarityFallsToLowerRarities()
    {
        using var world = Fixture();
        var pool = world.Toys.HeadPool;
        world.Random.Enqueue(2, 0);
        Assert.Equal("hC3", pool.RandomTraitOfRarity(DuckRarity.Common)!.ID);
        // No Legendary trait: the Epic one, drawn from a list of one.
        Assert.Equal("hE1", pool.RandomTraitOfRarity(DuckRarity.Legendary)!.ID);
        Assert.Equal(new[] { "I[0,3)", "I[0,1)" }, world.DrawKinds());
    }
}
