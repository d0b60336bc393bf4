using System.Collections;
using Corvel.Analytics;
using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// The popup of a tapped egg: the egg, its rarity and its parents, and either the incubation panel
/// (time left, progress, the free skip offer) or the ready panel (the button to the reveal screen). It
/// switches to the ready panel by itself when the time runs out while it is open. Layout: EggHatchInfoPopup.Layout.cs.
/// </summary>
public sealed partial class EggHatchInfoPopup : UIPopup
{
    public const string ViewName = "EggHatchInfoPopup";
    public const string SceneName = "EggHatchInfoPopup";

    public const string SkipCtaName = "skip_hatch";
    public const string SkipCtaSubcategory = "hatch";
    public const string SkipCtaLocation = "hatch_egg";
    public const string CloneLabelKey = "duck.info_clone";
    public const string InspectEvent = "event:/UI/Popups/EggInspect";

    public enum State
    {
        Incubation = 0,
        Ready = 1,
        Ad = 2,
        Hidden = 3,
        Reshow = 4,
    }

    /// <summary>The tapped egg and its total incubation time in seconds.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public Egg? Egg { get; set; }

        public float TotalTime { get; set; }
    }

    internal string m_inspectEvent = InspectEvent;
    private State m_state = State.Hidden;
    private CtaEvent? m_ctaEvent;
    private Egg? m_egg;
    private ViewParts? m_parts;
    private float m_totalTimer;

    public State CurrentState => m_state;

    public Egg? Egg => m_egg;

    public float TotalTime => m_totalTimer;

    /// <summary>The skip offer's record of this entry, once shown.</summary>
    public CtaEvent? SkipCta => m_ctaEvent;

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts => m_parts ?? throw new InvalidOperationException("The egg popup was made without its layout");

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        m_ctaEvent = null;
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        if (viewEnterParams is not EnterParams { Egg: { } egg } enter || !EngineObject.Alive(egg))
        {
            return;
        }
        Initialize(egg, enter.TotalTime);
        Enter();
        UpdatePanels();
        ShowParents();
    }

    public void Initialize(Egg egg, float totalTime)
    {
        var sprites = Egg.GetSpritesForEgg(egg);
        var first = sprites != null && sprites.TapSprites.Length > 0 ? sprites.TapSprites[0] : null;
        Parts.EggImage.Sprite = first;
        Parts.ReadyEggImage.Sprite = first;
        m_egg = egg;
        m_totalTimer = totalTime;
        Parts.Rarity.text = egg.SpecialType == SpecialEggs.CloneEgg
            ? new LocalisedValue(CloneLabelKey).ToString()
            : egg.Rarity.Localised().ToString();
    }

    public void Enter()
    {
        Parts.Animator.FireTrigger("Enter");
        SetState(m_egg != null && m_egg.IncubationTime <= 0f ? State.Ready : State.Incubation);
        ColonySounds.PlayOneShot(m_inspectEvent, System.Numerics.Vector3.Zero);
    }

    public void UpdatePanels()
    {
        if (m_egg == null)
        {
            return;
        }
        Parts.Incubation.Initialize(m_egg, m_totalTimer);
        Parts.Ready.Egg = m_egg;
    }

    public void SetState(State newState)
    {
        if (newState == m_state)
        {
            return;
        }
        m_state = newState;
        switch (newState)
        {
            case State.Incubation:
                Parts.Incubation.SceneObject.SetActive(true);
                Parts.Ready.SceneObject.SetActive(false);
                break;
            case State.Ready:
                Parts.Incubation.SceneObject.SetActive(false);
                Parts.Ready.SceneObject.SetActive(true);
                break;
            case State.Hidden:
            case State.Reshow:
                m_parts?.Animator.FireTrigger("Exit");
                break;
        }
    }

    /// <summary>Only while incubating: the skip offer is shown (its bar part only while a skip still matters), and a finished egg turns the popup to ready.</summary>
    public void UpdateState()
    {
        if (m_state != State.Incubation || !EngineObject.Alive(m_egg))
        {
            return;
        }
        Parts.Skip.SceneObject.SetActive(true);
        float remaining = m_egg!.IncubationTime;
        float threshold = GameContext.Instance?.ToyManager?.Parameters.TimeRemainingToTurnOffSkipButton ?? 0f;
        Parts.SkipFill.SetActive(remaining > threshold);
        if (remaining <= 0f)
        {
            SetState(State.Ready);
        }
    }

    protected override void OnUpdate()
    {
        UpdateState();
        if (m_state != State.Incubation)
        {
            return;
        }
        Parts.Skip.Interactable = true;
        if (m_ctaEvent == null)
        {
            m_ctaEvent = new CtaEvent(SkipCtaName, CTACategory.IVI, SkipCtaSubcategory, SkipCtaLocation);
            m_ctaEvent.Impression();
        }
    }

    /// <summary>The skip offer's button: the reward popup takes the skip time off the egg.</summary>
    public void OnAdClicked()
    {
        m_ctaEvent?.Click();
        Trigger(FakeIVIPopup.TriggerName, new FakeIVIPopup.EnterParams
        {
            Egg = m_egg,
            Placement = AdvertisingPlacements.HATCH_SKIP_IVI,
            Event = m_ctaEvent,
        });
    }

    public override IEnumerator? PreExitCoroutine() => ExitRoutine();

    private IEnumerator ExitRoutine()
    {
        SetState(State.Hidden);
        var animator = m_parts?.Animator;
        while (animator != null && EngineObject.Alive(animator) && animator.IsActiveAndEnabled && !animator.IsInState(HatchAnimations.ExitIdleState))
        {
            yield return null;
        }
    }
}
