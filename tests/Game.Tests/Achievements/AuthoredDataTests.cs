/*
 * Checks the packaged achievement data against the code and content it depends on. The first case
 * loads the database and compares its targets with the sizes of the colony's pools and sets, so
 * that no target is out of reach. The second loads the table of achievement kinds and translates
 * its text keys.
 */
using Corvel.Achievements.Data;
using Corvel.Localisation;
using Engine;
using Tav;
using Tav.Achievements;

namespace Game.Tests.Achievements;

public sealed class AuthoredDataTests
{
    [Fact]
    public void ThePackagedAchievementsCoverEveryKindWithReachableTargets()
    {
        var database = Resources.Load<AchievementDatabase>(Corvel.Achievements.AchievementManager.DatabaseResource);
        Assert.NotNull(database);
        var all = database!.Achievements;
        Assert.InRange(all.Count, 20, 30);
        // The counts are equal only when no two achievements share a CommonID.
        Assert.Equal(all.Count, all.Select(a => a.CommonID).Distinct().Count());
        Assert.All(all, a =>
        {
            Assert.True(Enum.TryParse<AchievementRequirements>(a.RequirementType, out _), a.CommonID);
            Assert.True(a.RequirementValue > 0, a.CommonID);
            Assert.False(string.IsNullOrEmpty(a.GooglePlayId), a.CommonID);
            Assert.False(string.IsNullOrEmpty(a.Name), a.CommonID);
        });
        // Both sides are sorted, so this fails if a kind has no achievement.
        Assert.Equal(Enum.GetNames<AchievementRequirements>().Order(), all.Select(a => a.RequirementType).Distinct().Order());

        var content = ColonyContent.Load();
        // Max throws on an empty sequence, so this relies on the check above that each kind has an
        // achievement.
        int Max(AchievementRequirements r) => all.Where(a => a.RequirementType == r.ToString()).Max(a => a.RequirementValue);
        Assert.True(Max(AchievementRequirements.DiscoverHeads) <= content.HeadPool.Traits.Length);
        Assert.True(Max(AchievementRequirements.DiscoverBodies) <= content.BodyPool.Traits.Length);
        Assert.True(Max(AchievementRequirements.DiscoverWings) <= content.WingPool.Traits.Length);
        Assert.True(Max(AchievementRequirements.DiscoverCursedParts) <= content.HeadPool.Traits.Count(t => t.Rarity == DuckRarity.Cursed));
        Assert.True(Max(AchievementRequirements.CompleteSets) <= content.SetDatabase.Sets.Count);
        // A duck has three parts, so 3 is the highest reachable target; a single part of a rarity
        // counts as 0, which makes 2 the lowest useful one.
        Assert.All(new[] { AchievementRequirements.HatchWithRareParts, AchievementRequirements.HatchWithEpicParts, AchievementRequirements.HatchWithLegendaryParts, AchievementRequirements.HatchWithMythicParts },
            r => Assert.InRange(Max(r), 2, 3));
    }

    [Fact]
    public void EveryKindHasOneRowWhoseTextsExistInEnglish()
    {
        using var host = new HeadlessHost();
        LocalisationManager.Reset();
        var table = Resources.Load<AchievementTypeTable>(AchievementTypeTable.Resource);
        Assert.NotNull(table);
        // Duplicates are not removed here, so a second row for a kind fails just as a missing one
        // does.
        Assert.Equal(Enum.GetValues<AchievementRequirements>(), table!.Types.Select(t => t.Requirement).Order());
        var english = LocalisationManager.Instance;
        foreach (var row in table.Types)
        {
            // DescriptionText may be empty and is checked only when filled; the other three keys
            // must translate.
            foreach (string key in new[] { row.Name, row.DescriptionTextPlural, row.CompletedDescription }.Concat(row.DescriptionText.Length > 0 ? new[] { row.DescriptionText } : Array.Empty<string>()))
            {
                Assert.True(english.TryTranslateWithParameter(key, out string? text, 3), key);
                // The text is translated with 3 as its parameter, so a remaining "#" means the
                // number was not put in.
                Assert.DoesNotContain("#", text);
            }
        }
        LocalisationManager.Reset();
    }
}
