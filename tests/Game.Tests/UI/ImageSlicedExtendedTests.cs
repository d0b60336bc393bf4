/*
 * Checks the mesh, layout answers, touch filtering and dirty marking of ImageSlicedExtended. Make
 * builds an image in a MaskCanvasWorld and steps once, so the tests can read a finished mesh
 * straight away. Quads come back as Vector4 values holding left, bottom, right and top, measured
 * from the pivot in the middle of the rectangle. Touch tests use screen points instead, with the
 * image centred at 540, 960. A property changed after Make reaches the mesh only after another
 * Step, while layout and touch answers are read directly.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public class ImageSlicedExtendedTests
{
    private static ImageSlicedExtended Make(MaskCanvasWorld w, Sprite sprite, Vector2 size, ImageSlicedExtended.ImageType type, Action<ImageSlicedExtended>? setup = null)
    {
        var image = w.Add<ImageSlicedExtended>("image", size: size);
        image.Sprite = sprite;
        image.Type = type;
        // Setup has to run before the step so that the first geometry build already sees its
        // values.
        setup?.Invoke(image);
        w.Step();
        return image;
    }

    /// <summary>
    /// Padding is ordered left, bottom, right, top and scales with the rectangle. For the 100 x 50
    /// sprite, left 10 becomes 10 / 100 * 200 = 20, so the quad starts at -80; bottom 5 becomes 10,
    /// giving -40; right 20 becomes 40, giving 60. With the aspect kept, a 50 x 100 sprite is
    /// limited by the height of 100 and is 50 wide, while a 400 x 100 sprite is limited by the
    /// width of 200 and is 50 high.
    /// </summary>
    public static TheoryData<string, Vector2, Vector4, bool, Vector4> SimpleCases => new()
    {
        // name, sprite size, padding, preserve aspect, expected quad (rectangle 200 x 100 around the pivot)
        { "stretched", new Vector2(50, 50), Vector4.Zero, false, new Vector4(-100, -50, 100, 50) },
        { "padding as a share of the sprite", new Vector2(100, 50), new Vector4(10, 5, 20, 0), false, new Vector4(-80, -40, 60, 50) },
        { "aspect kept, taller sprite", new Vector2(50, 100), Vector4.Zero, true, new Vector4(-25, -50, 25, 50) },
        { "aspect kept, wider sprite", new Vector2(400, 100), Vector4.Zero, true, new Vector4(-100, -25, 100, 25) },
    };

    [Theory]
    [MemberData(nameof(SimpleCases))]
    public void ASimpleImageDrawsOneQuadInsetByPaddingAndFittedToTheAspect(string name, Vector2 spriteSize, Vector4 padding, bool preserveAspect, Vector4 expected)
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite((int)spriteSize.X, (int)spriteSize.Y, padding: padding);
        var image = Make(w, sprite, new Vector2(200, 100), ImageSlicedExtended.ImageType.Simple, i => i.PreserveAspect = preserveAspect);
        var quad = Assert.Single(MaskCanvasWorld.Quads(image));
        // The quad is compared exactly, and the row's name goes into the message so that a failing
        // case can be recognised.
        Assert.True(expected == quad, $"{name}: {quad}");
        var v = image.WorkerMesh.Vertices;
        // Vertices run lower left, upper left, upper right, lower right. Tests that index into the
        // vertex list rely on this order.
        Assert.Equal(new Vector2(0, 0), v[0].Uv0);
        Assert.Equal(new Vector2(0, 1), v[1].Uv0);
        Assert.Equal(new Vector2(1, 1), v[2].Uv0);
        Assert.Equal(new Vector2(1, 0), v[3].Uv0);
    }

    /// <summary>
    /// A kept centre holds its sprite size, here 60 - 20 = 40, and the position shares out the rest
    /// of the rectangle, borders included. That rest is 100 - 40 = 60, so 0.25 puts 15 on the left
    /// and the centre runs from -50 + 15 = -35 to 5, while 0.5 gives -20 to 20. Borders of 10 + 10
    /// in a width of 10 shrink to 5 each and meet at 0. A kept centre of 40 in a width of 20 is
    /// held to -10 and 10.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, SlicedKeepCenterSize, float, bool, float[], float[]> SlicedCases => new()
    {
        // name, sprite size (borders 10 on every side), rectangle, keep flags, position, fill centre, column edges x, row edges y
        { "plain nine-slice", new Vector2(40, 40), new Vector2(100, 100), SlicedKeepCenterSize.None, 0.5f, true, new float[] { -50, -40, 40, 50 }, new float[] { -50, -40, 40, 50 } },
        { "borders shrink to meet in a small rectangle", new Vector2(40, 40), new Vector2(10, 100), SlicedKeepCenterSize.None, 0.5f, true, new float[] { -5, 0, 0, 5 }, new float[] { -50, -40, 40, 50 } },
        { "zero width gives border cells of no extent", new Vector2(40, 40), new Vector2(0, 100), SlicedKeepCenterSize.None, 0.5f, true, new float[] { 0, 0, 0, 0 }, new float[] { -50, -40, 40, 50 } },
        { "kept centre, free space shared equally", new Vector2(60, 40), new Vector2(100, 100), SlicedKeepCenterSize.KeepHorizontal, 0.5f, true, new float[] { -50, -20, 20, 50 }, new float[] { -50, -40, 40, 50 } },
        { "kept centre, a quarter of the free space on the left", new Vector2(60, 40), new Vector2(100, 100), SlicedKeepCenterSize.KeepHorizontal, 0.25f, false, new float[] { -50, -35, 5, 50 }, new float[] { -50, -40, 40, 50 } },
        { "kept centre vertically", new Vector2(40, 60), new Vector2(100, 100), SlicedKeepCenterSize.KeepVertical, 0.5f, true, new float[] { -50, -40, 40, 50 }, new float[] { -50, -20, 20, 50 } },
        { "kept centre wider than the rectangle stays inside it", new Vector2(60, 40), new Vector2(20, 100), SlicedKeepCenterSize.KeepHorizontal, 0.5f, true, new float[] { -10, -10, 10, 10 }, new float[] { -50, -40, 40, 50 } },
    };

    [Theory]
    [MemberData(nameof(SlicedCases))]
    public void ASlicedImageDrawsItsCellsColumnByColumn(string name, Vector2 spriteSize, Vector2 rect, SlicedKeepCenterSize keep, float position, bool fillCenter, float[] xs, float[] ys)
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite((int)spriteSize.X, (int)spriteSize.Y, border: new Vector4(10, 10, 10, 10));
        var image = Make(w, sprite, rect, ImageSlicedExtended.ImageType.Sliced, i =>
        {
            i.KeepCenterSize = keep;
            i.KeepCenterPositionX = position;
            // Both axes get the same position, but it matters only on an axis whose keep flag is
            // set.
            i.KeepCenterPositionY = position;
            i.FillCenter = fillCenter;
        });
        // Cells are expected column by column from the left, and bottom to top within a column.
        // Only the middle cell drops out when the centre is not filled, which moves the later
        // cells up by one index.
        var expected = new List<Vector4>();
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (fillCenter || x != 1 || y != 1)
                {
                    expected.Add(new Vector4(xs[x], ys[y], xs[x + 1], ys[y + 1]));
                }
            }
        }
        var quads = MaskCanvasWorld.Quads(image);
        // Nine cells of four vertices make 36, and eight make 32. The rows with collapsed columns
        // expect the same counts, so cells of no extent are still emitted.
        Assert.Equal(fillCenter ? 36 : 32, image.WorkerMesh.VertexCount);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector4.Distance(expected[i], quads[i]) < 1e-3f, $"{name}, cell {i}: {quads[i]} instead of {expected[i]}");
            // Equality is allowed because a collapsed cell has no width; only a right edge left of
            // the left edge, or a top below the bottom, counts as inverted.
            Assert.True(quads[i].X <= quads[i].Z && quads[i].Y <= quads[i].W, $"{name}: cell {i} is inverted");
        }
    }

    [Fact]
    public void AKeptCentreSqueezedByTheRectangleShowsItsMiddlePartRatherThanOverflowing()
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(60, 40, border: new Vector4(10, 10, 10, 10));
        var image = Make(w, sprite, new Vector2(20, 100), ImageSlicedExtended.ImageType.Sliced, i => i.KeepCenterSize = SlicedKeepCenterSize.KeepHorizontal);
        // The centre cell (column 1, row 1) is the fifth quad; its UVs cover the middle half of the sprite's centre.
        var v = image.WorkerMesh.Vertices;
        // Index 16 is the first vertex of the fifth quad (4 * 4), its lower left corner, and 18 is
        // the opposite corner. The sprite's centre spans pixels 10 to 50 of 60. Only 20 of those
        // 40 pixels fit, so the middle ones from 20 to 40 are shown, giving u from 20 / 60 to 40 /
        // 60.
        Assert.Equal(1f / 3f, v[16].Uv0.X, 4);
        Assert.Equal(2f / 3f, v[18].Uv0.X, 4);
    }

    [Fact]
    public void ASlicedImageWithoutABorderIsOneSimpleQuad()
    {
        using var w = new MaskCanvasWorld();
        // PreserveAspect is switched on to show that it has no effect in the Sliced type, even
        // when there is no border to slice by. If it were honoured, the 50 x 100 sprite would be
        // only 50 wide.
        var image = Make(w, MaskCanvasWorld.Sprite(50, 100), new Vector2(200, 100), ImageSlicedExtended.ImageType.Sliced, i => i.PreserveAspect = true);
        Assert.Equal(new Vector4(-100, -50, 100, 50), Assert.Single(MaskCanvasWorld.Quads(image)));
    }

    [Fact]
    public void LayoutAnswersAndNativeSizeComeFromTheSprite()
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(60, 40, border: new Vector4(10, 5, 20, 15), pixelsPerUnit: 200);
        var image = Make(w, sprite, new Vector2(100, 100), ImageSlicedExtended.ImageType.Simple);
        // At 200 pixels per unit the 60 x 40 sprite counts half its pixels, so it answers 30 x 20.
        Assert.Equal((30f, 20f), (image.PreferredWidth, image.PreferredHeight));
        image.Type = ImageSlicedExtended.ImageType.Sliced;
        // A sliced image can shrink to its borders, so it prefers only their sum: (10 + 20) / 2 =
        // 15 wide and (5 + 15) / 2 = 10 high. The answer changes with the type without a step in
        // between.
        Assert.Equal((15f, 10f), (image.PreferredWidth, image.PreferredHeight));
        Assert.Equal((0f, -1f, 0), (image.MinWidth, image.FlexibleWidth, image.LayoutPriority));
        // The native size is that of the whole sprite, even though the type is now Sliced and the
        // preferred size is smaller.
        image.SetNativeSize();
        Assert.Equal(new Vector2(30, 20), image.RectTransform.SizeDelta);
        image.Sprite = null;
        Assert.Equal(0f, image.PreferredWidth);
    }

    /// <summary>
    /// The first row pairs threshold 0 with a fully transparent sprite, so it passes only if alpha
    /// plays no part. An alpha of 10 is 10 / 255, about 0.04, and falls below 0.5.
    /// </summary>
    public static TheoryData<string, float, byte, Vector2, bool> HitCases => new()
    {
        // name, threshold, sprite alpha, screen point (the image is centred at 540, 960), accepted
        { "threshold 0 accepts without sampling", 0f, 0, new Vector2(540, 960), true },
        { "threshold above 1 rejects", 1.5f, 255, new Vector2(540, 960), false },
        { "opaque pixel", 0.5f, 255, new Vector2(540, 960), true },
        { "transparent pixel", 0.5f, 10, new Vector2(540, 960), false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void TouchesAreFilteredByTextureAlpha(string name, float threshold, byte alpha, Vector2 point, bool accepted)
    {
        using var w = new MaskCanvasWorld();
        var image = Make(w, MaskCanvasWorld.Sprite(40, 40, border: new Vector4(10, 10, 10, 10), alpha: alpha), new Vector2(100, 100), ImageSlicedExtended.ImageType.Sliced, i => i.AlphaHitTestMinimumThreshold = threshold);
        Assert.True(accepted == image.IsRaycastLocationValid(point, null), name);
    }

    [Fact]
    public void TheAlphaTestReadsTheSpriteThroughItsBorders()
    {
        using var w = new MaskCanvasWorld();
        // A 40 x 40 picture opaque only in its left border column.
        var picture = new Engine.Image(40, 40);
        picture.FillRect(0, 0, 10, 40, new Color32(255, 255, 255, 255));
        var sprite = new Sprite("left", Texture.FromImage("left", picture), new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f)) { Border = new Vector4(10, 10, 10, 10) };
        var image = Make(w, sprite, new Vector2(200, 100), ImageSlicedExtended.ImageType.Sliced, i => i.AlphaHitTestMinimumThreshold = 0.5f);
        // The left edge is at 540 - 100 = 440, so this point lies 4 units in. Borders are not
        // stretched, so it reads column 4, which is opaque.
        Assert.True(image.IsRaycastLocationValid(new Vector2(540 - 96, 960), null));
        // This point is 40 units in, within the stretched centre, and maps to column 10 + 30 / 180
        // * 20, about 13, which is transparent. Plain stretching over the whole sprite would read
        // 40 / 200 * 40 = 8 and wrongly accept the touch.
        Assert.False(image.IsRaycastLocationValid(new Vector2(540 - 60, 960), null));
        Assert.False(image.IsRaycastLocationValid(new Vector2(540 + 96, 960), null));
    }

    [Fact]
    public void AnUnreadableTextureLogsAndAcceptsTheTouch()
    {
        using var w = new MaskCanvasWorld();
        // The picture is saved to disk first because the texture has to come from a file; one made
        // with FromImage can be sampled, as the test above shows.
        var png = Path.Combine(w.Host.DataDirectory, "one.png");
        var one = new Engine.Image(4, 4);
        one.SavePng(png);
        var sprite = new Sprite("file", Texture.FromFile("file", png), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var image = Make(w, sprite, new Vector2(100, 100), ImageSlicedExtended.ImageType.Simple, i => i.AlphaHitTestMinimumThreshold = 0.5f);
        Assert.True(image.IsRaycastLocationValid(new Vector2(540, 960), null));
        var error = Assert.Single(w.Log.Messages(LogSeverity.Error));
        // Only the start and a later sentence of the message are compared, so the text between
        // them may vary.
        Assert.StartsWith("Using alphaHitTestMinimumThreshold greater than 0 on Image whose sprite texture cannot be read. ", error, StringComparison.Ordinal);
        Assert.Contains(" Also make sure to disable sprite packing for this sprite.", error, StringComparison.Ordinal);
    }

    [Fact]
    public void SettersMarkTheGraphicDirtyOnlyOnAChange()
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(40, 40);
        var image = Make(w, sprite, new Vector2(100, 100), ImageSlicedExtended.ImageType.Simple);
        // The count is taken after the step in Make, so the first build is not included in the
        // comparisons below.
        int builds = image.GeometryBuildCount;
        image.Sprite = sprite;
        image.Type = ImageSlicedExtended.ImageType.Simple;
        // Assigning true causes no rebuild, which shows that FillCenter is already true on a new
        // image.
        image.FillCenter = true;
        w.Step();
        Assert.Equal(builds, image.GeometryBuildCount);
        image.PreserveAspect = true;
        w.Step();
        // Exactly one more build is expected, from the one value that really changed.
        Assert.Equal(builds + 1, image.GeometryBuildCount);
        image.EventAlphaThreshold = 0.25f;
        // The event threshold is the complement of the hit test threshold: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, image.AlphaHitTestMinimumThreshold);
    }
}
