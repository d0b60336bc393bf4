/*
 * Implements the provider contract with answers a test can set, so that the hub's own decisions
 * are the only thing under test. The properties feed the answers, session, consent and user calls
 * are noted in order, and Reward and Raise fire the events the hub listens to. Banner and
 * interstitial objects are not offered: their getters return null.
 */
using Corvel.Advertising;

namespace Game.Tests.Ads;

/// <summary>A provider with set answers that records what the hub told it.</summary>
internal sealed class ScriptedProvider : AdvertisingProvider
{
    public override event Action? InterstitialReady;
    public override event Action? VideoReady;
    public override event Action<string, string, int>? RewardedVideoRewarded;
    public override event Action? OfferwallOpened;
    public override event Action? OfferwallClosed;
    public override event Action<int, int>? OfferwallAdCredited;

    /// <summary>
    /// Some questions, such as GetVideo and CacheInterstitial, leave no entry, so a missing entry
    /// does not prove they were not asked.
    /// </summary>
    public List<string> Calls { get; } = new();

    public CacheAdResponse CacheAnswer { get; set; } = CacheAdResponse.SendingRequest;

    public Video? VideoAnswer { get; set; }

    /// <summary>
    /// One flag answers for interstitials, videos and the offerwall alike, so setting it for one
    /// turns on the others.
    /// </summary>
    public bool Available { get; set; }

    public void Reward(string placement) => RewardedVideoRewarded?.Invoke(placement, "coins", 3);

    /// <summary>
    /// The reward is left out, as Reward raises it. The credit carries two different numbers so
    /// that swapped arguments would show.
    /// </summary>
    public void Raise()
    {
        InterstitialReady?.Invoke();
        VideoReady?.Invoke();
        OfferwallOpened?.Invoke();
        OfferwallClosed?.Invoke();
        OfferwallAdCredited?.Invoke(1, 2);
    }

    public override void StartSession() => Calls.Add("start");

    public override void EndSession() => Calls.Add("end");

    public override string GetVersion() => "1";

    public override Banner? LoadBanner(Banner.AdPosition position, Banner.AdSize size, string? placementId) => null;

    public override Banner? GetExistingBanner() => null;

    public override CacheAdResponse CacheInterstitial(string placementId) => CacheAnswer;

    public override bool IsInterstitialReady(string placementId) => Available;

    public override Interstitial? GetInterstitial(string placementId) => null;

    public override bool CanRequestVideos() => Available;

    public override CacheAdResponse CacheVideo(string placementId)
    {
        Calls.Add("cache:" + placementId);
        return CacheAnswer;
    }

    public override Video? GetVideo(string placementId) => VideoAnswer;

    public override bool IsVideoAvailable(string placementId)
    {
        // Noted so that a test can prove the hub stopped before reaching this provider.
        Calls.Add("available?");
        return Available;
    }

    public override bool ShowOfferwall(string? placementId) => Available;

    public override void LoadOfferCredits() => Calls.Add("credits");

    public override bool IsOfferwallAvailable() => Available;

    public override void SetUserId(string userId) => Calls.Add("user:" + userId);

    public override void SetConsentedToPersonalisedAds(bool consented) => Calls.Add("consent:" + consented);

    public override void SetDoNotSell(bool doNotSell) => Calls.Add("dns:" + doNotSell);
}
