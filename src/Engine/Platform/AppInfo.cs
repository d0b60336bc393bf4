namespace Engine;

/// <summary>
/// Facts about the running application: where it keeps its files, its name and version.
/// The host sets the directories at start-up; tests point them at a temporary folder.
/// </summary>
public static partial class AppInfo
{
    private static string? s_persistentDataPath;
    private static string? s_temporaryCachePath;

    /// <summary>Folder for saved state (store, preferences). Created on first use.</summary>
    public static string PersistentDataPath
    {
        get => EnsureDirectory(s_persistentDataPath ??= DefaultDataPath());
        set => s_persistentDataPath = value;
    }

    /// <summary>Folder for throw-away files (captures, downloads). Created on first use.</summary>
    public static string TemporaryCachePath
    {
        get => EnsureDirectory(s_temporaryCachePath ??= Path.Combine(Path.GetTempPath(), "DuckColony"));
        set => s_temporaryCachePath = value;
    }

    /// <summary>The folders as set, without making or defaulting them: a host that points them elsewhere for a while puts these back.</summary>
    internal static (string? Data, string? Cache) SetFolders
    {
        get => (s_persistentDataPath, s_temporaryCachePath);
        set => (s_persistentDataPath, s_temporaryCachePath) = value;
    }

    private static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "DuckColony");
    }

    private static string EnsureDirectory(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
