using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's input as fed by the host: one pointer (the touch, or the mouse on the desktop)
/// and the back key. Screen positions are in pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private bool m_pointerHeld;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer is down (including the frame it went down).</summary>
    public bool PointerHeld => m_pointerHeld;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    // Host side.

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !m_pointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && m_pointerHeld)
        {
            PointerReleased = true;
        }
        m_pointerHeld = held;
    }

    /// <summary>Like <see cref="SetPointer"/>, but also keeps a press and a release that both
    /// happened between two frames (a quick click), which sampling the held state alone would miss.</summary>
    public void SetPointer(Vector2 position, bool held, bool pressedSinceLastFrame, bool releasedSinceLastFrame)
    {
        SetPointer(position, held);
        PointerPressed |= pressedSinceLastFrame;
        PointerReleased |= releasedSinceLastFrame;
    }

    public void PressBack() => BackPressed = true;

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
    }
}

/// <summary>Static access to the running world's input.</summary>
public static class Input
{
    private static InputState State => World.RequireCurrent().Input;

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerReleased => State.PointerReleased;
    public static bool BackPressed => State.BackPressed;
}
