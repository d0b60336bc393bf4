/*
 * Fans each advertising request out over the provider list and reduces the answers to one. Banner
 * lookups stop at the first non-null answer, interstitial and video lookups at the first ready ad,
 * and questions sent through Any at the first yes, while Fold and CanRequestVideos ask every
 * provider. The list stays empty until OnStart fills it, so calls made earlier reach no provider.
 * The consent answers are static, which lets them be given before an instance exists. Provider
 * events come back through static handlers that OnStart attaches and OnDestroyed detaches.
 */
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Advertising;

/// <summary>
/// The game's single entry point to advertising, over the providers configured for the running
/// platform. Lifecycle: at start it takes the platform's providers, applies the consent answers
/// given so far, starts their sessions and follows their notifications, which it raises again as its
/// own static events; afterwards a pause ends the sessions and a resume starts them again. Before it
/// starts it only remembers consent answers (the user id reaches the providers at once).
/// </summary>
public sealed class Advertising : Singleton<Advertising>
{
    /// <summary>
    /// Null means no answer was given yet: OnStart then passes nothing on, which is different from
    /// passing false.
    /// </summary>
    private static bool? s_userConsentedToPersonalisedAds;
    private static bool? s_userSetDoNotSell;

    private List<AdvertisingProvider> m_providers = new();
    /// <summary>
    /// Tested by the consent setters and OnPause to decide whether the providers may be called yet.
    /// </summary>
    private bool m_isInitialised;

    public static event Action? InterstitialReady;

    public static event Action? VideoReady;

    /// <summary>
    /// Carries the placement id, the reward id and the reward amount, in that order.
    /// </summary>
    public static event Action<string, string, int>? RewardedVideoRewarded;

    public static event Action? OfferwallOpened;

    public static event Action? OfferwallClosed;

    public static event Action<int, int>? OfferwallAdCredited;

    /// <summary>The provider assets per platform (scene data).</summary>
    public PlatformSpecificCollection_Providers ProviderCollection { get; set; } = new();

    public IReadOnlyList<AdvertisingProvider> Providers => m_providers;

    public bool IsInitialised => m_isInitialised;

    public static void StartSession()
    {
        foreach (var provider in Instance.m_providers)
        {
            provider.StartSession();
        }
    }

    public static void EndSession()
    {
        foreach (var provider in Instance.m_providers)
        {
            provider.EndSession();
        }
    }

    /// <summary>
    /// List order is priority: the first provider to return a banner wins and later ones are not
    /// asked, so one call does not load two.
    /// </summary>
    public static Banner? LoadBanner(Banner.AdPosition position, Banner.AdSize size, string? placementId)
    {
        foreach (var provider in Instance.m_providers)
        {
            var banner = provider.LoadBanner(position, size, placementId);
            if (banner != null)
            {
                return banner;
            }
        }
        return null;
    }

    public static Banner? GetExistingBanner()
    {
        foreach (var provider in Instance.m_providers)
        {
            var banner = provider.GetExistingBanner();
            if (banner != null)
            {
                return banner;
            }
        }
        return null;
    }

    public static CacheAdResponse CacheInterstitial(string placementId) => Fold(static (p, id) => p.CacheInterstitial(id), placementId);

    public static CacheAdResponse CacheVideo(string placementId) => Fold(static (p, id) => p.CacheVideo(id), placementId);

    /// <summary>
    /// Returns the first ad in state Ready. With none ready, the last provider's answer comes back
    /// whatever it is: if the first gives a loading ad and the second null, the result is null.
    /// Callers must therefore check for null and State before showing.
    /// </summary>
    public static Interstitial? GetInterstitial(string placementId)
    {
        Interstitial? last = null;
        foreach (var provider in Instance.m_providers)
        {
            last = provider.GetInterstitial(placementId);
            if (last != null && last.State == Interstitial.AdState.Ready)
            {
                return last;
            }
        }
        return last;
    }

    /// <summary>
    /// Chooses as GetInterstitial does, so a non-null video is not necessarily ready.
    /// </summary>
    public static Video? GetVideo(string placementId)
    {
        Video? last = null;
        foreach (var provider in Instance.m_providers)
        {
            last = provider.GetVideo(placementId);
            if (last != null && last.State == Video.AdState.Ready)
            {
                return last;
            }
        }
        return last;
    }

