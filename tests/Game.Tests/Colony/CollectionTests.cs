/*
 * Feeds genomes and monster sightings to the collection and checks its counts, badges, Progress
 * events and saved form. CheckDuckDna records a duck's three parts and any matching set duck, and
 * only a first find raises an event. Save and Load move the same tables through flat keys told
 * apart by prefix. Load also clears the badges, so the order of recording and loading decides
 * which badges remain.
 */
using Tav;

namespace Game.Tests.Colony;

public sealed class CollectionTests
{
    /// <summary>
    /// MascotIndex counts from 0, so "farm" has "fancy" as its mascot until a save names another.
    /// "empty" has no combinations at all.
    /// </summary>
    private static ColonyTestWorld WithSets()
    {
        var world = new ColonyTestWorld();
        var db = new DuckSetDatabase();
        db.m_sets.Add(new DuckSetDatabase.DuckSet
        {
            Id = "farm",
            MascotIndex = 1,
            DuckCombinations =
            {
                new DuckSetDatabase.FullDuckDefinition { Id = "plain", HeadPartId = "hC1", BodyPartId = "bC1", WingPartId = "wC1" },
                new DuckSetDatabase.FullDuckDefinition { Id = "fancy", HeadPartId = "hR1", BodyPartId = "bR1", WingPartId = "wR1" },
            },
        });
        db.m_sets.Add(new DuckSetDatabase.DuckSet { Id = "empty" });
        world.Collection.SetContent(db);
        return world;
    }

    /// <summary>
    /// Flattens each event to one line, such as Unlock/Parts/Head/hC2 for a part or
    /// Unlock/Set/farm/fancy for a set duck.
    /// </summary>
    private static List<string> Progress(ColonyTestWorld world)
        => world.Events.Named("Progress").Select(a => $"{a["Type"]}/{a["Subject"]}/{a["SubjectType"]}/{a["SubjectID"]}").ToList();

    [Fact]
    public void TheFirstDuckWithATraitReportsItOnceLaterOnesOnlyCount()
    {
        using var world = WithSets();
        var c = world.Collection;
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hC2", "bC3", "wE1"));
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hC2", "bC1", "wE1"));

        // Six parts were shown but only four reported: the second duck repeats hC2 and wE1, so
        // just its body bC1 is new.
        Assert.Equal(new[] { "Unlock/Parts/Head/hC2", "Unlock/Parts/Body/bC3", "Unlock/Parts/Wing/wE1", "Unlock/Parts/Body/bC1" }, Progress(world));
        Assert.Equal(2, c.PartsUnlocked["hC2"]);
        Assert.Equal(1, c.PartsUnlocked["bC3"]);
        Assert.True(c.HasObtainedPart("wE1"));
        Assert.False(c.HasObtainedPart("wC1"));
        Assert.False(c.ShouldBadgeGrimoire);
    }

    [Fact]
    public void AFirstSetMatchBadgesItAndASecondOnlyCounts()
    {
        using var world = WithSets();
        var c = world.Collection;
        var fancy = TestContent.Genome(world.Toys, "hR1", "bR1", "wR1");
        c.CheckDuckDna(fancy);
        Assert.True(c.ShouldBadgeGrimoire);
        Assert.True(c.IsSetElementCollected("fancy"));
        Assert.True(c.IsSetBadged(c.SetDatabase.GetSetById("farm")!));
        Assert.Contains("Unlock/Set/farm/fancy", Progress(world));

        // Cleared between the two finds, so a badge set by the second one would show.
        c.ClearBadgeForSetDuck("fancy");
        c.CheckDuckDna(fancy);
        Assert.False(c.ShouldBadgeGrimoire);
        Assert.Single(Progress(world), e => e.EndsWith("/fancy"));

        var map = new Dictionary<string, string>();
        c.Save(map);
        // The second find raised no event and no badge, but it still brought the saved count to 2.
        Assert.Equal("2", map["SetPart_fancy"]);
    }

    [Fact]
    public void CountsOfSeenPartsSetsAndMonsters()
    {
        using var world = WithSets();
        var c = world.Collection;
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hK1", "bC1", "wC1"));
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hC1", "bC1", "wC1"));
        c.OnMonsterSeen("squid");
        c.OnMonsterSeen("squid");

        Assert.Equal(1, c.GetPartsSeenCount(PartType.Head, DuckRarity.Cursed));
        Assert.Equal(1, c.GetPartsSeenCount(PartType.Head, DuckRarity.Common));
        // Counts different heads, here hK1 and hC1, not how often each was seen.
        Assert.Equal(2, c.GetPartsSeenCount(PartType.Head));
        Assert.Equal(0, c.GetPartsSeenCount(PartType.Wing, DuckRarity.Rare));
        // "empty" has no definitions, so it counts as complete; "farm" lacks its fancy duck.
        Assert.Equal(1, c.CompletedSetCount());
        Assert.Equal(1, c.MonstersSeenCount());
        Assert.Single(Progress(world), e => e == "Unlock/HoleEvent/Monster/squid");
        Assert.Equal("fancy", c.GetMascotForSet("farm"));
        Assert.Null(c.GetMascotForSet("nowhere"));
    }

