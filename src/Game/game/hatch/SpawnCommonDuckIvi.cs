using System.Collections;
using Corvel.Analytics;
using Engine;

namespace Tav;

/// <summary>
/// The free common duck offer, placed on a popup: it shows the basic duck, and its button opens the
/// reward popup. When its host popup is back on top with the reward granted, the host closes and a
/// ready egg with exactly the basic duck's parts is made and opened on the reveal screen.
/// <para>
/// The focus handler is removed before it is added and whenever the widget is disabled or destroyed,
/// so a second click cannot grant twice and a gone widget hears nothing.
/// </para>
/// </summary>
public sealed partial class SpawnCommonDuckIvi : Component
{
    public const string CtaName = "spawn_common_duck";
    public const string CtaSubcategory = "free_duck";

    public static readonly Color OfferColor = Palette.FreeOffer;
    public static readonly Color UnavailableColor = Palette.Disabled;

    /// <summary>Set by the reward popup when the free duck was granted; cleared at each click.</summary>
    public static bool WasRewarded;

    private CtaEvent? m_ctaEvent;
    private string m_hostViewName = FreeDuckPopup.ViewName;

    private readonly VisualTrait?[] m_selectedTraits = new VisualTrait?[3];
    private Action<string>? m_focusHandler;
    private FlowManager? m_subscribedTo;

    /// <summary>The offer's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>Head, body and wing of the duck on offer.</summary>
    public IReadOnlyList<VisualTrait?> SelectedTraits => m_selectedTraits;

    /// <summary>The view name of the popup the widget sits on; its return to the top ends a grant.</summary>
    public string HostViewName
    {
        get => m_hostViewName;
        set => m_hostViewName = value ?? string.Empty;
    }

    /// <summary>Whether a grant is being waited for.</summary>
    public bool IsAwaitingGrant => m_subscribedTo != null;

    protected override void OnEnabled()
    {
        var toys = GameContext.Instance?.ToyManager;
        m_selectedTraits[0] = toys?.HeadPool.BaseTrait;
        m_selectedTraits[1] = toys?.BodyPool.BaseTrait;
        m_selectedTraits[2] = toys?.WingPool.BaseTrait;
        // Shown as a genome of the three parts, so the picture also leaves its placeholder for a missing duck.
        Parts.DuckImage.Initialize(new DuckDNA { HeadTrait = m_selectedTraits[0], BodyTrait = m_selectedTraits[1], WingTrait = m_selectedTraits[2] });
    }

    protected override void OnUpdate()
    {
        var button = Parts.CloneButton;
        bool canSpawn = CanSpawn();
        button.Interactable = canSpawn;
        if (button.TargetGraphic != null)
        {
            button.TargetGraphic.Color = canSpawn ? OfferColor : UnavailableColor;
        }
        if (m_ctaEvent == null)
        {
            // Logged under the free duck's own name and host, not the duck popup's clone offer, so the
            // two offers' impressions and clicks are not counted as one.
            m_ctaEvent = new CtaEvent(CtaName, CTACategory.IVI, CtaSubcategory, m_hostViewName);
            m_ctaEvent.Impression();
        }
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    /// <summary>There is room in the colony for one more egg.</summary>
    public bool CanSpawn()
    {
        var toys = GameContext.Instance?.ToyManager;
        return toys != null && !toys.IsColonyFull();
    }

    public void ButtonClicked()
    {
        m_ctaEvent?.Click();
        WasRewarded = false;
        var flow = FlowManager.Instance;
        if (flow == null)
        {
            return;
        }
        flow.Trigger(FakeIVIPopup.TriggerName, new FakeIVIPopup.EnterParams { Placement = AdvertisingPlacements.SPAWN_COMMON_DUCK, Event = m_ctaEvent });
        Unsubscribe();
        m_focusHandler ??= OnFocusRegained;
        flow.OnFocusRegainedEvent += m_focusHandler;
        m_subscribedTo = flow;
    }

    /// <summary>A view regained the focus: when it is the host, the wait ends, and with the reward the duck comes.</summary>
    public void OnFocusRegained(string viewName)
    {
        if (viewName != m_hostViewName)
        {
            return;
        }
        Unsubscribe();
        if (!WasRewarded)
        {
            return;
        }
        FlowManager.Instance?.ClosePopup();
        var traits = (VisualTrait?[])m_selectedTraits.Clone();
        // The host popup goes away now; the colony's registry outlives it.
        var context = GameContext.Instance;
        if (context != null)
        {
            context.StartRoutine(SpawnInAFrame(traits));
        }
    }

    /// <summary>After a frame: a ready, parentless Common egg that hatches into exactly these parts, shown on the reveal screen.</summary>
    public static IEnumerator SpawnInAFrame(VisualTrait?[] traits)
    {
        yield return null;
        var context = GameContext.Instance;
        var toys = context?.ToyManager;
        if (toys == null)
        {
            yield break;
        }
        var egg = toys.CreateEgg();
        var area = context!.AreaManager?.ActiveArea;
        if (area != null)
        {
            egg.SceneObject.SetParent(area.SceneObject);
        }
        if (traits.Length >= 3 && traits[0] != null && traits[1] != null && traits[2] != null)
        {
            egg.OverrideDna = new[] { traits[0]!, traits[1]!, traits[2]! };
        }
        egg.Initialize(DuckRarity.Common, spawnReady: true, null, null, shouldDestroyOnHatch: true);
        FlowManager.Instance?.Trigger(DuckRevealScreen.TriggerName, new DuckRevealScreen.EnterParams { Egg = egg });
    }

    private void Unsubscribe()
    {
        if (m_subscribedTo != null && m_focusHandler != null)
        {
            m_subscribedTo.OnFocusRegainedEvent -= m_focusHandler;
        }
        m_subscribedTo = null;
    }
}
