using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class RateGamePopup
{
    public static void Build(Scene scene) => Build();

    /// <summary>One state of the popup: its words and its two answers.</summary>
    public sealed record RateState(SceneObject State, TavButton Yes, TavButton No);

    /// <summary>The popup's named parts: the question, the happy follow-up and the sad one.</summary>
    public sealed record ViewParts(RateState Question, RateState Happy, RateState Sad);

    public static void Register() => Scenes.Register(SceneName, Build);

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

        popup.Parts = new ViewParts(question, happy, sad);
        happy.State.SetActive(false);
        sad.State.SetActive(false);
        return popup;
    }

    /// <summary>One state of the popup filling its panel: the words above and a row of two answers below.</summary>
    private static RateState State(SceneObject panel, string name, string textKey, int fontSize,
        (string Name, string Key, Color Color, Action OnClick) yes, (string Name, string Key, Color Color, Action OnClick) no)
    {
        var state = ViewKit.Fill(panel, name).SceneObject;
        ViewKit.Localised(ViewKit.Area(state, "Text", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.92f)), textKey, fontSize, Palette.Text);
        var answers = ViewRows.Row(state, "Answers", new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.36f), AnswerGap, yes.Name, no.Name);
        var result = new RateState(state, ViewKit.Button(answers[0], yes.Key, yes.Color, yes.OnClick), ViewKit.Button(answers[1], no.Key, no.Color, no.OnClick));
        CaptionRow.Share(state, result.Yes, result.No);
        return result;
    }

    // The gap between the two answers: 8 % of the panel's width, as a share of the row's 84 %.
    private const float AnswerGap = 0.08f / 0.84f;
}
