/*
 * Follows an egg from its incubation time through upgrades, taps and hatching to saving and
 * loading. The incubation test works on tuning parameters alone; the others boot a
 * LivingColonyWorld and use either its first-run egg or one spawned from a mother duck. Two kinds
 * of timing matter throughout: an egg becomes ready in a frame update and not in the call that
 * skips its time, while Hatch creates the child at once and removes the egg's object only later.
 * Tests that need parents therefore hatch the first egg before they spawn their own.
 */
using System.Numerics;
using Corvel.Core.Storage;
using Engine;
using Game.Tests.Colony;
using Tav;

namespace Game.Tests.Colony.Living;

public sealed class EggTests
{
    /// <summary>
    /// Two all-Common parents pass on six parts at 5 each: 60 + 30 = 90. With one Rare head, it is
    /// 20 + 5 × 5 = 45, giving 105. Without parents, or with inheritance switched off, only the
    /// base of 60 remains.
    /// </summary>
    [Theory]
    [InlineData("two all-Common parents", true, 90f)]
    [InlineData("mother with a Rare head", true, 105f)]
    [InlineData("none", true, 60f)]
    [InlineData("two all-Common parents", false, 60f)]
    public void IncubationIsTheRarityTimePlusWhatEachParentsPartsPassOn(string parents, bool inheritance, float expected)
    {
        var p = TestContent.Parameters();
        // The rows are overwritten so that the expected sums do not depend on the game's tuning; a
        // base of 600 for the other rarities makes a lookup of the wrong row obvious.
        foreach (var row in p.m_duckRarities)
        {
            row.m_eggIncubationTime = row.Rarity == DuckRarity.Common ? 60f : 600f;
            row.m_eggIncubationTimeInheritance = row.Rarity == DuckRarity.Common ? 5f : 20f;
        }
        p.m_useInheritanceTimers = inheritance;
        DuckDNA Parent(DuckRarity head) => new()
        {
            HeadTrait = TestContent.Trait("h", head),
            BodyTrait = TestContent.Trait("b", DuckRarity.Common),
            WingTrait = TestContent.Trait("w", DuckRarity.Common),
        };
        var (mother, father) = parents switch
        {
            "none" => ((DuckDNA?)null, (DuckDNA?)null),
            "mother with a Rare head" => (Parent(DuckRarity.Rare), Parent(DuckRarity.Common)),
            _ => (Parent(DuckRarity.Common), Parent(DuckRarity.Common)),
        };

        // The last argument is the egg's own rarity and picks the base time; the parents' parts
        // only add to it.
        Assert.Equal(expected, p.GetEggIncubationTime(mother, father, DuckRarity.Common));
    }

    [Theory]
    [InlineData(DuckRarity.Common, DuckRarity.Rare, true)]
    [InlineData(DuckRarity.Legendary, DuckRarity.Exotic, true)]
    [InlineData(DuckRarity.Exotic, DuckRarity.Exotic, false)]
    [InlineData(DuckRarity.Cursed, DuckRarity.Cursed, false)]
    public void AnUpgradeRaisesTheRarityOneStepUpToExotic(DuckRarity from, DuckRarity to, bool upgraded)
    {
        using var world = new LivingColonyWorld().Started();
        var egg = world.Toys.EggList[0];
        // Set directly and before subscribing, so the counter sees only what UpgradeRarity raises.
        egg.Rarity = from;
        int raised = 0;
        egg.OnRarityUpgraded += () => raised++;

        egg.UpgradeRarity();

        // Legendary still rises to Exotic, but Exotic and Cursed stay as they are, with no upgrade
        // mark and no event.
        Assert.Equal(to, egg.Rarity);
        Assert.Equal(upgraded, egg.HasUpgraded);
        Assert.Equal(upgraded ? 1 : 0, raised);
        if (upgraded)
        {
            // The sprite set must follow the new rarity; it is the parameters' own shared object,
            // hence the identity check.
            Assert.Same(world.Toys.Parameters.GetEggSpriteSetByRarity(to, SpecialEggs.None), egg.Sprites);
        }
    }

    [Fact]
    public void SkippingMoreThanTheTimeLeftMakesTheEggReadyOnTheNextFrame()
    {
        using var world = new LivingColonyWorld().Started();
        // The egg spawned below needs a mother, and the first-run egg is the only source of a duck
        // here.
        world.HatchReadyEggs();
        var egg = world.Toys.SpawnEgg(new Vector3(1f, 1f, 0f), world.Toys.DuckList[0], spawnReady: false);
        Assert.Equal(Egg.EggState.Incubating, egg.State);
        Assert.Equal(egg.TotalIncubationTime, egg.IncubationTime);
        int ready = 0;
        egg.OnEggReady += () => ready++;

        egg.SkipTime(egg.IncubationTime + 100f);
        // Skipping past the end changes only the time left. The state waits for the egg's next
        // update, so callers must not expect a ready egg straight after SkipTime.
        Assert.Equal(Egg.EggState.Incubating, egg.State);
        world.Host.Step();

        Assert.Equal(Egg.EggState.Ready, egg.State);
        Assert.Equal(1, ready);
        // A further frame shows that readiness is announced once and not on every update of a
        // ready egg.
        world.Host.Step();
        Assert.Equal(1, ready);
    }

