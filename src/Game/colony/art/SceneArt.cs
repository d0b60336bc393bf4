/*
 * Draws the colony's fixed scenery in code and hands it out as shared sprites. Each public method
 * passes a sprite name and a drawing function to Cached, which runs the function only if that name
 * is not stored yet. The function lays distance shapes from Shapes on a fresh ArtCanvas from back
 * to front, since later fills cover earlier ones, and a picture with an outline calls Frame after
 * its last fill. Coordinates are canvas pixels with y growing downward.
 */
using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>
/// The pictures of the colony's scene, drawn from shapes: duck feet and shadow, nests, the hole, the
/// storage house and its gate, the pond, hedges, hay and the small things scattered on the ground.
/// Each is drawn once and shared.
/// </summary>
public static class SceneArt
{
    /// <summary>
    /// Finished sprites by name, touched only while holding a lock on the dictionary itself.
    /// Nothing is removed, so entries last as long as the process. Every picture needs its own
    /// name: a second one under a used name would never be shown, because the lookup returns the
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Shared by the storage house and the gate; the other framed pictures darken their own fill
    /// colour or, for the pond, use a separate brown.
    /// </summary>
    private static readonly Color Outline = new(0.22f, 0.16f, 0.1f);

    public static Sprite Foot() => Cached("scene_foot", () =>
    {
        var c = new ArtCanvas(36, 20);
        var orange = new Color(0.98f, 0.6f, 0.18f);
        c.Fill(Shapes.Union(Shapes.Ellipse(16f, 11f, 14f, 6f), Shapes.Circle(6f, 8f, 4f), Shapes.Circle(6f, 14f, 4f)), orange);
        // Null and 0 for the glow leave just the outline, here the fill colour at half brightness.
        c.Frame(Shapes.Darken(orange, 0.5f), 1.5f, null, 0f);
        return c.Image;
    });

    public static Sprite Shadow() => Cached("scene_shadow", () =>
    {
        var c = new ArtCanvas(128, 36);
        // The low alpha lets the ground show through. The ellipse spans x 4 to 124 and y 3 to 33,
        // which leaves a few pixels for its soft edge inside the canvas.
        c.Fill(Shapes.Ellipse(64f, 18f, 60f, 15f), new Color(0.05f, 0.12f, 0.04f, 0.28f));
        return c.Image;
    });

    public static Sprite Nest() => Cached("scene_nest", () =>
    {
        var c = new ArtCanvas(168, 88);
        var straw = new Color(0.8f, 0.62f, 0.3f);
        var bowl = Shapes.Ellipse(84f, 50f, 78f, 32f);
        c.Fill(bowl, straw);
        // The hollow sits 10 pixels higher than the bowl, so about 5 pixels of rim show behind it
        // and 25 in front, which makes the nest look tilted towards the viewer.
        c.Fill(Shapes.Ellipse(84f, 40f, 56f, 17f), Shapes.Darken(straw, 0.45f));
        for (int i = 0; i < 14; i++)
        {
            float x = 16f + (i * 10.5f);
            // Hash gives the same value for the same index, so the nest looks alike in every run.
            // The wobble stays below 6, so a straw starts above y = 64 and ends below it; the
            // first has wobble 0 and runs from 58 to 70.
            float wobble = Shapes.Hash(i) * 6f;
            // The bowl is passed as a mask because the last straw runs from x = 152.5 to 166.5,
            // past the bowl's right edge at 162.
            c.Fill(Shapes.Segment(x, 58f + wobble, x + 14f, 70f - wobble, 1.6f), Shapes.Darken(straw, 0.28f), bowl);
        }
        c.Fill(Shapes.Segment(14f, 56f, 154f, 56f, 1.5f), Shapes.Lighten(straw, 0.3f), bowl);
        c.Frame(Shapes.Darken(straw, 0.6f), 2f, null, 0f);
        return c.Image;
    });

