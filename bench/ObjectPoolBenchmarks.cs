/*
 * Times one round of taking 16 cells from the object pool and giving them back. Setup creates the
 * pool manager, the template and a parent, then spawns and despawns a full set, so the timed
 * rounds find cells waiting. Each round ends with its cells returned, which leaves the pool ready
 * for the next.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Core.GameObjectPool;
using Engine;

namespace Bench;

/// <summary>Handing out and taking back a pooled cell from a filled set, as a scrolling grid does every frame.</summary>
[MemoryDiagnoser]
public class ObjectPoolBenchmarks
{
    private HeadlessHost m_host = null!;
    private ObjectPoolManager m_manager = null!;
    private Cell m_template = null!;
    private SceneObject m_parent = null!;
    private readonly Cell[] m_shown = new Cell[16];

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        var node = new SceneObject("ObjectPool");
        m_manager = node.AddComponent<ObjectPoolManager>();
        m_template = SceneObject.CreateTemplate("Cell").AddComponent<Cell>();
        m_parent = new SceneObject("Grid");
        // The whole set is taken before any cell goes back; returning each at once could let a
        // single cell serve all 16 requests and leave the pool short.
        for (int i = 0; i < m_shown.Length; i++)
        {
            m_shown[i] = m_manager.SpawnPoolable(m_template, m_parent)!;
        }
        foreach (var cell in m_shown)
        {
            m_manager.DespawnPoolable(cell);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void SpawnAndDespawn16Cells()
    {
        for (int i = 0; i < m_shown.Length; i++)
        {
            m_shown[i] = m_manager.SpawnPoolable(m_template, m_parent)!;
        }
        for (int i = 0; i < m_shown.Length; i++)
        {
            m_manager.DespawnPoolable(m_shown[i]);
        }
    }

    public sealed class Cell : Poolable
    {
    }
}
