/*
 * Checks how the tutorial manager starts, runs, saves, skips, resets and reloads tutorials, by
 * stepping a headless host and reading states, log messages and save calls. TutorialWorld supplies
 * the manager, the short builders for tutorials and steps, and a recording save system whose
 * entries read "id=1" for complete and "id=0" for not complete. Say steps leave a message that
 * proves a step was reached, and Frames steps hold a tutorial open across host steps. The last two
 * save tests use the preferences-backed save system instead, to check what is really stored.
 */
using Corvel.Tutorial;
using Engine;
using static Game.Tests.Flow.Tutorials.TutorialWorld;

namespace Game.Tests.Flow.Tutorials;

public sealed class TutorialManagerTests
{
    [Fact]
    public void ATutorialRunsItsStepsInOrderWaitingOnlyAtRoutineStepsAndIsSaved()
    {
        using var w = new TutorialWorld().With(Tutorial("intro", Say("one"), Frames(2), Say("two")));

        // The first host step logs "one" and enters the two-frame wait in the same frame; two
        // further steps end the wait, log "two" and complete the tutorial.
        w.Host.Step();
        Assert.True(w.Manager.IsInTutorial);
        Assert.Equal(TutorialStates.Running, w["intro"].CurrentState);
        Assert.True(w.Host.Log!.Contains(LogSeverity.Normal, "one"));
        Assert.False(w.Host.Log.Contains(LogSeverity.Normal, "two"));

        w.Host.StepFrames(2);
        Assert.True(w.Host.Log.Contains(LogSeverity.Normal, "two"));
        Assert.False(w.Manager.IsInTutorial);
        Assert.Equal(TutorialStates.Completed, w["intro"].CurrentState);
        Assert.Equal(new[] { "intro=1" }, w.Saves.Calls);
    }

    [Fact]
    public void TutorialsWithoutStepsStartAndFinishOneAfterTheOtherInOneFrame()
    {
        // a and b finish without using up a frame, so c starts in the same one. c then waits, and
        // d stays idle behind it because one tutorial runs at a time.
        using var w = new TutorialWorld().With(Tutorial("a"), Tutorial("b"), Tutorial("c", Frames(1)), Tutorial("d"));
        w.Host.Step();
        Assert.Equal(new[] { "a=1", "b=1" }, w.Saves.Calls);
        Assert.Equal(TutorialStates.Running, w["c"].CurrentState);
        Assert.Equal(TutorialStates.Idle, w["d"].CurrentState);
        w.Host.StepFrames(2);
        Assert.Equal(new[] { "a=1", "b=1", "c=1", "d=1" }, w.Saves.Calls);
    }

    [Fact]
    public void SkipStartAndDisabledRules()
    {
        var skip = new SwitchCondition { Met = true };
        var start = new SwitchCondition();
        var skipped = Tutorial("skipped", Say("never"));
        // A met skip condition completes and saves the tutorial without running its steps, so
        // "never" is not logged.
        skipped.m_skipConditions.Add(skip);
        var emptySkip = Tutorial("emptySkip", Frames(1));
        // With no skip conditions the tutorial must not count as skipped, although
        // AllConditionsMet is true for an empty list. It stays idle until its start condition is
        // met.
        emptySkip.m_conditions.Add(start);
        var disabled = Tutorial("disabled", Say("never"));
        disabled.m_isEnabled = false;

        using var w = new TutorialWorld().With(skipped, emptySkip, disabled);
        w.Host.Step();

        Assert.Equal(TutorialStates.Completed, w["skipped"].CurrentState);
        Assert.Equal(TutorialStates.Idle, w["emptySkip"].CurrentState);
        // A disabled tutorial counts as finished yet is never saved, whereas an unknown id counts
        // as not finished.
        Assert.True(w.Manager.IsTutorialFinished("disabled"));
        Assert.False(w.Manager.IsTutorialFinished("nothing"));
        Assert.Equal(new[] { "skipped=1" }, w.Saves.Calls);
        Assert.False(w.Host.Log!.Contains(LogSeverity.Normal, "never"));

        // Start conditions are asked again in later frames, so the switch takes effect at the next
        // step.
        start.Met = true;
        w.Host.Step();
        Assert.Equal(TutorialStates.Running, w["emptySkip"].CurrentState);
    }

