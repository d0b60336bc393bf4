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
        m_store = owner.World.TransformStore;
        m_index = m_store.Add(this);
    }

    public SceneObject SceneObject { get; }

    // The local pose lives in the world's store (see TransformStore); a destroyed object's in one of its own.
    internal TransformStore m_store;
    internal int m_index;

    private ref TransformStore.Entry Pose
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => ref m_store.m_entries[m_index];
    }

    // Change marks, so a cache of world poses (a canvas) asks only its own subtree whether anything moved:
    // a set marks the transform and its ancestors. An ancestor marked already since the last look has
    // its own ancestors marked too, so the walk up stops there (a posed duck walks its root once).
    private static int s_markEpoch;
    private int m_markedEpoch = -1;
    private int m_subtreeMarks;

    /// <summary>Changes whenever this transform or one below it was set since the last <see cref="BeginMarkEpoch"/>.</summary>
    internal int SubtreeMarks => m_subtreeMarks;

    /// <summary>A watcher read the marks: the next change anywhere marks its whole way up again.</summary>
    internal static void BeginMarkEpoch() => s_markEpoch++;

    /// <summary>Poses at or below this transform were written in the store directly (an animator's targets).</summary>
    internal void NoteWrittenInPlace() => MarkUp();

    private void MarkUp()
    {
        int epoch = s_markEpoch;
        for (var t = this; t != null && t.m_markedEpoch != epoch; t = t.m_parent)
        {
            t.m_markedEpoch = epoch;
            t.m_subtreeMarks++;
        }
    }

    /// <summary>Bumped whenever a local value is set; caches compare it to notice a move.</summary>
    public int Version => Pose.Version;

    public Vector3 LocalPosition
    {
        get => Pose.Position;
        set
        {
            ref var pose = ref Pose;
            pose.Position = value;
            pose.Version++;
            MarkUp();
        }
    }

    public Quaternion LocalRotation
    {
        get => Pose.Rotation;
        set
        {
            ref var pose = ref Pose;
            pose.Rotation = value;
            pose.Version++;
            MarkUp();
        }
    }

    public Vector3 LocalScale
    {
        get => Pose.Scale;
        set
        {
            ref var pose = ref Pose;
            pose.Scale = value;
            pose.Version++;
            MarkUp();
        }
    }

    /// <summary>Its object is destroyed: keep the pose readable here and free the shared entry.</summary>
    internal void Detach()
    {
        if (m_store != SceneObject.World.TransformStore)
        {
            return;
        }
        var own = new TransformStore(1);
        int i = own.Add(this);
        ref readonly var pose = ref Pose;
        own.m_entries[i].Position = pose.Position;
        own.m_entries[i].Rotation = pose.Rotation;
        own.m_entries[i].Scale = pose.Scale;
        own.m_entries[i].Version = pose.Version;
        m_store.Release(m_index);
        m_store = own;
        m_index = i;
    }

    /// <summary>The parent object's transform, kept by the object when its parent changes (<see cref="SetParentTransform"/>).</summary>
    internal Transform? m_parent;

    /// <summary>Goes up whenever any transform's parent is set: a copy of a chain of parents holds while it
    /// stays the same (switching objects on and off leaves it alone).</summary>
    internal static int s_parentChanges;

    internal void SetParentTransform(Transform? parent)
    {
        m_parent = parent;
        s_parentChanges++;
    }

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
            ref readonly var pose = ref t.Pose;
            if (pose.Rotation.IsIdentity && pose.Scale == Vector3.One)
            {
                point += pose.Position; // a plain holder (most parents are): the same value without the rotation
            }
            else
            {
                point = Vector3.Transform(point * pose.Scale, pose.Rotation) + pose.Position;
            }
        }
        return point;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        // The pose read once: every world position set of a moving object comes through here.
        ref readonly var pose = ref Pose;
        var scale = pose.Scale;
        if (pose.Rotation.IsIdentity && scale == Vector3.One)
        {
            return inParent - pose.Position; // as above, undone
        }
        Vector3 unrotated = Vector3.Transform(inParent - pose.Position, Quaternion.Inverse(pose.Rotation));
        return new Vector3(
            scale.X == 0 ? 0 : unrotated.X / scale.X,
            scale.Y == 0 ? 0 : unrotated.Y / scale.Y,
            scale.Z == 0 ? 0 : unrotated.Z / scale.Z);
    }

    internal void CopyPoseFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }

    internal static float AngleOf(Quaternion q)
    {
        // z-axis rotation of a quaternion that only rotates about z.
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}
