using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// The desktop's answers: no activity, no external storage, and the engine's persistent data directory
/// as internal storage, which is the directory every other platform keeps the journal in.
/// </summary>
public sealed class UtilitiesPlatform_Desktop : IUtilitiesPlatform
{
    public object? GetCurrentActivity() => null;

    public string? GetExternalStoragePath(object? activity) => null;

    public string? GetInternalStoragePath(object? activity) => AppInfo.PersistentDataPath;
}
