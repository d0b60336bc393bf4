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

    /// <summary>Centre of the shape relative to its object, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report contacts; two shapes that are both not triggers never do.</summary>
    public bool IsTrigger { get; set; }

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
    public Vector2 Size { get; set; } = Vector2.One;

    internal override ShapeGeometry Geometry()
    {
        var scale = Transform.LossyScale;
        var half = new Vector2(Size.X * scale.X, Size.Y * scale.Y) * 0.5f;
        return ShapeGeometry.Box(WorldCentre(), half, Transform.Angle);
    }
}

/// <summary>A circle; under a non-uniform scale it takes the larger of the two scale factors.</summary>
public sealed class CircleShape2D : PhysicsShape2D
{
    public float Radius { get; set; } = 0.5f;

    internal override ShapeGeometry Geometry()
    {
        var scale = Transform.LossyScale;
        float factor = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return ShapeGeometry.Circle(WorldCentre(), Radius * factor);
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
