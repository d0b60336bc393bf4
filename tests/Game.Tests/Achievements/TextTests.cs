/*
 * Checks which text key the achievement tracker picks for a description, a completed description
 * and a name, given the requirement count and the loaded language. Each test builds its own world,
 * gives the tracker the one shared row and asks for texts by a definition. For a language other
 * than English a string table is registered and loaded first, because the tracker picks a suffixed
 * key only when the loaded table holds it.
 */
using Corvel.Achievements.Data;
using Corvel.Localisation.Definitions;
using Engine;
using Game.Tests.Localisation;
using Tav.Achievements;
using static Game.Tests.Achievements.AchievementTestWorld;

namespace Game.Tests.Achievements;

public sealed class TextTests
{
    private static readonly TypeData s_row = new()
    {
        Name = "t.name",
        Requirement = AchievementRequirements.HatchEggs,
        DescriptionText = "t.one",
        DescriptionTextPlural = "t.many",
        CompletedDescription = "t.done",
    };

    /// <summary>
    /// In maori a count of 5 turns "t.many" into "t.many_maori_smallnumber", but only if that key
    /// is translated; 10 keeps the plain key. At 1 just the completed text takes the suffix, and
    /// the table has no suffixed "t.one".
    /// </summary>
    [Theory]
    [InlineData("english", 1, true, "t.one", "t.done")]
    [InlineData("english", 5, true, "t.many", "t.done")]
    [InlineData("maori", 1, true, "t.one", "t.done_maori_smallnumber")]
    [InlineData("maori", 5, true, "t.many_maori_smallnumber", "t.done_maori_smallnumber")]
    [InlineData("maori", 5, false, "t.many", "t.done")]
    [InlineData("maori", 10, true, "t.many", "t.done")]
    public void TheDescriptionKeyFollowsTheCountAndLanguage(string language, int requirement, bool shortFormTranslated, string expectedKey, string expectedCompleted)
    {
        using var world = new AchievementTestWorld();
        UseLanguage(world, language, shortFormTranslated);
        world.Tracker.TypeData = new List<TypeData> { s_row };
        var data = Def("eggs", AchievementRequirements.HatchEggs, requirement);

        var text = world.Tracker.FormatStringForAchievement(data);
        Assert.Equal(expectedKey, text.Key);
        Assert.Equal(new object?[] { requirement }, text.Params);

        var completed = world.Tracker.FormatCompletedForAchievement(data, requirement);
        Assert.Equal(expectedCompleted, completed.Key);
        Assert.Equal("t.name", world.Tracker.GetNameForType(data).Key);
    }

    [Fact]
    public void AKindWithoutARowGivesEmptyTexts()
    {
        using var world = new AchievementTestWorld();
        world.Tracker.TypeData = new List<TypeData> { s_row };
        // The only row is for HatchEggs, so this kind finds none and must give empty text instead
        // of failing.
        var data = Def("sets", AchievementRequirements.CompleteSets, 2);
        Assert.Equal(string.Empty, (string)world.Tracker.FormatStringForAchievement(data));
        Assert.Equal(string.Empty, (string)world.Tracker.GetNameForType(data));
    }

    private static void UseLanguage(AchievementTestWorld world, string language, bool shortFormTranslated)
    {
        if (language == "english")
        {
            return;
        }
        var table = new StringTableData { Strings = { new("t.many", "{0} hua") } };
        if (shortFormTranslated)
        {
            table.Strings.Add(new("t.many_maori_smallnumber", "e {0} hua"));
            table.Strings.Add(new("t.done_maori_smallnumber", "kua {0}"));
        }
        // The table has to be registered only while LoadLanguage runs. The finally block removes
        // it even when the assertion fails, so it does not stay behind for later tests.
        Resources.Register("BaseLocalisation/strings_" + language, table);
        try
        {
            Assert.True(world.Colony.Host.LoadLanguage(language));
        }
        finally
        {
            Resources.Unregister("BaseLocalisation/strings_" + language);
        }
    }
}