    [Fact]
    public void AnUnsavedTutorialIsFinishedForTheProcessAndStoredAsNotComplete()
    {
        var once = Tutorial("once");
        once.m_saveOnComplete = false;
        using var w = new TutorialWorld().With(once);
        w.Host.Step();
        Assert.Equal(TutorialStates.UnsavedComplete, w["once"].CurrentState);
        Assert.True(w.Manager.IsTutorialFinished("once"));
        // The save system is still called, but with "not complete", so the finished state lasts
        // for the process and not beyond it.
        Assert.Equal(new[] { "once=0" }, w.Saves.Calls);
    }

    [Fact]
    public void ACompletionStepNamingItsOwnTutorialLeavesItRunningAndItStaysCompleted()
    {
        // The first step completes the running tutorial by its id and saves it, which gives the
        // first "self=1"; the second comes at its real end. With m_saveOnComplete off, an ordinary
        // finish would give UnsavedComplete and "self=0", so the test shows that an earlier
        // completion is not downgraded.
        var self = Tutorial("self", new CompleteTutorialAction { m_tutorialId = "self" }, Frames(1));
        self.m_saveOnComplete = false;
        using var w = new TutorialWorld().With(self);
        w.Host.Step();
        Assert.True(w.Manager.IsInTutorial);
        Assert.Equal(TutorialStates.Completed, w["self"].CurrentState);
        w.Host.StepFrames(2);
        Assert.False(w.Manager.IsInTutorial);
        Assert.Equal(TutorialStates.Completed, w["self"].CurrentState);
        Assert.Equal(new[] { "self=1", "self=1" }, w.Saves.Calls);
    }

    [Fact]
    public void LoadEndsTheRunningTutorialAndItsStaleStepNeverAdvancesARestart()
    {
        // Counted in host steps, the first run starts at 1 and its wait would end at 4. The
        // restart begins at 2 and is due at 5. The check after step 4 therefore catches a stale
        // wait that advances the new run, and step 6 leaves room for the proper end.
        using var w = new TutorialWorld().With(Tutorial("t", Frames(3), Say("after")));
        w.Host.Step();
        Assert.True(w.Manager.IsInTutorial);

        w.Manager.Load();
        Assert.False(w.Manager.IsInTutorial);
        Assert.Equal(TutorialStates.Idle, w["t"].CurrentState);

        // The tutorial starts again in the next frame; the first run's wait must not cut the second short.
        w.Host.Step();
        Assert.True(w.Manager.IsInTutorial);
        w.Host.StepFrames(2);
        Assert.False(w.Host.Log!.Contains(LogSeverity.Normal, "after"));
        w.Host.StepFrames(2);
        Assert.True(w.Host.Log.Contains(LogSeverity.Normal, "after"));

        // A stored completion wins on the next load, and the tutorial becomes Completed without
        // being run again.
        w.Saves.Stored["t"] = true;
        w.Manager.Load();
        Assert.Equal(TutorialStates.Completed, w["t"].CurrentState);
    }

    [Fact]
    public void ResettingTheRunningTutorialEndsItAndUnknownIdsAreIgnored()
    {
        using var w = new TutorialWorld().With(Tutorial("t", Frames(5)));
        w.Host.Step();
        // The state is checked without another host step, because the tutorial has no conditions
        // and could start again in the next frame.
        w.Manager.ResetTutorial("t");
        Assert.False(w.Manager.IsInTutorial);
        Assert.Equal(new[] { "t=0" }, w.Saves.Calls);

        w.Manager.ResetTutorial("typo");
        w.Manager.INTERNAL_MarkAndSaveCompleted("typo");
        // One error from each of the two calls: resetting and completing an unknown id both report
        // it, and neither throws.
        Assert.Equal(2, w.Host.Log!.Messages(LogSeverity.Error).Count(m => m.Contains("No tutorial with id \"typo\"")));
    }

