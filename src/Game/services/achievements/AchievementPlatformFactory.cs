using Corvel.Achievements.Platforms;

namespace Corvel.Achievements;

/// <summary>Makes the achievement platform of the build.</summary>
public static class AchievementPlatformFactory
{
    private static Func<IAchievementPlatform> s_create = CreateDesktop;

    /// <summary>The desktop build reports to the desktop social platform, which keeps progress in the data folder.</summary>
    public static IAchievementPlatform CreateAchievementPlatform() => s_create();

    private static IAchievementPlatform CreateDesktop() => new DesktopAchievementPlatform(new DesktopSocialPlatform());

    internal static void SetForTests(Func<IAchievementPlatform> create) => s_create = create;

    internal static void ResetForTests() => s_create = CreateDesktop;
}
