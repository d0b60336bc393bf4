namespace Corvel.Achievements;

/// <summary>What a platform needs of one achievement definition.</summary>
public interface IAchievementData
{
    string GooglePlayId { get; }

    int RequirementValue { get; }
}

/// <summary>The game's progress on one achievement.</summary>
public interface IAchievementState
{
    int CurrentProgress { get; }
}

/// <summary>Where the game keeps its achievement progress; it tells which achievements changed.</summary>
public interface IAchievementStateStore
{
    /// <summary>Raised with the common ids whose progress changed.</summary>
    event Action<IReadOnlyList<string>>? OnChanged;

    IAchievementState GetAchievementState(string commonID);
}

/// <summary>The outside achievement service of one platform.</summary>
public interface IAchievementPlatform
{
    /// <summary>The platform's local player exists and is signed in; progress is handed over only then.</summary>
    bool IsLocalUserAuthenticated { get; }

    bool IsPlatformAchievement(IAchievementData data);

    Task UpdateProgress(IAchievementData data, IAchievementState state);
}
