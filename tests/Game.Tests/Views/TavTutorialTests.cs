/*
 * Tests the tutorial code from its storage up to the running game: how completion is saved, when
 * conditions hold, how the card reacts to taps, and what the authored tutorials contain. Small
 * fixtures cover single pieces, while GameViewWorld runs the main scene for the conditions and the
 * first visit. Storage, the tutorial manager and the card are reached through static members, so
 * the order of set-up matters: stored values must exist before the initialiser reads them, and the
 * card before a step shows it. Tests that start the storage themselves dispose of it in a finally
 * block.
 */
using Corvel.Core.Storage;
using Corvel.Localisation;
using Corvel.Tutorial;
using Engine;
using Game.Tests.Flow.Tutorials;
using Game.Tests.Storage;
using Tav;
using Tav.Tutorial;

namespace Game.Tests.Views;

public sealed class TavTutorialTests
{
    [Fact]
    public void CompletionIsStoredAsOneOrZeroUnderTheTutorialKeyAndFlushedAtOnceOrOnceAtTheEndOfABulkSave()
    {
        using var store = new StoreFixture();
        using var host = new HeadlessHost();
        store.Start();
        int flushes = 0;
        // Kept in a variable so that the very same delegate can be removed from the static event
        // at the end.
        KeyValueStorage.BeforeFlushDelegate counted = () => flushes++;
        KeyValueStorage.OnBeforeFlushed += counted;
        try
        {
            var saves = new TavTutorialSaveSystem();
            Assert.False(saves.IsTutorialCompleted("intro"));

            saves.SaveTutorialState("intro", true);
            Assert.Equal(1, flushes);
            Assert.Equal(1, (int)KeyValueStorage.GetValue("tutorial.intro", 0));

            saves.BeginBulkSave();
            // Between begin and end the writes must not flush, so the count stays at 1 for both
            // and rises to 2 only when the bulk save ends.
            saves.SaveTutorialState("a", true);
            saves.SaveTutorialState("b", false);
            Assert.Equal(1, flushes);
            saves.EndBulkSave();
            Assert.Equal(2, flushes);
            // The default of 7 differs from the expected 0, so reading 0 proves that "not
            // completed" was written rather than left out.
            Assert.Equal(0, (int)KeyValueStorage.GetValue("tutorial.b", 7));

            // A value that is no number must read as not completed instead of throwing.
            KeyValueStorage.SetValue("tutorial.odd", "not a number");
            store.Restart();
            // A new save system after the restart has no memory of the calls above, so its answers
            // have to come from the storage.
            saves = new TavTutorialSaveSystem();
            Assert.True(saves.IsTutorialCompleted("intro"));
            Assert.True(saves.IsTutorialCompleted("a"));
            Assert.False(saves.IsTutorialCompleted("b"));
            Assert.False(saves.IsTutorialCompleted("odd"));
        }
        finally
        {
            // The event is static, so a handler left on it would go on counting flushes after this
            // test.
            KeyValueStorage.OnBeforeFlushed -= counted;
            KeyValueStorage.Existing?.Dispose();
        }
    }

    [Fact]
    public void TheColonyConditionsHoldFromTheirCountsAndTheScreenConditionOnlyWhileItsViewIsOnTop()
    {
        using var world = new GameViewWorld();
        var ducks = new DuckCountCondition();
        var sacrifices = new DucksSacrificedCondition();
        var main = new FlowScreenCondition { m_screen = MainScreen.ViewName };
        var toys = world.Colony.Toys;
        // Stops one short of the condition's default count of 20, so the next duck is the one that
        // turns it true.
        while (toys.DuckCount < 19)
        {
            world.Colony.Duck();
        }
        Assert.False(ducks.IsConditionMet());
        world.Colony.Duck();
        Assert.True(ducks.IsConditionMet());

        var hole = world.Colony.Context.HoleEventManager!;
        // Loading a saved count sets 19 and then 20 directly, which tests both sides of the limit
        // without sacrificing a duck.
        hole.Load(new Dictionary<string, object> { ["LastCount"] = 19 });
        Assert.False(sacrifices.IsConditionMet());
        hole.Load(new Dictionary<string, object> { ["LastCount"] = 20 });
        Assert.True(sacrifices.IsConditionMet());

        Assert.True(main.IsConditionMet());
        // The main screen is on top here, so this fails on the letter case of the name alone.
        Assert.False(new FlowScreenCondition { m_screen = "mainscreen" }.IsConditionMet());
        // Opening a popup over the main screen makes the popup the top view, so the two screen
        // conditions swap their answers.
        world.Open<SettingsPopup>(SettingsPopup.OpenTrigger, SettingsPopup.ViewName);
        Assert.False(main.IsConditionMet());
        Assert.True(new FlowScreenCondition { m_screen = SettingsPopup.ViewName }.IsConditionMet());
    }

