using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// A rectangle laid out on its object (centred on it, <see cref="Size"/> in the object's units), which
/// reports its four world corners: bottom left, top left, top right, bottom right.
/// </summary>
public sealed class BoundaryRect : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var half = Size * 0.5f;
        corners[0] = Transform.TransformPoint(new Vector3(-half.X, -half.Y, 0f));
        corners[1] = Transform.TransformPoint(new Vector3(-half.X, half.Y, 0f));
        corners[2] = Transform.TransformPoint(new Vector3(half.X, half.Y, 0f));
        corners[3] = Transform.TransformPoint(new Vector3(half.X, -half.Y, 0f));
    }
}
