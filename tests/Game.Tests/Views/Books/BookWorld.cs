using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Views.Books;

/// <summary>
/// The real main scene settled on the main screen, with the book's scenes registered and the tabs the
/// books remember reset; helpers open views by trigger, wait out their page turns and click on them.
/// </summary>
internal sealed class BookWorld : IDisposable
{
    public BookWorld()
    {
        ResetTabs();
        Living = new LivingColonyWorld().Started();
        Assert.True(Host.StepUntil(Settled<MainScreen>, 60));
    }

    public LivingColonyWorld Living { get; }

    public HeadlessHost Host => Living.Host;

    public ToyManager Toys => Living.Toys;

    public CollectionManager Collection => Living.Context.CollectionManager!;

    public static bool Settled<TView>() where TView : UIView
        => FlowManager.Instance is { IsTransitioning: false } flow && flow.CurrentView is TView;

    /// <summary>Fires the trigger and waits until the view is on top and a page turn has had time to end.</summary>
    public TView Open<TView>(string trigger, ViewEnterParams? parameters = null) where TView : UIView
    {
        FlowManager.Instance!.Trigger(trigger, parameters);
        Assert.True(Host.StepUntil(Settled<TView>, 120));
        Turn();
        return (TView)FlowManager.Instance.CurrentView!;
    }

    /// <summary>Long enough for a page turn and a parts list's three frames.</summary>
    public void Turn() => Host.StepFrames(30);

    /// <summary>A press and release over the middle of <paramref name="rect"/> (the canvases draw straight to the screen).</summary>
    public void Tap(RectTransform rect) => Host.Click(rect);

    public void Tap(Component component) => Tap(component.GetComponent<RectTransform>()!);

    /// <summary>A duck in the meadow with these parts; the collection records it as the colony does.</summary>
    public DuckV2 Duck(string head, string body, string wing) => Living.Duck(dna: Living.Genome(head, body, wing));

    public IEnumerable<string> Warnings() => Host.Log!.Lines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message);

    private static void ResetTabs()
    {
        GrimoirePopup.ResetForTests();
        DucktionaryPartsList.ResetForTests();
        DucktionaryPopup.ResetForTests();
    }

    public void Dispose()
    {
        Scenes.Unregister(GrimoirePopup.SceneName);
        Scenes.Unregister(DucktionaryPopup.SceneName);
        Scenes.Unregister(SetInfoPopup.SceneName);
        Scenes.Unregister(ShareDuckScreen.SceneName);
        Living.Dispose();
        ResetTabs();
    }
}
