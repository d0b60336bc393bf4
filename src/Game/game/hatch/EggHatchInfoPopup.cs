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

    internal EggPopupUIIncubation? m_incubatingPanel;
    internal EggPopupUIReady? m_readyPanel;
    internal Engine.UI.Image? m_eggImage;
    internal Engine.UI.Image? m_readyEggImage;
    internal SpriteAnimator? m_animator;
    internal SmartText? m_rarityText;
    internal SceneObject? m_skipFill;
    internal string m_inspectEvent = InspectEvent;
    internal TavButton? m_skipButton;
    private State m_state = State.Hidden;
    private CtaEvent? m_ctaEvent;
    private Egg? m_egg;
    private float m_totalTimer;

    public State CurrentState => m_state;

    public Egg? Egg => m_egg;

    public float TotalTime => m_totalTimer;

    /// <summary>The skip offer's record of this entry, once shown.</summary>
    public CtaEvent? SkipCta => m_ctaEvent;

    public static void Register() => Scenes.Register(SceneName, Build);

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
        if (m_eggImage != null)
        {
            m_eggImage.Sprite = first;
        }
        if (m_readyEggImage != null)
        {
            m_readyEggImage.Sprite = first;
        }
        m_egg = egg;
        m_totalTimer = totalTime;
        if (m_rarityText != null)
        {
            m_rarityText.text = egg.SpecialType == SpecialEggs.CloneEgg
                ? new LocalisedValue(CloneLabelKey).ToString()
                : egg.Rarity.Localised().ToString();
        }
    }

    public void Enter()
    {
        m_animator?.FireTrigger("Enter");
        SetState(m_egg != null && m_egg.IncubationTime <= 0f ? State.Ready : State.Incubation);
        ColonySounds.PlayOneShot(m_inspectEvent, System.Numerics.Vector3.Zero);
    }

    public void UpdatePanels()
    {
        if (m_egg == null)
        {
            return;
        }
        m_incubatingPanel?.Initialize(m_egg, m_totalTimer);
        if (m_readyPanel != null)
        {
            m_readyPanel.m_egg = m_egg;
        }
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
                m_incubatingPanel?.SceneObject.SetActive(true);
                m_readyPanel?.SceneObject.SetActive(false);
                break;
            case State.Ready:
                m_incubatingPanel?.SceneObject.SetActive(false);
                m_readyPanel?.SceneObject.SetActive(true);
                break;
            case State.Hidden:
            case State.Reshow:
                m_animator?.FireTrigger("Exit");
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
        m_skipButton?.SceneObject.SetActive(true);
        float remaining = m_egg!.IncubationTime;
        float threshold = GameContext.Instance?.ToyManager?.Parameters.TimeRemainingToTurnOffSkipButton ?? 0f;
        m_skipFill?.SetActive(remaining > threshold);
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
        if (m_skipButton != null)
        {
            m_skipButton.Interactable = true;
        }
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
        var animator = m_animator;
        while (animator != null && EngineObject.Alive(animator) && animator.IsActiveAndEnabled && !animator.IsInState(HatchAnimations.ExitIdleState))
        {
            yield return null;
        }
    }
}
