/*
 * Follows progress from the tracker to the platform: when changes wait, when they are handed over,
 * and what survives a save. The tracker keeps the ids of changed achievements in PendingHandOver
 * until a signed-in platform can take them, then reports the current progress of each. Start must
 * run before colony events reach the tracker, and some cases act before it on purpose.
 * ScriptedStore stands in for the tracker where the achievement manager is examined by itself.
 */
using Corvel.Achievements;
using Engine;
using Tav;
using Tav.Achievements;
using static Game.Tests.Achievements.AchievementTestWorld;

namespace Game.Tests.Achievements;

public sealed class HandOverTests
{
    [Fact]
    public void ChangesWaitWhileThePlayerIsSignedOutAndGoOverInOneBatch()
    {
        using var world = new AchievementTestWorld(Def("eggs", AchievementRequirements.HatchEggs, 2), Def("rare", AchievementRequirements.HatchRareEggs, 5));
        world.Start();
        world.Platform.IsLocalUserAuthenticated = false;
        ColonySeam.RaiseHatch(world.Duck(DuckRarity.Common, DuckRarity.Common, DuckRarity.Common), new HatchedEgg(DuckRarity.Rare, false));
        ColonySeam.RaiseHatch(world.Duck(DuckRarity.Common, DuckRarity.Common, DuckRarity.Common), new HatchedEgg(DuckRarity.Common, false));
        Assert.Empty(world.Platform.Reports);
        // The first egg raises both achievements and the second raises only "eggs", yet "eggs" is
        // listed once, because ids are pending rather than single changes.
        Assert.Equal(new[] { "eggs", "rare" }, world.Tracker.PendingHandOver);

        // A failed sign-in answer must neither report nor drop what is pending.
        world.Tracker.OnAuthenticated(false);
        Assert.Empty(world.Platform.Reports);
        world.Platform.IsLocalUserAuthenticated = true;
        world.Tracker.OnAuthenticated(true);

        // Each id is reported once with its latest value: two hatches arrive as one report of 2,
        // not as 1 and then 2.
        Assert.Equal(new[] { ("gp_eggs", 2), ("gp_rare", 1) }, world.Platform.Reports);
        Assert.Empty(world.Tracker.PendingHandOver);
        // Each report is detail for debugging: off the default log.
        Assert.False(world.Log.Contains(LogSeverity.Normal, "Attempting to update achievement"));
    }

    [Fact]
    public void NothingIsForgottenWhileNothingIsSubscribed()
    {
        using var world = new AchievementTestWorld(Def("heads", AchievementRequirements.DiscoverHeads, 2), Def("eggs", AchievementRequirements.HatchEggs, 1));
        // The head is discovered before the first frame, so no event carries it to the tracker;
        // the update below has to find it in the collection.
        world.Colony.Collection.CheckDuckDna(Colony.TestContent.Genome(world.Colony.Toys, "hC1", "bC1", "wC1"));
        // The profile restores the tracker before it has started and the achievement manager follows it.
        world.Tracker.Load(null);
        world.Tracker.TryUpdateWithSystem();
        Assert.Equal(new[] { "heads" }, world.Tracker.PendingHandOver);

        world.Start();
        ColonySeam.RaiseHatch(world.Duck(DuckRarity.Common, DuckRarity.Common, DuckRarity.Common), new HatchedEgg(DuckRarity.Common, false));

        // The pending head goes over although it was found before the start, and the hatch adds
        // only the egg.
        Assert.Equal(new[] { ("gp_heads", 1), ("gp_eggs", 1) }, world.Platform.Reports);
        Assert.True(world.Log.Contains(LogSeverity.Warning, "No achievement data exists, populating defaults!"));
    }

    [Fact]
    public void AnIdTheDatabaseDoesNotHoldIsSkippedAndUseBeforeInitialiseIsReported()
    {
        using var world = new AchievementTestWorld(Def("eggs", AchievementRequirements.HatchEggs, 1));
        // The first frame has not run, so the manager has no store or platform yet; it logs an
        // error instead of using the null arguments.
        AchievementManager.Instance.UpdateAchievement(null, null);
        Assert.True(world.Log.Contains(LogSeverity.Error, "Achievement manager not initialised."));

        world.Start();
        var store = new ScriptedStore();
        // This replaces the tracker as the manager's store, so the 4 reported below is the
        // scripted state, not tracker progress.
        AchievementManager.Instance.Initialise(store, world.Platform);
        // The unknown id comes first to show that skipping it does not stop the ids after it.
        store.Raise("unknown", "eggs");
        Assert.Equal(new[] { ("gp_eggs", 4) }, world.Platform.Reports);
    }

    [Fact]
    public void ProgressSurvivesSaveAndLoad()
    {
        using var world = new AchievementTestWorld(Def("eggs", AchievementRequirements.HatchEggs, 50), Def("sets", AchievementRequirements.CompleteSets, 6));
        world.Tracker.IncrementProgressForType(AchievementRequirements.HatchEggs, 12);
        var saved = new Dictionary<string, string>();
        world.Tracker.Save(saved);
        // "sets" has no progress and is left out of the saved data.
        Assert.Equal(new Dictionary<string, string> { ["eggs"] = "12" }, saved);

        world.Tracker.IncrementProgressForType(AchievementRequirements.HatchEggs, 5);
        // Progress stands at 17 here. Loading replaces it with the saved 12, although ordinary
        // updates cannot lower it, and the unreadable "two" leaves "sets" at 0 with a warning.
        world.Tracker.Load(new Dictionary<string, object> { ["eggs"] = "12", ["sets"] = "two" });
        Assert.Equal(12, world.Progress("eggs"));
        Assert.Equal(0, world.Progress("sets"));
        Assert.True(world.Log.Contains(LogSeverity.Warning, "Achievement sets has a progress that is not a number: 'two'."));
    }

    private sealed class ScriptedStore : IAchievementStateStore
    {
        public event Action<IReadOnlyList<string>>? OnChanged;

        public IAchievementState GetAchievementState(string commonID) => new TavAchievementManager.State(4);

        public void Raise(params string[] ids) => OnChanged?.Invoke(ids);
    }
}
