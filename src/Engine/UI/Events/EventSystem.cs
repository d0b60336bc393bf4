using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the world's pointer into canvas events, once per frame in the update pass:
/// <list type="bullet">
/// <item>the raycasters' hits under the pointer, top-most first (higher sorting canvases, then later drawn graphics);</item>
/// <item>enter and exit as the top-most object changes (to each ancestor with a handler that is not shared);</item>
/// <item>press: pointer down to the nearest handler at or above the hit (else the nearest click handler takes the press),
/// and the nearest drag handler is told a drag may follow;</item>
/// <item>held and moved past <see cref="PixelDragThreshold"/> pixels from the press: begin drag, then drag on every move;
/// a drag on another object than the press takes the press away (no click);</item>
/// <item>release: pointer up to the pressed object, click when the release is over that same object, end drag;</item>
/// <item>scroll wheel: to the nearest scroll handler at or above the top-most hit.</item>
/// </list>
/// While enabled it tells the world's pointer router which screen points the canvases cover, so a press
/// on a canvas graphic never reaches the colliders below. Nothing is raycast while the pointer is idle.
/// </summary>
[ExecutionOrder(-800)]
public sealed class EventSystem : UIBehaviour
{
    private readonly PointerEventData m_data = new();
    private readonly List<RaycastResult> m_results = new();
    private readonly List<SceneObject> m_enterChain = new();
    private static readonly Comparison<RaycastResult> s_compare = CompareResults;
    private Func<Vector2, bool>? m_uiTest;
    private bool m_held;
    private bool m_hasPosition;
    private Vector2 m_lastPosition;

    /// <summary>The distance a press may wander before it becomes a drag, when no threshold is set: a sixteenth of an inch.</summary>
    public const float DefaultDragThresholdInches = 1f / 16f;

    private int m_pixelDragThreshold = -1;

