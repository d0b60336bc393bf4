/*
 * Checks how ImageSlicedFilled cuts a nine-slice image at a fill amount, and how touches,
 * preferred size and sprites without a texture are handled. Make creates a bar, 100 x 100 unless
 * told otherwise, and steps once so that its mesh is ready. Most tests use the Framed sprite,
 * whose borders of 10 leave a centre that stretches to 80. The last test also follows the set of
 * images waiting for a texture, which is reached through the type and so is shared between
 * instances.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using Direction = Corvel.UI.ImageSlicedFilled.FillDirection;

namespace Game.Tests.UI;

public class ImageSlicedFilledTests
{
    private static ImageSlicedFilled Make(MaskCanvasWorld w, Sprite? sprite, Direction direction, float amount, Vector2? size = null)
    {
        var image = w.Add<ImageSlicedFilled>("bar", size: size ?? new Vector2(100, 100));
        image.Sprite = sprite;
        image.Direction = direction;
        image.FillAmount = amount;
        w.Step();
        return image;
    }

    private static Sprite Framed() => MaskCanvasWorld.Sprite(40, 40, border: new Vector4(10, 10, 10, 10));

    /// <summary>
    /// The amount is a share of the whole rectangle, borders included. At 0.05 it covers 5 units,
    /// half of the first border, so only that line of three cells is drawn. At 0.5 it covers the 10
    /// units of border and 40 of the centre, two lines or six cells. Right and Up start from the
    /// low edge, Left and Down from the high one. Cells beyond the fill are left out entirely, not
    /// emitted empty.
    /// </summary>
    public static TheoryData<Direction, float, int, float, float> FillCases => new()
    {
        // direction, amount, quads drawn, drawn extent along the fill axis (from, to), rectangle -50..50 with borders of 10
        { Direction.Right, 0f, 0, 0, 0 },
        { Direction.Right, 0.05f, 3, -50, -45 },
        { Direction.Right, 0.5f, 6, -50, 0 },
        { Direction.Right, 1f, 9, -50, 50 },
        { Direction.Left, 0f, 0, 0, 0 },
        { Direction.Left, 0.05f, 3, 45, 50 },
        { Direction.Left, 0.5f, 6, 0, 50 },
        { Direction.Left, 1f, 9, -50, 50 },
        { Direction.Up, 0f, 0, 0, 0 },
        { Direction.Up, 0.05f, 3, -50, -45 },
        { Direction.Up, 0.5f, 6, -50, 0 },
        { Direction.Up, 1f, 9, -50, 50 },
        { Direction.Down, 0f, 0, 0, 0 },
        { Direction.Down, 0.05f, 3, 45, 50 },
        { Direction.Down, 0.5f, 6, 0, 50 },
        { Direction.Down, 1f, 9, -50, 50 },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void TheFillRunsAcrossBordersAndCentreAlike(Direction direction, float amount, int quadCount, float from, float to)
    {
        using var w = new MaskCanvasWorld();
        var image = Make(w, Framed(), direction, amount);
        var quads = MaskCanvasWorld.Quads(image);
        Assert.Equal(quadCount, quads.Count);
        // Min and Max throw on an empty sequence, so an empty fill is finished once its count is
        // checked.
        if (quadCount == 0)
        {
            return;
        }
        // X and Z hold the horizontal edges of a quad and Y and W the vertical ones; this picks
        // the pair that lies along the fill.
        bool horizontal = direction is Direction.Right or Direction.Left;
        float min = quads.Min(q => horizontal ? q.X : q.Y);
        float max = quads.Max(q => horizontal ? q.Z : q.W);
        Assert.Equal(from, min, 3);
        Assert.Equal(to, max, 3);
        // Across the fill the whole rectangle is drawn.
        Assert.Equal(-50f, quads.Min(q => horizontal ? q.Y : q.X), 3);
        Assert.Equal(50f, quads.Max(q => horizontal ? q.W : q.Z), 3);
    }

    [Fact]
    public void ACutCellCutsItsUvsInTheSameProportion()
    {
        using var w = new MaskCanvasWorld();
        var image = Make(w, Framed(), Direction.Right, 0.05f);
        var v = image.WorkerMesh.Vertices;
        // The left border column spans u 0 .. 0.25; half of it is drawn.
        Assert.Equal(0f, v[0].Uv0.X, 4);
        // Vertex 2 is the upper right corner of the first quad. The fill shows 5 of the border's
        // 10 units, so u stops at 0.25 / 2 = 0.125 and the picture is cut rather than squeezed.
        Assert.Equal(0.125f, v[2].Uv0.X, 4);
    }

    [Fact]
    public void WithoutTheCentreOnlyTheCentreCellIsLeftOut()
    {
        using var w = new MaskCanvasWorld();
        var image = Make(w, Framed(), Direction.Right, 0.5f);
        image.FillCenter = false;
        w.Step();
        var quads = MaskCanvasWorld.Quads(image);
        // Half a fill draws six cells, and one of them is the centre. The cells above and below it
        // remain, so the drawn part still reaches 0.
        Assert.Equal(5, quads.Count);
        Assert.Equal(0f, quads.Max(q => q.Z), 3);
    }

    [Fact]
    public void ASpriteWithoutABorderFillsAsOneQuadThroughItsPadding()
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(100, 100, padding: new Vector4(10, 0, 10, 0));
        var image = Make(w, sprite, Direction.Right, 0.5f);
        var quad = Assert.Single(MaskCanvasWorld.Quads(image));
        // Padding of 10 on a 100-wide sprite in a 100-wide bar moves the left edge from -50 to
        // -40, and the half fill ends at 0.
        Assert.Equal(new Vector4(-40, -50, 0, 50), quad);
    }

    [Fact]
    public void TheAmountIsClampedAndTheMultiplierScalesBordersAndPreferredSize()
    {
        using var w = new MaskCanvasWorld();
        var image = Make(w, Framed(), Direction.Right, 3f);
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1;
        Assert.Equal(0f, image.FillAmount);
        // The preferred width is the sum of the left and right borders, 10 + 10. The multiplier
        // divides it, so a value of 2 gives 10, and the fill amount of 0 has no influence.
        Assert.Equal(20f, image.PreferredWidth);
        image.PixelsPerUnitMultiplier = 2;
        Assert.Equal(10f, image.PreferredWidth);
        image.FillAmount = 1;
        image.SetVerticesDirty();
        w.Step();
        // With the multiplier at 2 the left border is 5 wide, so the first cell ends at -50 + 5 =
        // -45.
        Assert.Equal(-45f, MaskCanvasWorld.Quads(image)[0].Z, 3);
        image.PixelsPerUnitMultiplier = 0;
        // Zero is raised to the lower limit of 0.01, which keeps the divisor above zero.
        Assert.Equal(0.01f, image.PixelsPerUnitMultiplier);
    }

    /// <summary>
    /// An amount of 0.4 covers 40 of the 100 units. Filling to the right accepts x from 0 to 40, so
    /// 35 counts and 45 does not; filling to the left covers 60 to 100, so 90 counts and 30 does
    /// not. The last row lies within the fill and is rejected for its alpha alone.
    /// </summary>
    public static TheoryData<string, Direction, float, float, byte, bool> HitCases => new()
    {
        // name, direction, amount, x of the touch within the 100-wide bar (0 = left edge), sprite alpha, accepted
        { "drawn part of a border", Direction.Right, 0.4f, 3, 255, true },
        { "drawn part of the stretched centre", Direction.Right, 0.4f, 35, 255, true },
        { "just past the fill", Direction.Right, 0.4f, 45, 255, false },
        { "left fill, drawn end", Direction.Left, 0.4f, 90, 255, true },
        { "left fill, undrawn start", Direction.Left, 0.4f, 30, 255, false },
        { "filled but transparent", Direction.Right, 1f, 50, 0, false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void TouchesCountOnlyOnTheDrawnPartAndWhereTheTextureIsOpaque(string name, Direction direction, float amount, float x, byte alpha, bool accepted)
    {
        using var w = new MaskCanvasWorld();
        var image = Make(w, MaskCanvasWorld.Sprite(40, 40, border: new Vector4(10, 10, 10, 10), alpha: alpha), direction, amount);
        image.AlphaHitTestMinimumThreshold = 0.5f;
        // The bar's left edge is at 540 - 50 on the screen, and x is added to that; 960 is its
        // middle height.
        Assert.True(accepted == image.IsRaycastLocationValid(new Vector2(540 - 50 + x, 960), null), name);
    }

    [Fact]
    public void AnImageIsListedOnceWhileItsSpriteWaitsForAnAtlas()
    {
        using var w = new MaskCanvasWorld();
        var first = MaskCanvasWorld.Sprite(40, 40);
        first.HasTexture = false;
        var second = MaskCanvasWorld.Sprite(40, 40);
        second.HasTexture = false;
        var image = Make(w, first, Direction.Right, 1);
        image.Sprite = second;
        image.OverrideSprite = first;
        // Three assignments have each given the image a sprite without a texture, yet it may be
        // listed only once, or a single removal would leave an entry behind.
        Assert.Equal(1, ImageSlicedFilled.TrackedTexturelessImages.Count(i => i == image));
        image.Enabled = false;
        Assert.DoesNotContain(image, ImageSlicedFilled.TrackedTexturelessImages);
        image.Enabled = true;
        Assert.Contains(image, ImageSlicedFilled.TrackedTexturelessImages);

        int builds = image.GeometryBuildCount;
        SpriteAtlasManager.Register(new SpriteAtlas("late", new[] { first }));
        // The atlas holds only the first sprite, which is the override and thus the one displayed.
        // The image leaves the list although its underlying Sprite, the second, is not in the
        // atlas.
        Assert.DoesNotContain(image, ImageSlicedFilled.TrackedTexturelessImages);
        w.Step();
        // The arrival of the atlas marks the image dirty by itself, so the next step rebuilds it
        // once with no setter called.
        Assert.Equal(builds + 1, image.GeometryBuildCount);

        var other = Make(w, second, Direction.Right, 1);
        Assert.Contains(other, ImageSlicedFilled.TrackedTexturelessImages);
        EngineObject.DestroyImmediate(other.SceneObject);
        // Destroying the object must also take the image off the shared list, or the list would go
        // on holding a dead image.
        Assert.DoesNotContain(other, ImageSlicedFilled.TrackedTexturelessImages);
    }
}
