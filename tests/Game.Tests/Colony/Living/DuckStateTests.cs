/*
 * Puts a duck into each state of its life inside a headless colony and checks what the change does
 * to its animator, sorting layer, nest and timers. Each test builds its own LivingColonyWorld,
 * takes a duck from it (spawned with a fixed genome, or hatched from the first-run egg) and then
 * calls ChangeState or steps frames. Assigning CurrentState only sets up the starting point;
 * ChangeState and the duck's own updates are what is being tested. The world replaces process-wide
 * state such as the random source and the ID counter, so it must be disposed before another one
 * starts, hence the using declarations.
 */
using System.Numerics;
using Engine;
using Tav;
using static Tav.DuckV2;

namespace Game.Tests.Colony.Living;

public sealed class DuckStateTests
{
    /// <summary>
    /// The names are kept in one space-separated string because attribute arguments must be
    /// constants; the tests split it on spaces, so a trigger name must not contain one.
    /// </summary>
    private const string AllTriggers = "Walking Idle PickUp LayingEgg Fall Released";

    /// <summary>Each row: from, to, the triggers set afterwards (the rest of <see cref="AllTriggers"/> clear), the layer, whether the nest is kept.</summary>
    [Theory]
    [InlineData(DuckState.Idle, DuckState.Walking, "Walking PickUp LayingEgg Fall Released", null, true)]
    [InlineData(DuckState.Walking, DuckState.Idle, "Idle PickUp LayingEgg Fall Released", null, true)]
    [InlineData(DuckState.Walking, DuckState.Held, "Idle PickUp LayingEgg Fall", DuckSortLayer.HeldName, true)]
    [InlineData(DuckState.Held, DuckState.Walking, "Walking Idle LayingEgg Fall Released", DuckSortLayer.Normal, true)]
    [InlineData(DuckState.Held, DuckState.Flying, AllTriggers, null, true)]
    [InlineData(DuckState.Flying, DuckState.Walking, "Walking Idle LayingEgg Fall Released", DuckSortLayer.Normal, true)]
    [InlineData(DuckState.Walking, DuckState.Falling, "Idle PickUp LayingEgg Fall Released", DuckSortLayer.Falling, true)]
    [InlineData(DuckState.Falling, DuckState.Walking, AllTriggers, DuckSortLayer.Normal, true)]
    [InlineData(DuckState.Walking, DuckState.FindingNest, AllTriggers, null, true)]
    [InlineData(DuckState.FindingNest, DuckState.LayingEgg, "Idle PickUp LayingEgg Fall Released", null, true)]
    [InlineData(DuckState.FindingNest, DuckState.Walking, AllTriggers, null, false)]
    [InlineData(DuckState.LayingEgg, DuckState.Walking, "Walking Idle PickUp Fall Released", null, false)]
    [InlineData(DuckState.Hatching, DuckState.Idle, AllTriggers, null, true)]
    public void LeavingAndEnteringAStateRunTheirActions(DuckState from, DuckState to, string setAfter, string? layer, bool nestKept)
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck();
        var nest = world.Nests.Nests[3];
        // The nest is assigned in every row, even those whose states have nothing to do with
        // nests, so that losing it can be told apart from never having had it.
        world.Nests.AssignDuckToNest(duck, nest);
        duck.CurrentState = from;
        var animator = duck.Animator!;
        // With all six triggers set and no frame stepped afterwards, a trigger found clear was
        // cleared by the transition itself. Walking to Held, for example, must clear Walking and
        // Released and leave the other four set.
        foreach (var trigger in AllTriggers.Split(' '))
        {
            animator.FireTrigger(trigger);
        }
        // A value other than zero, so that the zero expected on entering FindingNest proves that
        // the transition wrote it.
        animator.SetNumber("WalkRandom", 0.5f);
        // Rows with a null layer expect no change, and the value to compare with can only be read
        // before the transition.
        int layerBefore = duck.CurrentSpriteLayer;

        duck.ChangeState(to);

