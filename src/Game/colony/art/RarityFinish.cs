using Engine;

namespace Tav.Art;

/// <summary>
/// What a rarity adds to a part, so rarities read at a glance: Common plain, Rare a cool rim,
/// Epic a violet glow and sparkles, Legendary gold, Exotic a rainbow halo and sheen, Cursed a dark
/// smoky rim.
/// </summary>
internal static class RarityFinish
{
    /// <summary>A soft highlight on the upper left of the main shape (Rare and up, not Cursed).</summary>
    public static void Shine(ArtCanvas canvas, DuckRarity rarity, float cx, float cy, float rx, float ry)
    {
        if (rarity is DuckRarity.Common or DuckRarity.Cursed)
        {
            return;
        }
        canvas.Fill(Shapes.Ellipse(cx - (rx * 0.35f), cy - (ry * 0.45f), rx * 0.3f, ry * 0.16f), Color.White.WithAlpha(0.45f));
    }

    /// <summary>An iridescent wash over the main shape (Exotic only).</summary>
    public static void Sheen(ArtCanvas canvas, DuckRarity rarity, Sdf shape)
    {
        if (rarity != DuckRarity.Exotic)
        {
            return;
        }
        float w = canvas.Width, h = canvas.Height;
        canvas.Fill(shape, (x, y) => Shapes.Hue((x / w * 0.8f) + (y / h * 0.5f), 0.38f));
    }

    /// <summary>Outline, glow and sparkles around the finished part.</summary>
    public static void Frame(ArtCanvas canvas, DuckRarity rarity, Color main, int seed)
    {
        switch (rarity)
        {
            case DuckRarity.Common:
                canvas.Frame(Shapes.Darken(main, 0.6f), 2f, null, 0f);
                break;
            case DuckRarity.Rare:
                canvas.Frame(new Color(0.1f, 0.25f, 0.6f), 2f, _ => new Color(0.45f, 0.75f, 1f, 0.8f), 3f);
                break;
            case DuckRarity.Epic:
                canvas.Frame(new Color(0.3f, 0.1f, 0.5f), 2f, _ => new Color(0.75f, 0.4f, 1f, 0.9f), 5f);
                Sparkles(canvas, seed, 2, new Color(1f, 0.85f, 1f));
                break;
            case DuckRarity.Legendary:
                canvas.Frame(new Color(0.5f, 0.3f, 0f), 2f, _ => new Color(1f, 0.8f, 0.2f, 1f), 6f);
                Sparkles(canvas, seed, 4, new Color(1f, 0.95f, 0.6f));
                break;
            case DuckRarity.Exotic:
                canvas.Frame(new Color(0.08f, 0f, 0.16f), 2f, a => Shapes.Hue(a / MathF.Tau), 7f);
                Sparkles(canvas, seed, 5, Color.White);
                break;
            case DuckRarity.Cursed:
                canvas.Frame(Color.Black, 3f, a => new Color(0.35f, 0.02f, 0.15f, 0.55f + (0.45f * MathF.Abs(MathF.Sin(a * 3.5f)))), 6f);
                break;
        }
    }

    private static void Sparkles(ArtCanvas canvas, int seed, int count, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            // Around the edge of the canvas, where the part leaves room.
            float angle = (Shapes.Hash(seed + (i * 13)) * MathF.Tau) + (i * MathF.Tau / count);
            float x = (canvas.Width / 2f) + (MathF.Cos(angle) * canvas.Width * 0.4f);
            float y = (canvas.Height / 2f) + (MathF.Sin(angle) * canvas.Height * 0.4f);
            canvas.Sparkle(x, y, 4f + (3f * Shapes.Hash(seed + i)), color);
        }
    }
}
