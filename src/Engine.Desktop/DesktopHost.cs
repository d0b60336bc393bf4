using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a window: feeds time and input, draws through Raylib, and maps the window's
/// life to the application events. Minimising is going to the background, as on a phone: focus(false)
/// then pause(true) (the game saves, the store compacts) and no frames run, though the loop keeps
/// turning so SIGINT, SIGTERM and the restore are seen at once; restoring sends focus(true) then
/// pause(false). A window that merely loses keyboard focus keeps running and sends nothing, so the
/// game never counts time away on top of time it simulated. Closing the window (Escape does not) sends
/// quit, and so do SIGINT and SIGTERM, after which the run ends normally (exit code 0). The screen is the
/// window: it takes the window's pixel size (its drawable pixels, more than its size on a display that
/// scales) whenever the window changes, so everything is drawn at the pixels it is shown at; only a
/// smaller resolution the game asks for is scaled up to the window. It takes the options' simulated
/// safe-area insets, since a desktop window has no notch of its own. The very first frame is the
/// options' cover colour, drawn before the first scene is built.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Exit code when the window cannot be opened (no display, no OpenGL 3.3).</summary>
    public const int NoWindowExitCode = 2;

    /// <summary>Exit code when an output file (the screenshot) cannot be written.</summary>
    public const int CannotWriteExitCode = 73;

    // How often a minimised window looks for signals and the restore: quick enough to feel at once.
    private const double MinimisedPollSeconds = 0.05;

    private readonly DesktopOptions m_options;

    public DesktopHost(DesktopOptions options)
    {
        m_options = options;
    }

    /// <summary>Raised each frame after the world's own frame with the live back end (audio, overlays).</summary>
    public event Action<World>? AfterFrame;

    /// <summary>Opens the window, boots <paramref name="firstScene"/> and runs until closed or out of frames.</summary>
    public int Run(World world, string firstScene)
    {
        if (m_options.DataDirectory != null)
        {
            AppInfo.PersistentDataPath = m_options.DataDirectory;
        }
        // Looked for while the window opens, instead of after it.
        LoadHooks.FindAhead();
        // Followed from before the first scene boots, so a signal never finds the game unprepared.
        using var signals = new QuitSignals();
        world.MakeCurrent();
        world.InstallSynchronizationContext();
        world.Tasks.LogUnobservedFailures();
        world.Screen.SetSize(m_options.Width, m_options.Height);
        if (m_options.SafeAreaInsets is { } insets)
        {
            world.Screen.SetSafeAreaInsets(insets.Left, insets.Top, insets.Right, insets.Bottom);
        }

        // Asked before the window library starts: without a display or OpenGL 3.3 it crashes in its start.
        var probe = DisplayProbe.Run(out string? problem);
        if (problem != null)
        {
            probe.Dispose();
            EngineLog.LogError(problem);
            return NoWindowExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: a minimised window would otherwise park the loop in the library's event wait,
        // where neither the pause save nor a quit signal is ever seen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
        // The X11 class is taken from the title the window is created with; the real title follows.
        Raylib.InitWindow(m_options.Width, m_options.Height, m_options.WindowClass);
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            EngineLog.LogError("The window could not be opened (OpenGL 3.3 and a display are needed).");
            return NoWindowExitCode;
        }
        var windowPixels = FollowWindow(world.Screen, (0, 0));
        var backend = new RaylibDrawBackend(world.Screen);
        // Before anything else is set up or loaded: the player's first sight is the cover, not black.
        DrawCover(backend, world.Screen, m_options.CoverColor);
        LaunchClock.LogMilestone("The first frame was drawn");
        Raylib.SetWindowTitle(m_options.Title);
        Raylib.SetWindowMinSize(m_options.MinWidth, m_options.MinHeight);
        if (m_options.Icon != null)
        {
            SetIcon(m_options.Icon);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        ReportDensity(world.Screen);
        int targetFps = world.TimeState.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        world.DrawBackend = backend;
        world.FrameReader = new RaylibFrameReader(backend);
        var audio = RaylibAudioOutput.AttachTo(world);
        using var pointer = new DesktopPointerFeed(X11ButtonEvents.TryOpen());
        if (!pointer.QueuesEvents)
        {
            EngineLog.Log("The window's button events are sampled once a frame: clicks shorter than a frame may be lost.");
        }
        bool screenshotFailed = false;
        bool shotTaken = false;
        if (IsTimeForTheShot())
        {
            // The cover was on screen at that moment: its frame is the shot, and the game need not start.
            screenshotFailed = !WriteScreenshot(backend, m_options.ScreenshotPath!);
            shotTaken = true;
        }
        else
        {
            world.Boot(firstScene);
        }

        int frames = 0;
        int nominalFrames = 1; // the first frame has no measured time before it
        bool minimised = false;
        bool quitSent = false;
        try
        {
            while (!shotTaken && !world.QuitRequested)
            {
                if (Raylib.WindowShouldClose() || signals.Requested)
                {
                    break;
                }
                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    EngineLog.Log(minimised ? "The window was minimised: the game pauses." : "The window was restored: the game resumes.");
                    world.SendFocus(!minimised);
                    world.SendPause(minimised);
                }
                if (minimised)
                {
                    // No frame and no buffer swap (an unmapped window's swap may block): events and a short wait only.
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(MinimisedPollSeconds);
                    nominalFrames = 2; // the library's frame clock ran on through the time away
                    continue;
                }
                if (world.TimeState.TargetFrameRate != targetFps)
                {
                    targetFps = world.TimeState.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }

                windowPixels = FollowWindow(world.Screen, windowPixels);
                if (IsTimeForTheShot())
                {
                    // The last frame presented is the one on screen at that moment.
                    screenshotFailed = !WriteScreenshot(backend, m_options.ScreenshotPath!);
                    shotTaken = true;
                    break;
                }

                FeedInput(world, pointer);
                world.Frame(nominalFrames > 0 ? 1f / Math.Max(1, targetFps) : Raylib.GetFrameTime());
                if (nominalFrames > 0)
                {
                    nominalFrames--;
                }
                AfterFrame?.Invoke(world);
                Present(backend, world.Screen);
                frames++;
                if (frames == 1)
                {
                    LaunchClock.LogMilestone("The first frame of the game was drawn");
                }

                if (m_options.Frames > 0 && frames >= m_options.Frames)
                {
                    break;
                }
            }
            if (m_options.ScreenshotPath != null && !shotTaken)
            {
                screenshotFailed = !WriteScreenshot(backend, m_options.ScreenshotPath);
            }
            world.SendQuit();
            quitSent = true;
        }
        finally
        {
            if (!quitSent)
            {
                world.SendQuit();
            }
            world.DrawBackend = null;
            world.FrameReader = HeadlessFrameReader.Instance;
            world.Audio.Output = new SilentAudioOutput();
            audio.Dispose();
            backend.Dispose(); // GPU resources go before the context does
            Raylib.CloseWindow();
        }
        return screenshotFailed ? CannotWriteExitCode : 0;
    }

    /// <summary>The window's icon from a picture of the game's own, in the straight-alpha RGBA the window library takes.</summary>
    private static unsafe void SetIcon(Image icon)
    {
        fixed (Color32* pixels = icon.Pixels)
        {
            var raw = new Raylib_cs.Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(raw); // copied by the library before it returns
        }
    }

    private bool IsTimeForTheShot() =>
        m_options.ScreenshotPath != null && m_options.ScreenshotAtSeconds is { } at && LaunchClock.SecondsSinceLaunch >= at;

    /// <summary>
    /// Gives the screen the window's drawable pixels when they changed since <paramref name="last"/>
    /// (a resize, a move to a display of another scale); a resolution the game asked for meanwhile stays
    /// until the window changes again. Answers the pixels now.
    /// </summary>
    private static (int Width, int Height) FollowWindow(ScreenState screen, (int Width, int Height) last)
    {
        var now = (Width: Math.Max(1, Raylib.GetRenderWidth()), Height: Math.Max(1, Raylib.GetRenderHeight()));
        if (now != last)
        {
            screen.SetSize(now.Width, now.Height);
        }
        return now;
    }

    /// <summary>The first frame: the cover colour over the whole window, presented as every frame is, so a shot of it is what the player saw.</summary>
    private static void DrawCover(RaylibDrawBackend backend, ScreenState screen, Engine.Color cover)
    {
        backend.BeginFrame(null, cover);
        backend.EndFrame();
        Present(backend, screen);
    }

    private static void FeedInput(World world, DesktopPointerFeed pointer)
    {
        var (scale, offset) = Letterbox(world.Screen);
        var mouse = Raylib.GetMousePosition();
        float x = (mouse.X - offset.X) / scale;
        float y = world.Screen.Height - ((mouse.Y - offset.Y) / scale);
        pointer.Feed(world.Input, new Vector2(x, y));
        DesktopKeyboardFeed.Feed(world.Input);
    }

    /// <summary>
    /// Where the screen lies in the window, in the window's own units (those of the pointer): the whole
    /// window when the screen is the window, scaled down by the display's scale on one that scales,
    /// and centred and scaled up when the game asked for a smaller resolution.
    /// </summary>
    private static (float Scale, Vector2 Offset) Letterbox(ScreenState screen)
    {
        float windowWidth = Raylib.GetScreenWidth();
        float windowHeight = Raylib.GetScreenHeight();
        float scale = Math.Min(windowWidth / screen.Width, windowHeight / screen.Height);
        if (scale <= 0)
        {
            scale = 1;
        }
        var offset = new Vector2((windowWidth - (screen.Width * scale)) / 2f, (windowHeight - (screen.Height * scale)) / 2f);
        return (scale, offset);
    }

    /// <summary>The monitor's dots per inch from its pixel and physical widths; a monitor that reports no size keeps the default density.</summary>
    private static void ReportDensity(ScreenState screen)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        int pixels = Raylib.GetMonitorWidth(monitor);
        float dpi = millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
        if (float.IsFinite(dpi) && dpi >= 30f && dpi <= 2000f)
        {
            screen.Dpi = dpi;
        }
        else
        {
            EngineLog.Log($"The monitor reports no usable size; a density of {ScreenState.DefaultDpi} dots per inch is assumed.");
        }
    }

    private static void Present(RaylibDrawBackend backend, ScreenState screen)
    {
        var (scale, offset) = Letterbox(screen);
        var texture = backend.Target.Texture;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render targets are stored upside down; a negative source height turns them back.
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(offset.X, offset.Y, screen.Width * scale, screen.Height * scale),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last frame as a PNG; false, with the reason logged, when it cannot be written.</summary>
    private static bool WriteScreenshot(RaylibDrawBackend backend, string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogError($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
        // The frame reader gives the frame opaque, as the window shows it: a viewer would show leftover transparency over its own backdrop.
        var texture = backend.Target.Texture;
        var picture = new RaylibFrameReader(backend).ReadPixels(0, 0, texture.Width, texture.Height);
        try
        {
            File.WriteAllBytes(path, picture.EncodePng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
