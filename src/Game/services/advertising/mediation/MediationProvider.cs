using System.Globalization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Advertising;

/// <summary>Ad formats the mediation service can be initialised with.</summary>
public enum AdUnit
{
    Interstitial = 0,
    RewardedVideo = 1,
    OfferWall = 2,
    Banner = 3,
}

/// <summary>
/// The game's advertising provider over the ad mediation service. Lifecycle: the first session start
/// initialises the service (app key, configured formats) and follows its callbacks, which move the ad
/// objects it hands out; questions are answered from the availability the service last reported.
/// Rewarded videos are loaded by the service itself. The service's debug logging and integration
/// check run in debug builds only; the app key is a setting, empty in this build.
/// </summary>
public sealed class MediationProvider : AdvertisingProvider
{
    private static Func<IMediationService> s_createService = static () => new DesktopMediationService();

    public string m_appKey = string.Empty;
    public AdUnit[] m_adFormatsToInitialise = { AdUnit.RewardedVideo };

    private readonly HashSet<int> m_errorCodesForVideoInvalidation = new() { 509, 520 };
    private readonly Dictionary<AdUnit, string> m_adUnitMappings = new()
    {
        [AdUnit.Interstitial] = "interstitial",
        [AdUnit.OfferWall] = "offerwall",
        [AdUnit.RewardedVideo] = "rewardedvideo",
        [AdUnit.Banner] = "banner",
    };
    private readonly Dictionary<string, MediationVideo> m_activeVideos = new(StringComparer.OrdinalIgnoreCase);
    private IMediationService? m_service;
    private bool m_initialised;
    private InterstitialRequestState m_interstitialstate;
    private bool? m_videoAvailable;
    private bool m_offerwallAvailable;
    private MediationInterstitial? m_cachedInterstitial;
    private MediationBanner? m_currentBanner;

    public enum InterstitialRequestState
    {
        NoAdRequested = 0,
        Requesting = 1,
        Ready = 2,
        Showing = 3,
    }

    public override event Action? InterstitialReady;

    public override event Action? VideoReady;

    public override event Action<string, string, int>? RewardedVideoRewarded;

    public override event Action? OfferwallOpened;

    public override event Action? OfferwallClosed;

    public override event Action<int, int>? OfferwallAdCredited;

    /// <summary>The service, made on first use.</summary>
    public IMediationService Service => m_service ??= s_createService();

    public bool IsInitialised => m_initialised;

    public IReadOnlyDictionary<string, MediationVideo> ActiveVideos => m_activeVideos;

    public override void StartSession()
    {
        InitialiseIfNecessary();
        Service.OnApplicationPause(false);
    }

    public override void EndSession() => Service.OnApplicationPause(true);

    public override string GetVersion() => Service.PluginVersion;

    public override Banner? LoadBanner(Banner.AdPosition position, Banner.AdSize size, string? placementId)
    {
        if (m_currentBanner == null && (string.IsNullOrEmpty(placementId) || !Service.IsBannerPlacementCapped(placementId)))
        {
            m_currentBanner = new MediationBanner(position, size, this);
            var place = position == Banner.AdPosition.Top ? MediationBannerPosition.Top : MediationBannerPosition.Bottom;
            Service.LoadBanner(MediationBanner.MEDIATION_SIZES[size], place, string.IsNullOrEmpty(placementId) ? null : placementId);
        }
        return m_currentBanner;
    }

    public override Banner? GetExistingBanner() => m_currentBanner;

    public override CacheAdResponse CacheInterstitial(string placementId)
    {
        if (IsInterstitialReady(placementId) || m_interstitialstate == InterstitialRequestState.Showing)
        {
            return CacheAdResponse.AdAlreadyCached;
        }
        if (Array.IndexOf(m_adFormatsToInitialise, AdUnit.Interstitial) < 0)
        {
            return CacheAdResponse.NotSupported;
        }
        if (m_interstitialstate != InterstitialRequestState.NoAdRequested)
        {
            return CacheAdResponse.RequestStillInProgress;
        }
        Service.LoadInterstitial();
        m_interstitialstate = InterstitialRequestState.Requesting;
        return CacheAdResponse.SendingRequest;
    }

    public override bool IsInterstitialReady(string placementId)
        => m_interstitialstate == InterstitialRequestState.Ready && !Service.IsInterstitialPlacementCapped(placementId);

