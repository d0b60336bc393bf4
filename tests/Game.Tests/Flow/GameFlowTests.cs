/*
 * Holds the game's flow data against the GameViews table, and that table against the trigger names
 * in the source text, the scenes the root registers and the demonstrations CI runs. A view added
 * in one of these places and forgotten in another therefore fails a test. The last test boots the
 * living colony through the flow and opens a popup whose scene has been taken out of the build.
 * The scene registry is static, so the registering test removes what it added.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Architecture;
using Game.Tests.Colony.Living;
using Profile;
using Tav;
using Tav.Desktop.Demo;

namespace Game.Tests.Flow;

/// <summary>The game's own flow data and its boot into the colony.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void TheFlowDataHoldsTheViewsOfTheViewsTableAndTheirTriggers()
    {
        var d = GameFlow.Definitions;
        var views = d.Screens.Cast<UIViewDefinition>().Concat(d.Popups).Append(d.LoadingScreenDefinition).ToList();
        // Triggers address a view by name alone, so two views sharing a name would be ambiguous;
        // uniqueness is checked on both sides before their contents are compared.
        Assert.Equal(views.Count, views.Select(v => v.ViewName).Distinct().Count());
        Assert.Equal(GameViews.All.Count, GameViews.All.Select(v => v.ViewName).Distinct().Count());
        // Sorting both sides makes the order of declaration irrelevant, while a missing, extra or
        // doubled entry still fails.
        Assert.Equal(
            GameViews.All.Select(v => (v.ViewName, v.SceneName)).Order(),
            views.Select(v => (v.ViewName, v.SceneName)).Order());
        // Each view's triggers are flattened into pairs, so a view with two triggers gives two
        // entries and a trigger aimed at the wrong view does not match.
        Assert.Equal(
            GameViews.All.SelectMany(v => v.Triggers, (v, trigger) => (trigger, v.ViewName)).Order(),
            d.GlobalTriggers.Select(t => (t.Trigger, t.TargetView)).Order());

        var main = d.Screens.Single(s => s.ViewName == MainScreen.ViewName);
        Assert.Equal((MainScreen.SceneName, true, UIViewDefinition.BackBehaviour.Custom), (main.SceneName, main.NeverUnload, main.BackButtonBehaviour));
        Assert.Equal((LoadingScreen.ViewName, LoadingScreen.SceneName, true), (d.LoadingScreenDefinition.ViewName, d.LoadingScreenDefinition.SceneName, d.LoadingScreenDefinition.NeverUnload));
        Assert.All(d.Screens.Cast<UIViewDefinition>().Concat(d.Popups), v => Assert.Equal("Main", v.Phase));
    }

    [Fact]
    public void EveryTriggerAndViewNameTheCodeUsesIsInTheViewsTable()
    {
        var triggers = GameViews.All.SelectMany(v => v.Triggers).ToHashSet();
        // Finds triggers by reading source text: a quoted literal such as "GoToSetInfo" is
        // matched, but a name put together at run time is not. The file is kept beside the trigger
        // so that a failure shows where it is used.
        var fired = Directory.EnumerateFiles(Path.Combine(GameSources.RepositoryRoot, "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"(GoTo\\w+)\"").Select(m => (File: GameSources.Relative(f), Trigger: m.Groups[1].Value)))
            .ToList();
        // Without this, a moved source folder or a changed naming pattern would find nothing and
        // let the next check pass emptily.
        Assert.NotEmpty(fired);
        Assert.DoesNotContain(fired, f => !triggers.Contains(f.Trigger));

        // The view names the colony compares the current view with, and the main scene it opens.
        Assert.All(new[] { Egg.EggPopupView, DuckV2.DuckInfoView, RateGameManager.RevealScene, ConsentManager.LoadingPopupViewName }, name => Assert.NotNull(GameViews.All.SingleOrDefault(v => v.ViewName == name)));
        Assert.Equal((MainScene.Name, RateGameManager.MainScene), (MainScreen.SceneName, MainScreen.SceneName));
    }

    [Fact]
    public void TheRootRegistersTheSceneOfEveryViewOfTheTableAndNoOther()
    {
        // Scenes already registered in the process are noted first, so they are neither blamed on
        // the root nor removed at the end.
        var before = Scenes.BuildScenes.ToHashSet();
        var scenes = GameViews.All.Select(v => v.SceneName).ToHashSet();
        try
        {
            GameRoot.Register();
            Assert.All(scenes, scene => Assert.True(Scenes.IsInBuild(scene), scene));
            Assert.Empty(Scenes.BuildScenes.Except(before).Except(scenes));
        }
        finally
        {
            // Copied to a list first, since unregistering may change the collection being walked.
            // It runs in the finally block so that a failed check does not leave the game's scenes
            // registered for other tests.
            foreach (string scene in Scenes.BuildScenes.Except(before).ToList())
            {
                Scenes.Unregister(scene);
            }
        }
    }

    [Fact]
    public void TheDemonstrationsOfTheGamesViewsAndCIsScreenRunsAreThoseOfTheViewsTable()
    {
        var table = GameViews.All.SelectMany(v => v.Demos).ToList();
        Assert.Equal(table.Count, table.Distinct().Count());
        // Demonstrations set in other scenes than the root's are left out of the comparison.
        var overTheColony = DemoScenes.All.Where(d => d.SceneName == GameRoot.SceneName).Select(d => d.Name);
        Assert.Equal(table.Order(), overTheColony.Order());
        string ci = File.ReadAllText(Path.Combine(GameSources.RepositoryRoot, ".ci", "run"))
            + File.ReadAllText(Path.Combine(GameSources.RepositoryRoot, ".ci", "screens.tsv"));
        // Takes the word after each "--demo " in the two CI texts joined. The check goes one way:
        // each demonstration in the table must be run, but CI may run others as well.
        var run = Regex.Matches(ci, "--demo (\\w+)").Select(m => m.Groups[1].Value).ToHashSet();
        Assert.All(table, demo => Assert.Contains(demo, run));
    }

    [Fact]
    public void TheGameBootsThroughTheFlowIntoTheMainScreenAndAViewNotBuiltYetChangesNothing()
    {
        using var world = new LivingColonyWorld().Started();
        Assert.True(world.Host.StepUntil(() => FlowManager.Instance!.CurrentScreen != null, 30));
        world.Host.StepFrames(2);
        Assert.Equal(MainScreen.ViewName, FlowManager.Instance!.CurrentView!.ViewDefinition.ViewName);
        Assert.Empty(world.Host.Log!.Messages(LogSeverity.Error));

        // A view whose scene is missing from the build, as every view was before its scene was written.
        Scenes.Unregister(SetInfoPopup.SceneName);
        FlowManager.Instance.Trigger("GoToSetInfo", null);
        world.Host.StepFrames(2);
        Assert.Equal(MainScreen.ViewName, FlowManager.Instance.CurrentView!.ViewDefinition.ViewName);
        // The failed launch must also end its transition, or the flow would still count as busy
        // after the error.
        Assert.False(FlowManager.Instance.IsTransitioning);
        Assert.True(world.Host.Log.Contains(LogSeverity.Error, "Failed to find or load scene: SetInfoPopup for popup definition: SetInfoPopup"));
        Assert.True(world.Toys.EggList.Count > 0);
    }
}
