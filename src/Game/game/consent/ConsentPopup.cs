using System.Collections;
using System.Numerics;
using Corvel.Analytics;
using Corvel.Localisation.UI;
using Corvel.UI;
using Corvel.Vantor.Services;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Asks the player about the use of their data, with the texts of the backend's consent record:
/// the two-button layout (accept, decline) or the one-button layout of the platform's own tracking
/// question, and links to manage consent and to the privacy policy. The answer goes into the record
/// it was entered with; a popup that closes without an answer counts as declined, so the gate that
/// waits for it always goes on. One scene serves the views "DataUsagePopup" and "ConsentPopup".
/// </summary>
public sealed partial class ConsentPopup : UIPopup
{
    public const string DataUsageViewName = "DataUsagePopup";
    public const string ConsentViewName = "ConsentPopup";
    public const string ButtonPromptKey = "CONSENT_BUTTON_PROMPT";
    public const string CtaEventName = "CTA Event";

    /// <summary>
    /// The most characters one label of the question holds: a long question is shown as a stack of labels,
    /// each well inside what one draw of the canvas takes.
    /// </summary>
    public const int QuestionPieceLength = 1500;

    internal EnterParams? m_enterParams;
    internal SceneObject[] m_objectsForOneButtonConfig = Array.Empty<SceneObject>();
    internal SceneObject[] m_objectsForTwoButtonConfig = Array.Empty<SceneObject>();
    internal LocaliseSmartText? m_bodyText;
    internal LocaliseSmartText? m_buttonHeaderText;
    private int m_pieceLength = QuestionPieceLength;
    private readonly List<SmartText> m_questionPieces = new();
    private int m_piecesShown = 1;

    /// <summary>The most characters one label of the question holds (<see cref="QuestionPieceLength"/>); a change shows with the next question.</summary>
    public int PieceLength
    {
        get => m_pieceLength;
        set => m_pieceLength = Math.Max(1, value);
    }

    public enum ConsentResult
    {
        Accepted = 0,
        Declined = 1,
        ATTFlowActioned = 2,
    }

    /// <summary>What the popup asks about, and where the player's answer goes.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public bool UseATTConsentFlow { get; set; }

        public Consent? Consent { get; set; }

