/*
 * Follows a colony through laying, hatching, pausing, moving between areas and killing, in a
 * started test world. Tests that depend on chance hand in a scripted random source, clear the
 * draws made while the world and its ducks were set up, and then queue the values for the call
 * under test, so the order of the draws is part of what they check. Limits are changed on the
 * settings returned by TuneCopy. Ducks and eggs count together towards the colony's cap, so the
 * egg that a first run leaves in the first nest has to be included in each sum.
 */
using System.Numerics;
using Corvel.Core.Storage;
using Engine;
using Tav;

namespace Game.Tests.Colony.Living;

public sealed class ColonyLoopTests
{
    [Fact]
    public void AFirstRunPutsAReadyCommonEggInTheFirstNestAndShowsTheCounts()
    {
        using var world = new LivingColonyWorld().Started();
        var egg = Assert.Single(world.Toys.EggList);
        Assert.Equal(DuckRarity.Common, egg.Rarity);
        Assert.Equal(Egg.EggState.Ready, egg.State);
        Assert.Null(egg.MotherDNA);
        Assert.Same(egg, world.Nests.Nests[0].Egg);
        Assert.Same(world.Nests.Nests[0], egg.Nest);
        Assert.Equal(0, world.Toys.DuckCount);
        Assert.True(world.Areas.IsInArea(AreaTags.MainArea));
        // The label counts ducks only, so it reads 00 although the egg already takes up one place
        // under the cap.
        Assert.Equal("Ducks 00/45", world.Toys.m_duckLimitUI!.Text);
        Assert.Equal("Stored 00/25", world.Toys.m_storageLimit!.Text);
        Assert.Empty(world.Problems());
    }

    /// <summary>
    /// A draw that names another duck is used as it is: with mother 0, drawing 2 gives father 2. A
    /// draw that hits the mother moves to a neighbour: 0 goes up to 1, while the last of three, 2,
    /// goes back to 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 1)]
    [InlineData(2, 1, 1, 0)]
    [InlineData(3, 2, 2, 1)]
    [InlineData(3, 0, 0, 1)]
    [InlineData(3, 0, 2, 2)]
    public void TheFatherIsAnotherDuckOfTheMainArea(int ducks, int mother, int drawn, int father)
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var list = Enumerable.Range(0, ducks).Select(i => world.Duck(i, 0f)).ToList();
        random.ClearDraws();
        // Two values in the order they are consumed: the father's index, then the rarity.
        random.Enqueue(drawn, 0);

        var egg = world.Toys.SpawnEgg(Vector3.Zero, list[mother], spawnReady: false);