    /// <summary>
    /// The sprite's name is "scene_cursed_nest", which differs from the method's name; look it up
    /// by that string.
    /// </summary>
    public static Sprite CursedGlow() => Cached("scene_cursed_nest", () =>
    {
        var c = new ArtCanvas(192, 104);
        // The hole's radii, 80 and 34, are 2 pixels more than those of the bowl in Nest (78 and
        // 32), so the ring surrounds a nest instead of tinting it. Resize the two together.
        c.Fill(Shapes.Subtract(Shapes.Ellipse(96f, 54f, 92f, 44f), Shapes.Ellipse(96f, 54f, 80f, 34f)), new Color(0.55f, 0.1f, 0.65f, 0.7f));
        return c.Image;
    });

    public static Sprite HoleBack() => Cached("scene_hole_back", () =>
    {
        var c = new ArtCanvas(256, 128);
        c.Fill(Shapes.Ellipse(128f, 64f, 124f, 58f), new Color(0.32f, 0.22f, 0.13f));
        // The dark opening is centred 6 pixels lower than the earth around it, so the rim is 18
        // pixels deep at the top and 6 at the bottom.
        c.Fill(Shapes.Ellipse(128f, 70f, 108f, 46f), new Color(0.06f, 0.04f, 0.03f));
        return c.Image;
    });

    public static Sprite HoleFront() => Cached("scene_hole_front", () =>
    {
        // Keeps the canvas size and outer ellipse of HoleBack, so both pictures line up when
        // placed at the same point.
        var c = new ArtCanvas(256, 128);
        var earth = new Color(0.45f, 0.31f, 0.18f);
        var lip = Shapes.Intersect(Shapes.Subtract(Shapes.Ellipse(128f, 64f, 124f, 58f), Shapes.Ellipse(128f, 66f, 108f, 46f)), Shapes.Above(64f));
        c.Fill(lip, earth);
        for (int i = 0; i < 9; i++)
        {
            float x = 34f + (i * 23f);
            c.Fill(Shapes.Circle(x, 108f - (MathF.Abs(i - 4) * 4f), 3f), Shapes.Darken(earth, 0.35f), lip);
        }
        return c.Image;
    });

    public static Sprite StorageHouse() => Cached("scene_storage_house", () =>
    {
        var c = new ArtCanvas(208, 208);
        var wall = new Color(0.78f, 0.24f, 0.2f);
        var roof = new Color(0.36f, 0.2f, 0.14f);
        var trim = new Color(0.97f, 0.93f, 0.85f);
        c.Fill(Shapes.RoundBox(104f, 136f, 78f, 62f, 6f), wall);
        for (int i = 0; i < 6; i++)
        {
            float x = 38f + (i * 26f);
            c.Fill(Shapes.Segment(x, 80f, x, 194f, 1.2f), Shapes.Darken(wall, 0.22f));
        }
        // Drawn after the board lines, which start at y = 80, so the roof's base at y = 84 hides
        // their upper ends.
        c.Fill(Shapes.Polygon(new Vector2(10f, 84f), new Vector2(104f, 10f), new Vector2(198f, 84f)), roof);
        c.Fill(Shapes.Polygon(new Vector2(30f, 84f), new Vector2(104f, 28f), new Vector2(178f, 84f)), Shapes.Lighten(roof, 0.15f));
        c.Fill(Shapes.Circle(104f, 62f, 14f), trim);
        c.Fill(Shapes.Circle(104f, 62f, 10f), new Color(0.15f, 0.1f, 0.08f));
        c.Fill(Shapes.RoundBox(104f, 160f, 34f, 38f, 4f), trim);
        // Smaller than the trim box beneath it, leaving a frame 6 pixels wide at the sides and top
        // and 2 at the bottom.
        c.Fill(Shapes.RoundBox(104f, 162f, 28f, 34f, 3f), new Color(0.42f, 0.16f, 0.12f));
        c.Fill(Shapes.Segment(78f, 130f, 130f, 194f, 3f), trim);
        c.Fill(Shapes.Segment(130f, 130f, 78f, 194f, 3f), trim);
        c.Frame(Outline, 2.5f, null, 0f);
        return c.Image;
    });

