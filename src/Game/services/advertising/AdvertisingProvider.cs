/*
 * Defines what the Advertising hub calls on each provider and the events it relays, and closes the
 * generic platform collections over that type. The return values steer the hub: null or false lets
 * it move on to the next provider, so a provider that cannot serve a request should answer that
 * way.
 */
namespace Corvel.Advertising;

/// <summary>One advertising provider the hub serves ads from.</summary>
public abstract class AdvertisingProvider
{
    public abstract event Action? InterstitialReady;

    public abstract event Action? VideoReady;

    public abstract event Action<string, string, int>? RewardedVideoRewarded;

    public abstract event Action? OfferwallOpened;

    public abstract event Action? OfferwallClosed;

    public abstract event Action<int, int>? OfferwallAdCredited;

    /// <summary>
    /// Called at start and again on each resume, so it must work more than once.
    /// </summary>
    public abstract void StartSession();

    public abstract void EndSession();

    public abstract string GetVersion();

    public abstract Banner? LoadBanner(Banner.AdPosition position, Banner.AdSize size, string? placementId);

    public abstract Banner? GetExistingBanner();

    /// <summary>
    /// The hub asks every provider, even when another already has an ad cached.
    /// </summary>
    public abstract CacheAdResponse CacheInterstitial(string placementId);

    public abstract bool IsInterstitialReady(string placementId);

    public abstract Interstitial? GetInterstitial(string placementId);

    public abstract bool CanRequestVideos();

    public abstract CacheAdResponse CacheVideo(string placementId);

    public abstract Video? GetVideo(string placementId);

    public abstract bool IsVideoAvailable(string placementId);

    /// <summary>
    /// Returning true ends the hub's search, so return it only when the offerwall is really being
    /// shown.
    /// </summary>
    public abstract bool ShowOfferwall(string? placementId);

    public abstract void LoadOfferCredits();

    public abstract bool IsOfferwallAvailable();

    public abstract void SetUserId(string userId);

    /// <summary>
    /// May arrive before the first StartSession and again at any later time.
    /// </summary>
    public abstract void SetConsentedToPersonalisedAds(bool consented);

    public abstract void SetDoNotSell(bool doNotSell);
}

/// <summary>Provider assets of one platform.</summary>
public sealed class SinglePlatformCollection_Providers : Corvel.Core.Collections.SinglePlatformCollection<AdvertisingProvider>
{
}

/// <summary>Provider assets per platform.</summary>
public sealed class PlatformSpecificCollection_Providers : Corvel.Core.Collections.PlatformSpecificCollection<SinglePlatformCollection_Providers, AdvertisingProvider>
{
}
