using System.Globalization;
using System.Numerics;
using Corvel.Analytics;
using Corvel.Core.Logging;
using Corvel.Localisation;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// The screen on which an egg is hatched by hand: each tap shows the next crack picture and the last
/// one hatches the real egg in the colony; the screen then shows the new duck with its name,
/// description and traits, and offers its family tree and sharing. Before the hatch an egg that
/// qualifies can be raised one rarity, once. The colony stands still and the timer sounds are muted
/// while the screen is shown; leaving it by any road gives back the pause it found.
/// <para>Per entry: tapping (back key ignored) → revealed (back key closes) → family tree open and
/// closed any number of times → "GoToMainScreen". Family tree: DuckRevealScreen.FamilyTree.cs;
/// layout: DuckRevealScreen.Layout.cs.</para>
/// </summary>
public sealed partial class DuckRevealScreen : UIScreen
{
    public const string ViewName = "DuckRevealScreen";
    public const string SceneName = "DuckRevealScreen";
    public const string TriggerName = "GoToDuckRevealScreen";
    public const string MainScreenTrigger = "GoToMainScreen";

    public const string UpgradeCtaName = "upgrade_egg";
    public const string UpgradeCtaSubcategory = "egg_rarity";
    public const string UpgradeCtaLocation = "duck_reveal";
    public const string CloneLabelKey = "button.clone";
    public const string ShareKind = "Spotlight";

