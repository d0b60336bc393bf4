/*
 * Ad objects the provider hands to the game, each a small state machine. The game's calls go out
 * through the provider (banner) or the service (interstitial and video), while the service's
 * callbacks come back through the provider, which sets the states here. An interstitial or video
 * can be shown only from Ready, so each object is good for one showing.
 */
using Corvel.Core.Logging;

namespace Corvel.Advertising;

/// <summary>The mediation service's banner: it can only be loaded and destroyed.</summary>
public sealed class MediationBanner : Banner
{
    /// <summary>
    /// The provider indexes this table directly, so a size without an entry throws when a banner of
    /// that size is loaded.
    /// </summary>
    public static readonly IReadOnlyDictionary<AdSize, MediationBannerSize> MEDIATION_SIZES = new Dictionary<AdSize, MediationBannerSize>
    {
        [AdSize.Size_320x50] = MediationBannerSize.Banner,
        [AdSize.Size_320x90] = MediationBannerSize.Large,
        [AdSize.Size_300x250] = MediationBannerSize.Rectangle,
    };

    private readonly MediationProvider m_owner;

    public MediationBanner(AdPosition position, AdSize size, MediationProvider owner)
        : base(position, size)
    {
        m_owner = owner;
        DestroyPending = false;
        // While this is Loading, the provider's DestroyBanner only sets DestroyPending, because
        // the load is still under way.
        State = AdState.Loading;
    }

    public bool DestroyPending { get; set; }

    public override void Show()
        => Log.Error(MediationLog.LogID.MEDIATION, "Do not call SHOW. The mediation service only supports loading and destroying banners.");

    public override void Hide()
        => Log.Error(MediationLog.LogID.MEDIATION, "Do not call HIDE. The mediation service only supports loading and destroying banners.");

    public override void Destroy() => m_owner.DestroyBanner();

    public void SetLoaded()
    {
        // The state must leave Loading before Destroy is called below; otherwise the provider
        // would defer the destruction again and the banner would stay.
        State = AdState.Showing;
        InvokeShown();
        if (DestroyPending)
        {
            Destroy();
        }
    }

    public void SetLoadFailed(string error)
    {
        // State and error are set before the event, so its handlers can read both.
        State = AdState.Invalid;
        Error = error;
        InvokeFailedToShow();
    }

    /// <summary>
    /// Called by the provider once it has told the service to destroy the banner and let go of this
    /// object.
    /// </summary>
    public void SetDestroyed()
    {
        State = AdState.Invalid;
        InvokeDestroyed();
    }

    public void SetDestroyOnShow() => DestroyPending = true;
}

/// <summary>The mediation service's interstitial for one placement.</summary>
public sealed class MediationInterstitial : Interstitial
{
    private readonly IMediationService m_service;

    public MediationInterstitial(string placementId, IMediationService service)
    {
        m_service = service;
        PlacementId = placementId;
        // Ready from the start, because the provider creates this object only after the service
        // has reported a loaded interstitial.
        State = AdState.Ready;
    }

    public override bool Show()
    {
        if (State != AdState.Ready)
        {
            return false;
        }
        m_service.ShowInterstitial(PlacementId ?? string.Empty);
        State = AdState.Showing;
        return true;
    }
}

/// <summary>The mediation service's rewarded video for one placement; it reads Finished once closed and decided.</summary>
public sealed class MediationVideo : Video
{
    private readonly IMediationService m_service;

    public MediationVideo(string placementId, IMediationService service)
    {
        m_service = service;
        PlacementId = placementId;
    }

    public override AdState State
    {
        get
        {
            var stored = base.State;
            // Finished is worked out on reading, not stored: a stored Shown reads as Shown while
            // the reward is Undetermined and as Finished once it is decided, whichever of close
            // and reward came first.
            return stored == AdState.Shown && RewardUserState != RewardState.Undetermined ? AdState.Finished : stored;
        }
        set => base.State = value;
    }

    public override bool Show()
    {
        if (State != AdState.Ready)
        {
            return false;
        }
        // Set before the service is called, since the provider's close and failure handlers look
        // for videos in the Showing state.
        State = AdState.Showing;
        m_service.ShowRewardedVideo(PlacementId ?? string.Empty);
        return true;
    }
}
