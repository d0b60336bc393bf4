/*
 * Compares the drawn outline of ducks with the camera's view while they wander, are held or have
 * just been dropped. One helper makes that comparison, and the tests call it after every frame or
 * at the end of a movement. The last two kinds of check go straight to the limiting code: one asks
 * a wandering duck's component for a corrected target, the other compares a quick test with the
 * full calculation on random input.
 */
using System.Numerics;
using CsCheck;
using Engine;
using Tav;

namespace Game.Tests.Colony.Living;

/// <summary>A duck is always seen whole: wandering to the edges of its area and held by the pointer anywhere.</summary>
public sealed class DuckOnScreenTests
{
    /// <summary>
    /// Absorbs rounding in world units, so a duck standing exactly on a limit passes.
    /// </summary>
    private const float Slack = 0.001f;

    /// <summary>
    /// Measures from the duck's feet: half its width to each side, its height above and a small
    /// depth below. The limit under the buttons is optional, because a duck let go over the hedge
    /// may be higher than that.
    /// </summary>
    private static void AssertWholeOnScreen(DuckV2 duck, string when, bool belowTopButtons = true)
    {
        var view = Camera.Main!.WorldRect;
        var p = duck.Transform.Position;
        Assert.True(p.X - DuckWander.DrawnHalfWidth >= view.X - Slack && p.X + DuckWander.DrawnHalfWidth <= view.XMax + Slack, $"{when}: a duck at x {p.X} is cut at a side");
        Assert.True(p.Y + DuckWander.DrawnHeight <= view.YMax + Slack && p.Y - DuckWander.DrawnDepth >= view.Y - Slack, $"{when}: a duck at y {p.Y} is cut at the top or bottom");
        Assert.True(!belowTopButtons || p.Y + DuckWander.DrawnHeight <= DuckWander.HighestTop + Slack, $"{when}: a duck at y {p.Y} is under the buttons along the top");
    }

    [Fact]
    public void WanderingDucksStayWholeOnTheScreenThoughTheirAreaReachesPastItsSides()
    {
        using var world = new LivingColonyWorld().Started();
        var view = Camera.Main!.WorldRect;
        Assert.True(world.Main.BoundariesXMax + DuckWander.DrawnHalfWidth > view.XMax); // the area reaches past the screen: what is kept on screen is the camera, not the area
        // Spreads eight ducks from x -2.8 to 2.8 in three rows, so that some start close to each
        // side.
        var ducks = Enumerable.Range(0, 8).Select(i => world.Duck(-2.8f + (i * 0.8f), -3f + (i % 3))).ToArray();
        for (int frame = 0; frame < 1200; frame++)
        {
            world.Host.Step();
            // A duck may be gone before the run ends, and then it has no place to check.
            foreach (var duck in ducks.Where(d => !d.IsDestroyed))
            {
                AssertWholeOnScreen(duck, $"frame {frame}");
            }
        }
    }

    [Theory]
    [InlineData(0f, 3.6f)]   // the top of the barn's walkable ground
    [InlineData(2f, 6.4f)]   // the screen's top
    [InlineData(0f, 1f)]     // well below: kept as it is
    public void AWanderingDucksTargetsKeepItBelowTheTopButtons(float x, float y)
    {
        using var world = new LivingColonyWorld().Started();
        var wander = world.Duck(0f, -1f).SceneObject.GetComponent<DuckWander>()!;
        var kept = wander.KeepOnScreen(new Vector2(x, y));
        // The absolute value keeps the height positive when the scale is negative.
        float height = DuckWander.DrawnHeight * MathF.Abs(wander.Transform.LossyScale.Y);
        // The limit applies to the head, so the feet stop one height lower; the target at y 1 is
        // already below that and comes back unchanged.
        Assert.Equal(MathF.Min(y, DuckWander.HighestTop - height), kept.Y, 4);
        Assert.Equal(x, kept.X, 4);
    }

    [Fact]
    public void ADuckStandingAtATopRowNestWalksDownFromUnderTheTopButtonsWithoutAJump()
    {
        using var world = new LivingColonyWorld().Started();
        var nest = MainScene.NestPlaces.MaxBy(p => p.Y);
        // Starts above the wandering limit, where a plain clamp would pull the duck down within a
        // single frame.
        var duck = world.Duck(nest.X, nest.Y + 0.02f);
        var before = duck.Transform.Position;
        for (int frame = 0; frame < 600; frame++)
        {
            world.Host.Step();
            var now = duck.Transform.Position;
            // A quarter of a unit per frame is the most that still counts as walking.
            Assert.True(Vector3.Distance(before, now) < 0.25f, $"frame {frame}: the duck jumped from {before} to {now}");
            before = now;
        }
        AssertWholeOnScreen(duck, "after walking down");
    }

    /// <summary>
    /// Pixels are counted from the bottom left, so 959 is at the top.
    /// </summary>
    public static TheoryData<float, float> HeldAt => new()
    {
        { 270f, 959f },  // the top edge
        { 1f, 480f },    // the left edge
        { 539f, 2f },    // the bottom right corner
    };

    [Theory]
    [MemberData(nameof(HeldAt))]
    public void AHeldDuckFollowsThePointerButStaysWholeOnTheScreen(float screenX, float screenY)
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, -1f);
        world.Host.StepFrames(30);
        var start = world.ScreenOf(duck.Transform.Position + new Vector3(0f, 0.5f, 0f));
        var input = world.Host.World.Input;
        input.SetPointer(start, true);
        world.Host.Step();
        var end = new Vector2(screenX, screenY);
        for (int i = 1; i <= 10; i++)
        {
            input.SetPointer(Vector2.Lerp(start, end, i / 10f), true);
            world.Host.Step();
        }
        Assert.True(duck.Held);
        AssertWholeOnScreen(duck, "held"); // never under the buttons, though the hedge behind them is a drop target

        input.SetPointer(end, false);
        world.Host.StepFrames(30);
        if (!duck.IsDestroyed)
        {
            AssertWholeOnScreen(duck, "dropped", belowTopButtons: false);
        }
    }

    [Fact]
    public void TheShortCutFarFromTheTopKeepsTheDuckWhereTheFullClampDoesForEitherHead()
    {
        // Feet near the edges, views and scales of every sign and a top limit above, inside or below the view.
        var gen = Gen.Select(Gen.Float[-8f, 8f], Gen.Float[-8f, 8f], Gen.Float[-6f, 2f], Gen.Float[2f, 12f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-4f, 8f], Gen.Float[-8f, 8f]);
        // Returning false makes the sample fail.
        gen.Sample((x, y, viewY, viewSize, sx, sy, top, fromY) =>
        {
            var view = new Rect(-viewSize / 2f, viewY, viewSize, viewSize * 1.6f);
            var scale = new Vector3(sx, sy, 1f);
            var next = new Vector2(x, y);
            // The quick test may decline, and then it promises nothing and the case passes. When
            // it accepts, its result must hold for both head heights.
            if (!DuckWander.FitsUnderAnyHead(next, view, scale, top, out var seen))
            {
                return true;
            }
            foreach (float h in new[] { DuckWander.DrawnHeight, DuckWander.TallDrawnHeight })
            {
                float height = h * MathF.Abs(sy);
                // The top limit is raised to the head's height at the starting point, so a duck
                // that begins above it is not pulled down. The comparison is exact, with no slack,
                // because both ways must give the same position.
                if (DuckWander.KeepOnScreen(next, view, scale, MathF.Max(top, fromY + height), height) != seen)
                {
                    return false;
                }
            }
            return true;
        }, iter: 20000);
    }
}
