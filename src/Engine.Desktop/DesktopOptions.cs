using System.Globalization;

namespace Engine.Desktop;

/// <summary>Command-line options of the desktop executable.</summary>
public sealed class DesktopOptions
{
    /// <summary>Run this many frames, then quit (0: run until the window closes).</summary>
    public int Frames { get; private set; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Keep the persistent data here instead of the user's data folder.</summary>
    public string? DataDirectory { get; private set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = AppInfo.ProductName;

    /// <summary>Parses the options; unknown or malformed ones are an error with a message.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"Option {arg} needs a value.");
                }
                return args[++i];
            }

            switch (arg)
            {
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        throw new ArgumentException("--frames needs a positive whole number.");
                    }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Path.GetFullPath(Next());
                    break;
                case "--data-dir":
                    options.DataDirectory = Path.GetFullPath(Next());
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{arg}'. Options: --frames N, --screenshot PATH, --data-dir PATH.");
            }
        }
        return options;
    }
}
