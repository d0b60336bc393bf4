using Corvel.Core.Logging;

namespace Corvel.Core;

/// <summary>
/// Re-raises the engine's pause, focus and quit notifications, which only components receive, as
/// static events any object can follow. The first subscription creates the hub (a root object
/// named "Application" that survives scene loads). Every handler runs even when one before it
/// throws: the store flushes on pause behind other handlers and must never be skipped.
/// </summary>
public sealed class Application : SingletonBehaviour<Application>
{
    private Action<bool>? m_applicationPaused;
    private Action<bool>? m_applicationFocused;
    private Action? m_applicationQuit;

    /// <summary>True when the app goes to the background or is paused, false when it comes back.</summary>
    public static event Action<bool> ApplicationPaused
    {
        add => Subscribe(ref Instance.m_applicationPaused, value);
        remove => Unsubscribe(ref Instance.m_applicationPaused, value);
    }

    /// <summary>True when the app gains input focus, false when it loses it.</summary>
    public static event Action<bool> ApplicationFocused
    {
        add => Subscribe(ref Instance.m_applicationFocused, value);
        remove => Unsubscribe(ref Instance.m_applicationFocused, value);
    }

    public static event Action ApplicationQuit
    {
        add => Subscribe(ref Instance.m_applicationQuit, value);
        remove => Unsubscribe(ref Instance.m_applicationQuit, value);
    }

    protected override void OnPause(bool paused)
        => RaiseGuarded(m_applicationPaused, paused, static (handler, flag) => handler(flag), nameof(ApplicationPaused));

    protected override void OnFocus(bool focused)
        => RaiseGuarded(m_applicationFocused, focused, static (handler, flag) => handler(flag), nameof(ApplicationFocused));

    protected override void OnQuit()
        => RaiseGuarded(m_applicationQuit, false, static (handler, _) => handler(), nameof(ApplicationQuit));

    private static void RaiseGuarded<TDelegate>(TDelegate? handlers, bool flag, Action<TDelegate, bool> invoke, string eventName)
        where TDelegate : Delegate
    {
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                invoke(handler, flag);
            }
            catch (Exception e)
            {
                Log.Exception(LogID.CORE, "Application: a " + eventName + " handler failed: " + e);
            }
        }
    }

    private static void Subscribe<TDelegate>(ref TDelegate? field, TDelegate? handler)
        where TDelegate : Delegate
        => Change(ref field, handler, static (list, h) => Delegate.Combine(list, h));

    private static void Unsubscribe<TDelegate>(ref TDelegate? field, TDelegate? handler)
        where TDelegate : Delegate
        => Change(ref field, handler, static (list, h) => Delegate.Remove(list, h));

    // Lock-free: retry until the list was not changed by someone else in between.
    private static void Change<TDelegate>(ref TDelegate? field, TDelegate? handler, Func<Delegate?, Delegate?, Delegate?> change)
        where TDelegate : Delegate
    {
        TDelegate? observed;
        TDelegate? current = field;
        do
        {
            observed = current;
            var changed = (TDelegate?)change(observed, handler);
            current = Interlocked.CompareExchange(ref field, changed, observed);
        }
        while (current != observed);
    }
}
