using System.Text.Json.Serialization;
using Corvel.Core;
using Engine;

namespace Corvel.Achievements.Data;

/// <summary>The authored list of achievements.</summary>
public sealed class AchievementDatabase : DataAsset
{
    // Shared by every database: filled on the first use of PlatformAchievements by any of them.
    private static List<AchievementData>? s_filteredAchievements;

    [JsonInclude]
    private AchievementData[] m_allAchievements = Array.Empty<AchievementData>();

    public AchievementDatabase()
    {
    }

    public AchievementDatabase(IEnumerable<AchievementData> achievements)
    {
        m_allAchievements = achievements.ToArray();
    }

    /// <summary>Every definition, in authored order.</summary>
    public IReadOnlyList<AchievementData> Achievements => m_allAchievements;

    /// <summary>The definitions whose platform mask holds the running platform, in authored order.</summary>
    public IReadOnlyList<AchievementData> PlatformAchievements
    {
        get
        {
            if (s_filteredAchievements == null)
            {
                var filtered = new List<AchievementData>();
                foreach (var achievement in m_allAchievements)
                {
                    if (achievement != null && PlatformUtility.IsValidForActivePlatform(achievement.Platform))
                    {
                        filtered.Add(achievement);
                    }
                }
                s_filteredAchievements = filtered;
            }
            return s_filteredAchievements;
        }
    }

    /// <summary>The first platform definition with that common id (ordinal), or null.</summary>
    public AchievementData? GetAchievement(string commonId)
    {
        foreach (var achievement in PlatformAchievements)
        {
            if (string.Equals(achievement.CommonID, commonId, StringComparison.Ordinal))
            {
                return achievement;
            }
        }
        return null;
    }

    /// <summary>Forgets the shared platform list (tests).</summary>
    internal static void ResetPlatformListForTests() => s_filteredAchievements = null;

    /// <summary>One achievement definition.</summary>
    public sealed class AchievementData : IAchievementData
    {
        [JsonInclude]
        private string m_name = string.Empty;

        [JsonInclude]
        private string m_inGameIcon = string.Empty;

        [JsonInclude]
        private string m_commonID = string.Empty;

        [JsonInclude]
        private string m_requirementType = string.Empty;

        [JsonInclude]
        private int m_requirementValue;

        [JsonInclude]
        private PlatformUtility.Platform m_platform = PlatformUtility.Platform.Everything;

        [JsonInclude]
        private string m_googlePlayID = string.Empty;

        public AchievementData()
        {
        }

        public AchievementData(string commonId, string requirementType, int requirementValue, string name = "", string googlePlayId = "",
            PlatformUtility.Platform platform = PlatformUtility.Platform.Everything)
        {
            m_commonID = commonId;
            m_requirementType = requirementType;
            m_requirementValue = requirementValue;
            m_name = name;
            m_googlePlayID = googlePlayId;
            m_platform = platform;
        }

        public string Name => m_name;

        /// <summary>Name of the icon sprite shown in the game's list.</summary>
        public string InGameIcon => m_inGameIcon;

        /// <summary>The id shared by the game and this package.</summary>
        public string CommonID => m_commonID;

        /// <summary>The name of the game's requirement kind.</summary>
        public string RequirementType => m_requirementType;

        public int RequirementValue => m_requirementValue;

        public PlatformUtility.Platform Platform => m_platform;

        public string GooglePlayId => m_googlePlayID;

        public override string ToString() => m_commonID;
    }
}
