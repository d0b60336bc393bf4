/*
 * Checks the stock tutorial steps, conditions and targets one kind at a time, and the reading of
 * authored tutorials from JSON. Step tests put a message step after the step under test and count
 * host steps until that message is logged. SwitchCondition is a condition the test can turn on,
 * and it counts how often it was asked, which shows polling and short-circuiting. Target tests
 * create scene objects whose components enter a registry when enabled and leave it when disabled.
 */
using System.Text.Json;
using Corvel.Tutorial;
using Engine;
using static Game.Tests.Flow.Tutorials.TutorialWorld;

namespace Game.Tests.Flow.Tutorials;

public sealed class TutorialStepTests
{
    /// <summary>
    /// Each pair is a step and the frames it takes after the one it starts in. Zero and negative
    /// waits, and a condition met at once, let the tutorial go on in the same frame. The 0.05
    /// second wait is expected to take 3 frames, which corresponds to host steps of about 1/60
    /// second (3/60 = 0.05).
    /// </summary>
    public static TheoryData<ATutorialAction, int> RoutineSteps => new()
    {
        { new WaitForFramesAction { m_frames = 0 }, 0 },
        { new WaitForFramesAction { m_frames = -3 }, 0 },
        { new WaitForFramesAction { m_frames = 1 }, 1 },
        { new WaitForFramesAction { m_frames = 3 }, 3 },
        { new SimpleCoroutineAction { m_type = SimpleCoroutineAction.CoroutineTypes.None }, 0 },
        { new SimpleCoroutineAction { m_type = SimpleCoroutineAction.CoroutineTypes.WaitForNextFrame }, 1 },
        { new WaitForConditionAction { m_condition = new CommentCondition() }, 0 },
        { new WaitForSecondsAction { m_duration = 0.05f, m_realtime = false }, 3 },
    };

    /// <summary>How many frames after the one it started in each routine step lets the tutorial go on.</summary>
    [Theory]
    [MemberData(nameof(RoutineSteps))]
    public void RoutineStepsEndWhenTheirWaitIsOver(ATutorialAction step, int frames)
    {
        using var w = new TutorialWorld().With(Tutorial("t", step, Say("next")));
        // This step starts the tutorial and is not counted, so an expected 0 means "next" is
        // logged in this very frame.
        w.Host.Step();
        int waited = 0;
        // The cap of 20 turns a step that never ends into a failed comparison instead of an
        // endless loop.
        while (!w.Host.Log!.Contains(LogSeverity.Normal, "next") && waited < 20)
        {
            w.Host.Step();
            waited++;
        }
        Assert.Equal(frames, waited);
    }

    [Fact]
    public void AConditionStepTestsOncePerFrameUntilMet()
    {
        var condition = new SwitchCondition();
        using var w = new TutorialWorld().With(Tutorial("t", new WaitForConditionAction { m_condition = condition }, Say("next")));
        w.Host.StepFrames(3);
        int asked = condition.Asked;
        // Allows either three tests in three frames or one more, in case the condition is asked
        // twice in the frame the step starts.
        Assert.InRange(asked, 3, 4);
        condition.Met = true;
        w.Host.Step();
        Assert.True(w.Host.Log!.Contains(LogSeverity.Normal, "next"));
        w.Host.Step();
        // The count has grown by one since the switch was turned on: the frame that found it met
        // asked once, and the frame after did not ask at all.
        Assert.Equal(asked + 1, condition.Asked);
    }

    [Fact]
    public void StockConditions()
    {
        // After one host step "done" has completed for lack of steps, while "waiting" is still
        // running; the completion conditions below rely on this pair.
        using var w = new TutorialWorld().With(Tutorial("done"), Tutorial("waiting", Frames(100)));
        w.Host.Step();
        var off = new SwitchCondition();
        var on = new SwitchCondition { Met = true };

        Assert.True(new CommentCondition().IsConditionMet());
        Assert.True(new InvertCondition { m_condition = off }.IsConditionMet());
        Assert.False(new InvertCondition { m_condition = on }.IsConditionMet());
        var second = new SwitchCondition();
        Assert.True(new OrCondition { m_condition1 = on, m_condition2 = second }.IsConditionMet());
        // The first condition was met, so the second must not be asked; with the first one off,
        // below, it is asked exactly once.
        Assert.Equal(0, second.Asked);
        Assert.False(new OrCondition { m_condition1 = off, m_condition2 = second }.IsConditionMet());
        Assert.Equal(1, second.Asked);
        Assert.True(new TutorialCompletedCondition { m_tutorialId = "done" }.IsConditionMet());
        Assert.False(new TutorialCompletedCondition { m_tutorialId = "waiting" }.IsConditionMet());
        Assert.False(new TutorialCompletedCondition { m_tutorialId = "nothing" }.IsConditionMet());
        // The two helpers treat an empty list in opposite ways: all of nothing is true, any of
        // nothing is false. Callers depend on this when a tutorial has no conditions.
        Assert.True(TutorialListUtils.AllConditionsMet(new List<ATutorialCondition>()));
        Assert.False(TutorialListUtils.AnyConditionMet(new List<ATutorialCondition>()));
    }