    [Fact]
    public void ACloneEggHatchesIntoACopyOfItsMotherWithItsOwnId()
    {
        using var world = new LivingColonyWorld().Started();
        var mother = world.Duck(dna: world.Genome("head_r1", "body_c2", "wing_c3", weight: 33));
        mother.DNA!.QuackType = 2;
        var egg = world.Toys.SpawnEgg(Vector3.Zero, mother, spawnReady: false);
        // Marking the egg as a clone also changes its look, so the sprites are compared right
        // after the assignment.
        egg.SpecialType = SpecialEggs.CloneEgg;
        Assert.Same(world.Toys.Parameters.CloneEggSpriteSet, egg.Sprites);

        egg.Hatch();

        var child = egg.GeneratedChild!;
        var duck = world.Toys.DuckList[^1];
        Assert.Same(child, duck.DNA);
        // The child needs a genome object of its own because the new duck's ID is written into it;
        // sharing the mother's would overwrite her DuckIndex.
        Assert.NotSame(mother.DNA, child);
        Assert.Equal(duck.ID, child.DuckIndex);
        Assert.Equal(mother.ID, mother.DNA.DuckIndex);
        Assert.Equal((mother.DNA.HeadTrait, mother.DNA.BodyTrait, mother.DNA.WingTrait), (child.HeadTrait, child.BodyTrait, child.WingTrait));
        Assert.Equal((33, 2), (child.Weight, child.QuackType));
    }

    [Fact]
    public void OverridePartsWinOverACloneAndTheRestIsBred()
    {
        using var world = new LivingColonyWorld().Started();
        var mother = world.Duck();
        var egg = world.Toys.SpawnEgg(Vector3.Zero, mother, spawnReady: false);
        // The egg is given both a clone mark and override parts, to show which one decides: the
        // three parts come from the override, and the remaining values are newly bred.
        egg.SpecialType = SpecialEggs.CloneEgg;
        var parts = new[]
        {
            world.Toys.GetTrait(PartType.Head, "head_e1")!,
            world.Toys.GetTrait(PartType.Body, "body_l1")!,
            world.Toys.GetTrait(PartType.Wing, "wing_r1")!,
        };
        egg.OverrideDna = parts;

        egg.Hatch();

        var child = egg.GeneratedChild!;
        Assert.Equal(parts, new[] { child.HeadTrait!, child.BodyTrait!, child.WingTrait! });
        // InRange includes both ends, so subtracting one makes WeightMax itself a failure: the
        // upper limit is exclusive.
        Assert.InRange(child.Weight, DuckDNA.WeightMin, DuckDNA.WeightMax - 1);
        Assert.True(child.DescriptionIndex1 > 0);
    }

    [Fact]
    public void AHatchCountsReportsAndLetsTheNestGo()
    {
        using var world = new LivingColonyWorld().Started();
        var egg = world.Toys.EggList[0];
        // Taken before the hatch, which empties the nest, so that the nest can be checked
        // afterwards.
        var nest = egg.Nest!;
        int hatchedEvents = 0;
        world.Toys.OnEggHatched += _ => hatchedEvents++;

        egg.Hatch();

        Assert.Equal(1, hatchedEvents);
        Assert.Empty(world.Toys.EggList);
        Assert.Null(nest.Egg);
        Assert.True(nest.IsAvailable());
        // The counter is kept in the key-value store; with nothing stored it reads as 0, so one
        // hatch must give 1.
        Assert.Equal(1, (int)KeyValueStorage.GetValue(Egg.EggsHatchedKey, 0));
        var hatched = Assert.Single(world.Events.Named("Hatched"));
        var dna = egg.GeneratedChild!;
        Assert.Equal(1, hatched["DuckIndex"]);
        Assert.Equal(0, hatched["EggRarity"]);
        Assert.Equal(0, hatched["HatchTime"]);
        // Parts are reported as ID, a bar and rarity. The head of the first-run duck has to be
        // Common, while the wing's rarity is read back from its trait.
        Assert.Equal(dna.HeadTrait!.ID + "|Common", hatched["DuckHead"]);
        Assert.Equal(dna.WingTrait!.ID + "|" + dna.WingTrait.Rarity, hatched["DuckWings"]);

        // The hatch animation ends by removing the egg's object.
        Assert.False(egg.IsDestroyed);
        // The colony has already let the egg go, but its object lives on until the animation has
        // played, so time has to pass before it is destroyed.
        world.Host.Advance(1.5f);
        Assert.True(egg.IsDestroyed);
        Assert.Empty(world.Problems());
    }

