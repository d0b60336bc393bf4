using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A control whose value runs from <see cref="MinValue"/> to <see cref="MaxValue"/> (0 to 1 by default).
/// <list type="bullet">
/// <item>The fill rectangle spans its parent from the start up to the value; the handle sits at the value
/// within its parent (both by anchors, so the layout follows the parents' sizes).</item>
/// <item>A press inside the track (the handle's parent, else the fill's parent) moves the value to the
/// pointer, and a drag follows it; a press on the handle keeps the handle where it was grabbed.</item>
/// <item>A value set by code or the pointer is clamped; NaN is refused. Every change raises
/// <see cref="OnValueChanged"/>, except through <see cref="SetValueWithoutNotify"/>.</item>
/// </list>
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float m_minValue;
    private float m_maxValue = 1f;
    private float m_value;
    private RectTransform? m_fillRect;
    private RectTransform? m_handleRect;
    private SliderDirection m_direction = SliderDirection.LeftToRight;
    private Vector2 m_grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => m_minValue;
        set
        {
            if (float.IsFinite(value) && m_minValue != value)
            {
                m_minValue = value;
                Set(m_value, notify: true);
                UpdateVisuals();
            }
        }
    }

    public float MaxValue
    {
        get => m_maxValue;
        set
        {
            if (float.IsFinite(value) && m_maxValue != value)
            {
                m_maxValue = value;
                Set(m_value, notify: true);
                UpdateVisuals();
            }
        }
    }

    public float Value
    {
        get => ClampValue(m_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => m_maxValue == m_minValue ? 0f : Math.Clamp((Value - m_minValue) / (m_maxValue - m_minValue), 0f, 1f);
        set
        {
            if (float.IsFinite(value))
            {
                Value = m_minValue + ((m_maxValue - m_minValue) * Math.Clamp(value, 0f, 1f));
            }
        }
    }

    public SliderDirection Direction
    {
        get => m_direction;
        set
        {
            if (PropertySetter.SetStruct(ref m_direction, value))
            {
                UpdateVisuals();
            }
        }
    }

    public RectTransform? FillRect
    {
        get => m_fillRect;
        set
        {
            m_fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => m_handleRect;
        set
        {
            m_handleRect = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float ClampValue(float v) => m_minValue <= m_maxValue ? Math.Clamp(v, m_minValue, m_maxValue) : Math.Clamp(v, m_maxValue, m_minValue);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            EngineLog.LogWarning($"Slider '{Name}': a value of NaN is ignored.");
            return;
        }
        float clamped = ClampValue(value);
        if (m_value == clamped)
        {
            return;
        }
        m_value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private RectTransform? Track => m_handleRect?.ParentRect ?? m_fillRect?.ParentRect;

    private void UpdateVisuals()
    {
        int axis = m_direction.Axis();
        bool reversed = m_direction.Reversed();
        float n = NormalizedValue;
        if (m_fillRect != null && !m_fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed)
            {
                SetAxis(ref min, axis, 1f - n);
            }
            else
            {
                SetAxis(ref max, axis, n);
            }
            m_fillRect.AnchorMin = min;
            m_fillRect.AnchorMax = max;
        }
        if (m_handleRect != null && !m_handleRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            m_handleRect.AnchorMin = min;
            m_handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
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

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        m_grabOffset = Vector2.Zero;
        var camera = eventData.PressEventCamera;
        if (m_handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(m_handleRect, eventData.Position, camera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(m_handleRect, eventData.Position, camera, out var local))
        {
            var r = m_handleRect.Rect;
            m_grabOffset = local - new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
            return; // grabbing the handle does not make it jump
        }
        UpdateDrag(eventData.Position, camera);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            UpdateDrag(eventData.Position, eventData.PressEventCamera);
        }
    }

    /// <summary>Moves the value to where the screen point lies along the track.</summary>
    public void UpdateDrag(Vector2 screenPoint, Camera? camera)
    {
        // The handle is a point on the track: it covers no share of it.
        if (Track is { } track && TrackDrag.TryValueAt(track, m_direction, 0f, m_grabOffset, screenPoint, camera, out float n))
        {
            NormalizedValue = n;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }
}
