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

        var question = State(panel, "Question", "rate.question", 50,
            ("ThumbsUp", "rate.thumbs_up", Palette.On, popup.OnThumbsUpClicked),
            ("ThumbsDown", "rate.thumbs_down", Palette.Refuse, popup.OnThumbsDownClicked));
        var happy = State(panel, "Happy", "rate.happy", 46,
            ("RateNow", "rate.rate_now", Palette.Button, popup.OnRateNow),
            ("NoThanks", "rate.no_thanks", Palette.QuietButton, popup.OnNoThanks));
        var sad = State(panel, "Sad", "rate.sad", 46,
            ("Feedback", "rate.feedback", Palette.Button, popup.OnFeedback),
            ("NoFeedback", "rate.no_feedback", Palette.QuietButton, popup.OnNoFeedback));

        popup.SetStates(question, happy, sad);
        happy.SetActive(false);
        sad.SetActive(false);
        return popup;
    }

    /// <summary>One state of the popup filling its panel: the words above and a row of two answers below.</summary>
    private static SceneObject State(SceneObject panel, string name, string textKey, int fontSize,
        (string Name, string Key, Color Color, Action OnClick) yes, (string Name, string Key, Color Color, Action OnClick) no)
    {
        var state = ViewKit.Fill(panel, name).SceneObject;
        ViewKit.Localised(ViewKit.Area(state, "Text", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.92f)), textKey, fontSize, Palette.Text);
        var answers = ViewRows.Row(state, "Answers", new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.36f), AnswerGap, yes.Name, no.Name);
        ViewKit.Button(answers[0], yes.Key, yes.Color, yes.OnClick);
        ViewKit.Button(answers[1], no.Key, no.Color, no.OnClick);
        return state;
    }

    // The gap between the two answers: 8 % of the panel's width, as a share of the row's 84 %.
    private const float AnswerGap = 0.08f / 0.84f;
}
