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

    public static readonly Color FavouriteColor = Palette.Favourite;
    public static readonly Color CloneColor = Palette.Clone;

    private static readonly int s_expand = SpriteAnimator.ParameterId(ExpandParameter);
    private static AnimationGraph? s_graph;

    internal string m_popupEvent = DefaultPopupSFX;
    internal string m_toggleSFXOn = DefaultToggleOnSFX;
    internal string m_toggleSFXOff = DefaultToggleOffSFX;
    internal DuckDNA? m_dna;
    internal DuckV2? m_duck;
    internal bool m_showCloneButton;
    internal bool m_pendingClone;
    internal CtaEvent? m_ctaEvent;

    private Action? m_languageChanged;
    private ViewParts? m_parts;
    private bool m_settingName;

    /// <summary>The duck shown.</summary>
    public DuckV2? Duck => m_duck;

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts => m_parts ?? throw new InvalidOperationException("The duck popup was made without its layout");

    /// <summary>The popup's animation: a pop on entering, the details opening while "Expand" is set, and "Hide" ending in <see cref="ExitState"/>.</summary>
    public static AnimationGraph Graph => s_graph ??= BuildGraph();

    /// <summary>The duck tapped in the colony or picked in the colony list.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public DuckV2? Duck { get; set; }
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        m_parts?.HitBlockerExpanded.SetActive(false);
        m_parts?.HitBlocker.SetActive(true);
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
        Parts.RenameField.SceneObject.SetActive(false);
        m_ctaEvent = null;
        m_duck = duck;
        m_dna = duck.DNA;
        Parts.Picture.Initialize(m_dna);

        var weight = Parts.Weight.GetComponent<LocaliseSmartText>();
        weight?.UpdateParameters(new object?[] { (m_dna?.Weight ?? 0) / 10f });
        OnLanguageChanged();
        Parts.Traits.Populate(duck, false, false);
        // The tick shows this duck's mark, not the last duck's; setting it makes no sound and changes nothing.
        Parts.Favourite.SetIsOnWithoutNotify(duck.IsFavourite);
        if (m_popupEvent.Length > 0)
        {
            ColonySounds.PlayOneShot(m_popupEvent, Vector3.Zero);
        }

        var (canClone, reason) = DuckCanClone();
        m_showCloneButton = canClone && !duck.NextEggIsClone;
        bool offered = DoCloneIVI;
        Parts.CloneOffer.SceneObject.SetActive(m_showCloneButton && offered);
        // A clone already on its way says so alone; no refusal beside it.
        Parts.CannotClone.SceneObject.SetActive(!canClone && !duck.NextEggIsClone && offered);
        Parts.CannotClone.text = reason;
    }

    /// <summary>The name and description in the language now in use.</summary>
    public void OnLanguageChanged()
    {
        if (m_duck == null)
        {
            return;
        }
        Parts.Name.text = SmartTextParser.EscapeMarkup(m_duck.DuckName);
        Parts.Description.text = m_dna?.GetLocalisedDescription() ?? string.Empty;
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
            Parts.CloneOffer.SceneObject.SetActive(!pending);
            Parts.ClonePending.SceneObject.SetActive(pending);
            m_pendingClone = pending;
            if (pending)
            {
                Parts.CannotClone.SceneObject.SetActive(false);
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
            Parts.CannotClone.SceneObject.SetActive(!canClone);
            if (canClone)
            {
                // A duck that was busy when the popup opened (just hatched, held) gets its offer once free.
                Parts.CloneOffer.SceneObject.SetActive(true);
            }
            m_showCloneButton = canClone;
        }
        if (Parts.CloneOffer.Interactable != m_showCloneButton)
        {
            Parts.CloneOffer.Interactable = m_showCloneButton;
        }
        if (!canClone && Parts.CannotClone.text != reason)
        {
            Parts.CannotClone.text = reason;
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
        if (m_duck == null)
        {
            return;
        }
        bool on = Parts.Favourite.IsOn;
        m_duck.IsFavourite = on;
        string sound = on ? m_toggleSFXOn : m_toggleSFXOff;
        if (sound.Length > 0)
        {
            ColonySounds.PlayOneShot(sound, Vector3.Zero);
        }
        if (on)
        {
            Parts.FavouriteSparkle.SetActive(true);
        }
    }

    /// <summary>The picture reacts and the duck quacks.</summary>
    public void OnClickedDuck()
    {
        Parts.DuckAnimator?.FireTrigger("Tap");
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
        bool expand = !Parts.Animator.GetFlag(s_expand);
        Parts.Animator.SetFlag(s_expand, expand);
        Parts.HitBlockerExpanded.SetActive(expand);
    }

    /// <summary>The rename field opens over the name, holding the current name, and takes the keyboard.</summary>
    public void OnRename()
    {
        if (m_duck == null)
        {
            return;
        }
        string name = m_duck.DuckName;
        Parts.RenameField.Text = name.Length > MaxNameLength ? name[..MaxNameLength] : name;
        Parts.RenameField.SceneObject.SetActive(true);
        Parts.RenameField.ActivateInputField();
        // The name shown is all selected, so what the player types replaces it rather than joining its end.
        Parts.RenameField.SelectionAnchorPosition = 0;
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
            Parts.RenameField.SceneObject.SetActive(false);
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
            Parts.Name.text = SmartTextParser.EscapeMarkup(m_duck.DuckName);
        }
        finally
        {
            m_settingName = false;
        }
    }

    /// <summary>A cancelled edit (the back key) keeps the name and only closes the field.</summary>
    public void OnRenameCancelled(string unused) => Parts.RenameField.SceneObject.SetActive(false);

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
        m_parts?.HitBlocker.SetActive(false);
        m_parts?.HitBlockerExpanded.SetActive(false);
        LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
    }

    protected override void OnDestroyed() => LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;

    private IEnumerator HideRoutine()
    {
        var animator = m_parts?.Animator;
        if (animator == null)
        {
            yield break;
        }
        animator.SetFlag(s_expand, false);
        animator.FireTrigger(HideTrigger);
        // A stopped animator would never get there: the popup then closes without its animation.
        while (animator.IsActiveAndEnabled && animator.Graph != null && !animator.IsInState(ExitState))
        {
            yield return null;
        }
    }

    private static bool DoCloneIVI => GameContext.Instance?.ToyManager?.Parameters.DoCloneIVI ?? false;

    private static string Translate(string key) => LocalisationManager.Instance.Translate(key);

    private static AnimationGraph BuildGraph()
    {
        const string panel = ViewKit.PanelPath;
        const string details = ViewKit.PanelPath + "/Details";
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
