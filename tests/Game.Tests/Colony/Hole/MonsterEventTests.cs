/*
 * Follows a monster from the choice of its row to the egg it may leave. A sacrifice that reaches
 * the spawn goal picks an eligible row by weight, puts its monster at the hole and moves the goal
 * on. Taps, a timeout or the closing of the hole then send the monster away, and a killed one
 * leaves an egg while the others leave none. The event counts as running until the monster has
 * gone, so tests wait with StepUntil or call OnFinished themselves. Events has to be called before
 * the sacrifices, since it sets the goals they are counted against.
 */
using Engine;
using Tav;
using static Game.Tests.Colony.Hole.HoleTestColony;

namespace Game.Tests.Colony.Hole;

public sealed class MonsterEventTests
{
    /// <summary>
    /// With both rows eligible the weights 1 and 3 sum to 4. A draw of 0.5 falls in A's share, up
    /// to 1, and a draw of 2 falls in B's, from 1 to 4.
    /// </summary>
    public static TheoryData<float, string> WeightedChoice => new()
    {
        { 0.5f, "A" },
        { 2f, "B" },
        { 4f, "B" }, // the draw on the sum takes the last eligible row
    };

    // Rows A (from 0 sacrifices, weight 1, no feed) and B (from 5 sacrifices, weight 3, feed 10).
    [Theory]
    [MemberData(nameof(WeightedChoice))]
    public void AnEventIsChosenByWeightAmongTheEligibleRows(float draw, string expected)
    {
        using var s = WithDucks(0, new ScriptedRandomSource());
        var database = new HoleEventDatabase { m_holeEvents = new[] { Row("A", weight: 1f), Row("B", weight: 3f, minSacrifices: 5, feed: 10) } };
        var random = (ScriptedRandomSource)GameRandom.Source;
        // Forgets the draws made while booting, so that Single below sees the choice alone.
        random.ClearDraws();
        random.Enqueue(draw);

        Assert.Equal(expected, database.GetEvent(6, 12)!.Id);
        Assert.Equal(new RandomDraw(RandomDrawKind.FloatRange, 0, 4, draw), random.Draws.Single());
    }

    [Fact]
    public void TooLittleFeedLeavesOnlyTheRowsItReachesAndAllWeightsZeroGiveTheLastEligible()
    {
        using var s = WithDucks(0);
        var database = new HoleEventDatabase { m_holeEvents = new[] { Row("A", weight: 1f), Row("B", weight: 3f, minSacrifices: 5, feed: 10) } };
        // Six sacrifices satisfy B, but a feed of 5 is under its threshold of 10, so A is the only
        // candidate. A feed of -1 is below even A's threshold of 0, and the result is null.
        Assert.Equal("A", database.GetEvent(6, 5)!.Id);
        Assert.Null(database.GetEvent(6, -1));

        // C needs 99 sacrifices and is out at 3, which makes B the last eligible row although C is
        // the last in the array.
        var zero = new HoleEventDatabase { m_holeEvents = new[] { Row("A", weight: 0f), Row("B", weight: 0f), Row("C", weight: 0f, minSacrifices: 99) } };
        Assert.Equal("B", zero.GetEvent(3, 0)!.Id);
    }

    [Fact]
    public void TheGoalBringsAMonsterAndMovesOnAlsoWhileOneIsOnScreen()
    {
        using var s = WithDucks(8);
        Events(s, 2, 3, 4, Row("m1"));
        SacrificeOne(s);
        Assert.False(s.HoleEvents.IsHoleEventRunning);

        SacrificeOne(s);
        var monster = Monster(s);
        Assert.Equal("m1", s.HoleEvents.CurrentData!.Id);
        Assert.Same(s.Hole.Center, monster.SceneObject.Parent);
        // The event came at sacrifice 2 and the interval adds 3, so the next goal is 5; the feed
        // starts again from 0.
        Assert.Equal((2, 5, 0), (s.HoleEvents.CountAtLastEvent, s.HoleEvents.CurrentSpawnGoal, s.HoleEvents.CurrentFeedValue));
        Assert.True(s.Context.CollectionManager!.MonstersSeenCount() == 1);

        for (int i = 0; i < 3; i++)
        {
            SacrificeOne(s);
        }
        Assert.Same(monster, s.HoleEvents.CurrentHoleEvent);
        // Sacrifice 5 reaches the goal while the first monster is still up. No second monster
        // replaces it, but the count, the goal (5 + 3 = 8) and the feed move on as if one had
        // come.
        Assert.Equal((5, 8, 0), (s.HoleEvents.CountAtLastEvent, s.HoleEvents.CurrentSpawnGoal, s.HoleEvents.CurrentFeedValue));
    }

