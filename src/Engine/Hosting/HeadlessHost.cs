namespace Engine;

/// <summary>
/// Runs a world without a window, frame by frame, on a clock the caller controls. Tests build
/// scenes, step frames and read the results; nothing is drawn unless a backend is set.
/// Creating a host makes its world current and, unless told otherwise, points the data
/// directory at a fresh temporary folder that <see cref="Dispose"/> removes. It also installs the
/// world's synchronisation context on the creating thread, so awaits in tests resume in the stepped
/// frames; <see cref="Dispose"/> puts back the previous one.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? m_tempDirectory;
    private readonly ILogSink m_previousSink;
    private readonly (string?, string?) m_previousFolders;

    // Where the folders point between hosts: one folder of the process's, made only when asked for and removed when the process ends.
    private static readonly Lazy<string> s_processFolder = new(static () =>
    {
        string folder = Path.Combine(Path.GetTempPath(), "duckcolony-headless-" + Environment.ProcessId);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteFolder(folder);
        return folder;
    });
    private readonly SynchronizationContext? m_previousContext;

    public HeadlessHost(bool captureLog = true, string? dataDirectory = null)
    {
        World = new World();
        World.MakeCurrent();
        m_previousContext = World.InstallSynchronizationContext();
        m_previousSink = EngineLog.Sink;
        if (captureLog)
        {
            Log = new CapturingLogSink();
            EngineLog.Sink = Log;
        }
        if (dataDirectory == null)
        {
            m_tempDirectory = Path.Combine(Path.GetTempPath(), "duckcolony-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(m_tempDirectory);
            dataDirectory = m_tempDirectory;
        }
        DataDirectory = dataDirectory;
        m_previousFolders = AppInfo.SetFolders;
        AppInfo.PersistentDataPath = dataDirectory;
        AppInfo.TemporaryCachePath = Path.Combine(dataDirectory, "cache");
        Preferences.Reload();
    }

    public World World { get; }

    /// <summary>The captured engine log, when capturing.</summary>
    public CapturingLogSink? Log { get; }

    public string DataDirectory { get; }

    /// <summary>Seconds each <see cref="Step()"/> advances, by default one frame at 60 per second.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Loads the first scene at once (with the load-time hooks).</summary>
    public Scene? Boot(string firstScene) => World.Boot(firstScene);

    public void Step() => Frame(FrameSeconds);

    public void Step(float seconds) => Frame(seconds);

    public void StepFrames(int frames)
    {
        InstallContext();
        for (int i = 0; i < frames; i++)
        {
            World.Frame(FrameSeconds);
        }
    }

    /// <summary>Steps frames of <see cref="FrameSeconds"/> until <paramref name="seconds"/> of time passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds);
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        InstallContext();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            World.Frame(FrameSeconds);
        }
        return condition();
    }

    private void Frame(float seconds)
    {
        InstallContext();
        World.Frame(seconds);
    }

    // A test framework may put its own context in place for the test's body; each step puts the
    // world's back, so that code started between steps also resumes in the frames.
    private void InstallContext()
    {
        if (SynchronizationContext.Current != World.Tasks.Context)
        {
            SynchronizationContext.SetSynchronizationContext(World.Tasks.Context);
        }
    }

    /// <summary>Sends the app to the background and back, as a phone would.</summary>
    public void Pause(bool paused)
    {
        World.SendFocus(!paused);
        World.SendPause(paused);
    }

    /// <summary>Quits: the world's quit notification, then the preferences are saved.</summary>
    public void Quit() => World.SendQuit();

    public void Dispose()
    {
        if (SynchronizationContext.Current == World.Tasks.Context)
        {
            SynchronizationContext.SetSynchronizationContext(m_previousContext);
        }
        EngineLog.Sink = m_previousSink;
        if (World.Current == World)
        {
            World.ClearCurrent();
        }
        Preferences.Reload();
        // Code that asks for the folders after the host ended must make neither the deleted one again nor the user's own.
        AppInfo.SetFolders = (m_previousFolders.Item1 ?? s_processFolder.Value, m_previousFolders.Item2 ?? Path.Combine(s_processFolder.Value, "cache"));
        if (m_tempDirectory != null)
        {
            DeleteFolder(m_tempDirectory);
        }
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