        Assert.Same(list[father].DNA, egg.FatherDNA);
        Assert.Equal(list[father].ID, egg.FatherDNA!.DuckIndex);
        Assert.Same(list[mother].DNA, egg.MotherDNA);
        Assert.Equal(list[mother].ID, egg.MotherDNA!.DuckIndex);
        Assert.Equal(RandomDrawKind.IntRange, random.Draws[0].Kind);
        // The range covers all the ducks, the mother included, which is why a draw can hit her and
        // has to be moved.
        Assert.Equal(ducks, random.Draws[0].Max);
    }

    [Fact]
    public void ALoneDuckLaysWithoutAFatherAndWithoutAFatherDraw()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var mother = world.Duck();
        random.ClearDraws();
        // One value is enough here, because with no other duck to choose from the rarity is the
        // first draw.
        random.Enqueue(0);

        var egg = world.Toys.SpawnEgg(Vector3.Zero, mother, spawnReady: false);

        Assert.Null(egg.FatherDNA);
        Assert.Equal(RandomDrawKind.FloatRange, Assert.Single(random.Draws).Kind); // the rarity only
        Assert.Equal(DuckRarity.Common, egg.Rarity);
    }

    [Fact]
    public void TheQueuePutsClonePendingDucksFirstAndTheFirstLaysAfterOneSecond()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var a = world.Duck(0, 0);
        var b = world.Duck(1, 0);
        var c = world.Duck(2, 0);
        var d = world.Duck(3, 0);
        b.NextEggIsClone = true;
        d.NextEggIsClone = true;
        random.ClearDraws();
        // Each shuffle draw names the last index still open (3, then 2, then 1), so every swap
        // leaves its element in place.
        random.Enqueue(4, 3, 2, 1); // the timer, then a shuffle that keeps A, B, C, D

        world.Toys.InitReproduction();

        // The order is what comes of walking A, B, C, D and moving each clone-pending duck to the
        // front: B gives B, A, C, D, and then D gives D, B, A, C. The later of the two therefore
        // ends up first.
        Assert.Equal(new[] { d, b, a, c }, world.Toys.ReproductionQueue);
        // The timer's draw of 4 is still made, as the list of draws below shows, but it does not
        // decide the wait here.
        Assert.Equal(1f, world.Toys.ReproductionTimer);
        Assert.Equal(new[] { "F[3,6]", "I[0,4)", "I[0,3)", "I[0,2)" }, random.Draws.Select(Describe));
    }

    [Fact]
    public void TheTimerIsLengthenedByTheFillAndStandsStillWhileTheColonyCannotGrow()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var p = world.TuneCopy();
        p.m_reproductionTimeMultiplier = new Curve(new CurveKey(0f, 1f), new CurveKey(0.5f, 2f), new CurveKey(1f, 3f));
        // The cap is this setting plus 25, so -21 gives 4; the other tests' -24 and -23 give 1 and
        // 2 in the same way.
        p.m_duckMaxLimit = -21; // a cap of 4
        world.Duck();
        random.Enqueue(15);
        // One duck and the first-run egg: half the cap.
        Assert.Equal(30f, p.GetReproductionTimer(world.Toys.DuckCount + world.Toys.EggCount), 3);

        world.Toys.InitReproduction();
        float before = world.Toys.ReproductionTimer;
        foreach (var nest in world.Nests.Nests)
        {
            // The colony is only half full at this point, so the missing nests alone must hold the
            // timer.
            nest.SceneObject.SetActive(false); // no nest free
        }
        world.Toys.UpdateReproduction(5f);
        Assert.Equal(before, world.Toys.ReproductionTimer);

        foreach (var nest in world.Nests.Nests)
        {
            // With the nests back, only the full colony can be what stops the timer in the next
            // check.
            nest.SceneObject.SetActive(true);
        }
        world.Duck();
        world.Duck(); // the colony is full: 3 ducks and an egg
        world.Toys.UpdateReproduction(5f);
        Assert.Equal(before, world.Toys.ReproductionTimer);

        world.HatchReadyEggs(); // hatching keeps the count at the cap
        Assert.True(world.Toys.IsColonyFull());
        // Leaves 3 of 4 places taken, so the timer may run again.
        world.Toys.KillDuck(world.Toys.DuckList[^1]);
        world.Toys.UpdateReproduction(5f);
        // Only the last 5 seconds are taken off; the two updates made while the timer stood still
        // are not caught up on.
        Assert.Equal(before - 5f, world.Toys.ReproductionTimer, 3);
    }

    [Theory]
    [InlineData(DuckV2.DuckState.Idle, true)]
    [InlineData(DuckV2.DuckState.Walking, true)]
    [InlineData(DuckV2.DuckState.Hatching, false)]
    [InlineData(DuckV2.DuckState.Held, false)]
    [InlineData(DuckV2.DuckState.Falling, false)]
    [InlineData(DuckV2.DuckState.Flying, false)]
    public void OnlyAnIdleOrWalkingDuckIsSentToLayOthersLoseTheirTurn(DuckV2.DuckState state, bool sent)
    {
        using var world = new LivingColonyWorld().Started();
        world.HatchReadyEggs();
        var duck = world.Toys.DuckList[0];
        duck.ChangeState(DuckV2.DuckState.Idle);
        duck.ChangeState(state);
        // Assigned directly as well, so that the duck is in exactly the state under test whatever
        // the change above did on entry.
        duck.CurrentState = state;
        world.Toys.SetDuckLayASAP(duck);

        // The tiny step shows that the duck's turn comes at once instead of after a normal wait.
        world.Toys.UpdateReproduction(0.01f);

        Assert.Equal(sent ? DuckV2.DuckState.FindingNest : state, duck.CurrentState);
        Assert.Equal(sent, duck.TargetNest != null);
        Assert.Equal(sent, world.Nests.Nests.Any(n => n.LayingDuck == duck));
        Assert.Equal(0, world.Toys.GetQueueIndex(duck)); // the only duck: at the end is at the front
        // Holds in both outcomes: a duck that loses its turn also starts a new wait.
        Assert.True(world.Toys.ReproductionTimer > 0f);
    }

    [Fact]
    public void HatchingNeverChangesTheColonyCountAndIsNotRefusedAtTheCap()
    {
        using var world = new LivingColonyWorld().Started();
        var p = world.TuneCopy();
        p.m_duckMaxLimit = -24; // a cap of 1: the first-run egg alone fills it
        Assert.True(world.Toys.IsColonyFull());

        Assert.Equal(1, world.HatchReadyEggs());

        // The egg leaves the count as the duck enters it, so the sum stays at 1 and a full colony
        // is no obstacle to hatching.
        Assert.Equal(1, world.Toys.DuckCount + world.Toys.EggCount);
        Assert.Equal(1, world.Toys.DuckList[0].ID);
        // The stored counter holds the next id to give out: the first duck took 1, which leaves 2.
        Assert.Equal(2, (int)KeyValueStorage.GetValue(DuckV2.IdCounterKey, 0));
        Assert.Equal("Ducks 01/01", world.Toys.m_duckLimitUI!.Text);
    }

    [Fact]
    public void EggsIncubateWhileTheColonyIsPausedButDucksAndTheQueueStandStill()
    {
        using var world = new LivingColonyWorld().Started();
        world.HatchReadyEggs();
        var duck = world.Toys.DuckList[0];
        var egg = world.Toys.SpawnEgg(new Vector3(3f, 0f, 0f), duck, spawnReady: false);
        world.Host.StepFrames(60); // the duck is born and starts to idle
        // Set walking so that an unchanged position below proves the pause; an idle duck would
        // stand still anyway.
        duck.ChangeState(DuckV2.DuckState.Walking);
        float timer = world.Toys.ReproductionTimer;
        float left = egg.IncubationTime;
        var position = duck.Transform.Position;

        world.Toys.Pause(true);
        // Thirty frames are half a second, the 0.5 that the egg's incubation must lose.
        world.Host.StepFrames(30);

        Assert.Equal(left - 0.5f, egg.IncubationTime, 2);
        Assert.Equal(position, duck.Transform.Position);
        Assert.Equal(timer, world.Toys.ReproductionTimer);
    }

    [Fact]
    public void DucksMoveBetweenTheAreasWithinTheirLimits()
    {
        using var world = new LivingColonyWorld().Started();
        var p = world.TuneCopy();
        p.m_maxStorageLimit = 1;
        var first = world.Duck();
        var second = world.Duck(1f, 0f);

        Assert.True(world.Toys.MoveDuckToStorage(first));
        Assert.Equal(new[] { first }, world.Toys.StoredDucks);
        Assert.DoesNotContain(first, world.Toys.DuckList);
        // A stored duck is out of the laying queue, and -1 is the index of a duck that is not in
        // it.
        Assert.Equal(-1, world.Toys.GetQueueIndex(first));
        Assert.Same(world.Storage.ObjectLocation, first.SceneObject.Parent);
        var at = first.Transform.Position;
        Assert.True(world.Storage.Contains(at.X, at.Y));
        Assert.Equal("Stored 01/01", world.Toys.m_storageLimit!.Text);

        // A full storage refuses, with the house shaking its head, and the duck stays where it was.
        Assert.False(world.Toys.MoveDuckToStorage(second));
        Assert.True(world.Toys.m_houseAnimator!.IsTriggerSet("DuckDropFull"));
        Assert.Contains(second, world.Toys.DuckList);

        // Out of storage: refused while the colony is full, then to the end of the queue.
        p.m_duckMaxLimit = -23; // a cap of 2: the duck left in the main area and the egg
        Assert.False(world.Toys.MoveDuckToMain(first));
        // Zero means a cap of 25, so there is room again.
        p.m_duckMaxLimit = 0;
        Assert.True(world.Toys.MoveDuckToMain(first));
        Assert.Equal(world.Toys.ReproductionQueue.Count - 1, world.Toys.GetQueueIndex(first));
        Assert.Same(world.Main.ObjectLocation, first.SceneObject.Parent);
        // The duck is already in the main area, so a second move is refused.
        Assert.False(world.Toys.MoveDuckToMain(first));
    }

    [Fact]
    public void KillingADuckOnItsWayToANestFreesTheNest()
    {
        using var world = new LivingColonyWorld().Started();
        world.HatchReadyEggs();
        var duck = world.Toys.DuckList[0];
        duck.ChangeState(DuckV2.DuckState.Walking);
        duck.StartReproduction();
        var nest = duck.TargetNest!;
        // The nest is reserved as soon as the duck sets out, before it arrives, so a death on the
        // way has to release it.
        Assert.False(nest.IsAvailable());
        DuckV2? killed = null;
        world.Toys.OnDuckKilled += d => killed = d;

        world.Toys.KillDuck(duck);
        // The destruction is looked at only after a frame has run.
        world.Host.Step();

        Assert.Same(duck, killed);
        Assert.True(duck.IsDestroyed);
        Assert.Null(nest.LayingDuck);
        Assert.True(nest.IsAvailable());
        Assert.Empty(world.Toys.ReproductionQueue);
        Assert.Equal("Ducks 00/45", world.Toys.m_duckLimitUI!.Text);
    }

    [Fact]
    public void TheDuckWithIdThreeAlwaysMutates()
    {
        using var world = new LivingColonyWorld().Started();
        world.Duck();
        world.Duck();
        var mother = world.Toys.DuckList[0];
        // Looks for id 3 instead of assuming which spawn takes it, and fails after the loop if
        // none did, so the test cannot pass without having checked a duck.
        for (int i = 0; i < 3; i++)
        {
            var egg = world.Toys.SpawnEgg(Vector3.Zero, mother, spawnReady: false);
            var duck = world.Toys.SpawnDuck(egg, Vector3.Zero, null);
            if (duck.ID == 3)
            {
                Assert.True(duck.DNA!.HasMutated);
                return;
            }
        }
        Assert.Fail("No duck took id 3.");
    }

    /// <summary>
    /// Writes a draw as short text so that a whole sequence can be compared at once. The brackets
    /// carry the bounds: "F[3,6]" includes both ends, while "I[0,4)" can give 0 to 3. Integer draws
    /// take the default arm.
    /// </summary>
    private static string Describe(RandomDraw d) => d.Kind switch
    {
        RandomDrawKind.Unit => "U",
        RandomDrawKind.FloatRange => $"F[{d.Min:0.###},{d.Max:0.###}]",
        _ => $"I[{d.Min},{d.Max})",
    };
}
