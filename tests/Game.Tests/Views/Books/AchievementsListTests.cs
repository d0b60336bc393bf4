/*
 * Tests the achievements page in two steps: BuildSets, which sorts definitions into one list per
 * requirement kind, and AchievementsSetItem, which shows one such list as a row of tier badges
 * with a description. Each case creates an AchievementTestWorld; the row cases also start it,
 * record progress in its tracker and then initialize a row built under a popup root.
 */
using Corvel.Achievements.Data;
using Engine;
using Game.Tests.Achievements;
using Tav;
using Tav.Achievements;

namespace Game.Tests.Views.Books;

/// <summary>The achievements page's grouping and one row's badges and description, over a database authored by the case.</summary>
public sealed class AchievementsListTests
{
    /// <summary>
    /// An empty component that only serves as the type argument for the page root.
    /// </summary>
    private sealed class Holder : Component
    {
    }

    private static AchievementDatabase.AchievementData Def(string id, AchievementRequirements type, int value) => AchievementTestWorld.Def(id, type, value);

    [Fact]
    public void AchievementsAreGroupedByKindInTheKindsOrderKeepingTheirOwnOrderAndUnknownKindsAreLeftOut()
    {
        // Lists are indexed by the enum value, so kinds without achievements keep an empty list.
        // Within a kind the input order stands: h50 stays ahead of h10 although its tier is
        // higher.
        using var world = new AchievementTestWorld();
        var sets = AchievementsListUI.BuildSets(new[]
        {
            Def("sets", AchievementRequirements.CompleteSets, 1),
            Def("h50", AchievementRequirements.HatchEggs, 50),
            new AchievementDatabase.AchievementData("odd", "HatchGeese", 3),
            new AchievementDatabase.AchievementData("number", "5", 3),
            Def("h10", AchievementRequirements.HatchEggs, 10),
            Def("heads", AchievementRequirements.DiscoverHeads, 4),
        });

        // Two of the six definitions are left out, each with a warning: HatchGeese is no kind, and
        // "5" is refused although a plain Enum.TryParse accepts numbers.
        Assert.Equal(17, sets.Count);
        Assert.Equal(new[] { "h50", "h10" }, sets[0].Select(a => a.CommonID));
        Assert.Equal(new[] { "heads" }, sets[(int)AchievementRequirements.DiscoverHeads].Select(a => a.CommonID));
        Assert.Equal(new[] { "sets" }, sets[16].Select(a => a.CommonID));
        Assert.Equal(4, sets.Sum(s => s.Count));
        Assert.Equal(2, world.Log.Lines.Count(l => l.Severity == LogSeverity.Warning && l.Message.Contains("names no known requirement", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Reaching a tier exactly completes it, as 100 does. A row has four badges, so with five tiers
    /// and a progress of 4 all badges are complete while the completed mark stays off, because tier
    /// 5 is not reached.
    /// </summary>
    public static TheoryData<int[], int, bool[], bool[], bool> Rows => new()
    {
        // tiers, progress, badges shown, badges complete (of those shown), completed mark
        { new[] { 10, 50, 100 }, 60, new[] { true, true, true, false }, new[] { true, true, false }, false },
        { new[] { 10, 50, 100 }, 100, new[] { true, true, true, false }, new[] { true, true, true }, true },
        { new[] { 3, 6 }, 0, new[] { true, true, false, false }, new[] { false, false }, false },
        { new[] { 1, 2, 3, 4, 5 }, 4, new[] { true, true, true, true }, new[] { true, true, true, true }, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowShowsATierBadgePerAchievementAndDescribesTheNextTierOrTheCompletion(int[] tiers, int progress, bool[] shown, bool[] complete, bool completed)
    {
        var defs = tiers.Select(t => Def("hatch_" + t, AchievementRequirements.HatchEggs, t)).ToArray();
        using var world = new AchievementTestWorld(defs);
        world.Start();
        // Progress is recorded before the row is initialized, so the row is checked on its first
        // fill and not on a later refresh.
        world.Tracker.IncrementProgressForType(AchievementRequirements.HatchEggs, progress);
        world.Colony.Host.World.Screen.SetSize(540, 960);
        var root = ViewKit.Root<Holder>("Page", ViewKit.PopupSortingOrder);
        var row = AchievementsSetItem.Build(ViewKit.Fill(root.SceneObject, "List"));
        row.Initialize(defs);

        Assert.Equal(shown, row.BadgeIcons.Select(b => b.Root!.ActiveSelf));
        // Only visible badges are checked, and each must show exactly one of its two states.
        Assert.Equal(complete, row.BadgeIcons.Take(complete.Length).Select(b => b.Complete!.ActiveSelf));
        Assert.Equal(complete.Select(c => !c), row.BadgeIcons.Take(complete.Length).Select(b => b.Incomplete!.ActiveSelf));
        Assert.Equal(tiers.Take(4).Select(t => t.ToString(System.Globalization.CultureInfo.InvariantCulture)), row.BadgeIcons.Take(Math.Min(4, tiers.Length)).Select(b => b.RequiredTexts[0]!.text));
        Assert.Equal(completed, row.CompletedState!.ActiveSelf);
        Assert.Equal(world.Tracker.GetNameForType(defs[0]).ToString(), row.NameText!.text);
        Assert.NotNull(row.SetImage!.Sprite);

        // The next tier is the first unreached one among the four with a badge. At 60 of 10, 50,
        // 100 that is 100, and the text ends with the count of 60 out of 100. For five tiers at 4
        // there is none, so the completion text of the last definition is expected, though its
        // tier is still open.
        var next = defs.FirstOrDefault(d => progress < d.RequirementValue && Array.IndexOf(defs, d) < 4);
        string expected = next != null
            ? world.Tracker.FormatStringForAchievement(next).ToString() + " (" + LocalisationUtils.OutOf(progress, next.RequirementValue) + ")"
            : world.Tracker.FormatCompletedForAchievement(defs[^1], progress).ToString();
        Assert.Equal(expected, row.DescriptionText!.text);
        // The expected text comes from the tracker's own formatters, so equality alone would not
        // notice a # left in it.
        Assert.DoesNotContain("#", expected);
    }
}
