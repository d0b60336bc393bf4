/*
 * Writes a genome or a collection to a string map, stores it as JSON, restarts the session and
 * loads the result into a new object. That object is saved again and its map compared with the
 * first, so a value lost or altered on the way shows up as a difference. Reopened performs the
 * restart, and both tests flush before calling it.
 */
using Corvel.Core;
using Corvel.Core.Storage;
using Tav;

namespace Game.Tests.Colony.Profile;

/// <summary>A genome and the collection written as JSON text into the store, read back by a fresh process.</summary>
public sealed class StoredMapTests
{
    /// <summary>
    /// Kill ends the session without the save that Quit makes, so the map read afterwards comes
    /// from what the test itself stored.
    /// </summary>
    private static Dictionary<string, object> Reopened(ColonySession s, string key)
    {
        s.Kill();
        s.Boot(frameSeconds: 0f);
        return (Dictionary<string, object>)JSON.Deserialise((string?)KeyValueStorage.GetValue(key, string.Empty))!;
    }

    [Theory]
    [InlineData("")]
    [InlineData("Mum")]
    [InlineData("LastTraitsFedToHole_1_")]
    public void AGenomeComesBackWholeUnderItsPrefix(string prefix)
    {
        using var s = new ColonySession().Boot();
        var dna = s.Genome("head_r1", "body_e1", "wing_c3", weight: 47);
        dna.QuackType = 2;
        dna.QuackPitch = -3;
        (dna.DescriptionIndex1, dna.DescriptionIndex2) = (336, 1);
        (dna.DuckIndex, dna.FatherIndex, dna.MotherIndex) = (12, 3, 9);
        // Only the mother's traits are set. The father's stay null, so the trip covers present and
        // absent parents alike.
        dna.MotherBodyTrait = s.Toys.GetTrait(PartType.Body, "body_c1");
        dna.MotherHeadTrait = s.Toys.GetTrait(PartType.Head, "head_c2");
        dna.MotherWingTrait = s.Toys.GetTrait(PartType.Wing, "wing_c1");
        var map = new Dictionary<string, string>();
        dna.Save(map, prefix);
        KeyValueStorage.SetValue("GenomeUnderTest", JSON.Serialise(map));
        KeyValueStorage.Flush();

        var back = new DuckDNA();
        back.Load(Reopened(s, "GenomeUnderTest"), prefix);

        var again = new Dictionary<string, string>();
        back.Save(again, prefix);
        Assert.Equal(map, again);
        // Equal maps cannot reveal a field that Save leaves out, so the main values are also read
        // from the object.
        Assert.Equal(("head_r1", "body_e1", "wing_c3", 47, -3), (back.HeadTrait!.ID, back.BodyTrait!.ID, back.WingTrait!.ID, back.Weight, back.QuackPitch));
        Assert.Null(back.FatherBodyTrait);
        Assert.False(back.HasMutated);
    }

    [Fact]
    public void TheCollectionComesBackWithItsCountsMascotsMonstersAndBadges()
    {
        using var s = new ColonySession().Boot();
        var collection = s.Context.CollectionManager!;
        s.Toys.EggList[0].Hatch();
        collection.CheckDuckDna(s.Genome("head_r1", "body_c1", "wing_c1"));
        // Seen twice so that the stored value is a count of 2 and not a mere mark.
        collection.OnMonsterSeen("hole_kraken");
        collection.OnMonsterSeen("hole_kraken");
        var map = new Dictionary<string, string>();
        collection.Save(map);
        KeyValueStorage.SetValue("CollectionUnderTest", JSON.Serialise(map));
        KeyValueStorage.Flush();

        var fresh = Reopened(s, "CollectionUnderTest");
        // A component on its own new object holds only what Load gives it, not what the restarted
        // session restored.
        var restored = new Engine.SceneObject("Fresh").AddComponent<CollectionManager>();
        restored.Load(fresh);

        var again = new Dictionary<string, string>();
        restored.Save(again);
        Assert.Equal(map.OrderBy(p => p.Key), again.OrderBy(p => p.Key));
        Assert.Equal("2", again["Monster_hole_kraken"]);
        Assert.Equal(restored.ShouldBadgeGrimoire, collection.ShouldBadgeGrimoire);
    }
}
