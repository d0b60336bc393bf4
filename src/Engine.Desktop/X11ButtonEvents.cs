using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The left button's presses and releases as the X server reports them, each one, through XInput2
/// raw button events on a second connection to the display. Raylib only samples the button once a
/// frame, so a press and a release that arrive together (a touchpad tap, a quick click) leave no
/// trace there; these events keep them. Raw events carry no window or position: the host takes
/// the position from Raylib and keeps presses only while the pointer is over the window.
/// <para>
/// <see cref="TryOpen"/> returns null where there is no X display or no XInput 2.1 (Wayland
/// without XWayland, other platforms); the host then samples Raylib's state as before.
/// </para>
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XEventSize = 192; // the XEvent union: 24 longs

    private readonly nint m_display;
    private readonly int m_opcode;
    private readonly nint m_event;

    private X11ButtonEvents(nint display, int opcode)
    {
        m_display = display;
        m_opcode = opcode;
        m_event = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>Connects and asks for the raw button events of every pointer, or returns null.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Moves the left button's events that arrived since the last call into <paramref name="presses"/>,
    /// oldest first: true for a press, false for a release. Other buttons are dropped.
    /// </summary>
    public void Drain(List<bool> presses)
    {
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, m_event);
            var cookie = (XGenericEventCookie*)m_event;
            if (cookie->Type != GenericEvent || cookie->Extension != m_opcode || XGetEventData(m_display, cookie) == 0)
            {
                continue;
            }
            try
            {
                if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
                {
                    presses.Add(cookie->EvType == XIRawButtonPress);
                }
            }
            finally
            {
                XFreeEventData(m_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(m_display);
        Marshal.FreeHGlobal(m_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(LibX11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern int XPending(nint display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(nint display, nint eventReturn);

    [DllImport(LibX11)]
    private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(LibX11)]
    private static extern int XFlush(nint display);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
