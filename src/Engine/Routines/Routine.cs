using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a frame-stepped routine: a stack of enumerators run by the scheduler.
/// Stopping, failing, or the owner's object going inactive or destroyed disposes every enumerator
/// on the stack, so their finally blocks run.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> m_stack = new();
    internal WaitKind m_wait;
    internal double m_resumeAt;
    internal int m_resumeFrame;
    internal IRoutineWait? m_waitOn;

    internal Routine(Component owner, RoutineScheduler scheduler)
    {
        Owner = owner;
        Scheduler = scheduler;
    }

    public Component Owner { get; }

    internal RoutineScheduler Scheduler { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends, whether it finished, failed or was stopped.</summary>
    public event Action<Routine>? Ended;

    public void Stop() => Scheduler.Kill(this);

    internal void MarkEnded()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        while (m_stack.Count > 0)
        {
            var e = m_stack.Pop();
            if (e is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception ex)
                {
                    EngineLog.LogException(ex);
                }
            }
        }
        try
        {
            Ended?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Operation,
}
