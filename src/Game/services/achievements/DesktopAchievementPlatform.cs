namespace Corvel.Achievements.Platforms;

/// <summary>The desktop's achievement platform: the authored platform ids, reported to the desktop social platform.</summary>
public sealed class DesktopAchievementPlatform : SocialAchievementPlatform
{
    public DesktopAchievementPlatform(ISocialPlatform social)
        : base(social)
    {
    }

    protected override string? GetIdFromData(IAchievementData data) => data.GooglePlayId;
}
