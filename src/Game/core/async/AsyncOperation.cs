using System.Collections;

namespace Corvel.Core.Async;

/// <summary>
/// A completion flag that frame-stepped routines can hold, poll or yield on. Yielded, it is run
/// like a nested routine: it ends at once when already complete, otherwise it waits frame by frame.
/// <see cref="Complete"/> may be called from any thread: a full barrier comes before the flag, so
/// whatever was written before (a result) is visible once the flag is.
/// </summary>
public class AsyncOperation : IEnumerator
{
    // Boxed once: waiting a frame must not allocate.
    private protected static readonly object s_nextFrame = 0;

    private volatile bool m_isComplete;
    private readonly IEnumerator m_runner;

    public AsyncOperation()
    {
        // Virtual on purpose: derived operations bring their own runner.
        m_runner = Wait();
    }

    public bool IsComplete => m_isComplete;

    public virtual object? Current => m_runner.Current;

    public AsyncOperation Complete()
    {
        Thread.MemoryBarrier();
        m_isComplete = true;
        return this;
    }

    /// <summary>A new runner that ends once the operation is complete and waits a frame otherwise.</summary>
    public virtual IEnumerator Wait() => WaitForCompletion();

    public virtual bool MoveNext() => m_runner.MoveNext();

    /// <summary>Does nothing: a completed operation never becomes incomplete again.</summary>
    public virtual void Reset()
    {
    }

    private protected IEnumerator WaitForCompletion()
    {
        while (!m_isComplete)
        {
            yield return s_nextFrame;
        }
    }
}
