using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's input as fed by the host: one pointer (the touch, or the mouse on the desktop),
/// the scroll wheel, the text typed and the editing keys pressed since the last frame, and the back key. Screen positions are in pixels from the bottom-left corner, y up.
/// <para>
/// The host either queues each press and release as the window reports it
/// (<see cref="QueuePointerDown"/>, <see cref="QueuePointerUp"/>), so that several of them inside
/// one frame all arrive, in order, in <see cref="PointerEvents"/>; or it samples the held state once
/// per frame (<see cref="SetPointer(Vector2, bool)"/>), which queues the change it sees.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> m_events = new(8);
    private readonly List<KeyPress> m_keys = new(8);
    private char[] m_typed = new char[16];
    private int m_typedLength;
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

    /// <summary>Every press and release since the last frame, oldest first.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => m_events;

    /// <summary>Scroll wheel movement since the last frame (notches; y positive away from the player).</summary>
    public System.Numerics.Vector2 ScrollDelta { get; private set; }

    /// <summary>The text typed since the last frame, in order (UTF-16, control characters left out).</summary>
    public ReadOnlySpan<char> TypedText => m_typed.AsSpan(0, m_typedLength);

    /// <summary>Editing keys pressed (or repeated while held) since the last frame, oldest first.</summary>
    public IReadOnlyList<KeyPress> KeyPresses => m_keys;

    // Host side.

    /// <summary>Where the pointer is now, without a press or release.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>The pointer went down at <paramref name="position"/>; ignored while it is already down.</summary>
    public void QueuePointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (m_pointerHeld)
        {
            return;
        }
        m_pointerHeld = true;
        PointerPressed = true;
        m_events.Add(new PointerEvent(PointerEventKind.Down, position));
    }

    /// <summary>The pointer went up at <paramref name="position"/>; ignored while it is not down.</summary>
    public void QueuePointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (!m_pointerHeld)
        {
            return;
        }
        m_pointerHeld = false;
        PointerReleased = true;
        m_events.Add(new PointerEvent(PointerEventKind.Up, position));
    }

    /// <summary>Samples the held state: a change since the last call is queued as a press or a release.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (held)
        {
            QueuePointerDown(position);
        }
        else
        {
            QueuePointerUp(position);
        }
    }

    /// <summary>Like <see cref="SetPointer(Vector2, bool)"/>, but also keeps a press and a release that
    /// both happened since the last frame (a quick click), which the held state alone would miss.</summary>
    public void SetPointer(Vector2 position, bool held, bool pressedSinceLastFrame, bool releasedSinceLastFrame)
    {
        if (!held && !m_pointerHeld && pressedSinceLastFrame && releasedSinceLastFrame)
        {
            QueuePointerDown(position);
        }
        else if (held && m_pointerHeld && pressedSinceLastFrame && releasedSinceLastFrame)
        {
            QueuePointerUp(position);
        }
        SetPointer(position, held);
    }

    public void PressBack() => BackPressed = true;

    /// <summary>Takes this frame's back press, so the components after the taker do not see it.</summary>
    public void ConsumeBack() => BackPressed = false;

    /// <summary>Adds wheel movement; several reports in one frame add up.</summary>
    public void AddScroll(System.Numerics.Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y))
        {
            ScrollDelta += delta;
        }
    }

    /// <summary>A character the keyboard produced (a Unicode code point); control characters and invalid code points are dropped.</summary>
    public void QueueCharacter(int codePoint)
    {
        if (codePoint < 0x20 || (codePoint >= 0x7F && codePoint < 0xA0) || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF))
        {
            return;
        }
        if (m_typedLength + 2 > m_typed.Length)
        {
            Array.Resize(ref m_typed, m_typed.Length * 2);
        }
        if (codePoint >= 0x10000)
        {
            int v = codePoint - 0x10000;
            m_typed[m_typedLength++] = (char)(0xD800 + (v >> 10));
            m_typed[m_typedLength++] = (char)(0xDC00 + (v & 0x3FF));
        }
        else
        {
            m_typed[m_typedLength++] = (char)codePoint;
        }
    }

    /// <summary>Queues each character of <paramref name="text"/> (tests, pasted text).</summary>
    public void QueueText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                QueueCharacter(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                QueueCharacter(text[i]);
            }
        }
    }

    public void QueueKey(InputKey key, KeyModifiers modifiers = KeyModifiers.None) => m_keys.Add(new KeyPress(key, modifiers));

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        m_events.Clear();
        m_keys.Clear();
        m_typedLength = 0;
        ScrollDelta = default;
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
