using System.Collections;

namespace Corvel.Core.Async;

/// <summary>
/// One routine of a <see cref="CoroutineScheduler"/>, pooled. It is live while referenced: the
/// scheduler holds one reference and each routine waiting for it another; the last release returns it to the pool.
/// </summary>
public sealed class CoroutineNode
{
    private static readonly ObjectPool<CoroutineNode> s_objectPool = new(null, null);

    private CoroutineNode? m_waitForCoroutine;
    private int m_refCount = 1;

    public CoroutineNode? ListPrevious;
    public CoroutineNode? ListNext;
    public IEnumerator? Fiber;
    public bool Finished;
    public bool Interrupted;

    /// <summary>The frame to run again at; -1 when not waiting for a frame.</summary>
    public int WaitForFrame = -1;

    /// <summary>The time to run again at; -1 when not waiting for a time.</summary>
    public float WaitForTime = -1f;

    /// <summary>Called when the routine runs to its end.</summary>
    public Action? Callback;

    /// <summary>
    /// The routine this one waits for; setting it releases the one waited for so far. A routine that
    /// has already been released is not kept: this one then runs again at the next update.
    /// </summary>
    public CoroutineNode? WaitForCoroutine
    {
        get => m_waitForCoroutine;
        set
        {
            var previous = m_waitForCoroutine;
            m_waitForCoroutine = null;
            previous?.Release();
            if (value == null)
            {
                return;
            }
            if (value.m_refCount <= 0)
            {
                WaitForFrame = 1;
                return;
            }
            value.AddReference();
            m_waitForCoroutine = value;
        }
    }

    public static CoroutineNode Get(IEnumerator fiber)
    {
        var node = s_objectPool.Get();
        node.Fiber = fiber;
        node.m_refCount = 1;
        return node;
    }

    public void AddReference() => m_refCount++;

    /// <summary>Drops one reference; the last one disposes the fiber, clears the node and pools it. Extra releases are ignored.</summary>
    public void Release()
    {
        if (m_refCount <= 0 || --m_refCount > 0)
        {
            return;
        }
        (Fiber as IDisposable)?.Dispose();
        ListPrevious = null;
        ListNext = null;
        Fiber = null;
        Finished = false;
        Interrupted = false;
        WaitForFrame = -1;
        WaitForTime = -1f;
        Callback = null;
        WaitForCoroutine = null;
        s_objectPool.Release(this);
    }
}
