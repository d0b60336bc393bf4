using Engine;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Flow;

/// <summary>The game's own flow data and its boot into the colony.</summary>
public sealed class GameFlowTests
{
    private static readonly string[] s_codeTriggers =
    {
        "GoToMainScreen", "GoToDuckRevealScreen", "GoToDuckInfoPopup", "GoToEggHatchInfoPopup", "GoToFakeIVIPopup",
        "GoToDuckShare", "GoToColonyList", "GoToQuitGamePopup", "GoToSetInfo", "GoToLoadingPopup", "GoToConsentPopup",
        "GoToDataUsagePopup", "GoToRateGamePopup",
    };

    [Fact]
    public void EveryTriggerTheCodeFiresReachesAViewAndViewNamesAreUnique()
    {
        var d = GameFlow.Definitions;
        var views = d.Screens.Cast<UIViewDefinition>().Concat(d.Popups).ToList();
        Assert.Equal(views.Count, views.Select(v => v.ViewName).Distinct().Count());
        foreach (var trigger in s_codeTriggers)
        {
            var entry = d.GlobalTriggers.Single(t => t.Trigger == trigger);
            Assert.Contains(views, v => v.ViewName == entry.TargetView);
        }
        foreach (var name in new[] { "MainScreen", "DuckInfoPopup", "EggHatchInfoPopup", "LoadingPopup" })
        {
            Assert.Contains(views, v => v.ViewName == name);
        }
        var main = d.Screens.Single(s => s.ViewName == MainScreen.ViewName);
        Assert.Equal((MainScreen.SceneName, true, UIViewDefinition.BackBehaviour.Custom), (main.SceneName, main.NeverUnload, main.BackButtonBehaviour));
        Assert.Equal("DuckRevealScreen", d.Screens.Single(s => s.ViewName == "DuckRevealScreen").SceneName);
        Assert.Equal((LoadingScreen.ViewName, LoadingScreen.SceneName, true), (d.LoadingScreenDefinition.ViewName, d.LoadingScreenDefinition.SceneName, d.LoadingScreenDefinition.NeverUnload));
        Assert.All(views, v => Assert.Equal("Main", v.Phase));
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
        Assert.False(FlowManager.Instance.IsTransitioning);
        Assert.True(world.Host.Log.Contains(LogSeverity.Error, "Failed to find or load scene: SetInfoPopup for popup definition: SetInfoPopup"));
        Assert.True(world.Toys.EggList.Count > 0);
    }
}
