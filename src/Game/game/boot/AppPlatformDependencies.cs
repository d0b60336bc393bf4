namespace Tav;

/// <summary>The outcome of the mobile app platform's check of the services it needs.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableUpdating = 4,
    UnavailableOther = 5,
}

/// <summary>
/// The mobile app platform's dependency check: it checks and, where it can, fixes what its services
/// need, completing on any thread. On the desktop there is nothing to fix: it reports them available
/// from a worker thread.
/// </summary>
public static class AppPlatformDependencies
{
    private static Func<Task<DependencyStatus>> s_check = static () => Task.Run(static () => DependencyStatus.Available);

    /// <summary>Starts the check; the task completes with its outcome.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => s_check();

    /// <summary>Replaces the check (tests); null puts the desktop's back.</summary>
    internal static void SetCheckForTests(Func<Task<DependencyStatus>>? check)
        => s_check = check ?? (static () => Task.Run(static () => DependencyStatus.Available));
}
