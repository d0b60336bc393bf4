/*
 * Checks how a duck turns, moves and is drawn, from the sign of its scale to the sorting order,
 * layer and neck segments of its sprites. Each test starts its own LivingColonyWorld, spawns one
 * duck and calls the wander or update methods directly with a chosen time step instead of running
 * frames. That keeps positions predictable, and the results are read from the duck's transform,
 * its Wander and the renderers of its SpriteAssigner.
 */
using System.Numerics;
using Engine;
using Tav;

namespace Game.Tests.Colony.Living;

public sealed class SteeringAndDrawingTests
{
    /// <summary>
    /// A direction below zero faces left with scale X at 1.3; zero and above face right at -1.3.
    /// The rows start from both sides, so they cover turning as well as staying.
    /// </summary>
    [Theory]
    [InlineData(-1f, true, 1.3f, true)]
    [InlineData(-1f, false, 1.3f, true)]
    [InlineData(0f, true, -1.3f, false)]
    [InlineData(2f, false, -1.3f, false)]
    public void ADuckFacesLeftAtAPositiveScaleAndTurnsByTheDirection(float direction, bool facingLeft, float scaleAfter, bool leftAfter)
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck();
        var wander = duck.Wander!;
        duck.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        // This first call only brings the duck to its starting side. The scale is then written by
        // hand to match, so the tested call starts from a known pair of side and scale.
        wander.UpdateOrientation(facingLeft ? -1f : 1f);
        duck.Transform.LocalScale = new Vector3(facingLeft ? 1.3f : -1.3f, 1.3f, 1.3f);

        wander.UpdateOrientation(direction);

