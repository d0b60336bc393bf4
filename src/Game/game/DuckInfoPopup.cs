using System.Collections;
using System.Numerics;
using Corvel.Analytics;
using Corvel.Localisation;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// One duck of the colony: its picture (a tap quacks), name (renamed in place), weight, favourite
/// mark, sharing, stepping to the next or previous duck of the area on screen, and more details
/// (description and traits) on expanding. It also offers a free clone — the duck's next egg a copy of
/// it — shown in one of three states that follow the duck and the colony each frame: offered (the
/// button), refused (the reason) or pending (the next egg is already a clone).
/// </summary>
public sealed partial class DuckInfoPopup : UIPopup
{
    public const string ViewName = "DuckInfoPopup";
    public const string SceneName = "DuckInfoPopup";
    public const string EnterTrigger = DuckV2.DuckInfoTrigger;
    public const string ShareTrigger = ShareDuckScreen.OpenTrigger;
    public const string CloneOfferTrigger = "GoToFakeIVIPopup";
    public const string ClonePlacement = "clone_duck";

    /// <summary>Longest name a player can give a duck.</summary>
    public const int MaxNameLength = 24;

    public const string ExpandParameter = "Expand";
    public const string HideTrigger = "Hide";
    public const string ExitState = "ExitIdleDuck";

    public const string DefaultPopupSFX = "event:/UI/Popups/DuckInfoOpen";
    public const string DefaultToggleOnSFX = "event:/UI/Toggles/FavouriteOn";
    public const string DefaultToggleOffSFX = "event:/UI/Toggles/FavouriteOff";

    public static readonly Color FavouriteColor = new(0.95f, 0.45f, 0.55f);
    public static readonly Color CloneColor = new(0.3f, 0.7f, 0.45f);

    private static readonly int s_expand = SpriteAnimator.ParameterId(ExpandParameter);
    private static AnimationGraph? s_graph;

    internal SpriteAnimator? m_animator;
    internal SpriteAnimator? m_duckAnimator;
    internal UIDuckImage? m_staticDuck;
    internal SmartText? m_name;
    internal InputField? m_renameField;
    internal SmartText? m_weight;
    internal SmartText? m_description;
    internal DuckTraitsUI? m_duckTraitsUI;
    internal string m_popupEvent = DefaultPopupSFX;
    internal string m_toggleSFXOn = DefaultToggleOnSFX;
    internal string m_toggleSFXOff = DefaultToggleOffSFX;
    internal SceneObject? m_favParticles;
    internal DuckDNA? m_dna;
    internal Engine.UI.Toggle? m_favouriteToggle;
    internal TavButton? m_cloneButton;
    internal SmartText? m_cannotCloneText;
    internal SmartText? m_clonePendingText;
    internal DuckV2? m_duck;
    internal bool m_showCloneButton;
    internal bool m_pendingClone;
    internal CtaEvent? m_ctaEvent;
    internal SceneObject? m_hitBlocker;
    internal SceneObject? m_hitBlockerExpanded;

    private Action? m_languageChanged;
    private bool m_settingName;

    /// <summary>The duck shown.</summary>
    public DuckV2? Duck => m_duck;

    /// <summary>The popup's animation: a pop on entering, the details opening while "Expand" is set, and "Hide" ending in <see cref="ExitState"/>.</summary>
    public static AnimationGraph Graph => s_graph ??= BuildGraph();

