using System.Collections;
using Engine;

namespace Tav;

/// <summary>
/// The colony's own screen, "MainScreen" of the scene "MainScene": the game's buttons over the
/// meadow, a white layer hiding the game until the consent gate lets it show (then fading out), and
/// the back key turned into the quit question. Every trigger sent from this screen first closes the
/// popup on top. Lifecycle: the white layer covers from waking; the fade runs once per life of the
/// screen, after <see cref="ConsentManager.CanShowGame"/>.
/// </summary>
public sealed partial class MainScreen : UIScreen
{
    public const string ViewName = "MainScreen";
    public const string SceneName = "MainScene";
    public const string QuitTrigger = "GoToQuitGamePopup";
    public const string ColonyListTrigger = "GoToColonyList";
    public const string SettingsTrigger = "GoToSettingsPopup";
    public const string CollectionBookTrigger = "GoToGrimoire";
    public const string FreeDuckTrigger = FreeDuckPopup.TriggerName;

    internal float m_timeToFadeDownOver = 0.5f;
    private Routine? m_fadeRoutine;
    private Tween m_fade;
    private bool m_faded;

    /// <summary>The screen's named parts, built with it.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public TavButton DuckListButton => Parts.DuckList;

    public Engine.UI.Image FullScreenWhiteEffect => Parts.FullScreenWhite;

    /// <summary>Seconds the white layer takes to fade away.</summary>
    public float TimeToFadeDownOver
    {
        get => m_timeToFadeDownOver;
        set => m_timeToFadeDownOver = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Parts.FullScreenWhite.SceneObject.SetActive(true);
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
        var areas = GameContext.Instance?.AreaManager;
        Parts.DuckList.Interactable = areas != null && areas.IsInArea(AreaTags.MainArea);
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
        var white = Parts.FullScreenWhite;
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
