/*
 * Checks how nests are reserved, chosen, cursed and restored, and how areas and the trigger zones
 * in them keep track of ducks. Every test works on a booted LivingColonyWorld, mostly through its
 * NestManager and AreaManager. A nest's availability is worked out from its object, its egg and
 * the state of the duck it refers to, so tests change those and ask again. Zone overlaps are
 * reported as frames run, which is why those tests step a few frames before they read a counter.
 */
using System.Numerics;
using Engine;
using Tav;

namespace Game.Tests.Colony.Living;

public sealed class NestAndAreaTests
{
    [Fact]
    public void ANestIsAvailableOnlyWhenActiveEmptyAndNotReservedByALayingDuck()
    {
        using var world = new LivingColonyWorld().Started();
        var nest = world.Nests.Nests[2];
        Assert.True(nest.IsAvailable());
        nest.SceneObject.SetActive(false);
        Assert.False(nest.IsAvailable());
        nest.SceneObject.SetActive(true);

        var duck = world.Duck();
        // The reservation counts only while the duck is heading for the nest or laying, so the
        // state is set before the nest is assigned.
        duck.CurrentState = DuckV2.DuckState.FindingNest;
        world.Nests.AssignDuckToNest(duck, nest);
        Assert.False(nest.IsAvailable());
        duck.CurrentState = DuckV2.DuckState.Held; // picked up on the way: the reservation no longer holds
        Assert.True(nest.IsAvailable());
        // The nest still refers to the duck after the pick-up, so returning to a laying state
        // makes the reservation hold again without a new assignment.
        duck.CurrentState = DuckV2.DuckState.LayingEgg;
        Assert.False(nest.IsAvailable());
        world.Toys.KillDuck(duck);
        world.Host.Step();
        Assert.True(nest.IsAvailable()); // a removed duck reserves nothing

        // Neither a nest already registered nor null may lengthen the list; the count must still
        // equal the number of nest places.
        world.Nests.AddNest(nest);
        world.Nests.AddNest(null);
        Assert.Equal(MainScene.NestPlaces.Length, world.Nests.Nests.Count);
    }

    [Fact]
    public void TheClosestFreeNestWinsAndOnEqualDistancesTheOneRegisteredFirst()
    {
        using var world = new LivingColonyWorld().Started();
        var nests = world.Nests.Nests;
        // Halfway between the second and third nest of the top row (the first holds the first-run egg).
        var between = (nests[1].Transform.Position + nests[2].Transform.Position) / 2f;
        // Both neighbours are equally far away, so the earlier one in the list wins.
        Assert.Same(nests[1], world.Nests.GetClosestAvailableNest(between));
        Assert.Same(nests[1], world.Nests.GetAvailableNest());
        // A small offset keeps this nest the closest without standing exactly on it.
        Assert.Same(nests[6], world.Nests.GetClosestAvailableNest(nests[6].Transform.Position + new Vector3(0.1f, 0f, 0f)));

        // With every nest inactive, both searches must return null and not fall back to an
        // occupied or hidden nest.
        foreach (var nest in nests)
        {
            nest.SceneObject.SetActive(false);
        }
        Assert.Null(world.Nests.GetClosestAvailableNest(between));
        Assert.Null(world.Nests.GetAvailableNest());
        Assert.False(world.Nests.IsEmptyNest);
    }

