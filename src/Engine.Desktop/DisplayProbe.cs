using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks, before the window library starts, that there is a display and that it gives an OpenGL 3.3
/// core context, which the draw back end's shaders need. Without either the window library fails
/// deep inside its start and takes the process down, so the host asks first and can say plainly
/// what is missing. On Linux the window library speaks X11 only (a Wayland session serves it through
/// XWayland). Other systems are not probed. The probe's connection stays open until the window
/// exists: a server whose last client leaves resets (a bare virtual screen does), and a window
/// library connecting during the reset is refused and fails as if there were no display.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibGL = "libGL.so.1";

    private const int GlxRgbaBit = 0x0001;
    private const int GlxWindowBit = 0x0001;
    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x0001;

    private static volatile bool s_xError;

    private nint m_connection;

    private DisplayProbe()
    {
    }

    /// <summary>Null when the window can be opened; else one line naming what is missing. Dispose the probe once the window is open.</summary>
    public static DisplayProbe Run(out string? problem)
    {
        var probe = new DisplayProbe();
        problem = OperatingSystem.IsLinux() ? probe.FindProblem() : null;
        return probe;
    }

    public void Dispose()
    {
        if (m_connection != 0)
        {
            XCloseDisplay(m_connection);
            m_connection = 0;
        }
    }

    private string? FindProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. The game's window needs an X11 or Wayland session."
                : "No X display: DISPLAY is not set. On Wayland the game's window needs XWayland.";
        }
        try
        {
            return ProbeX11(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X11 or OpenGL library could not be loaded ({e.Message}); the game's window needs libX11 and libGL.";
        }
    }

    private string? ProbeX11(string display)
    {
        nint connection = XOpenDisplay(0);
        if (connection == 0)
        {
            return $"The X display '{display}' cannot be opened (is the X server running, and may this user use it?).";
        }
        m_connection = connection;
        nint previousHandler = XSetErrorHandler(&OnXError);
        try
        {
            if (GlxQueryExtension(connection, out _, out _) == 0)
            {
                return $"The X display '{display}' has no OpenGL (GLX) support; the game's window needs OpenGL 3.3.";
            }
            return CanMakeCoreContext(connection) ? null : $"OpenGL 3.3 is not available on the X display '{display}': its driver cannot make a 3.3 core context. The game's window needs OpenGL 3.3.";
        }
        finally
        {
            XSync(connection, 0);
            XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previousHandler);
        }
    }

    private static bool CanMakeCoreContext(nint connection)
    {
        int* frameAttributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        nint* configs = GlxChooseFBConfig(connection, XDefaultScreen(connection), frameAttributes, out int count);
        if (configs == null || count == 0)
        {
            return false;
        }
        try
        {
            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GlxGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null)
            {
                return false;
            }
            int* contextAttributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            s_xError = false;
            nint context = create(connection, configs[0], 0, 1, contextAttributes);
            XSync(connection, 0); // a refused context arrives as an X error
            if (context == 0 || s_xError)
            {
                return false;
            }
            GlxDestroyContext(connection, context);
            return true;
        }
        finally
        {
            XFree(configs);
        }
    }

    // The default X error handler ends the process; a refused context must only be noted.
    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint error)
    {
        s_xError = true;
        return 0;
    }

    [DllImport(LibX11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(LibX11)]
    private static extern int XDefaultScreen(nint display);

    [DllImport(LibX11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(LibX11)]
    private static extern int XFree(void* data);

    [DllImport(LibX11)]
    private static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [DllImport(LibGL, EntryPoint = "glXQueryExtension")]
    private static extern int GlxQueryExtension(nint display, out int errorBase, out int eventBase);

    [DllImport(LibGL, EntryPoint = "glXChooseFBConfig")]
    private static extern nint* GlxChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [DllImport(LibGL, EntryPoint = "glXGetProcAddressARB", CharSet = CharSet.Ansi)]
    private static extern nint GlxGetProcAddressARB(string name);

    [DllImport(LibGL, EntryPoint = "glXDestroyContext")]
    private static extern void GlxDestroyContext(nint display, nint context);
}
