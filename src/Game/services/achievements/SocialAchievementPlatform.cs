using Corvel.Core.Logging;

namespace Corvel.Achievements.Platforms;

/// <summary>
/// Reports to a social platform: an achievement is the platform's when it has an id there, and its
/// progress is reported as 0 until the requirement is met and 100 from then on. The task completes
/// when the platform's callback comes; a refusal is logged.
/// </summary>
public abstract class SocialAchievementPlatform : IAchievementPlatform
{
    private readonly ISocialPlatform m_social;

    protected SocialAchievementPlatform(ISocialPlatform social) => m_social = social;

    public bool IsLocalUserAuthenticated => m_social.IsLocalUserAuthenticated;

    public virtual bool IsPlatformAchievement(IAchievementData data) => !string.IsNullOrEmpty(GetIdFromData(data));

    public virtual Task UpdateProgress(IAchievementData data, IAchievementState state)
    {
        string id = GetIdFromData(data) ?? string.Empty;
        int ratio = data.RequirementValue == 0 ? 0 : Math.Clamp(state.CurrentProgress / data.RequirementValue, 0, 1);
        double value = ratio * 100.0;
        var done = new TaskCompletionSource();
        m_social.ReportProgress(id, value, success =>
        {
            if (!success)
            {
                Log.Warning(LogID.ACHIEVEMENTS, "{1} - Unable to award achievement: {0}", id, this);
            }
            done.TrySetResult();
        });
        return done.Task;
    }

    protected abstract string? GetIdFromData(IAchievementData data);

    public override string ToString() => GetType().Name;
}
