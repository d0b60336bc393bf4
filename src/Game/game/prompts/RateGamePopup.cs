using System.Numerics;
using Corvel.Core;
using Engine;
using Profile;

namespace Tav;

/// <summary>
/// The rate-the-game prompt: a question with a thumbs up and a thumbs down; up leads to an offer to
/// rate the game, down to an offer to send feedback. Rating or sending feedback (or declining to)
/// stops future prompts; "no thanks" after a thumbs up does not. Every opening starts at the question.
/// Lifecycle: its three states are set before it wakes (<see cref="Build"/>).
/// </summary>
public sealed class RateGamePopup : UIPopup
{
    public const string ViewName = "RateGamePopup";
    public const string SceneName = "RateGamePopup";

    private SceneObject? m_defaultState;
    private SceneObject? m_happyState;
    private SceneObject? m_sadState;

    public SceneObject? DefaultState => m_defaultState;

    public SceneObject? HappyState => m_happyState;

    public SceneObject? SadState => m_sadState;

    public void SetStates(SceneObject defaultState, SceneObject happyState, SceneObject sadState)
    {
        m_defaultState = defaultState;
        m_happyState = happyState;
        m_sadState = sadState;
    }

    public static void Register() => Scenes.Register(SceneName, Build);

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        m_defaultState?.SetActive(true);
        m_happyState?.SetActive(false);
        m_sadState?.SetActive(false);
    }

    public void OnThumbsUpClicked()
    {
        m_defaultState?.SetActive(false);
        m_happyState?.SetActive(true);
    }

    public void OnThumbsDownClicked()
    {
        m_defaultState?.SetActive(false);
        m_sadState?.SetActive(true);
    }

    public void OnRateNow()
    {
        var rate = RateGameManager.Instance;
        rate.ShowNativeRateGame();
        rate.BlockFuturePrompts();
        ClosePopup();
    }

    public void OnNoThanks() => ClosePopup();

    public void OnNoFeedback()
    {
        RateGameManager.Instance.BlockFuturePrompts();
        ClosePopup();
    }

    public void OnFeedback()
    {
        WebLinks.OpenSecure(Links.CustomerSupport());
        RateGameManager.Instance.BlockFuturePrompts();
        ClosePopup();
    }

    public static void Build(Scene scene) => Build();

    public static RateGamePopup Build()
    {
        var rootObject = ViewKit.RootObject(ViewName, ViewKit.PopupSortingOrder);
        var popup = rootObject.AddComponent<RateGamePopup>();
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.32f), new Vector2(0.92f, 0.68f)).SceneObject;

        var question = ViewKit.Fill(panel, "Question").SceneObject;
        ViewKit.Localised(ViewKit.Area(question, "Text", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.92f)), "rate.question", 50, ViewKit.TextColor);
        ViewKit.Button(ViewKit.Area(question, "ThumbsUp", new Vector2(0.08f, 0.1f), new Vector2(0.46f, 0.36f)), "rate.thumbs_up", new Color(0.3f, 0.7f, 0.35f), popup.OnThumbsUpClicked);
        ViewKit.Button(ViewKit.Area(question, "ThumbsDown", new Vector2(0.54f, 0.1f), new Vector2(0.92f, 0.36f)), "rate.thumbs_down", new Color(0.8f, 0.4f, 0.35f), popup.OnThumbsDownClicked);

        var happy = ViewKit.Fill(panel, "Happy").SceneObject;
        ViewKit.Localised(ViewKit.Area(happy, "Text", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.92f)), "rate.happy", 46, ViewKit.TextColor);
        ViewKit.Button(ViewKit.Area(happy, "RateNow", new Vector2(0.08f, 0.1f), new Vector2(0.46f, 0.36f)), "rate.rate_now", ViewKit.ButtonColor, popup.OnRateNow);
        ViewKit.Button(ViewKit.Area(happy, "NoThanks", new Vector2(0.54f, 0.1f), new Vector2(0.92f, 0.36f)), "rate.no_thanks", new Color(0.6f, 0.6f, 0.62f), popup.OnNoThanks);

        var sad = ViewKit.Fill(panel, "Sad").SceneObject;
        ViewKit.Localised(ViewKit.Area(sad, "Text", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.92f)), "rate.sad", 46, ViewKit.TextColor);
        ViewKit.Button(ViewKit.Area(sad, "Feedback", new Vector2(0.08f, 0.1f), new Vector2(0.46f, 0.36f)), "rate.feedback", ViewKit.ButtonColor, popup.OnFeedback);
        ViewKit.Button(ViewKit.Area(sad, "NoFeedback", new Vector2(0.54f, 0.1f), new Vector2(0.92f, 0.36f)), "rate.no_feedback", new Color(0.6f, 0.6f, 0.62f), popup.OnNoFeedback);

        popup.SetStates(question, happy, sad);
        happy.SetActive(false);
        sad.SetActive(false);
        return popup;
    }
}
