/*
 * Keeps a value and a handle's anchors in step, in both directions. Setters change the state and
 * then rewrite the anchors, so the handle's place is always derived from value, size and
 * direction. Pointer input runs the other way: a press either records where the handle was grabbed
 * or pages the value, and a later drag turns the pointer into a value through TrackDrag. Both end
 * in the same setter as code does, which clamps, redraws and notifies.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A bar whose handle shows which part of a longer content is in view: <see cref="Size"/> is the
/// handle's share of the track and <see cref="Value"/> (0 to 1) where it sits. Dragging the handle
/// moves the value with the pointer; a press on the track beside the handle moves it one handle's
/// length towards the pointer. Every change raises <see cref="OnValueChanged"/>, except through
/// <see cref="SetValueWithoutNotify"/>. A scroll view drives it while linked.
/// </summary>
public class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    private float m_value;
    private float m_size = 0.2f;
    private RectTransform? m_handleRect;
    private SliderDirection m_direction = SliderDirection.LeftToRight;
    private Vector2 m_grabOffset;
    /// <summary>
    /// Decided afresh by each press; the grab offset has meaning only while this is true.
    /// </summary>
    private bool m_draggingHandle;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => m_value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float Size
    {
        get => m_size;
        set
        {
            if (float.IsFinite(value))
            {
                float s = Math.Clamp(value, 0f, 1f);
                if (s != m_size)
                {
                    m_size = s;
                    UpdateVisuals();
                }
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

    private void Set(float value, bool notify)
    {
        // Math.Clamp passes NaN through and NaN equals nothing, so it would be stored and
        // announced. Infinities are dropped too, not clamped to an end.
        if (!float.IsFinite(value))
        {
            return;
        }
        float v = Math.Clamp(value, 0f, 1f);
        if (v == m_value)
        {
            return;
        }
        m_value = v;
        // State and handle are updated before listeners run, so a listener that reads the value
        // sees the new one.
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private RectTransform? Track => m_handleRect?.ParentRect;

    private void UpdateVisuals()
    {
        if (m_handleRect == null || m_handleRect.IsDestroyed)
        {
            return;
        }
        int axis = m_direction.Axis();
        // The handle's start can only travel the part it does not cover: value 0.25 at size 0.2
        // starts at 0.2, or at 1 - 0.2 - 0.2 = 0.6 when reversed.
        float start = m_value * (1f - m_size);
        if (m_direction.Reversed())
        {
            start = 1f - start - m_size;
        }
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (axis == 0)
        {
            min.X = start;
            max.X = start + m_size;
        }
        else
        {
            min.Y = start;
            max.Y = start + m_size;
        }
        m_handleRect.AnchorMin = min;
        m_handleRect.AnchorMax = max;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Cleared before the early return, so a refused press or one beside the handle cannot
        // continue an earlier drag.
        m_draggingHandle = false;
        if (!IsInteractable() || m_handleRect == null)
        {
            return;
        }
        var camera = eventData.PressEventCamera;
        if (RectTransformUtility.RectangleContainsScreenPoint(m_handleRect, eventData.Position, camera))
        {
            var track = Track;
            if (track != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, camera, out var local))
            {
                // Kept relative to the handle's centre, in track units; dragging subtracts it so
                // the handle does not jump to the pointer.
                m_grabOffset = local - HandleCentreInTrack(track);
                m_draggingHandle = true;
            }
            return;
        }
        PageTowards(eventData.Position, camera);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !m_draggingHandle)
        {
            return;
        }
        // Fails when the handle fills the track (size 1), leaving the value alone.
        if (Track is { } track && TrackDrag.TryValueAt(track, m_direction, m_size, m_grabOffset, eventData.Position, eventData.PressEventCamera, out float v))
        {
            Value = v;
        }
    }

    /// <summary>
    /// Works from the anchors alone: anchors 0.4 to 0.6 on a track from -100, 200 wide, give 0.
    /// Callers must have checked the handle for null.
    /// </summary>
    private Vector2 HandleCentreInTrack(RectTransform track)
    {
        var r = track.Rect;
        var min = m_handleRect!.AnchorMin;
        var max = m_handleRect.AnchorMax;
        return new Vector2(r.X + (r.Width * (min.X + max.X) / 2f), r.Y + (r.Height * (min.Y + max.Y) / 2f));
    }

    private void PageTowards(Vector2 screenPoint, Camera? camera)
    {
        var track = Track;
        if (track == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, camera, out var local))
        {
            return;
        }
        int axis = m_direction.Axis();
        var centre = HandleCentreInTrack(track);
        bool towardsMax = (axis == 0 ? local.X - centre.X : local.Y - centre.Y) > 0f;
        if (m_direction.Reversed())
        {
            towardsMax = !towardsMax;
        }
        // The step is in value, not track length: at size 0.2, 0.5 becomes 0.7. A zero size would
        // never move, hence 0.1; the setter clamps any overshoot.
        float step = m_size > 0f ? m_size : 0.1f;
        Value = m_value + (towardsMax ? step : -step);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }
}
