using System.Collections;
using System.Globalization;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Profile;
using Ads = Corvel.Advertising.Advertising;

namespace Tav;

/// <summary>
/// The consent gate: once per start it asks the backend what the player's regulatory situation is,
/// re-sends an answer that never reached it, asks the player through the data-usage popup when an
/// answer is required and missing, and passes the decision to advertising and to analytics (whether
/// identifiers may go with events). It also decides when the main screen may uncover the game
/// (<see cref="CanShowGame"/>) and when the start-up script may start advertising (<see cref="State"/>).
/// Answers live in the preferences store: "CM_PENDING_CONSENT" holds one given but not yet
/// acknowledged, "CM_CONFIRMED_CONSENT" the last one the backend acknowledged.
/// Lifecycle: found in the scene or made on demand, survives scene loads; its start runs the gate
/// as a routine; the waits for the network and the sign-in have real-time limits, so an offline game
/// still shows.
/// </summary>
public sealed partial class ConsentManager : Singleton<ConsentManager>, ICommonSegmentationProvider
{
    public const string PP_PENDING_CONSENT_KEY = "CM_PENDING_CONSENT";
    public const string PP_CONFIRMED_CONSENT_KEY = "CM_CONFIRMED_CONSENT";

    public const string LoadingPopupViewName = "LoadingPopup";
    public const string LoadingPopupTrigger = "GoToLoadingPopup";
    public const string DataUsagePopupTrigger = "GoToDataUsagePopup";
    public const string ConsentPopupTrigger = "GoToConsentPopup";

    private static bool s_canShowGame;

    internal VantorManager? m_vantorManager;
    internal float m_timeToWaitForOnlineConnection = 2f;
    internal float m_timeToWaitForVantorConnection = 15f;

    private ConsentAction? m_pendingConsentAction;
    private ConsentService? m_consentService;

    // The loading popup was asked for and its launch may still be running: close it once it is up.
    private bool m_closeLoadingPopupWhenUp;

    /// <summary>Whether the main screen may uncover the game; turns true once per process and stays true.</summary>
    public static bool CanShowGame => s_canShowGame;

    /// <summary>Where the gate stands.</summary>
    public ConsentRequestState State { get; set; }

    /// <summary>The backend connection whose consent and user services the gate uses (scene data).</summary>
    public VantorManager? VantorManager
    {
        get => m_vantorManager;
        set => m_vantorManager = value;
    }

    /// <summary>Seconds of real time to wait for the network to become reachable.</summary>
    public float TimeToWaitForOnlineConnection
    {
        get => m_timeToWaitForOnlineConnection;
        set => m_timeToWaitForOnlineConnection = value;
    }

    /// <summary>Seconds of real time to wait for a signed-in backend user.</summary>
    public float TimeToWaitForVantorConnection
    {
        get => m_timeToWaitForVantorConnection;
        set => m_timeToWaitForVantorConnection = value;
    }

    /// <summary>Whether an answer given but not yet acknowledged is stored.</summary>
    public bool HasPendingConsent
    {
        get
        {
            LoadPendingConsentAction();
            return m_pendingConsentAction != ConsentAction.None;
        }
    }

    public bool HasConfirmedConsent => Preferences.HasKey(PP_CONFIRMED_CONSENT_KEY);

    public bool HasUserConsentAction => HasPendingConsent || HasConfirmedConsent;

    public bool ForceConsentRequest => false;

    /// <summary>
    /// The support site's page where the player manages their data consent, naming the app, the
    /// platform, the advertising id ("null" unless tracking is allowed) and, when known, the backend id.
    /// Each value is escaped for the query.
    /// </summary>
    public static string ManageConsentLink
    {
        get
        {
            string link = ConsentConfig.Current.SupportSiteAddress + "/privacy?" + string.Format(
                CultureInfo.InvariantCulture,
                "app={0}&platform={1}&advertisingid={2}",
                Uri.EscapeDataString(Parameters.AppShortName ?? string.Empty),
                Uri.EscapeDataString(GetPlatformForConsent()),
                Uri.EscapeDataString(UserManager.AdvertisingIDProcessed ?? string.Empty));
            long id = UserManager.Exists ? UserManager.Instance.UserVantorID : 0;
            if (id > 0)
            {
                link += string.Format(CultureInfo.InvariantCulture, "&currentid={0}", id);
            }
            return link;
        }
    }

