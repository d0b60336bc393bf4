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

    // What a step needs of each shape, side by side in the order of m_shapes: the trigger flag and, for a
    // circle on a root object (a duck's grab circle), its values and its pose's place in the world's
    // transform store. A step then works a moved circle out from the store alone, without reading the
    // shape or its transform; the copies are taken again when a shape comes or goes, or any shape's values
    // or any parent changes.
    private struct StepShape
    {
        public int Id; // the shape's instance id, which a contact's hash reads
        public bool IsTrigger;
        public bool Direct;
        public Transform? Owner;
        public int Entry;
        public Vector3 Offset;
        public float Radius;
        public bool HasGeometry;
        public int Version;
    }

    private StepShape[] m_stepShapes = new StepShape[32];
    private int m_shapeEdits;
    private int m_seenShapeEdits = -1;
    private int m_seenValueEdits;
    private int m_seenHierarchy;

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
        m_shapeEdits++;
        m_world.EnsureServiceTicker();
    }

    internal void Remove(PhysicsShape2D shape)
    {
        if (m_shapes.Remove(shape))
        {
            m_shapeEdits++;
        }
    }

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
        if (m_seenShapeEdits != m_shapeEdits || m_seenValueEdits != PhysicsShape2D.s_valueEdits || m_seenHierarchy != SceneObject.s_hierarchyChangeCount)
        {
            TakeStepShapes(n);
        }
        var entries = m_world.TransformStore.m_entries;
        var stepShapes = m_stepShapes;
        for (int i = 0; i < n; i++)
        {
            ref var f = ref stepShapes[i];
            if (f.IsTrigger)
            {
                m_triggers.Add(i);
            }
            if (f.Direct && ReferenceEquals(entries[f.Entry].Owner, f.Owner))
            {
                ref readonly var pose = ref entries[f.Entry];
                if (!f.HasGeometry || pose.Version != f.Version)
                {
                    // As the circle's own geometry: its centre through the one transform, the larger scale factor.
                    var centre = Vector3.Transform(f.Offset * pose.Scale, pose.Rotation) + pose.Position;
                    float factor = MathF.Max(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y));
                    m_geometry[i] = ShapeGeometry.Circle(new Vector2(centre.X, centre.Y), f.Radius * factor);
                    f.Version = pose.Version;
                    f.HasGeometry = true;
                }
                continue;
            }
            f.HasGeometry = false;
            m_geometry[i] = m_shapes[i].StepGeometry();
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
                    if (j == t || (j < t && stepShapes[j].IsTrigger))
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
            int a = (int)(key >> 32);
            int b = (int)(key & 0xFFFFFFFF);
            var pair = new ContactPair(m_shapes[a], m_shapes[b], m_stepShapes[a].Id, m_stepShapes[b].Id);
            m_current.Add(pair);
            m_currentSet.Add(pair);
        }
    }

    private void TakeStepShapes(int n)
    {
        m_seenShapeEdits = m_shapeEdits;
        m_seenValueEdits = PhysicsShape2D.s_valueEdits;
        m_seenHierarchy = SceneObject.s_hierarchyChangeCount;
        if (m_stepShapes.Length < n)
        {
            m_stepShapes = new StepShape[Math.Max(n, m_stepShapes.Length * 2)];
        }
        var store = m_world.TransformStore;
        for (int i = 0; i < n; i++)
        {
            var shape = m_shapes[i];
            var transform = shape.Transform;
            bool direct = shape is CircleShape2D && transform.m_parent == null && ReferenceEquals(transform.m_store, store);
            m_stepShapes[i] = new StepShape
            {
                Id = shape.InstanceId,
                IsTrigger = shape.IsTrigger,
                Direct = direct,
                Owner = direct ? transform : null,
                Entry = direct ? transform.m_index : 0,
                Offset = new Vector3(shape.Offset, 0f),
                Radius = shape is CircleShape2D circle ? circle.Radius : 0f,
            };
        }
        Array.Clear(m_stepShapes, n, m_stepShapes.Length - n); // let go of shapes no longer listed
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
        public ContactPair(PhysicsShape2D a, PhysicsShape2D b, int idA, int idB)
        {
            A = a;
            B = b;
            m_idA = idA;
            m_idB = idB;
        }

        // The shapes' ids, kept so hashing a contact reads no shape (thousands of ducks stand in zones).
        private readonly int m_idA;
        private readonly int m_idB;

        public PhysicsShape2D A { get; }

        public PhysicsShape2D B { get; }

        public static ContactPair Of(PhysicsShape2D x, PhysicsShape2D y) => new(x, y, x.InstanceId, y.InstanceId);

        // Unordered: a shape re-enabled between two steps moves to the end of the list, and its
        // ongoing contacts must still match.
        public bool Equals(ContactPair other)
            => (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) || (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));

        public override bool Equals(object? obj) => obj is ContactPair p && Equals(p);

        public override int GetHashCode()
        {
            int x = m_idA;
            int y = m_idB;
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