    [Fact]
    public void CursingPicksANestNotYetCursedAndStopsWhenAllAre()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        // The scripted draw picks an index; with no nest cursed yet, 2 means the third nest of the
        // list.
        random.Enqueue(2);
        world.Nests.CurseRandomNest();
        Assert.True(world.Nests.Nests[2].IsCuresed);
        Assert.True(world.Nests.Nests[2].m_cursedParent!.ActiveSelf);
        // The loop includes the nest cursed above, so cursing a nest a second time must do no
        // harm.
        foreach (var nest in world.Nests.Nests)
        {
            nest.CurseNest();
        }
        Assert.False(world.Nests.CanCurseNest());
        // Forgetting earlier draws lets the empty list prove that, with all nests cursed, the
        // method stops before it asks for a random number.
        random.ClearDraws();
        world.Nests.CurseRandomNest();
        Assert.Empty(random.Draws);
    }

    /// <summary>
    /// Index is a position in the egg list, with -1 for an empty nest. The world holds one egg, so
    /// 0 finds it and 7 finds none. A missing curse entry counts as not cursed.
    /// </summary>
    [Theory]
    [InlineData("-1", null, false, false)]
    [InlineData("0", "True", true, true)]
    [InlineData("0", null, true, false)]
    [InlineData("7", "False", false, false)] // no egg 7 was restored: warned, left empty
    public void ANestRestoresItsEggByIndexAndItsCurse(string index, string? cursed, bool holdsEgg, bool isCursed)
    {
        using var world = new LivingColonyWorld().Started();
        var nest = world.Nests.Nests[4];
        var map = new Dictionary<string, object> { ["Index"] = index };
        if (cursed != null)
        {
            map["CursedNests"] = cursed;
        }

        nest.Load(map);

        Assert.Equal(holdsEgg, nest.Egg == world.Toys.EggList[0]);
        Assert.Equal(isCursed, nest.IsCuresed);
        var saved = new Dictionary<string, string>();
        nest.Save(saved);
        // Saving writes what the nest really holds: after loading index 7, it is empty and saves
        // -1, so the bad index does not survive.
        Assert.Equal(holdsEgg ? "0" : "-1", saved["Index"]);
        Assert.Equal(isCursed ? "True" : "False", saved["CursedNests"]);
    }

    [Fact]
    public void TheAreaManagerShowsTheMainAreaBeforeTheColonyStarts()
    {
        // Left unstarted on purpose: the first-run egg arrives in the first frame, and the handler
        // has to be attached before that.
        using var world = new LivingColonyWorld();
        Area? activeWhenTheEggCame = null;
        world.Toys.OnEggSpawned += _ => activeWhenTheEggCame = world.Areas.ActiveArea;

        world.Started();

        Assert.Same(world.Main, activeWhenTheEggCame);
        Assert.True(world.Main.SceneObject.ActiveSelf);
        Assert.False(world.Storage.SceneObject.ActiveSelf);
        Assert.Equal(world.Main.ActiveColor, Camera.Main!.BackgroundColor);
    }

    [Fact]
    public void SwitchingAreasShowsOneAtATimeAndAnUnknownAreaIsRefused()
    {
        using var world = new LivingColonyWorld().Started();
        var popup = new SceneObject("EggPopup").AddComponent<EggHatchInfoPopup>();
        // An open popup must not outlast a change of area, so one is placed on the stack to be
        // closed.
        FlowManager.Instance!.PopupStack.Add(popup);

        Assert.True(world.Areas.SetArea(AreaTags.StorageArea));
        Assert.True(world.Areas.IsInArea(AreaTags.StorageArea));
        Assert.False(world.Main.SceneObject.ActiveSelf);
        Assert.Equal(world.Storage.ActiveColor, Camera.Main!.BackgroundColor);
        Assert.Empty(FlowManager.Instance.PopupStack);

        // The cast chooses the overload that takes an area, since a bare null would not say which
        // one is meant.
        Assert.False(world.Areas.SetArea((Area?)null));
        // Taking the main area out of the list turns its tag into an unknown one; the switch is
        // refused with a warning and storage stays active.
        world.Areas.m_areas.Remove(world.Main);
        Assert.False(world.Areas.SetArea(AreaTags.MainArea));
        Assert.True(world.Areas.IsInArea(AreaTags.StorageArea));
        Assert.True(world.Host.Log!.Contains(LogSeverity.Warning, "does not exist"));
    }

    [Fact]
    public void BoundsIncludeTheirEdgesAndRandomPointsFallInside()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var main = world.Main;
        // The corner itself belongs to the area, while a thousandth beyond the left edge does not.
        Assert.True(main.Contains(main.BoundariesXMin, main.BoundariesYMax));
        Assert.False(main.Contains(main.BoundariesXMin - 0.001f, 0f));
        Assert.Equal(new Rect(-3.2f, -4.6f, 6.4f, 6.4f).X, main.WorldBoundaries.X, 4);

        random.ClearDraws();
        var point = main.RandomInBounds();
        Assert.True(main.Contains(point.X, point.Y));
        // The lower limits of the recorded draws show that x is drawn before y.
        Assert.Equal(new[] { (double)main.BoundariesXMin, main.BoundariesYMin }, random.Draws.Select(d => d.Min));
    }

    [Fact]
    public void OverlappingUnsafeZonesAddUpAndLeavingABoxClearsItsMark()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(-1f, -1f);
        duck.CurrentState = DuckV2.DuckState.Idle;
        // Each box is 1.2 wide. Centred on their objects, the three cover x from -1.6 to -0.4,
        // -1.2 to 0 and -1.8 to -0.6, so the duck at -1 stands in all of them.
        DuckZone Zone<T>(float x) where T : DuckZone, new()
        {
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(x, -0.5f, 0f);
            var shape = zone.AddComponent<BoxShape2D>();
            shape.Size = new Vector2(1.2f, 1.2f);
            shape.IsTrigger = true;
            return zone.AddComponent<T>();
        }
        var first = Zone<DuckUnsafeArea>(-1f);
        Zone<DuckUnsafeArea>(-0.6f);
        var box = Zone<DuckTransportBox>(-1.2f);
        ((DuckTransportBox)box).m_targetArea = AreaTags.StorageArea;
        world.Host.StepFrames(3);
        Assert.Equal(2, duck.UnsafeZoneCounter);
        Assert.Equal(AreaTags.StorageArea, duck.IsOverTransportBox);

        // Switching a zone off under the duck must count as leaving it: one of the two marks goes
        // and the other stays.
        first.SceneObject.SetActive(false);
        world.Host.StepFrames(3);
        Assert.Equal(1, duck.UnsafeZoneCounter);

        // Moved clear of every box at once, the duck must lose its last unsafe mark and the
        // transport target.
        duck.Transform.Position = new Vector3(3f, -3f, 0f);
        world.Host.StepFrames(3);
        Assert.Equal(0, duck.UnsafeZoneCounter);
        Assert.Null(duck.IsOverTransportBox);
    }

    [Fact]
    public void ATriggersDucksKeepTheirEntryOrderOnceEachAndLeaveByTheirObject()
    {
        using var world = new LivingColonyWorld().Started();
        var a = world.Duck(-1f, -1f);
        var b = world.Duck(1f, -1f);
        var c = world.Duck(0f, -2f);
        var inside = new DucksInside();

        // Array elements are evaluated from left to right, so the adds run a, b, a, c; the second
        // add of a is refused and does not change its place.
        Assert.Equal(new[] { true, true, false, true }, new[] { inside.Add(a), inside.Add(b), inside.Add(a), inside.Add(c) });
        Assert.Equal(new[] { a, b, c }, inside.Ducks);
        // Removal is by scene object and hands back the duck it belonged to; a second removal or
        // an unknown object gives null, and the others keep their order.
        Assert.Same(b, inside.Remove(b.SceneObject));
        Assert.Null(inside.Remove(b.SceneObject));
        Assert.Null(inside.Remove(new SceneObject("stranger")));
        Assert.Equal(new[] { a, c }, inside.Ducks);
    }
}
