using Corvel.Achievements.Data;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Achievements;

/// <summary>
/// Mirrors the game's achievement progress to the platform's achievement service: every change the
/// state store reports is pushed for the changed ids. It keeps no progress of its own.
/// </summary>
public sealed class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>Where the packaged database is read from when the scene sets none.</summary>
    public const string DatabaseResource = "achievements/AchievementDatabase";

    private AchievementDatabase? m_achievementDatabase;
    private IAchievementPlatform? m_platform;
    private IAchievementStateStore? m_stateStore;

    public AchievementDatabase Database
    {
        get => m_achievementDatabase ??= Resources.Load<AchievementDatabase>(DatabaseResource) ?? new AchievementDatabase();
        set => m_achievementDatabase = value;
    }

    public IAchievementPlatform? Platform => m_platform;

    /// <summary>
    /// Keeps the store and the platform and follows the store's changes. Calling it again replaces
    /// both: the store is followed once, so no change is pushed twice.
    /// </summary>
    public void Initialise(IAchievementStateStore dataStore, IAchievementPlatform platform)
    {
        if (m_stateStore != null)
        {
            m_stateStore.OnChanged -= OnStateChanged;
        }
        m_stateStore = dataStore;
        dataStore.OnChanged -= OnStateChanged;
        dataStore.OnChanged += OnStateChanged;
        m_platform = platform;
    }

    public void UpdateAchievement(IAchievementData? data, IAchievementState? state)
    {
        if (m_stateStore == null || m_platform == null)
        {
            Log.Exception(LogID.ACHIEVEMENTS, "Achievement manager not initialised.");
            return;
        }
        if (data == null || state == null)
        {
            return;
        }
        if (!m_platform.IsPlatformAchievement(data))
        {
            Log.Info(LogID.ACHIEVEMENTS, "Attempted to update achievement that is not supported on the platform. Platform: {0}", m_platform);
            return;
        }
        _ = Report(m_platform, data, state);
    }

    private void OnStateChanged(IReadOnlyList<string>? changed)
    {
        if (m_stateStore == null || m_platform == null)
        {
            Log.Exception(LogID.ACHIEVEMENTS, "Achievement manager not initialised.");
            return;
        }
        if (changed == null)
        {
            return;
        }
        foreach (string id in changed)
        {
            UpdateAchievement(Database.GetAchievement(id), m_stateStore.GetAchievementState(id));
        }
    }

    // Not awaited by the caller: a failure inside the report must not reach the game.
    private static async Task Report(IAchievementPlatform platform, IAchievementData data, IAchievementState state)
    {
        try
        {
            await platform.UpdateProgress(data, state);
        }
        catch (Exception e)
        {
            Log.Warning(LogID.ACHIEVEMENTS, "{0} - Unable to award achievement: {1}", platform, e.Message);
        }
    }
}
