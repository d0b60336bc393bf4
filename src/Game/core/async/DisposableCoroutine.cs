using System.Collections;
using Engine;

namespace Corvel.Core.Async;

/// <summary>A handle of a running routine that disposes the routine's enumerator (and what it last yielded) when disposed.</summary>
public sealed class DisposableCoroutine : IDisposable
{
    private Routine? m_routine;
    private IEnumerator? m_enumerator;

    public DisposableCoroutine(Routine routine, IEnumerator enumerator)
    {
        m_routine = routine;
        m_enumerator = enumerator;
    }

    public Routine? Routine => m_routine;

    public void Dispose()
    {
        var enumerator = m_enumerator;
        if (enumerator == null)
        {
            return;
        }
        m_enumerator = null;
        m_routine = null;
        (enumerator.Current as IDisposable)?.Dispose();
        (enumerator as IDisposable)?.Dispose();
    }
}

public static class DisposableCoroutineExtensions
{
    public static DisposableCoroutine StartDisposableCoroutine(this Component target, IEnumerator routine)
        => new(target.StartRoutine(routine), routine);

    /// <summary>Stops the routine when its component still exists, then disposes the handle.</summary>
    public static void StopAndDisposeCoroutine(this Component target, DisposableCoroutine? routine)
    {
        if (routine == null)
        {
            return;
        }
        if (EngineObject.Alive(target))
        {
            target.StopRoutine(routine.Routine);
        }
        routine.Dispose();
    }

    public static void DisposeCoroutine(this Component target, DisposableCoroutine? routine) => routine?.Dispose();
}
