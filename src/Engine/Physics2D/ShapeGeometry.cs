/*
 * Places boxes and circles in the world and answers whether a point or another shape touches them.
 * Circle and Box build a value with its enclosing bounds worked out; Overlap rejects by those
 * bounds first, then picks the exact test by IsCircle. The tests rely on unit axes and
 * non-negative sizes, which the two factories provide, so a value filled in by hand must keep
 * both.
 */
using System.Numerics;

namespace Engine;

/// <summary>A shape placed in the world: an oriented box or a circle.</summary>
internal struct ShapeGeometry
{
    public bool IsCircle;
    public Vector2 Centre;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public Vector2 HalfExtents;
    public float Radius;
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;

    public static ShapeGeometry Circle(Vector2 centre, float radius)
    {
        // A negative radius would put BoundsMin above BoundsMax, so the sign is dropped before the
        // bounds are made.
        radius = MathF.Abs(radius);
        return new ShapeGeometry
        {
            IsCircle = true,
            Centre = centre,
            AxisX = Vector2.UnitX,
            AxisY = Vector2.UnitY,
            Radius = radius,
            BoundsMin = centre - new Vector2(radius),
            BoundsMax = centre + new Vector2(radius),
        };
    }

    public static ShapeGeometry Box(Vector2 centre, Vector2 halfExtents, float angleDegrees)
    {
        float rad = angleDegrees * (MathF.PI / 180f);
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var ay = new Vector2(-ax.Y, ax.X);
        // A mirrored object gives negative half extents; the box is symmetric about its centre, so
        // only their size matters.
        halfExtents = Vector2.Abs(halfExtents);
        // Projects the turned box on the world axes: half extents (2, 1) at 90 degrees reach about
        // (1, 2).
        var reach = new Vector2(
            (MathF.Abs(ax.X) * halfExtents.X) + (MathF.Abs(ay.X) * halfExtents.Y),
            (MathF.Abs(ax.Y) * halfExtents.X) + (MathF.Abs(ay.Y) * halfExtents.Y));
        return new ShapeGeometry
        {
            Centre = centre,
            AxisX = ax,
            AxisY = ay,
            HalfExtents = halfExtents,
            BoundsMin = centre - reach,
            BoundsMax = centre + reach,
        };
    }

    public readonly bool Contains(Vector2 p)
    {
        var d = p - Centre;
        if (IsCircle)
        {
            return d.LengthSquared() <= Radius * Radius;
        }
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= HalfExtents.X && MathF.Abs(Vector2.Dot(d, AxisY)) <= HalfExtents.Y;
    }

    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        // The strict comparisons let shapes that just touch through to the exact tests, which
        // count touching as overlap.
        if (a.BoundsMax.X < b.BoundsMin.X || b.BoundsMax.X < a.BoundsMin.X || a.BoundsMax.Y < b.BoundsMin.Y || b.BoundsMax.Y < a.BoundsMin.Y)
        {
            return false;
        }
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return (a.Centre - b.Centre).LengthSquared() <= r * r;
        }
        if (a.IsCircle)
        {
            return CircleBox(a, b);
        }
        if (b.IsCircle)
        {
            return CircleBox(b, a);
        }
        return BoxBox(a, b);
    }

    private static bool CircleBox(in ShapeGeometry circle, in ShapeGeometry box)
    {
        var d = circle.Centre - box.Centre;
        // Clamping in the box's own frame finds its nearest point to the circle; a centre inside
        // the box is its own nearest point, at distance 0. Math.Clamp throws when the minimum
        // exceeds the maximum, hence the need for non-negative half extents.
        float lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        float ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        var closest = box.Centre + (box.AxisX * lx) + (box.AxisY * ly);
        return (circle.Centre - closest).LengthSquared() <= circle.Radius * circle.Radius;
    }

    // Separating axes: the two boxes' own axes.
    private static bool BoxBox(in ShapeGeometry a, in ShapeGeometry b)
    {
        var d = b.Centre - a.Centre;
        return !Separated(a.AxisX, a, b, d) && !Separated(a.AxisY, a, b, d) && !Separated(b.AxisX, a, b, d) && !Separated(b.AxisY, a, b, d);
    }

    private static bool Separated(Vector2 axis, in ShapeGeometry a, in ShapeGeometry b, Vector2 d)
    {
        // Half the length each box covers along the axis: halves of 1 and 2 still touch with
        // centres 3 apart and are separated beyond that.
        float ra = (a.HalfExtents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis))) + (a.HalfExtents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis)));
        float rb = (b.HalfExtents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis))) + (b.HalfExtents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis)));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
