namespace Tav.Desktop;

/// <summary>Whether "--screenshot PATH" can be written, checked before the window opens.</summary>
public static class ScreenshotTarget
{
    /// <summary>True when the folder exists or can be made and takes a new file; else false with one line naming the reason.</summary>
    public static bool CanWrite(string path, out string reason)
    {
        try
        {
            if (Directory.Exists(path))
            {
                reason = $"--screenshot {path}: that is a folder; give the picture's file name.";
                return false;
            }
            string folder = Path.GetDirectoryName(path) ?? ".";
            Directory.CreateDirectory(folder);
            // A probe beside the picture: the picture itself is only written at the end of the run.
            string probe = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            reason = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"--screenshot {path} cannot be written: {e.Message}";
            return false;
        }
    }
}
