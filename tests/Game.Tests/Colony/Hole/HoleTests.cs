/*
 * Exercises the hole from its opening rule to the removal of a duck. The hole opens by the number
 * of ducks and eggs, and a duck goes into it by a pointer drag, by falling into the kill box or
 * through ForceSacrifice. The tests then read the colony's lists and the hole event manager's
 * count, feed and remembered genomes. Drags and animations advance only as the host is stepped,
 * while ForceSacrifice and DuckHitKillBox take effect within the call.
 */
using System.Numerics;
using Engine;
using Tav;
using static Game.Tests.Colony.Hole.HoleTestColony;
using static Tav.DuckV2;

namespace Game.Tests.Colony.Hole;

public sealed class HoleTests
{
    private static readonly int s_open = SpriteAnimator.ParameterId("Open");

    [Fact]
    public void TheHoleIsOpenOnlyWhileTheColonyHoldsMoreThanOneDuckOrEgg()
    {
        using var s = new Profile.ColonySession().Boot();
        Assert.False(s.Hole.IsHoleOpen); // the first-run egg alone

        // Hatching trades one egg for one duck, so the total stays at one and the hole stays shut.
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        Assert.False(s.Hole.IsHoleOpen);

        s.Duck(1f, 1f);
        s.Host.Step();
        Assert.True(s.Hole.IsHoleOpen);
        Assert.True(s.Hole.m_animator!.GetFlag(s_open));

        // Two ducks less one leaves one, which shuts the hole again, yet this sacrifice still
        // counts.
        SacrificeOne(s);
        s.Host.Step();
        Assert.False(s.Hole.IsHoleOpen);
        Assert.False(s.Hole.m_animator!.GetFlag(s_open));
        Assert.Equal(1, s.HoleEvents.SacrificeCount);
    }

    [Fact]
    public void ASacrificesFeathersBurstOutEachItsOwnWayAndFade()
    {
        using var s = WithDucks(3);
        var effect = s.Hole.m_effectAnimator!.SceneObject;
        var feathers = Enumerable.Range(0, HoleAnimations.FeatherCount)
            .Select(i => effect.Find(HoleAnimations.FeatherName(i))!)
            .ToArray();
        SacrificeOne(s);
        s.Host.Advance(0.4f);

        var offsets = feathers.Select(f => f.Transform.Position - effect.Transform.Position).ToArray();
        Assert.All(offsets, o => Assert.True(o.Y > 0.05f, $"a feather at {o} is not thrown up"));
        Assert.Contains(offsets, o => o.X < -0.3f);
        Assert.Contains(offsets, o => o.X > 0.3f);
        // Not a row: the heights spread, and the side-to-side gaps are not all the same.
        Assert.True(offsets.Max(o => o.Y) - offsets.Min(o => o.Y) > 0.3f);
        // The sorted X positions are paired with the same list shifted by one, which gives the
        // gaps between neighbours. Positions -0.4, 0 and 0.5 give gaps of 0.4 and 0.5, a spread of
        // 0.1 that passes; an even row would give a spread of 0.
        var gaps = offsets.Select(o => o.X).Order().Zip(offsets.Select(o => o.X).Order().Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Max() - gaps.Min() > 0.05f);
        Assert.All(feathers, f => Assert.InRange(f.GetComponent<SpriteRenderer>()!.Color.A, 0.5f, 1f));

        // This makes 1.1 seconds since the sacrifice, by when the feathers must be fully
        // transparent.
        s.Host.Advance(0.7f);
        Assert.All(feathers, f => Assert.Equal(0f, f.GetComponent<SpriteRenderer>()!.Color.A));
    }

    [Fact]
    public void DraggingADuckIntoTheOpenHoleSacrificesIt()
    {
        using var s = WithDucks(3);
        var duck = s.Toys.DuckList[1];
        s.Host.StepFrames(5);
        var start = ScreenOf(duck.Transform.Position + new Vector3(0f, 0.5f, 0f));
        var hole = ScreenOf(s.Hole.Center.Transform.Position);

        // The pointer passes through points on the way, instead of jumping, and rests on the hole
        // for a second frame before it is released there.
        Gesture(s, start, Vector2.Lerp(start, hole, 0.3f), Vector2.Lerp(start, hole, 0.7f), hole, hole);
        s.Host.StepFrames(30);

        Assert.True(duck.SceneObject.IsDestroyed);
        Assert.Equal(2, s.Toys.DuckCount);
        // A sacrificed duck must leave the reproduction queue as well as the duck list, or it
        // could still be picked to breed.
        Assert.DoesNotContain(duck, s.Toys.ReproductionQueue);
        Assert.Equal(1, s.HoleEvents.SacrificeCount);
        Assert.Same(duck.DNA, s.HoleEvents.LastTraits[0]);
        Assert.Equal(3, s.HoleEvents.CurrentFeedValue); // three Common parts
        Assert.True(s.Hole.m_effectAnimator!.IsInState("Burst"));
    }

