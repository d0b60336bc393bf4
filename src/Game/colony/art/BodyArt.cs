/*
 * Builds body and wing pictures from a trait's look, each on a fresh canvas, so calls share no
 * state. Both Draw methods run the same sequence: Outline turns the shape name into a distance
 * function plus half-width and half-height, the main colour and pattern fill that shape, and
 * RarityFinish adds sheen, shine and frame. The layers go from back to front, so their order
 * decides what stays visible.
 */
using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>Draws a body: its outline shape with a tail, a pattern and the rarity's finish.</summary>
internal static class BodyArt
{
    /// <summary>
    /// The widest outlines reach 54 pixels from x = 68, and the tail tip 14 further, to 136; the 8
    /// columns left over are the room for a frame there.
    /// </summary>
    public const int Width = 144;
    public const int Height = 128;

    public static Image Draw(TraitLook look, DuckRarity rarity, int seed)
    {
        var canvas = new ArtCanvas(Width, Height);
        float cx = 68f, cy = 66f;
        var (shape, rx, ry) = Outline(look.Shape, cx, cy);

        // The tail sticks out behind, to the right.
        canvas.Fill(Shapes.Polygon(new Vector2(cx + rx - 14f, cy - 4f), new Vector2(cx + rx + 14f, cy - 24f), new Vector2(cx + rx - 2f, cy + 10f)), Shapes.Darken(look.Main, 0.18f));
        canvas.Fill(shape, look.Main);
        // Filling through the same shape keeps the pattern inside the body's edge, and wherever
        // the pattern paints clear, the main colour below stays.
        canvas.Fill(shape, Patterns.Get(look.Feature, cx, cy, rx, ry, look.Detail, look.Accent));
        RarityFinish.Sheen(canvas, rarity, shape);
        RarityFinish.Shine(canvas, rarity, cx, cy, rx, ry);
        // The frame comes last because it has to surround the finished silhouette, tail included.
        RarityFinish.Frame(canvas, rarity, look.Main, seed);
        return canvas.Image;
    }

    /// <summary>
    /// The two numbers place the tail and scale pattern and shine, so they must follow the shape
    /// when it changes. "Pear" reaches 44 left and 42 right, 40 one way and 46 the other
    /// vertically, and reports the larger of each: 44 and 46. Unknown names get the plain ellipse.
    /// </summary>
    private static (Sdf, float, float) Outline(string shape, float cx, float cy) => shape switch
    {
        "Round" => (Shapes.Circle(cx, cy, 42f), 42f, 42f),
        "Slim" => (Shapes.Ellipse(cx, cy, 54f, 29f), 54f, 29f),
        "Pear" => (Shapes.Union(Shapes.Circle(cx - 6f, cy + 8f, 38f), Shapes.Circle(cx + 16f, cy - 14f, 26f)), 44f, 46f),
        "Long" => (Shapes.RoundBox(cx, cy, 54f, 31f, 24f), 54f, 31f),
        _ => (Shapes.Ellipse(cx, cy, 50f, 38f), 50f, 38f),
    };
}

/// <summary>Draws a wing: its outline shape, a pattern and the rarity's finish.</summary>
internal static class WingArt
{
    public const int Width = 96;
    public const int Height = 88;

    public static Image Draw(TraitLook look, DuckRarity rarity, int seed)
    {
        var canvas = new ArtCanvas(Width, Height);
        float cx = 48f, cy = 42f;
        var (shape, rx, ry) = Outline(look.Shape, cx, cy);
        canvas.Fill(shape, look.Main);
        canvas.Fill(shape, Patterns.Get(look.Feature, cx, cy, rx, ry, look.Detail, look.Accent));
        RarityFinish.Sheen(canvas, rarity, shape);
        RarityFinish.Shine(canvas, rarity, cx, cy, rx, ry);
        RarityFinish.Frame(canvas, rarity, look.Main, seed);
        return canvas.Image;
    }

    /// <summary>
    /// The extents only guide pattern and shine; the distance function alone cuts the edge. "Leaf"
    /// overlaps two circles of radius 40 set 24 off centre, giving 40 - 24 = 16 high and √(40² -
    /// 24²) = 32 wide.
    /// </summary>
    private static (Sdf, float, float) Outline(string shape, float cx, float cy) => shape switch
    {
        "Pointed" => (Shapes.Union(Shapes.Circle(cx - 12f, cy, 20f), Shapes.Polygon(new Vector2(cx - 14f, cy - 20f), new Vector2(cx + 34f, cy + 8f), new Vector2(cx - 14f, cy + 20f))), 32f, 20f),
        "Feathered" => (Shapes.Union(Shapes.Ellipse(cx - 6f, cy - 10f, 28f, 11f), Shapes.Ellipse(cx, cy + 1f, 31f, 10f), Shapes.Ellipse(cx + 6f, cy + 12f, 28f, 9f)), 32f, 22f),
        "Leaf" => (Shapes.Intersect(Shapes.Circle(cx, cy - 24f, 40f), Shapes.Circle(cx, cy + 24f, 40f)), 32f, 16f),
        "Fin" => (Shapes.Polygon(new Vector2(cx - 30f, cy + 16f), new Vector2(cx - 12f, cy - 22f), new Vector2(cx + 34f, cy - 10f), new Vector2(cx + 20f, cy + 18f)), 32f, 20f),
        "Butterfly" => (Shapes.Union(Shapes.Circle(cx - 8f, cy - 10f, 21f), Shapes.Circle(cx + 12f, cy + 12f, 15f)), 30f, 30f),
        "Bat" => (Shapes.Polygon(new Vector2(cx - 34f, cy - 16f), new Vector2(cx + 34f, cy - 20f), new Vector2(cx + 26f, cy + 4f), new Vector2(cx + 14f, cy - 2f),
            new Vector2(cx + 6f, cy + 16f), new Vector2(cx - 6f, cy + 2f), new Vector2(cx - 16f, cy + 18f), new Vector2(cx - 22f, cy + 2f), new Vector2(cx - 34f, cy + 8f)), 34f, 19f),
        "Shield" => (Shapes.Union(Shapes.RoundBox(cx, cy - 8f, 25f, 16f, 6f), Shapes.Polygon(new Vector2(cx - 25f, cy + 2f), new Vector2(cx + 25f, cy + 2f), new Vector2(cx, cy + 32f))), 25f, 30f),
        "Plume" => (Shapes.Union(Shapes.Ellipse(cx - 2f, cy - 16f, 36f, 7f), Shapes.Ellipse(cx + 2f, cy - 5f, 38f, 7f), Shapes.Ellipse(cx + 4f, cy + 6f, 36f, 7f), Shapes.Ellipse(cx + 4f, cy + 17f, 30f, 6f)), 38f, 24f),
        "Sail" => (Shapes.Polygon(new Vector2(cx - 30f, cy + 22f), new Vector2(cx + 30f, cy + 22f), new Vector2(cx - 6f, cy - 32f)), 30f, 27f),
        _ => (Shapes.Ellipse(cx, cy, 32f, 22f), 32f, 22f),
    };
}
