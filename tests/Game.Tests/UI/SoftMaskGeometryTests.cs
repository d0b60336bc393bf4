/*
 * Pins down the numbers a SoftMask computes for its shape: mask and border rectangles, their UVs,
 * the tile repeat, the sixteen precomputed spans and the matrix into mask space. The mask cases
 * each build a MaskCanvasWorld, configure one mask through the Mask helper, which steps a frame,
 * and then read mask.Parameters. Rectangles are Vector4s of (min x, min y, max x, max y), while
 * sprite borders and paddings are (left, bottom, right, top) widths. The last two tests call the
 * static rectangle helpers directly and need no world.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public class SoftMaskGeometryTests
{
    /// <summary>
    /// On the 100 x 50 sprite this puts the border lines at 10 / 100 = 0.1 and 10 / 50 = 0.2 in UV,
    /// with 0.9 and 0.8 on the far sides.
    /// </summary>
    private static readonly Vector4 s_border = new(10, 10, 10, 10);

    /// <summary>
    /// Applies the settings before stepping, because the cases read the parameters that the stepped
    /// frame leaves behind. A setting changed after this returns needs another Step by the caller.
    /// </summary>
    private static SoftMask Mask(MaskCanvasWorld w, Vector2 size, Action<SoftMask> setup)
    {
        var mask = w.Add<SoftMask>("mask", size: size);
        setup(mask);
        w.Step();
        return mask;
    }

    /// <summary>
    /// Compares by the distance over all four components, since quotients such as 80 / 30 have no
    /// exact float. The label names the failing value, as one theory row checks several.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual, string what)
        => Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"{what}: {actual} instead of {expected}");

    /// <summary>
    /// In Simple mode padding scales with the sprite: 10 of 100 texels over a width of 300 moves
    /// the left edge by 30, from -150 to -120, and 5 of 50 over a height of 100 lowers the top to
    /// 40. In Sliced mode a padding of 2 moves the edge by 2 and leaves the border at -140. The
    /// tile repeat divides the mask's inner size by the sprite's: (300 - 20) / (100 - 20) = 3.5
    /// across and 80 / 30 up.
    /// </summary>
    public static TheoryData<string, BorderMode, Vector4, Vector4, Vector4, Vector2> SpriteCases => new()
    {
        // name, border mode, sprite padding, mask rectangle, border rectangle, tile repeat (mask 300 x 100, sprite 100 x 50 with borders of 10)
        { "simple", BorderMode.Simple, Vector4.Zero, new Vector4(-150, -50, 150, 50), Vector4.Zero, Vector2.Zero },
        { "simple, padding as a share of the sprite", BorderMode.Simple, new Vector4(10, 0, 0, 5), new Vector4(-120, -50, 150, 40), Vector4.Zero, Vector2.Zero },
        { "sliced", BorderMode.Sliced, Vector4.Zero, new Vector4(-150, -50, 150, 50), new Vector4(-140, -40, 140, 40), Vector2.Zero },
        { "sliced, padding in canvas units", BorderMode.Sliced, new Vector4(2, 0, 0, 0), new Vector4(-148, -50, 150, 50), new Vector4(-140, -40, 140, 40), Vector2.Zero },
        { "tiled", BorderMode.Tiled, Vector4.Zero, new Vector4(-150, -50, 150, 50), new Vector4(-140, -40, 140, 40), new Vector2(280f / 80f, 80f / 30f) },
    };

    [Theory]
    [MemberData(nameof(SpriteCases))]
    public void SpriteMasksGiveTheirRectanglesUvsAndRepeat(string name, BorderMode mode, Vector4 padding, Vector4 rect, Vector4 border, Vector2 repeat)
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(100, 50, border: s_border, padding: padding);
        var mask = Mask(w, new Vector2(300, 100), m =>
        {
            m.Sprite = sprite;
            m.SpriteBorderMode = mode;
        });
        var p = mask.Parameters;
        Assert.Equal(mode, p.borderMode);
        Assert.Same(sprite.Texture, p.ActiveTexture);
        Near(rect, p.maskRect, name + " rect");
        Near(new Vector4(0, 0, 1, 1), p.maskRectUV, name + " uv");
        // The border is compared only for the bordered modes, so the zero border in the Simple
        // rows is not an expectation.
        if (mode != BorderMode.Simple)
        {
            Near(border, p.maskBorder, name + " border");
            Near(new Vector4(0.1f, 0.2f, 0.9f, 0.8f), p.maskBorderUV, name + " border uv");
        }
        Assert.True(Vector2.Distance(repeat, p.tileRepeat) < 1e-3f, name + " repeat");
    }

    /// <summary>
    /// The index packs two bits per axis: bit 0 is P and bit 2 is Q for x, bit 1 is P and bit 3 is
    /// Q for y. P 0, Q 0 is the low border, P 1, Q 0 the middle and P 1, Q 1 the high border. Index
    /// 2 therefore means low x and middle y, the left edge, at (-150, -40) with size 10 x 80. A
    /// tiled span repeats only along an axis where it is the middle, so index 1 has (3.5, 0).
    /// </summary>
    public static TheoryData<BorderMode, int, Vector4, Vector4, Vector4> SpanCases => new()
    {
        // mode, span index, (u, u1), (a, w), repeat
        { BorderMode.Sliced, 0, new Vector4(0, 0, 0.1f, 0.2f), new Vector4(-150, -50, 10, 10), Vector4.One },
        { BorderMode.Sliced, 3, new Vector4(0.1f, 0.2f, 0.9f, 0.8f), new Vector4(-140, -40, 280, 80), Vector4.One },
        { BorderMode.Sliced, 15, new Vector4(0.9f, 0.8f, 1, 1), new Vector4(140, 40, 10, 10), Vector4.One },
        { BorderMode.Sliced, 2, new Vector4(0, 0.2f, 0.1f, 0.8f), new Vector4(-150, -40, 10, 80), Vector4.One },
        // P 0, Q 1 on both axes selects no span: the size becomes (1, 1) and the UVs collapse.
        { BorderMode.Sliced, 12, new Vector4(0, 0, 0, 0), new Vector4(0, 0, 1, 1), Vector4.One },
        { BorderMode.Tiled, 0, new Vector4(0, 0, 0.1f, 0.2f), new Vector4(-150, -50, 10, 10), Vector4.Zero },
        { BorderMode.Tiled, 3, new Vector4(0.1f, 0.2f, 0.9f, 0.8f), new Vector4(-140, -40, 280, 80), new Vector4(3.5f, 80f / 30f, 0, 0) },
        { BorderMode.Tiled, 1, new Vector4(0.1f, 0, 0.9f, 0.2f), new Vector4(-140, -50, 280, 10), new Vector4(3.5f, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(SpanCases))]
    public void SlicedAndTiledMasksPrecomputeTheirSixteenSpans(BorderMode mode, int index, Vector4 uv, Vector4 span, Vector4 repeat)
    {
        using var w = new MaskCanvasWorld();
        var sprite = MaskCanvasWorld.Sprite(100, 50, border: s_border);
        var mask = Mask(w, new Vector2(300, 100), m =>
        {
            m.Sprite = sprite;
            m.SpriteBorderMode = mode;
        });
        var spans = mask.Parameters.slicedTiledBorders;
        Near(uv, spans.borders_uu1_uu2[index], $"uv {index}");
        Near(span, spans.borders_aa1_w[index], $"span {index}");
        Near(repeat, spans.borders_repeat[index], $"repeat {index}");
    }

    /// <summary>
    /// Asks for Sliced on purpose: with no sprite there are no borders to slice, so the mode falls
    /// back to Simple. The texture field stays null while ActiveTexture supplies white.
    /// </summary>
    [Fact]
    public void ASpriteMaskWithoutASpriteIsASolidRectangle()
    {
        using var w = new MaskCanvasWorld();
        var mask = Mask(w, new Vector2(300, 100), m => m.SpriteBorderMode = BorderMode.Sliced);
        var p = mask.Parameters;
        Assert.Null(p.texture);
        Assert.Same(Texture.White, p.ActiveTexture);
        Assert.Equal(BorderMode.Simple, p.borderMode);
        Assert.Equal(new Vector4(0, 0, 1, 1), p.maskRectUV);
        Assert.Equal(new Vector4(-150, -50, 150, 50), p.maskRect);
    }

    [Fact]
    public void ATextureMaskKeepsItsRectangleOnAPartialUpdateAndFollowsWithItsMatrix()
    {
        using var w = new MaskCanvasWorld();
        var texture = MaskCanvasWorld.Sprite(8, 8).Texture;
        var mask = Mask(w, new Vector2(300, 100), m =>
        {
            m.Source = MaskSource.Texture;
            m.Texture = texture;
            // The Rect holds position and size, while maskRectUV holds two corners, so a width of
            // 0.5 from 0.25 ends at 0.75.
            m.TextureUVRect = new Rect(0.25f, 0, 0.5f, 1);
        });
        var p = mask.Parameters;
        Assert.Same(texture, p.texture);
        Assert.Equal(new Vector4(0.25f, 0, 0.75f, 1), p.maskRectUV);
        // This first move uses up the full update that follows enabling, so that the next change
        // is handled as a partial one.
        mask.RectTransform.AnchoredPosition = new Vector2(5, 0);
        w.Step();
        // Resizing to 200 would give a rectangle from -100 to 100 on a full update. The partial
        // update keeps -150 to 150 and refreshes only the matrix. The assertions below read p
        // again, which works because it is the object the mask keeps updating.
        mask.RectTransform.SizeDelta = new Vector2(200, 100);
        mask.RectTransform.AnchoredPosition = new Vector2(40, 0);
        w.Step();
        Assert.Equal(new Vector4(-150, -50, 150, 50), p.maskRect);
        Assert.Equal(mask.WorldToMask(), p.worldToMask);
        // The matrix takes root-canvas units to mask units: the canvas point (40, 0) is the mask's pivot.
        var local = Vector3.Transform(new Vector3(40, 0, 0), p.worldToMask);
        Assert.True(local.Length() < 1e-3f);
    }

    /// <summary>
    /// Each axis shrinks by itself and in proportion: left 10 and right 30 need 40 units, so a
    /// width of 20 scales both by 0.5 to 5 and 15, while bottom and top stay at 10. The empty
    /// rectangle with no border must give zeros and not the NaN of 0 / 0.
    /// </summary>
    public static TheoryData<Vector4, Vector4, Vector4> AdjustCases => new()
    {
        // border, rectangle, adjusted border
        { new Vector4(10, 10, 10, 10), new Vector4(0, 0, 100, 100), new Vector4(10, 10, 10, 10) },
        { new Vector4(10, 10, 30, 10), new Vector4(0, 0, 20, 100), new Vector4(5, 10, 15, 10) },
        { new Vector4(10, 30, 10, 10), new Vector4(0, 0, 100, 20), new Vector4(10, 15, 10, 5) },
        { Vector4.Zero, new Vector4(0, 0, 0, 0), Vector4.Zero },
    };

    [Theory]
    [MemberData(nameof(AdjustCases))]
    public void BordersWiderThanTheRectangleShrinkUntilTheyMeet(Vector4 border, Vector4 rect, Vector4 expected)
        => Assert.Equal(expected, SoftMask.AdjustBorders(border, rect));

    /// <summary>
    /// BorderOf and ApplyBorder are inverses: the inner rectangle (1, 2, 7, 16) in (0, 0, 10, 20)
    /// leaves widths 1, 2, 10 - 7 = 3 and 20 - 16 = 4, and applying those widths gives the same
    /// inner rectangle back.
    /// </summary>
    [Fact]
    public void RectangleArithmetic()
    {
        var r = new Vector4(0, 0, 10, 20);
        Assert.Equal(new Vector4(1, 2, 11, 22), Mathr.Move(r, new Vector2(1, 2)));
        Assert.Equal(new Vector4(1, 2, 3, 4), Mathr.BorderOf(r, new Vector4(1, 2, 7, 16)));
        Assert.Equal(new Vector4(1, 2, 7, 16), Mathr.ApplyBorder(r, new Vector4(1, 2, 3, 4)));
        Assert.Equal(new Vector2(10, 20), Mathr.Size(r));
        Assert.Equal(new Vector2(0.5f, 0.5f), Mathr.Remap(new Vector2(5, 10), r, new Vector4(0, 0, 1, 1)));
        // The upper edges count as inside: the corner (10, 20) passes and 10.1 does not.
        Assert.True(Mathr.Inside(new Vector2(10, 20), r));
        Assert.False(Mathr.Inside(new Vector2(10.1f, 20), r));
        // The vector's x applies to both x components and its y to both y components, so (2, 4,
        // 10, 8) divided by (2, 4) is (2/2, 4/4, 10/2, 8/4).
        Assert.Equal(new Vector4(1, 1, 5, 2), Mathr.Div(new Vector4(2, 4, 10, 8), new Vector2(2, 4)));
        Assert.Equal(new Vector4(4, 16, 20, 32), Mathr.Mul(new Vector4(2, 4, 10, 8), new Vector2(2, 4)));
    }
}