    [Fact]
    public void WithOneDuckLeftTheGoalWaits()
    {
        using var s = WithDucks(3);
        Events(s, 2, 3, 4, Row("m1"));
        SacrificeOne(s);
        SacrificeOne(s); // one duck left

        Assert.False(s.HoleEvents.IsHoleEventRunning);
        // The second sacrifice reaches the goal of 2, but nothing is used up: the last event stays
        // at 0, the goal at 2, and the feed keeps its 3 per duck.
        Assert.Equal((0, 2), (s.HoleEvents.CountAtLastEvent, s.HoleEvents.CurrentSpawnGoal));
        Assert.Equal(6, s.HoleEvents.CurrentFeedValue);
    }

    [Fact]
    public void TapsHitDamageAtEachThresholdAndKillAtTheLast()
    {
        using var s = WithDucks(4);
        Events(s, 1, 3, 4, Row("m1", taps: 5, thresholds: new[] { 2, 2, 4 }));
        SacrificeOne(s);
        var monster = Monster(s);
        var animator = monster.m_animator!;
        // Pairs of Hit and Damage for taps 1 to 4. A tap uses up at most one threshold, so tap 2
        // meets the first 2, tap 3 the second 2 and tap 4 the 4.
        var expected = new[] { (true, false), (true, true), (true, true), (true, true) };

        for (int tap = 0; tap < 4; tap++)
        {
            monster.Tap();
            Assert.Equal(expected[tap], (animator.IsTriggerSet("Hit"), animator.IsTriggerSet("Damage")));
            s.Host.Step();
        }
        monster.Tap();
        Assert.True(monster.WasKilled);
        Assert.True(monster.IsLeaving);
        monster.Tap(); // leaving: ignored
        Assert.Equal(5, monster.CurrentTaps);
        // The monster needs frames to leave; StepUntil gives it at most 120 and returns false if
        // the event is still running then.
        Assert.True(s.Host.StepUntil(() => !s.HoleEvents.IsHoleEventRunning, 120));

        var egg = Assert.Single(s.Toys.EggList);
        Assert.Equal((DuckRarity.Cursed, Egg.EggState.Ready, "m1"), (egg.Rarity, egg.State, egg.SourceHoleEvent));
        Assert.Null(egg.MotherDNA);
        Assert.Equal(s.HoleEvents.m_monsterEggSpawnPoints[0].Transform.Position, egg.Transform.Position);
        Assert.Null(s.HoleEvents.CurrentData);
    }

    [Fact]
    public void TheHurtLookAndTheFadeOutReachTheMonstersPicture()
    {
        using var s = WithDucks(4);
        // Only the first threshold lies within the three taps, so the hurt look is due once and
        // the later taps cannot bring it back.
        Events(s, 1, 3, 4, Row("m1", taps: 3, thresholds: new[] { 1, 9, 9 }));
        SacrificeOne(s);
        var monster = Monster(s);
        var picture = monster.SceneObject.Find(HoleAnimations.MonsterPicturePath)!.GetComponent<SpriteRenderer>()!;
        s.Host.Advance(1f); // risen and idling
        Assert.Equal("monster_kraken", picture.Sprite!.Name);

        monster.Tap(); // the first threshold: the hurt look
        s.Host.Advance(0.1f);
        Assert.Equal("monster_kraken_hurt", picture.Sprite!.Name);
        s.Host.Advance(0.5f);
        Assert.Equal("monster_kraken", picture.Sprite!.Name);

        monster.Tap();
        monster.Tap(); // the last: it sinks and fades
        s.Host.Advance(0.55f);
        Assert.InRange(picture.Color.A, 0f, 0.9f);
        // A picture path that no longer matches the animation would log this warning and leave the
        // look unchanged.
        Assert.False(s.Host.Log!.Contains(LogSeverity.Warning, "has no sprite renderer"));
    }

    [Fact]
    public void AMonsterTappedToDeathWithinOneFrameStillLeaves()
    {
        using var s = WithDucks(4);
        Events(s, 1, 3, 4, Row("m1", taps: 5));
        SacrificeOne(s);
        var monster = Monster(s);
        // No frame passes between the taps, so the kill arrives before any hit animation has
        // played, and the monster must still find its way out.
        for (int tap = 0; tap < 5; tap++)
        {
            monster.Tap();
        }

        Assert.True(s.Host.StepUntil(() => !s.HoleEvents.IsHoleEventRunning, 120));
        Assert.Single(s.Toys.EggList);
    }

