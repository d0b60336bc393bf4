/*
 * Replaces the real mediation service so that a test controls both directions of the traffic.
 * Commands from the provider are written to Calls, questions are answered from settable
 * properties, and the helper methods raise the service's events by hand. Nothing links the two
 * sides: ShowRewardedVideo only records, and no callback follows until the test raises one. That
 * lets a test choose the order, such as closed before rewarded. Raising an event nobody listens to
 * does nothing.
 */
using Corvel.Advertising;

namespace Game.Tests.Ads;

/// <summary>A mediation service whose callbacks the test raises, and which records every call.</summary>
internal sealed class FakeMediationService : IMediationService
{
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<MediationError>? RewardedVideoShowFailed;
    public event Action<string, string, int>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action? InterstitialClicked;
    public event Action<MediationError>? InterstitialLoadFailed;
    public event Action? InterstitialReady;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<MediationError>? InterstitialShowFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action? BannerLoaded;
    public event Action<MediationError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;
    public event Action<bool>? OfferwallAvailabilityChanged;
    public event Action? OfferwallClosed;
    public event Action? OfferwallOpened;
    public event Action<MediationError>? OfferwallShowFailed;

    /// <summary>
    /// Entries stay in call order and take the form name:arguments, so tests can match a whole
    /// entry or just its prefix. Booleans are written as "True" and "False", as in "pause:True".
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Shared by the banner, interstitial and rewarded video checks, so a placement added here is
    /// capped for all three. Matching is case-sensitive, and nothing is capped at first.
    /// </summary>
    public HashSet<string> Capped { get; } = new();

    /// <summary>
    /// This answers a direct question, while OfferwallAvailability only raises the event. Neither
    /// changes the other, so a test that needs both must set both.
    /// </summary>
    public bool OfferwallAvailable { get; set; }

    public string PluginVersion => "fake-1";

    public void AvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);

    /// <summary>
    /// Only the code varies, because the provider decides by it: 509 invalidates every video, 600
    /// just the one showing.
    /// </summary>
    public void ShowFailed(int code) => RewardedVideoShowFailed?.Invoke(new MediationError(code, "failed"));

    /// <summary>
    /// The placement is passed on exactly as given, so a test can send "HATCH_SKIP" to check that
    /// the provider ignores case.
    /// </summary>
    public void Rewarded(string placement) => RewardedVideoRewarded?.Invoke(placement, "coins", 5);

    public void Closed() => RewardedVideoClosed?.Invoke();

    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();

    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();

    public void RaiseInterstitialFailures()
    {
        InterstitialLoadFailed?.Invoke(new MediationError(1, "load"));
        InterstitialShowFailed?.Invoke(new MediationError(2, "show"));
    }

    /// <summary>
    /// Closing is left out of this sequence so that a test can look at the open ad, or add a
    /// Finished listener, before raising it.
    /// </summary>
    public void RaiseInterstitialShown()
    {
        InterstitialOpened?.Invoke();
        InterstitialShowSucceeded?.Invoke();
        InterstitialClicked?.Invoke();
    }

    public void RaiseBannerLoaded() => BannerLoaded?.Invoke();

    public void RaiseBannerFailed(string why) => BannerLoadFailed?.Invoke(new MediationError(3, why));

    public void RaiseBannerClicked() => BannerClicked?.Invoke();

    /// <summary>
    /// The values keep their own types, so a test can send the text "5" beside the number 12 and
    /// see how each is read.
    /// </summary>
    public void Credited(IReadOnlyDictionary<string, object> data) => OfferwallAdCredited?.Invoke(data);

    public void OfferwallAvailability(bool available) => OfferwallAvailabilityChanged?.Invoke(available);

    public void RaiseOfferwallOpenedAndClosed()
    {
        OfferwallOpened?.Invoke();
        OfferwallClosed?.Invoke();
    }

    public void RaiseOfferwallShowFailed() => OfferwallShowFailed?.Invoke(new MediationError(4, "nope"));

    public void SetAdaptersDebug(bool enabled) => Calls.Add("debug:" + enabled);

    public void SetClientSideCallbacks(bool enabled) => Calls.Add("clientCallbacks:" + enabled);

    /// <summary>
    /// The units are joined by commas, and an empty key leaves two colons in a row, as in
    /// "init::rewardedvideo,offerwall".
    /// </summary>
    public void Init(string appKey, IReadOnlyList<string> adUnits) => Calls.Add("init:" + appKey + ":" + string.Join(",", adUnits));

    public void ShouldTrackNetworkState(bool track) => Calls.Add("network:" + track);

    public void ValidateIntegration() => Calls.Add("validate");

    public void OnApplicationPause(bool paused) => Calls.Add("pause:" + paused);

    /// <summary>
    /// A null placement is written as nothing, so the entry then ends in a colon.
    /// </summary>
    public void LoadBanner(MediationBannerSize size, MediationBannerPosition position, string? placement) => Calls.Add($"loadBanner:{size}:{position}:{placement}");

    public void DestroyBanner() => Calls.Add("destroyBanner");

    public bool IsBannerPlacementCapped(string placement) => Capped.Contains(placement);

    public void LoadInterstitial() => Calls.Add("loadInterstitial");

    public bool IsInterstitialPlacementCapped(string placement) => Capped.Contains(placement);

    public void ShowInterstitial(string placement) => Calls.Add("showInterstitial:" + placement);

    public bool IsRewardedVideoPlacementCapped(string placement) => Capped.Contains(placement);

    public void ShowRewardedVideo(string placement) => Calls.Add("showVideo:" + placement);

    public bool IsOfferwallAvailable() => OfferwallAvailable;

    public void ShowOfferwall(string? placement) => Calls.Add("showOfferwall:" + placement);

    public void GetOfferwallCredits() => Calls.Add("credits");

    public void SetDynamicUserId(string userId) => Calls.Add("user:" + userId);

    public void SetConsent(bool consented) => Calls.Add("consent:" + consented);

    /// <summary>
    /// The value is written as the provider sent it, hence the lower-case "meta:do_not_sell=true".
    /// </summary>
    public void SetMetaData(string key, string value) => Calls.Add("meta:" + key + "=" + value);
}
