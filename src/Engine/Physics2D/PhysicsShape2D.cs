using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D shape on a scene object, for trigger contacts and pointer hits. There is no rigid-body
/// simulation: shapes only report overlaps.
/// <para>Contacts are worked out once per fixed step, between every enabled pair of which at least
/// one is a trigger (<see cref="IsTrigger"/>). Components on either object that implement
/// <see cref="IContactHandler2D"/> (active and enabled ones) hear when a contact begins and ends.</para>
/// <para>Disabling a shape, deactivating its object or destroying it ends its contacts: the ends are
/// reported at the next fixed step, like any other separation, to whichever side is still there to hear
/// them. Counters kept by enter and exit therefore stay balanced when a shape is switched off and on.
/// A shape switched off and on again between two fixed steps, still overlapping, reports nothing.</para>
/// </summary>
public abstract class PhysicsShape2D : Component
{
    internal long m_shapeSequence;
    [NotCopied] internal long m_switchedOffBeforeStep = -1;

    // The contact step's copy of the world geometry and what it was worked out from: the shape's own
    // values and each transform up to the root with its version. While none of them changed, a step
    // reuses the copy instead of walking the parents again. A copy of the shape works its own out.
    private const int CachedChainLength = 4;
    [NotCopied] private ShapeGeometry m_stepGeometry;
    [NotCopied] private bool m_stepGeometryValid;
    [NotCopied] private Vector2 m_stepOffset;
    [NotCopied] private Vector2 m_stepExtent;
    [NotCopied] private TransformChain m_stepChain;
    [NotCopied] private TransformVersions m_stepVersions;

    [System.Runtime.CompilerServices.InlineArray(CachedChainLength)]
    private struct TransformChain
    {
        private Transform? m_element;
    }

    [System.Runtime.CompilerServices.InlineArray(CachedChainLength)]
    private struct TransformVersions
    {
        private int m_element;
    }

    /// <summary>Goes up whenever any shape's offset, size or trigger flag is set: the contact step's
    /// copies of those values hold while it stays the same.</summary>
    internal static int s_valueEdits;

    private Vector2 m_offset;
    private bool m_isTrigger;

    /// <summary>Centre of the shape relative to its object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => m_offset;
        set
        {
            m_offset = value;
            s_valueEdits++;
        }
    }

    /// <summary>Triggers report contacts; two shapes that are both not triggers never do.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            m_isTrigger = value;
            s_valueEdits++;
        }
    }

    /// <summary>Whether the pointer router may pick this shape. True by default.</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>True when the world point lies inside the shape (edges included).</summary>
    public bool ContainsPoint(Vector2 worldPoint) => Geometry().Contains(worldPoint);

    /// <summary>The world rectangle that encloses the shape.</summary>
    public Rect WorldBounds
    {
        get
        {
            var g = Geometry();
            return new Rect(g.BoundsMin.X, g.BoundsMin.Y, g.BoundsMax.X - g.BoundsMin.X, g.BoundsMax.Y - g.BoundsMin.Y);
        }
    }

    /// <summary>True when the two shapes overlap now (whatever their trigger flags).</summary>
    public bool Overlaps(PhysicsShape2D other)
    {
        var a = Geometry();
        var b = other.Geometry();
        return ShapeGeometry.Overlap(a, b);
    }

    internal abstract ShapeGeometry Geometry();

    /// <summary>The shape's own size values (box size, or the radius), which the geometry reads besides the transforms.</summary>
    private protected abstract Vector2 Extent { get; }

    /// <summary>The world geometry for the contact step: the copy from an earlier step when nothing it depends on changed.</summary>
    internal ref readonly ShapeGeometry StepGeometry()
    {
        if (!m_stepGeometryValid || !StepInputsUnchanged())
        {
            RememberStepInputs();
        }
        return ref m_stepGeometry;
    }

    private bool StepInputsUnchanged()
    {
        if (Offset != m_stepOffset || Extent != m_stepExtent)
        {
            return false;
        }
        // A component's object and transform never change, so the chain starts at the one kept.
        var t = m_stepChain[0];
        for (int k = 0; k < CachedChainLength; k++)
        {
            if (!ReferenceEquals(t, m_stepChain[k]))
            {
                return false;
            }
            if (t == null)
            {
                return true;
            }
            if (t.Version != m_stepVersions[k])
            {
                return false;
            }
            t = t.m_parent;
        }
        return false; // deeper than the chain kept: always worked out again
    }

    private void RememberStepInputs()
    {
        m_stepGeometry = Geometry();
        m_stepOffset = Offset;
        m_stepExtent = Extent;
        var t = SceneObject.Transform;
        for (int k = 0; k < CachedChainLength; k++)
        {
            m_stepChain[k] = t;
            m_stepVersions[k] = t?.Version ?? 0;
            t = t?.m_parent;
        }
        m_stepGeometryValid = true;
    }

    internal Vector2 WorldCentre()
    {
        var p = Transform.TransformPoint(new Vector3(Offset, 0f));
        return new Vector2(p.X, p.Y);
    }

    protected internal override void OnEnabled() => SceneObject.World.Physics2D.Add(this);

    protected internal override void OnDisabled() => SceneObject.World.Physics2D.Remove(this);
}

/// <summary>An axis-aligned box in its object's frame; it turns and scales with the object.</summary>
public sealed class BoxShape2D : PhysicsShape2D
{
    /// <summary>Full width and height in the object's local units.</summary>
    private Vector2 m_size = Vector2.One;

    public Vector2 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            s_valueEdits++;
        }
    }

    private protected override Vector2 Extent => Size;

    internal override ShapeGeometry Geometry() => WorldGeometry(WorldCentre(), Size, Transform.LossyScale, Transform.Angle);

    internal static ShapeGeometry WorldGeometry(Vector2 centre, Vector2 size, Vector3 worldScale, float angle)
    {
        var half = new Vector2(size.X * worldScale.X, size.Y * worldScale.Y) * 0.5f;
        return ShapeGeometry.Box(centre, half, angle);
    }
}

/// <summary>A circle; under a non-uniform scale it takes the larger of the two scale factors.</summary>
public sealed class CircleShape2D : PhysicsShape2D
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            s_valueEdits++;
        }
    }

    private protected override Vector2 Extent => new(Radius, 0f);

    internal override ShapeGeometry Geometry() => WorldGeometry(WorldCentre(), Radius, Transform.LossyScale);

    internal static ShapeGeometry WorldGeometry(Vector2 centre, float radius, Vector3 worldScale)
    {
        float factor = MathF.Max(MathF.Abs(worldScale.X), MathF.Abs(worldScale.Y));
        return ShapeGeometry.Circle(centre, radius * factor);
    }
}

/// <summary>Hears trigger contacts of the shapes on its own object.</summary>
public interface IContactHandler2D
{
    /// <summary><paramref name="own"/> (a shape on this object) began to overlap <paramref name="other"/>.</summary>
    void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other);

    /// <summary>The overlap ended: they moved apart, or one was disabled, deactivated or destroyed
    /// (<paramref name="other"/> may then be no longer alive).</summary>
    void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other);
}
