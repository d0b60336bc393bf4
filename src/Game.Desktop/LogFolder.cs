using Corvel.Core.Logging;
using Engine;

namespace Tav.Desktop;

/// <summary>
/// Where the player's log file lives: in the user's state folder (on Linux $XDG_STATE_HOME, or
/// ~/.local/state, then "duck-colony/logs"; on Windows the local application data; on macOS
/// ~/Library/Logs), or, for a run with its own --data-dir (demonstrations, CI), in that folder's
/// "logs", so such a run never writes into the player's folders.
/// </summary>
public static class LogFolder
{
    public const string FileName = "duck-colony.log";

    private const string AppFolder = "duck-colony";

    /// <summary>The folder for the log of a run with <paramref name="dataDirectory"/> (null: the player's own data).</summary>
    public static string For(string? dataDirectory)
    {
        if (dataDirectory != null)
        {
            return Path.Combine(dataDirectory, "logs");
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder, "logs");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Logs", AppFolder);
        }
        // A relative XDG path is to be ignored, as the base directory rules say.
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        string root = !string.IsNullOrEmpty(state) && Path.IsPathRooted(state) ? state : Path.Combine(home, ".local", "state");
        return Path.Combine(root, AppFolder, "logs");
    }

    /// <summary>Sends the engine log to the file as well as to the console until disposed; the console alone when the file cannot be written.</summary>
    public static IDisposable Install(string? dataDirectory)
    {
        var console = EngineLog.Sink;
        var sink = LogFileSink.TryOpen(console, For(dataDirectory), FileName, out string problem);
        if (sink == null)
        {
            EngineLog.LogWarning(problem);
            return new Restore(console, null);
        }
        EngineLog.Sink = sink;
        return new Restore(console, sink);
    }

    private sealed class Restore(ILogSink console, LogFileSink? sink) : IDisposable
    {
        public void Dispose()
        {
            if (sink != null && ReferenceEquals(EngineLog.Sink, sink))
            {
                EngineLog.Sink = console;
            }
            sink?.Dispose();
        }
    }
}