    /// <summary>
    /// Pixels the pointer must move from the press before a drag begins (0 or more). Until set, a
    /// sixteenth of an inch at the screen's density; where the screen reports no density,
    /// <see cref="ScreenState.DefaultDpi"/> stands in, so a press never turns into a drag at once.
    /// </summary>
    public int PixelDragThreshold
    {
        get => m_pixelDragThreshold >= 0 ? m_pixelDragThreshold : DefaultPixelDragThreshold(SceneObject.World.Screen.Dpi);
        set => m_pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The threshold at a density (dots per inch); an unknown density (0, negative, not finite) counts as the default one.</summary>
    public static int DefaultPixelDragThreshold(float dpi)
    {
        if (!float.IsFinite(dpi) || dpi <= 0)
        {
            dpi = ScreenState.DefaultDpi;
        }
        return Math.Max(1, (int)MathF.Round(Math.Min(dpi, 10000f) * DefaultDragThresholdInches));
    }

    /// <summary>The first enabled event system of the running world.</summary>
    public static EventSystem? Current
    {
        get
        {
            var list = World.Current?.CanvasesIfCreated?.EventSystems;
            return list != null && list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>The pointer's state as of the last processed frame.</summary>
    public PointerEventData PointerData => m_data;

    /// <summary>The object the pointer is over (top-most hit), or null.</summary>
    public SceneObject? CurrentHover => m_data.PointerEnter;

    internal static void AddRaycaster(World world, BaseRaycaster raycaster)
    {
        var list = world.Canvases.Raycasters;
        if (!list.Contains(raycaster))
        {
            list.Add(raycaster);
        }
    }

    internal static void RemoveRaycaster(World world, BaseRaycaster raycaster) => world.CanvasesIfCreated?.Raycasters.Remove(raycaster);

    /// <summary>Every raycaster's hits at <paramref name="eventData"/>'s position, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = SceneObject.World.Canvases.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (r.IsActiveAndEnabled)
            {
                r.Raycast(eventData, results);
            }
        }
        for (int i = 0; i < results.Count; i++)
        {
            var hit = results[i];
            hit.Index = i;
            results[i] = hit;
        }
        results.Sort(s_compare);
    }

    /// <summary>True when a raycast target of a canvas lies under the screen point.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPoint) => TestPoint(screenPoint);

    /// <summary>True when the pointer is over a canvas raycast target now.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(SceneObject.World.Input.PointerPosition);

    protected internal override void OnEnabled()
    {
        var world = SceneObject.World;
        var list = world.Canvases.EventSystems;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
        m_uiTest ??= TestPoint;
        world.Pointer.UserInterfaceTest = m_uiTest;
    }

    protected internal override void OnDisabled()
    {
        var world = SceneObject.World;
        world.CanvasesIfCreated?.EventSystems.Remove(this);
        if (world.Pointer.UserInterfaceTest == m_uiTest)
        {
            var next = Current;
            world.Pointer.UserInterfaceTest = next?.m_uiTest;
        }
        if (m_data.PointerEnter != null)
        {
            HandleEnterAndExit(null);
        }
        m_held = false;
    }

    private readonly PointerEventData m_probe = new();
    private readonly List<RaycastResult> m_probeResults = new();

    private bool TestPoint(Vector2 screenPoint)
    {
        m_probe.Position = screenPoint;
        RaycastAll(m_probe, m_probeResults);
        bool hit = m_probeResults.Count > 0;
        m_probeResults.Clear();
        return hit;
    }

    protected internal override void OnUpdate()
    {
        if (Current != this)
        {
            return;
        }
        var input = SceneObject.World.Input;
        // The back key cancels an edit in progress and goes no further (the screen behind stays).
        if (input.BackPressed && InputField.CancelFocusedEdit(SceneObject.World))
        {
            input.ConsumeBack();
        }
        var position = input.PointerPosition;
        bool moved = !m_hasPosition || position != m_lastPosition;
        var scroll = input.ScrollDelta;
        if (!moved && !input.PointerPressed && !input.PointerReleased && !m_held && scroll == Vector2.Zero)
        {
            return;
        }
        m_data.Delta = m_hasPosition ? position - m_lastPosition : Vector2.Zero;
        m_lastPosition = position;
        m_hasPosition = true;
        m_data.Position = position;
        m_data.ScrollDelta = scroll;
        m_data.Reset();

        RaycastAll(m_data, m_results);
        m_data.PointerCurrentRaycast = m_results.Count > 0 ? m_results[0] : default;
        m_results.Clear();
        var hit = m_data.PointerCurrentRaycast.SceneObject;

        if (input.PointerPressed)
        {
            Press(hit);
        }
        HandleEnterAndExit(hit);
        if (m_held && !input.PointerPressed)
        {
            Move();
        }
        if (input.PointerReleased && m_held)
        {
            Release(hit);
        }
        if (scroll != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy(hit, m_data, ExecuteEvents.ScrollHandler);
        }
    }

    private void Press(SceneObject? hit)
    {
        m_held = true;
        var data = m_data;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag != null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
    }

    private void Move()
    {
        var data = m_data;
        if (data.PointerDrag == null)
        {
            return;
        }
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= PixelDragThreshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (data.Dragging && data.IsPointerMoving())
        {
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    private void Release(SceneObject? hit)
    {
        var data = m_data;
        m_held = false;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        if (data.PointerDrag != null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void HandleEnterAndExit(SceneObject? newEnter)
    {
        var data = m_data;
        var old = data.PointerEnter;
        if (old == newEnter)
        {
            return;
        }
        // Objects in both chains keep the pointer; only the parts below the common ancestor change.
        m_enterChain.Clear();
        for (var o = newEnter; o != null; o = o.Parent)
        {
            m_enterChain.Add(o);
        }
        SceneObject? common = null;
        for (var o = old; o != null; o = o.Parent)
        {
            if (m_enterChain.Contains(o))
            {
                common = o;
                break;
            }
            ExecuteEvents.Execute(o, data, ExecuteEvents.PointerExitHandler);
        }
        data.PointerEnter = newEnter;
        for (int i = m_enterChain.Count - 1; i >= 0; i--)
        {
            var o = m_enterChain[i];
            if (common != null && (o == common || MaskUtilities.IsDescendantOrSelf(o, common)))
            {
                continue;
            }
            ExecuteEvents.Execute(o, data, ExecuteEvents.PointerEnterHandler);
        }
        m_enterChain.Clear();
    }

    private static int CompareResults(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module))
        {
            int c = b.SortingOrder.CompareTo(a.SortingOrder);
            if (c != 0)
            {
                return c;
            }
            c = b.RenderOrder.CompareTo(a.RenderOrder);
            if (c != 0)
            {
                return c;
            }
        }
        int d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Index.CompareTo(b.Index);
    }
}
