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
    private Bounds[] m_bounds = new Bounds[32]; // each geometry's bounds, side by side for the pass over them all
    private const int FewTriggers = 16;
    private readonly List<long>[] m_ledByTrigger = Enumerable.Range(0, FewTriggers).Select(_ => new List<long>()).ToArray();
    private readonly List<long> m_ledByShape = new();
    private readonly List<int> m_triggers = new();
    private readonly List<long> m_overlaps = new();
    private readonly ShapeGrid m_grid = new();
    private readonly List<int> m_candidates = new();
    private List<ContactPair> m_previous = new();
    private List<ContactPair> m_current = new();
    // Sets of the contacts, filled only when a step cannot match the two lists in order, or when asked.
    private readonly HashSet<ContactPair> m_previousSet = new();
    private readonly HashSet<ContactPair> m_currentSet = new();
    private bool m_previousSetFilled = true;
    private bool m_reenabled; // a shape switched off and on again since the last step: its contacts changed sequence
    private long m_stepCount; // steps begun: a shape notes the one it was switched off before
    private readonly List<ContactPair> m_ended = new();
    private readonly List<ContactPair> m_began = new();
    private long m_nextSequence;
    private bool m_stepping;

    // What a step needs of each shape, side by side in the order of m_shapes: the trigger flag, the shape's
    // own values and, for a shape whose transforms up to the root all live in the world's transform store
    // (at most MaxChain of them), each one's place in the store and the version its geometry was worked
    // out from. A step then checks a shape and works a moved one out from the store alone, without reading
    // the shape or its transforms; the copies are taken again when a shape comes or goes, any shape's values
    // or any transform's parent change, or a store entry is freed (another transform may take it).
    private const int MaxChain = 4;

    private enum StepKind : byte
    {
        FromShape, // deeper than the chain kept, or outside the store: the shape works its geometry out
        Circle,
        Box,
    }

    [System.Runtime.CompilerServices.InlineArray(MaxChain)]
    private struct ChainInts
    {
        private int m_element;
    }

    // 64 bytes, so the walk over them reads one cache line's worth per shape.
    private struct StepShape
    {
        public long Sequence; // the shape's enable sequence, which orders its contacts
        public int Id; // the shape's instance id, which a contact's hash reads
        public bool IsTrigger;
        public StepKind Kind;
        public byte Depth;
        public byte Stale; // 1 until the geometry is worked out
        public Vector2 Offset;
        public Vector2 Extent; // a circle's radius in X, a box's size
        public ChainInts Entries; // the shape's own transform first, then each parent up to the root
        public ChainInts Versions;
    }

    private StepShape[] m_stepShapes = new StepShape[32];
    private const int MovedBlock = 128;
    private bool m_stepShapesHeld; // m_stepShapes, m_geometry and m_bounds follow m_shapes one to one
    private int m_seenValueEdits;
    private int m_seenParents;
    private int m_seenReleases;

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
    public bool InContact(PhysicsShape2D a, PhysicsShape2D b)
    {
        if (!m_previousSetFilled)
        {
            Fill(m_previousSet, m_previous);
            m_previousSetFilled = true;
        }
        return m_previousSet.Contains(ContactPair.Of(a, b));
    }

    /// <summary>The world geometry the last step used for an enabled shape.</summary>
    internal ShapeGeometry StepGeometryOf(PhysicsShape2D shape) => m_geometry[m_shapes.IndexOf(shape)];

    internal void Add(PhysicsShape2D shape)
    {
        m_reenabled |= shape.m_switchedOffBeforeStep == m_stepCount;
        shape.m_shapeSequence = ++m_nextSequence;
        m_shapes.Add(shape);
        if (m_stepShapesHeld)
        {
            // A duck's shape goes on and off as it can be picked up or not: the copies follow one by one.
            Reserve(m_shapes.Count);
            m_stepShapes[m_shapes.Count - 1] = Take(shape, m_world.TransformStore);
        }
        m_world.EnsureServiceTicker();
    }

    internal void Remove(PhysicsShape2D shape)
    {
        int i = m_shapes.IndexOf(shape);
        if (i < 0)
        {
            return;
        }
        m_shapes.RemoveAt(i);
        shape.m_switchedOffBeforeStep = m_stepCount; // its contacts of the last step still hold its old sequence
        if (m_stepShapesHeld)
        {
            int after = m_shapes.Count - i;
            Array.Copy(m_stepShapes, i + 1, m_stepShapes, i, after);
            Array.Copy(m_geometry, i + 1, m_geometry, i, after);
            Array.Copy(m_bounds, i + 1, m_bounds, i, after);
        }
    }

    private void Reserve(int n)
    {
        if (m_stepShapes.Length < n)
        {
            int size = Math.Max(n, m_stepShapes.Length * 2);
            Array.Resize(ref m_stepShapes, size);
            Array.Resize(ref m_geometry, size);
            Array.Resize(ref m_bounds, size);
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
        m_stepCount++;
        try
        {
            FindContacts();
            m_ended.Clear();
            m_began.Clear();
            if (m_reenabled)
            {
                FindChangesBySet();
                m_reenabled = false;
            }
            else
            {
                FindChangesInOrder();
            }
            (m_previous, m_current) = (m_current, m_previous);
            m_previousSetFilled = false;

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

    // Both lists are in the order of their shapes' enable sequences, which a shape keeps while it stays
    // enabled: one walk over the two side by side finds what ended and what began, in list order.
    private void FindChangesInOrder()
    {
        var previous = m_previous;
        var current = m_current;
        int i = 0, j = 0;
        while (i < previous.Count || j < current.Count)
        {
            int order = i == previous.Count ? 1 : j == current.Count ? -1 : ContactPair.CompareSequences(previous[i], current[j]);
            if (order < 0)
            {
                m_ended.Add(previous[i++]);
            }
            else if (order > 0)
            {
                m_began.Add(current[j++]);
            }
            else
            {
                i++;
                j++;
            }
        }
    }

    private void FindChangesBySet()
    {
        Fill(m_previousSet, m_previous);
        Fill(m_currentSet, m_current);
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
    }

    private static void Fill(HashSet<ContactPair> set, List<ContactPair> pairs)
    {
        set.Clear();
        foreach (var p in pairs)
        {
            set.Add(p);
        }
    }

    private void FindContacts()
    {
        m_current.Clear();
        int n = m_shapes.Count;
        m_triggers.Clear();
        var store = m_world.TransformStore;
        if (!m_stepShapesHeld || m_seenValueEdits != PhysicsShape2D.s_valueEdits
            || m_seenParents != Transform.s_parentChanges || m_seenReleases != store.Releases)
        {
            TakeStepShapes(n);
        }
        // In blocks: first only each shape's own store entry, in a loop so tight that the reads of those
        // scattered entries all overlap; then the rest of the chain (parents many shapes share) decides
        // which moved, and the block's moved shapes are worked out, their entries still at hand.
        var entries = store.m_entries;
        var stepShapes = m_stepShapes;
        var geometry = m_geometry;
        var bounds = m_bounds;
        Span<int> ownChange = stackalloc int[MovedBlock];
        Span<int> moved = stackalloc int[MovedBlock];
        for (int start = 0; start < n; start += MovedBlock)
        {
            int end = Math.Min(n, start + MovedBlock);
            for (int i = start; i < end; i++)
            {
                ref readonly var f = ref stepShapes[i];
                ownChange[i - start] = entries[f.Entries[0]].Version ^ f.Versions[0];
            }
            // The next block's entries are asked for now, to arrive while this block is worked out.
            int nextEnd = Math.Min(n, end + MovedBlock);
            for (int i = end; i < nextEnd; i++)
            {
                MemoryHint.Prefetch(ref entries[stepShapes[i].Entries[0]]);
            }
            int movedCount = 0;
            for (int i = start; i < end; i++)
            {
                ref readonly var f = ref stepShapes[i];
                if (f.IsTrigger)
                {
                    m_triggers.Add(i);
                }
                if (f.Kind == StepKind.FromShape)
                {
                    geometry[i] = m_shapes[i].StepGeometry();
                    bounds[i] = new Bounds(geometry[i]);
                }
                else
                {
                    // No branch on what the scattered reads found: the next shapes' checks go on meanwhile.
                    moved[movedCount] = i;
                    movedCount += ChainMoved(f, ownChange[i - start], entries);
                }
            }
            for (int k = 0; k < movedCount; k++)
            {
                int i = moved[k];
                ref var f = ref stepShapes[i];
                geometry[i] = WorkOut(ref f, entries);
                bounds[i] = new Bounds(geometry[i]);
                f.Stale = 0;
            }
        }

        // Only pairs with a trigger report.
        m_overlaps.Clear();
        if (m_triggers.Count > FewTriggers)
        {
            FindOverlapsByGrid(n);
        }
        else if (m_triggers.Count > 0)
        {
            FindOverlapsOfFewTriggers(n);
        }

        // Contacts are kept in enable order of the pair (earlier shape first, then the other).
        foreach (long key in m_overlaps)
        {
            int a = (int)(key >> 32);
            int b = (int)(key & 0xFFFFFFFF);
            ref readonly var sa = ref stepShapes[a];
            ref readonly var sb = ref stepShapes[b];
            m_current.Add(new ContactPair(m_shapes[a], m_shapes[b], sa.Id, sb.Id, sa.Sequence, sb.Sequence));
        }
    }

    // Each trigger asks the grid for the shapes whose bounds may reach its own; the pair of two triggers
    // is tested once, from the earlier one.
    private void FindOverlapsByGrid(int n)
    {
        var geometry = m_geometry;
        var stepShapes = m_stepShapes;
        m_grid.Build(geometry, n);
        foreach (int t in m_triggers)
        {
            m_candidates.Clear();
            m_grid.Query(geometry[t], m_candidates);
            foreach (int j in m_candidates)
            {
                if (j == t || (j < t && stepShapes[j].IsTrigger))
                {
                    continue;
                }
                if (ShapeGeometry.Overlap(geometry[t], geometry[j]))
                {
                    AddOverlap(t, j);
                }
            }
        }
        m_overlaps.Sort();
    }

    // A few triggers (a game's zones): one pass over the shapes' bounds tests each against every
    // trigger's, cheaper than sorting every shape into a grid for a handful of questions. The pair of two
    // triggers is tested once, from the later one. The pass meets the pairs in order of their later shape:
    // those led by a trigger wait in the trigger's list, and the lists join the others in order at the end.
    private void FindOverlapsOfFewTriggers(int n)
    {
        var geometry = m_geometry;
        var bounds = m_bounds;
        var triggers = m_triggers;
        int count = triggers.Count;
        Span<Bounds> zones = stackalloc Bounds[FewTriggers];
        for (int k = 0; k < count; k++)
        {
            zones[k] = bounds[triggers[k]];
            m_ledByTrigger[k].Clear();
        }
        var ledByShape = m_ledByShape;
        ledByShape.Clear();
        int nextTrigger = 0;
        for (int j = 0; j < n; j++)
        {
            // The triggers are listed in shape order: a trigger itself meets only the ones before it.
            int reach = count;
            if (nextTrigger < count && triggers[nextTrigger] == j)
            {
                reach = nextTrigger++;
            }
            var b = bounds[j];
            for (int k = 0; k < reach; k++)
            {
                ref readonly var z = ref zones[k];
                if (b.MaxX < z.MinX || z.MaxX < b.MinX || b.MaxY < z.MinY || z.MaxY < b.MinY)
                {
                    continue;
                }
                int t = triggers[k];
                if (ShapeGeometry.Overlap(geometry[t], geometry[j]))
                {
                    if (t < j)
                    {
                        m_ledByTrigger[k].Add(Key(t, j));
                    }
                    else
                    {
                        ledByShape.Add(Key(j, t));
                    }
                }
            }
        }
        int d = 0;
        for (int k = 0; k < count; k++)
        {
            long t = triggers[k];
            while (d < ledByShape.Count && (ledByShape[d] >> 32) < t)
            {
                m_overlaps.Add(ledByShape[d++]);
            }
            m_overlaps.AddRange(m_ledByTrigger[k]);
        }
        while (d < ledByShape.Count)
        {
            m_overlaps.Add(ledByShape[d++]);
        }
    }

    private void AddOverlap(int t, int j) => m_overlaps.Add(Key(Math.Min(t, j), Math.Max(t, j)));

    private static long Key(int first, int second) => ((long)first << 32) | (uint)second;

    /// <summary>1 when the shape's geometry is to be worked out again, else 0 (its own entry's version
    /// compared already).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int ChainMoved(in StepShape f, int ownChange, TransformStore.Entry[] entries)
    {
        int changed = f.Stale | ownChange;
        for (int k = 1; k < f.Depth; k++)
        {
            changed |= entries[f.Entries[k]].Version ^ f.Versions[k];
        }
        return (int)((uint)(changed | -changed) >> 31);
    }

    // The shape's world geometry from the store, in the same steps as the transforms' own world values
    // (scale and rotation composed from the root down, the centre taken up from the shape), so it comes
    // out exactly as the shape's own would.
    private static ShapeGeometry WorkOut(ref StepShape f, TransformStore.Entry[] entries)
    {
        int depth = f.Depth;
        ref readonly var root = ref entries[f.Entries[depth - 1]];
        bool box = f.Kind == StepKind.Box;
        var scale = root.Scale;
        var rotation = root.Rotation; // a circle does not turn
        for (int k = depth - 2; k >= 0; k--)
        {
            ref readonly var pose = ref entries[f.Entries[k]];
            scale *= pose.Scale;
            if (box)
            {
                rotation *= pose.Rotation;
            }
        }
        var point = new Vector3(f.Offset, 0f);
        for (int k = 0; k < depth; k++)
        {
            ref readonly var pose = ref entries[f.Entries[k]];
            point = Vector3.Transform(point * pose.Scale, pose.Rotation) + pose.Position;
            f.Versions[k] = pose.Version;
        }
        var centre = new Vector2(point.X, point.Y);
        return box
            ? BoxShape2D.WorldGeometry(centre, f.Extent, scale, Transform.AngleOf(rotation))
            : CircleShape2D.WorldGeometry(centre, f.Extent.X, scale);
    }

    private void TakeStepShapes(int n)
    {
        var store = m_world.TransformStore;
        m_stepShapesHeld = true;
        m_seenValueEdits = PhysicsShape2D.s_valueEdits;
        m_seenParents = Transform.s_parentChanges;
        m_seenReleases = store.Releases;
        Reserve(n);
        for (int i = 0; i < n; i++)
        {
            m_stepShapes[i] = Take(m_shapes[i], store);
        }
    }

    private static StepShape Take(PhysicsShape2D shape, TransformStore store)
    {
        var f = new StepShape
        {
            Id = shape.InstanceId,
            Sequence = shape.m_shapeSequence,
            Stale = 1,
            IsTrigger = shape.IsTrigger,
            Offset = shape.Offset,
        };
        switch (shape)
        {
            case CircleShape2D circle:
                f.Kind = StepKind.Circle;
                f.Extent = new Vector2(circle.Radius, 0f);
                break;
            case BoxShape2D box:
                f.Kind = StepKind.Box;
                f.Extent = box.Size;
                break;
        }
        int depth = 0;
        for (var t = shape.Transform; t != null; t = t.m_parent)
        {
            if (depth == MaxChain || !ReferenceEquals(t.m_store, store))
            {
                f.Kind = StepKind.FromShape;
                break;
            }
            f.Entries[depth++] = t.m_index;
        }
        f.Depth = (byte)depth;
        return f;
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

    private readonly struct Bounds
    {
        public Bounds(in ShapeGeometry g)
        {
            MinX = g.BoundsMin.X;
            MinY = g.BoundsMin.Y;
            MaxX = g.BoundsMax.X;
            MaxY = g.BoundsMax.Y;
        }

        public readonly float MinX;
        public readonly float MinY;
        public readonly float MaxX;
        public readonly float MaxY;
    }

    private readonly struct ContactPair : IEquatable<ContactPair>
    {
        public ContactPair(PhysicsShape2D a, PhysicsShape2D b, int idA, int idB, long sequenceA, long sequenceB)
        {
            A = a;
            B = b;
            m_idA = idA;
            m_idB = idB;
            m_sequenceA = sequenceA;
            m_sequenceB = sequenceB;
        }

        // The shapes' ids and enable sequences, kept so hashing or ordering a contact reads no shape
        // (thousands of ducks stand in zones).
        private readonly int m_idA;
        private readonly int m_idB;
        private readonly long m_sequenceA;
        private readonly long m_sequenceB;

        public PhysicsShape2D A { get; }

        public PhysicsShape2D B { get; }

        public static ContactPair Of(PhysicsShape2D x, PhysicsShape2D y) => new(x, y, x.InstanceId, y.InstanceId, x.m_shapeSequence, y.m_shapeSequence);

        /// <summary>Orders contacts of one step by their shapes' sequences, the earlier shape's first.</summary>
        public static int CompareSequences(in ContactPair x, in ContactPair y)
            => x.m_sequenceA != y.m_sequenceA ? x.m_sequenceA.CompareTo(y.m_sequenceA) : x.m_sequenceB.CompareTo(y.m_sequenceB);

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