        Assert.Equal(scaleAfter, duck.Transform.LocalScale.X, 4);
        Assert.Equal(leftAfter, wander.IsFacingLeft);
    }

    /// <summary>
    /// The base order s is the height times -1000 as a whole number: 0.5 gives -500, -2.25 gives
    /// 2250, and the 0.4 from -0.0004 comes out as 0. A lower duck so gets higher orders, and a
    /// higher order is drawn later.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -500)]
    [InlineData(-0.0004f, 0)]
    [InlineData(-2.25f, 2250)]
    public void LowerDucksAreDrawnInFront(float y, int s)
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, y, world.Genome("head_l3"));
        duck.UpdateDuck(0f);
        var a = duck.SpriteAssigner;

        Assert.Equal(s, a.m_backFootSprite!.SortingOrder);
        Assert.Equal(s + 1, a.m_frontFootSprite!.SortingOrder);
        Assert.Equal(s + 2, a.m_bodySprite!.SortingOrder);
        Assert.Equal(s + 3, a.m_headSprite!.SortingOrder);
        // The four neck renderers take s + 3 to s + 6, so the first shares its order with the
        // normal head and the second with the tall head.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => s + 3 + i), a.m_neckSprites.Select(n => n!.SortingOrder));
        Assert.Equal(s + 4, a.m_tallHeadSprite!.SortingOrder);
        Assert.Equal(s + 10, a.m_wingSprite!.SortingOrder);
    }

    [Fact]
    public void AMovingDuckKeepsItsPartsInOrderAndTakesBackAnOrderSetElsewhere()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, 0.5f, world.Genome("head_l3"));
        var a = duck.SpriteAssigner;
        // Lists six single parts and then the four neck renderers. Expected gives its numbers in
        // the same sequence, so a part added to one must be added to the other at the same place.
        int[] Orders() => new[] { a.m_backFootSprite!, a.m_frontFootSprite!, a.m_bodySprite!, a.m_headSprite!, a.m_tallHeadSprite!, a.m_wingSprite! }
            .Concat(a.m_neckSprites.Select(n => n!)).Select(r => r.SortingOrder).ToArray();
        int[] Expected(int s, bool wingSet) => new[] { s, s + 1, s + 2, s + 3, s + 4, wingSet ? 77 : s + 10, s + 3, s + 4, s + 5, s + 6 };

        // Each row: the duck's height, whether the wing's order is set elsewhere first, the order the parts start at.
        var steps = new (float Y, bool SetWing, int Start)[]
        {
            (0.5f, false, -500),
            (0.25f, false, -250),
            (0.25f, true, -250), // unmoved: the order set elsewhere stays
            (-1f, false, 1000), // moved: every part follows the duck again
            (-1.5f, false, 1500),
        };
        // The rows run in order on one duck and build on each other. The third repeats the
        // second's height so that the duck is unmoved, and the fourth needs the 77 left on the
        // wing to show that moving replaces it, with 1000 + 10 = 1010.
        foreach (var (y, setWing, start) in steps)
        {
            duck.Transform.Position = new Vector3(0f, y, 0f);
            if (setWing)
            {
                a.m_wingSprite!.SortingOrder = 77;
            }
            duck.UpdateDuck(0f);
            Assert.Equal(Expected(start, setWing), Orders());
        }
    }

    /// <summary>
    /// neckSprites holds the segment index expected on each neck renderer from the first on, and
    /// null means the head uses the normal one. headOn is the neck renderer that carries the head
    /// sprite, with 4 standing for the separate tall head renderer. For head_l3 with 2 parts,
    /// renderers 0 and 1 show segments 3 and 2, renderer 2 shows the head and renderer 3 is off.
    /// </summary>
    [Theory]
    [InlineData("head_l3", 2, new[] { 3, 2 }, 2, false)]
    [InlineData("head_x1", 4, new[] { 3, 2, 1, 0 }, 4, true)]
    [InlineData("head_l3", 0, new int[0], 0, false)]
    [InlineData("head_c1", 2, null, -1, false)]
    public void ATallNeckIsBuiltFromItsSegmentsWithTheHeadOnTop(string head, int parts, int[]? neckSprites, int headOn, bool tallHeadShown)
    {
        using var world = new LivingColonyWorld().Started();
        // The part count is set before the duck is spawned, because the checks follow the spawn
        // without an update in between.
        world.TuneCopy().m_tallHeadNeckParts = parts;
        var duck = world.Duck(dna: world.Genome(head));
        var a = duck.SpriteAssigner;
        var headSprite = world.Toys.GetTrait(PartType.Head, head)!.GetSprite;

        if (neckSprites == null)
        {
            Assert.True(a.m_normalHead!.ActiveSelf);
            Assert.False(a.m_tallHead!.ActiveSelf);
            Assert.Same(headSprite, a.m_headSprite!.Sprite);
            return;
        }
        var neck = world.Toys.GetTallNeck(head)!;
        Assert.False(a.m_normalHead!.ActiveSelf);
        Assert.True(a.m_tallHead!.ActiveSelf);
        for (int i = 0; i < neckSprites.Length; i++)
        {
            Assert.True(a.m_neckSprites[i]!.Enabled);
            Assert.Same(neck.Sprites[neckSprites[i]], a.m_neckSprites[i]!.Sprite);
        }
        Assert.Equal(tallHeadShown, a.m_tallHeadSprite!.Enabled);
        Assert.Same(headSprite, headOn < 4 ? a.m_neckSprites[headOn]!.Sprite : a.m_tallHeadSprite.Sprite);
        // Starts after the last renderer in use: 2 parts give max(2, 3) = 3, so only the last must
        // be off; 0 parts give max(0, 1) = 1, so three must be; 4 parts leave none to check.
        for (int i = Math.Max(neckSprites.Length, headOn + 1); i < 4; i++)
        {
            Assert.False(a.m_neckSprites[i]!.Enabled);
        }
    }

    [Fact]
    public void AWanderingDuckTakesANewTargetNearItAndTurnsBackAtTheEdge()
    {
        var random = new ScriptedRandomSource();
        using var world = new LivingColonyWorld(random).Started();
        var duck = world.Duck(0f, 0f);
        var wander = duck.Wander!;
        var main = world.Main;

        // Within 0.2 units of the target: a new one.
        wander.CurrentTarget = new Vector2(0.15f, 0f);
        random.ClearDraws();
        // The two queued draws become the new target's X and Y. Clearing the recorded draws first
        // makes the count below cover this one call only.
        random.Enqueue(1f, -1f);
        wander.UpdateWander(0.01f);
        Assert.Equal(new Vector2(1f, -1f), wander.CurrentTarget);
        Assert.Equal(2, random.Draws.Count);

        // About to step out of the area: the velocity turns round and a new target is taken.
        duck.Transform.Position = new Vector3(main.BoundariesXMax - 0.001f, 0f, 0f);
        wander.CurrentTarget = new Vector2(main.BoundariesXMax + 5f, 0f);
        for (int i = 0; i < 30; i++)
        {
            // A turn at the edge replaces the target, so it is put back outside the area before
            // each step to keep the duck pushing against the boundary. The loop ends once the duck
            // is further in than it started, or after 30 steps.
            wander.CurrentTarget = new Vector2(main.BoundariesXMax + 5f, 0f);
            wander.UpdateWander(0.01f);
            if (duck.Transform.Position.X < main.BoundariesXMax - 0.001f)
            {
                break;
            }
        }
        Assert.True(duck.Transform.Position.X <= main.BoundariesXMax);
        Assert.True(wander.CurrentVelocity.X <= 0f);
    }

    [Fact]
    public void AStraightMoveSnapsOntoItsTargetWithinFifteenHundredths()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, 0f);
        var wander = duck.Wander!;
        var target = new Vector2(0.3f, 0f);

        Assert.False(wander.UpdateTargetedPosition(0.05f, target, 1f)); // about 0.25 short: it only moves
        // Speed 1 for 0.05 s moves the duck 0.05 units; the range leaves room for rounding.
        Assert.InRange(duck.Transform.Position.X, 0.04f, 0.06f);
        duck.Transform.Position = new Vector3(0.2f, 0f, 0f);
        bool arrived = wander.UpdateTargetedPosition(0.05f, target, 1f); // about 0.05 short: it snaps

        Assert.True(arrived);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), duck.Transform.Position);
    }

    [Fact]
    public void HeldAndFallingDucksUseTheirOwnLayersAndWalkingOnesFollowTheHole()
    {
        using var world = new LivingColonyWorld().Started();
        var duck = world.Duck(0f, MainScene.HolePlace.Y - 1f);
        // Idle is assigned directly, so the ChangeState that follows is a change into Walking from
        // a known state.
        duck.CurrentState = DuckV2.DuckState.Idle;
        duck.ChangeState(DuckV2.DuckState.Walking);
        duck.UpdateDuck(0.01f);
        Assert.Equal(DuckSortLayer.HeldSpriteLayer, duck.CurrentSpriteLayer);
        // The state stays as it was and only the height changes: one unit below the hole gave the
        // held layer, one unit above it must give the normal layer. UpdateDuck has to run after
        // the move, and the wing shows that the layer reaches the renderers too.
        duck.Transform.Position = new Vector3(0f, MainScene.HolePlace.Y + 1f, 0f);
        duck.UpdateDuck(0.01f);
        Assert.Equal(DuckSortLayer.NormalSpriteLayer, duck.CurrentSpriteLayer);
        Assert.Equal(DuckSortLayer.NormalSpriteLayer, duck.SpriteAssigner.m_wingSprite!.SortingLayerId);
    }
}