    /// <summary>The duck tapped in the colony or picked in the colony list.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public DuckV2? Duck { get; set; }
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        m_hitBlockerExpanded?.SetActive(false);
        m_hitBlocker?.SetActive(true);
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        if (viewEnterParams is EnterParams { Duck: { } duck })
        {
            Refresh(duck);
        }
        m_languageChanged ??= OnLanguageChanged;
        // Entered again while open (another duck tapped): subscribed once.
        LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
        LocalisationManager.OnLanguageChangedEvent += m_languageChanged;
    }

    /// <summary>Shows <paramref name="duck"/>: also used when stepping to another duck.</summary>
    public void Refresh(DuckV2 duck)
    {
        m_renameField?.SceneObject.SetActive(false);
        m_ctaEvent = null;
        m_duck = duck;
        m_dna = duck.DNA;
        m_staticDuck?.Initialize(m_dna);

        var weight = m_weight?.GetComponent<LocaliseSmartText>();
        weight?.UpdateParameters(new object?[] { (m_dna?.Weight ?? 0) / 10f });
        OnLanguageChanged();
        m_duckTraitsUI?.Populate(duck, false, false);
        // The tick shows this duck's mark, not the last duck's; setting it makes no sound and changes nothing.
        m_favouriteToggle?.SetIsOnWithoutNotify(duck.IsFavourite);
        if (m_popupEvent.Length > 0)
        {
            ColonySounds.PlayOneShot(m_popupEvent, Vector3.Zero);
        }

        var (canClone, reason) = DuckCanClone();
        m_showCloneButton = canClone && !duck.NextEggIsClone;
        bool offered = DoCloneIVI;
        m_cloneButton?.SceneObject.SetActive(m_showCloneButton && offered);
        // A clone already on its way says so alone; no refusal beside it.
        m_cannotCloneText?.SceneObject.SetActive(!canClone && !duck.NextEggIsClone && offered);
        if (m_cannotCloneText != null)
        {
            m_cannotCloneText.text = reason;
        }
    }

    /// <summary>The name and description in the language now in use.</summary>
    public void OnLanguageChanged()
    {
        if (m_duck == null)
        {
            return;
        }
        if (m_name != null)
        {
            m_name.text = SmartTextParser.EscapeMarkup(m_duck.DuckName);
        }
        if (m_description != null)
        {
            m_description.text = m_dna?.GetLocalisedDescription() ?? string.Empty;
        }
    }

    /// <summary>Whether the duck may be cloned now, and the translated reason when not.</summary>
    public (bool CanClone, string Reason) DuckCanClone()
    {
        var context = GameContext.Instance;
        if (context?.AreaManager != null && context.AreaManager.IsInArea(AreaTags.StorageArea))
        {
            return (false, Translate("duck.info_clone_storage"));
        }
        if (m_duck?.DNA?.HeadTrait?.Rarity == DuckRarity.Cursed)
        {
            return (false, Translate("duck.info_clone_cannot_clone"));
        }
        if (context?.ToyManager != null && context.ToyManager.IsColonyFull())
        {
            return (false, Translate("duck.info_clone_no_space"));
        }
        switch (m_duck?.CurrentState)
        {
            case DuckV2.DuckState.Idle:
            case DuckV2.DuckState.Walking:
            case DuckV2.DuckState.FindingNest:
                return (true, string.Empty);
            default:
                return (false, Translate("duck.info_clone_duck_busy"));
        }
    }

    protected override void OnUpdate()
    {
        if (!DoCloneIVI || m_duck == null)
        {
            return;
        }
        bool pending = m_duck.NextEggIsClone;
        if (pending != m_pendingClone)
        {
            m_cloneButton?.SceneObject.SetActive(!pending);
            m_clonePendingText?.SceneObject.SetActive(pending);
            m_pendingClone = pending;
            if (pending)
            {
                m_cannotCloneText?.SceneObject.SetActive(false);
            }
            else
            {
                m_showCloneButton = !DuckCanClone().CanClone; // the offer's state is set afresh below
            }
        }
        if (pending)
        {
            return;
        }
        var (canClone, reason) = DuckCanClone();
        if (canClone != m_showCloneButton)
        {
            m_cannotCloneText?.SceneObject.SetActive(!canClone);
            if (canClone)
            {
                // A duck that was busy when the popup opened (just hatched, held) gets its offer once free.
                m_cloneButton?.SceneObject.SetActive(true);
            }
            m_showCloneButton = canClone;
        }
        if (m_cloneButton != null && m_cloneButton.Interactable != m_showCloneButton)
        {
            m_cloneButton.Interactable = m_showCloneButton;
        }
        if (!canClone && m_cannotCloneText != null && m_cannotCloneText.text != reason)
        {
            m_cannotCloneText.text = reason;
        }
        if (m_ctaEvent == null)
        {
            m_ctaEvent = new CtaEvent(ClonePlacement, CTACategory.IVI, "clone", "duck_info");
            m_ctaEvent.Impression();
        }
    }

    /// <summary>The free clone: the reward popup grants it (the duck's next egg becomes its copy) and this popup closes.</summary>
    public void CloneButtonClicked()
    {
        if (m_duck == null)
        {
            return;
        }
        m_ctaEvent?.Click();
        var offer = CloneOfferParams(m_duck, ClonePlacement, m_ctaEvent);
        // Closed before the offer: a reward popup whose scene is already loaded is on top once the
        // trigger returns, and a close after it would close that one and leave this one open.
        ClosePopup();
        Trigger(CloneOfferTrigger, offer);
    }

    /// <summary>The favourite mark follows the toggle, with its sound, and sparkles when set.</summary>
    public void ToggleFavourite()
    {
        if (m_duck == null || m_favouriteToggle == null)
        {
            return;
        }
        bool on = m_favouriteToggle.IsOn;
        m_duck.IsFavourite = on;
        string sound = on ? m_toggleSFXOn : m_toggleSFXOff;
        if (sound.Length > 0)
        {
            ColonySounds.PlayOneShot(sound, Vector3.Zero);
        }
        if (on && m_favParticles != null)
        {
            m_favParticles.SetActive(true);
        }
    }

    /// <summary>The picture reacts and the duck quacks.</summary>
    public void OnClickedDuck()
    {
        m_duckAnimator?.FireTrigger("Tap");
        ColonySounds.PlayQuack(m_dna, hole: false);
    }

    /// <summary>Opens the sharing screen for the duck.</summary>
    public void OnShare()
    {
        if (m_duck != null)
        {
            Trigger(ShareTrigger, new ShareDuckScreen.EnterParams { Duck = m_duck });
        }
    }

    /// <summary>Opens or closes the details; the wider blocker follows.</summary>
    public void OnExpand()
    {
        if (m_animator == null)
        {
            return;
        }
        bool expand = !m_animator.GetFlag(s_expand);
        m_animator.SetFlag(s_expand, expand);
        m_hitBlockerExpanded?.SetActive(expand);
    }

    /// <summary>The rename field opens over the name, holding the current name, and takes the keyboard.</summary>
    public void OnRename()
    {
        if (m_renameField == null || m_duck == null)
        {
            return;
        }
        string name = m_duck.DuckName;
        m_renameField.Text = name.Length > MaxNameLength ? name[..MaxNameLength] : name;
        m_renameField.SceneObject.SetActive(true);
        m_renameField.ActivateInputField();
        // The name shown is all selected, so what the player types replaces it rather than joining its end.
        m_renameField.SelectionAnchorPosition = 0;
    }

    /// <summary>The end of an edit: the duck takes the new name (at most <see cref="MaxNameLength"/> characters, its end spaces dropped) and the label shows it; an empty name shows the numbered one.</summary>
    public void OnSetName(string newName)
    {
        if (m_settingName)
        {
            return;
        }
        m_settingName = true;
        try
        {
            m_renameField?.SceneObject.SetActive(false);
            if (m_duck == null)
            {
                return;
            }
            // Spaces at the ends are no part of a name; a name left empty is the numbered one again.
            newName = (newName ?? string.Empty).Trim();
            if (newName.Length > MaxNameLength)
            {
                newName = newName[..MaxNameLength].TrimEnd();
            }
            m_duck.DuckName = newName;
            if (m_name != null)
            {
                m_name.text = SmartTextParser.EscapeMarkup(m_duck.DuckName);
            }
        }
        finally
        {
            m_settingName = false;
        }
    }

    /// <summary>A cancelled edit (the back key) keeps the name and only closes the field.</summary>
    public void OnRenameCancelled(string unused) => m_renameField?.SceneObject.SetActive(false);

    /// <summary>Steps to the next (+1) or previous (−1) duck of the area on screen, wrapping at both ends.</summary>
    public void OnNextDuck(int direction)
    {
        var context = GameContext.Instance;
        var toys = context?.ToyManager;
        if (toys == null)
        {
            return;
        }
        bool inStorage = context!.AreaManager != null && context.AreaManager.IsInArea(AreaTags.StorageArea);
        var list = inStorage ? toys.StoredDucks : toys.DuckList;
        if (list.Count == 0)
        {
            return;
        }
        int i = m_duck != null ? list.IndexOf(m_duck) : -1;
        int j = i + direction;
        if (i < 0 || j < 0)
        {
            j = list.Count - 1;
        }
        else if (j >= list.Count)
        {
            j = 0;
        }
        Refresh(list[j]);
    }

    public override IEnumerator? PreExitCoroutine() => HideRoutine();

    public override void OnViewExit()
    {
        base.OnViewExit();
        m_hitBlocker?.SetActive(false);
        m_hitBlockerExpanded?.SetActive(false);
        LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
    }

    protected override void OnDestroyed() => LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;

    private IEnumerator HideRoutine()
    {
        if (m_animator == null)
        {
            yield break;
        }
        m_animator.SetFlag(s_expand, false);
        m_animator.FireTrigger(HideTrigger);
        // A stopped animator would never get there: the popup then closes without its animation.
        while (m_animator.IsActiveAndEnabled && m_animator.Graph != null && !m_animator.IsInState(ExitState))
        {
            yield return null;
        }
    }

    private static bool DoCloneIVI => GameContext.Instance?.ToyManager?.Parameters.DoCloneIVI ?? false;

    private static string Translate(string key) => LocalisationManager.Instance.Translate(key);

    private static AnimationGraph BuildGraph()
    {
        const string panel = "Panel";
        const string details = "Panel/Details";
        var graph = new AnimationGraph("DuckInfoPopup").Flag(ExpandParameter).Trigger(HideTrigger);
        var enter = graph.AddState("Enter", new AnimClip("duckinfo_enter", 0.2f)
            .Animate(panel, ClipChannel.ScaleX, (0f, 0.85f), (0.14f, 1.03f), (0.2f, 1f))
            .Animate(panel, ClipChannel.ScaleY, (0f, 0.85f), (0.14f, 1.03f), (0.2f, 1f))
            .Animate(details, ClipChannel.ScaleY, (0f, 0f)));
        var idle = graph.AddState("Idle", new AnimClip("duckinfo_idle", 1f, loop: true)
            .Animate(details, ClipChannel.ScaleY, (0f, 0f)));
        var expanded = graph.AddState("Expanded", new AnimClip("duckinfo_expand", 0.2f)
            .Animate(details, ClipChannel.ScaleY, (0f, 0f), (0.2f, 1f)));
        var hide = graph.AddState("Hide", new AnimClip("duckinfo_hide", 0.15f)
            .Animate(panel, ClipChannel.ScaleX, (0f, 1f), (0.15f, 0.7f))
            .Animate(panel, ClipChannel.ScaleY, (0f, 1f), (0.15f, 0.7f))
            .Animate(details, ClipChannel.ScaleY, (0f, 0f)));
        var exit = graph.AddState(ExitState, new AnimClip("duckinfo_gone", 1f, loop: true)
            .Animate(panel, ClipChannel.ScaleX, (0f, 0.7f))
            .Animate(panel, ClipChannel.ScaleY, (0f, 0.7f))
            .Animate(details, ClipChannel.ScaleY, (0f, 0f)));
        graph.BaseLayer.EntryState = enter;
        graph.BaseLayer.AddTransitionFromAnyState(hide).WhenTriggered(HideTrigger);
        enter.AddTransition(idle).AtClipEnd();
        idle.AddTransition(expanded).WhenTrue(ExpandParameter);
        expanded.AddTransition(idle).WhenFalse(ExpandParameter);
        hide.AddTransition(exit).AtClipEnd();
        return graph;
    }
}
