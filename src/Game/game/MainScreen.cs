using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// The colony's own screen, "MainScreen" of the scene "MainScene": the game's buttons over the
/// meadow, a white layer hiding the game until the consent gate lets it show (then fading out), and
/// the back key turned into the quit question. Every trigger sent from this screen first closes the
/// popup on top. Lifecycle: the white layer covers from waking; the fade runs once per life of the
/// screen, after <see cref="ConsentManager.CanShowGame"/>.
/// </summary>
public sealed class MainScreen : UIScreen
{
    public const string ViewName = "MainScreen";
    public const string SceneName = "MainScene";
    public const string QuitTrigger = "GoToQuitGamePopup";
    public const string ColonyListTrigger = "GoToColonyList";
    public const string SettingsTrigger = "GoToSettingsPopup";
    public const string CollectionBookTrigger = "GoToGrimoire";
    public const string FreeDuckTrigger = FreeDuckPopup.TriggerName;

    internal TavButton? m_duckListButton;
    internal Engine.UI.Image? m_fullScreenWhiteEffect;
    internal float m_timeToFadeDownOver = 0.5f;
    private Routine? m_fadeRoutine;
    private Tween m_fade;
    private bool m_faded;

    public TavButton? DuckListButton => m_duckListButton;

    public Engine.UI.Image? FullScreenWhiteEffect => m_fullScreenWhiteEffect;

    /// <summary>Seconds the white layer takes to fade away.</summary>
    public float TimeToFadeDownOver
    {
        get => m_timeToFadeDownOver;
        set => m_timeToFadeDownOver = value;
    }

    /// <summary>
    /// The screen's object in the main scene: its canvas above the colony's own labels, a row of buttons
    /// over the hedge (the colony list, settings, the collection book with its badge for what is new and
    /// the free duck's offer) and the white layer over all.
    /// </summary>
    public static MainScreen Build()
    {
        var screen = ViewKit.Root<MainScreen>("MainScreen", ViewKit.ScreenSortingOrder);
        var root = screen.SceneObject;
        screen.m_duckListButton = ViewKit.Button(ViewKit.Box(root, "DuckListButton", new Vector2(0.13f, 0.9f), ButtonSize), "main.button_colony", ViewKit.ButtonColor, screen.OnDuckListClicked, ButtonCaptionSize);
        ViewKit.Button(ViewKit.Box(root, "SettingsButton", new Vector2(0.376f, 0.9f), ButtonSize), "main.button_settings", ViewKit.ButtonColor, screen.OnSettingsClicked, ButtonCaptionSize);
        ViewKit.Button(ViewKit.Box(root, "FreeDuckButton", new Vector2(0.87f, 0.9f), ButtonSize), "main.button_free_duck", FreeDuckButtonColor, screen.OnFreeDuckClicked, ButtonCaptionSize);
        // The book's badge reaches over the free duck's button, so the book is drawn after it.
        var book = ViewKit.Box(root, "CollectionButton", new Vector2(0.623f, 0.9f), ButtonSize);
        ViewKit.Button(book, "main.button_collection", ViewKit.ButtonColor, screen.OnCollectionClicked, ButtonCaptionSize);
        GrimoireBadgeLayout.Build(book);

        // Last, so it draws over the buttons. It hides the game; presses are held back by the loading
        // and consent popups over it, so it takes none itself.
        screen.m_fullScreenWhiteEffect = ViewKit.Panel(ViewKit.Fill(root, "FullScreenWhite"), Color.White);
        return screen;
    }

    internal static readonly Vector2 ButtonSize = new(250f, 100f);

    internal const int ButtonCaptionSize = 36;

    private static readonly Color FreeDuckButtonColor = new(0.24f, 0.6f, 0.32f);

    protected override void OnCreated()
    {
        base.OnCreated();
        m_fullScreenWhiteEffect?.SceneObject.SetActive(true);
    }

    protected override void OnStart() => m_fadeRoutine = StartRoutine(FadeWhenTheGameMayShow());

    protected override void OnUpdate()
    {
        // The flow hides and shows the screen's object, which ends its routines: a fade cut short
        // picks up where it was the next time the screen is shown.
        if (!m_faded && m_fadeRoutine is not { IsRunning: true })
        {
            m_fadeRoutine = StartRoutine(FadeWhenTheGameMayShow());
        }
        if (m_duckListButton != null)
        {
            var areas = GameContext.Instance?.AreaManager;
            m_duckListButton.Interactable = areas != null && areas.IsInArea(AreaTags.MainArea);
        }
    }

    /// <summary>The back key on the meadow asks whether to quit.</summary>
    public override void PerformCustomBackBehaviour() => Trigger(QuitTrigger);

    /// <summary>Closes the popup on top (if any), then fires the trigger.</summary>
    public override void Trigger(string triggerName)
    {
        FlowManager.Instance?.ClosePopup();
        base.Trigger(triggerName);
    }

    /// <summary>Closes the popup on top, then opens the colony list (closing the next popup, if any).</summary>
    public void OnDuckListClicked()
    {
        FlowManager.Instance?.ClosePopup();
        Trigger(ColonyListTrigger);
    }

    public void OnSettingsClicked() => Trigger(SettingsTrigger);

    public void OnCollectionClicked() => Trigger(CollectionBookTrigger);

    public void OnFreeDuckClicked() => Trigger(FreeDuckTrigger);

    private IEnumerator FadeWhenTheGameMayShow()
    {
        while (!ConsentManager.CanShowGame)
        {
            yield return null;
        }
        LaunchClock.LogMilestone("The meadow shows");
        var white = m_fullScreenWhiteEffect;
        if (white == null)
        {
            m_faded = true;
            yield break;
        }
        if (!m_fade.IsPlaying)
        {
            // A fade cut short goes on from where it stopped, over what is left of its time.
            var colour = white.Color;
            m_fade = Tweens.FromTo(colour.A, 0f, m_timeToFadeDownOver * Math.Clamp(colour.A, 0f, 1f), a => white.Color = colour.WithAlpha(a), white);
        }
        yield return m_fade.WaitForCompletion();
        white.SceneObject.SetActive(false);
        m_faded = true;
    }
}
