/*
 * Builds the consent popup's objects in code and hands them to the behaviour half of the class.
 * Both view names are registered with the same builder, which lays out the panel, keeps the
 * resulting parts and fills the fields that entering the view reads to pick a button layout and
 * set the texts. The list of question labels is shared with that half: layout puts in the first
 * label, and showing a long question adds more through the piece helpers here.
 */
using System.Numerics;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class ConsentPopup
{
    public static readonly Color DeclineColor = Palette.DeclineButton;
    public static readonly Color LinkColor = Palette.Link;

    /// <summary>
    /// Used by the first label and by added ones, so a stacked question reads as one text; it is
    /// also the size at which ShowQuestion measures whether the question fits.
    /// </summary>
    private const int BodyFontSize = 38;

    /// <summary>
    /// The popup's named parts: the question in a scroll view (its first label carries the default
    /// question's key), the line over the buttons, the two-button answers (decline, accept), the one-button
    /// answer (continue) and the two links.
    /// </summary>
    public sealed record ViewParts(
        ScrollRect Question,
        LocaliseSmartText Body,
        LocaliseSmartText ButtonHeader,
        TavButton Decline,
        TavButton Accept,
        TavButton Continue,
        TavButton ManageConsent,
        TavButton PrivacyPolicy);

    public static void Register()
    {
        Scenes.Register(DataUsageViewName, Build);
        Scenes.Register(ConsentViewName, Build);
    }

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<ConsentPopup>(scene.Name, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
        // OnViewEnter switches these two sets on and off as opposites, so only one answer layout
        // is up at a time.
        popup.m_objectsForTwoButtonConfig = new[] { popup.Parts.Decline.SceneObject, popup.Parts.Accept.SceneObject };
        popup.m_objectsForOneButtonConfig = new[] { popup.Parts.Continue.SceneObject };
        popup.m_bodyText = popup.Parts.Body;
        popup.m_buttonHeaderText = popup.Parts.ButtonHeader;
    }

    private static ViewParts Lay(ConsentPopup popup)
    {
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.06f, 0.18f), new Vector2(0.94f, 0.82f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.88f), new Vector2(0.95f, 0.97f)), "consent.title", 56, Palette.Text);

        // The question scrolls when it is longer than its place; its pieces are stacked top down.
        var question = ViewKit.ScrollList(ViewKit.Area(panel, "Body", new Vector2(0.07f, 0.42f), new Vector2(0.93f, 0.86f)));
        // The stack and the fitter must both be on the content before FitOneLabel runs below,
        // because it looks them up and disables them; ShowQuestion enables them again for a
        // question that doesn't fit.
        var stack = question.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        stack.ChildForceExpandHeight = false;
        question.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var body = ViewKit.Localised(QuestionPiece(question.Content, 0), "consent.message_default", BodyFontSize, Palette.Text);
        // Label 0 has to exist from the start: m_piecesShown begins at 1, and IsQuestionShown and
        // ShowQuestion index the list without checking.
        popup.m_questionPieces.Add(body.TextComponent!);
        FitOneLabel(question, body.TextComponent!);

        var header = ViewKit.Localised(ViewKit.Area(panel, "ButtonHeader", new Vector2(0.07f, 0.33f), new Vector2(0.93f, 0.41f)), "consent.button_prompt", 34, Palette.Text);

        var decline = ViewKit.Button(ViewKit.Box(panel, "Decline", new Vector2(0.27f, 0.23f), new Vector2(400f, 120f)), "consent.decline", Palette.DeclineButton, popup.OnDeclinePressed);
        var accept = ViewKit.Button(ViewKit.Box(panel, "Accept", new Vector2(0.73f, 0.23f), new Vector2(400f, 120f)), "consent.accept", Palette.Button, popup.OnAcceptPressed);
        // Shares the accept handler, which branches on UseATTConsentFlow to give the tracking
        // answer instead of Accepted.
        var next = ViewKit.Button(ViewKit.Box(panel, "Continue", new Vector2(0.5f, 0.23f), new Vector2(520f, 120f)), "consent.continue", Palette.Button, popup.OnAcceptPressed);

        var manage = ViewKit.Button(ViewKit.Box(panel, "ManageConsent", new Vector2(0.27f, 0.08f), new Vector2(420f, 90f)), "consent.manage", Palette.Link, popup.OnManageConsentPressed, 34);
        var privacy = ViewKit.Button(ViewKit.Box(panel, "PrivacyPolicy", new Vector2(0.73f, 0.08f), new Vector2(420f, 90f)), "consent.privacy_policy", Palette.Link, popup.OnPrivacyPolicyPressed, 34);
        CaptionRow.Share(panel, decline, accept, next);
        CaptionRow.Share(panel, manage, privacy);
        return new ViewParts(question, body, header, decline, accept, next, manage, privacy);
    }

    /// <summary>A piece of the question's text: a row across the top of the scroll view's content, its height set by the stack.</summary>
    private static RectTransform QuestionPiece(RectTransform content, int index)
    {
        // Both vertical anchors are at the top and so is the pivot, so the row grows downwards
        // from its top edge.
        var rect = ViewKit.Area(content.SceneObject, "Question " + index, new Vector2(0f, 1f), new Vector2(1f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SceneObject.AddComponent<LayoutElement>();
        return rect;
    }

    /// <summary>
    /// Called by ShowQuestion when the text has more pieces than there are labels. The count before
    /// adding is the new index: 3200 characters without spaces or line breaks, at 1500 a piece,
    /// make three pieces, so "Question 1" and "Question 2" join the first label. Added labels stay
    /// in the list and are hidden when a shorter question follows. Needs Parts, so it can't be used
    /// while Lay is running.
    /// </summary>
    private SmartText AddQuestionPiece()
    {
        var label = ViewKit.Text(QuestionPiece(Parts.Question.Content!, m_questionPieces.Count), BodyFontSize, Palette.Text);
        m_questionPieces.Add(label);
        return label;
    }
}
