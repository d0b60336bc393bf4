using System.Collections;

namespace Corvel.Core.Async;

/// <summary>
/// An operation with a result whose work is a routine. It waits frame by frame until the routine is
/// set, runs it, and then waits until the routine (or anyone) calls <see cref="AsyncOperation{T}.CompleteWithData"/>.
/// </summary>
public class AsyncEnumerator<T> : AsyncOperation<T>
{
    private IEnumerator? m_enumerator;

    public void SetEnumerator(IEnumerator enumerator) => m_enumerator = enumerator;

    public override IEnumerator Wait() => RunWork();

    private IEnumerator RunWork()
    {
        while (m_enumerator == null)
        {
            yield return null;
        }
        yield return m_enumerator;
        if (!IsComplete)
        {
            yield return WaitForCompletion();
        }
    }
}
