namespace Engine.UI;

/// <summary>
/// A list of actions a control calls when something happens (a click, a new value). Listeners run in
/// the order they were added; one that throws is logged and the others still run. A listener added or
/// removed while the event runs takes effect from the next call. Calling allocates nothing.
/// </summary>
public sealed class UIEvent : ICopiedPerObject
{
    private Action[] m_listeners = Array.Empty<Action>();

    /// <summary>A copied control gets its own event, starting with the same listeners.</summary>
    object ICopiedPerObject.CopyForCopiedObject() => new UIEvent { m_listeners = m_listeners };

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[m_listeners.Length + 1];
        m_listeners.CopyTo(next, 0);
        next[^1] = listener;
        m_listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i >= 0)
        {
            var next = new Action[m_listeners.Length - 1];
            Array.Copy(m_listeners, 0, next, 0, i);
            Array.Copy(m_listeners, i + 1, next, i, next.Length - i);
            m_listeners = next;
        }
    }

    public void RemoveAllListeners() => m_listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var listeners = m_listeners; // a snapshot: changes made by listeners wait for the next call
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> that hands its listeners a value (the new value of a control).</summary>
public sealed class UIEvent<T> : ICopiedPerObject
{
    private Action<T>[] m_listeners = Array.Empty<Action<T>>();

    object ICopiedPerObject.CopyForCopiedObject() => new UIEvent<T> { m_listeners = m_listeners };

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[m_listeners.Length + 1];
        m_listeners.CopyTo(next, 0);
        next[^1] = listener;
        m_listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i >= 0)
        {
            var next = new Action<T>[m_listeners.Length - 1];
            Array.Copy(m_listeners, 0, next, 0, i);
            Array.Copy(m_listeners, i + 1, next, i, next.Length - i);
            m_listeners = next;
        }
    }

    public void RemoveAllListeners() => m_listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var listeners = m_listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
