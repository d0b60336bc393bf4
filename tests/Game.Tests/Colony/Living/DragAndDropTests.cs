/*
 * Plays pointer presses, moves and releases into a headless world to check how ducks and nests are
 * tapped, carried and dropped. World points are turned into pixels with ScreenOf and then fed in
 * either frame by frame, with SetPointer followed by Step, or as a whole path through Gesture.
 * Most tests first let a new duck run for 60 frames, so that it has been born and stands idle when
 * the press comes. The outcome is read from the duck's state, its Held flag and the list it ends
 * up in.
 */
using System.Numerics;
using Engine;
using Tav;
using static Tav.DuckV2;

namespace Game.Tests.Colony.Living;

public sealed class DragAndDropTests
{
    /// <summary>
    /// A duck's position is at its feet, so presses aim half a unit higher to land on its body.
    /// </summary>
    private static readonly Vector3 Grip = new(0f, 0.5f, 0f);

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void TravelBeyondTenPixelsIsADragAndItsReleaseIsNeverATap(float travel, bool drag)
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, -1f);
        world.Host.StepFrames(60);
        var start = world.ScreenOf(duck.Transform.Position + Grip);
        bool held = false;

        var input = world.Host.World.Input;
        input.SetPointer(start, true);
        world.Host.Step();
        input.SetPointer(start + new Vector2(travel, 0f), true);
        world.Host.Step();
        // Has to be read before the release, which clears it.
        held = duck.Held;
        input.SetPointer(start + new Vector2(travel, 0f), false);
        world.Host.Step();

        Assert.Equal(drag, held);
        Assert.Equal(!drag, world.Triggers.Contains(DuckV2.DuckInfoTrigger));
        // A dropped duck walks off, whereas a tapped one was never picked up and stays idle.
        Assert.Equal(drag ? DuckState.Walking : DuckState.Idle, duck.CurrentState);
        Assert.False(duck.Held);
    }

    /// <summary>
    /// The first target is within the limits and must be met exactly; each of the others lies past
    /// at least one limit, so the nest has to stop short of it.
    /// </summary>
    public static TheoryData<string, Vector2> NestDrops => new()
    {
        { "into the meadow", new Vector2(-1f, -2f) },   // put down where it was let go
        { "above the top row", new Vector2(-2.7f, 9f) },    // under the buttons, beyond the screen
        { "off the left edge", new Vector2(-9f, 0f) },
        { "off the right edge", new Vector2(9f, 3.9f) },
        { "below the screen", new Vector2(2f, -9f) },
    };

    [Theory]
    [MemberData(nameof(NestDrops))]
    public void ADraggedNestStaysWholeOnScreenAndNoHigherThanTheTopRowWithItsEgg(string where, Vector2 to)
    {
        using var world = new LivingColonyWorld().Started();
        var nest = world.Nests.Nests[0];
        var egg = nest.Egg;
        Assert.NotNull(egg);
        var rim = new Vector3(0.45f, -0.2f, 0f); // beside the egg, which takes the presses over it
        var from = world.ScreenOf(nest.Transform.Position + rim);
        var target = world.ScreenOf(new Vector3(to, 0f));

        world.Gesture(from, Vector2.Lerp(from, target, 0.5f), target, target);
        world.Host.Step();

        var at = nest.Transform.Position;
        var view = Camera.Main!.WorldRect;
        float highest = MainScene.NestPlaces.Max(p => p.Y);
        Assert.False(nest.Held, where);
        // Positions are centres, so these margins leave room for half the nest at the sides and
        // below.
        Assert.InRange(at.X, view.X + 0.6f, view.XMax - 0.6f);
        // The upper limit is the highest of the nests' starting places, not the screen's edge; the
        // small addition only absorbs rounding.
        Assert.InRange(at.Y, view.Y + 0.3f, highest + 0.001f);
        if (where == "into the meadow")
        {
            // The nest centres itself on the pointer: it was pressed 0.45 to the right of its
            // middle, yet its middle ends at the point of release.
            Assert.Equal(to.X, at.X, 0.05f);
            Assert.Equal(to.Y, at.Y, 0.05f);
        }
        Assert.Same(egg, nest.Egg);
        // The egg has to travel with the nest, limits included, and not stay behind or follow the
        // pointer.
        Assert.Equal(nest.NestLayingPosition.Transform.Position, egg!.Transform.Position);

        // It can be picked up again from where it was put down.
        var again = world.ScreenOf(at + rim);
        var back = world.ScreenOf(new Vector3(-1f, -1f, 0f));
        world.Gesture(again, Vector2.Lerp(again, back, 0.5f), back, back);
        // A nest left where its rim cannot be pressed would be lost to the player, so each drop is
        // followed by a second drag.
        Assert.True(Vector3.Distance(new Vector3(-1f, -1f, 0f), nest.Transform.Position) < 0.05f, $"{where}: {nest.Transform.Position}");
    }

    [Fact]
    public void AReleaseOverTheUserInterfaceIsNoTap()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, -1f);
        var at = world.ScreenOf(duck.Transform.Position + Grip);
        bool overUi = false;
        // The lambda reads the local when it is called, so flipping overUi between the two frames
        // puts the press on the meadow and the release on the interface.
        Pointer.UserInterfaceTest = _ => overUi;
        var input = world.Host.World.Input;
        input.SetPointer(at, true);
        world.Host.Step();
        overUi = true;
        input.SetPointer(at, false);
        world.Host.Step();

        Assert.DoesNotContain(DuckV2.DuckInfoTrigger, world.Triggers);
    }

    [Fact]
    public void ALayingDuckCannotBePickedUp()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, -1f);
        world.Host.StepFrames(60);
        // Assigning the state goes round ChangeState, so the collider is checked only after a
        // frame. In the next test ChangeState switches it off at once.
        duck.CurrentState = DuckState.LayingEgg;
        world.Host.Step();
        Assert.False(duck.m_collider!.Enabled);
        var at = world.ScreenOf(duck.Transform.Position + Grip);

        world.Gesture(at, at + new Vector2(40f, 0f), at + new Vector2(80f, 0f));

        Assert.Equal(DuckState.LayingEgg, duck.CurrentState);
        // With the collider off the press must not count as a tap on the duck either, so no popup
        // may be asked for.
        Assert.False(world.Host.Log!.Contains(LogSeverity.Normal, "GoToDuckInfoPopup"));
    }

    [Fact]
    public void ADuckDoneLayingCanBePickedUpAgain()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, -1f);
        world.Host.StepFrames(60);
        duck.ChangeState(DuckState.LayingEgg);
        Assert.False(duck.m_collider!.Enabled);
        // Leaving the laying state has to bring the collider back, or the duck could never be
        // pressed again.
        duck.ChangeState(DuckState.Idle);
        world.Host.Step();
        var at = world.ScreenOf(duck.Transform.Position + Grip);
        // Eighty pixels in a single frame is well beyond the drag limit, so the duck is held on
        // the very next step.
        var to = at + new Vector2(80f, 0f);

        var input = world.Host.World.Input;
        input.SetPointer(at, true);
        world.Host.Step();
        input.SetPointer(to, true);
        world.Host.Step();

        Assert.True(duck.Held);
        Assert.Equal(to.X, world.ScreenOf(duck.Transform.Position + Grip).X, 0.5f); // carried from the first frame held
        input.SetPointer(to, false);
        world.Host.Step();
        Assert.True(duck.m_collider.Enabled);
        Assert.False(duck.Held);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter. The values choose which flags
    /// are set on the duck, not places to drop it.
    /// </summary>
    public enum Drop
    {
        Ground,
        Unsafe,
        Hole,
        FavouriteOverHole,
        StorageBox,
        FullStorageBox,
    }

    [Theory]
    [InlineData(Drop.Ground, DuckState.Walking, AreaTags.MainArea)]
    [InlineData(Drop.Unsafe, DuckState.Flying, AreaTags.MainArea)]
    [InlineData(Drop.Hole, DuckState.Falling, AreaTags.MainArea)]
    [InlineData(Drop.FavouriteOverHole, DuckState.Flying, AreaTags.MainArea)]
    [InlineData(Drop.StorageBox, DuckState.Walking, AreaTags.StorageArea)]
    [InlineData(Drop.FullStorageBox, DuckState.Flying, AreaTags.MainArea)]
    public void ADroppedDuckDoesWhatTheGroundUnderItSays(Drop drop, DuckState expected, AreaTags area)
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, -1f);
        world.Host.StepFrames(60);
        // The flags are set by hand, so a short drag on open ground can stand for each kind of
        // target. Ground has no case because it needs no flag.
        switch (drop)
        {
            case Drop.Unsafe:
                duck.UnsafeZoneCounter = 1;
                break;
            case Drop.Hole:
                duck.IsOverDuckHole = true;
                break;
            case Drop.FavouriteOverHole:
                duck.IsOverDuckHole = true;
                // Being a favourite outweighs the hole: the duck flies off instead of falling.
                duck.IsFavourite = true;
                break;
            case Drop.StorageBox:
                duck.IsOverTransportBox = AreaTags.StorageArea;
                break;
            case Drop.FullStorageBox:
                duck.IsOverTransportBox = AreaTags.StorageArea;
                // A limit of zero makes the storage full with no duck in it.
                world.TuneCopy().m_maxStorageLimit = 0;
                break;
        }
        var at = world.ScreenOf(duck.Transform.Position + Grip);

        world.Gesture(at, at + new Vector2(30f, 0f));

        Assert.Equal(expected, duck.CurrentState);
        // The duck must be in exactly one of the two lists, so a refused move has to leave it in
        // the main one.
        Assert.Equal(area == AreaTags.StorageArea, world.Toys.StoredDucks.Contains(duck));
        Assert.Equal(area == AreaTags.MainArea, world.Toys.DuckList.Contains(duck));
    }

    [Fact]
    public void ADuckDroppedOnTheHedgeFliesBackIntoTheMeadowAndWalks()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, 1f);
        world.Host.StepFrames(60);
        var from = world.ScreenOf(duck.Transform.Position + Grip);
        var hedge = world.ScreenOf(new Vector3(0f, 5.4f, 0f));

        world.Gesture(from, Vector2.Lerp(from, hedge, 0.5f), hedge, hedge);

        Assert.Equal(DuckState.Flying, duck.CurrentState);
        // Flying ends by itself in walking; 600 frames allow ten seconds for it.
        Assert.True(world.Host.StepUntil(() => duck.CurrentState == DuckState.Walking, 600));
        var p = duck.Transform.Position;
        Assert.True(world.Main.Contains(p.X, p.Y));
        // The count of unsafe zones may fall back to zero a few frames after the landing, hence
        // the short wait.
        Assert.True(world.Host.StepUntil(() => duck.UnsafeZoneCounter == 0, 10));
    }

    /// <summary>
    /// The two rows at 4.2 belong together: the same height is open ground without a notch but lies
    /// over the buttons once 90 pixels push them down.
    /// </summary>
    public static TheoryData<string, float, int, DuckState> TopDrops => new()
    {
        // where the pointer lets the duck go, at world y; the notch at the screen's top, in pixels; what the duck does
        { "over the buttons, on the hedge behind them", 5.4f, 0, DuckState.Flying },
        { "at the top row of nests, below the buttons", 4.2f, 0, DuckState.Walking },
        { "over the buttons a notch pushed down", 4.2f, 90, DuckState.Flying },
        { "just below the buttons a notch pushed down", 3.3f, 90, DuckState.Walking },
    };

    [Theory]
    [MemberData(nameof(TopDrops))]
    public void ADuckCarriedToTheTopStaysInSightBelowTheButtonsAndIsDroppedOnTheHedgeOnlyFromOverThem(string where, float y, int notch, DuckState expected)
    {
        using var world = new LivingColonyWorld().Started();
        // The inset is set before any limit is read, because the height that ducks may reach
        // follows the buttons.
        world.Host.World.Screen.SetSafeAreaInsets(0, notch, 0, 0);
        var duck = world.Duck(0f, 0f);
        world.Host.StepFrames(60);
        // The highest a duck reaches is below the buttons, wherever the notch put them.
        var buttons = ((MainScreen)FlowManager.Instance!.CurrentScreen!).Parts.DuckList.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        buttons.GetWorldCorners(corners);
        // The first corner is the foot of the buttons. It is in pixels, so the ducks' limit, a
        // height in the world, is converted before the two are compared.
        Assert.True(world.ScreenOf(new Vector3(0f, DuckWander.TopLimit(), 0f)).Y <= corners[0].Y, $"{where}: ducks reach over the buttons' foot at {corners[0].Y}");
        var from = world.ScreenOf(duck.Transform.Position + Grip);
        var to = world.ScreenOf(new Vector3(0f, y, 0f));
        var input = world.Host.World.Input;
        input.SetPointer(from, true);
        world.Host.Step();
        // Moves in ten steps and checks after each one, so the limit must hold all the way up and
        // not only at the end.
        for (int i = 1; i <= 10; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / 10f), true);
            world.Host.Step();
            float top = duck.Transform.Position.Y + DuckWander.DrawnHeight;
            Assert.True(top <= DuckWander.TopLimit() + 0.001f, $"{where}: carried up to {top}, under the buttons from {DuckWander.TopLimit()}");
        }
        Assert.True(duck.Held);

        input.SetPointer(to, false);
        world.Host.Step();

        // The pointer decides, not the duck: the duck was kept below the buttons throughout, yet a
        // release over them still counts as a drop on the hedge.
        Assert.Equal(expected, duck.CurrentState);
    }

    [Fact]
    public void ADuckDroppedOnTheStorageHouseMovesIntoTheStorageAndWalksThere()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(1.5f, -3.5f);
        world.Host.StepFrames(60);
        var from = world.ScreenOf(duck.Transform.Position + Grip);
        var house = world.ScreenOf(new Vector3(2.5f, -5.1f, 0f));

        world.Gesture(from, Vector2.Lerp(from, house, 0.5f), house, house);

        Assert.Contains(duck, world.Toys.StoredDucks);
        Assert.Equal(DuckState.Walking, duck.CurrentState);
        Assert.False(duck.SceneObject.ActiveInHierarchy); // the storage is not on screen
        // The animator may already have used up the trigger and entered the state, so either one
        // proves that the house reacted.
        Assert.True(world.Toys.m_houseAnimator!.IsTriggerSet("DuckDrop") || world.Toys.m_houseAnimator.IsInState("Drop"));

        // Tapping the house shows the storage, where the duck walks about.
        world.Gesture(house);
        Assert.True(world.Areas.IsInArea(AreaTags.StorageArea));
        var before = duck.Transform.Position;
        world.Host.StepFrames(30);
        Assert.NotEqual(before, duck.Transform.Position);
        // The box flag must be cleared by the move, or a later drop could still count as being
        // over the box.
        Assert.Null(duck.IsOverTransportBox);
    }
}
