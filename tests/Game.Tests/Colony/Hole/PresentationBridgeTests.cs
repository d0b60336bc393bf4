/*
 * Checks two components on scene objects in a headless host: one keeps or switches off its object
 * by platform mask, the other passes a named animation event on to a bound delegate.
 */
using Corvel.Core;
using Engine;
using Tav;

namespace Game.Tests.Colony.Hole;

public sealed class PresentationBridgeTests
{
    [Theory]
    [InlineData(PlatformUtility.Platform.Everything, true)]
    [InlineData(PlatformUtility.Platform.PC, true)]
    [InlineData(PlatformUtility.Platform.Android | PlatformUtility.Platform.iOS, false)]
    [InlineData(PlatformUtility.Platform.Unknown, false)]
    public void APlatformObjectStaysOnlyOnItsPlatforms(PlatformUtility.Platform mask, bool kept)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("OnlySome");
        // Switched off before the component is added, so the mask is already set when the object
        // is activated below.
        obj.SetActive(false);
        obj.AddComponent<PlatformGameObject>().Platforms = mask;

        obj.SetActive(true);

        Assert.Equal(kept, obj.ActiveSelf);
    }

    [Fact]
    public void AnAnimationEventCallsTheBoundAction()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Bridge");
        int calls = 0;
        var bridge = obj.AddComponent<AnimEventBridge>();
        var animator = obj.AddComponent<SpriteAnimator>();
        var graph = new AnimationGraph("Bridge");
        // The event sits at 0.25 of a 0.5 second loop. The first update, to 0.3, passes it with no
        // action bound; the second, to 0.8, passes it once more at 0.75, hence one call.
        graph.BaseLayer.EntryState = graph.AddState("Play", new AnimClip("play", 0.5f, loop: true).AddEvent(0.25f, nameof(AnimEventBridge.CallAction)));
        animator.Graph = graph;

        animator.Update(0.3f); // nothing bound yet: nothing happens
        bridge.Action = () => calls++;
        animator.Update(0.5f); // the next pass

        Assert.Equal(1, calls);
        Assert.False(host.Log!.Contains(LogSeverity.Warning, "CallAction"));
    }
}
