namespace Corvel.Core.Platform;

/// <summary>
/// The calls of the app's native utility class that the store's directory choice makes. Each answers a
/// directory path, empty or none when there is none.
/// </summary>
public interface IUtilitiesPlatform
{
    /// <summary>The activity the storage queries are made for; none where there is no such thing.</summary>
    object? GetCurrentActivity();

    string? GetExternalStoragePath(object? activity);

    string? GetInternalStoragePath(object? activity);
}