    [Fact]
    public void AMonsterLeftToTimeOutLeavesNoEgg()
    {
        using var s = WithDucks(4);
        Events(s, 1, 3, 4, Row("m1", timeToShow: 2f));
        SacrificeOne(s);
        var monster = Monster(s);
        s.Host.Advance(2.1f);
        Assert.True(monster.IsLeaving);
        Assert.False(monster.WasKilled);

        Assert.True(s.Host.StepUntil(() => !s.HoleEvents.IsHoleEventRunning, 120));
        Assert.Empty(s.Toys.EggList);
    }

    [Fact]
    public void ASacrificeThatClosesTheHoleSendsTheMonsterAwayUnkilled()
    {
        using var s = WithDucks(3);
        // After the event at sacrifice 1 the next goal is at least 6, so the second sacrifice
        // cannot start another event and the departure comes from the hole closing.
        Events(s, 1, 5, 6, Row("m1"));
        SacrificeOne(s);
        var monster = Monster(s);

        SacrificeOne(s); // one duck left: the hole shuts
        Assert.False(s.Hole.IsHoleOpen);
        Assert.True(monster.IsLeaving);
        Assert.True(s.Host.StepUntil(() => !s.HoleEvents.IsHoleEventRunning, 120));
        Assert.Empty(s.Toys.EggList);
    }

    [Fact]
    public void MonsterEggsTakeTheFirstFreeSpawnPointAndTheHolesCentreWhenThereIsNone()
    {
        using var s = WithDucks(6);
        // An interval of 1 makes each of the two sacrifices bring a monster.
        Events(s, 1, 1, 2, Row("m1"));
        var points = s.HoleEvents.m_monsterEggSpawnPoints;
        for (int i = 0; i < 2; i++)
        {
            SacrificeOne(s);
            var monster = Monster(s);
            for (int t = 0; t < monster.TapsToDismiss; t++)
            {
                monster.Tap();
            }
            // Ends the event by hand, without waiting for the monster to leave the screen, so that
            // the next sacrifice can bring a new one.
            monster.OnFinished();
            s.Host.Step();
        }
        // The first egg still occupies the first point, which pushes the second egg on to the
        // next.
        Assert.Equal(new[] { points[0].Transform.Position, points[1].Transform.Position }, s.Toys.EggList.Select(e => e.Transform.Position));

        points.Clear();
        Assert.Equal(s.Hole.Center.Transform.Position, s.HoleEvents.FindEggPosition());
        Assert.Contains(s.HoleEvents.CheckData(), p => p.Contains("no monster-egg spawn point"));
    }

    [Fact]
    public void AMonsterIsTappedToDeathThroughThePointerAndTheAreaCannotChangeMeanwhile()
    {
        using var s = WithDucks(4);
        Events(s, 1, 3, 4, Row("m1", taps: 3));
        SacrificeOne(s);
        // Gives the monster time to rise before its screen position is worked out.
        s.Host.StepFrames(60);
        var monster = Monster(s);
        // The area is locked while the monster is up; the same call must succeed at the end, once
        // it has gone.
        Assert.False(s.Context.AreaManager!.SetArea(AreaTags.StorageArea));
        var at = ScreenOf(monster.Transform.Position + new System.Numerics.Vector3(0f, 1.2f, 0f));
        var input = s.Host.World.Input;

        for (int tap = 0; tap < 3; tap++)
        {
            // Press and release each get a frame of their own, so the three rounds are seen as
            // separate taps and not as one long press.
            input.SetPointer(at, true);
            s.Host.Step();
            input.SetPointer(at, false);
            s.Host.Step();
        }

        Assert.True(monster.WasKilled);
        Assert.True(s.Host.StepUntil(() => s.Toys.EggCount == 1, 120));
        Assert.True(s.Context.AreaManager.SetArea(AreaTags.StorageArea));
    }

    [Fact]
    public void AMonsterEggHatchesIntoADuckWithAHeadOfItsRow()
    {
        using var s = WithDucks(4);
        Events(s, 1, 3, 4, Row("m1"));
        var remembered = s.Toys.DuckList[^1].DNA;
        SacrificeOne(s);
        var monster = Monster(s);
        for (int t = 0; t < monster.TapsToDismiss; t++)
        {
            monster.Tap();
        }
        monster.OnFinished();

        s.Toys.EggList[0].Hatch();

        // The hatched duck is the last in the list. Its head comes from the egg heads of the row,
        // where Row puts only "head_cu1".
        var child = s.Toys.DuckList[^1].DNA!;
        Assert.Equal("head_cu1", child.HeadTrait!.ID);
        Assert.NotNull(remembered);
    }
}
