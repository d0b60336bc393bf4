/*
 * Compares the contacts and geometry of Physics2DSystem with answers worked out the slow way, by
 * testing each pair of shapes with Overlaps or asking a shape for its Geometry afresh. The random
 * tests fill m_shapes through Box and Circle, change some shapes in rounds, step, and compare
 * contact state or the events that Recorder components heard. The geometry test changes poses
 * along a chain of parents and checks what the step used through StepGeometryOf. Slow answers are
 * read from the same poses the step sees, so no shape may change between the two.
 */
using System.Numerics;

namespace Engine.Tests.Physics2D;

/// <summary>
/// The contact step only tests pairs whose bounds may meet and reuses the geometry of shapes that did not
/// move: its contacts must still be exactly those a test of every pair finds, after any kind of move.
/// </summary>
public sealed class BroadPhaseTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// The fixed seed gives the same layout on each run. Adding, removing or reordering a call to
    /// Next shifts the values drawn after it.
    /// </summary>
    private readonly Random m_random = new(3);
    private readonly List<PhysicsShape2D> m_shapes = new();
    /// <summary>
    /// Read by Box and Circle when they decide on triggers, so it must be set before the shapes are
    /// made.
    /// </summary>
    private bool m_fewTriggers;

    public void Dispose() => m_host.Dispose();

    private Physics2DSystem System => m_host.World.Physics2D;

    // Many triggers go through the grid; a few (a game's zones) are tested against every shape's bounds.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContactsAreThoseOfEveryPairAfterEveryKindOfMove(bool fewTriggers)
    {
        m_fewTriggers = fewTriggers;
        var parent = new SceneObject("parent");
        // The uneven scale and the angle make the children's world poses more than a plain shift.
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        parent.Transform.LocalAngle = 20f;
        for (int i = 0; i < 120; i++)
        {
            var obj = new SceneObject("s" + i);
            if (i % 4 == 0)
            {
                // The parent is set before the world position, so children are spread over the
                // same square from -10 to 10 as the roots.
                obj.SetParent(parent);
            }
            obj.Transform.Position = new Vector3(Next(-10f, 10f), Next(-10f, 10f), 0f);
            m_shapes.Add(i % 3 == 0 ? Box(obj, i) : Circle(obj, i));
        }
        // One huge shape and one far outside everything else, beside the ordinary ones.
        var huge = new SceneObject("huge").AddComponent<BoxShape2D>();
        // 40 units wide, longer than the whole 20-unit square the ordinary shapes start in.
        huge.Size = new Vector2(40f, 0.5f);
        m_shapes.Add(huge);
        var far = new SceneObject("far").AddComponent<CircleShape2D>();
        far.SceneObject.Transform.Position = new Vector3(1e6f, -1e6f, 0f);
        far.IsTrigger = true;
        m_shapes.Add(far);
        var lost = new SceneObject("lost").AddComponent<CircleShape2D>();
        // Comparisons with NaN are false, so bounds built from this position have no usable order.
        // The step must still agree with Overlaps for this shape and find the right contacts for
        // the rest.
        lost.SceneObject.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        m_shapes.Add(lost);

        AssertAsEveryPair();
        for (int round = 0; round < 9; round++)
        {
            // Moves about a fifth of the shapes per round and leaves the others at rest, so moved
            // and reused geometry meet in the same step.
            foreach (var shape in m_shapes.Where((_, k) => k % 5 == round % 5))
            {
                var t = shape.Transform;
                t.LocalPosition += new Vector3(Next(-2f, 2f), Next(-2f, 2f), 0f);
            }
            // Round 0 has no case and tests plain moves. The indices used below rely on how the
            // shapes were made: 1 is a circle because 1 % 3 is not 0, and 1, 5 and 10 start as
            // roots because they do not divide by 4.
            switch (round)
            {
                case 1: parent.Transform.LocalAngle += 35f; break; // moves every child without touching them
                case 2: ((CircleShape2D)m_shapes[1]).Radius = 4f; break;
                case 3: m_shapes[2].Offset = new Vector2(3f, -3f); break;
                case 4: m_shapes[5].SceneObject.SetParent(parent); break;
                case 5: far.SceneObject.Transform.Position = Vector3.Zero; break;
                case 6: m_shapes[7].IsTrigger = !m_shapes[7].IsTrigger; break;
                case 7: m_shapes[1].Transform.LocalScale = new Vector3(-1.3f, 0.8f, 1f); break; // a root circle turned round and squashed
                case 8:
                    {
                        // The newcomer's pose may take the destroyed object's place in the transform store.
                        var gone = m_shapes[10];
                        // Read before the destruction, so that the newcomer can be put half a unit
                        // from where the old shape was.
                        var place = gone.Transform.Position;
                        EngineObject.DestroyImmediate(gone.SceneObject);
                        var newcomer = new SceneObject("newcomer");
                        newcomer.Transform.Position = place + new Vector3(0.5f, 0f, 0f);
                        // The 1 stands for the shape's number: 1 % 10 and 1 % 40 are both 1, so
                        // Circle makes a trigger in either mode.
                        m_shapes[10] = Circle(newcomer, 1); // a trigger
                        break;
                    }
            }
            AssertAsEveryPair();
        }
    }

    /// <summary>
    /// Builds the expected events from two slow pair lists, one from before the changes and one
    /// from after. Pairs that vanished are reported first, then pairs that are new, each group in
    /// the order of its own list, and the whole sequence must match, not just its contents.
    /// </summary>
    [Fact]
    public void EachStepReportsTheChangesOfEveryPairInEnableOrder()
    {
        var events = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            var obj = new SceneObject("s" + i);
            obj.Transform.Position = new Vector3(Next(-4f, 4f), Next(-4f, 4f), 0f);
            m_shapes.Add(i % 3 == 0 ? Box(obj, i) : Circle(obj, i));
            obj.AddComponent<Recorder>().Events = events;
        }
        // The baseline for round 0. The step after it reports these contacts as begun, and the
        // clearing at the start of the round discards those events.
        var before = ContactsOfEveryPair();
        System.Step();
        for (int round = 0; round < 12; round++)
        {
            events.Clear();
            foreach (var shape in m_shapes.Where((_, k) => k % 3 == round % 3))
            {
                shape.Transform.LocalPosition += new Vector3(Next(-1.5f, 1.5f), Next(-1.5f, 1.5f), 0f);
            }
            // Rounds 0, 4 and 8 just move shapes. The others also touch one: rounds 1, 5 and 9 use
            // shapes 1, 5 and 9, rounds 2, 6 and 10 use shapes 5, 9 and 13, and rounds 3, 7 and 11
            // replace shapes 3, 7 and 11.
            switch (round % 4)
            {
                case 1: m_shapes[round].Enabled = !m_shapes[round].Enabled; break; // off now, on again two rounds later
                case 2: // switched off and on between steps: it moves to the end of the enable order
                    m_shapes[round + 3].Enabled = false;
                    m_shapes[round + 3].Enabled = true;
                    break;
                case 3:
                    {
                        EngineObject.DestroyImmediate(m_shapes[round].SceneObject);
                        var newcomer = new SceneObject("n" + round);
                        newcomer.AddComponent<Recorder>().Events = events;
                        // Takes over the destroyed shape's slot, so later rounds do not move a
                        // dead object.
                        m_shapes[round] = Circle(newcomer, 1); // a trigger
                        break;
                    }
            }
            // Worked out after the changes and before the step, so both see the same poses,
            // switches and enable order.
            var after = ContactsOfEveryPair();
            System.Step();
            var expected = new List<string>();
            // A pair is the same contact whichever of its shapes is now the earlier.
            bool Among(List<(PhysicsShape2D, PhysicsShape2D)> pairs, (PhysicsShape2D A, PhysicsShape2D B) p)
                => pairs.Contains(p) || pairs.Contains((p.B, p.A));
            // Ended pairs keep the order they had in the earlier list, even if a shape has since
            // been re-enabled and moved to the end.
            foreach (var (a, b) in before.Where(p => !Among(after, p)))
            {
                expected.AddRange(Heard(a, b, "-"));
            }
            foreach (var (a, b) in after.Where(p => !Among(before, p)))
            {
                expected.AddRange(Heard(a, b, "+"));
            }
            Assert.Equal(expected, events);
            before = after;
        }
    }

    // The contacts a step should find, in enable order: each pair's earlier shape first.
    private List<(PhysicsShape2D, PhysicsShape2D)> ContactsOfEveryPair()
    {
        // The system's own list supplies the enable order, so index a below b means that a was
        // enabled earlier.
        var shapes = System.Shapes;
        var pairs = new List<(PhysicsShape2D, PhysicsShape2D)>();
        for (int a = 0; a < shapes.Count; a++)
        {
            for (int b = a + 1; b < shapes.Count; b++)
            {
                if ((shapes[a].IsTrigger || shapes[b].IsTrigger) && shapes[a].Overlaps(shapes[b]))
                {
                    pairs.Add((shapes[a], shapes[b]));
                }
            }
        }
        return pairs;
    }

    /// <summary>
    /// Gives the lines a pair should cause, the earlier shape's first. A destroyed shape hears
    /// nothing, while a disabled one still does: s1 and s4 parting give "s1 -s4" and "s4 -s1", or
    /// just the second if s1 was destroyed.
    /// </summary>
    private static IEnumerable<string> Heard(PhysicsShape2D a, PhysicsShape2D b, string sign)
        => new[] { a, b }.Where(s => s.IsAlive).Select(s => $"{s.Name} {sign}{(s == a ? b : a).Name}");

    private sealed class Recorder : Component, IContactHandler2D
    {
        public List<string> Events = new();

        public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other) => Events.Add($"{own.Name} +{other.Name}");

        public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other) => Events.Add($"{own.Name} -{other.Name}");
    }

    /// <summary>
    /// The original is in contact when it is copied, and the copy starts 5 units away. The copy
    /// must have no contact there and gain its own once moved into the zone, so contact state tied
    /// to the original would show.
    /// </summary>
    [Fact]
    public void ACopyOfAShapeFindsItsOwnContacts()
    {
        var zone = new SceneObject("zone").AddComponent<BoxShape2D>();
        zone.IsTrigger = true;
        var duck = new SceneObject("duck").AddComponent<CircleShape2D>();
        duck.Radius = 0.2f;
        System.Step();
        Assert.True(System.InContact(zone, duck));

        var copy = SceneObject.Instantiate(duck.SceneObject, new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<CircleShape2D>()!;
        System.Step();
        Assert.False(System.InContact(zone, copy));
        copy.Transform.Position = Vector3.Zero;
        System.Step();
        Assert.True(System.InContact(zone, copy));
    }

    /// <summary>
    /// After each change the geometry the step used must equal one worked out afresh. The changes
    /// build on one another, so a later one starts from the hierarchy and poses the earlier ones
    /// left.
    /// </summary>
    [Fact]
    public void ReusedGeometryFollowsEveryWayAPoseCanChange()
    {
        var root = Child(null, "root", 2f, 1f, 10f, 1.2f);
        var middle = Child(root, "middle", -1f, 0.5f, -25f, 0.8f);
        var parent = Child(middle, "parent", 0.5f, 0.3f, 15f, 1.1f);
        var elsewhere = Child(null, "elsewhere", -4f, 3f, 40f, 0.6f);
        var circle = Child(parent, "circle", 0.2f, -0.4f, 5f, 1f).AddComponent<CircleShape2D>();
        circle.Radius = 0.4f;
        circle.Offset = new Vector2(0.3f, 0.1f);
        var box = Child(parent, "box", -0.6f, 0.2f, 30f, 1f).AddComponent<BoxShape2D>();
        box.Size = new Vector2(0.8f, 0.3f);
        box.Offset = new Vector2(-0.1f, 0.2f);
        var deep = Child(circle.SceneObject, "deep", 0.1f, 0.1f, 0f, 0.9f).AddComponent<CircleShape2D>(); // five transforms up
        deep.Offset = new Vector2(0.2f, 0f);
        var shapes = new PhysicsShape2D[] { circle, box, deep };

        // Each change moves every shape in the world.
        var changes = new (string Name, Action Change)[]
        {
            ("the root's position", () => root.Transform.LocalPosition += new Vector3(1f, -0.5f, 0f)),
            ("a middle rotation", () => middle.Transform.LocalAngle += 30f),
            ("the parent's scale", () => parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f)),
            ("the shapes' own positions", () => Each(shapes, t => t.LocalPosition += new Vector3(0.2f, 0.1f, 0f))),
            ("the shapes' own rotations", () => Each(shapes, t => t.LocalAngle += 45f)),
            ("the shapes' own scales", () => Each(shapes, t => t.LocalScale = new Vector3(-1.2f, 0.7f, 1f))),
            ("an animator's write in place above", () =>
            {
                // The ref reaches the stored pose itself, past the property setters. The version
                // must therefore be raised and NoteWrittenInPlace called by hand, as nothing else
                // here announces the change.
                ref var pose = ref parent.Transform.m_store.m_entries[parent.Transform.m_index];
                pose.Position += new Vector3(0.3f, 0.3f, 0f);
                pose.Version++;
                parent.Transform.NoteWrittenInPlace();
            }),
            ("a middle moved under another root", () => middle.SetParent(elsewhere)),
            ("the parent made a root", () => parent.SetParent(null)),
            ("the shapes' offsets", () =>
            {
                foreach (var shape in shapes)
                {
                    shape.Offset += new Vector2(0.1f, -0.2f);
                }
            }),
        };
        // Gives the shapes a first step geometry, which the loop reads before its first change.
        System.Step();
        foreach (var (name, change) in changes)
        {
            var before = shapes.Select(System.StepGeometryOf).ToArray();
            change();
            System.Step();
            for (int k = 0; k < shapes.Length; k++)
            {
                var used = System.StepGeometryOf(shapes[k]);
                Assert.True(used.Equals(shapes[k].Geometry()), $"{name}: {shapes[k].Name} used a stale geometry");
                // Guards the check above: if a change moved nothing, stale geometry would equal
                // fresh geometry and the test would prove nothing.
                Assert.False(used.Equals(before[k]), $"{name}: {shapes[k].Name} did not move");
            }
        }

        // A shape switched off and on again leaves and rejoins the step's lists; the others, not moving,
        // keep the geometry worked out before.
        foreach (var shape in shapes)
        {
            // Switches off the shape component, not its object, so deep stays in the step while
            // the circle it hangs from is out. The remaining shapes must still be matched with
            // their own geometry when the lists shrink and grow.
            shape.Enabled = false;
            System.Step();
            AssertUsedTheirOwn(shapes.Where(s => s.Enabled), $"{shape.Name} off");
            shape.Enabled = true;
            System.Step();
            AssertUsedTheirOwn(shapes, $"{shape.Name} on again");
        }
    }

    /// <summary>
    /// Needs a step beforehand, and the shapes passed must be enabled, as the callers see to.
    /// </summary>
    private void AssertUsedTheirOwn(IEnumerable<PhysicsShape2D> shapes, string when)
    {
        foreach (var shape in shapes)
        {
            Assert.True(System.StepGeometryOf(shape).Equals(shape.Geometry()), $"{when}: {shape.Name} used another geometry");
        }
    }

    /// <summary>
    /// The parent is set first, so the position, angle and scale that follow are relative to it; a
    /// null parent makes a root.
    /// </summary>
    private static SceneObject Child(SceneObject? parent, string name, float x, float y, float angle, float scale)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        obj.Transform.LocalAngle = angle;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj;
    }

    private static void Each(PhysicsShape2D[] shapes, Action<Transform> change)
    {
        foreach (var shape in shapes)
        {
            change(shape.Transform);
        }
    }

    /// <summary>
    /// Steps once, then checks the reported state of each pair against a direct test: at least one
    /// of the two is a trigger and they overlap.
    /// </summary>
    private void AssertAsEveryPair()
    {
        System.Step();
        var shapes = System.Shapes;
        int expected = 0;
        for (int a = 0; a < shapes.Count; a++)
        {
            for (int b = a + 1; b < shapes.Count; b++)
            {
                bool reports = (shapes[a].IsTrigger || shapes[b].IsTrigger) && shapes[a].Overlaps(shapes[b]);
                Assert.True(reports == System.InContact(shapes[a], shapes[b]), $"{shapes[a].Name} and {shapes[b].Name}: expected {reports}");
                expected += reports ? 1 : 0;
            }
        }
        // Catches contacts the pair loop cannot see, such as one kept for a shape that has left
        // the list.
        Assert.Equal(expected, System.ContactCount);
    }

    /// <summary>
    /// The number i fixes the size range and the trigger flag: multiples of 7 may be up to 9 wide.
    /// Among the 120 numbered shapes, the few-trigger mode leaves one box (0) and two circles (1
    /// and 41) as triggers, against 20 boxes and 8 circles otherwise.
    /// </summary>
    private BoxShape2D Box(SceneObject obj, int i)
    {
        obj.Transform.LocalAngle = Next(0f, 90f);
        var box = obj.AddComponent<BoxShape2D>();
        box.Size = new Vector2(Next(0.2f, i % 7 == 0 ? 9f : 2f), Next(0.2f, 2f));
        box.IsTrigger = m_fewTriggers ? i % 40 == 0 : i % 2 == 0;
        return box;
    }

    private CircleShape2D Circle(SceneObject obj, int i)
    {
        var circle = obj.AddComponent<CircleShape2D>();
        circle.Radius = Next(0.1f, 1f);
        circle.IsTrigger = m_fewTriggers ? i % 40 == 1 : i % 10 == 1;
        return circle;
    }

    /// <summary>
    /// Scales a draw from 0 up to 1 onto the range: a draw of 0.75 in Next(-10, 10) gives 5.
    /// </summary>
    private float Next(float min, float max) => min + ((float)m_random.NextDouble() * (max - min));
}
