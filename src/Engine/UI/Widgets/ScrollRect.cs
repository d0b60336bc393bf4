using System.Numerics;

namespace Engine.UI;

/// <summary>How a scroll view treats content pulled past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past an edge, against a growing resistance, and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A view onto a larger <see cref="Content"/> rectangle, moved by dragging and the scroll wheel. The content
/// is a child of the <see cref="Viewport"/> (the scroll view's own rectangle by default), or at least shares
/// its units, since its anchored position is moved by distances measured in the viewport.
/// <list type="bullet">
/// <item>Normalised positions run 0 to 1 along the content's hidden length: horizontally 0 shows the left
/// edge, vertically 1 shows the top, so (0, 1) is the top-left and (1, 1) the top of a vertical list.</item>
/// <item>A drag moves the content with the pointer; past an edge an elastic view gives way less the
/// farther it is pulled. After the release the content keeps its <see cref="Velocity"/>, which decays
/// by <see cref="DecelerationRate"/> per second (with <see cref="Inertia"/>), and an elastic view springs
/// back within about <see cref="Elasticity"/> seconds. Time is unscaled, so a paused game still scrolls.</item>
/// <item>One wheel notch moves the content <see cref="ScrollSensitivity"/> units (clamped at the edges
/// for elastic and clamped views).</item>
/// <item><see cref="OnValueChanged"/> gets the normalised position whenever the content moved against the view.</item>
/// </list>
/// In the late pass it works only while something moves; an idle view reads a few rectangles and allocates nothing.
/// </summary>
public partial class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? m_content;
    private RectTransform? m_viewport;
    private Scrollbar? m_horizontalScrollbar;
    private Scrollbar? m_verticalScrollbar;
    private Action<float>? m_onHorizontalBar;
    private Action<float>? m_onVerticalBar;
    private Vector2 m_velocity;
    private bool m_dragging;
    private Vector2 m_pointerStartLocal;
    private Vector2 m_contentStartPosition;
    private Vector2 m_previousPosition;
    private Vector2 m_viewMin, m_viewMax, m_contentMin, m_contentMax;
    private Vector2 m_previousViewMin, m_previousViewMax, m_previousContentMin, m_previousContentMax;
    private bool m_hasPrevious;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => m_content != null && !m_content.IsDestroyed ? m_content : null;
        set
        {
            if (!ReferenceEquals(m_content, value))
            {
                m_content = value;
                m_hasPrevious = false; // a new content is where it starts, not a move
            }
        }
    }

    /// <summary>The rectangle the content is seen through; the scroll view's own when not set.</summary>
    public RectTransform Viewport
    {
        get => m_viewport != null && !m_viewport.IsDestroyed ? m_viewport : RectTransform;
        set => m_viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>About how many seconds an elastic view takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Content movement in units per second while coasting (and as measured while dragged).</summary>
    public Vector2 Velocity
    {
        get => m_velocity;
        set => m_velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    public bool IsDragging => m_dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => m_horizontalScrollbar;
        set => LinkBar(ref m_horizontalScrollbar, value, ref m_onHorizontalBar, v => HorizontalNormalizedPosition = v);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => m_verticalScrollbar;
        set => LinkBar(ref m_verticalScrollbar, value, ref m_onVerticalBar, v => VerticalNormalizedPosition = v);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the coasting at once.</summary>
    public void StopMovement() => m_velocity = Vector2.Zero;

    private static void LinkBar(ref Scrollbar? field, Scrollbar? value, ref Action<float>? handler, Action<float> create)
    {
        if (ReferenceEquals(field, value))
        {
            return;
        }
        if (field != null && handler != null)
        {
            field.OnValueChanged.RemoveListener(handler);
        }
        field = value;
        if (field != null)
        {
            handler ??= create;
            field.OnValueChanged.AddListener(handler);
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(m_contentMax, axis) - Get(m_contentMin, axis);
        float viewSize = Get(m_viewMax, axis) - Get(m_viewMin, axis);
        float hidden = contentSize - viewSize;
        if (hidden <= 0.001f)
        {
            return Get(m_viewMin, axis) > Get(m_contentMin, axis) + 0.001f ? 1f : 0f;
        }
        return (Get(m_viewMin, axis) - Get(m_contentMin, axis)) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content == null || !float.IsFinite(value))
        {
            return;
        }
        UpdateBounds();
        float contentSize = Get(m_contentMax, axis) - Get(m_contentMin, axis);
        float viewSize = Get(m_viewMax, axis) - Get(m_viewMin, axis);
        float hidden = contentSize - viewSize;
        float wantedMin = Get(m_viewMin, axis) - (value * hidden);
        float delta = wantedMin - Get(m_contentMin, axis);
        if (MathF.Abs(delta) < 0.0001f)
        {
            return;
        }
        var position = content.AnchoredPosition;
        Set(ref position, axis, Get(position, axis) + delta);
        content.AnchoredPosition = position;
        Set(ref m_velocity, axis, 0f);
        UpdateBounds();
        NotifyIfMoved();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => m_velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var content = Content;
        if (!IsActive() || content == null)
        {
            return;
        }
        UpdateBounds();
        // From the press, so the content stays under the finger however far the threshold let it move first.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.PressPosition, eventData.PressEventCamera, out m_pointerStartLocal))
        {
            return;
        }
        m_contentStartPosition = content.AnchoredPosition;
        m_dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var content = Content;
        if (!m_dragging || !IsActive() || content == null)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        UpdateBounds();
        var position = m_contentStartPosition + (local - m_pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, m_viewMax.X - m_viewMin.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, m_viewMax.Y - m_viewMin.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => m_dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var content = Content;
        if (!IsActive() || content == null)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // A wheel turned away from the player shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = -delta.X; // a sideways wheel scrolls a vertical list too
            }
            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = -delta.Y; // an upright wheel turned towards the player scrolls a horizontal list to the right
            }
            delta.Y = 0f;
        }
        var position = content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
        NotifyIfMoved();
    }

    protected internal override void OnLateUpdate()
    {
        var content = Content;
        if (content == null)
        {
            return;
        }
        UpdateBounds();
        float dt = SceneObject.World.TimeState.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Get(offset, axis);
                float v = Get(m_velocity, axis);
                float p = Get(position, axis);
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Math.Max(Elasticity, 0.0001f), dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                Set(ref m_velocity, axis, v);
                Set(ref position, axis, p);
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
            UpdateBounds();
        }
        if (m_dragging && Inertia && dt > 0f)
        {
            var measured = (content.AnchoredPosition - m_previousPosition) / dt;
            m_velocity = Vector2.Lerp(m_velocity, measured, Math.Min(dt * 10f, 1f));
        }
        m_previousPosition = content.AnchoredPosition;
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        if (m_hasPrevious && m_viewMin == m_previousViewMin && m_viewMax == m_previousViewMax
            && m_contentMin == m_previousContentMin && m_contentMax == m_previousContentMax)
        {
            return;
        }
        bool first = !m_hasPrevious;
        m_hasPrevious = true;
        m_previousViewMin = m_viewMin;
        m_previousViewMax = m_viewMax;
        m_previousContentMin = m_contentMin;
        m_previousContentMax = m_contentMax;
        UpdateScrollbars();
        if (!first)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void UpdateScrollbars()
    {
        if (m_horizontalScrollbar != null && !m_horizontalScrollbar.IsDestroyed)
        {
            float content = m_contentMax.X - m_contentMin.X;
            m_horizontalScrollbar.Size = content > 0f ? Math.Clamp((m_viewMax.X - m_viewMin.X) / content, 0f, 1f) : 1f;
            m_horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (m_verticalScrollbar != null && !m_verticalScrollbar.IsDestroyed)
        {
            float content = m_contentMax.Y - m_contentMin.Y;
            m_verticalScrollbar.Size = content > 0f ? Math.Clamp((m_viewMax.Y - m_viewMin.Y) / content, 0f, 1f) : 1f;
            m_verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current && float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            content.AnchoredPosition = position;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    protected internal override void OnEnabled()
    {
        m_hasPrevious = false;
        UpdateBounds();
        NotifyIfMoved();
    }

    protected internal override void OnDisabled()
    {
        m_dragging = false;
        m_velocity = Vector2.Zero;
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (IsActive())
        {
            UpdateBounds();
        }
    }
}
