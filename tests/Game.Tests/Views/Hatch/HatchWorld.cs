using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Views.Hatch;

/// <summary>The real colony booted headless and settled on the main screen, with clicks through the views' event system.</summary>
internal sealed class HatchWorld : IDisposable
{
    public HatchWorld()
    {
        Living = new LivingColonyWorld().Started();
        Assert.True(Host.StepUntil(() => Flow.CurrentScreen != null && !Flow.IsTransitioning, 60));
    }

    public LivingColonyWorld Living { get; }

    public HeadlessHost Host => Living.Host;

    public ToyManager Toys => Living.Toys;

    public FlowManager Flow => FlowManager.Instance!;

    public GameContext Context() => Living.Context;

    /// <summary>The first-run egg, ready in its nest.</summary>
    public Egg FirstEgg => Toys.EggList[0];

    public string TopView => Flow.CurrentView?.ViewDefinition.ViewName ?? string.Empty;

    public T View<T>() where T : UIView => Assert.IsType<T>(Flow.CurrentView);

    /// <summary>Fires a trigger and lets the change finish.</summary>
    public void Trigger(string trigger, ViewEnterParams? enterParams)
    {
        Flow.Trigger(trigger, enterParams);
        Settle();
    }

    public void Settle() => Assert.True(Host.StepUntil(() => !Flow.IsTransitioning, 60));

    /// <summary>A press and release at the centre of the rectangle on screen, then a frame.</summary>
    public void Tap(Component target) => Host.Click(target);

    public static Vector2 CentreOf(RectTransform rect) => ScreenPresses.CentreOf(rect);

    /// <summary>Taps the egg in the colony as a player would (the press over its picture).</summary>
    public void TapInColony(Egg egg) => Living.Gesture(Living.ScreenOf(egg.Transform.Position + new Vector3(0f, 0.36f, 0f)));

    /// <summary>
    /// The whole road by taps: the egg tapped in the colony, its popup's hatch button, the reveal
    /// screen's egg tapped open and the back key to the main screen. Returns the hatched duck.
    /// </summary>
    public DuckV2 HatchByTaps(Egg egg)
    {
        TapInColony(egg);
        Settle();
        Tap(View<EggHatchInfoPopup>().Parts.Hatch);
        Settle();
        var reveal = View<DuckRevealScreen>();
        for (int taps = 0; reveal.DuckReference == null && taps < 20; taps++)
        {
            Tap(reveal.Parts.EggImage);
        }
        var duck = Assert.IsType<DuckV2>(reveal.DuckReference);
        Host.World.Input.PressBack();
        Host.Step();
        Settle();
        return duck;
    }

    /// <summary>Impressions and clicks logged for an offer name, in order, as (count type, recent screen, subcategory).</summary>
    public List<(string Type, string Screen, string Subcategory)> Cta(string name) => Living.Events.Named("CTA_Event")
        .Where(e => (string)e["ImpressionName"] == name)
        .Select(e => ((string)e["CountType"], (string)e["RecentScreen"], (string)e["CTA_SubCategory"]))
        .ToList();

    public void Dispose()
    {
        SpawnCommonDuckIvi.WasRewarded = false;
        Scenes.Unregister(EggHatchInfoPopup.SceneName);
        Scenes.Unregister(DuckRevealScreen.SceneName);
        Scenes.Unregister(FakeIVIPopup.SceneName);
        Scenes.Unregister(FreeDuckPopup.SceneName);
        Living.Dispose();
    }
}
