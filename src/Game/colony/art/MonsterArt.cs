/*
 * Draws monsters and a feather as sprites and keeps each in a cache for later calls. Monster and
 * Feather give Cached a name and a drawing function, which runs only when the name is not stored
 * yet. Draw picks colours, tints the body if hurt, paints the body for the look, then adds eyes
 * and outline shared by all looks.
 */
using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>
/// The monsters out of the hole, drawn from shapes, each in a calm and a hurt version, and the
/// feathers a sacrifice throws up. Row 0 of each picture is its top; monsters stand on their bottom edge.
/// </summary>
public static class MonsterArt
{
    /// <summary>
    /// The body shapes use fixed pixel positions laid out for 256, so a new size needs new
    /// coordinates.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Monsters and the feather share this dictionary, so their names must not clash. Dictionary
    /// does not allow reads alongside writes, hence the lock around each use.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    /// <summary>The looks there are: "kraken", "mole" and "wyrm".</summary>
    public static IReadOnlyList<string> Looks { get; } = new[] { "kraken", "mole", "wyrm" };

    /// <summary>
    /// The pose is part of the name, as in "monster_mole_hurt", so both versions are kept. A look
    /// not in Looks is drawn as the kraken but stored under its own name.
    /// </summary>
    public static Sprite Monster(string look, bool hurt)
        => Cached("monster_" + look + (hurt ? "_hurt" : string.Empty), () => Draw(look, hurt));

    /// <summary>One feather of a sacrifice's burst.</summary>
    public static Sprite Feather() => Cached("hole_feather", () =>
    {
        var c = new ArtCanvas(24, 40);
        c.Fill(Shapes.Ellipse(12f, 20f, 7f, 15f), new Color(0.98f, 0.96f, 0.88f, 0.95f));
        // The quill ends at y 36, one pixel below the vane, so its tip shows.
        c.Fill(Shapes.Segment(12f, 5f, 12f, 36f, 1f), new Color(0.7f, 0.66f, 0.55f));
        return c.Image;
    });

    private static Image Draw(string look, bool hurt)
    {
        var c = new ArtCanvas(Size, Size);
        (Color body, Color belly) = look switch
        {
            "mole" => (new Color(0.42f, 0.3f, 0.24f), new Color(0.86f, 0.64f, 0.6f)),
            "wyrm" => (new Color(0.24f, 0.5f, 0.3f), new Color(0.78f, 0.84f, 0.46f)),
            _ => (new Color(0.46f, 0.22f, 0.58f), new Color(0.78f, 0.56f, 0.86f)),
        };
        if (hurt)
        {
            // Done before any painting, so the mouth and outline, which are derived from body,
            // take on the red as well; the belly keeps its colour.
            body = Shapes.Mix(body, new Color(0.85f, 0.18f, 0.16f), 0.45f);
        }
        switch (look)
        {
            case "mole":
                // 160 + 96 = 256, so the body ends exactly on the bottom edge, where the monster
                // stands.
                c.Fill(Shapes.Ellipse(128f, 160f, 92f, 96f), body);
                c.Fill(Shapes.Ellipse(128f, 196f, 56f, 52f), belly);
                c.Fill(Shapes.Ellipse(128f, 132f, 26f, 18f), new Color(0.95f, 0.5f, 0.55f));
                for (int side = -1; side <= 1; side += 2)
                {
                    for (int claw = 0; claw < 3; claw++)
                    {
                        // side mirrors the paws: claws start 70, 82 and 94 pixels from the middle,
                        // and their ends lean 8 further out.
                        float x = 128f + (side * (70f + (claw * 12f)));
                        c.Fill(Shapes.Segment(x, 200f, x + (side * 8f), 236f, 5f), new Color(0.92f, 0.9f, 0.82f));
                    }
                }
                break;
            case "wyrm":
                // The neck box reaches y 260, past the picture, so its rounded lower end is cut by
                // the bottom edge.
                c.Fill(Shapes.Union(Shapes.RoundBox(128f, 190f, 50f, 70f, 40f), Shapes.Ellipse(128f, 96f, 80f, 64f)), body);
                c.Fill(Shapes.RoundBox(128f, 196f, 28f, 60f, 24f), belly);
                c.Fill(Shapes.Polygon(new Vector2(70f, 60f), new Vector2(52f, 8f), new Vector2(92f, 44f)), belly);
                c.Fill(Shapes.Polygon(new Vector2(186f, 60f), new Vector2(204f, 8f), new Vector2(164f, 44f)), belly);
                c.Fill(Shapes.Ellipse(128f, 128f, 44f, 12f), Shapes.Darken(body, 0.6f));
                break;
            default:
                for (int i = 0; i < 6; i++)
                {
                    float x = 40f + (i * 35f);
                    // The factor i - 2.5 runs from -2.5 to 2.5, so the arms spread up to 15 pixels
                    // outwards, evenly on both sides. The body is painted later and overlaps their
                    // upper ends.
                    c.Fill(Shapes.Segment(x, 150f, x + ((i - 2.5f) * 6f), 246f, 12f), body);
                    c.Fill(Shapes.Circle(x + ((i - 2.5f) * 5f), 222f, 5f), belly);
                }
                c.Fill(Shapes.Ellipse(128f, 110f, 96f, 86f), body);
                c.Fill(Shapes.Ellipse(128f, 150f, 40f, 14f), Shapes.Darken(body, 0.55f));
                break;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = 128f + (side * 34f);
            // The wyrm's mouth is higher than the kraken's, at y 128 against 150, and its eyes are
            // raised to keep clear of it.
            float ey = look == "wyrm" ? 86f : 92f;
            if (hurt)
            {
                // Two crossed strokes replace the round eye when hurt.
                c.Fill(Shapes.Segment(ex - 12f, ey - 12f, ex + 12f, ey + 12f, 4f), new Color(0.1f, 0.05f, 0.08f));
                c.Fill(Shapes.Segment(ex - 12f, ey + 12f, ex + 12f, ey - 12f, 4f), new Color(0.1f, 0.05f, 0.08f));
            }
            else
            {
                c.Fill(Shapes.Circle(ex, ey, 18f), new Color(1f, 0.96f, 0.7f));
                c.Fill(Shapes.Circle(ex + (side * 3f), ey + 3f, 8f), new Color(0.1f, 0.05f, 0.08f));
            }
        }
        c.Frame(Shapes.Darken(body, 0.6f), 3f, null, 0f);
        return c.Image;
    }

    /// <summary>Draws outside the lock so that pictures can be drawn side by side; if two threads draw
    /// the same one, the first stored wins and every caller gets that one.</summary>
    private static Sprite Cached(string name, Func<Image> draw)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var found))
            {
                return found;
            }
        }
        // If drawing throws, nothing has been stored, and the next call for this name tries again.
        var sprite = Sprite.FromImage(name, draw(), TraitArt.PixelsPerUnit);
        lock (s_cache)
        {
            return s_cache.TryAdd(name, sprite) ? sprite : s_cache[name];
        }
    }
}
