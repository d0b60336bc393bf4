/*
 * Checks how colony events turn into achievement progress inside the tracker. Cases choose
 * definitions, call Start so that the tracker listens, then raise hatches or collection finds and
 * read the progress by id. Others call IncrementProgressForType or SetProgressForType directly,
 * which works without a frame having run. Three kinds of counting appear: totals that add up, the
 * best single duck, and the size of the collection.
 */
using Tav;
using Tav.Achievements;
using static Game.Tests.Achievements.AchievementTestWorld;

namespace Game.Tests.Achievements;

public sealed class ProgressTests
{
    /// <summary>
    /// All targets are 10, so the two hatches in a case never complete one. The id "exotic" belongs
    /// to HatchMythicEggs, the kind that DuckRarity.Exotic counts towards.
    /// </summary>
    private static readonly Corvel.Achievements.Data.AchievementDatabase.AchievementData[] s_eggDefinitions =
    {
        Def("eggs", AchievementRequirements.HatchEggs, 10),
        Def("rare", AchievementRequirements.HatchRareEggs, 10),
        Def("epic", AchievementRequirements.HatchEpicEggs, 10),
        Def("legendary", AchievementRequirements.HatchLegendaryEggs, 10),
        Def("exotic", AchievementRequirements.HatchMythicEggs, 10),
        Def("cursed", AchievementRequirements.HatchCursedEggs, 10),
        Def("upgraded", AchievementRequirements.UpgradeEggRarity, 10),
    };

    /// <summary>
    /// The last value lists the ids that must move; the others must stay at 0. An upgraded Epic egg
    /// moves "eggs", "epic" and "upgraded", while a Common egg moves only "eggs".
    /// </summary>
    [Theory]
    [InlineData(DuckRarity.Common, false, "eggs")]
    [InlineData(DuckRarity.Rare, false, "eggs,rare")]
    [InlineData(DuckRarity.Epic, true, "eggs,epic,upgraded")]
    [InlineData(DuckRarity.Legendary, false, "eggs,legendary")]
    [InlineData(DuckRarity.Exotic, true, "eggs,exotic,upgraded")]
    [InlineData(DuckRarity.Cursed, false, "eggs,cursed")]
    public void AHatchedEggCountsByItsRarityAndUpgrade(DuckRarity rarity, bool upgraded, string raised)
    {
        using var world = new AchievementTestWorld(s_eggDefinitions);
        world.Start();
        // The duck is wholly Common in each row, so any rarity that is counted comes from the egg.
        // The same hatch is raised twice to show that counts add up to 2.
        ColonySeam.RaiseHatch(world.Duck(DuckRarity.Common, DuckRarity.Common, DuckRarity.Common), new HatchedEgg(rarity, upgraded));
        ColonySeam.RaiseHatch(world.Duck(DuckRarity.Common, DuckRarity.Common, DuckRarity.Common), new HatchedEgg(rarity, upgraded));

        var expected = raised.Split(',');
        foreach (var definition in s_eggDefinitions)
        {
            Assert.Equal(expected.Contains(definition.CommonID) ? 2 : 0, world.Progress(definition.CommonID));
        }
    }

    [Fact]
    public void ADuckWithoutAnEggCountsNoEgg()
    {
        using var world = new AchievementTestWorld(s_eggDefinitions);
        world.Start();
        // A null egg stands for a duck that came without one. Its Rare head must not be taken for
        // a Rare egg.
        ColonySeam.RaiseHatch(world.Duck(DuckRarity.Rare, DuckRarity.Common, DuckRarity.Common), null);
        Assert.All(s_eggDefinitions, d => Assert.Equal(0, world.Progress(d.CommonID)));
    }