    [Fact]
    public void SkipAndResetAllSaveInOneBulkSave()
    {
        using var w = new TutorialWorld().With(Tutorial("a", Frames(5)), Tutorial("b"));
        w.Host.Step();
        // Drops entries from the start-up frame, so the lists below hold what the bulk calls write
        // and nothing else.
        w.Saves.Calls.Clear();

        w.Manager.Skip();
        // Skip covers the running tutorial and the one still queued, and the begin and end marks
        // enclose both saves so that a store can write once.
        Assert.Equal(new[] { "begin", "a=1", "b=1", "end" }, w.Saves.Calls);
        Assert.False(w.Manager.IsInTutorial);

        w.Saves.Calls.Clear();
        w.Manager.ResetAll(true);
        Assert.Equal(new[] { "begin", "a=0", "b=0", "end" }, w.Saves.Calls);
    }

    [Fact]
    public void LoadWithoutASaveSystemIsAnError()
    {
        // No tutorials are added, so the manager has not been given a save system when Load is
        // called.
        using var w = new TutorialWorld();
        w.Manager.Load();
        Assert.True(w.Host.Log!.Contains(LogSeverity.Error, "Unable to load state for TutorialManager - no SaveSystem linked!"));
    }

    [Fact]
    public void ACompletedTutorialIsRememberedAndDoesNotRunAgainAfterARestart()
    {
        using var w = new TutorialWorld();
        // Builds new tutorial objects on each call, so no state kept in the first run's objects
        // can carry over; what is remembered must come from the preferences.
        TutorialDataFile File() => new() { m_allTutorials = { Tutorial("welcome", Say("welcome shown")) } };
        w.Manager.Initialise(File(), new PreferencesTutorialSaveSystem());
        w.Manager.Load();
        w.Manager.Activate();
        w.Host.Step();
        Assert.True(w.Manager.IsTutorialFinished("welcome"));

        // A restart: the preferences are read back from their file and the tutorials built again.
        Preferences.Reload();
        // Removes the first run's message, which would otherwise make the later check for a
        // repeated run fail.
        w.Host.Log!.Clear();
        w.Manager.Initialise(File(), new PreferencesTutorialSaveSystem());
        w.Manager.Load();
        w.Host.StepFrames(3);
        Assert.Equal(TutorialStates.Completed, w["welcome"].CurrentState);
        Assert.False(w.Host.Log.Contains(LogSeverity.Normal, "welcome shown"));
        Assert.Equal(1, Preferences.GetInt("tutorial.welcome"));
    }

    [Fact]
    public void TheStockSaveSystemWritesTheStoreOnceInABulkSave()
    {
        using var w = new TutorialWorld();
        var saves = new PreferencesTutorialSaveSystem();
        var file = new TutorialDataFile();
        // The frame wait holds the bulk save open across a host step. That gives the test a moment
        // at which x and y are already complete but the closing step has not yet run.
        file.m_allTutorials.Add(Tutorial("bulk",
            new TutorialBulkSaveAction { m_isBegin = true },
            new CompleteTutorialAction { m_tutorialId = "x" },
            new CompleteTutorialAction { m_tutorialId = "y" },
            new WaitForFramesAction { m_frames = 1 },
            new TutorialBulkSaveAction { m_isBegin = false }));
        file.m_allTutorials.Add(Tutorial("x", Frames(100)));
        file.m_allTutorials.Add(Tutorial("y", Frames(100)));
        w.Manager.Initialise(file, saves);
        w.Manager.Activate();

        w.Host.Step();
        Assert.Equal(1, Preferences.GetInt("tutorial.x"));
        // The value can already be read back in memory while the file does not exist, which shows
        // that saves inside the bulk are held until its end.
        Assert.False(File.Exists(Preferences.FilePath));
        w.Host.StepFrames(2);
        Assert.True(File.Exists(Preferences.FilePath));
        Assert.Contains("tutorial.y", File.ReadAllText(Preferences.FilePath));
        // The tutorial that opened and closed the bulk is itself saved when it finishes, after the
        // closing step.
        Assert.True(saves.IsTutorialCompleted("bulk"));
        Assert.False(saves.IsTutorialCompleted("nothing"));
    }
}
