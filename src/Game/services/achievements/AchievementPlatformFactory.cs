using Corvel.Achievements.Platforms;

namespace Corvel.Achievements;

/// <summary>Makes the achievement platform of the build.</summary>
public static class AchievementPlatformFactory
{
    /// <summary>The desktop build has no outside achievement service, so it gets the logging stub.</summary>
    public static IAchievementPlatform CreateAchievementPlatform() => new StubAchievementPlatform();
}
