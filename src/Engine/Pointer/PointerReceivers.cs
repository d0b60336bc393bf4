using System.Numerics;

namespace Engine;

/// <summary>What a pointer receiver is told: where the pointer is now and where it went down.</summary>
public readonly struct PointerAction
{
    public PointerAction(Vector2 screenPosition, Vector3 worldPosition, Vector2 pressScreenPosition, Vector2 screenDelta, PhysicsShape2D? shape, bool overUserInterface, bool withinTapSlop = true)
    {
        IsWithinTapSlop = withinTapSlop;
        ScreenPosition = screenPosition;
        WorldPosition = worldPosition;
        PressScreenPosition = pressScreenPosition;
        ScreenDelta = screenDelta;
        Shape = shape;
        IsOverUserInterface = overUserInterface;
    }

    /// <summary>Pixels, bottom-left origin.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The point under the pointer on the z = 0 plane, seen through the main camera.</summary>
    public Vector3 WorldPosition { get; }

    public Vector2 PressScreenPosition { get; }

    /// <summary>Movement in pixels since the previous call to the same receiver (zero on press).</summary>
    public Vector2 ScreenDelta { get; }

    /// <summary>The shape that took the press.</summary>
    public PhysicsShape2D? Shape { get; }

    /// <summary>Whether the user interface covers the pointer at this moment.</summary>
    public bool IsOverUserInterface { get; }

    /// <summary>
    /// True while the pointer has stayed within <see cref="PointerRouter.TapSlop"/> pixels of where it
    /// went down, the whole press long: a release with it set is a tap, one without ends a drag.
    /// </summary>
    public bool IsWithinTapSlop { get; }
}

/// <summary>Told when the pointer goes down on a shape of its object (or of a child without receivers).</summary>
public interface IPointerPressReceiver
{
    void OnPointerPressed(in PointerAction action);
}

/// <summary>Told each frame the pointer moves while held, after it went down on its object.</summary>
public interface IPointerDragReceiver
{
    void OnPointerDragged(in PointerAction action);
}

/// <summary>Told when the pointer goes up, if it went down on its object, wherever the pointer is now.</summary>
public interface IPointerReleaseReceiver
{
    void OnPointerReleased(in PointerAction action);
}
