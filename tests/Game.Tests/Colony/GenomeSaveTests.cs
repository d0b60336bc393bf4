/*
 * Pins down how a DuckDNA is written to a flat string map and read back. Bred supplies a filled
 * genome, Save writes it under an optional key prefix, and Decoded turns the map into the
 * object-valued form that Load takes. Loading looks part IDs up in the pools, so each test opens a
 * ColonyTestWorld first.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony;

public sealed class GenomeSaveTests
{
    /// <summary>
    /// The numbers and the nine traits all differ from one another, so a key that carried the wrong
    /// field would show. The mutation is set to Wing because a loaded genome reports Head, and the
    /// two must be distinguishable.
    /// </summary>
    private static DuckDNA Bred(ToyManager toys)
    {
        var dna = TestContent.Genome(toys, "hR1", "bC2", "wE1", index: 12, quackType: 2, quackPitch: 3);
        dna.Weight = 37;
        dna.DescriptionIndex1 = 301;
        dna.DescriptionIndex2 = 7;
        dna.FatherIndex = 5;
        dna.MotherIndex = 9;
        dna.MotherHeadTrait = toys.HeadPool.GetTrait("hC1");
        dna.MotherBodyTrait = toys.BodyPool.GetTrait("bC1");
        dna.MotherWingTrait = toys.WingPool.GetTrait("wC1");
        dna.FatherHeadTrait = toys.HeadPool.GetTrait("hC2");
        dna.FatherBodyTrait = toys.BodyPool.GetTrait("bR1");
        dna.FatherWingTrait = toys.WingPool.GetTrait("wC3");
        dna.HasMutated = true;
        dna.Mutation = PartType.Wing;
        return dna;
    }

    /// <summary>What the saved JSON decodes to: every value arrives as text.</summary>
    private static Dictionary<string, object> Decoded(Dictionary<string, string> saved) => saved.ToDictionary(p => p.Key, p => (object)p.Value);

    [Theory]
    [InlineData("")]
    [InlineData("Mum")]
    [InlineData("LastTraitsFedToHole_0_")]
    public void SavesUnderTheExactKeys(string prefix)
    {
        using var world = new ColonyTestWorld();
        var map = new Dictionary<string, string>();
        Bred(world.Toys).Save(map, prefix);
        // The parent keys follow no single order. dnaIndex1 is the father's index and dnaIndex2
        // the mother's, while dnaParent1 to dnaParent3 hold the mother's body, head and wing, and
        // dnaParent4 to dnaParent6 the father's in that same order.
        var expected = new Dictionary<string, string>
        {
            ["Head"] = "hR1",
            ["Body"] = "bC2",
            ["Wing"] = "wE1",
            ["QType"] = "2",
            ["QPitch"] = "3",
            ["Weight"] = "37",
            ["desc1"] = "301",
            ["desc2"] = "7",
            ["dnaIndex"] = "12",
            ["dnaIndex1"] = "5",
            ["dnaIndex2"] = "9",
            ["dnaParent1"] = "bC1",
            ["dnaParent2"] = "hC1",
            ["dnaParent3"] = "wC1",
            ["dnaParent4"] = "bR1",
            ["dnaParent5"] = "hC2",
            ["dnaParent6"] = "wC3",
        };
        // Comparing the whole map rejects extra keys as well as missing ones, so a saved mutation
        // would fail here.
        Assert.Equal(expected.ToDictionary(p => prefix + p.Key, p => p.Value), map);
    }

    [Fact]
    public void ParentGroupsAreWrittenOnlyWithTheParentsBody()
    {
        using var world = new ColonyTestWorld();
        var dna = Bred(world.Toys);
        // The father's head and wing stay set; clearing the body alone must drop all three of his
        // keys.
        dna.FatherBodyTrait = null;
        var map = new Dictionary<string, string>();
        dna.Save(map);
        Assert.Contains("dnaParent1", map.Keys);
        Assert.DoesNotContain("dnaParent4", map.Keys);
        Assert.DoesNotContain("dnaParent5", map.Keys);
        Assert.DoesNotContain("dnaParent6", map.Keys);
    }

    [Fact]
    public void RoundTripKeepsEverythingButTheMutation()
    {
        using var world = new ColonyTestWorld();
        var original = Bred(world.Toys);
        var map = new Dictionary<string, string>();
        original.Save(map, "Dad");
        var loaded = new DuckDNA();
        loaded.Load(Decoded(map), "Dad");

        // Same, not Equal: an ID must resolve to the very trait object the pool holds.
        Assert.Same(original.HeadTrait, loaded.HeadTrait);
        Assert.Same(original.BodyTrait, loaded.BodyTrait);
        Assert.Same(original.WingTrait, loaded.WingTrait);
        Assert.Same(original.MotherHeadTrait, loaded.MotherHeadTrait);
        Assert.Same(original.MotherBodyTrait, loaded.MotherBodyTrait);
        Assert.Same(original.MotherWingTrait, loaded.MotherWingTrait);
        Assert.Same(original.FatherHeadTrait, loaded.FatherHeadTrait);
        Assert.Same(original.FatherBodyTrait, loaded.FatherBodyTrait);
        Assert.Same(original.FatherWingTrait, loaded.FatherWingTrait);
        Assert.Equal((2, 3, 37, 301, 7), (loaded.QuackType, loaded.QuackPitch, loaded.Weight, loaded.DescriptionIndex1, loaded.DescriptionIndex2));
        Assert.Equal((12, 5, 9), (loaded.DuckIndex, loaded.FatherIndex, loaded.MotherIndex));
        // The original mutated at the wing, but no key carries that, so the loaded genome is back
        // at the starting values.
        Assert.False(loaded.HasMutated);
        Assert.Equal(PartType.Head, loaded.Mutation);
    }

    [Fact]
    public void OptionalKeysKeepTheFreshValues()
    {
        using var world = new ColonyTestWorld();
        var map = new Dictionary<string, object> { ["Head"] = "hC1", ["Body"] = "bC1", ["Wing"] = "wC1", ["QType"] = "1", ["QPitch"] = "0" };
        var dna = new DuckDNA();
        dna.Load(map);
        // The map gives none of these keys. A Load that set absent numbers to 0 would break the
        // weight of 1 and the three indices of -1.
        Assert.Equal((1, 0, 0, -1, -1, -1), (dna.Weight, dna.DescriptionIndex1, dna.DescriptionIndex2, dna.DuckIndex, dna.FatherIndex, dna.MotherIndex));
        Assert.Null(dna.MotherBodyTrait);
        Assert.Null(dna.FatherHeadTrait);
    }

    /// <summary>
    /// A null value removes the key, and other text replaces the saved value. Weight may be left
    /// out, but once present it must be a whole number, so "12.5" is refused.
    /// </summary>
    [Theory]
    [InlineData("Head", null)]
    [InlineData("QPitch", null)]
    [InlineData("QType", "loud")]
    [InlineData("Weight", "12.5")]
    public void AMissingRequiredKeyOrABadNumberCannotBeLoaded(string key, string? value)
    {
        using var world = new ColonyTestWorld();
        var saved = new Dictionary<string, string>();
        Bred(world.Toys).Save(saved);
        var map = Decoded(saved);
        if (value == null)
        {
            map.Remove(key);
        }
        else
        {
            map[key] = value;
        }
        var dna = new DuckDNA();
        var error = Assert.Throws<FormatException>(() => dna.Load(map));
        Assert.Contains(key, error.Message);
        // The head is still unset even when the bad value is the weight, so Load has to read
        // everything before it assigns the head.
        Assert.Null(dna.HeadTrait);
    }

    [Fact]
    public void APartNoPoolHoldsBecomesTheBasePartWithAWarning()
    {
        using var world = new ColonyTestWorld();
        var map = new Dictionary<string, object>
        {
            ["Head"] = "retired_head",
            ["Body"] = "bC2",
            ["Wing"] = "wC1",
            ["QType"] = "1",
            ["QPitch"] = "0",
            ["dnaParent2"] = "gone",
        };
        var dna = new DuckDNA();
        dna.Load(map);
        // An unknown part of the duck itself falls back to its pool's base part, whereas the
        // mother's head, given here without her body, comes out null.
        Assert.Same(world.Toys.HeadPool.BaseTrait, dna.HeadTrait);
        Assert.Null(dna.MotherHeadTrait);
        Assert.True(world.Host.Log!.Contains(LogSeverity.Warning, "retired_head"));
    }
}
