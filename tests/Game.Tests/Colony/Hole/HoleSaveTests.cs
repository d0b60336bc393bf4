/*
 * Covers what the hole event manager carries from one session to the next, and the check of its
 * event rows. Save writes the counts, the feed and the remembered genomes to a string map; Load
 * takes the counts from decoded JSON and works out a new spawn goal, as these maps hold none.
 */
using Corvel.Core;
using Tav;
using static Game.Tests.Colony.Hole.HoleTestColony;

namespace Game.Tests.Colony.Hole;

public sealed class HoleSaveTests
{
    [Fact]
    public void TheHoleMapHoldsTheCountsAndEachRememberedGenome()
    {
        using var s = WithDucks(5);
        // A first goal of 10 keeps two sacrifices from reaching an event, which would move
        // LastCount on and empty the feed.
        Events(s, 10, 3, 4);
        SacrificeOne(s);
        SacrificeOne(s);
        var values = new Dictionary<string, string>();

        s.HoleEvents.Save(values);

        Assert.Equal(("2", "0", "6"), (values["KillCount"], values["LastCount"], values["CurrentFeed"]));
        Assert.Equal("head_c1", values["LastTraitsFedToHole_0_Head"]);
        // The ducks weigh 10 to 14 and the last one goes first, so slot 0 keeps 14 and slot 1 gets
        // 13.
        Assert.Equal("14", values["LastTraitsFedToHole_0_Weight"]);
        Assert.Equal("13", values["LastTraitsFedToHole_1_Weight"]);
    }

    /// <summary>
    /// After an event the goal is the count at that event plus the drawn interval, 7 + 3 = 10; with
    /// LastCount 0 it is the first goal, 2. Without a feed the kills since the last event are
    /// dropped too, so 9 becomes 7.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Maps => new()
    {
        // map, kill count, count at last event, feed, goal (first goal 2, interval draw 3)
        { "{\"KillCount\":\"9\",\"LastCount\":\"7\",\"CurrentFeed\":\"5\"}", 9, 7, 5, 10 },
        { "{\"KillCount\":\"9\",\"LastCount\":\"7\"}", 7, 7, 0, 10 }, // saved before the feed existed
        { "{\"KillCount\":\"4\",\"LastCount\":\"0\",\"CurrentFeed\":\"1\"}", 4, 0, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void LoadingTakesTheCountsAndDrawsTheGoalAfresh(string json, int kills, int last, int feed, int goal)
    {
        using var s = WithDucks(0, new Engine.ScriptedRandomSource().Enqueue(3));
        Events(s, 2, 3, 6);
        ((Engine.ScriptedRandomSource)Engine.GameRandom.Source).ClearDraws();

        s.HoleEvents.Load((Dictionary<string, object>)JSON.Deserialise(json)!);

        Assert.Equal((kills, last, feed, goal), (s.HoleEvents.SacrificeCount, s.HoleEvents.CountAtLastEvent, s.HoleEvents.CurrentFeedValue, s.HoleEvents.CurrentSpawnGoal));
        Assert.All(s.HoleEvents.LastTraits, Assert.Null);
    }

    /// <summary>
    /// Neither map has a KillCount, and the first also has text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"LastCount\":\"x\"}")]
    [InlineData("{\"CurrentFeed\":\"1\",\"LastCount\":\"2\"}")]
    public void ADamagedMapIsRefusedAndChangesNothing(string json)
    {
        using var s = WithDucks(3);
        // Brings the count to 1, so that a partly applied load would be visible.
        SacrificeOne(s);

        Assert.Throws<FormatException>(() => s.HoleEvents.Load((Dictionary<string, object>)JSON.Deserialise(json)!));
        Assert.Equal(1, s.HoleEvents.SacrificeCount);
    }

    [Fact]
    public void RowsWithoutEggHeadsOrTemplateAreReportedWhenTheDataIsChecked()
    {
        using var s = WithDucks(0);
        var bare = new HoleEventDatabaseObject { m_id = "bare", m_spawnChanceWeighting = 1f };
        Events(s, 2, 3, 4, Row("ok"), bare);

        var problems = s.HoleEvents.CheckData();

        Assert.Equal(new[] { "Hole event bare has no egg heads.", "Hole event bare has no template." }, problems);
        Assert.Equal(2, s.Problems().Count(p => p.Contains("Hole event bare", StringComparison.Ordinal)));
        // With no egg heads to draw from, the result is null and not an exception.
        Assert.Null(bare.RandomEggHeadId());
    }

    [Fact]
    public void TheAuthoredHoleDataIsSound()
    {
        using var s = WithDucks(0);
        Assert.Empty(s.HoleEvents.CheckData());
        Assert.Equal(3, s.HoleEvents.EventDatabase!.HoleEvents.Length);
        Assert.Empty(s.Problems());
    }
}
