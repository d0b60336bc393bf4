using System.ComponentModel;
using System.Diagnostics;
using Corvel.Core.Logging;

namespace Corvel.Core.Platform;

/// <summary>
/// Opens a page in the desktop's browser through the system's opener ("xdg-open" on Linux and
/// the BSDs, "open" on macOS, the shell on Windows). A desktop without one is an ordinary
/// setup, not a fault: it gets one warning line per page, no exception trace, and the caller
/// hears false so that it can tell the player.
/// </summary>
public static class SystemBrowser
{
    private static readonly Func<string?> s_searchPath = static () => Environment.GetEnvironmentVariable("PATH");

    private static readonly Func<ProcessStartInfo, bool> s_starter = static info =>
    {
        using var process = Process.Start(info);
        return process != null;
    };

    /// <summary>The program search path (tests give their own).</summary>
    internal static Func<string?> SearchPath { get; set; } = s_searchPath;

    /// <summary>Starts the opener program (tests record instead).</summary>
    internal static Func<ProcessStartInfo, bool> Starter { get; set; } = s_starter;

    internal static void ResetForTests()
    {
        SearchPath = s_searchPath;
        Starter = s_starter;
    }

    /// <summary>Opens the page; false, with one warning, when the desktop cannot.</summary>
    public static bool Open(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            string program = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            string? path = Find(program);
            if (path == null)
            {
                Log.Warning(LogID.PLATFORM, "No system browser opener ({0}) is installed; the page {1} was not opened.", program, LogText.Address(uri.AbsoluteUri));
                return false;
            }
            info = new ProcessStartInfo(path) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
        }
        try
        {
            if (Starter(info))
            {
                return true;
            }
            Log.Warning(LogID.PLATFORM, "The system browser did not start; the page {0} was not opened.", LogText.Address(uri.AbsoluteUri));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning(LogID.PLATFORM, "The system browser could not be started ({0}); the page {1} was not opened.", LogText.Of(e.Message), LogText.Address(uri.AbsoluteUri));
        }
        return false;
    }

    private static string? Find(string program)
    {
        string? searchPath = SearchPath();
        if (string.IsNullOrEmpty(searchPath))
        {
            return null;
        }
        foreach (string folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                // A relative entry would run whatever the current folder holds.
                continue;
            }
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