    public static Sprite Gate() => Cached("scene_gate", () =>
    {
        var c = new ArtCanvas(176, 160);
        var wood = new Color(0.66f, 0.46f, 0.26f);
        // The posts come before the board: they begin at y = 62 and the board reaches down to 98,
        // so it covers their tops.
        c.Fill(Shapes.RoundBox(40f, 110f, 9f, 48f, 3f), Shapes.Darken(wood, 0.2f));
        c.Fill(Shapes.RoundBox(136f, 110f, 9f, 48f, 3f), Shapes.Darken(wood, 0.2f));
        c.Fill(Shapes.RoundBox(88f, 64f, 80f, 34f, 8f), wood);
        // An arrow pointing left, its tip at (38, 64). The corners must stay in order around the
        // outline, because Polygon joins each to the next.
        c.Fill(Shapes.Polygon(new Vector2(38f, 64f), new Vector2(78f, 36f), new Vector2(78f, 52f), new Vector2(138f, 52f),
            new Vector2(138f, 76f), new Vector2(78f, 76f), new Vector2(78f, 92f)), new Color(0.98f, 0.95f, 0.85f));
        c.Frame(Outline, 2.5f, null, 0f);
        return c.Image;
    });

    public static Sprite Pond() => Cached("scene_pond", () =>
    {
        var c = new ArtCanvas(384, 176);
        var water = new Color(0.3f, 0.62f, 0.86f);
        var pond = Shapes.Union(Shapes.Ellipse(180f, 92f, 168f, 70f), Shapes.Ellipse(270f, 78f, 100f, 60f));
        c.Fill(pond, Shapes.Darken(water, 0.15f));
        // Lighter water set higher than the pond's main ellipse; near x = 180 it leaves a dark
        // band of about 6 pixels at the top and 22 at the bottom, read as depth.
        c.Fill(Shapes.Ellipse(190f, 84f, 150f, 56f), water, pond);
        c.Fill(Shapes.Ellipse(140f, 66f, 50f, 8f), Color.White.WithAlpha(0.35f));
        var pad = new Color(0.33f, 0.62f, 0.25f);
        // The wedge starts at the pad's centre and ends at x = 126, beyond the pad's edge at 124,
        // so the notch is open to the outside.
        c.Fill(Shapes.Subtract(Shapes.Ellipse(100f, 110f, 24f, 12f), Shapes.Polygon(new Vector2(100f, 110f), new Vector2(126f, 100f), new Vector2(126f, 112f))), pad);
        c.Fill(Shapes.Subtract(Shapes.Ellipse(280f, 96f, 20f, 10f), Shapes.Polygon(new Vector2(280f, 96f), new Vector2(300f, 86f), new Vector2(302f, 98f))), pad);
        c.Fill(Shapes.Circle(272f, 92f, 5f), new Color(0.98f, 0.6f, 0.8f));
        c.Frame(new Color(0.45f, 0.36f, 0.22f), 3f, null, 0f);
        return c.Image;
    });

    public static Sprite Hedge() => Cached("scene_hedge", () =>
    {
        var c = new ArtCanvas(192, 112);
        var leaf = new Color(0.2f, 0.47f, 0.22f);
        var bush = Shapes.Union(Shapes.Circle(44f, 64f, 40f), Shapes.Circle(96f, 48f, 46f), Shapes.Circle(148f, 64f, 40f), Shapes.RoundBox(96f, 86f, 92f, 24f, 12f));
        c.Fill(bush, leaf);
        for (int i = 0; i < 11; i++)
        {
            // Seeds 3 to 13 place the spots at heights from 40 to just under 80, on the foliage
            // and clear of the hedge's foot.
            c.Fill(Shapes.Circle(20f + (i * 15f), 40f + (Shapes.Hash(i + 3) * 40f), 5f), Shapes.Lighten(leaf, 0.22f), bush);
        }
        c.Frame(Shapes.Darken(leaf, 0.5f), 2f, null, 0f);
        return c.Image;
    });

