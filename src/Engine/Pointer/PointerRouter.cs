using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the world's pointer input into press, drag and release calls on scene objects, once per
/// frame before any component's update.
/// <list type="bullet">
/// <item>Press: unless the user interface covers the pointer, the topmost shape under it is found
/// among the enabled shapes that take the pointer and whose object, or an ancestor, has a pointer
/// receiver. Topmost means drawn last: the shape whose object's sprite renderers (the object and its
/// children) reach the highest sorting layer, then order, then the later-enabled renderer; shapes
/// without renderers lie below all drawn ones. Receivers on the nearest object with any receiver hear it.</item>
/// <item>Drag: every frame the held pointer moved, to the receivers of the object that took the press.</item>
/// <item>Release: to that same object, wherever the pointer is and whatever covers it; the press ends there.</item>
/// </list>
/// Only active and enabled receivers are called. If the pressed object is gone, drags and the
/// release are dropped.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Pointer travel, in screen pixels from where it went down, beyond which a press is a drag and no longer a tap.</summary>
    public const float TapSlop = 10f;

    private readonly World m_world;
    private readonly List<PhysicsShape2D> m_hits = new();
    private readonly List<SpriteRenderer> m_renderers = new();
    private SceneObject? m_target;
    private PhysicsShape2D? m_pressedShape;
    private Vector2 m_pressPosition;
    private Vector2 m_lastPosition;
    private bool m_withinTapSlop;
    private int m_lastDispatchedFrame = -1;

    internal PointerRouter(World world)
    {
        m_world = world;
    }

    /// <summary>
    /// Answers whether the user interface covers a screen point (pixels, bottom-left origin).
    /// The canvas sets it; with none set, nothing is ever over the user interface.
    /// </summary>
    public Func<Vector2, bool>? UserInterfaceTest { get; set; }

    /// <summary>True when the user interface covers the pointer now.</summary>
    public bool IsOverUserInterface => IsOverUserInterfaceAt(m_world.Input.PointerPosition);

    /// <summary>The object that took the current press, if the pointer is down on one.</summary>
    public SceneObject? PressTarget => EngineObject.Alive(m_target) ? m_target : null;

    public bool IsOverUserInterfaceAt(Vector2 screenPoint)
    {
        var test = UserInterfaceTest;
        if (test == null)
        {
            return false;
        }
        try
        {
            return test(screenPoint);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return false;
        }
    }

    /// <summary>The shape a press at this world point would go to, or null.</summary>
    public PhysicsShape2D? TopmostShapeAt(Vector2 worldPoint)
    {
        m_hits.Clear();
        m_world.Physics2D.ShapesAt(worldPoint, m_hits);
        PhysicsShape2D? best = null;
        (int Layer, int Order, long Registration) bestRank = default;
        foreach (var shape in m_hits)
        {
            if (FindReceiverObject(shape.SceneObject) == null)
            {
                continue;
            }
            var rank = RankOf(shape);
            if (best == null || Compare(rank, bestRank) > 0)
            {
                best = shape;
                bestRank = rank;
            }
        }
        m_hits.Clear();
        return best;
    }

    /// <summary>
    /// Routes this frame's pointer input: every press and release in the order they came, then a
    /// drag if the pointer is held and moved. The engine calls it once per frame; later calls in the
    /// same frame do nothing.
    /// </summary>
    internal void Dispatch()
    {
        int frame = m_world.TimeState.FrameCount;
        if (frame == m_lastDispatchedFrame)
        {
            return;
        }
        m_lastDispatchedFrame = frame;

        var input = m_world.Input;
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Down)
            {
                BeginPress(e.Position);
            }
            else
            {
                EndPress(e.Position);
            }
        }
        var position = input.PointerPosition;
        if (input.PointerHeld && m_target != null && position != m_lastPosition)
        {
            var action = MakeAction(position, position - m_lastPosition);
            m_lastPosition = position;
            Deliver(Kind.Drag, m_target, action);
        }
    }

    private void EndPress(Vector2 position)
    {
        if (m_target == null)
        {
            return;
        }
        var target = m_target;
        var action = MakeAction(position, position - m_lastPosition);
        m_target = null;
        m_pressedShape = null;
        Deliver(Kind.Release, target, action);
    }

    private void BeginPress(Vector2 position)
    {
        m_target = null;
        m_pressedShape = null;
        m_pressPosition = position;
        m_lastPosition = position;
        m_withinTapSlop = true;
        if (IsOverUserInterfaceAt(position) || !TryScreenToWorld(position, out var world))
        {
            return;
        }
        var shape = TopmostShapeAt(new Vector2(world.X, world.Y));
        if (shape == null)
        {
            return;
        }
        m_pressedShape = shape;
        m_target = FindReceiverObject(shape.SceneObject);
        if (m_target != null)
        {
            Deliver(Kind.Press, m_target, MakeAction(position, Vector2.Zero));
        }
    }

    private PointerAction MakeAction(Vector2 position, Vector2 delta)
    {
        TryScreenToWorld(position, out var world);
        m_withinTapSlop &= Vector2.Distance(position, m_pressPosition) <= TapSlop;
        return new PointerAction(position, world, m_pressPosition, delta, m_pressedShape, IsOverUserInterfaceAt(position), m_withinTapSlop);
    }

    private bool TryScreenToWorld(Vector2 screen, out Vector3 world)
    {
        var cameras = m_world.Cameras;
        if (cameras.Count == 0)
        {
            world = default;
            return false;
        }
        world = cameras[0].ScreenToWorld(screen);
        return true;
    }

    private enum Kind
    {
        Press,
        Drag,
        Release,
    }

    private static void Deliver(Kind kind, SceneObject target, in PointerAction action)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case Kind.Press when c is IPointerPressReceiver press:
                        press.OnPointerPressed(action);
                        break;
                    case Kind.Drag when c is IPointerDragReceiver drag:
                        drag.OnPointerDragged(action);
                        break;
                    case Kind.Release when c is IPointerReleaseReceiver release:
                        release.OnPointerReleased(action);
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private static SceneObject? FindReceiverObject(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c is IPointerPressReceiver || c is IPointerDragReceiver || c is IPointerReleaseReceiver) && c.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    private (int Layer, int Order, long Registration) RankOf(PhysicsShape2D shape)
    {
        m_renderers.Clear();
        shape.SceneObject.GetComponentsInChildren(m_renderers);
        (int, int, long) best = (int.MinValue, int.MinValue, long.MinValue);
        foreach (var r in m_renderers)
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null)
            {
                continue;
            }
            var rank = (r.SortingLayerId, r.SortingOrder, r.m_registrationOrder);
            if (Compare(rank, best) > 0)
            {
                best = rank;
            }
        }
        m_renderers.Clear();
        return best.Item3 == long.MinValue ? (int.MinValue, int.MinValue, shape.m_shapeSequence) : best;
    }

    private static int Compare((int Layer, int Order, long Registration) a, (int Layer, int Order, long Registration) b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Registration.CompareTo(b.Registration);
    }
}

/// <summary>Static access to the running world's pointer routing.</summary>
public static class Pointer
{
    private static PointerRouter Router => World.RequireCurrent().Pointer;

    /// <summary>True when the user interface covers the pointer now.</summary>
    public static bool IsOverUserInterface => Router.IsOverUserInterface;

    /// <summary>The hook through which the canvas answers "is this screen point over the user interface".</summary>
    public static Func<Vector2, bool>? UserInterfaceTest
    {
        get => Router.UserInterfaceTest;
        set => Router.UserInterfaceTest = value;
    }

    public static SceneObject? PressTarget => Router.PressTarget;
}
