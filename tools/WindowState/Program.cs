using System.Globalization;
using System.Runtime.InteropServices;

namespace WindowState;

/// <summary>
/// Minimises or restores an X11 window the way a window manager does, for checks under a bare
/// virtual screen where no window manager runs: "iconify" asks for the iconic state as a client
/// would (WM_CHANGE_STATE to the root window) and then does what a window manager does with that
/// request: unmaps the window and sets its WM_STATE to Iconic; "restore" maps it and sets Normal.
/// Usage: WindowState iconify|restore WINDOW (decimal, or hex with 0x, as xdotool search prints).
/// Exit 0 when done, 64 for bad arguments, 69 when the display cannot be opened.
/// </summary>
internal static unsafe class Program
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const long SubstructureRedirectMask = 1L << 20;
    private const int PropModeReplace = 0;
    private const long NormalState = 1;
    private const long IconicState = 3;
    private const int XEventSize = 192;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || (args[0] != "iconify" && args[0] != "restore") || !TryParseWindow(args[1], out nuint window))
        {
            Console.Error.WriteLine("Usage: WindowState iconify|restore WINDOW (an X window id, decimal or 0x hex).");
            return 64;
        }
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            Console.Error.WriteLine($"The X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened.");
            return 69;
        }
        try
        {
            nuint wmState = XInternAtom(display, "WM_STATE", 0);
            if (args[0] == "iconify")
            {
                AskForIconic(display, window);
                XUnmapWindow(display, window);
                SetWmState(display, window, wmState, IconicState);
            }
            else
            {
                XMapWindow(display, window);
                SetWmState(display, window, wmState, NormalState);
            }
            XSync(display, 0);
            return 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static bool TryParseWindow(string text, out nuint window)
    {
        bool ok = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? ulong.TryParse(text.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong id)
            : ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);
        window = (nuint)id;
        return ok && id != 0;
    }

    // The client's side: the request every window manager listens for on the root window.
    private static void AskForIconic(nint display, nuint window)
    {
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(display, "WM_CHANGE_STATE", 0),
            Format = 32,
        };
        message.Data[0] = IconicState;
        byte* buffer = stackalloc byte[XEventSize];
        new Span<byte>(buffer, XEventSize).Clear();
        *(XClientMessageEvent*)buffer = message;
        XSendEvent(display, XDefaultRootWindow(display), 0, (nint)(SubstructureRedirectMask | SubstructureNotifyMask), buffer);
    }

    // The window manager's side: WM_STATE is the state, followed by the icon window (none).
    private static void SetWmState(nint display, nuint window, nuint wmState, long state)
    {
        long* data = stackalloc long[] { state, 0 };
        XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, (byte*)data, 2);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte* sent);

    [DllImport(LibX11)]
    private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int elements);

    [DllImport(LibX11)]
    private static extern int XMapWindow(nint display, nuint window);

    [DllImport(LibX11)]
    private static extern int XUnmapWindow(nint display, nuint window);

    [DllImport(LibX11)]
    private static extern int XSync(nint display, int discard);
}
