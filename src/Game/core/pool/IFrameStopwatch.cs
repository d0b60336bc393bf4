namespace Corvel.Core.GameObjectPool;

/// <summary>The clock the frame timer measures a frame's age with; tests put a scripted one in place.</summary>
public interface IFrameStopwatch
{
    /// <summary>From zero, running.</summary>
    void Restart();

    /// <summary>Stopped at zero.</summary>
    void Reset();

    long ElapsedMilliseconds { get; }
}

/// <summary>The high-resolution system stopwatch.</summary>
public sealed class SystemFrameStopwatch : IFrameStopwatch
{
    private readonly System.Diagnostics.Stopwatch m_stopwatch = new();

    public void Restart() => m_stopwatch.Restart();

    public void Reset() => m_stopwatch.Reset();

    public long ElapsedMilliseconds => m_stopwatch.ElapsedMilliseconds;
}
