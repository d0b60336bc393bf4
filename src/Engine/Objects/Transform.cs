using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are computed on demand by walking up the parents' transforms.
/// </summary>
public sealed class Transform
{
    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    /// <summary>Set when its object is destroyed, for per-frame writers that hold the transform only.</summary>
    internal bool m_ownerDestroyed;

    /// <summary>Counts changes made anywhere, so caches of world poses (canvases) can tell nothing moved.</summary>
    internal static int s_changeCount;

    /// <summary>Bumped whenever a local value is set; caches compare it to notice a move.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            Touch();
        }
    }

    private void Touch()
    {
        Version++;
        s_changeCount++;
    }

    /// <summary>The parent object's transform, kept by the object when its parent changes.</summary>
    internal Transform? m_parent;

    public Transform? Parent => m_parent;

    /// <summary>World position. Setting it keeps the world value under the current parent.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? p.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    /// <summary>Rotation about the z axis in degrees (the only rotation a 2D game uses).</summary>
    public float LocalAngle
    {
        get => AngleOf(LocalRotation);
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public float Angle => AngleOf(Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Up the chain in a loop rather than by recursion: world positions are read often per frame.
        Vector3 point = local;
        for (var t = this; t != null; t = t.m_parent)
        {
            point = Vector3.Transform(point * t.m_localScale, t.m_localRotation) + t.m_localPosition;
        }
        return point;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        Vector3 unrotated = Vector3.Transform(inParent - LocalPosition, Quaternion.Inverse(LocalRotation));
        return new Vector3(
            LocalScale.X == 0 ? 0 : unrotated.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : unrotated.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : unrotated.Z / LocalScale.Z);
    }

    internal void CopyPoseFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }

    private static float AngleOf(Quaternion q)
    {
        // z-axis rotation of a quaternion that only rotates about z.
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}