        /// <summary>Empty until the player answers (or the popup closes without an answer).</summary>
        public ConsentResult? Result { get; set; }
    }

    public EnterParams? Params => m_enterParams;

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>The labels the question is shown in, top down, as many as it needs.</summary>
    public IReadOnlyList<SmartText> QuestionPieces => m_questionPieces.GetRange(0, m_piecesShown);

    /// <summary>
    /// Whether the whole question is on the canvas: every label of it that holds text has been drawn. Until
    /// then the answers do nothing, so nobody answers a question they could not read.
    /// </summary>
    public bool IsQuestionShown
    {
        get
        {
            for (int i = 0; i < m_piecesShown; i++)
            {
                var label = m_questionPieces[i];
                if (string.IsNullOrWhiteSpace(label.text))
                {
                    continue;
                }
                int vertices = label.CanvasRenderer.Mesh?.VertexCount ?? 0;
                if (!label.IsActiveAndEnabled || vertices == 0 || vertices > CanvasDrawList.MaxBatchVertices)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        m_enterParams = viewEnterParams as EnterParams;
        var consent = m_enterParams?.Consent;
        if (consent != null)
        {
            SendCtaEvent("Impression", consent);
        }
        bool oneButton = m_enterParams?.UseATTConsentFlow == true;
        SetActive(m_objectsForOneButtonConfig, oneButton);
        SetActive(m_objectsForTwoButtonConfig, !oneButton);
        if (consent == null)
        {
            return;
        }
        // The texts come from the backend: shown as they are written, never read as markup. A record
        // without a text keeps the label's own.
        ShowQuestion(consent.DefaultMessage);
        ShowBackendText(m_buttonHeaderText, consent.GetKeyedMessage(ButtonPromptKey));
    }

    /// <summary>A popup closed without an answer (by a trigger, a close-all or the back key) declines.</summary>
    public override void OnViewExit()
    {
        base.OnViewExit();
        if (m_enterParams != null && !m_enterParams.Result.HasValue)
        {
            m_enterParams.Result = ConsentResult.Declined;
        }
    }

    public void OnAcceptPressed()
    {
        if (!IsQuestionShown)
        {
            return;
        }
        if (m_enterParams?.UseATTConsentFlow == true)
        {
            StartRoutine(AnswerTrackingQuestion());
            return;
        }
        if (m_enterParams?.Consent is { } consent)
        {
            SendCtaEvent("Conversion", consent);
        }
        Answer(ConsentResult.Accepted);
        ClosePopup();
    }

    public void OnDeclinePressed()
    {
        if (!IsQuestionShown)
        {
            return;
        }
        Answer(ConsentResult.Declined);
        ClosePopup();
    }

    public void OnManageConsentPressed() => AppInfo.OpenUrl(ConsentManager.ManageConsentLink);

    public void OnPrivacyPolicyPressed() => AppInfo.OpenUrl(ConsentManager.PrivacyPolicyLink);

    private IEnumerator AnswerTrackingQuestion()
    {
        yield return null;
        Answer(ConsentResult.ATTFlowActioned);
        ClosePopup();
    }

    private void Answer(ConsentResult result)
    {
        if (m_enterParams != null)
        {
            m_enterParams.Result = result;
        }
    }

    private static void ShowBackendText(LocaliseSmartText? label, string text)
    {
        if (label == null || string.IsNullOrEmpty(text))
        {
            return;
        }
        label.Enabled = false;
        if (label.TextComponent is { } smartText)
        {
            smartText.text = SmartTextParser.EscapeMarkup(text);
        }
    }

    /// <summary>
    /// Shows the backend's question: one label that shrinks its text to fit, as the popup's own question does,
    /// when it fits the view at the body's size; otherwise a stack of labels at that size, read by scrolling.
    /// </summary>
    internal void ShowQuestion(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Parts.Body.Enabled = false;
        var pieces = SplitQuestion(text, m_pieceLength);
        for (int i = 0; i < pieces.Count; i++)
        {
            var label = i < m_questionPieces.Count ? m_questionPieces[i] : AddQuestionPiece();
            label.SceneObject.SetActive(true);
            label.text = SmartTextParser.EscapeMarkup(pieces[i]);
        }
        for (int i = pieces.Count; i < m_questionPieces.Count; i++)
        {
            m_questionPieces[i].SceneObject.SetActive(false);
        }
        m_piecesShown = pieces.Count;

        var first = m_questionPieces[0];
        first.resizeTextForBestFit = false;
        var view = Parts.Question.GetComponent<RectTransform>()!;
        bool fits = pieces.Count == 1 && first.PreferredHeight <= view.Rect.Height;
        if (fits)
        {
            FitOneLabel(Parts.Question, first);
        }
        else
        {
            var content = Parts.Question.Content!;
            content.GetComponent<VerticalLayoutGroup>()!.Enabled = true;
            content.GetComponent<ContentSizeFitter>()!.Enabled = true;
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            first.RectTransform.AnchorMin = new Vector2(0f, 1f);
            first.RectTransform.AnchorMax = new Vector2(1f, 1f);
        }
        Parts.Question.VerticalNormalizedPosition = 1f;
    }

    /// <summary>The question as one label filling the view, its text centred and shrunk to fit.</summary>
    private static void FitOneLabel(ScrollRect question, SmartText label)
    {
        var content = question.Content!;
        content.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        content.GetComponent<ContentSizeFitter>()!.Enabled = false;
        Stretch(content);
        Stretch(label.RectTransform);
        label.resizeTextForBestFit = true;
    }

    /// <summary>
    /// The question cut into pieces of at most <paramref name="length"/> characters, each ending at a line's
    /// end or a space where one is in the second half of the piece, and never inside a character pair.
    /// </summary>
    internal static List<string> SplitQuestion(string text, int length)
    {
        var pieces = new List<string>();
        int start = 0;
        while (text.Length - start > length)
        {
            int end = start + length;
            int cut = text.LastIndexOf('\n', end - 1, length / 2);
            if (cut < 0)
            {
                cut = text.LastIndexOf(' ', end - 1, length / 2);
            }
            if (cut >= 0)
            {
                pieces.Add(text.Substring(start, cut - start));
                start = cut + 1;
                continue;
            }
            if (char.IsHighSurrogate(text[end - 1]))
            {
                end--;
            }
            pieces.Add(text.Substring(start, end - start));
            start = end;
        }
        pieces.Add(text.Substring(start));
        return pieces;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static void SetActive(SceneObject[] objects, bool active)
    {
        foreach (var obj in objects)
        {
            obj?.SetActive(active);
        }
    }

    private static void SendCtaEvent(string countType, Consent consent)
    {
        var e = Analytics.Event(CtaEventName, true)
            .AddString("CountType", countType)
            .AddString("CTA_Category", "PopUp")
            .AddString("CTA_SubCategory", "consent")
            .AddString("ImpressionName", consent.RegulatorySchemeID);
        Analytics.Send(e);
    }
}