    [Fact]
    public void ArrayTargetsAreIndexedInEnableOrderAndTheRegistryKeepsTheLiveTarget()
    {
        using var w = new TutorialWorld();
        // The object is switched off while the tag and the array flag are set, because the target
        // registers itself on being enabled; switching it on again registers it with the right
        // values.
        TutorialTarget Make(string tag, bool array)
        {
            var target = new SceneObject(tag).AddComponent<TutorialTarget>();
            target.SceneObject.SetActive(false);
            target.TargetTag = tag;
            target.IsArrayElement = array;
            target.SceneObject.SetActive(true);
            return target;
        }

        var rows = new[] { Make("row", true), Make("row", true), Make("row", true) };
        Assert.Equal(rows, new[] { 0, 1, 2 }.Select(i => TutorialTarget.GetTarget("row", i, false)));
        rows[1].SceneObject.SetActive(false);
        // Indexes close up when a target is disabled: with the middle row gone, index 1 is the row
        // that was third.
        Assert.Same(rows[2], TutorialTarget.GetTarget("row", 1, false));
        rows[0].SceneObject.SetActive(false);
        rows[2].SceneObject.SetActive(false);
        // The last argument decides whether a missing target is reported: true returns null
        // silently, false returns null and logs an error.
        Assert.Null(TutorialTarget.GetTarget("row", 0, true));
        Assert.False(w.Host.Log!.Contains(LogSeverity.Error, "Unable to find"));
        Assert.Null(TutorialTarget.GetTarget("row", 0, false));
        Assert.True(w.Host.Log.Contains(LogSeverity.Error, "Unable to find tutorial target with id row and index 0"));

        // A second button of one tag replaces the first; disabling the first must not unregister it.
        var first = Make("button", false);
        var second = Make("button", false);
        first.SceneObject.SetActive(false);
        // Single targets are looked up with index -1. The first button was replaced, so disabling
        // it must leave the second one's entry in place.
        Assert.Same(second, TutorialTarget.GetTarget("button", -1, false));
    }

    [Fact]
    public void TargetStepsFindTheirTargetAndAnEmptyTagLogsNothing()
    {
        using var w = new TutorialWorld();
        var target = new SceneObject("panel").AddComponent<TutorialTarget>();
        // Off and on again around the tag, so that the target is registered under "panel" when the
        // step looks it up.
        target.SceneObject.SetActive(false);
        target.TargetTag = "panel";
        target.SceneObject.SetActive(true);
        // The first step must find and switch off the panel; the second has an empty tag and must
        // pass without an error.
        w.With(Tutorial("t", new SetActiveAction { m_targetTag = "panel", m_isActive = false }, new SetActiveAction { m_targetTag = "" }));
        w.Host.Step();
        Assert.False(target.SceneObject.ActiveSelf);
        Assert.Empty(w.Host.Log!.Messages(LogSeverity.Error));
    }

    [Fact]
    public void AuthoredDataNamesStepsAndConditionsByTypeAndLeavesOutWhatItCannotRead()
    {
        // Of the four actions two survive: the unknown type and the entry without "$type" are
        // dropped, each with its own error, and the rest of the tutorial is still read. Types may
        // be given by short name or with their namespace, and a condition may nest another.
        const string json = """
        {
          "m_allTutorials": [
            {
              "Name": "intro",
              "m_saveOnComplete": false,
              "m_conditions": [ { "$type": "InvertCondition", "m_condition": { "$type": "TutorialCompletedCondition", "m_tutorialId": "intro" } } ],
              "m_actions": [
                { "$type": "DebugLogAction", "m_messageToLog": "hello" },
                { "$type": "NoSuchStep" },
                { "m_frames": 2 },
                { "$type": "Corvel.Tutorial.SimpleCoroutineAction", "m_type": "WaitForNextFrame" }
              ]
            }
          ]
        }
        """;
        using var w = new TutorialWorld();
        var file = JsonSerializer.Deserialize<TutorialDataFile>(json, Resources.JsonOptions)!;
        var intro = file.AllTutorials.Single();
        Assert.Equal("intro", intro.TutorialId);
        Assert.False(intro.SaveOnComplete);
        Assert.Equal(new[] { typeof(DebugLogAction), typeof(SimpleCoroutineAction) }, intro.Actions.Select(a => a.GetType()));
        // Index 1 and not 3, since the dropped entries leave no gaps. The enum value is read from
        // its name.
        Assert.Equal(SimpleCoroutineAction.CoroutineTypes.WaitForNextFrame, ((SimpleCoroutineAction)intro.Actions[1]).m_type);
        Assert.IsType<TutorialCompletedCondition>(((InvertCondition)intro.Conditions.Single()).m_condition);
        Assert.True(w.Host.Log!.Contains(LogSeverity.Error, "Unknown tutorial ATutorialAction type \"NoSuchStep\" was left out"));
        Assert.True(w.Host.Log.Contains(LogSeverity.Error, "without a \"$type\" was left out"));
    }
}
