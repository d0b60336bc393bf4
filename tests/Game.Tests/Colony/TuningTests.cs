/*
 * Checks the tuning numbers and the rules built on them: lookups by rarity, gene rounding, duck
 * scale, mutation chance, egg rarity, special breeding rules and trait lookup. Each test opens a
 * ColonyTestWorld and changes that world's own pools or parameters. Where chance is involved, the
 * test queues the next random value and afterwards compares the recorded draws, so an extra or
 * missing draw fails too.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony;

public sealed class TuningTests
{
    [Fact]
    public void LookupsByRarityAndTheCap()
    {
        using var world = new ColonyTestWorld();
        var p = world.Toys.Parameters;
        // The property does not return the raw field: a field of 100 reads as 125.
        p.m_duckMaxLimit = 100;
        Assert.Equal(125, p.DuckMaxLimit);
        Assert.Equal(p.m_rarityColors[3], p.ColorForRarity(DuckRarity.Legendary));
        Assert.Equal(0.05f, p.GetBaseMutationChanceForRarity(DuckRarity.Common));
        // Epic is rarity number 2, and the test content gives row i a feed value of 1 << i.
        Assert.Equal(4, p.GetFeedValueForRarity(DuckRarity.Epic));
        Assert.Equal(50f, p.GetDuckPartWeightingByRarity(DuckRarity.Rare));

        // A rarity without a row gives 0 for everything looked up by rarity.
        p.m_duckRarities = p.m_duckRarities.Where(r => r.Rarity != DuckRarity.Epic).ToArray();
        Assert.Equal(0f, p.GetBaseMutationChanceForRarity(DuckRarity.Epic));
        Assert.Equal(0, p.GetFeedValueForRarity(DuckRarity.Epic));
        Assert.Equal(0f, p.GetDuckPartWeightingByRarity(DuckRarity.Epic));
    }

    [Theory]
    [InlineData(0f, 5f, 0.5f, 2)] // 2.5 rounds to the even 2
    [InlineData(0f, 5f, 0.7f, 4)] // 3.5 rounds to the even 4
    [InlineData(0f, 3f, 0.5f, 2)] // 1.5 rounds to 2
    [InlineData(0f, 4f, 0.3f, 1)]
    public void GeneIntegerRoundsHalvesToEven(float min, float max, float curveValue, int expected)
    {
        using var world = new ColonyTestWorld();
        var gene = new CurveBasedGene { m_curve = Curve.Constant(curveValue), m_min = min, m_max = max };
        // The constant curve ignores the drawn 0.123, yet one draw must still be used up. The
        // value is min + curve * (max - min), as in 4 * 0.3 = 1.2, which rounds to 1.
        world.Random.Enqueue(0.123);
        Assert.Equal(expected, gene.GetIntValue());
        Assert.Equal(new[] { "U" }, world.DrawKinds());
    }

    /// <summary>
    /// These values fit 1.09 + 0.006 * weight with a floor of 1.15: 35 gives 1.30 and 49 gives
    /// 1.384. Weight 1 would give 1.096 and is lifted to the floor, while 60 goes past fifty
    /// without being capped.
    /// </summary>
    [Theory]
    [InlineData(1, 1.15f)]
    [InlineData(10, 1.15f)]
    [InlineData(35, 1.30f)]
    [InlineData(49, 1.384f)]
    [InlineData(60, 1.45f)]
    public void ScaleFollowsWeightOverFifty(int weight, float expected)
    {
        using var world = new ColonyTestWorld();
        Assert.Equal(expected, new DuckDNA { Weight = weight }.Scale, 4);
    }

    [Fact]
    public void MutationChanceClimbsWithTheCurve()
    {
        using var world = new ColonyTestWorld();
        var p = world.Toys.Parameters;
        p.m_forceMutationChanceCurve = Curve.Line(0, 0, 10, 1);
        // The curve closes part of the gap between the base chance and 1: at 5 it reads 0.5, so
        // 0.05 + 0.95 * 0.5 = 0.525. At 0 the base chance remains.
        Assert.Equal(0.525f, p.GetMutationChance(5, DuckRarity.Common), 5);
        Assert.Equal(0.05f, p.GetMutationChance(0, DuckRarity.Common), 5);
    }

    /// <summary>
    /// The weights 100, 50, 20, 8, 2 and 0 add up to the bounds 100, 150, 170, 178 and 180. A draw
    /// of 120 therefore lands in Rare, 165 in Epic and 179.5 in Exotic. With Rare as the cap, 165
    /// is brought down to Rare.
    /// </summary>
    public static TheoryData<float, DuckRarity, DuckRarity> EggRarityCases => new()
    {
        { 0f, DuckRarity.Legendary, DuckRarity.Common },
        { 120f, DuckRarity.Legendary, DuckRarity.Rare },
        { 165f, DuckRarity.Legendary, DuckRarity.Epic },
        { 165f, DuckRarity.Rare, DuckRarity.Rare },
        { 179.5f, DuckRarity.Exotic, DuckRarity.Exotic },
        { 180f, DuckRarity.Exotic, DuckRarity.Common }, // the total: no row taken
    };

    [Theory]
    [MemberData(nameof(EggRarityCases))]
    public void EggRarityIsOneDrawCappedByTheParents(float r, DuckRarity cap, DuckRarity expected)
    {
        using var world = new ColonyTestWorld();
        var toys = world.Toys;
        // Only the mother's head carries the cap rarity and the other parts are Common, so this
        // trait alone decides the parents' highest rarity.
        toys.HeadPool.Traits = toys.HeadPool.Traits.Append(TestContent.Trait("hCap", cap)).ToArray();
        var mother = TestContent.Genome(toys, "hCap", "bC1", "wC1");
        var father = TestContent.Genome(toys, "hC2", "bC2", "wC2");
        world.Random.Enqueue(r);
        Assert.Equal(expected, toys.Parameters.GetEggRarity(mother, father));
        // The range stays 0 to 180 whatever the cap is, so the cap acts on the result and does not
        // shrink the draw.
        Assert.Equal(new[] { "F[0,180]" }, world.DrawKinds());
    }

    [Fact]
    public void ParentsMatchingARuleLayACursedEggWithoutADraw()
    {
        using var world = new ColonyTestWorld();
        var toys = world.Toys;
        TestContent.AddRule(toys.Parameters, PartType.Head, "hC1", "hC2", "hK1");
        // The parents carry the rule's two heads in swapped order. The match settles the rarity
        // before any random number is taken.
        var mother = TestContent.Genome(toys, "hC2", "bC1", "wC1");
        var father = TestContent.Genome(toys, "hC1", "bC2", "wC2");
        Assert.Equal(DuckRarity.Cursed, toys.Parameters.GetEggRarity(mother, father));
        Assert.Empty(world.Random.Draws);
    }

    [Theory]
    [InlineData("hC1", "hC2", true)]
    [InlineData("hC2", "hC1", true)]
    [InlineData("hC1", "hC1", false)]
    [InlineData("hC2", "hC3", false)]
    public void SpecialRuleMatchesItsPairInEitherOrder(string head1, string head2, bool matches)
    {
        using var world = new ColonyTestWorld();
        var toys = world.Toys;
        // This rule comes first and names ids that neither parent has, so the search must pass
        // over it and report the type of the rule that does match.
        TestContent.AddRule(toys.Parameters, PartType.Body, "bX", "bY", "bE1");
        TestContent.AddRule(toys.Parameters, PartType.Head, "hC1", "hC2", "hK1");
        var (type, id) = toys.Parameters.BreedingSpecialRules.GetSpecialPart(
            TestContent.Genome(toys, head1, "bC1", "wC1"), TestContent.Genome(toys, head2, "bC1", "wC1"));
        // A null id is what says that no rule matched; the type is only checked when there is a
        // match.
        Assert.Equal(matches ? "hK1" : null, id);
        if (matches)
        {
            Assert.Equal(PartType.Head, type);
        }
        Assert.Null(toys.Parameters.BreedingSpecialRules.GetSpecialPart(null, TestContent.Genome(toys, head1, "bC1", "wC1")).Item2);
    }

    /// <summary>
    /// An id found in no pool gives Body, so that answer alone does not prove the trait exists.
    /// </summary>
    [Theory]
    [InlineData("hC1", PartType.Head)]
    [InlineData("bC1", PartType.Body)]
    [InlineData("wC1", PartType.Wing)]
    [InlineData("nowhere", PartType.Body)]
    public void TypeForTraitIdSearchesHeadThenBodyThenWing(string id, PartType expected)
    {
        using var world = new ColonyTestWorld();
        Assert.Equal(expected, world.Toys.TypeForTraitId(id));
    }

    [Fact]
    public void TraitsAreFoundByExactIdFirstMatchFirst()
    {
        using var world = new ColonyTestWorld();
        var pool = world.Toys.HeadPool;
        // The twin shares its id with the trait at index 1 but stands at the end, so the earlier
        // one is returned. "HC2" finds nothing because case counts.
        var twin = TestContent.Trait("hC2", DuckRarity.Epic);
        pool.Traits = pool.Traits.Append(twin).ToArray();
        Assert.Same(pool.Traits[1], pool.GetTrait("hC2"));
        Assert.Null(pool.GetTrait("HC2"));
        Assert.Null(pool.GetTrait("missing"));
        // A missing duck counts as Common, while a part number outside the known parts throws.
        Assert.Equal(DuckRarity.Common, ToyParameters.GetHighestRarityInDuck(null));
        Assert.Throws<ArgumentException>(() => new DuckDNA().GetTrait((PartType)7));
    }

    [Fact]
    public void EggLookByRarityAndKind()
    {
        using var world = new ColonyTestWorld();
        var p = world.Toys.Parameters;
        var clone = new EggSpriteSet { m_name = "clone" };
        var rare = new EggSpriteSet { m_name = "rare" };
        p.m_cloneEggSpriteSet = clone;
        p.m_duckRarities[1].m_eggSpriteSet = rare;
        // A clone egg takes its own sprite set whatever the rarity; Epic's row has no set here.
        Assert.Same(clone, p.GetEggSpriteSetByRarity(DuckRarity.Epic, SpecialEggs.CloneEgg));
        Assert.Same(rare, p.GetEggSpriteSetByRarity(DuckRarity.Rare, SpecialEggs.None));
        // An unknown special kind gives null and an error in the log instead of an exception.
        Assert.Null(p.GetEggSpriteSetByRarity(DuckRarity.Rare, (SpecialEggs)4));
        Assert.True(world.Host.Log!.Contains(LogSeverity.Error, "Couldn't find config for Rare rarity and special 4"));
    }
}
