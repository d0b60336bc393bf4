/*
 * Two benchmarks move circles past trigger boxes and then run one physics step, so the cost of the
 * moves is part of each result. The first computes positions afresh from a running time, while the
 * second adds small offsets to where the ducks already are. Both setups run one step beforehand,
 * so that growing the contact collections is not measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One fixed step of trigger contacts: 100 ducks walking across 10 zones.</summary>
[MemoryDiagnoser]
public class ContactBenchmarks
{
    private HeadlessHost m_host = null!;
    private readonly List<SceneObject> m_ducks = new();
    private float m_t;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        for (int i = 0; i < 10; i++)
        {
            var zone = new SceneObject("zone" + i);
            // Centres run from -7.5 to 6 in steps of 1.5, with gaps of 0.5 between boxes 1 wide. A
            // duck is 0.6 across, so it can touch two zones at once.
            zone.Transform.Position = new Vector3((i - 5) * 1.5f, 0, 0);
            var box = zone.AddComponent<BoxShape2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(1f, 6f);
            zone.AddComponent<Counter>();
        }
        for (int i = 0; i < 100; i++)
        {
            var duck = new SceneObject("duck" + i);
            duck.AddComponent<CircleShape2D>().Radius = 0.3f;
            m_ducks.Add(duck);
        }
        Move();
        m_host.World.Physics2D.Step(); // grow the contact sets once
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void StepHundredDucksTenZones()
    {
        // At this phase step a duck moves at most 0.4 (8 x 0.05), less than a zone's width, so it
        // can't jump over a zone between steps.
        m_t += 0.05f;
        Move();
        m_host.World.Physics2D.Step();
    }

    private void Move()
    {
        for (int i = 0; i < m_ducks.Count; i++)
        {
            // The index shifts the phase so the ducks spread over -8 to 8, in ten rows from -2.5
            // to 2. For i = 13 at time 0, x is sin(4.81) x 8, about -7.96, and y is -1.
            float x = MathF.Sin(m_t + (i * 0.37f)) * 8f;
            m_ducks[i].Transform.Position = new Vector3(x, (i % 10) * 0.5f - 2.5f, 0);
        }
    }

    /// <summary>
    /// Gives the zones a handler to call; Inside goes up and down with begin and end, so it holds
    /// the number of current contacts.
    /// </summary>
    private sealed class Counter : Component, IContactHandler2D
    {
        public int Inside;

        public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other) => Inside++;

        public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other) => Inside--;
    }
}

/// <summary>
/// One fixed step of trigger contacts in a colony's layout: 1,000 or 10,000 ducks under an area's object
/// holder, each with the parts of a drawn duck below it, two in three walking each step, past five zones.
/// </summary>
[MemoryDiagnoser]
public class ContactColonyBenchmarks
{
    private HeadlessHost m_host = null!;
    private readonly List<Transform> m_ducks = new();
    private int m_step;

    [Params(1000, 10000)]
    public int Ducks;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        var area = new SceneObject("area");
        var objects = new SceneObject("objects");
        objects.SetParent(area);
        // The fixed seed gives the same starting layout in each run, which keeps results
        // comparable.
        var random = new Random(1);
        for (int i = 0; i < 5; i++)
        {
            var zone = new SceneObject("zone" + i);
            zone.SetParent(objects);
            zone.Transform.LocalPosition = new Vector3((i - 2) * 1.6f, (i % 2) * 3f, 0);
            var box = zone.AddComponent<BoxShape2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(1.6f, 0.8f + i);
        }
        // The colony's ground grows with its ducks, so the crowding stays the same.
        float side = 4f * MathF.Sqrt(Ducks / 1000f);
        for (int i = 0; i < Ducks; i++)
        {
            var duck = new SceneObject("duck" + i);
            duck.SetParent(objects);
            // 1,000 ducks cover 4 by 6 units and 10,000 cover about 12.6 by 19, which is some 42
            // ducks per square unit in both cases.
            duck.Transform.LocalPosition = new Vector3((random.NextSingle() - 0.5f) * side, (random.NextSingle() - 0.5f) * side * 1.5f, 0);
            for (int k = 0; k < 14; k++)
            {
                // The parts carry no shape, so they add no contacts, only transforms below each
                // duck that moves.
                new SceneObject("part").SetParent(duck);
            }
            var grab = duck.AddComponent<CircleShape2D>();
            grab.Radius = 0.46f;
            grab.Offset = new Vector2(0f, 0.48f);
            m_ducks.Add(duck.Transform);
        }
        StepColony(); // grow the contact lists once
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void StepColony()
    {
        m_step++;
        for (int i = 0; i < m_ducks.Count; i++)
        {
            // Each duck rests on every third step, in turn: at step 1 ducks 2, 5 and 8 stand
            // still, at step 2 ducks 1, 4 and 7.
            if ((i + m_step) % 3 != 0)
            {
                // The heading turns by 0.05 radians a step and comes round after about 126 steps,
                // so a duck circles near its start and the crowding holds however long the run
                // lasts.
                float a = (i * 0.37f) + (m_step * 0.05f);
                m_ducks[i].LocalPosition += new Vector3(MathF.Cos(a) * 0.02f, MathF.Sin(a) * 0.02f, 0f);
            }
        }
        m_host.World.Physics2D.Step();
    }
}
