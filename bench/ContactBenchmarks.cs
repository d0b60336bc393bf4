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
        m_t += 0.05f;
        Move();
        m_host.World.Physics2D.Step();
    }

    private void Move()
    {
        for (int i = 0; i < m_ducks.Count; i++)
        {
            float x = MathF.Sin(m_t + (i * 0.37f)) * 8f;
            m_ducks[i].Transform.Position = new Vector3(x, (i % 10) * 0.5f - 2.5f, 0);
        }
    }

    private sealed class Counter : Component, IContactHandler2D
    {
        public int Inside;

        public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other) => Inside++;

        public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other) => Inside--;
    }
}
