using System.Numerics;
using Engine;
using Game.Tests.Colony.Living;
using Tav;

namespace Game.Tests.Views.Duck;

/// <summary>
/// The real main scene (first run) settled on the main screen, with helpers to seed ducks and open the
/// colony list and the duck popup through their triggers. The popup's link to the reward popup records
/// what it is asked for and is put back on dispose.
/// </summary>
internal sealed class DuckViewsWorld : IDisposable
{
    private readonly Func<DuckV2, string, CtaEvent?, ViewEnterParams?> m_cloneParams = DuckInfoPopup.CloneOfferParams;

    public sealed class Asked : ViewEnterParams
    {
        public DuckV2? Duck { get; init; }

        public string? Placement { get; init; }

        public CtaEvent? Event { get; init; }
    }

    public DuckViewsWorld()
    {
        World = new LivingColonyWorld().Started();
        Assert.True(Host.StepUntil(() => Flow.CurrentScreen is MainScreen && !Flow.IsTransitioning, 60));
        DuckInfoPopup.CloneOfferParams = (d, p, e) => new Asked { Duck = d, Placement = p, Event = e };
    }

    public LivingColonyWorld World { get; }

    public HeadlessHost Host => World.Host;

    public ToyManager Toys => World.Toys;

    public FlowManager Flow => FlowManager.Instance!;

    /// <summary>Main-area ducks with known genomes, spread over the meadow, standing still.</summary>
    public List<DuckV2> Ducks(int count)
    {
        var made = new List<DuckV2>();
        for (int i = 0; i < count; i++)
        {
            var duck = World.Duck(-2f + (0.4f * i), -1.5f, World.Genome(weight: 10 + i));
            duck.ChangeState(DuckV2.DuckState.Idle);
            made.Add(duck);
        }
        return made;
    }

    public ColonyListPopup OpenList()
    {
        Flow.Trigger(ColonyListPopup.EnterTrigger, null);
        Settle();
        return Assert.IsType<ColonyListPopup>(Flow.GetTopMostPopup());
    }

    public DuckInfoPopup OpenInfo(DuckV2 duck)
    {
        Flow.Trigger(DuckInfoPopup.EnterTrigger, new DuckInfoPopup.EnterParams { Duck = duck });
        Settle();
        return Assert.IsType<DuckInfoPopup>(Flow.GetTopMostPopup());
    }

    /// <summary>Steps until the flow has finished moving.</summary>
    public void Settle()
    {
        Host.Step();
        Assert.True(Host.StepUntil(() => !Flow.IsTransitioning, 120));
        Host.Step();
    }

    /// <summary>Presses and releases at a canvas object's centre.</summary>
    public void Tap(Component target) => Host.Click(target);

    public void Dispose()
    {
        DuckInfoPopup.CloneOfferParams = m_cloneParams;
        World.Dispose();
    }
}
