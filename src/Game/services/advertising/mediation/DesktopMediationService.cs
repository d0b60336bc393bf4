/*
 * Answers the mediation provider's requests locally, keeping two flags, m_videoAvailable and
 * m_showing, between calls. Init schedules the availability report; ShowRewardedVideo then opens a
 * RewardedVideoPanel, whose close callback clears m_showing and queues the reward followed by the
 * close. Results are posted to MediationEventReceiver instead of being raised inside the call, so
 * the caller can finish updating its own state first, and handlers attached after Init has
 * returned still hear them.
 */
using Corvel.Core.Logging;

namespace Corvel.Advertising;

/// <summary>
/// The desktop's mediation service. It shows no third-party ads: a rewarded video becomes available
/// a short time after initialisation and "plays" as a full-window panel with a countdown and a close
/// button, after which the reward and the close are reported; banners report "not supported";
/// interstitials and the offerwall are unavailable. Every callback goes through the main-thread queue.
/// </summary>
public sealed class DesktopMediationService : IMediationService
{
    public const double VideoAvailableAfterSeconds = 2.0;
    public const string RewardName = "reward";

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<MediationError>? RewardedVideoShowFailed;
    public event Action<string, string, int>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
#pragma warning disable CS0067 // The desktop never raises these: it has no interstitial, banner clicks or offerwall.
    public event Action? InterstitialClicked;
    public event Action? InterstitialReady;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<MediationError>? InterstitialShowFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action? BannerLoaded;
    public event Action? BannerClicked;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;
    public event Action? OfferwallOpened;
#pragma warning restore CS0067
    public event Action<MediationError>? InterstitialLoadFailed;
    public event Action<MediationError>? BannerLoadFailed;
    public event Action<bool>? OfferwallAvailabilityChanged;
    public event Action? OfferwallClosed;
    public event Action<MediationError>? OfferwallShowFailed;

    /// <summary>
    /// Turns true in the callback Init schedules; until then ShowRewardedVideo refuses.
    /// </summary>
    private bool m_videoAvailable;
    /// <summary>
    /// True from opening the panel until its close callback runs, which keeps a second panel from
    /// opening over the first.
    /// </summary>
    private bool m_showing;

    public string PluginVersion => "desktop-1.0";

    public string? UserId { get; private set; }

    /// <summary>
    /// Null until SetConsent is called, so "not asked yet" stays distinct from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    public Dictionary<string, string> MetaData { get; } = new(StringComparer.Ordinal);

    public void SetAdaptersDebug(bool enabled)
    {
    }

    public void SetClientSideCallbacks(bool enabled)
    {
    }

    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        Log.Info(MediationLog.LogID.MEDIATION, "Desktop mediation: no third-party ads; units {0}.", string.Join(", ", adUnits));
        // The comparison is exact and case-sensitive, so the names must stay equal to those in the
        // provider's m_adUnitMappings.
        if (adUnits.Contains("rewardedvideo"))
        {
            MediationEventReceiver.PostAfter(VideoAvailableAfterSeconds, () =>
            {
                // Set before the event is raised, so a handler that shows a video straight from
                // the notification is accepted.
                m_videoAvailable = true;
                RewardedVideoAvailabilityChanged?.Invoke(true);
            });
        }
        if (adUnits.Contains("offerwall"))
        {
            // The provider attaches its handlers after Init returns; an event raised directly here
            // would reach none of them.
            MediationEventReceiver.Post(() => OfferwallAvailabilityChanged?.Invoke(false));
        }
    }

    public void ShouldTrackNetworkState(bool track)
    {
    }

    public void ValidateIntegration() => Log.Info(MediationLog.LogID.MEDIATION, "Desktop mediation: integration is the desktop stand-in.");

    public void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// The provider answers this failure by dropping its current banner, so its next LoadBanner
    /// makes a new one.
    /// </summary>
    public void LoadBanner(MediationBannerSize size, MediationBannerPosition position, string? placement)
        => MediationEventReceiver.Post(() => BannerLoadFailed?.Invoke(new MediationError(0, "not supported")));

    public void DestroyBanner()
    {
    }

    public bool IsBannerPlacementCapped(string placement) => false;

    /// <summary>
    /// The failure has to arrive after this call returns: the provider sets its state to Requesting
    /// only then, and the failure puts it back to NoAdRequested so that a later request can be
    /// sent.
    /// </summary>
    public void LoadInterstitial() => MediationEventReceiver.Post(() => InterstitialLoadFailed?.Invoke(new MediationError(0, "unavailable")));

    public bool IsInterstitialPlacementCapped(string placement) => false;

    public void ShowInterstitial(string placement) => MediationEventReceiver.Post(() => InterstitialShowFailed?.Invoke(new MediationError(0, "unavailable")));

    public bool IsRewardedVideoPlacementCapped(string placement) => false;

    public void ShowRewardedVideo(string placement)
    {
        // A refusal is reported through the event alone; nothing is returned or thrown to the
        // caller.
        if (!m_videoAvailable || m_showing)
        {
            MediationEventReceiver.Post(() => RewardedVideoShowFailed?.Invoke(new MediationError(0, m_showing ? "already showing" : "unavailable")));
            return;
        }
        m_showing = true;
        RewardedVideoPanel.Open(placement, () =>
        {
            // Cleared at once, while the two events below wait for the receiver's next update.
            m_showing = false;
            MediationEventReceiver.Post(() =>
            {
                // The reward must come before the close: the provider first marks the matching
                // video as not skipped, then moves it from Showing to Shown. The amount is 1 for
                // each video watched to the end.
                RewardedVideoRewarded?.Invoke(placement, RewardName, 1);
                RewardedVideoClosed?.Invoke();
            });
        });
    }

    public bool IsOfferwallAvailable() => false;

    public void ShowOfferwall(string? placement) => MediationEventReceiver.Post(() =>
    {
        OfferwallClosed?.Invoke();
        OfferwallShowFailed?.Invoke(new MediationError(0, "unavailable"));
    });

    public void GetOfferwallCredits()
    {
    }

    public void SetDynamicUserId(string userId) => UserId = userId;

    public void SetConsent(bool consented) => Consent = consented;

    /// <summary>
    /// A repeated key replaces the earlier value; keys differ by case.
    /// </summary>
    public void SetMetaData(string key, string value) => MetaData[key] = value;
}
