namespace Engine.Desktop;

/// <summary>How the desktop host runs: filled from the executable's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>Run this many frames, then quit (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Write the screenshot of the frame on screen this many seconds after launch, then quit
    /// (the first frame when it came later); null for the last frame.</summary>
    public double? ScreenshotAtSeconds { get; set; }

    /// <summary>The colour of the very first frame, drawn before the first scene is built: the game's start cover.</summary>
    public Color CoverColor { get; set; } = Color.White;

    /// <summary>Keep the persistent data here instead of the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = AppInfo.ProductName;

    /// <summary>The window's X11 class (WM_CLASS), which desktop files and task bars match on: the product's name in lower case, words joined by '-'.</summary>
    public string WindowClass { get; set; } = AppInfo.ProductName.ToLowerInvariant().Replace(' ', '-');

    /// <summary>The window's icon (square, straight alpha); null for the system's default.</summary>
    public Image? Icon { get; set; }

    /// <summary>The smallest window the player can make: half the default size keeps every screen readable.</summary>
    public int MinWidth { get; set; } = 270;

    public int MinHeight { get; set; } = 480;

    /// <summary>Unsafe borders in screen pixels (left, top, right, bottom) to simulate a notch; null for none.</summary>
    public (float Left, float Top, float Right, float Bottom)? SafeAreaInsets { get; set; }
}
