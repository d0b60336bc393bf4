/*
 * Runs a FlowManager in a bare headless host, without the colony, to check how it picks its first
 * screen, treats triggers and keeps itself the only instance.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony.Living;

public sealed class FlowStandInTests
{
    [Fact]
    public void WithoutAScreenATriggerIsIgnoredWithAWarning()
    {
        using var host = new HeadlessHost();
        var flow = new SceneObject("Flow").AddComponent<FlowManager>();
        // The manager has had its first frame and found no screen, so the trigger below is
        // dropped.
        host.Step();

        flow.Trigger("GoToDuckInfoPopup", null);

        Assert.Null(flow.CurrentView);
        Assert.True(host.Log!.Contains(LogSeverity.Warning, "Trigger GoToDuckInfoPopup ignored because current screen is null"));
    }

    [Fact]
    public void TheFirstScreenIsCurrentTriggersAreLoggedAndASecondManagerRemovesItself()
    {
        using var host = new HeadlessHost();
        var screen = new SceneObject("MainScreen").AddComponent<MainScreen>();
        screen.ViewDefinition = new UIViewDefinition(MainScreen.ViewName);
        var flow = new SceneObject("Flow").AddComponent<FlowManager>();
        var changes = new List<string?>();
        // Subscribed before the first step, because that is when the existing screen becomes
        // current and is reported.
        flow.OnChangeScreenEnd += (_, next) => changes.Add(next?.ViewName);
        var second = new SceneObject("Flow2").AddComponent<FlowManager>();
        host.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(flow, FlowManager.Instance);
        Assert.Same(screen, flow.CurrentView);
        Assert.Equal(new[] { MainScreen.ViewName }, changes);

        flow.Trigger("GoToEggHatchInfoPopup", new EggHatchInfoPopup.EnterParams());
        Assert.True(host.Log!.Contains(LogSeverity.Normal, "Trigger GoToEggHatchInfoPopup fired"));
        // Firing the trigger is logged but opens nothing here: the popup stack stays empty.
        Assert.Null(flow.GetTopMostPopup());
        Assert.Empty(flow.PopupStack);
    }
}
