/*
 * Finds components that implement a given event interface and calls them through a delegate passed
 * by the caller. The static delegates at the end each pair one handler interface with its method,
 * and the type argument taken from the delegate decides which components match. Execute addresses
 * a single object, while ExecuteHierarchy first climbs to the nearest object that CanHandle
 * accepts and then runs Execute there. No state is kept between calls.
 */
namespace Engine.UI;

/// <summary>Delivers an event to the handlers of an object, or of the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        // A null target is an ordinary answer of false, so callers can pass on the result of a
        // failed search unchecked.
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }
        bool handled = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The object can be active while one of its components is disabled, so each component
            // is tested by itself.
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                // Set before the call, so a handler that throws still counts as having taken the
                // event; its exception is logged and the remaining components still get their
                // turn.
                handled = true;
                try
                {
                    functor(handler, data);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        return handled;
    }

    /// <summary>Delivers to the nearest object at or above <paramref name="root"/> with a handler; answers it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData data, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        // The search is not resumed further up: if Execute refuses the object that was found, the
        // answer is null.
        return target != null && Execute(target, data, functor) ? target : null;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with an active handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        // Starts at root itself, so an object's own handler wins over its ancestors'; a null root
        // skips the loop and gives null.
        for (var o = root; o != null; o = o.Parent)
        {
            if (CanHandle<T>(o))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// Uses the same component test as Execute, but calls nothing; the two tests must stay alike,
    /// or the search would pick objects that Execute then finds no handler on.
    /// </summary>
    public static bool CanHandle<T>(SceneObject obj)
        where T : class, IEventSystemHandler
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// These lambdas capture nothing, so one shared delegate serves all calls without an allocation
    /// per event.
    /// </summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> ScrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, d) => h.OnEndDrag(d);
}