    public override Interstitial? GetInterstitial(string placementId)
    {
        if (!IsInterstitialReady(placementId))
        {
            return null;
        }
        if (m_cachedInterstitial != null)
        {
            return m_cachedInterstitial.State == Interstitial.AdState.Ready ? m_cachedInterstitial : null;
        }
        m_cachedInterstitial = new MediationInterstitial(placementId, Service);
        return m_cachedInterstitial;
    }

    public override bool CanRequestVideos() => true;

    public override CacheAdResponse CacheVideo(string placementId)
        => IsVideoAvailable(placementId) ? CacheAdResponse.AdAlreadyCached : CacheAdResponse.RequestStillInProgress;

    public override Video? GetVideo(string placementId)
    {
        if (m_activeVideos.TryGetValue(placementId, out var active) && active.State == Video.AdState.Ready)
        {
            return active;
        }
        if (!IsVideoAvailable(placementId))
        {
            return null;
        }
        var video = new MediationVideo(placementId, Service) { State = Video.AdState.Ready };
        m_activeVideos[placementId] = video;
        return video;
    }

    public override bool IsVideoAvailable(string placementId)
        => m_videoAvailable == true && !Service.IsRewardedVideoPlacementCapped(placementId);

    public override bool ShowOfferwall(string? placementId)
    {
        if (Service.IsOfferwallAvailable())
        {
            Service.ShowOfferwall(string.IsNullOrEmpty(placementId) ? null : placementId);
        }
        return Service.IsOfferwallAvailable();
    }

    public override void LoadOfferCredits() => Service.GetOfferwallCredits();

    public override bool IsOfferwallAvailable() => m_offerwallAvailable;

    public override void SetUserId(string userId) => Service.SetDynamicUserId(userId);

    public override void SetConsentedToPersonalisedAds(bool consented) => Service.SetConsent(consented);

    public override void SetDoNotSell(bool doNotSell) => Service.SetMetaData("do_not_sell", doNotSell ? "true" : "false");

    /// <summary>Destroys the banner; one still loading is destroyed as soon as it has loaded.</summary>
    public void DestroyBanner()
    {
        var banner = m_currentBanner;
        if (banner == null)
        {
            return;
        }
        if (banner.State == Banner.AdState.Loading)
        {
            banner.SetDestroyOnShow();
            return;
        }
        Service.DestroyBanner();
        m_currentBanner = null;
        banner.SetDestroyed();
    }

    internal static void SetServiceFactoryForTests(Func<IMediationService> create) => s_createService = create;

    internal static void ResetForTests() => s_createService = static () => new DesktopMediationService();

    private void InitialiseIfNecessary()
    {
        if (m_initialised)
        {
            return;
        }
        m_initialised = true;
        var service = Service;
#if DEBUG
        service.SetAdaptersDebug(true);
#endif
        MediationEventReceiver.Ensure();
        var units = new List<string>();
        foreach (var format in m_adFormatsToInitialise)
        {
            string name = m_adUnitMappings[format];
            if (!units.Contains(name))
            {
                units.Add(name);
            }
        }
        if (Array.IndexOf(m_adFormatsToInitialise, AdUnit.OfferWall) >= 0)
        {
            service.SetClientSideCallbacks(true);
        }
        service.Init(m_appKey, units);
        service.ShouldTrackNetworkState(true);
        service.RewardedVideoAvailabilityChanged += OnRewardedVideoAvaliabilityChange;
        service.RewardedVideoShowFailed += OnRewardedVideoShowError;
        service.RewardedVideoRewarded += OnRewardedVideoRewarded;
        service.RewardedVideoClosed += OnRewardedVideoClosed;
        service.InterstitialClicked += OnInterstitialClicked;
        service.InterstitialLoadFailed += OnInterstitialLoadFailed;
        service.InterstitialReady += OnInterstitialReady;
        service.InterstitialOpened += OnInterstitialOpened;
        service.InterstitialClosed += OnInterstitialClosed;
        service.InterstitialShowFailed += OnInterstitialShowFailed;
        service.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        service.BannerLoaded += OnBannerLoaded;
        service.BannerLoadFailed += OnBannerLoadFailed;
        service.BannerClicked += OnBannerClicked;
        service.OfferwallAdCredited += OnOfferwallAdCredited;
        service.OfferwallAvailabilityChanged += OnOfferwallAvailabilityChanged;
        service.OfferwallClosed += OnOfferwallClosed;
        service.OfferwallOpened += OnOfferwallOpened;
        service.OfferwallShowFailed += OnOfferwallShowFailed;
#if DEBUG
        service.ValidateIntegration();
#endif
    }

