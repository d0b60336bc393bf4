using System.Globalization;
using Corvel.Achievements;
using Corvel.Achievements.Data;
using Corvel.UI;
using Engine;
using Tav.Achievements;

namespace Tav;

/// <summary>
/// One row of the achievements page: the kind's name and picture, a badge per tier (reached or not,
/// with its target), the next tier's description with the progress towards it, or the completed
/// text and mark once every tier is reached.
/// </summary>
public sealed partial class AchievementsSetItem : Component
{
    /// <summary>The row's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public SmartText NameText => Parts.NameText;

    public SmartText DescriptionText => Parts.DescriptionText;

    public Engine.UI.Image SetImage => Parts.SetImage;

    public SceneObject CompletedState => Parts.CompletedState;

    /// <summary>The tier badges, left to right.</summary>
    public BadgeItem[] BadgeIcons => Parts.BadgeIcons;

    /// <summary>One tier's badge.</summary>
    [Serializable]
    public sealed class BadgeItem
    {
        public SceneObject? Root;
        public SceneObject? Complete;
        public SceneObject? Incomplete;
        public SmartText?[] RequiredTexts = Array.Empty<SmartText?>();

        public void Populate(AchievementDatabase.AchievementData achievementData, IAchievementState state)
        {
            bool reached = state.CurrentProgress >= achievementData.RequirementValue;
            Complete?.SetActive(reached);
            Incomplete?.SetActive(!reached);
            string target = achievementData.RequirementValue.ToString(CultureInfo.InvariantCulture);
            foreach (var text in RequiredTexts)
            {
                if (text != null)
                {
                    text.text = target;
                }
            }
        }

        public void SetActive(bool active) => Root?.SetActive(active);
    }

    /// <summary>Shows the tiers of one kind (the kind's achievements in tier order; at least one).</summary>
    public void Initialize(IReadOnlyList<AchievementDatabase.AchievementData> list)
    {
        if (list.Count == 0)
        {
            return;
        }
        var tracker = TavAchievementManager.Instance;
        var first = list[0];
        Parts.NameText.text = tracker.GetNameForType(first).ToString();
        Parts.SetImage.Sprite = AchievementIcons.Get(first.InGameIcon);

        int reached = 0;
        bool described = false;
        for (int i = 0; i < Parts.BadgeIcons.Length; i++)
        {
            var badge = Parts.BadgeIcons[i];
            if (i >= list.Count)
            {
                badge.Root?.SetActive(false);
                continue;
            }
            var achievement = list[i];
            var state = tracker.GetAchievementState(achievement.CommonID);
            badge.Populate(achievement, state);
            badge.Root?.SetActive(true);
            if (state.CurrentProgress < achievement.RequirementValue)
            {
                if (!described)
                {
                    described = true;
                    SetDescription(tracker.FormatStringForAchievement(achievement).ToString()
                        + string.Format(CultureInfo.InvariantCulture, " ({0})", LocalisationUtils.OutOf(state.CurrentProgress, achievement.RequirementValue)));
                }
            }
            else
            {
                reached++;
            }
        }
        if (!described)
        {
            var last = list[^1];
            SetDescription(tracker.FormatCompletedForAchievement(last, tracker.GetAchievementState(last.CommonID).CurrentProgress).ToString());
        }
        Parts.CompletedState.SetActive(reached >= list.Count);
    }

    private void SetDescription(string text)
    {
        Parts.DescriptionText.text = text;
    }
}