    /// <summary>The egg to hatch.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public Egg? Egg { get; set; }
    }

    internal float m_inputDelay = 0.4f;
    internal string m_crackEvent = ColonySounds.EggCrack;
    internal string m_openEvent = ColonySounds.EggHatch;
    private int m_currentSpriteIndex;
    private int m_clicksToHatch;
    private EggSpriteSet? m_eggSprite;
    private Egg? m_eggReference;
    private DuckV2? m_duckReference;
    private bool m_canGoBack;
    private bool m_canUpgradeEgg;
    private CtaEvent? m_ctaEvent;
    private string m_shareDuckId = string.Empty;

    private Action? m_eggUpgradedHandler;
    private Egg? m_upgradeSubscribedEgg;
    private Action<DuckV2, Egg?>? m_hatchHandler;
    private ToyManager? m_hatchSubscribedTo;
    private Action? m_languageHandler;
    private bool m_holdsColony;
    private bool m_wasPaused;

    /// <summary>The screen's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public Egg? EggReference => m_eggReference;

    public DuckV2? DuckReference => m_duckReference;

    public bool CanGoBack => m_canGoBack;

    public bool CanUpgradeEgg => m_canUpgradeEgg;

    public int CurrentSpriteIndex => m_currentSpriteIndex;

    public int ClicksToHatch => m_clicksToHatch;

    /// <summary>The upgrade offer's record of this entry, once shown.</summary>
    public CtaEvent? UpgradeCta => m_ctaEvent;

    /// <summary>The share's kind and the duck's id, set when the duck is revealed.</summary>
    public (string Kind, string DuckId) ShareCtaParams => (ShareKind, m_shareDuckId);

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        m_ctaEvent = null;
        base.OnViewEnter(viewEnterParams);
        m_eggReference = (viewEnterParams as EnterParams)?.Egg;
        m_duckReference = null;
        m_shareDuckId = string.Empty;
        if (!EngineObject.Alive(m_eggReference))
        {
            Log.Error(LogID.COLONY, "The reveal screen was opened without an egg to hatch");
            m_eggReference = null;
        }
        var egg = m_eggReference;
        SubscribeUpgrade(egg);

        m_canUpgradeEgg = egg != null
            && egg.Rarity <= DuckRarity.Legendary
            && egg.SpecialType == SpecialEggs.None
            && egg.MotherDNA != null
            && !egg.HasUpgraded;
        Parts.Upgrade.SceneObject.SetActive(m_canUpgradeEgg);

        ResetTaps();

        if (egg != null)
        {
            Parts.Egg.Initialize(egg.Rarity, spawnReady: false, null, null, shouldDestroyOnHatch: false);
            Parts.Egg.SpecialType = egg.SpecialType;
        }

        if (egg != null && egg.SpecialType == SpecialEggs.CloneEgg)
        {
            Parts.EggAnimator.FireTrigger("Sparkle");
            Parts.RarityText.SetText(CloneLabelKey, null);
        }
        else if (egg != null)
        {
            Parts.RarityText.SetText(egg.Rarity.LocalisedKey(), null);
        }

        Parts.DuckPanel.SetActive(false);
        Parts.ParentsPanel.SetActive(false);
        Parts.EggPanel.SetActive(true);

        HoldColony();

        var toys = GameContext.Instance?.ToyManager;
        UnsubscribeHatch();
        if (toys != null)
        {
            m_hatchHandler ??= HatchUI;
            toys.OnDuckSpawned += m_hatchHandler;
            m_hatchSubscribedTo = toys;
        }
        if (EngineObject.Alive(Parts.DebugRoot))
        {
            Destroy(Parts.DebugRoot);
        }
        m_canGoBack = false;
        m_languageHandler ??= OnLanguageChanged;
        LocalisationManager.OnLanguageChangedEvent -= m_languageHandler;
        LocalisationManager.OnLanguageChangedEvent += m_languageHandler;
    }

    public override void OnViewExit()
    {
        if (m_languageHandler != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_languageHandler;
        }
        UnsubscribeHatch();
        SubscribeUpgrade(null);
        base.OnViewExit();
        ReleaseColony();
    }

    protected override void OnDestroyed()
    {
        if (m_languageHandler != null)
        {
            LocalisationManager.OnLanguageChangedEvent -= m_languageHandler;
        }
        UnsubscribeHatch();
        SubscribeUpgrade(null);
    }

    public override void PerformCustomBackBehaviour()
    {
        // The family tree lies over the revealed duck: the back key leaves it as its own Back button does.
        if (Parts.ParentsPanel.ActiveSelf)
        {
            CloseFamilyTree();
        }
        else if (m_canGoBack)
        {
            Close();
        }
    }

    protected override void OnUpdate()
    {
        if (!m_canUpgradeEgg)
        {
            return;
        }
        m_inputDelay -= GameTime.DeltaTime;
        Parts.Upgrade.Interactable = true;
        if (m_ctaEvent == null)
        {
            m_ctaEvent = new CtaEvent(UpgradeCtaName, CTACategory.IVI, UpgradeCtaSubcategory, UpgradeCtaLocation);
            m_ctaEvent.Impression();
        }
    }

    /// <summary>One tap on the egg: the next crack picture, or the hatch on the last one (also when the egg has no pictures).</summary>
    public void ShakeEgg()
    {
        if (m_eggReference == null || m_duckReference != null)
        {
            return;
        }
        m_currentSpriteIndex++;
        if (m_currentSpriteIndex >= m_clicksToHatch)
        {
            m_eggReference.Hatch();
            return;
        }
        ShowTapPicture();
        ColonySounds.PlayOneShot(m_crackEvent, Vector3.Zero);
        Parts.EggAnimator.FireTrigger("Tap");
    }

    /// <summary>Hatches the real egg at once.</summary>
    public void Hatch() => m_eggReference?.Hatch();

    /// <summary>The colony spawned a duck: when it came from this screen's egg, the duck is revealed.</summary>
    public void HatchUI(DuckV2 duck, Egg? egg)
    {
        if (egg == null || egg != m_eggReference || duck.DNA == null)
        {
            return;
        }
        m_duckReference = duck;
        OnLanguageChanged();
        ShowGenome(Parts.Duck, Parts.DuckPicture, duck.DNA);
        m_shareDuckId = duck.ID.ToString(CultureInfo.InvariantCulture);
        Parts.EggPanel.SetActive(false);
        Parts.DuckPanel.SetActive(true);
        ColonySounds.PlayOneShot(m_openEvent, Vector3.Zero);
        ColonySounds.PlayQuack(duck.DNA, hole: false);
        Parts.Egg.HatchInUI();
        PopulateTraits(duck, showMutation: true, showButton: true, parents: false);
        m_canGoBack = true;
    }

    public void OnLanguageChanged()
    {
        if (m_duckReference == null)
        {
            return;
        }
        string name = SmartTextParser.EscapeMarkup(m_duckReference.DuckName);
        Parts.DuckName.text = name;
        Parts.TreeName.text = name;
        UpdateDescription();
    }

    public void UpdateDescription()
    {
        if (m_duckReference?.DNA != null)
        {
            Parts.DuckDescription.text = m_duckReference.DNA.GetLocalisedDescription();
        }
    }

    public void UpgradeRarityButtonClicked()
    {
        if (m_inputDelay > 0f)
        {
            return;
        }
        m_ctaEvent?.Click();
        Trigger(FakeIVIPopup.TriggerName, new FakeIVIPopup.EnterParams
        {
            Egg = m_eggReference,
            Placement = AdvertisingPlacements.EGG_UPGRADE_IVI,
            Event = m_ctaEvent,
        });
    }

    /// <summary>The real egg was raised a rarity: the offer goes and the egg plays its upgrade, which calls <see cref="UpgradeEggRarity"/>.</summary>
    public void OnEggUpgraded()
    {
        SubscribeUpgrade(null);
        m_canUpgradeEgg = false;
        Parts.Upgrade.SceneObject.SetActive(false);
        Parts.EggAnimator.FireTrigger("Upgrade");
    }

    /// <summary>At the top of the upgrade animation: the new rarity's pictures from the first one, and its name.</summary>
    public void UpgradeEggRarity()
    {
        if (m_eggReference == null || m_duckReference != null)
        {
            return;
        }
        ResetTaps();
        Parts.Egg.UpgradeRarity();
        Parts.RarityText.SetText(m_eggReference.Rarity.LocalisedKey(), null);
    }

    /// <summary>Back to the colony, which runs again.</summary>
    public void Close()
    {
        Trigger(MainScreenTrigger);
        // A refused change keeps the screen up, and the colony stays still under it.
        if (FlowManager.Instance?.CurrentScreen != this)
        {
            ReleaseColony();
        }
    }

    /// <summary>The share button: the revealed duck's picture as shown, with a click record under its id.</summary>
    public void OnShare()
    {
        if (m_duckReference != null)
        {
            Parts.ShareLogic.SetCtaParams(ShareKind, m_shareDuckId);
            Parts.ShareLogic.OnShare();
        }
    }

    /// <summary>A display duck takes the genome and its picture shows it.</summary>
    private static void ShowGenome(DuckV2 display, UIDuckImage picture, DuckDNA dna)
    {
        display.InitializeInUI(dna);
        picture.Initialize(dna);
    }

    private void PopulateTraits(DuckV2 duck, bool showMutation, bool showButton, bool parents)
        => (parents ? Parts.TreeTraits : Parts.DuckTraits).Populate(duck, showMutation, showButton);

    private void ResetTaps()
    {
        m_currentSpriteIndex = 0;
        m_eggSprite = m_eggReference != null ? Egg.GetSpritesForEgg(m_eggReference) : null;
        m_clicksToHatch = m_eggSprite?.TapSprites.Length ?? 0;
        ShowTapPicture();
    }

    private void ShowTapPicture()
    {
        var taps = m_eggSprite?.TapSprites;
        Parts.EggImage.Sprite = taps != null && m_currentSpriteIndex < taps.Length ? taps[m_currentSpriteIndex] : null;
    }

    private void HoldColony()
    {
        var context = GameContext.Instance;
        if (!m_holdsColony)
        {
            m_wasPaused = context?.ToyManager?.IsPaused ?? false;
            m_holdsColony = true;
        }
        context?.ToyManager?.Pause(true);
        context?.AudioManager?.MuteTimers(true);
    }

    private void ReleaseColony()
    {
        if (!m_holdsColony)
        {
            return;
        }
        m_holdsColony = false;
        var context = GameContext.Instance;
        context?.ToyManager?.Pause(m_wasPaused);
        context?.AudioManager?.MuteTimers(false);
    }

    private void SubscribeUpgrade(Egg? egg)
    {
        if (m_upgradeSubscribedEgg != null && m_eggUpgradedHandler != null)
        {
            m_upgradeSubscribedEgg.OnRarityUpgraded -= m_eggUpgradedHandler;
        }
        m_upgradeSubscribedEgg = null;
        if (egg != null)
        {
            m_eggUpgradedHandler ??= OnEggUpgraded;
            egg.OnRarityUpgraded += m_eggUpgradedHandler;
            m_upgradeSubscribedEgg = egg;
        }
    }

    private void UnsubscribeHatch()
    {
        if (m_hatchSubscribedTo != null && m_hatchHandler != null)
        {
            m_hatchSubscribedTo.OnDuckSpawned -= m_hatchHandler;
        }
        m_hatchSubscribedTo = null;
    }

    // Hooks for pickers of a duck's parts and descriptions; the reveal screen offers none, so they change nothing.
    public void NextDescriptionA(int value)
    {
    }

    public void NextDescriptionB(int value)
    {
    }

    public void NextBody(int value)
    {
    }

    public void NextWing(int value)
    {
    }

    public void NextHead(int value)
    {
    }
}