    private void InvalidateVideos(Func<MediationVideo, bool> which)
    {
        var drop = new List<string>();
        foreach (var (placement, video) in m_activeVideos)
        {
            if (which(video))
            {
                video.State = Video.AdState.Invalid;
                drop.Add(placement);
            }
        }
        foreach (string placement in drop)
        {
            m_activeVideos.Remove(placement);
        }
    }

    private void OnRewardedVideoAvaliabilityChange(bool available)
    {
        m_videoAvailable = available;
        if (available)
        {
            VideoReady?.Invoke();
        }
        else
        {
            InvalidateVideos(static v => v.State == Video.AdState.Ready);
        }
    }

    private void OnRewardedVideoShowError(MediationError error)
    {
        Log.Verbose(MediationLog.LogID.MEDIATION, "OnRewardedVideoShowError {1}:{0}", error.Description, error.Code);
        if (m_errorCodesForVideoInvalidation.Contains(error.Code))
        {
            InvalidateVideos(static _ => true);
        }
        else
        {
            InvalidateVideos(static v => v.State == Video.AdState.Showing);
        }
    }

    private void OnRewardedVideoRewarded(string placementName, string rewardName, int rewardAmount)
    {
        Log.Verbose(MediationLog.LogID.MEDIATION, "OnRewardedVideoRewarded {0}", placementName);
        foreach (var video in m_activeVideos.Values)
        {
            if (string.Equals(video.PlacementId, placementName, StringComparison.OrdinalIgnoreCase))
            {
                Log.Verbose(MediationLog.LogID.MEDIATION, "Video Skip Set {0}", placementName);
                video.Skipped(false);
            }
        }
        RewardedVideoRewarded?.Invoke(placementName, rewardName, rewardAmount);
    }

    private void OnRewardedVideoClosed()
    {
        Log.Verbose(MediationLog.LogID.MEDIATION, "OnRewardedVideoClosed");
        foreach (var video in m_activeVideos.Values)
        {
            if (video.State == Video.AdState.Showing)
            {
                video.State = Video.AdState.Shown;
            }
        }
    }

    private void OnInterstitialClicked() => m_cachedInterstitial?.OnClicked();

    private void OnInterstitialLoadFailed(MediationError error) => m_interstitialstate = InterstitialRequestState.NoAdRequested;

    private void OnInterstitialReady()
    {
        m_interstitialstate = InterstitialRequestState.Ready;
        InterstitialReady?.Invoke();
    }

    private void OnInterstitialOpened() => m_interstitialstate = InterstitialRequestState.Showing;

    private void OnInterstitialClosed()
    {
        m_interstitialstate = InterstitialRequestState.NoAdRequested;
        var closed = m_cachedInterstitial;
        m_cachedInterstitial = null;
        if (closed != null)
        {
            closed.State = Interstitial.AdState.Finished;
        }
    }

    private void OnInterstitialShowFailed(MediationError error)
    {
        m_interstitialstate = InterstitialRequestState.NoAdRequested;
        if (m_cachedInterstitial != null)
        {
            m_cachedInterstitial.State = Interstitial.AdState.Invalid;
            m_cachedInterstitial = null;
        }
    }

    private void OnInterstitialShowSucceeded() => m_interstitialstate = InterstitialRequestState.Showing;

    private void OnBannerLoaded() => m_currentBanner?.SetLoaded();

    private void OnBannerLoadFailed(MediationError error)
    {
        var banner = m_currentBanner;
        m_currentBanner = null;
        banner?.SetLoadFailed(error.Description);
    }

    private void OnBannerClicked() => m_currentBanner?.OnClicked();

    private void OnOfferwallAdCredited(IReadOnlyDictionary<string, object> data)
    {
        var listeners = OfferwallAdCredited;
        if (listeners == null)
        {
            return;
        }
        listeners(Credits(data, "credits"), Credits(data, "totalCredits"));
    }

    private static int Credits(IReadOnlyDictionary<string, object> data, string key)
        => data.TryGetValue(key, out object? value) && value is string text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private void OnOfferwallAvailabilityChanged(bool available) => m_offerwallAvailable = available;

    private void OnOfferwallClosed() => OfferwallClosed?.Invoke();

    private void OnOfferwallOpened() => OfferwallOpened?.Invoke();

    private void OnOfferwallShowFailed(MediationError error)
    {
        OnOfferwallClosed();
        Log.Error(MediationLog.LogID.MEDIATION, "Mediation: Offerwall failed to show - {0}: {1}", error.Code, error.Description);
    }

    public override string ToString() => nameof(MediationProvider);
}
