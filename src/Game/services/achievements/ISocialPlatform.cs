namespace Corvel.Achievements.Platforms;

/// <summary>The device's achievement service: its local player and progress reports with a completion callback.</summary>
public interface ISocialPlatform
{
    bool IsLocalUserAuthenticated { get; }

    /// <summary>Reports progress (0 to 100) of one achievement; the callback says whether the service took it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);
}
