using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>Draws an egg set: the whole egg at each crack step, its two cracked halves and two shards.</summary>
internal static class EggArt
{
    public const int Width = 80;
    public const int Height = 96;

    private const float Cx = 40f, Cy = 52f, Rx = 26f, Ry = 34f;

    public static Image Whole(EggLook look, int cracks) => Draw(look, cracks, null);

    public static Image CrackedTop(EggLook look) => Draw(look, 0, Shapes.Intersect(Shell(), CrackLine(top: true)));

    public static Image CrackedBottom(EggLook look) => Draw(look, 0, Shapes.Intersect(Shell(), CrackLine(top: false)));

    public static Image Shard(EggLook look, bool left)
    {
        var canvas = new ArtCanvas(40, 40);
        var shard = left
            ? Shapes.Polygon(new Vector2(6f, 24f), new Vector2(16f, 6f), new Vector2(24f, 18f), new Vector2(30f, 12f), new Vector2(28f, 32f))
            : Shapes.Polygon(new Vector2(8f, 10f), new Vector2(20f, 16f), new Vector2(32f, 8f), new Vector2(30f, 30f), new Vector2(12f, 32f));
        canvas.Fill(shard, look.Shell);
        canvas.Fill(shard, Patterns.Get(look.Pattern, 20f, 20f, 12f, 12f, look.Accent, look.Accent));
        canvas.Frame(Shapes.Darken(look.Shell, 0.55f), 1.5f, GlowOf(look), look.Glow.A > 0f ? 3f : 0f);
        return canvas.Image;
    }

    private static Image Draw(EggLook look, int cracks, Sdf? part)
    {
        var canvas = new ArtCanvas(Width, Height);
        var shape = part ?? Shell();
        canvas.Fill(shape, look.Shell);
        canvas.Fill(shape, Patterns.Get(look.Pattern, Cx, Cy, Rx, Ry, look.Accent, look.Accent));
        canvas.Fill(shape, (x, y) => Color.Black.WithAlpha(0.18f * Math.Clamp((x - Cx) / Rx, 0f, 1f)));
        canvas.Fill(Shapes.Ellipse(Cx - 9f, Cy - 16f, 6f, 10f), Color.White.WithAlpha(0.5f), shape);
        var crackColor = Shapes.Darken(look.Shell, 0.7f);
        for (int c = 0; c < cracks; c++)
        {
            // Each step adds one more crack running down from near the top.
            float x = Cx - 14f + (Shapes.Hash(c * 5 + 1) * 28f);
            float y = Cy - 24f + (Shapes.Hash(c * 5 + 2) * 12f);
            for (int s = 0; s < 4; s++)
            {
                float nx = x + ((s % 2 == 0 ? 1f : -1f) * (4f + (Shapes.Hash(c * 5 + s + 3) * 4f)));
                float ny = y + 6f + (Shapes.Hash(c * 7 + s) * 4f);
                canvas.Fill(Shapes.Segment(x, y, nx, ny, 1.1f), crackColor, shape);
                x = nx;
                y = ny;
            }
        }
        canvas.Frame(Shapes.Darken(look.Shell, 0.55f), 2f, GlowOf(look), look.Glow.A > 0f ? 6f : 0f);
        return canvas.Image;
    }

    private static Func<float, Color>? GlowOf(EggLook look)
    {
        if (look.Glow.A <= 0f)
        {
            return null;
        }
        // A glow of pure white stands for a rainbow.
        if (look.Glow.R >= 1f && look.Glow.G >= 1f && look.Glow.B >= 1f)
        {
            return a => Shapes.Hue(a / MathF.Tau);
        }
        return _ => look.Glow;
    }

    /// <summary>An egg: narrower towards the top.</summary>
    private static Sdf Shell() => (x, y) =>
    {
        float taper = y < Cy ? 1f - (0.2f * (Cy - y) / Ry) : 1f;
        float u = (x - Cx) / (Rx * taper), v = (y - Cy) / Ry;
        return (MathF.Sqrt((u * u) + (v * v)) - 1f) * Rx;
    };

    /// <summary>The zigzag break across the middle: the part above it, or below it.</summary>
    private static Sdf CrackLine(bool top) => (x, y) =>
    {
        float t = (x / 7f) - MathF.Floor(x / 7f);
        float edge = Cy - 4f + ((MathF.Abs(t - 0.5f) * 4f) - 1f) * 5f;
        return top ? y - edge : edge - y;
    };
}

/// <summary>Draws the neck segments of a tall-necked head, from the top down.</summary>
internal static class NeckArt
{
    public const int Segments = 4;

    public static Image Segment(TraitLook look, int index)
    {
        var canvas = new ArtCanvas(48, 44);
        // Lower segments are a little wider and darker, so the neck reads as one tapering column.
        float halfWidth = 10f + (index * 1.5f);
        var shape = Shapes.RoundBox(24f, 22f, halfWidth, 21f, halfWidth * 0.8f);
        canvas.Fill(shape, Shapes.Darken(look.Main, index * 0.05f));
        canvas.Fill(shape, Patterns.Get("Patches", 24f, 22f, halfWidth, 21f, look.Detail, look.Detail));
        canvas.Fill(Shapes.Ellipse(24f - (halfWidth * 0.4f), 14f, halfWidth * 0.25f, 10f), Color.White.WithAlpha(0.3f));
        canvas.Frame(Shapes.Darken(look.Main, 0.6f), 2f, null, 0f);
        return canvas.Image;
    }
}
