/*
 * Does the per-axis rectangle and border arithmetic that the mask geometry is built from; the
 * methods keep no state, and dividing by a zero size yields infinity or NaN instead of an
 * exception.
 */
using System.Numerics;
using Engine;

namespace Corvel.UI;

/// <summary>Rectangle arithmetic on four-component vectors (xMin, yMin, xMax, yMax); borders are (left, bottom, right, top).</summary>
public static class Mathr
{
    public static Vector4 ToVector(Rect r) => new(r.X, r.Y, r.XMax, r.YMax);

    public static Vector4 Div(Vector4 v, Vector2 s) => new(v.X / s.X, v.Y / s.Y, v.Z / s.X, v.W / s.Y);

    public static Vector2 Div(Vector2 v, Vector2 s) => new(v.X / s.X, v.Y / s.Y);

    public static Vector4 Mul(Vector4 v, Vector2 s) => new(v.X * s.X, v.Y * s.Y, v.Z * s.X, v.W * s.Y);

    public static Vector2 Size(Vector4 r) => new(r.Z - r.X, r.W - r.Y);

    public static Vector4 Move(Vector4 v, Vector2 o) => new(v.X + o.X, v.Y + o.Y, v.Z + o.X, v.W + o.Y);

    public static Vector4 BorderOf(Vector4 outer, Vector4 inner) => new(inner.X - outer.X, inner.Y - outer.Y, outer.Z - inner.Z, outer.W - inner.W);

    public static Vector4 ApplyBorder(Vector4 v, Vector4 b) => new(v.X + b.X, v.Y + b.Y, v.Z - b.Z, v.W - b.W);

    public static Vector2 Min(Vector4 r) => new(r.X, r.Y);

    public static Vector2 Max(Vector4 r) => new(r.Z, r.W);

    /// <summary>
    /// Turns c into its fraction of from, then takes the same fraction of to: c (5, 5) in (0, 0,
    /// 10, 20) is (0.5, 0.25), which lands at (2, 1) in (0, 0, 4, 4).
    /// </summary>
    public static Vector2 Remap(Vector2 c, Vector4 from, Vector4 to) => (Div(c - Min(from), Size(from)) * Size(to)) + Min(to);

    public static bool Inside(Vector2 v, Vector4 r) => v.X >= r.X && v.Y >= r.Y && v.Y <= r.W && v.X <= r.Z;
}
