using System.Numerics;

namespace Engine;

/// <summary>
/// The enabled shapes of one world and their trigger contacts. <see cref="Step"/> runs after the
/// components' fixed-step calls of every fixed step. Each step first reports the contacts that ended,
/// then those that began; within each, pairs come in the order their shapes were enabled (the
/// earlier-enabled shape of the pair first, its handlers before the other side's).
/// </summary>
public sealed class Physics2DSystem
{
    private readonly World m_world;
    private readonly List<PhysicsShape2D> m_shapes = new();
    private ShapeGeometry[] m_geometry = new ShapeGeometry[32];
    private readonly List<int> m_triggers = new();
    private readonly List<long> m_overlaps = new();
    private readonly ShapeGrid m_grid = new();
    private readonly List<int> m_candidates = new();
    private List<ContactPair> m_previous = new();
    private List<ContactPair> m_current = new();
    private HashSet<ContactPair> m_previousSet = new();
    private HashSet<ContactPair> m_currentSet = new();
    private readonly List<ContactPair> m_ended = new();
    private readonly List<ContactPair> m_began = new();
    private long m_nextSequence;
    private bool m_stepping;

    internal Physics2DSystem(World world)
    {
        m_world = world;
        world.FixedStepHook += Step;
    }

    /// <summary>Enabled shapes on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<PhysicsShape2D> Shapes => m_shapes;

    /// <summary>Number of contacts found by the last step.</summary>
    public int ContactCount => m_previous.Count;

    /// <summary>True when the last step found the two shapes in contact.</summary>
    public bool InContact(PhysicsShape2D a, PhysicsShape2D b) => m_previousSet.Contains(ContactPair.Of(a, b));

    internal void Add(PhysicsShape2D shape)
    {
        shape.m_shapeSequence = ++m_nextSequence;
        m_shapes.Add(shape);
        m_world.EnsureServiceTicker();
    }

    internal void Remove(PhysicsShape2D shape) => m_shapes.Remove(shape);

    /// <summary>Shapes that contain the world point and take the pointer, in enable order.</summary>
    public void ShapesAt(Vector2 worldPoint, List<PhysicsShape2D> results)
    {
        foreach (var s in m_shapes)
        {
            if (s.TakesPointer && s.ContainsPoint(worldPoint))
            {
                results.Add(s);
            }
        }
    }

    /// <summary>Finds the contacts now and reports the changes since the last step.</summary>
    public void Step()
    {
        if (m_stepping)
        {
            return; // a handler asked for a step from inside one
        }
        m_stepping = true;
        try
        {
            FindContacts();
            m_ended.Clear();
            m_began.Clear();
            foreach (var p in m_previous)
            {
                if (!m_currentSet.Contains(p))
                {
                    m_ended.Add(p);
                }
            }
            foreach (var p in m_current)
            {
                if (!m_previousSet.Contains(p))
                {
                    m_began.Add(p);
                }
            }
            (m_previous, m_current) = (m_current, m_previous);
            (m_previousSet, m_currentSet) = (m_currentSet, m_previousSet);

            foreach (var p in m_ended)
            {
                Deliver(p.A, p.B, began: false);
                Deliver(p.B, p.A, began: false);
            }
            foreach (var p in m_began)
            {
                Deliver(p.A, p.B, began: true);
                Deliver(p.B, p.A, began: true);
            }
        }
        finally
        {
            m_ended.Clear();
            m_began.Clear();
            m_stepping = false;
        }
    }

    private void FindContacts()
    {
        m_current.Clear();
        m_currentSet.Clear();
        int n = m_shapes.Count;
        if (m_geometry.Length < n)
        {
            m_geometry = new ShapeGeometry[Math.Max(n, m_geometry.Length * 2)];
        }
        m_triggers.Clear();
        for (int i = 0; i < n; i++)
        {
            var shape = m_shapes[i];
            m_geometry[i] = shape.StepGeometry();
            if (shape.IsTrigger)
            {
                m_triggers.Add(i);
            }
        }

        // Only pairs with a trigger report. Each trigger asks the grid for the shapes whose bounds may
        // reach its own; the pair of two triggers is tested once, from the earlier one.
        m_overlaps.Clear();
        if (m_triggers.Count > 0)
        {
            m_grid.Build(m_geometry, n);
            foreach (int t in m_triggers)
            {
                m_candidates.Clear();
                m_grid.Query(m_geometry[t], m_candidates);
                foreach (int j in m_candidates)
                {
                    if (j == t || (j < t && m_shapes[j].IsTrigger))
                    {
                        continue;
                    }
                    if (ShapeGeometry.Overlap(m_geometry[t], m_geometry[j]))
                    {
                        int first = Math.Min(t, j);
                        int second = Math.Max(t, j);
                        m_overlaps.Add(((long)first << 32) | (uint)second);
                    }
                }
            }
        }

        // Contacts are kept in enable order of the pair (earlier shape first, then the other).
        m_overlaps.Sort();
        foreach (long key in m_overlaps)
        {
            var pair = new ContactPair(m_shapes[(int)(key >> 32)], m_shapes[(int)(key & 0xFFFFFFFF)]);
            m_current.Add(pair);
            m_currentSet.Add(pair);
        }
    }

    private static void Deliver(PhysicsShape2D own, PhysicsShape2D other, bool began)
    {
        if (own.IsDestroyed)
        {
            return;
        }
        var obj = own.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactHandler2D handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    if (began)
                    {
                        handler.OnContactBegan(own, other);
                    }
                    else
                    {
                        handler.OnContactEnded(own, other);
                    }
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    private readonly struct ContactPair : IEquatable<ContactPair>
    {
        public ContactPair(PhysicsShape2D a, PhysicsShape2D b)
        {
            A = a;
            B = b;
        }

        public PhysicsShape2D A { get; }

        public PhysicsShape2D B { get; }

        public static ContactPair Of(PhysicsShape2D x, PhysicsShape2D y) => new(x, y);

        // Unordered: a shape re-enabled between two steps moves to the end of the list, and its
        // ongoing contacts must still match.
        public bool Equals(ContactPair other)
            => (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) || (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));

        public override bool Equals(object? obj) => obj is ContactPair p && Equals(p);

        public override int GetHashCode()
        {
            int x = A.InstanceId;
            int y = B.InstanceId;
            return x < y ? HashCode.Combine(x, y) : HashCode.Combine(y, x);
        }
    }
}

/// <summary>Static access to the running world's 2D shapes.</summary>
public static class Physics2D
{
    /// <summary>The topmost shape under a world point that takes the pointer, or null (see <see cref="PointerRouter"/>).</summary>
    public static PhysicsShape2D? TopmostAt(Vector2 worldPoint) => World.RequireCurrent().Pointer.TopmostShapeAt(worldPoint);

    public static void ShapesAt(Vector2 worldPoint, List<PhysicsShape2D> results) => World.RequireCurrent().Physics2D.ShapesAt(worldPoint, results);
}
