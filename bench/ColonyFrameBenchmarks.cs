using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Analytics;
using Corvel.Core.Storage;
using Engine;
using Tav;

namespace Bench;

/// <summary>
/// One frame of a colony of 100, 1,000, 3,000 or 10,000 ducks with an egg in every nest, at its cap (so the colony
/// only lives: ducks idle, walk and turn, eggs incubate). "ColonyLoop" is the colony manager's own
/// frame; "WholeFrame" is the engine's frame with the ducks' animators, drag handling and contacts.
/// </summary>
[MemoryDiagnoser]
public class ColonyFrameBenchmarks
{
    private HeadlessHost m_host = null!;
    private ToyManager m_toys = null!;

    [Params(100, 1000, 3000, 10000)]
    public int Ducks;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        Analytics.ConfigureProviders(); // no event output while the colony is filled
        DuckV2.IDCounter = -1;
        GameRoot.Register();
        m_host.Boot(GameRoot.SceneName);
        m_host.Step();
        m_toys = GameContext.Instance!.ToyManager!;

        var main = GameContext.Instance.AreaManager!.GetArea(AreaTags.MainArea)!;
        var dna = new DuckDNA
        {
            HeadTrait = m_toys.GetTrait(PartType.Head, "head_c1"),
            BodyTrait = m_toys.GetTrait(PartType.Body, "body_c1"),
            WingTrait = m_toys.GetTrait(PartType.Wing, "wing_c1"),
            Weight = 20,
        };
        for (int i = 0; i < Ducks; i++)
        {
            var p = main.RandomInBounds();
            m_toys.SpawnDuck(null, null, DuckRarity.Common, new Vector3(p.X, p.Y, 0f), null, dna.Copy());
        }
        var nests = GameContext.Instance.NestManager!;
        while (nests.GetAvailableNest() is { } nest)
        {
            var egg = m_toys.SpawnEgg(nest.NestLayingPosition.Transform.Position, m_toys.DuckList[0], spawnReady: false);
            nest.AddEgg(egg);
        }
        // Full: nobody is sent to lay while the frames are measured.
        m_toys.Parameters.m_duckMaxLimit = m_toys.DuckCount + m_toys.EggCount - 25; // the cap adds 25 to the authored limit
        foreach (var duck in m_toys.DuckList)
        {
            duck.ChangeState(DuckV2.DuckState.Walking);
        }
        m_host.StepFrames(120); // past births and first-frame work: measure steady frames
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        KeyValueStorage.Existing?.Dispose();
        m_host.Dispose();
    }

    [Benchmark]
    public void ColonyLoop() => m_toys.UpdateColony(1f / 60f);

    [Benchmark]
    public void WholeFrame() => m_host.Step();
}
