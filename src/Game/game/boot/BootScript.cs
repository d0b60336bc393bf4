using System.Collections;
using System.Globalization;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Corvel.UI;
using Corvel.Vantor;
using Engine;
using Profile;
using Ads = Corvel.Advertising.Advertising;

namespace Tav;

/// <summary>
/// Prepares the process before anything else of the game runs: caps the screen width and the frame
/// rate, fixes the culture of number and date text, keeps the text direction and the backend's
/// Accept-Language value in step with the language, reports the known backend user once, and starts
/// advertising only once the consent gate has had its chance (or after a real-time limit when the
/// gate never begins). Lifecycle: wakes and starts before every other component and lives as long as
/// the process; it never unsubscribes from the language notification.
/// </summary>
[ExecutionOrder(-100000)]
public sealed class BootScript : Component
{
    public const int MaxScreenWidth = 1080;
    public const int TargetFrameRate = 30;
    public const string PublisherIdAttribute = "publisherID";

    /// <summary>The most frames the start waits for a new advertising hub to start.</summary>
    public const int HubStartFrames = 10;

    /// <summary>The rewarded-video placements cached at start-up.</summary>
    public static readonly string[] CachedVideoPlacements = { "hatch_skip", "egg_upgrade" };

    internal float m_advertisingStartupTimeout = 15f;
    internal Func<SceneObject>? m_advertisingPrefab;
    private Action? m_onLanguageChanged;

    /// <summary>Seconds of real time to wait for the consent gate to begin before advertising starts anyway.</summary>
    public float AdvertisingStartupTimeout
    {
        get => m_advertisingStartupTimeout;
        set => m_advertisingStartupTimeout = value;
    }

    /// <summary>Makes the object carrying the advertising hub and its providers (scene data); none leaves the hub to be made on demand.</summary>
    public Func<SceneObject>? AdvertisingPrefab
    {
        get => m_advertisingPrefab;
        set => m_advertisingPrefab = value;
    }

    /// <summary>Whether the advertising start has run in this process.</summary>
    public bool AdvertisingStarted { get; private set; }

    protected override void OnWake()
    {
        ScreenUtils.SetMaxWidthScreenResolution(MaxScreenWidth);
        GameTime.TargetFrameRate = TargetFrameRate;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    protected override void OnStart()
    {
        OnLanguageChanged();
        m_onLanguageChanged ??= OnLanguageChanged;
        LocalisationManager.OnLanguageChangedEvent += m_onLanguageChanged;
        ReportUser();
        StartRoutine(StartAdvertising());
    }

    private void OnLanguageChanged()
    {
        var localisation = LocalisationManager.Instance;
        SmartText.SetGlobalBidiMode(LanguageTextDirection.ModeFor(localisation.CurrentLanguage));
        CoreObjectManager.ServerConnection?.SetLanguageAcceptHeader(localisation.CurrentLanguageDetails.AcceptHeader);
    }

    // "User Info" goes out once per start for a player the backend knows. Its identifiers wait in
    // the analytics hub until the consent gate has given the player's answer on them.
    private static void ReportUser()
    {
        if (!KeyValueStorage.Contains(UserManager.LastVantorIdKey))
        {
            return;
        }
        var e = AnalyticsHelper.UserInfoEvent(StoredUserId());
        e.AddString(PublisherIdAttribute, Parameters.UDID);
        Analytics.Send(e);
    }

    private static string StoredUserId() => StoredCounters.GetLong(UserManager.LastVantorIdKey, 0).ToString(CultureInfo.InvariantCulture);

    private IEnumerator StartAdvertising()
    {
        float start = GameTime.RealTimeSinceStartup;
        var gate = ConsentManager.Instance;
        while (GameTime.RealTimeSinceStartup - start < m_advertisingStartupTimeout && gate.State == ConsentRequestState.WaitingForVantorConsentData)
        {
            yield return null;
        }
        if (gate.State != ConsentRequestState.WaitingForVantorConsentData)
        {
            // The gate has begun: a player being asked holds advertising back until they answer.
            while (gate.State != ConsentRequestState.ConsentGatheringCompleted)
            {
                yield return null;
            }
        }

        // The start-up flow is over: from here the analytics session counts.
        if (Analytics.Exists)
        {
            Analytics.Instance.BootFlowComplete(null);
        }

        if (m_advertisingPrefab != null)
        {
            var advertising = m_advertisingPrefab();
            advertising.SetParent(SceneObject);
            // The hub takes its providers when it starts, at the next frame: the user id and the
            // caching below would reach none before that.
            for (int frame = 0; frame < HubStartFrames && !(Ads.Exists && Ads.Instance.IsInitialised); frame++)
            {
                yield return null;
            }
        }
        if (KeyValueStorage.Contains(UserManager.LastVantorIdKey))
        {
            Ads.SetUserId(StoredUserId());
        }
        foreach (string placement in CachedVideoPlacements)
        {
            Ads.CacheVideo(placement);
        }
        AdvertisingStarted = true;
    }
}
