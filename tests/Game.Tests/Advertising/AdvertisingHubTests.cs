/*
 * Exercises the static Advertising calls over zero, one or two scripted providers: how several
 * answers become one, when consent reaches the providers and which notifications are passed on.
 * Each test makes a world, hands it the providers and steps the host, because the hub starts at
 * that first frame. The checks then compare the static answers, the log or the calls a provider
 * recorded.
 */
using Corvel.Advertising;
using Engine;

namespace Game.Tests.Ads;

public sealed class AdvertisingHubTests
{
    /// <summary>
    /// Each row holds the first provider's answer, the second's and the expected result.
    /// NotSupported loses to the other answers, and AdAlreadyCached beats RequestStillInProgress.
    /// </summary>
    public static TheoryData<CacheAdResponse, CacheAdResponse, CacheAdResponse> Folds => new()
    {
        { CacheAdResponse.AdAlreadyCached, CacheAdResponse.AdAlreadyCached, CacheAdResponse.AdAlreadyCached },
        { CacheAdResponse.NotSupported, CacheAdResponse.SendingRequest, CacheAdResponse.SendingRequest },
        { CacheAdResponse.AdAlreadyCached, CacheAdResponse.RequestStillInProgress, CacheAdResponse.AdAlreadyCached },
        { CacheAdResponse.NotSupported, CacheAdResponse.RequestStillInProgress, CacheAdResponse.RequestStillInProgress },
        { CacheAdResponse.NotSupported, CacheAdResponse.AdAlreadyCached, CacheAdResponse.AdAlreadyCached },
    };

    [Theory]
    [MemberData(nameof(Folds))]
    public void TwoProvidersAnswersAreFolded(CacheAdResponse first, CacheAdResponse second, CacheAdResponse folded)
    {
        using var world = new AdvertisingWorld();
        world.Make(new ScriptedProvider { CacheAnswer = first }, new ScriptedProvider { CacheAnswer = second });
        world.Host.Step();
        Assert.Equal(folded, Advertising.CacheVideo("hatch_skip"));
        Assert.Equal(folded, Advertising.CacheInterstitial("i"));
        // The arguments are swapped on purpose: the result must not depend on which provider
        // answered first.
        Assert.Equal(folded, Advertising.GetBestResponse(second, first));
    }

    [Fact]
    public void WithoutProvidersEveryQuestionGetsItsEmptyAnswer()
    {
        using var world = new AdvertisingWorld();
        world.Make();
        world.Host.Step();
        Assert.True(world.Log.Contains(LogSeverity.Normal, "num providers = 0"));
        Assert.Null(Advertising.GetVideo("hatch_skip"));
        Assert.False(Advertising.IsVideoAvailable("hatch_skip"));
        // With nobody to ask, the answer is SendingRequest and not NotSupported, so a caller
        // cannot take it as proof that a provider exists.
        Assert.Equal(CacheAdResponse.SendingRequest, Advertising.CacheVideo("hatch_skip"));
        Assert.Null(Advertising.LoadBanner(Banner.AdPosition.Bottom, Banner.AdSize.Size_320x50, "b"));
        Assert.False(Advertising.CanRequestVideos());
    }

    [Fact]
    public void ConsentGivenBeforeTheStartReachesTheProvidersBeforeTheirFirstSessionAndLaterAnswersAtOnce()
    {
        using var world = new AdvertisingWorld();
        var provider = new ScriptedProvider();
        world.Make(provider);
        Advertising.SetConsentedToPersonalisedAds(true);
        Advertising.SetConsentedToPersonalisedAds(false);
        Advertising.SetDoNotSell(true);
        // A pause and resume before the first frame must leave no "end" or "start" with the
        // provider, as its session has not begun.
        world.Host.Pause(true);
        world.Host.Pause(false);
        Assert.Empty(provider.Calls);

        world.Host.Step();
        Advertising.SetDoNotSell(false);
        world.Host.Pause(true);
        world.Host.Pause(false);
        // The two early consent calls shrink to the last one, False, and both stored answers
        // arrive before "start". After the start, "dns:False" is passed on at once, and the pause
        // and resume give "end" and "start".
        Assert.Equal(new[] { "consent:False", "dns:True", "start", "dns:False", "end", "start" }, provider.Calls);
    }

    [Fact]
    public void TheUserIdReachesTheProvidersOnceTheyAreKnown()
    {
        using var world = new AdvertisingWorld();
        var provider = new ScriptedProvider();
        world.Make(provider);
        world.Host.Step();
        Advertising.SetUserId("42");
        Assert.Contains("user:42", provider.Calls);
    }

    [Fact]
    public void TheFirstReadyVideoWinsElseTheLastAnswer()
    {
        using var world = new AdvertisingWorld();
        var loading = new Video { State = Video.AdState.Loading };
        var ready = new Video { State = Video.AdState.Ready };
        var first = new ScriptedProvider { VideoAnswer = loading, Available = true };
        var second = new ScriptedProvider();
        world.Make(first, second);
        world.Host.Step();
        // The first provider does offer a video, but it is still loading. With no ready video
        // anywhere the last provider's answer counts, which is null here.
        Assert.Null(Advertising.GetVideo("p"));
        second.VideoAnswer = ready;
        Assert.Same(ready, Advertising.GetVideo("p"));
        Assert.True(Advertising.IsVideoAvailable("p"));
        // The first provider has already said yes, so the search stops there and the second is not
        // asked.
        Assert.DoesNotContain("available?", second.Calls);
    }

    [Fact]
    public void ProviderNotificationsAreRaisedAgainAndARewardOnlyWithAListener()
    {
        using var world = new AdvertisingWorld();
        var provider = new ScriptedProvider();
        world.Make(provider);
        world.Host.Step();
        provider.Reward("hatch_skip");
        // Without a listener the hub drops the reward before logging it, so the list below holds
        // just the second reward.
        Assert.False(world.Log.Contains(LogSeverity.Normal, "Reward Generated"));

        var heard = new List<string>();
        Advertising.RewardedVideoRewarded += (p, r, n) => heard.Add($"{p}/{r}/{n}");
        Advertising.VideoReady += () => heard.Add("video");
        Advertising.OfferwallAdCredited += (c, t) => heard.Add($"credited {c}/{t}");
        provider.Reward("hatch_skip");
        provider.Raise();
        // Raise also fires interstitial and offerwall open and close events, which have no
        // listener here and so add nothing to the list.
        Assert.Equal(new[] { "hatch_skip/coins/3", "video", "credited 1/2" }, heard);
        Assert.True(world.Log.Contains(LogSeverity.Normal, "Advertising: Reward Generated - Placement hatch_skip, Reward coins, Count 3"));
    }
}
