using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>
/// Measures the age of the current frame for work spread over frames: at the first fixed or
/// per-frame update of each frame it restarts its stopwatch, ahead of every other component. It
/// runs only while some capture (a <see cref="RateLimiter"/>) is open.
/// </summary>
[ExecutionOrder(-32000)]
public sealed partial class FrameTime : SingletonBehaviour<FrameTime>
{
    private IFrameStopwatch m_stopwatch = StopwatchFactory();
    private int m_lastFrameCount = -1;
    private int m_frameTimeStack;

    /// <summary>Makes the stopwatch of a new timer (tests script it).</summary>
    internal static Func<IFrameStopwatch> StopwatchFactory { get; set; } = static () => new SystemFrameStopwatch();

    /// <summary>True once an update restarted the stopwatch since the timer was last enabled.</summary>
    public bool IsReady { get; private set; }

    public long FrameElapsedMilliseconds => m_stopwatch.ElapsedMilliseconds;

    /// <summary>Open captures.</summary>
    public int CaptureCount => m_frameTimeStack;

    public void BeginFrameTimeCapture()
    {
        m_frameTimeStack++;
        Enabled = true;
    }

    public void EndFrameTimeCapture()
    {
        m_frameTimeStack--;
        Enabled = m_frameTimeStack > 0;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Enabled = m_frameTimeStack > 0;
    }

    protected override void OnFixedStep() => RestartOncePerFrame();

    protected override void OnUpdate() => RestartOncePerFrame();

    protected override void OnDisabled()
    {
        m_stopwatch.Reset();
        IsReady = false;
    }

    private void RestartOncePerFrame()
    {
        int frame = GameTime.FrameCount;
        if (frame == m_lastFrameCount)
        {
            return;
        }
        m_lastFrameCount = frame;
        m_stopwatch.Restart();
        IsReady = true;
    }
}
