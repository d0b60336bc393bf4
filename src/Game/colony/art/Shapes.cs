/*
 * Builds pictures' outlines as functions of a pixel position: the result is negative inside the
 * shape, zero on its edge and positive outside. The factories only capture their arguments; the
 * arithmetic runs each time the returned Sdf is called, and Union, Intersect and Subtract wrap
 * other shapes into new ones. Distances are in the caller's units and y grows downward. The colour
 * helpers and Hash are pure functions, so equal input gives equal pictures.
 */
using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>Signed-distance shapes and colour helpers of the art module.</summary>
internal static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r;

    /// <summary>An ellipse, its distance scaled by the smaller radius (close enough for soft edges).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry)
        => (x, y) => (MathF.Sqrt(Sq((x - cx) / rx) + Sq((y - cy) / ry)) - 1f) * MathF.Min(rx, ry);

    /// <summary>
    /// The half sizes include the rounded corners, so radius should not exceed the smaller one.
    /// </summary>
    public static Sdf RoundBox(float cx, float cy, float halfWidth, float halfHeight, float radius) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - halfWidth + radius;
        float qy = MathF.Abs(y - cy) - halfHeight + radius;
        // The first term measures outside the box shrunk by radius, the second inside it; taking
        // off radius grows it back. With half sizes 78 and 62 and radius 6, the centre gives 0 -
        // 56 - 6 = -62, the distance to the nearest side.
        return MathF.Sqrt(Sq(MathF.Max(qx, 0f)) + Sq(MathF.Max(qy, 0f))) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    };

    /// <summary>A round-ended stroke from a to b.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float radius) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        // How far along the stroke the nearest point lies; the clamp holds it between the ends,
        // which rounds them. The ends must differ, or 0 / 0 yields NaN.
        float h = Math.Clamp(((pax * bax) + (pay * bay)) / ((bax * bax) + (bay * bay)), 0f, 1f);
        return MathF.Sqrt(Sq(pax - (bax * h)) + Sq(pay - (bay * h))) - radius;
    };

    /// <summary>A closed polygon of any shape (even-odd inside test).</summary>
    public static Sdf Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last corner, so the closing edge is included. Neighbouring
        // corners must differ, since each edge's squared length is a divisor.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
            // True when the edge crosses the point's horizontal line on one particular side,
            // whether it runs up or down. An odd number of crossings leaves s negative, so the
            // corners may go either way round.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A star with <paramref name="points"/> points.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Tips and notches alternate at half steps: 5 points give 10 corners, 36 degrees
            // apart. The default rotation turns the first tip upward.
            float a = rotation + (i * MathF.PI / points);
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }
        return Polygon(v);
    }

    /// <summary>A heart centred on (cx, cy), point down.</summary>
    public static Sdf Heart(float cx, float cy, float size)
        => Union(Circle(cx - (size * 0.5f), cy - (size * 0.2f), size * 0.55f), Circle(cx + (size * 0.5f), cy - (size * 0.2f), size * 0.55f),
            Polygon(new Vector2(cx - (size * 1.02f), cy), new Vector2(cx + (size * 1.02f), cy), new Vector2(cx, cy + (size * 1.2f))));

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        // With no shapes this value is returned, so an empty union contains no point.
        float d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>
    /// Negating b swaps its inside and outside: a point at -5 in a and -2 in b gives 2, so it is
    /// cut away.
    /// </summary>
    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Everything above (smaller y than) the line y = <paramref name="edge"/>.</summary>
    public static Sdf Above(float edge) => (_, y) => y - edge;

    /// <summary>
    /// Inside is where y is larger than the edge, lower in the picture: y = 70 with edge 64 gives
    /// -6.
    /// </summary>
    public static Sdf Below(float edge) => (_, y) => edge - y;

    public static Color Darken(Color c, float f) => new(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);

    public static Color Lighten(Color c, float f) => new(c.R + ((1f - c.R) * f), c.G + ((1f - c.G) * f), c.B + ((1f - c.B) * f), c.A);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Hue in turns (0..1), full saturation and value.</summary>
    public static Color Hue(float turns, float alpha = 1f)
    {
        // Subtracting the floor wraps any turn, negative ones too: -0.25 becomes 0.75 and h is
        // 4.5, halfway through the blue to magenta sixth.
        float h = (turns - MathF.Floor(turns)) * 6f;
        float x = 1f - MathF.Abs((h % 2f) - 1f);
        return (int)h switch
        {
            0 => new Color(1, x, 0, alpha),
            1 => new Color(x, 1, 0, alpha),
            2 => new Color(0, 1, x, alpha),
            3 => new Color(0, x, 1, alpha),
            4 => new Color(x, 0, 1, alpha),
            _ => new Color(1, 0, x, alpha),
        };
    }

    /// <summary>A stable number in [0, 1) for an integer seed.</summary>
    public static float Hash(int n)
    {
        // Unsigned arithmetic wraps by default, which the mixing relies on and which admits
        // negative seeds. Seed 0 gives 0.
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // Keeps 24 bits, which a float holds exactly, so the largest result is 16777215 / 16777216
        // and never rounds up to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static float Sq(float v) => v * v;
}