    [Fact]
    public void TheCardIgnoresATapInItsFirstSecondThenClosesAndTheStepEnds()
    {
        using var world = new TutorialWorld();
        // The card must exist before the tutorial runs, because the step looks it up as a
        // singleton and fails without it.
        var view = TavTutorialView.Create();
        Assert.False(view.IsShowing);
        world.With(TutorialWorld.Tutorial("intro", new ShowTutorialAction { m_text = "tutorial.welcome" }));
        world.Host.StepFrames(2);

        Assert.True(view.IsShowing);
        Assert.True(view.HitBlocker!.ActiveSelf);
        Assert.False(view.TapToContinue!.ActiveSelf);
        Assert.Equal("tutorial.welcome", view.Text!.Key);

        // The tap at 0.5 s is too early and must be ignored. Another 0.55 s brings the total to at
        // least 1.05 s, just past the one-second guard, and only then does the hint to tap appear.
        world.Host.Advance(0.5f);
        view.OnClicked();
        Assert.True(view.IsShowing);

        Assert.False(view.CanContinue);
        world.Host.Advance(0.55f);
        Assert.True(view.CanContinue);
        Assert.True(view.TapToContinue.ActiveSelf);
        Assert.False(world["intro"].IsCompleted);
        view.OnClicked();
        Assert.False(view.IsShowing);
        Assert.False(view.HitBlocker.ActiveSelf);
        // Closing the card does not complete the tutorial within the same call; the manager needs
        // frames to see that the step has ended and to save it.
        world.Host.StepFrames(2);
        Assert.True(world["intro"].IsCompleted);
        Assert.True(world.Saves.Stored["intro"]);
    }

    [Fact]
    public void WithoutTheCardInTheSceneTheStepFailsWithTheSingletonsError()
    {
        using var world = new TutorialWorld();
        world.With(TutorialWorld.Tutorial("intro", new ShowTutorialAction { m_text = "tutorial.welcome" }));
        world.Host.StepFrames(2);
        // The failure reaches the log and not the test as an exception, and the tutorial stays
        // uncompleted.
        Assert.Contains(world.Host.Log!.Lines, l => l.Severity >= LogSeverity.Error && l.Message.Contains(nameof(TavTutorialView)));
        Assert.False(world["intro"].IsCompleted);
    }

    [Fact]
    public void TheAuthoredTutorialsLoadWithTheirConditionsAndTextsAndTheInitialiserReadsBackCompletion()
    {
        using var store = new StoreFixture();
        using var world = new TutorialWorld();
        try
        {
            store.Start();
            // Written before the initialiser runs, so "welcome" is read back as finished while
            // "big_colony", which has no stored value, is not.
            KeyValueStorage.SetValue("tutorial.welcome", 1);
            var file = TavTutorialInitialiser.LoadAuthored();
            // The comparison includes the order of the tutorials as well as their ids.
            Assert.Equal(new[] { "welcome", "big_colony", "hole_fed" }, file.AllTutorials.Select(t => t.TutorialId));
            // The duck count may sit among the start conditions or the skip conditions, so both
            // lists are searched.
            Assert.Contains(file.AllTutorials.SelectMany(t => t.Conditions.Concat(t.SkipConditions)), c => c is DuckCountCondition { m_currentDuckCount: 20 });
            Assert.Contains(file.AllTutorials.SelectMany(t => t.Conditions), c => c is DucksSacrificedCondition { m_sacrificeCount: 20 });
            Assert.All(file.AllTutorials, t => Assert.Contains(t.Conditions, c => c is FlowScreenCondition { m_screen: MainScreen.ViewName }));
            var texts = file.AllTutorials.SelectMany(t => t.Actions).OfType<ShowTutorialAction>().Select(a => a.m_text).ToList();
            Assert.Equal(3, texts.Count);
            // The key doubles as the failure message, so a missing translation is named.
            Assert.All(texts.Append(TavTutorialView.TapToContinueKey), key => Assert.True(LocalisationManager.Instance.TryTranslate(key, out _), key));

            TavTutorialInitialiser.Create();
            Assert.True(world.Manager.IsTutorialFinished("welcome"));
            Assert.False(world.Manager.IsTutorialFinished("big_colony"));
            Assert.Empty(world.Host.Log!.Messages(LogSeverity.Error));
        }
        finally
        {
            KeyValueStorage.Existing?.Dispose();
        }
    }

    [Fact]
    public void OnAFirstVisitTheWelcomeCardShowsOverTheMainScreenAndIsRememberedOnceTappedAway()
    {
        // The main scene starts the game's tutorials itself.
        using var world = new GameViewWorld(firstVisit: true);
        var view = TavTutorialView.Instance;
        world.Host.Advance(2f);

        Assert.True(view.IsShowing);
        Assert.Equal("tutorial.welcome", view.Text!.Key);
        // Adds a full second after the card was seen showing, so the tap cannot fall within the
        // guard time.
        world.Host.Advance(1f);
        view.OnClicked();
        world.Host.StepFrames(2);

        Assert.False(view.IsShowing);
        Assert.True(TutorialManager.Instance.IsTutorialFinished("welcome"));
        Assert.Equal(1, (int)KeyValueStorage.GetValue("tutorial.welcome", 0));
        Assert.Empty(world.Colony.Problems());
    }
}