    /// <summary>
    /// One part of a rarity counts as 0, two as 2 and three as 3. In the fourth row the second duck
    /// has only two Rare parts, so the earlier 3 stays. In the last row the first duck gives
    /// Legendary 2 and has a lone Exotic part; the second brings two Exotic parts, which gives
    /// Exotic 2, and its Cursed wing counts for none of the four.
    /// </summary>
    public static TheoryData<DuckRarity[][], int[]> MostParts => new()
    {
        // Ducks hatched in order (head, body, wing) -> Rare, Epic, Legendary, Exotic progress.
        { new[] { new[] { DuckRarity.Rare, DuckRarity.Common, DuckRarity.Common } }, new[] { 0, 0, 0, 0 } },
        { new[] { new[] { DuckRarity.Rare, DuckRarity.Rare, DuckRarity.Common } }, new[] { 2, 0, 0, 0 } },
        { new[] { new[] { DuckRarity.Epic, DuckRarity.Epic, DuckRarity.Epic } }, new[] { 0, 3, 0, 0 } },
        { new[] { new[] { DuckRarity.Rare, DuckRarity.Rare, DuckRarity.Rare }, new[] { DuckRarity.Rare, DuckRarity.Rare, DuckRarity.Epic } }, new[] { 3, 0, 0, 0 } },
        { new[] { new[] { DuckRarity.Legendary, DuckRarity.Exotic, DuckRarity.Legendary }, new[] { DuckRarity.Exotic, DuckRarity.Exotic, DuckRarity.Cursed } }, new[] { 0, 0, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(MostParts))]
    public void TheMostPartsOfOneRarityOnAnyDuckIsKept(DuckRarity[][] ducks, int[] expected)
    {
        // The tracker takes the best single duck for these kinds, so parts on different ducks are
        // not added together.
        using var world = new AchievementTestWorld(
            Def("rare", AchievementRequirements.HatchWithRareParts, 3),
            Def("epic", AchievementRequirements.HatchWithEpicParts, 3),
            Def("legendary", AchievementRequirements.HatchWithLegendaryParts, 3),
            Def("exotic", AchievementRequirements.HatchWithMythicParts, 3));
        world.Start();
        foreach (var parts in ducks)
        {
            ColonySeam.RaiseHatch(world.Duck(parts[0], parts[1], parts[2]), new HatchedEgg(DuckRarity.Common, false));
        }
        Assert.Equal(expected, new[] { world.Progress("rare"), world.Progress("epic"), world.Progress("legendary"), world.Progress("exotic") });
    }

    [Fact]
    public void ReachingTheRequirementSendsOneUnlockAndAnIdIsPendingOnce()
    {
        using var world = new AchievementTestWorld(Def("eggs_3", AchievementRequirements.HatchEggs, 3), Def("eggs_5", AchievementRequirements.HatchEggs, 5));
        world.Start();
        // Signing the player out keeps changed ids pending, so the list can be examined after the
        // loop.
        world.Platform.IsLocalUserAuthenticated = false;
        // The third step completes "eggs_3" and the fifth completes "eggs_5"; the remaining steps
        // raise progress but must send no further unlock.
        for (int i = 0; i < 7; i++)
        {
            world.Tracker.IncrementProgressForType(AchievementRequirements.HatchEggs, 1);
        }

        var unlocks = world.Unlocks().ToList();
        Assert.Equal(new[] { "eggs_3", "eggs_5" }, unlocks.Select(u => (string)u["SubjectID"]));
        Assert.All(unlocks, u =>
        {
            Assert.Equal("Unlock", u["Type"]);
            Assert.Equal("HatchEggs", u["SubjectType"]);
        });
        // Both ids changed seven times, yet each is listed once, in the order of the definitions.
        Assert.Equal(new[] { "eggs_3", "eggs_5" }, world.Tracker.PendingHandOver);
        // Counting goes on past the requirement of 5.
        Assert.Equal(7, world.Progress("eggs_5"));
    }

    [Fact]
    public void ProgressNeverGoesDown()
    {
        using var world = new AchievementTestWorld(Def("sets", AchievementRequirements.CompleteSets, 4));
        world.Tracker.SetProgressForType(AchievementRequirements.CompleteSets, 3);
        // Both the lower value and the negative step that follows are refused with a warning, so
        // progress stays at 3 instead of becoming 1.
        world.Tracker.SetProgressForType(AchievementRequirements.CompleteSets, 1);
        world.Tracker.IncrementProgressForType(AchievementRequirements.CompleteSets, -2);
        Assert.Equal(3, world.Progress("sets"));
        Assert.True(world.Log.Contains(Engine.LogSeverity.Warning, "cannot go down"));
    }

    [Fact]
    public void ADefinitionNamingNoKindIsNeverUpdated()
    {
        // "HatchEgg" differs from the kind's name HatchEggs by one letter, so it matches no kind.
        // The entry stays at 0 while its neighbour, with the same target, still counts.
        using var world = new AchievementTestWorld(
            new Corvel.Achievements.Data.AchievementDatabase.AchievementData("odd", "HatchEgg", 1),
            Def("eggs", AchievementRequirements.HatchEggs, 1));
        world.Tracker.IncrementProgressForType(AchievementRequirements.HatchEggs, 1);
        Assert.Equal(0, world.Progress("odd"));
        Assert.Equal(1, world.Progress("eggs"));
    }

    [Fact]
    public void CollectionAchievementsFollowTheCollectionAndMonsters()
    {
        using var world = new AchievementTestWorld(
            Def("heads", AchievementRequirements.DiscoverHeads, 3),
            Def("bodies", AchievementRequirements.DiscoverBodies, 3),
            Def("wings", AchievementRequirements.DiscoverWings, 3),
            Def("cursed", AchievementRequirements.DiscoverCursedParts, 1),
            Def("monsters", AchievementRequirements.DiscoverMonsters, 1));
        world.Start();
        var toys = world.Colony.Toys;
        // The two genomes have different heads and wings but share the body "bC1", so heads and
        // wings reach 2 and bodies stay at 1: finds are counted once per part, not once per duck.
        world.Colony.Collection.CheckDuckDna(Colony.TestContent.Genome(toys, "hK1", "bC1", "wC1"));
        world.Colony.Collection.CheckDuckDna(Colony.TestContent.Genome(toys, "hR1", "bC1", "wE1"));
        world.Colony.Collection.OnMonsterSeen("kraken");

        // The values follow the order of the ids: heads, bodies, wings, one cursed part and one
        // monster.
        Assert.Equal(new[] { 2, 1, 2, 1, 1 }, new[] { "heads", "bodies", "wings", "cursed", "monsters" }.Select(world.Progress));
    }
}
