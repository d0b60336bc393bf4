using Corvel.Core.Logging;

namespace Corvel.Achievements.Platforms;

/// <summary>
/// The achievement platform of builds without an outside achievement service: it accepts every
/// achievement and writes each report to the log. Whether its player counts as signed in is settable.
/// </summary>
public sealed class StubAchievementPlatform : IAchievementPlatform
{
    /// <summary>Signed in unless told otherwise: the desktop has no sign-in of its own.</summary>
    public bool IsLocalUserAuthenticated { get; set; } = true;

    /// <summary>Every report made, in order (id and progress).</summary>
    public List<(string Id, int Progress)> Reports { get; } = new();

    public bool IsPlatformAchievement(IAchievementData data) => true;

    public Task UpdateProgress(IAchievementData data, IAchievementState state)
    {
        Reports.Add((data.GooglePlayId, state.CurrentProgress));
        // One line per achievement on every change adds up to a dozen a hatch: detail for debugging, not the player's log.
        Log.Verbose(LogID.ACHIEVEMENTS, "Attempting to update achievement {2} progress: {0}/{1}", new object?[] { state.CurrentProgress, data.RequirementValue, data.GooglePlayId });
        return Task.CompletedTask;
    }

    public override string ToString() => nameof(StubAchievementPlatform);
}
