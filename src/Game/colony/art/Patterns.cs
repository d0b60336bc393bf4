/*
 * Turns a pattern name into a paint function that gives a colour for each pixel. Get picks a
 * function of (u, v), then wraps it so that pixel positions are first converted with the shape's
 * centre and radii. The helpers either build such functions or do the small sums they share; the
 * repeating patterns use Frac to fold the plane into equal cells. Nothing here knows the shape's
 * true outline, so the caller has to confine the paint by filling with that shape.
 */
using Engine;

namespace Tav.Art;

/// <summary>
/// Patterns painted inside a body, wing or egg. Each works in the shape's own frame: u across and
/// v down, both about -1..1 over the shape's box. A point outside the pattern paints nothing.
/// </summary>
internal static class Patterns
{
    /// <summary>
    /// cx, cy, rx and ry describe the shape's box, and rx and ry must not be zero because positions
    /// are divided by them. Only Belly, Vest, Galaxy and Flames use accent, and Gems uses neither
    /// colour. An unknown name paints nothing.
    /// </summary>
    public static Paint Get(string name, float cx, float cy, float rx, float ry, Color detail, Color accent)
    {
        // The function is chosen once per call to Get, so the name is not compared again for each
        // pixel. Adding a whole 10 inside Frac does not move a pattern.
        Func<float, float, Color> f = name switch
        {
            "Belly" => (u, v) => In((u + 0.1f) / 0.65f, (v - 0.4f) / 0.55f) ? accent : Color.Clear,
            "Spots" => (u, v) => Spots(u, v, 7, 0.17f, 11) ? detail : Color.Clear,
            "Stripes" => (u, v) => Frac((u * 3f) + 10f) < 0.33f ? detail : Color.Clear,
            "Bands" => (u, v) => Frac((v * 2.5f) + 10f) < 0.33f ? detail : Color.Clear,
            "Dots" => (u, v) => Sq(Frac((u * 4f) + 10f) - 0.5f) + Sq(Frac((v * 4f) + 10f) - 0.5f) < 0.05f ? detail : Color.Clear,
            "Scales" => Scales(detail),
            "Zigzag" => (u, v) => MathF.Abs(v - (0.25f * Tri(u * 3f))) < 0.13f ? detail : Color.Clear,
            "Vest" => (u, v) => MathF.Abs(u) > 0.32f && v > -0.7f ? detail
                : (MathF.Abs(u) < 0.06f && Frac((v * 3f) + 10f) < 0.25f && v > -0.5f ? accent : Color.Clear),
            "Hearts" => Hearts(detail),
            "Sash" => (u, v) => MathF.Abs(u + (v * 0.8f)) < 0.2f ? detail : Color.Clear,
            "Armor" => (u, v) => Frac((v * 3f) + 10f) < 0.78f ? Shapes.Mix(detail, Color.White, 0.25f * Frac((v * 1.5f) + 10f)) : Color.Clear,
            "Stars" => StarField(detail, 0.22f),
            "Robe" => (u, v) => u > -0.05f ? (u < 0.08f && Frac((v * 4f) + 10f) < 0.4f ? Color.White : detail) : Color.Clear,
            "Feathers" => Feathers(detail),
            "Patches" => Patches(detail),
            "Galaxy" => Galaxy(detail, accent),
            "Flames" => (u, v) => v > 0.25f - (0.45f * MathF.Abs(MathF.Sin(u * 5f))) ? (v > 0.55f - (0.3f * MathF.Abs(MathF.Sin(u * 5f))) ? accent : detail) : Color.Clear,
            "Bubbles" => Bubbles(detail),
            "Ribs" => (u, v) => (MathF.Abs(u) < 0.65f && Frac(((v + (0.35f * u * u)) * 3f) + 10f) < 0.28f) || MathF.Abs(u) < 0.07f ? detail : Color.Clear,
            "Cracks" => Cracks(detail),
            "Tips" => (u, v) => u > 0.35f ? detail : Color.Clear,
            "Bars" => (u, v) => MathF.Abs(u - 0.05f) < 0.12f || MathF.Abs(u - 0.42f) < 0.07f ? detail : Color.Clear,
            "Veins" => Veins(detail),
            "Boss" => (u, v) => (Sq(u) + Sq(v + 0.15f) < 0.07f) || MathF.Abs(MathF.Sqrt(Sq(u) + Sq(v + 0.15f)) - 0.55f) < 0.06f ? detail : Color.Clear,
            "Speckles" => (u, v) => Spots(u, v, 14, 0.07f, 3) ? detail : Color.Clear,
            "Swirl" => (u, v) => Frac((MathF.Atan2(v, u) / MathF.Tau) + (MathF.Sqrt(Sq(u) + Sq(v)) * 1.4f) + 10f) < 0.22f ? detail : Color.Clear,
            "Checker" => (u, v) => ((int)MathF.Floor((u + 10f) * 3f) + (int)MathF.Floor((v + 10f) * 3f)) % 2 == 0 ? detail : Color.Clear,
            "Runes" => Runes(detail),
            "Gems" => (u, v) => Spots(u, v, 9, 0.16f, 5) ? Shapes.Hue(Frac((u * 0.5f) + (v * 0.3f) + 10f), 0.9f) : Color.Clear,
            _ => (_, _) => Color.Clear,
        };
        // With cx = 40 and rx = 26, pixel x = 53 becomes u = 0.5 and x = 66 becomes u = 1.
        return (x, y) => f((x - cx) / rx, (y - cy) / ry);
    }

