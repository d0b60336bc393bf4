using Corvel.Core.Storage;
using Engine;

namespace Tav.Desktop;

/// <summary>
/// The data folder as the executable sees it: taken for this process before anything starts (or the
/// start refused with one clear line), the store's periodic save switched on, and, for CI, a check that
/// a folder's journal holds a save of the colony.
/// </summary>
internal static class SaveFolder
{
    /// <summary>Exit code when the data folder cannot be created or written.</summary>
    public const int UnusableExitCode = 73;

    /// <summary>Exit code when another running copy of the game holds the data folder.</summary>
    public const int InUseExitCode = 75;

    /// <summary>Seconds between saves of a changed colony, so a crash loses at most that much play.</summary>
    public const float PeriodicSaveSeconds = 30f;

    /// <summary>Takes the data folder for this process. 0 when the game may start, else the exit code, with the reason written.</summary>
    public static int Take(string? dataDirectory)
    {
        string shown = dataDirectory ?? "the user's data folder";
        try
        {
            if (dataDirectory != null)
            {
                KeyValueStorage.ReserveDataFolder(dataDirectory);
                AppInfo.PersistentDataPath = dataDirectory;
            }
            else
            {
                shown = AppInfo.PersistentDataPath;
                KeyValueStorage.ReserveDataFolder(shown);
            }
        }
        catch (StoreInUseException e)
        {
            Console.Error.WriteLine(e.Message + " Close it first, or start with another --data-dir.");
            return InUseExitCode;
        }
        catch (StoreFolderUnusableException e)
        {
            Console.Error.WriteLine(e.Message);
            return UnusableExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder {shown} cannot be used: {e.Message}");
            return UnusableExitCode;
        }
        PlayerProfile.PeriodicSaveSeconds = PeriodicSaveSeconds;
        return 0;
    }

    /// <summary>
    /// For CI: replays the folder's journal without changing any file and passes (0) when it holds a
    /// save of the colony made after the first run's defaults, which store no time.
    /// </summary>
    public static int Verify(string directory)
    {
        string path = Path.Combine(directory, KeyValueStorage.DefaultFileName);
        var values = new Dictionary<string, Value?>(StringComparer.Ordinal);
        var journal = new Journal(path, KeyValueStorageSettings.DefaultJournalKey.ToArray());
        journal.CommandHandlers[KeyValueStorage.Command.Single.Set] = c => values[c.Key] = c.Arguments.Count == 1 ? c.Arguments[0] : null;
        using (Journal.Reader? reader = journal.OpenRead())
        {
            reader?.ExecuteCommands();
        }
        long saved = values.TryGetValue(ProfileConstants.TimeProcessed, out var time) && time != null ? (long)time : 0;
        int ducks = values.TryGetValue(ProfileConstants.DuckCount, out var count) && count != null ? (int)count : 0;
        int eggs = values.TryGetValue(ProfileConstants.EggCount, out var eggCount) && eggCount != null ? (int)eggCount : 0;
        Console.WriteLine($"{path}: {journal.ReadCommandCount} records ({journal.LastReadEndState}), {eggs} eggs, {ducks} ducks, saved at {saved}");
        return saved != 0 ? 0 : 1;
    }
}
