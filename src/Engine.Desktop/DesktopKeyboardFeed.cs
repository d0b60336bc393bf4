using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Feeds the window's typed text, editing keys (first presses in order, then the repeats of held keys),
/// the back key (Escape) and scroll wheel to the world's input once a frame.
/// </summary>
internal static class DesktopKeyboardFeed
{
    private static readonly (KeyboardKey Raylib, InputKey Key)[] s_keys =
    {
        (KeyboardKey.Backspace, InputKey.Backspace),
        (KeyboardKey.Delete, InputKey.Delete),
        (KeyboardKey.Left, InputKey.Left),
        (KeyboardKey.Right, InputKey.Right),
        (KeyboardKey.Up, InputKey.Up),
        (KeyboardKey.Down, InputKey.Down),
        (KeyboardKey.Home, InputKey.Home),
        (KeyboardKey.End, InputKey.End),
        (KeyboardKey.Enter, InputKey.Enter),
        (KeyboardKey.KpEnter, InputKey.Enter),
        (KeyboardKey.Tab, InputKey.Tab),
        (KeyboardKey.A, InputKey.A),
    };

    public static void Feed(InputState input)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.QueueCharacter(c);
        }
        var modifiers = Modifiers();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Escape is the back key. It is read from the queue of presses, like the editing keys: a tap
            // released before the next frame leaves no key down for a per-frame look to see.
            if ((KeyboardKey)k == KeyboardKey.Escape)
            {
                input.PressBack();
                continue;
            }
            if (TryMap((KeyboardKey)k, out var key))
            {
                input.QueueKey(key, modifiers);
            }
        }
        foreach (var (raylibKey, key) in s_keys)
        {
            if (Raylib.IsKeyPressedRepeat(raylibKey))
            {
                input.QueueKey(key, modifiers);
            }
        }
        input.AddScroll(Raylib.GetMouseWheelMoveV());
    }

    private static bool TryMap(KeyboardKey raylibKey, out InputKey key)
    {
        foreach (var (r, k) in s_keys)
        {
            if (r == raylibKey)
            {
                key = k;
                return true;
            }
        }
        key = default;
        return false;
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            m |= KeyModifiers.Shift;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            m |= KeyModifiers.Control;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            m |= KeyModifiers.Alt;
        }
        return m;
    }
}
