using System.Numerics;

namespace Engine;

/// <summary>Packing of the tweenable types into four floats, and the finiteness checks on them.</summary>
internal static class TweenValues
{
    public static Vector4 Pack(Vector2 v) => new(v.X, v.Y, 0, 0);

    public static Vector4 Pack(Vector3 v) => new(v.X, v.Y, v.Z, 0);

    public static Vector4 Pack(Color c) => new(c.R, c.G, c.B, c.A);

    public static bool IsFinite(Vector4 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);
}
