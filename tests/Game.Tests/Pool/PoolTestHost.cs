using Corvel.Core;
using Corvel.Core.GameObjectPool;
using Corvel.Core.Logging;
using Engine;

namespace Game.Tests.Pool;

/// <summary>
/// A headless world with an object pool manager placed in its scene, the pool's log category
/// writing verbose lines, and a scripted frame stopwatch. Everything is put back on dispose.
/// </summary>
internal sealed class PoolTestHost : IDisposable
{
    private readonly Func<IFrameStopwatch> m_savedStopwatch = FrameTime.StopwatchFactory;

    public PoolTestHost(Action<ObjectPoolManager>? configure = null)
    {
        SingletonSlots.ResetAllForTests();
        FrameTime.StopwatchFactory = () => Clock;
        Host = new HeadlessHost();
        SetPoolLogLevels(LogLevel.All);
        var node = new SceneObject("ObjectPool");
        node.SetActive(false);
        Manager = node.AddComponent<ObjectPoolManager>();
        configure?.Invoke(Manager);
        node.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ObjectPoolManager Manager { get; }

    public ScriptedStopwatch Clock { get; } = new();

    public CapturingLogSink Log => Host.Log!;

    public int Count(string fragment) => Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public bool Logged(LogSeverity severity, string fragment) => Log.Contains(severity, fragment);

    /// <summary>A template outside any scene with one <typeparamref name="T"/>.</summary>
    public static T Template<T>(string name)
        where T : Component, new()
        => SceneObject.CreateTemplate(name).AddComponent<T>();

    public void Dispose()
    {
        SetPoolLogLevels(LogLevel.NoVerbose);
        FrameTime.StopwatchFactory = m_savedStopwatch;
        ProcessWideState.EndWorld(Host);
    }

    // Re-initialises the category's own console logger, so no logger is added and nothing outlives the test.
    private static void SetPoolLogLevels(LogLevel levels)
    {
        foreach (var logger in Corvel.Core.Logging.Log.Instance[LogID.GAME_OBJECT_POOL])
        {
            if (logger is ConsoleLogger console)
            {
                console.Initialize(new ConsoleLogConfig("GameObjectPool", true, levels, new Color(0.7173107f, 0.3820755f, 1f, 1f), placeHolder: true));
            }
        }
    }
}

/// <summary>
/// A frame stopwatch on a clock the test moves. Each read can cost time, as real work between two
/// budget checks would.
/// </summary>
internal sealed class ScriptedStopwatch : IFrameStopwatch
{
    private long m_start;
    private bool m_running;

    public long Now { get; set; }

    public long CostPerRead { get; set; }

    public int Restarts { get; private set; }

    public void Restart()
    {
        m_start = Now;
        m_running = true;
        Restarts++;
    }

    public void Reset()
    {
        m_start = Now;
        m_running = false;
    }

    public long ElapsedMilliseconds
    {
        get
        {
            long elapsed = m_running ? Now - m_start : 0;
            Now += CostPerRead;
            return elapsed;
        }
    }
}

/// <summary>A pooled component that counts its calls.</summary>
public class CountingPoolable : Poolable
{
    public int Spawns;
    public int Despawns;
    public bool ActiveAtSpawn;

    public override void OnSpawn()
    {
        Spawns++;
        ActiveAtSpawn = SceneObject.ActiveSelf;
    }

    public override void OnDespawn() => Despawns++;
}

/// <summary>A plain component to pool.</summary>
public sealed class Marker : Component
{
}