    [Fact]
    public void SavesTableByTableWithThePrefixes()
    {
        using var world = WithSets();
        var c = world.Collection;
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hC1", "bC1", "wC1"));
        c.OnMonsterSeen("squid");
        // Besides choosing the mascot, this load clears the badge that "plain" has just earned.
        // "fancy" is found afterwards, so the save below holds only GrimoireBadges_fancy.
        c.Load(new Dictionary<string, object> { ["SetMascot_farm"] = "plain" });
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hR1", "bR1", "wR1"));
        var map = new Dictionary<string, string>();
        c.Save(map);

        // Parts come in the order first seen, then set ducks, mascots, monsters and badges. The
        // comparison relies on the dictionary listing keys as they were added, which holds while
        // none is removed.
        Assert.Equal(new[]
        {
            "hC1", "bC1", "wC1", "hR1", "bR1", "wR1", "SetPart_plain", "SetPart_fancy", "SetMascot_farm", "Monster_squid", "GrimoireBadges_fancy",
        }, map.Keys);
        Assert.Equal("true", map["GrimoireBadges_fancy"]);
        Assert.Equal("plain", map["SetMascot_farm"]);
        Assert.Equal("plain", c.GetMascotForSet("farm"));
    }

    [Fact]
    public void LoadSortsKeysByPrefixAndReplacesOnlyWhatItHolds()
    {
        using var world = WithSets();
        var c = world.Collection;
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hR1", "bR1", "wR1"));
        c.OnMonsterSeen("bat");
        // A key without a known prefix is read as a part. For a badge only the key matters, so
        // "whatever" still activates it, while a part count that cannot be parsed is skipped with
        // a warning.
        c.Load(new Dictionary<string, object>
        {
            ["hR1"] = "5",
            ["SetPart_plain"] = "2",
            ["Monster_squid"] = "3",
            ["GrimoireBadges_plain"] = "whatever",
            ["SetMascot_farm"] = "plain",
            ["wC2"] = "not a number",
        });

        // The saved 5 replaces the count of 1 from this session; adding them would give 6.
        Assert.Equal(5, c.PartsUnlocked["hR1"]);
        Assert.Equal(1, c.PartsUnlocked["bR1"]); // not in the save: kept
        Assert.False(c.PartsUnlocked.ContainsKey("wC2"));
        Assert.True(c.IsSetElementCollected("plain"));
        Assert.True(c.IsSetElementCollected("fancy"));
        // "bat" from this session is kept and "squid" comes from the save.
        Assert.Equal(2, c.MonstersSeenCount());
        // Badges are cleared first: only the saved one is active.
        Assert.True(c.ShouldBadgeGrimoire);
        Assert.True(c.IsSetBadged(c.SetDatabase.GetSetById("farm")!));
        // Once "plain" is cleared no badge is left, which shows that the one "fancy" earned before
        // the load is gone.
        c.ClearBadgeForSetDuck("plain");
        Assert.False(c.ShouldBadgeGrimoire);
        Assert.True(world.Host.Log!.Contains(Engine.LogSeverity.Warning, "wC2"));

        // A null save changes nothing.
        c.Load(null);
        Assert.Equal(5, c.PartsUnlocked["hR1"]);
    }

    [Fact]
    public void RestoredDucksAreReportedAgainBeforeTheSavedCountsReplaceThem()
    {
        using var world = WithSets();
        var c = world.Collection;
        // As at start-up: the restored duck is recorded first, then the save is loaded.
        c.CheckDuckDna(TestContent.Genome(world.Toys, "hC1", "bC1", "wC1"));
        c.Load(new Dictionary<string, object> { ["hC1"] = "4", ["bC1"] = "4", ["wC1"] = "4", ["SetPart_plain"] = "4" });
        // Three parts and one set duck, all reported by the check; loading raises no events of its
        // own.
        Assert.Equal(4, Progress(world).Count);
        Assert.Equal(4, c.PartsUnlocked["hC1"]);
        // The restored duck had badged "plain", but this save holds no badge key, so the load
        // leaves none.
        Assert.False(c.ShouldBadgeGrimoire);
    }

    [Fact]
    public void SetLookupMatchesAllThreePartsExactly()
    {
        using var world = WithSets();
        var db = world.Collection.SetDatabase;
        Assert.Equal("fancy", db.GetSetForDuck(TestContent.Genome(world.Toys, "hR1", "bR1", "wR1")).Item2!.Id);
        // One different wing is enough to miss: both the set and the duck come back null.
        Assert.Equal((null, null), db.GetSetForDuck(TestContent.Genome(world.Toys, "hR1", "bR1", "wC1")));
        // Set ids are matched by case, so "FARM" does not find "farm".
        Assert.Null(db.GetSetById("FARM"));
    }
}