        Assert.Equal(to, duck.CurrentState);
        var expected = setAfter.Split(' ').ToHashSet();
        foreach (var trigger in AllTriggers.Split(' '))
        {
            // Comparing the two booleans catches both a trigger that should have been cleared and
            // one that was cleared wrongly.
            Assert.True(expected.Contains(trigger) == animator.IsTriggerSet(trigger), $"{trigger} should be {(expected.Contains(trigger) ? "set" : "clear")}");
        }
        Assert.Equal(layer == null ? layerBefore : SortingLayers.NameToId(layer), duck.CurrentSpriteLayer);
        // The reservation is held on both sides, so the duck's reference and the nest's reference
        // must be kept or dropped together.
        Assert.Equal(nestKept, duck.TargetNest == nest);
        Assert.Equal(nestKept, nest.LayingDuck == duck);
        if (to == DuckState.FindingNest)
        {
            Assert.Equal(0f, animator.GetNumber("WalkRandom"));
        }
        if (to == DuckState.Walking)
        {
            // The length is drawn at random, so only its limits can be checked; both ends count as
            // inside.
            Assert.InRange(duck.WalkingTimer, world.Toys.Parameters.WalkTimeMin, world.Toys.Parameters.WalkTimeMax);
        }
    }

    [Fact]
    public void WalkingDrawsItsVariationBeforeItsLengthAndIdleTheOtherWayRound()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var duck = world.Duck();
        duck.CurrentState = DuckState.Hatching;
        // Booting and spawning have already drawn numbers; forgetting them leaves only the draws
        // of the two transitions below.
        random.ClearDraws();

        duck.ChangeState(DuckState.Walking);
        duck.ChangeState(DuckState.Idle);

        // Walking gives Unit then FloatRange, Idle gives FloatRange then Unit. Both take from one
        // shared sequence, so swapping two draws would change the values a seeded colony produces
        // from there on.
        Assert.Equal(new[] { RandomDrawKind.Unit, RandomDrawKind.FloatRange, RandomDrawKind.FloatRange, RandomDrawKind.Unit }, random.Draws.Select(d => d.Kind));
    }

    [Fact]
    public void TheNameIsTheCustomOneOrTheTranslatedNumber()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck();
        // An ID of four digits shows that the number is written with a group separator: 1234
        // becomes 1,234.
        duck.ID = 1234;
        Assert.Equal("Duck #1,234", duck.DuckName);
        string? renamed = null;
        duck.OnDuckRenamed += n => renamed = n;
        duck.DuckName = "Quackers";
        Assert.Equal(("Quackers", "Quackers"), (duck.DuckName, renamed));
        duck.DuckName = string.Empty;
        Assert.Equal("Duck #1,234", duck.DuckName);
    }

    [Fact]
    public void ADuckWalksToTheClosestFreeNestLaysThereAndWalksOn()
    {
        using var world = new LivingColonyWorld().Started();
        // Hatching the first-run egg supplies the duck and also empties the egg list, which lets
        // the single egg found at the end be the one this duck laid.
        world.HatchReadyEggs();
        var duck = world.Toys.DuckList[0];
        Assert.True(world.Host.StepUntil(() => duck.CurrentState == DuckState.Idle, 120)); // the birth clip ends in Idle
        duck.Transform.Position = new Vector3(1.2f, 1f, 0f);
        // Asked before reproduction starts, because the duck then reserves this nest and the same
        // question would get a different answer.
        var expected = world.Nests.GetClosestAvailableNest(duck.Transform.Position);

        duck.StartReproduction();
        Assert.Equal(DuckState.FindingNest, duck.CurrentState);
        Assert.Same(expected, duck.TargetNest);
        Assert.True(world.Host.StepUntil(() => duck.CurrentState == DuckState.LayingEgg, 600));
        Assert.False(duck.CanMove());
        // The collider is checked one frame after the state change, once the duck has been updated
        // in its new state.
        world.Host.Step();
        Assert.False(duck.m_collider!.Enabled);
        Assert.True(world.Host.StepUntil(() => duck.CurrentState == DuckState.Walking, 240));

        var egg = Assert.Single(world.Toys.EggList);
        Assert.Same(expected!.Egg, egg);
        // The egg holds the mother's own genome object, not an equal copy.
        Assert.Same(duck.DNA, egg.MotherDNA);
        Assert.Null(duck.TargetNest);
        Assert.Null(expected.LayingDuck);
        Assert.Equal(expected.NestLayingPosition.Transform.Position, egg.Transform.Position);
    }

    [Fact]
    public void ADuckThatLosesItsNestOrWhoseColonyFillsWalksAgainAndForgetsItsClone()
    {
        using var world = new LivingColonyWorld().Started();
        world.HatchReadyEggs();
        var duck = world.Toys.DuckList[0];
        duck.CurrentState = DuckState.Walking;
        duck.NextEggIsClone = true;
        duck.StartReproduction();
        // Takes the reservation away behind the duck's back; the duck only finds out in its next
        // update, where it returns to Walking and drops the clone request.
        world.Nests.RemoveDuckFromNest(duck, null);
        world.Toys.UpdateReproduction(0f);
        duck.UpdateDuck(0.01f);
        Assert.Equal((DuckState.Walking, false), (duck.CurrentState, duck.NextEggIsClone));

        duck.NextEggIsClone = true;
        duck.StartReproduction();
        // Taken before the update so that the nest's side of the reservation can still be checked
        // once the duck has given up.
        var nest = duck.TargetNest!;
        // Tuned on a copy because the loaded record is shared, and a changed cap would leak into
        // other tests.
        world.TuneCopy().m_duckMaxLimit = -24; // a cap of one: the duck alone fills it
        duck.UpdateDuck(0.01f);
        Assert.Equal((DuckState.Walking, false), (duck.CurrentState, duck.NextEggIsClone));
        Assert.Null(nest.LayingDuck);
        Assert.True(nest.IsAvailable());
    }

    [Fact]
    public void ACloneAskedForOnTheWayToANestKeepsItsPlaceAndLaysTheCloneThere()
    {
        using var world = new LivingColonyWorld().Started();
        world.HatchReadyEggs();
        var duck = world.Toys.DuckList[0];
        var other = world.Duck(2f, -2f);
        duck.CurrentState = DuckState.Walking;
        duck.StartReproduction();
        // A snapshot, since comparing the live queue with itself would pass whatever happened to
        // it.
        var queue = world.Toys.ReproductionQueue.ToArray();

        duck.LayCloneEgg();
        Assert.Equal(queue, world.Toys.ReproductionQueue);
        // Lays directly instead of walking to the nest; the egg takes the clone mark and the
        // duck's request is used up, so its next egg is an ordinary one.
        duck.LayEgg();

        var egg = world.Toys.EggList[^1];
        Assert.Equal(SpecialEggs.CloneEgg, egg.SpecialType);
        Assert.False(duck.NextEggIsClone);

        // Asked while idling, the duck goes to the front and lays at the next chance.
        other.CurrentState = DuckState.Idle;
        // This duck is not on its way to a nest, so the request moves it to index 0 and brings the
        // timer to zero instead of leaving the queue alone.
        other.LayCloneEgg();
        Assert.Equal(0, world.Toys.GetQueueIndex(other));
        Assert.Equal(0f, world.Toys.ReproductionTimer);
    }

    [Fact]
    public void PickingADuckUpClosesTheDuckPopup()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck();
        var popup = new SceneObject("DuckInfoPopup").AddComponent<DuckInfoPopup>();
        popup.ViewDefinition = new UIViewDefinition("DuckInfoPopup");
        // Put on the stack by hand, and no frame is stepped before the check, so it is the change
        // to Held that must take it off.
        FlowManager.Instance!.PopupStack.Add(popup);

        duck.ChangeState(DuckState.Held);

        Assert.Empty(FlowManager.Instance.PopupStack);
    }

    [Fact]
    public void AWalkingDuckShownAgainSkipsItsBirth()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck();
        world.Host.StepFrames(60);
        duck.ChangeState(DuckState.Walking);
        world.Host.Step();
        Assert.True(world.Toys.MoveDuckToStorage(duck));
        // The storage area is not the one on show, so these two changes happen while the duck is
        // hidden. When the area is shown, the animator must come up in a walk state and not replay
        // the birth from the start.
        duck.ChangeState(DuckState.Idle);
        duck.ChangeState(DuckState.Walking);
        world.Host.Step();

        world.Areas.SetArea(AreaTags.StorageArea);
        world.Host.Step();

        Assert.StartsWith("Walk", duck.Animator!.CurrentStateName);
    }

    [Fact]
    public void ADuckSavedAndLoadedKeepsItsIdNameMarksPlaceAndGenome()
    {
        using var world = new LivingColonyWorld().Started();
        // The traits and weight differ from the default genome, so a load that fell back to
        // defaults would be noticed.
        var duck = world.Duck(1.25f, -0.5f, world.Genome("head_r2", "body_e1", "wing_c2", weight: 40));
        duck.DuckName = "Pip";
        duck.ToggleFavourite(true);
        duck.NextEggIsClone = true;
        // Read before the second duck exists: creating and loading it must leave the counter where
        // it was, because a restored duck takes its saved ID and uses up no new one.
        int counter = DuckV2.IDCounter;
        var map = new Dictionary<string, string>();
        duck.Save(map);
        Assert.Equal(("True", "True", "Pip", "1.25"), (map["Fav"], map["CloneNext"], map["DuckName"], map["PosX"]));

        // Created in storage although the saved duck stood in the main area; it is still among the
        // stored ducks after loading, so the area comes from the creation and not from the map.
        var loaded = world.Toys.CreateDuck(AreaTags.StorageArea);
        // Save writes string values while Load reads objects, so the map is converted without
        // changing its contents.
        loaded.Load(map.ToDictionary(p => p.Key, p => (object)p.Value));

        Assert.Equal((duck.ID, "Pip", true, true), (loaded.ID, loaded.DuckName, loaded.IsFavourite, loaded.NextEggIsClone));
        Assert.Equal(new Vector3(1.25f, -0.5f, 0f), loaded.Transform.Position);
        Assert.Equal((duck.DNA!.HeadTrait, duck.DNA.BodyTrait, 40), (loaded.DNA!.HeadTrait, loaded.DNA.BodyTrait, loaded.DNA.Weight));
        Assert.Equal(counter, DuckV2.IDCounter);
        Assert.Contains(loaded, world.Toys.StoredDucks);
        // The clone mark is a required entry: a map without it makes Load throw instead of
        // assuming false.
        map.Remove("CloneNext");
        Assert.Throws<FormatException>(() => world.Toys.CreateDuck(AreaTags.MainArea).Load(map.ToDictionary(p => p.Key, p => (object)p.Value)));
    }
}
