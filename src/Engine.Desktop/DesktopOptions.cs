namespace Engine.Desktop;

/// <summary>How the desktop host runs: filled from the executable's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>Run this many frames, then quit (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Keep the persistent data here instead of the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = AppInfo.ProductName;
}
