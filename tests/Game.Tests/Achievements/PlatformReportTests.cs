/*
 * Covers the way from a change in an achievement store to a platform's report and the desktop
 * platform's file. Small fakes replace the neighbours: Store raises changes, State holds a
 * progress, and RecordingSocial notes reports and answers at once. DesktopAchievementPlatform
 * turns progress into a percentage for the social platform and returns a task that completes with
 * the answer. The real DesktopSocialPlatform answers only when the host steps a frame, so the last
 * case has to step it.
 */
using Corvel.Achievements;
using Corvel.Achievements.Data;
using Corvel.Achievements.Platforms;
using Corvel.Core;
using Engine;

namespace Game.Tests.Achievements;

public sealed class PlatformReportTests
{
    private sealed class RecordingSocial : ISocialPlatform
    {
        public bool Accepts = true;
        public readonly List<(string Id, double Value)> Reports = new();

        public bool IsLocalUserAuthenticated => true;

        /// <summary>
        /// The callback runs before this returns, so a task waiting on it is already complete when
        /// the caller gets it.
        /// </summary>
        public void ReportProgress(string achievementId, double progress, Action<bool> callback)
        {
            Reports.Add((achievementId, progress));
            callback(Accepts);
        }
    }

    private sealed class State : IAchievementState
    {
        public int CurrentProgress { get; set; }
    }

    private sealed class Store : IAchievementStateStore
    {
        public event Action<IReadOnlyList<string>>? OnChanged;

        /// <summary>
        /// Progress is 5 for whatever id is asked, which is the number expected in the reports of
        /// the initialise case.
        /// </summary>
        public IAchievementState GetAchievementState(string commonID) => new State { CurrentProgress = 5 };

        public void Change(params string[] ids) => OnChanged?.Invoke(ids);
    }

    private static AchievementDatabase.AchievementData Def(string gp = "gp_eggs", int requirement = 5)
        => new("eggs", "HatchEggs", requirement, googlePlayId: gp);

    /// <summary>
    /// Progress is not reported in part: 4 of 5 gives 0, while 5 and 12 of 5 give 100. A negative
    /// progress gives 0, and so does a requirement of 0, even with a progress of 7.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0.0)]
    [InlineData(5, 5, 100.0)]
    [InlineData(12, 5, 100.0)]
    [InlineData(-3, 5, 0.0)]
    [InlineData(7, 0, 0.0)]
    public void ProgressIsReportedAsNoneOrAll(int progress, int requirement, double reported)
    {
        var social = new RecordingSocial();
        var platform = new DesktopAchievementPlatform(social);
        Assert.True(platform.UpdateProgress(Def(requirement: requirement), new State { CurrentProgress = progress }).IsCompleted);
        Assert.Equal(("gp_eggs", reported), Assert.Single(social.Reports));
    }

    [Fact]
    public void ARefusedReportIsLoggedAndAnAchievementWithoutAnIdIsNotThePlatforms()
    {
        using var host = new HeadlessHost();
        var social = new RecordingSocial { Accepts = false };
        var platform = new DesktopAchievementPlatform(social);
        platform.UpdateProgress(Def(), new State { CurrentProgress = 5 });

        Assert.True(host.Log!.Contains(LogSeverity.Warning, "DesktopAchievementPlatform - Unable to award achievement: gp_eggs"));
        // An empty platform id marks an achievement that this platform does not handle.
        Assert.False(platform.IsPlatformAchievement(Def(gp: "")));
        Assert.True(platform.IsPlatformAchievement(Def()));
    }

    [Fact]
    public void ASecondInitialiseStillReportsEachChangeOnce()
    {
        // The manager is a shared instance and the platform list is static, so both are reset
        // before the case and again in the finally block, or the database and subscription would
        // leak into other tests.
        SingletonSlots.ResetAllForTests();
        AchievementDatabase.ResetPlatformListForTests();
        using var host = new HeadlessHost();
        try
        {
            var manager = AchievementManager.Instance;
            manager.Database = new AchievementDatabase(new[] { Def() });
            var store = new Store();
            var first = new StubAchievementPlatform();
            var second = new StubAchievementPlatform();
            manager.Initialise(store, first);
            // The store is the same as before, so the earlier subscription has to go; otherwise
            // one change would be reported twice.
            manager.Initialise(store, second);
            store.Change("eggs");

            Assert.Empty(first.Reports);
            Assert.Equal(new[] { ("gp_eggs", 5) }, second.Reports);

            var other = new Store();
            manager.Initialise(other, second);
            store.Change("eggs");
            other.Change("eggs");
            // After the move to the other store, a change in the old one adds nothing: one earlier
            // report plus one from the new store makes 2.
            Assert.Equal(2, second.Reports.Count);
        }
        finally
        {
            AchievementDatabase.ResetPlatformListForTests();
            SingletonSlots.ResetAllForTests();
        }
    }

    [Fact]
    public void TheDesktopPlatformKeepsProgressInItsFileAndAnswersInTheNextFrame()
    {
        string directory = Path.Combine(Path.GetTempPath(), "achievements-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dataDirectory: directory))
            {
                var social = new DesktopSocialPlatform();
                Assert.True(social.IsLocalUserAuthenticated);
                var answers = new List<bool>();
                social.ReportProgress("gp_eggs", 100, answers.Add);
                social.ReportProgress("gp_rare", 0, answers.Add);
                // A later 0 is accepted with a true answer but must not lower the stored 100.
                social.ReportProgress("gp_eggs", 0, answers.Add);
                // Answers are held back until the host steps, so callers cannot count on the
                // callback having run when ReportProgress returns.
                Assert.Empty(answers);
                host.Step();
                Assert.Equal(new[] { true, true, true }, answers);
                Assert.Equal(100.0, social.StoredProgress("gp_eggs"));
            }
            // The first host is disposed by now, so a new platform on the same directory has only
            // the file to read from.
            using (var again = new HeadlessHost(dataDirectory: directory))
            {
                var social = new DesktopSocialPlatform();
                Assert.Equal(100.0, social.StoredProgress("gp_eggs"));
                Assert.Equal(0.0, social.StoredProgress("gp_rare"));
                // An id that was never reported gives null, which is distinct from the 0 stored
                // for "gp_rare".
                Assert.Null(social.StoredProgress("gp_other"));
                // Progress 9 meets the default requirement of 5, but the task stays open until
                // frames run.
                var task = new DesktopAchievementPlatform(social).UpdateProgress(Def("gp_other"), new State { CurrentProgress = 9 });
                Assert.False(task.IsCompleted);
                again.StepFrames(2);
                Assert.True(task.IsCompletedSuccessfully);
            }
            var map = (Dictionary<string, object>)JSON.Deserialise(File.ReadAllText(Path.Combine(directory, DesktopSocialPlatform.FileName)))!;
            // Keys stand in the order of their first report, and "gp_eggs" appears once despite
            // two reports.
            Assert.Equal(new[] { "gp_eggs", "gp_rare", "gp_other" }, map.Keys);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
