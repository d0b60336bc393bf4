using System.Collections;

namespace Corvel.Core.Async;

/// <summary>
/// A stand-alone list of routines stepped by an owner that passes its own frame number and time.
/// A routine yields null (next update), an int n (n frames on), a float s (s seconds on), a node
/// (wait for it) or an enumerator (run it as a routine of its own and wait for it). A wait that is
/// not positive means the next update. Single-threaded.
/// </summary>
public sealed class CoroutineScheduler
{
    private CoroutineNode? m_first;
    private int m_currentFrame;
    private float m_currentTime;

    public bool HasCoroutines => m_first != null;

    /// <summary>Adds the routine at the head of the list and runs its first step now; null for no routine.</summary>
    public CoroutineNode? StartCoroutine(IEnumerator? fiber, Action? callback = null)
    {
        if (fiber == null)
        {
            return null;
        }
        var node = CoroutineNode.Get(fiber);
        node.Callback = callback;
        AddCoroutine(node);
        UpdateCoroutine(node);
        return node;
    }

    /// <summary>Stops the routine, and first the routine it waits for.</summary>
    public void StopCoroutine(CoroutineNode node)
    {
        if (node.WaitForCoroutine != null)
        {
            StopCoroutine(node.WaitForCoroutine);
        }
        node.Interrupted = true;
        RemoveCoroutine(node);
        node.Release();
    }

    public void StopAllCoroutines()
    {
        var node = m_first;
        m_first = null;
        while (node != null)
        {
            var next = node.ListNext;
            node.Interrupted = true;
            node.Release();
            node = next;
        }
    }

    public void UpdateAllCoroutines(int frame, float time)
    {
        m_currentFrame = frame;
        m_currentTime = time;
        var node = m_first;
        while (node != null)
        {
            // Read first: stepping may unlink and pool this node.
            var next = node.ListNext;
            if (node.WaitForFrame >= 1 && node.WaitForFrame <= frame)
            {
                node.WaitForFrame = -1;
                UpdateCoroutine(node);
            }
            else if (node.WaitForTime > 0f && node.WaitForTime <= time)
            {
                node.WaitForTime = -1f;
                UpdateCoroutine(node);
            }
            else if (node.WaitForCoroutine is { Finished: true })
            {
                node.WaitForCoroutine = null;
                UpdateCoroutine(node);
            }
            node = next;
        }
    }

    private void AddCoroutine(CoroutineNode node)
    {
        node.ListPrevious = null;
        node.ListNext = m_first;
        if (m_first != null)
        {
            m_first.ListPrevious = node;
        }
        m_first = node;
    }

    private void RemoveCoroutine(CoroutineNode node)
    {
        if (node.ListPrevious != null)
        {
            node.ListPrevious.ListNext = node.ListNext;
        }
        else if (m_first == node)
        {
            m_first = node.ListNext;
        }
        if (node.ListNext != null)
        {
            node.ListNext.ListPrevious = node.ListPrevious;
        }
        node.ListPrevious = null;
        node.ListNext = null;
    }

    private void UpdateCoroutine(CoroutineNode node)
    {
        var fiber = node.Fiber;
        if (fiber == null)
        {
            return;
        }
        bool moved;
        try
        {
            moved = fiber.MoveNext();
        }
        catch
        {
            // A failed routine leaves the list instead of failing every later update.
            StopCoroutine(node);
            throw;
        }
        if (!moved)
        {
            node.Finished = true;
            node.Callback?.Invoke();
            RemoveCoroutine(node);
            node.Release();
            return;
        }
        switch (fiber.Current)
        {
            case null:
                WaitForNextUpdate(node);
                break;
            case int frames:
                if (frames > 0)
                {
                    node.WaitForFrame = m_currentFrame + frames;
                }
                else
                {
                    WaitForNextUpdate(node);
                }
                break;
            case float seconds:
                if (seconds > 0f)
                {
                    node.WaitForTime = m_currentTime + seconds;
                }
                else
                {
                    WaitForNextUpdate(node);
                }
                break;
            case CoroutineNode other:
                node.WaitForCoroutine = other;
                break;
            case IEnumerator nested:
                node.WaitForCoroutine = StartCoroutine(nested);
                break;
            default:
                var type = fiber.Current.GetType();
                StopCoroutine(node);
                throw new ArgumentException("CoroutineScheduler: Unexpected coroutine yield type: " + type);
        }
    }

    // A frame wait below 1 counts as none and would never be stepped again.
    private void WaitForNextUpdate(CoroutineNode node) => node.WaitForFrame = Math.Max(m_currentFrame + 1, 1);
}
