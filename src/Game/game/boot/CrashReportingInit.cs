using Engine;

namespace Tav;

/// <summary>
/// Starts the game's local notifications once the mobile app platform reports the services they
/// depend on available. The check completes on another thread; its outcome is picked up on the main
/// thread, once per frame, before the notification manager is touched. Any outcome but available
/// leaves notifications off for this run, silently.
/// </summary>
public sealed class CrashReportingInit : Component
{
    private Task<DependencyStatus>? m_check;

    /// <summary>Whether the check has completed and been acted on.</summary>
    public bool Done { get; private set; }

    protected override void OnWake() => m_check = AppPlatformDependencies.CheckAndFixDependenciesAsync();

    protected override void OnUpdate()
    {
        if (Done || m_check == null || !m_check.IsCompleted)
        {
            return;
        }
        Done = true;
        var status = m_check.IsCompletedSuccessfully ? m_check.Result : DependencyStatus.UnavailableOther;
        m_check = null;
        if (status == DependencyStatus.Available)
        {
            TavNotif.Instance.Initialise();
        }
    }
}