    /// <summary>The maker's privacy policy page.</summary>
    public static string PrivacyPolicyLink => ConsentConfig.Current.WebSiteAddress + "/privacy-policy/";

    public static bool IDFANotDeterminedMeansApproved => GetPlatformForConsent() == ConsentPlatform.IOS_OLD;

    /// <summary>The consent service's platform name when a gate exists, else "android".</summary>
    public static string GetPlatformForConsent()
        => Exists && Instance.m_consentService != null ? Instance.m_consentService.ConsentPlatformIdentifier : Constants.VantorPlatform;

    /// <summary>The gate adds nothing to events.</summary>
    public void AttachCommonSegmentationParams(AnalyticEvent e)
    {
    }

    /// <summary>Opted in, or free to opt out and not having done so.</summary>
    public bool UserEffectivelyConsentedToAds(Consent consent)
        => consent.UserAction == ConsentAction.OptIn
            || (consent.UserActionType == UserConsentActionType.UserCanOptOut && consent.UserAction == ConsentAction.None);

    /// <summary>Forgets the process-wide "may show" flag (tests that start a new run).</summary>
    internal static void ResetForTests() => s_canShowGame = false;

    protected override void OnCreated()
    {
        base.OnCreated();
        // One gate per run of the game: the game is hidden again until this gate lets it show.
        s_canShowGame = false;
    }

    protected override void OnStart() => StartRoutine(Run());

    protected override void OnUpdate()
    {
        if (!m_closeLoadingPopupWhenUp)
        {
            return;
        }
        var flow = FlowManager.Instance;
        if (flow == null || flow.IsTransitioning)
        {
            return;
        }
        m_closeLoadingPopupWhenUp = false;
        CloseLoadingPopupOnTop(flow);
    }

    protected override void OnDestroyed()
    {
        Analytics.RemoveSegmentationProvider(this);
        base.OnDestroyed();
    }

    // ------------------------------------------------------------------ stored answers

    public void LoadPendingConsentAction()
    {
        if (m_pendingConsentAction.HasValue)
        {
            return;
        }
        m_pendingConsentAction = ParseAction(Preferences.GetString(PP_PENDING_CONSENT_KEY, nameof(ConsentAction.None)));
    }

    public void ClearPendingConsent()
    {
        Preferences.DeleteKey(PP_PENDING_CONSENT_KEY);
        Preferences.Save();
        m_pendingConsentAction = ConsentAction.None;
    }

    public void WriteConfirmedConsent(ConsentAction action)
    {
        Preferences.SetString(PP_CONFIRMED_CONSENT_KEY, action.ToString());
        Preferences.Save();
    }

    public void ClearConfirmedConsent()
    {
        Preferences.DeleteKey(PP_CONFIRMED_CONSENT_KEY);
        Preferences.Save();
    }

    /// <summary>The confirmed answer, when one is stored and readable.</summary>
    private static ConsentAction? ConfirmedAction()
        => Preferences.HasKey(PP_CONFIRMED_CONSENT_KEY) ? ParseAction(Preferences.GetString(PP_CONFIRMED_CONSENT_KEY)) : null;

    // Only the four names count: a number or other text in the store is unreadable, so None.
    private static ConsentAction ParseAction(string? text)
        => text switch
        {
            nameof(ConsentAction.Rejected) => ConsentAction.Rejected,
            nameof(ConsentAction.OptIn) => ConsentAction.OptIn,
            nameof(ConsentAction.OptOut) => ConsentAction.OptOut,
            _ => ConsentAction.None,
        };

    // ------------------------------------------------------------------ loading popup

    public void ShowLoadingPopup()
    {
        var flow = FlowManager.Instance;
        if (flow == null)
        {
            return;
        }
        flow.Trigger(LoadingPopupTrigger, null);
        m_closeLoadingPopupWhenUp = false;
    }

    public void HideLoadingPopup()
    {
        s_canShowGame = true;
        var flow = FlowManager.Instance;
        if (flow == null)
        {
            return;
        }
        if (flow.IsTransitioning)
        {
            // The loading popup's launch may still be under way; it is closed as soon as it is up.
            m_closeLoadingPopupWhenUp = true;
            return;
        }
        CloseLoadingPopupOnTop(flow);
    }

    private static void CloseLoadingPopupOnTop(FlowManager flow)
    {
        if (flow.GetTopmostPopupName() == LoadingPopupViewName)
        {
            flow.ClosePopup();
        }
    }
}