    [Fact]
    public void ADuckDroppedOverTheClosedHoleIsNotMarkedAndStaysInTheColony()
    {
        using var s = WithDucks(1);
        var duck = s.Toys.DuckList[0];
        s.Host.StepFrames(5);
        var start = ScreenOf(duck.Transform.Position + new Vector3(0f, 0.5f, 0f));
        var hole = ScreenOf(s.Hole.Center.Transform.Position);

        Gesture(s, start, Vector2.Lerp(start, hole, 0.5f), hole, hole);
        // Read straight after the release, before the duck has had time to recover: with a single
        // duck the hole is shut, so hovering over it must leave no mark.
        Assert.False(duck.IsOverDuckHole);
        s.Host.StepFrames(30);

        Assert.False(duck.SceneObject.IsDestroyed);
        Assert.Equal(DuckState.Walking, duck.CurrentState);
        Assert.Equal(0, s.HoleEvents.SacrificeCount);
    }

    [Fact]
    public void AFallingDuckThatReachesTheClosedHoleWalksAway()
    {
        using var s = WithDucks(1);
        var duck = s.Toys.DuckList[0];
        duck.ChangeState(DuckState.Falling);

        // Reports the hit directly, so the closed case is tested without depending on a drag or on
        // collision detection.
        s.Hole.DuckHitKillBox(duck);

        Assert.Equal(DuckState.Walking, duck.CurrentState);
        Assert.Equal(1, s.Toys.DuckCount);
    }

    [Fact]
    public void ADuckReleasedAlreadyInsideTheKillBoxIsSacrificedAsItStartsToFall()
    {
        using var s = WithDucks(3);
        var duck = s.Toys.DuckList[0];
        var box = s.Hole.SceneObject.Find("KillBox")!;
        duck.ChangeState(DuckState.Held);
        duck.Transform.Position = box.Transform.Position - new Vector3(0f, 0.4f, 0f);
        s.Host.StepFrames(3); // it is inside, held: nothing happens
        Assert.Equal(3, s.Toys.DuckCount);

        // The duck is already in the box and will not enter it again, so the start of the fall has
        // to count as the hit. A check made only on entry would miss it.
        duck.ChangeState(DuckState.Falling);
        s.Host.StepFrames(2);

        Assert.Equal(2, s.Toys.DuckCount);
        Assert.Equal(1, s.HoleEvents.SacrificeCount);
    }

    [Fact]
    public void TheMemoryHoldsTheLastTwoSacrificedGenomes()
    {
        using var s = WithDucks(5);
        var g1 = SacrificeOne(s).DNA;
        // The first genome fills both slots. Later ones overwrite the slots in turn, g2 in slot 1
        // and g3 in slot 0, so the array is not sorted by age.
        Assert.Equal(new[] { g1, g1 }, s.HoleEvents.LastTraits);
        var g2 = SacrificeOne(s).DNA;
        Assert.Equal(new[] { g1, g2 }, s.HoleEvents.LastTraits);
        var g3 = SacrificeOne(s).DNA;
        Assert.Equal(new[] { g3, g2 }, s.HoleEvents.LastTraits);
    }

    [Fact]
    public void NoSacrificeIsPossibleOfADuckNoLongerInTheMainArea()
    {
        using var s = WithDucks(3);
        var duck = s.Toys.DuckList[0];
        s.Hole.ForceSacrifice(duck);
        // The first call took the duck out of the main area, so this one finds nothing to do;
        // otherwise one fall would count twice and feed the hole twice.
        s.Hole.ForceSacrifice(duck); // a second report of the same fall

        Assert.Equal(1, s.HoleEvents.SacrificeCount);
        Assert.Equal(2, s.Toys.DuckCount);
    }
}
