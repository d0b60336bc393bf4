using System.Numerics;

namespace Engine.UI;

/// <summary>One hit of a raycast: the object and graphic hit, the raycaster, and the draw depth.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Graphic? Graphic;
    public BaseRaycaster? Module;
    public int Depth;
    public int SortingOrder;
    public int RenderOrder;
    public Vector2 ScreenPosition;
    public int Index;

    public readonly bool IsValid => SceneObject != null && Module != null;

    public void Clear() => this = default;
}

/// <summary>
/// The state of the pointer as the event system hands it to handlers. One instance is reused, so
/// handlers copy what they keep. Positions are screen pixels, bottom-left origin.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel notches of this frame (y positive away from the player); zero without a scroll.</summary>
    public Vector2 ScrollDelta { get; set; }

    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer at the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast;

    public RaycastResult PointerPressRaycast;

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Set by a handler that dealt with the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The camera of the raycaster that made the press hit (none for overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
}
