using System.Collections;
using System.Numerics;
using Corvel.Analytics;
using Corvel.Localisation.UI;
using Corvel.UI;
using Corvel.Vantor.Services;
using Engine;

namespace Tav;

/// <summary>
/// Asks the player about the use of their data, with the texts of the backend's consent record:
/// the two-button layout (accept, decline) or the one-button layout of the platform's own tracking
/// question, and links to manage consent and to the privacy policy. The answer goes into the record
/// it was entered with; a popup that closes without an answer counts as declined, so the gate that
/// waits for it always goes on. One scene serves the views "DataUsagePopup" and "ConsentPopup".
/// </summary>
public sealed class ConsentPopup : UIPopup
{
    public const string DataUsageViewName = "DataUsagePopup";
    public const string ConsentViewName = "ConsentPopup";
    public const string ButtonPromptKey = "CONSENT_BUTTON_PROMPT";
    public const string CtaEventName = "CTA Event";

    public static readonly Color DeclineColor = new(0.55f, 0.57f, 0.6f);
    public static readonly Color LinkColor = new(0.2f, 0.45f, 0.75f);

    internal EnterParams? m_enterParams;
    internal SceneObject[] m_objectsForOneButtonConfig = Array.Empty<SceneObject>();
    internal SceneObject[] m_objectsForTwoButtonConfig = Array.Empty<SceneObject>();
    internal LocaliseSmartText? m_bodyText;
    internal LocaliseSmartText? m_buttonHeaderText;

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

    public static void Register()
    {
        Scenes.Register(DataUsageViewName, Build);
        Scenes.Register(ConsentViewName, Build);
    }

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<ConsentPopup>(scene.Name, ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.06f, 0.18f), new Vector2(0.94f, 0.82f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.88f), new Vector2(0.95f, 0.97f)), "consent.title", 56, ViewKit.TextColor);
        popup.m_bodyText = ViewKit.Localised(ViewKit.Area(panel, "Body", new Vector2(0.07f, 0.42f), new Vector2(0.93f, 0.86f)), "consent.message_default", 38, ViewKit.TextColor);
        popup.m_bodyText.TextComponent!.resizeTextForBestFit = true;
        popup.m_buttonHeaderText = ViewKit.Localised(ViewKit.Area(panel, "ButtonHeader", new Vector2(0.07f, 0.33f), new Vector2(0.93f, 0.41f)), "consent.button_prompt", 34, ViewKit.TextColor);

        var decline = ViewKit.Button(ViewKit.Box(panel, "Decline", new Vector2(0.27f, 0.23f), new Vector2(400f, 120f)), "consent.decline", DeclineColor, popup.OnDeclinePressed);
        var accept = ViewKit.Button(ViewKit.Box(panel, "Accept", new Vector2(0.73f, 0.23f), new Vector2(400f, 120f)), "consent.accept", ViewKit.ButtonColor, popup.OnAcceptPressed);
        var next = ViewKit.Button(ViewKit.Box(panel, "Continue", new Vector2(0.5f, 0.23f), new Vector2(520f, 120f)), "consent.continue", ViewKit.ButtonColor, popup.OnAcceptPressed);
        popup.m_objectsForTwoButtonConfig = new[] { decline.SceneObject, accept.SceneObject };
        popup.m_objectsForOneButtonConfig = new[] { next.SceneObject };

        ViewKit.Button(ViewKit.Box(panel, "ManageConsent", new Vector2(0.27f, 0.08f), new Vector2(420f, 90f)), "consent.manage", LinkColor, popup.OnManageConsentPressed, 34);
        ViewKit.Button(ViewKit.Box(panel, "PrivacyPolicy", new Vector2(0.73f, 0.08f), new Vector2(420f, 90f)), "consent.privacy_policy", LinkColor, popup.OnPrivacyPolicyPressed, 34);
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
        ShowBackendText(m_bodyText, consent.DefaultMessage);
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
