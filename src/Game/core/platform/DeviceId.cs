using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// A random identifier made on first use and kept in the data directory, so it lasts as long as
/// the install and says nothing about the machine.
/// </summary>
internal static class DeviceId
{
    public const string FileName = "DeviceId.txt";

    public static string GetOrCreate()
    {
        string path = Path.Combine(AppInfo.PersistentDataPath, FileName);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "N", out var stored))
            {
                return stored.ToString("N");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.PLATFORM, "Device id could not be read: {0}", e.Message);
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still usable for this run; the next start tries to keep one again.
            Log.Warning(LogID.PLATFORM, "Device id could not be saved: {0}", e.Message);
        }
        return id;
    }
}
