/*
 * Pins the state rules of the plain Video, Interstitial and Banner objects, with no hub, provider
 * or world around them. The tests assign State directly, then read back the reward flag, the
 * raised events and the resulting state.
 */
using Corvel.Advertising;

namespace Game.Tests.Ads;

public sealed class AdObjectTests
{
    [Fact]
    public void ARewardOutlivesShownButNotANewReady()
    {
        var video = new Video { State = Video.AdState.Showing };
        var rewarded = new List<Video>();
        video.Rewarded += rewarded.Add;
        // Passing false means the video was not skipped, so this raises Rewarded, and the reward
        // then survives the move to Shown.
        video.Skipped(false);
        video.State = Video.AdState.Shown;
        Assert.True(video.AwardUser);
        video.State = Video.AdState.Ready;
        Assert.False(video.AwardUser);
        Assert.Single(rewarded);

        var quiet = new Video();
        quiet.Skipped(true);
        Assert.Equal(Video.RewardState.Skipped, quiet.RewardUserState);
    }

    [Fact]
    public void BaseAdsNeverShowAndFinishedIsAnnouncedEveryTime()
    {
        var video = new Video { State = Video.AdState.Ready };
        Assert.False(video.Show());
        Assert.Equal(Video.AdState.Ready, video.State);
        video.Destroy();
        Assert.Equal(Video.AdState.Invalid, video.State);

        var interstitial = new Interstitial { State = Interstitial.AdState.Ready };
        int finished = 0;
        interstitial.Finished += _ => finished++;
        Assert.False(interstitial.Show());
        // Assigning an equal state must still raise Finished, so the setter cannot return early on
        // an unchanged value: two assignments count 2.
        interstitial.State = Interstitial.AdState.Finished;
        interstitial.State = Interstitial.AdState.Finished;
        Assert.Equal(2, finished);

        var banner = new Banner(Banner.AdPosition.Top, Banner.AdSize.Size_300x250);
        Assert.Equal(Banner.AdState.Invalid, banner.State);
        banner.OnClicked();
        Assert.True(banner.Clicked);
    }
}