    /// <summary>
    /// True inside the unit circle, edge excluded. Belly scales its arguments first, which makes
    /// this an ellipse centred at (-0.1, 0.4).
    /// </summary>
    private static bool In(float u, float v) => Sq(u) + Sq(v) < 1f;

    /// <summary>
    /// Places count discs by hashing the seed and index, so a given seed repeats its layout. Every
    /// point may test all the discs, so the cost grows with count.
    /// </summary>
    private static bool Spots(float u, float v, int count, float radius, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            // A hash from 0 to 1 becomes a centre from -0.8 to 0.8. The steps of two keep the
            // across and down values on different hash inputs.
            float su = (Shapes.Hash((seed * 31) + (i * 2)) * 1.6f) - 0.8f;
            float sv = (Shapes.Hash((seed * 31) + (i * 2) + 1) * 1.6f) - 0.8f;
            float r = radius * (0.7f + (0.6f * Shapes.Hash((seed * 7) + i)));
            if (Sq(u - su) + Sq(v - sv) < r * r)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Rows a third of a unit high, with every other row moved half a cell so the scales interlock.
    /// Each scale is an arc of radius 0.5 around the middle of its cell's upper edge; points 0.41
    /// to 0.59 away are painted.
    /// </summary>
    private static Func<float, float, Color> Scales(Color c) => (u, v) =>
    {
        float row = MathF.Floor((v + 10f) * 3f);
        float uu = (u * 3f) + (row % 2 == 0 ? 0f : 0.5f);
        float d = MathF.Sqrt(Sq(Frac(uu + 10f) - 0.5f) + Sq(Frac((v + 10f) * 3f)));
        return MathF.Abs(d - 0.5f) < 0.09f ? c : Color.Clear;
    };

    private static Func<float, float, Color> Hearts(Color c)
    {
        return (u, v) =>
        {
            float x = ((Frac((u * 2f) + 10f) - 0.5f) * 2.6f);
            // Negated because v grows downwards, and the heart would otherwise hang upside down.
            float y = -((Frac((v * 2f) + 10f) - 0.5f) * 2.6f);
            float a = (x * x) + (y * y) - 1f;
            // The usual heart curve, negative inside. At the middle of a cell x and y are 0, a is
            // -1 and the result is -1, so it is painted.
            return (a * a * a) - (x * x * y * y * y) < 0f ? c : Color.Clear;
        };
    }

    private static Func<float, float, Color> StarField(Color c, float size)
    {
        // Built once here rather than per point, in the middle of a cell that runs from 0 to 1; a
        // negative distance means inside.
        var star = Shapes.Star(0.5f, 0.5f, size, size * 0.45f, 5);
        return (u, v) => star(Frac((u * 2.2f) + 10f), Frac((v * 2.2f) + 10.3f)) < 0f ? c : Color.Clear;
    }

    /// <summary>
    /// Like Scales but finer: rows a quarter of a unit high, and thinner arcs of radius 0.45
    /// centred slightly below the row's upper edge.
    /// </summary>
    private static Func<float, float, Color> Feathers(Color c) => (u, v) =>
    {
        float row = MathF.Floor((v + 10f) * 4f);
        float uu = (u * 4f) + (row % 2 == 0 ? 0f : 0.5f);
        float d = MathF.Sqrt(Sq(Frac(uu + 10f) - 0.5f) + Sq(Frac((v + 10f) * 4f) - 0.1f));
        return MathF.Abs(d - 0.45f) < 0.08f ? c : Color.Clear;
    };

    private static Func<float, float, Color> Patches(Color c) => (u, v) =>
    {
        // Cells are 0.4 wide. Moving by 10 first keeps the cell numbers positive over the shape: u
        // = 0 falls in column 25.
        float gu = (u + 10f) * 2.5f, gv = (v + 10f) * 2.5f;
        int iu = (int)MathF.Floor(gu), iv = (int)MathF.Floor(gv);
        // One blob per cell, its centre hashed from the cell's numbers and kept between a quarter
        // and three quarters of the way across.
        float pu = iu + 0.25f + (0.5f * Shapes.Hash((iu * 73) + (iv * 19)));
        float pv = iv + 0.25f + (0.5f * Shapes.Hash((iu * 41) + (iv * 97)));
        return Sq(gu - pu) + Sq(gv - pv) < 0.09f + (0.05f * Shapes.Hash(iu + (iv * 7))) ? c : Color.Clear;
    };

    private static Func<float, float, Color> Galaxy(Color stars, Color band) => (u, v) =>
    {
        // The wavy band is tested first, so stars show only outside it.
        if (MathF.Abs(v - (0.35f * MathF.Sin(u * 3f))) < 0.18f)
        {
            return band.WithAlpha(0.7f);
        }
        return Spots(u, v, 18, 0.04f, 17) ? stars : Color.Clear;
    };

    private static Func<float, float, Color> Bubbles(Color c) => (u, v) =>
    {
        for (int i = 0; i < 6; i++)
        {
            float su = (Shapes.Hash(300 + (i * 2)) * 1.4f) - 0.7f;
            float sv = (Shapes.Hash(301 + (i * 2)) * 1.4f) - 0.7f;
            float r = 0.12f + (0.14f * Shapes.Hash(350 + i));
            // Compares the distance from the centre with r, so only a thin ring is painted and the
            // bubble stays hollow.
            if (MathF.Abs(MathF.Sqrt(Sq(u - su) + Sq(v - sv)) - r) < 0.045f)
            {
                return c;
            }
        }
        return Color.Clear;
    };

    private static Func<float, float, Color> Cracks(Color c) => (u, v) =>
    {
        for (int i = 0; i < 3; i++)
        {
            // Three jagged lines around v = -0.5, 0 and 0.5, each swinging 0.18 up and down.
            float line = -0.5f + (i * 0.5f) + (0.18f * Tri((u * 3f) + i));
            if (MathF.Abs(v - line) < 0.05f)
            {
                return c;
            }
        }
        return Color.Clear;
    };

    private static Func<float, float, Color> Veins(Color c) => (u, v) =>
    {
        // The angle is taken from a point left of the shape, at u = -1.1, so the veins fan out to
        // the right, one every 0.2 radians. The test on u leaves the area near that point bare,
        // where they would run together.
        float a = MathF.Atan2(v, u + 1.1f);
        float k = Frac((a * 5f) + 10f);
        return (k < 0.12f && u > -0.8f) ? c : Color.Clear;
    };

    private static Func<float, float, Color> Runes(Color c) => (u, v) =>
    {
        float gu = Frac((u * 2.5f) + 10f), gv = Frac((v * 2.5f) + 10f);
        // Each cell holds an upright stroke and a slanting one across it; the 0.2 to 0.8 limits
        // keep neighbouring signs apart.
        bool bar = MathF.Abs(gu - 0.5f) < 0.07f && gv > 0.2f && gv < 0.8f;
        bool cross = MathF.Abs(gv - (0.35f + (0.3f * gu))) < 0.07f && gu > 0.2f && gu < 0.8f;
        return bar || cross ? c : Color.Clear;
    };

    /// <summary>
    /// Floor rather than truncation keeps the result from 0 up to 1 for negative input too: -0.25
    /// gives 0.75.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Triangle wave that repeats every 1 and stays within -1 to 1: 0 gives 1, 0.25 gives 0 and 0.5
    /// gives -1.
    /// </summary>
    private static float Tri(float v) => (MathF.Abs(Frac(v) - 0.5f) * 4f) - 1f;

    private static float Sq(float v) => v * v;
}
