using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// The native side of the desktop's dialogs: the modals being shown, newest on top. Whoever draws
/// them (the overlay, the host, or a test) reads <see cref="Top"/> and calls <see cref="Press"/>
/// with the index of the chosen button; the answer is queued for the main thread as
/// "OnAlertResponse" to the dialog's listener object. A dialog shown with displayAlways stays up
/// after a press (a forced upgrade must not be dismissed); any other closes.
/// </summary>
public static class DesktopAlertViews
{
    public const string AlertResponseMessage = "OnAlertResponse";

    private static readonly List<Modal> s_modals = new();

    /// <summary>One dialog as shown; <see cref="Buttons"/> has three slots, absent buttons null.</summary>
    public sealed class Modal
    {
        internal Modal(object owner, string receiver, string title, string message, string?[] buttons, bool displayAlways)
        {
            Owner = owner;
            Receiver = receiver;
            Title = title ?? string.Empty;
            Message = message ?? string.Empty;
            Buttons = buttons;
            DisplayAlways = displayAlways;
        }

        internal object Owner { get; }

        public string Receiver { get; }

        public string Title { get; }

        public string Message { get; }

        public IReadOnlyList<string?> Buttons { get; }

        public bool DisplayAlways { get; }
    }

    /// <summary>The dialog in front, or null.</summary>
    public static Modal? Top => s_modals.Count > 0 ? s_modals[^1] : null;

    public static int Count => s_modals.Count;

    internal static void Show(object owner, string receiver, string title, string message, string?[] buttons, bool displayAlways)
    {
        Remove(owner);
        s_modals.Add(new Modal(owner, receiver, title, message, buttons, displayAlways));
        AlertViewOverlay.EnsureRunning();
    }

    internal static bool IsShown(object owner) => IndexOf(owner) >= 0;

    internal static void Hide(object owner) => Remove(owner);

    /// <summary>Answers the front dialog with the button at <paramref name="index"/>; false when there is
    /// no dialog, no such button, or no world to deliver the answer to.</summary>
    public static bool Press(int index)
    {
        var top = Top;
        var world = World.Current;
        if (top == null || world == null || (uint)index >= (uint)top.Buttons.Count || top.Buttons[index] == null)
        {
            return false;
        }
        if (!top.DisplayAlways)
        {
            s_modals.RemoveAt(s_modals.Count - 1);
        }
        world.NativeMessages.Post(top.Receiver, AlertResponseMessage, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Closes every dialog without answering (tests, world shut-down).</summary>
    public static void Clear() => s_modals.Clear();

    private static void Remove(object owner)
    {
        int index = IndexOf(owner);
        if (index >= 0)
        {
            s_modals.RemoveAt(index);
        }
    }

    private static int IndexOf(object owner)
    {
        for (int i = 0; i < s_modals.Count; i++)
        {
            if (ReferenceEquals(s_modals[i].Owner, owner))
            {
                return i;
            }
        }
        return -1;
    }
}
