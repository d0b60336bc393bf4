using Corvel.Advertising;
using Engine;

namespace Game.Tests.Ads;

public sealed class MediationProviderTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(params AdUnit[] formats)
        {
            World = new AdvertisingWorld();
            MediationProvider.SetServiceFactoryForTests(() => Service);
            Provider = new MediationProvider();
            if (formats.Length > 0)
            {
                Provider.m_adFormatsToInitialise = formats;
            }
            World.Make(Provider);
            World.Host.Step();
        }

        public AdvertisingWorld World { get; }

        public FakeMediationService Service { get; } = new();

        public MediationProvider Provider { get; }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheFirstSessionInitialisesTheServiceOnceWithTheConfiguredUnits()
    {
        using var f = new Fixture(AdUnit.RewardedVideo, AdUnit.OfferWall, AdUnit.RewardedVideo);
        f.World.Host.Pause(true);
        f.World.Host.Pause(false);

        Assert.Equal(1, f.Service.Calls.Count(c => c.StartsWith("init:", StringComparison.Ordinal)));
        Assert.Contains("init::rewardedvideo,offerwall", f.Service.Calls);
        Assert.Contains("clientCallbacks:True", f.Service.Calls);
        Assert.Equal(new[] { "pause:False", "pause:True", "pause:False" }, f.Service.Calls.Where(c => c.StartsWith("pause:", StringComparison.Ordinal)));
        Assert.NotNull(f.World.Host.World.FindFirst<MediationEventReceiver>());
        Advertising.SetDoNotSell(true);
        Assert.Contains("meta:do_not_sell=true", f.Service.Calls);
    }

    [Fact]
    public void AVideoIsHandedOutWhenAvailableShownRewardedAndClosedInEitherOrder()
    {
        using var f = new Fixture();
        Assert.Null(Advertising.GetVideo("hatch_skip"));
        Assert.Equal(CacheAdResponse.RequestStillInProgress, Advertising.CacheVideo("hatch_skip"));
        f.Service.AvailabilityChanged(true);
        Assert.Equal(CacheAdResponse.AdAlreadyCached, Advertising.CacheVideo("hatch_skip"));
        Assert.DoesNotContain(f.Service.Calls, c => c.StartsWith("showVideo", StringComparison.Ordinal));

        var video = Advertising.GetVideo("hatch_skip")!;
        Assert.Same(video, Advertising.GetVideo("HATCH_SKIP"));
        Assert.True(video.Show());
        Assert.Contains("showVideo:hatch_skip", f.Service.Calls);
        f.Service.Closed();
        Assert.Equal(Video.AdState.Shown, video.State);
        Assert.False(video.AwardUser);
        f.Service.Rewarded("HATCH_SKIP");
        Assert.Equal(Video.AdState.Finished, video.State);
        Assert.True(video.AwardUser);

        var next = Advertising.GetVideo("hatch_skip")!;
        Assert.NotSame(video, next);
        Assert.True(next.Show());
        f.Service.Rewarded("hatch_skip");
        Assert.Equal(Video.AdState.Showing, next.State);
        f.Service.Closed();
        Assert.Equal(Video.AdState.Finished, next.State);
    }

    [Theory]
    [InlineData(509, true)]
    [InlineData(520, true)]
    [InlineData(600, false)]
    public void ShowErrorsInvalidateEveryVideoOrOnlyTheOneShowing(int code, bool all)
    {
        using var f = new Fixture();
        f.Service.AvailabilityChanged(true);
        var skip = Advertising.GetVideo("hatch_skip")!;
        var upgrade = Advertising.GetVideo("egg_upgrade")!;
        skip.Show();
        f.Service.ShowFailed(code);

        Assert.Equal(Video.AdState.Invalid, skip.State);
        Assert.Equal(all ? Video.AdState.Invalid : Video.AdState.Ready, upgrade.State);
        Assert.Equal(all ? 0 : 1, f.Provider.ActiveVideos.Count);
    }

    [Fact]
    public void LostAvailabilityDropsReadyVideosButNotAShowingOne()
    {
        using var f = new Fixture();
        f.Service.AvailabilityChanged(true);
        var ready = Advertising.GetVideo("egg_upgrade")!;
        var showing = Advertising.GetVideo("hatch_skip")!;
        showing.Show();
        f.Service.AvailabilityChanged(false);
        Assert.Equal(Video.AdState.Invalid, ready.State);
        Assert.Equal(Video.AdState.Showing, showing.State);
        Assert.Equal(new[] { "hatch_skip" }, f.Provider.ActiveVideos.Keys);
        Assert.False(Advertising.IsVideoAvailable("hatch_skip"));
    }

    [Fact]
    public void OneBannerAtATimeDestroyedRightAfterLoadingWhenAskedEarly()
    {
        using var f = new Fixture();
        var banner = Advertising.LoadBanner(Banner.AdPosition.Bottom, Banner.AdSize.Size_320x90, "main")!;
        Assert.Same(banner, Advertising.LoadBanner(Banner.AdPosition.Top, Banner.AdSize.Size_320x50, null));
        Assert.Single(f.Service.Calls, c => c.StartsWith("loadBanner", StringComparison.Ordinal));
        Assert.Contains("loadBanner:Large:Bottom:main", f.Service.Calls);

        var events = new List<string>();
        banner.OnShown += _ => events.Add("shown");
        banner.OnDestroyed += _ => events.Add("destroyed");
        banner.Destroy();
        Assert.Equal(Banner.AdState.Loading, banner.State);
        f.Service.RaiseBannerLoaded();
        Assert.Equal(new[] { "shown", "destroyed" }, events);
        Assert.Null(Advertising.GetExistingBanner());

        var failing = Advertising.LoadBanner(Banner.AdPosition.Top, Banner.AdSize.Size_320x50, null)!;
        f.Service.RaiseBannerFailed("no fill");
        Assert.Equal(("no fill", Banner.AdState.Invalid), (failing.Error, failing.State));
        Assert.Null(Advertising.GetExistingBanner());
    }

    [Fact]
    public void InterstitialsAreNotSupportedByDefaultAndFollowTheirRequestStatesWhenConfigured()
    {
        using (var plain = new Fixture())
        {
            Assert.Equal(CacheAdResponse.NotSupported, Advertising.CacheInterstitial("between"));
        }
        using var f = new Fixture(AdUnit.Interstitial, AdUnit.RewardedVideo);
        Assert.Equal(CacheAdResponse.SendingRequest, Advertising.CacheInterstitial("between"));
        Assert.Equal(CacheAdResponse.RequestStillInProgress, Advertising.CacheInterstitial("between"));
        Assert.Null(Advertising.GetInterstitial("between"));
        f.Service.RaiseInterstitialReady();
        var ad = Advertising.GetInterstitial("between")!;
        Assert.True(ad.Show());
        f.Service.RaiseInterstitialShown();
        Assert.True(ad.Clicked);
        int finished = 0;
        ad.Finished += _ => finished++;
        f.Service.RaiseInterstitialClosed();
        Assert.Equal(1, finished);
        Assert.Equal(CacheAdResponse.SendingRequest, Advertising.CacheInterstitial("between"));
        f.Service.RaiseInterstitialFailures();
        Assert.Equal(CacheAdResponse.SendingRequest, Advertising.CacheInterstitial("between"));
    }

    [Fact]
    public void OfferwallCreditsParseTextAndCountAnythingElseAsZero()
    {
        using var f = new Fixture(AdUnit.OfferWall);
        var credited = new List<(int, int)>();
        f.Provider.OfferwallAdCredited += (c, t) => credited.Add((c, t));
        f.Service.Credited(new Dictionary<string, object> { ["credits"] = "5", ["totalCredits"] = 12 });
        f.Service.OfferwallAvailability(true);
        Assert.True(Advertising.IsOfferwallAvailable());
        f.Service.RaiseOfferwallShowFailed();
        Assert.Equal(new[] { (5, 0) }, credited);
        Assert.True(f.World.Log.Contains(LogSeverity.Error, "Offerwall failed to show - 4: nope"));
    }

    [Fact]
    public void DebugFeaturesFollowTheBuildAndTheAppKeyIsEmpty()
    {
        using var f = new Fixture();
        Assert.Equal(string.Empty, f.Provider.m_appKey);
#if DEBUG
        Assert.Contains("debug:True", f.Service.Calls);
        Assert.Contains("validate", f.Service.Calls);
#else
        Assert.DoesNotContain("validate", f.Service.Calls);
#endif
    }
}