    public static bool IsInterstitialReady(string placementId) => Any(static (p, id) => p.IsInterstitialReady(id!), placementId);

    public static bool IsVideoAvailable(string placementId) => Any(static (p, id) => p.IsVideoAvailable(id!), placementId);

    /// <summary>
    /// The lambda ignores the placement; the argument only fills Any's signature.
    /// </summary>
    public static bool IsOfferwallAvailable() => Any(static (p, _) => p.IsOfferwallAvailable(), string.Empty);

    /// <summary>
    /// Any stops at the first provider that returns true, so no later provider is asked to open a
    /// second offerwall.
    /// </summary>
    public static bool ShowOfferwall(string? placementId) => Any(static (p, id) => p.ShowOfferwall(id), placementId);

    public static bool CanRequestVideos()
    {
        bool any = false;
        foreach (var provider in Instance.m_providers)
        {
            // The |= operator does not short-circuit, so later providers are still asked after one
            // has said yes.
            any |= provider.CanRequestVideos();
        }
        return any;
    }

    public static void LoadOfferCredits()
    {
        foreach (var provider in Instance.m_providers)
        {
            provider.LoadOfferCredits();
        }
    }

    /// <summary>
    /// The id is not remembered for later, so the call has to come after OnStart has filled the
    /// list.
    /// </summary>
    public static void SetUserId(string userId)
    {
        foreach (var provider in Instance.m_providers)
        {
            provider.SetUserId(userId);
        }
    }

    /// <summary>
    /// Stores the answer first, then forwards it only once OnStart has run. An earlier answer waits
    /// in the static field and OnStart replays it through this same method.
    /// </summary>
    public static void SetConsentedToPersonalisedAds(bool consented)
    {
        s_userConsentedToPersonalisedAds = consented;
        // Exists comes first so that Instance is read only when there is one.
        if (Exists && Instance.m_isInitialised)
        {
            foreach (var provider in Instance.m_providers)
            {
                provider.SetConsentedToPersonalisedAds(consented);
            }
        }
    }

    public static void SetDoNotSell(bool doNotSell)
    {
        s_userSetDoNotSell = doNotSell;
        if (Exists && Instance.m_isInitialised)
        {
            foreach (var provider in Instance.m_providers)
            {
                provider.SetDoNotSell(doNotSell);
            }
        }
    }