    public static Sprite Hay() => Cached("scene_hay", () =>
    {
        var c = new ArtCanvas(160, 104);
        var hay = new Color(0.93f, 0.79f, 0.38f);
        var bale = Shapes.RoundBox(80f, 52f, 74f, 44f, 10f);
        c.Fill(bale, hay);
        for (int i = 0; i < 9; i++)
        {
            float y = 16f + (i * 9f);
            // The far end shifts by -3 to just under +3 pixels, so the straws are not quite
            // parallel; the first falls from y = 16 to 13.
            c.Fill(Shapes.Segment(12f, y, 148f, y + (Shapes.Hash(i) * 6f) - 3f, 1f), Shapes.Darken(hay, 0.2f), bale);
        }
        // The two bands follow the straws so that they lie on top, each 28 pixels from the bale's
        // middle.
        c.Fill(Shapes.Segment(52f, 8f, 52f, 96f, 2.5f), new Color(0.55f, 0.3f, 0.15f), bale);
        c.Fill(Shapes.Segment(108f, 8f, 108f, 96f, 2.5f), new Color(0.55f, 0.3f, 0.15f), bale);
        c.Frame(Shapes.Darken(hay, 0.55f), 2f, null, 0f);
        return c.Image;
    });

    public static Sprite Tuft() => Cached("scene_tuft", () =>
    {
        var c = new ArtCanvas(48, 36);
        var grass = new Color(0.36f, 0.62f, 0.27f);
        c.Fill(Shapes.Polygon(new Vector2(8f, 34f), new Vector2(14f, 6f), new Vector2(20f, 34f)), grass);
        // Each blade overlaps the one before by 2 to 4 pixels at the foot; the different tones
        // keep them apart without an outline.
        c.Fill(Shapes.Polygon(new Vector2(18f, 34f), new Vector2(25f, 2f), new Vector2(32f, 34f)), Shapes.Lighten(grass, 0.1f));
        c.Fill(Shapes.Polygon(new Vector2(28f, 34f), new Vector2(38f, 10f), new Vector2(40f, 34f)), Shapes.Darken(grass, 0.1f));
        return c.Image;
    });

    public static Sprite Flower(int kind) => Cached("scene_flower_" + kind, () =>
    {
        var c = new ArtCanvas(40, 40);
        Color[] petals = { new(1f, 0.95f, 0.95f), new(1f, 0.82f, 0.3f), new(0.95f, 0.5f, 0.7f) };
        // Kinds wrap round the three colours and the sign is dropped, so 4 and -4 both pick index
        // 1, yellow. Each kind still has its own cache entry, even where the picture is the same.
        var petal = petals[Math.Abs(kind) % petals.Length];
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            c.Fill(Shapes.Circle(20f + (MathF.Cos(a) * 9f), 20f + (MathF.Sin(a) * 9f), 7f), petal);
        }
        // Covers the gap in the middle: petals of radius 7 placed 9 pixels out stop 2 pixels short
        // of the centre.
        c.Fill(Shapes.Circle(20f, 20f, 5f), new Color(0.98f, 0.75f, 0.15f));
        return c.Image;
    });

    public static Sprite Plank() => Cached("scene_plank", () =>
    {
        var c = new ArtCanvas(256, 40);
        var wood = new Color(0.72f, 0.55f, 0.36f);
        c.Fill(Shapes.RoundBox(128f, 20f, 126f, 17f, 4f), wood);
        c.Fill(Shapes.Segment(20f, 16f, 110f, 18f, 1f), Shapes.Darken(wood, 0.15f));
        c.Fill(Shapes.Segment(140f, 24f, 230f, 22f, 1f), Shapes.Darken(wood, 0.15f));
        c.Fill(Shapes.Circle(8f, 20f, 2f), Shapes.Darken(wood, 0.4f));
        c.Fill(Shapes.Circle(248f, 20f, 2f), Shapes.Darken(wood, 0.4f));
        return c.Image;
    });

    /// <summary>Draws outside the lock so that pictures can be drawn side by side; if two threads draw
    /// the same one, the first stored wins and every caller gets that one.</summary>
    private static Sprite Cached(string name, Func<Image> draw)
    {
        // Dictionary does not allow a read during another thread's write, so even the lookup takes
        // the lock.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var found))
            {
                return found;
            }
        }
        // If drawing throws, nothing has been stored and the next call tries again.
        var sprite = Sprite.FromImage(name, draw(), TraitArt.PixelsPerUnit);
        lock (s_cache)
        {
            // TryAdd fails when another thread stored this name in the meantime; the entry is then
            // certain to be there, as nothing removes it.
            return s_cache.TryAdd(name, sprite) ? sprite : s_cache[name];
        }
    }
}
