using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>
/// The game's icon: a yellow duck facing left, drawn with the same soft-edged shapes and outline as
/// the ducks' parts, on a clear background (the window's icon on the desktop).
/// </summary>
public static class DuckIcon
{
    private static readonly Color s_feathers = new(1f, 0.83f, 0.2f);
    private static readonly Color s_bill = new(0.96f, 0.52f, 0.12f);
    private static readonly Color s_ink = new(0.2f, 0.14f, 0.06f);

    /// <summary>A square picture of <paramref name="size"/> pixels (16 or more), straight alpha.</summary>
    public static Image Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var canvas = new ArtCanvas(size, size);
        float u = size / 64f; // the duck is laid out on a 64-pixel grid
        float border = MathF.Max(1f, 1.5f * u);

        canvas.Fill(Shapes.Polygon(new Vector2(50f * u, 34f * u), new Vector2(61f * u, 24f * u), new Vector2(56f * u, 42f * u)), Shapes.Darken(s_feathers, 0.15f));
        canvas.Fill(Shapes.Ellipse(36f * u, 42f * u, 22f * u, 15f * u), s_feathers);
        canvas.Fill(Shapes.Ellipse(40f * u, 40f * u, 12f * u, 7f * u), Shapes.Darken(s_feathers, 0.12f));
        canvas.Fill(Shapes.Circle(22f * u, 22f * u, 13f * u), s_feathers);
        canvas.Fill(Shapes.Ellipse(10f * u, 26f * u, 7f * u, 4f * u), s_bill);
        canvas.Fill(Shapes.Circle(19f * u, 19f * u, 2.8f * u), s_ink);
        canvas.Frame(s_ink, border, null, 0f);
        return canvas.Image;
    }
}
