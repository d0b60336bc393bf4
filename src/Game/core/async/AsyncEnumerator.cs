using System.Collections;

namespace Corvel.Core.Async;

/// <summary>
/// An operation whose work is a routine: it completes itself when that routine has run to its end.
/// Set the routine before anyone steps the operation; without one it completes after one frame.
/// </summary>
public class AsyncEnumerator : AsyncOperation
{
    private IEnumerator? m_enumerator;

    public void SetEnumerator(IEnumerator enumerator) => m_enumerator = enumerator;

    public override IEnumerator Wait() => RunWork();

    private IEnumerator RunWork()
    {
        // Null waits one frame; a routine runs nested to its end.
        yield return m_enumerator;
        Complete();
    }
}