    /// <summary>
    /// Matches by type, subclasses of T included, and returns the first match in list order or
    /// null.
    /// </summary>
    public static T? GetProvider<T>()
        where T : AdvertisingProvider
    {
        foreach (var provider in Instance.m_providers)
        {
            if (provider is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Folds two pre-load answers, the first the newer: a request under way wins, then a cached ad, then one in progress.</summary>
    public static CacheAdResponse GetBestResponse(CacheAdResponse response1, CacheAdResponse response2)
    {
        // Equal answers need no ranking; this is also the way two NotSupported answers return
        // without reaching the error below.
        if (response1 == response2)
        {
            return response1;
        }
        if (response1 == CacheAdResponse.SendingRequest || response2 == CacheAdResponse.SendingRequest)
        {
            return CacheAdResponse.SendingRequest;
        }
        if (response1 == CacheAdResponse.AdAlreadyCached || response2 == CacheAdResponse.AdAlreadyCached)
        {
            return CacheAdResponse.AdAlreadyCached;
        }
        if (response1 == CacheAdResponse.RequestStillInProgress || response2 == CacheAdResponse.RequestStillInProgress)
        {
            return CacheAdResponse.RequestStillInProgress;
        }
        // Two different defined values always include one of the three ranked above, so only a
        // value outside the enum gets here.
        Log.Error(LogID.ADVERTISING, "Advertising.GetBestResponse(). Unexpected combination of responses. response1: {0} - response2: {1}", response1, response2);
        return CacheAdResponse.NotSupported;
    }

    protected override void OnStart()
    {
        // Has to be set before the consent calls below, because those setters forward to the
        // providers only when it is true.
        m_isInitialised = true;
        m_providers = ProviderCollection.GetCurrentPlatformEntries();
        Log.Info(LogID.ADVERTISING, "Platform is {0}, num providers = {1}", AppInfo.Platform, m_providers.Count);
        if (s_userConsentedToPersonalisedAds is bool consented)
        {
            SetConsentedToPersonalisedAds(consented);
        }
        if (s_userSetDoNotSell is bool doNotSell)
        {
            SetDoNotSell(doNotSell);
        }
        // Sessions start after the consent answers are applied, so a provider knows them before
        // its session begins.
        StartSession();
        foreach (var provider in m_providers)
        {
            // The subscriptions must stay paired with the removals in OnDestroyed: the handlers
            // are static, so a provider that outlived this object would otherwise go on relaying,
            // and twice after another start.
            provider.InterstitialReady += OnInterstitialReady;
            provider.VideoReady += OnVideoReady;
            provider.RewardedVideoRewarded += OnRewardedVideoRewarded;
            provider.OfferwallOpened += OnOfferwallOpened;
            provider.OfferwallClosed += OnOfferwallClosed;
            provider.OfferwallAdCredited += OnOfferwallAdCredited;
        }
    }

    /// <summary>
    /// If OnStart never ran, the list is empty and nothing is detached.
    /// </summary>
    protected override void OnDestroyed()
    {
        foreach (var provider in m_providers)
        {
            provider.InterstitialReady -= OnInterstitialReady;
            provider.VideoReady -= OnVideoReady;
            provider.RewardedVideoRewarded -= OnRewardedVideoRewarded;
            provider.OfferwallOpened -= OnOfferwallOpened;
            provider.OfferwallClosed -= OnOfferwallClosed;
            provider.OfferwallAdCredited -= OnOfferwallAdCredited;
        }
        base.OnDestroyed();
    }

    protected override void OnPause(bool paused)
    {
        // Pauses and resumes before OnStart are ignored, since OnStart opens the first sessions
        // itself.
        if (!m_isInitialised)
        {
            return;
        }
        if (paused)
        {
            EndSession();
        }
        else
        {
            StartSession();
        }
    }

    /// <summary>
    /// Asks every provider, so each gets the chance to pre-load, and keeps the best answer so far.
    /// For example NotSupported, AdAlreadyCached, RequestStillInProgress folds to AdAlreadyCached
    /// after the second provider and stays there after the third.
    /// </summary>
    private static CacheAdResponse Fold(Func<AdvertisingProvider, string, CacheAdResponse> ask, string placementId)
    {
        var providers = Instance.m_providers;
        // With no providers there is no first answer to start from, and callers get SendingRequest
        // rather than NotSupported.
        if (providers.Count == 0)
        {
            return CacheAdResponse.SendingRequest;
        }
        var result = ask(providers[0], placementId);
        for (int i = 1; i < providers.Count; i++)
        {
            result = GetBestResponse(ask(providers[i], placementId), result);
        }
        return result;
    }

    /// <summary>
    /// False when the list is empty. The placement is nullable for ShowOfferwall's sake, which is
    /// why the callers with a required id use the ! operator.
    /// </summary>
    private static bool Any(Func<AdvertisingProvider, string?, bool> ask, string? placementId)
    {
        foreach (var provider in Instance.m_providers)
        {
            if (ask(provider, placementId))
            {
                return true;
            }
        }
        return false;
    }

    private static void OnInterstitialReady() => InterstitialReady?.Invoke();

    private static void OnVideoReady() => VideoReady?.Invoke();

    private static void OnOfferwallOpened() => OfferwallOpened?.Invoke();

    private static void OnOfferwallClosed() => OfferwallClosed?.Invoke();

    private static void OnOfferwallAdCredited(int credits, int totalCredits) => OfferwallAdCredited?.Invoke(credits, totalCredits);

    private static void OnRewardedVideoRewarded(string placementId, string rewardId, int rewardAmount)
    {
        // The local copy keeps the null test and the call on the same delegate. With no listener
        // the reward is neither logged nor passed on.
        var listeners = RewardedVideoRewarded;
        if (listeners == null)
        {
            return;
        }
        Log.Info(LogID.ADVERTISING, "Advertising: Reward Generated - Placement {0}, Reward {1}, Count {2}", placementId, rewardId, rewardAmount);
        listeners(placementId, rewardId, rewardAmount);
    }

    /// <summary>Forgets the remembered answers and the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        s_userConsentedToPersonalisedAds = null;
        s_userSetDoNotSell = null;
        InterstitialReady = null;
        VideoReady = null;
        RewardedVideoRewarded = null;
        OfferwallOpened = null;
        OfferwallClosed = null;
        OfferwallAdCredited = null;
    }
}
