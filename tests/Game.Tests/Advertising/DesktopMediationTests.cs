/*
 * Runs MediationProvider on its desktop service, through the hub: a rewarded video played as a
 * panel, and the formats the desktop does not offer. Time moves only through the host's Step and
 * Advance, and results such as a reward or a banner failure arrive on a later frame, so the checks
 * before and after each step matter.
 */
using Corvel.Advertising;

namespace Game.Tests.Ads;

public sealed class DesktopMediationTests
{
    [Fact]
    public void ARewardedVideoBecomesAvailablePlaysAsAPanelAndRewardsAfterItIsClosed()
    {
        using var world = new AdvertisingWorld();
        var provider = new MediationProvider();
        world.Make(provider);
        var order = new List<string>();
        Advertising.RewardedVideoRewarded += (p, _, n) => order.Add("rewarded " + p + " " + n);
        Advertising.VideoReady += () => order.Add("ready");
        world.Host.Step();
        Assert.False(Advertising.IsVideoAvailable("hatch_skip"));

        // The extra tenth of a second carries the clock past the delay, so the check does not sit
        // on the exact boundary.
        world.Host.Advance((float)DesktopMediationService.VideoAvailableAfterSeconds + 0.1f);
        Assert.Equal(new[] { "ready" }, order);
        var video = Advertising.GetVideo("hatch_skip")!;
        video.Rewarded += _ => order.Add("video rewarded");
        Assert.True(video.Show());
        world.Host.Step();
        var panel = RewardedVideoPanel.Current!;
        // Closing is refused while the countdown runs, so a player cannot leave early and still be
        // rewarded.
        Assert.False(panel.Close());
        Assert.Contains("Reward in 5...", ShownTexts(panel.SceneObject));
        world.Host.Advance(RewardedVideoPanel.Seconds + 0.1f);
        Assert.True(panel.CanClose);
        Assert.Contains("Thanks for watching!", ShownTexts(panel.SceneObject));
        Assert.Contains("Close", ShownTexts(panel.SceneObject));
        Assert.True(panel.Close());
        // Closing the panel does not finish the video at once; the reward and the Finished state
        // come with the next step.
        Assert.Equal(Video.AdState.Showing, video.State);

        world.Host.Step();
        // The video's own Rewarded event comes before the hub's static one, and listeners may rely
        // on that order.
        Assert.Equal(new[] { "ready", "video rewarded", "rewarded hatch_skip 1" }, order);
        Assert.Equal(Video.AdState.Finished, video.State);
        Assert.True(video.AwardUser);
        Assert.Null(RewardedVideoPanel.Current);
    }

    [Fact]
    public void BannersAreNotSupportedAndInterstitialsUnavailable()
    {
        using var world = new AdvertisingWorld();
        var provider = new MediationProvider { m_adFormatsToInitialise = new[] { AdUnit.RewardedVideo, AdUnit.Interstitial } };
        world.Make(provider);
        world.Host.Step();
        // A banner object is returned even though banners are not supported; the refusal shows up
        // one step later in its Error and State.
        var banner = Advertising.LoadBanner(Banner.AdPosition.Bottom, Banner.AdSize.Size_320x50, null)!;
        Assert.Equal(CacheAdResponse.SendingRequest, Advertising.CacheInterstitial("i"));
        world.Host.Step();
        Assert.Equal(("not supported", Banner.AdState.Invalid), (banner.Error, banner.State));
        // SendingRequest again, not RequestStillInProgress, shows that the earlier request has
        // ended without an ad.
        Assert.Equal(CacheAdResponse.SendingRequest, Advertising.CacheInterstitial("i"));
        Assert.False(Advertising.ShowOfferwall(null));

        Advertising.SetUserId("9");
        Advertising.SetConsentedToPersonalisedAds(false);
        var service = (DesktopMediationService)provider.Service;
        Assert.Equal(("9", (bool?)false), (service.UserId, service.Consent));
    }

    /// <summary>The texts of the active labels under an object, in hierarchy order.</summary>
    private static string[] ShownTexts(Engine.SceneObject obj)
    {
        var labels = new List<Engine.UI.Label>();
        obj.GetComponentsInChildren(labels);
        return labels.Where(l => l.Text.Length > 0).Select(l => l.Text).ToArray();
    }
}
