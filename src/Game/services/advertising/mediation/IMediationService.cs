/*
 * Sets the contract between MediationProvider and whatever delivers the ads. Requests return no
 * result; their outcome arrives later through the events, which the provider subscribes to right
 * after calling Init. An implementation must therefore not raise events from inside Init, or they
 * go unheard.
 */
namespace Corvel.Advertising;

/// <summary>An error the mediation service reports: its code and its description.</summary>
public sealed record MediationError(int Code, string Description);

/// <summary>
/// MediationBanner.MEDIATION_SIZES maps the game's sizes to these, for example 320x50 to Banner and
/// 300x250 to Rectangle.
/// </summary>
public enum MediationBannerSize
{
    Banner = 0,
    Large = 1,
    Rectangle = 2,
}

public enum MediationBannerPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>
/// The ad mediation service with its engine plug-in: what the mediation provider calls, and its
/// nineteen callbacks, delivered on the main thread.
/// </summary>
public interface IMediationService
{
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action<MediationError>? RewardedVideoShowFailed;
    /// <summary>
    /// Carries the placement, the reward's name and the amount, in that order; the provider matches
    /// the placement to its videos ignoring case.
    /// </summary>
    event Action<string, string, int>? RewardedVideoRewarded;
    event Action? RewardedVideoClosed;
    event Action? InterstitialClicked;
    event Action<MediationError>? InterstitialLoadFailed;
    event Action? InterstitialReady;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action<MediationError>? InterstitialShowFailed;
    event Action? InterstitialShowSucceeded;
    event Action? BannerLoaded;
    event Action<MediationError>? BannerLoadFailed;
    event Action? BannerClicked;
    /// <summary>
    /// The provider reads "credits" and "totalCredits" from the data as strings holding whole
    /// numbers; a missing or unreadable entry counts as 0.
    /// </summary>
    event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;
    event Action<bool>? OfferwallAvailabilityChanged;
    event Action? OfferwallClosed;
    event Action? OfferwallOpened;
    event Action<MediationError>? OfferwallShowFailed;

    string PluginVersion { get; }

    void SetAdaptersDebug(bool enabled);

    void SetClientSideCallbacks(bool enabled);

    void Init(string appKey, IReadOnlyList<string> adUnits);

    void ShouldTrackNetworkState(bool track);

    void ValidateIntegration();

    /// <summary>
    /// The provider passes false when a session starts and true when it ends.
    /// </summary>
    void OnApplicationPause(bool paused);

    /// <summary>
    /// The provider turns an empty placement into null before calling.
    /// </summary>
    void LoadBanner(MediationBannerSize size, MediationBannerPosition position, string? placement);

    void DestroyBanner();

    bool IsBannerPlacementCapped(string placement);

    void LoadInterstitial();

    bool IsInterstitialPlacementCapped(string placement);

    void ShowInterstitial(string placement);

    bool IsRewardedVideoPlacementCapped(string placement);

    void ShowRewardedVideo(string placement);

    bool IsOfferwallAvailable();

    void ShowOfferwall(string? placement);

    void GetOfferwallCredits();

    void SetDynamicUserId(string userId);

    void SetConsent(bool consented);

    void SetMetaData(string key, string value);
}