    [Theory]
    [InlineData(true, false, true)]   // a ready egg: its popup opens (the hatch is the reveal screen's)
    [InlineData(false, false, true)]  // an incubating egg: its popup opens
    [InlineData(true, true, false)]   // paused: nothing
    public void ATapOpensTheEggPopupAndHatchesNothing(bool ready, bool paused, bool popup)
    {
        using var world = new LivingColonyWorld().Started();
        var egg = world.Toys.EggList[0];
        if (!ready)
        {
            // Starts the egg over without parents, which puts the ready first-run egg back into
            // incubation.
            egg.Initialize(DuckRarity.Common, false, null, null, true);
        }
        // Triggers are ignored while there is no current screen, so a tap made too early would
        // open nothing and the test would fail for the wrong reason.
        Assert.True(world.Host.StepUntil(() => FlowManager.Instance!.CurrentScreen != null, 30));
        world.Toys.Pause(paused);
        // Aims a little above the egg's position, and is converted to screen pixels because the
        // pointer works in those.
        var at = world.ScreenOf(egg.Transform.Position + new Vector3(0f, 0.36f, 0f));

        world.Gesture(at);
        world.Host.StepFrames(2);

        Assert.Equal(popup, world.Triggers.Contains(Egg.EggPopupTrigger));
        Assert.Equal(popup, FlowManager.Instance!.GetTopmostPopupName() == EggHatchInfoPopup.ViewName);
        Assert.NotEqual(Egg.EggState.Hatching, egg.State);
        Assert.Equal(0, world.Toys.DuckCount);
    }

    /// <summary>
    /// The numbers are horizontal offsets in pixels from the first press. 10 is still a tap and
    /// 10.5 is not. The last row ends at offset 0 and still fails, so the furthest travel decides
    /// and not the point of release.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 10f }, true)]          // within the slop: still a tap
    [InlineData(new[] { 400f }, false)]            // held and carried away
    [InlineData(new[] { 0f, 10.5f }, false)]       // released just past the slop
    [InlineData(new[] { 200f, 400f, 0f }, false)]  // away and back onto the egg: a drag, not a tap
    public void APressThatBecomesADragIsNoTap(float[] travel, bool tapped)
    {
        using var world = new LivingColonyWorld().Started();
        var egg = world.Toys.EggList[0];
        var at = world.ScreenOf(egg.Transform.Position + new Vector3(0f, 0.36f, 0f));

        // The press lands on the egg, each offset takes one frame, and the release happens at the
        // last offset.
        world.Gesture(new[] { at }.Concat(travel.Select(x => at + new Vector2(x, 0f))).ToArray());

        Assert.Equal(tapped, world.Triggers.Contains(Egg.EggPopupTrigger));
    }

    [Fact]
    public void AReadyEggSavedAndLoadedIsReadyWithItsTotalTimeWorkedOutAgain()
    {
        using var world = new LivingColonyWorld().Started();
        world.HatchReadyEggs();
        var mother = world.Duck();
        var egg = world.Toys.SpawnEgg(new Vector3(1.5f, -2.25f, 0f), mother, spawnReady: false);
        // Skipping alone does not make the egg ready; the step after it does, and only then is it
        // saved.
        egg.SkipAllTime();
        world.Host.Step();
        var map = new Dictionary<string, string>();
        egg.Save(map);
        // The order of the keys is part of the check; the parents' entries are looked up
        // separately.
        Assert.Equal(new[] { "Rarity", "Time", "EggSpecial", "PosX", "PosY", "HasUpgraded" }, map.Keys.Take(6));
        Assert.Equal(("Common", "None", "False"), (map["Rarity"], map["EggSpecial"], map["HasUpgraded"]));
        Assert.True(map.ContainsKey("MumHead"));
        Assert.True(map.ContainsKey("DadHead")); // the duck hatched first is the father

        var loaded = world.Toys.CreateEgg();
        loaded.Load(map.ToDictionary(p => p.Key, p => (object)p.Value));

        Assert.Equal(Egg.EggState.Ready, loaded.State);
        // The loaded egg is already ready, yet its full incubation time must match the one the
        // original was spawned with.
        Assert.Equal(egg.TotalIncubationTime, loaded.TotalIncubationTime);
        Assert.Equal(new Vector3(1.5f, -2.25f, 0f), loaded.Transform.Position);
        Assert.Equal(mother.DNA!.HeadTrait, loaded.MotherDNA!.HeadTrait);
        Assert.Equal(egg.FatherDNA!.BodyTrait, loaded.FatherDNA!.BodyTrait);
        // Rarity alone is not enough: an incomplete map makes Load throw instead of filling in
        // defaults.
        Assert.Throws<FormatException>(() => world.Toys.CreateEgg().Load(new Dictionary<string, object> { ["Rarity"] = "Common" }));
    }
}
