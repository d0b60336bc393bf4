/*
 * Covers the popup that grants an offer's reward, chosen by a placement string, and then closes
 * without a tap. Tests trigger it directly or reach it through the duck popup's clone offer, then
 * wait until the popup stack is empty. They also check that the profile is saved by the time the
 * opening ends and that pause and mute come back as they were. SpawnCommonDuckIvi.WasRewarded is
 * static and outlives a world, so it must be reset between cases.
 */
using Engine;
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class FakeIVIPopupTests
{
    /// <summary>
    /// The third value is a label known only to this test: each expectation below is worked out
    /// from it, so a new label needs matching assertions. "nothing" means that the egg, the duck
    /// and the reward flag all stay as they were.
    /// </summary>
    public static TheoryData<string, DuckRarity, string> Grants => new()
    {
        { "hatch_skip", DuckRarity.Common, "skipped" },
        { "egg_upgrade", DuckRarity.Legendary, "upgraded" },
        { "egg_upgrade", DuckRarity.Exotic, "nothing" }, // no rarity above: unchanged, still saved
        { "clone_duck", DuckRarity.Common, "clone" },
        { "clone_duck", DuckRarity.Common, "clone again" }, // already pending: the flag is simply set again
        { "spawn_common_duck", DuckRarity.Common, "rewarded" },
        { "banner_ad", DuckRarity.Common, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void EachPlacementGrantsItsRewardSavesAndThePopupClosesItself(string placement, DuckRarity rarity, string effect)
    {
        using var world = new HatchWorld();
        var tuning = world.Living.TuneCopy();
        tuning.m_IVISkipTime = 40f;
        var egg = world.FirstEgg;
        egg.Initialize(rarity, false, null, null, true);
        var duck = world.Living.Duck();
        duck.CurrentState = DuckV2.DuckState.Idle;
        float before = egg.IncubationTime;
        // Stays null if the event never arrives for this popup, and the assertion on it then fails
        // as well.
        bool? savedAtGrant = null;
        // Subscribed before the trigger because Trigger runs the whole transition, and with it
        // this event, before it returns.
        world.Flow.OnLaunchPopupEnd += p =>
        {
            if (p is FakeIVIPopup)
            {
                savedAtGrant = !world.Context().PlayerProfile!.HasUnsavedChanges();
            }
        };
        SpawnCommonDuckIvi.WasRewarded = false;
        // Only the "clone again" row starts with the flag set; for the others a true flag at the
        // end must come from the grant.
        duck.NextEggIsClone = effect == "clone again";

        world.Trigger(FakeIVIPopup.TriggerName, new FakeIVIPopup.EnterParams { Egg = egg, Duck = duck, Placement = placement });

        Assert.True(savedAtGrant);
        Assert.Equal(effect == "skipped" ? before - 40f : before, egg.IncubationTime, 0.2f); // a few frames of incubation pass meanwhile
        // Exotic is written out because the one "upgraded" row starts at Legendary; a row starting
        // at another rarity would need its own expected result.
        Assert.Equal(effect == "upgraded" ? DuckRarity.Exotic : rarity, egg.Rarity);
        Assert.Equal(effect == "upgraded", egg.HasUpgraded);
        Assert.Equal(effect.StartsWith("clone", StringComparison.Ordinal), duck.NextEggIsClone);
        Assert.Equal(effect == "rewarded", SpawnCommonDuckIvi.WasRewarded);
        Assert.True(world.Host.StepUntil(() => world.Flow.PopupStack.Count == 0 && !world.Flow.IsTransitioning, 10));
        Assert.Equal(MainScreen.ViewName, world.TopView);
        // It opened, even though it had closed again by the time its opening ended.
        Assert.False(world.Host.Log!.Contains(LogSeverity.Warning, "did not open"), string.Join("\n", world.Host.Log.Lines));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // under the reveal screen the colony stays paused
    [InlineData(true, true)]
    public void ClosingGivesBackThePauseAndTheSoundItFound(bool paused, bool muted)
    {
        using var world = new HatchWorld();
        var audio = world.Context().AudioManager!;
        // Both settings are made before the popup opens, since what it finds on entry is what it
        // has to give back.
        world.Toys.Pause(paused);
        audio.TempMuteAll(muted);

        // This placement grants nothing, so neither an egg nor a duck is passed.
        world.Trigger(FakeIVIPopup.TriggerName, new FakeIVIPopup.EnterParams { Placement = "banner_ad" });
        Assert.True(world.Host.StepUntil(() => world.Flow.PopupStack.Count == 0, 10));

        Assert.Equal(paused, world.Toys.IsPaused);
        // Read from the master bus and not from the audio manager, so the check is on the
        // resulting volume: 0 when muted, 1 otherwise.
        Assert.Equal(muted ? 0f : 1f, world.Host.World.Audio.MasterBus.Volume);
    }

    [Fact]
    public void TheDuckPopupsCloneOfferIsGrantedHereForItsDuck()
    {
        using var world = new HatchWorld();
        world.Living.TuneCopy().m_doCloneIVI = true;
        var duck = world.Living.Duck();
        duck.CurrentState = DuckV2.DuckState.Idle;
        world.Trigger("GoToDuckInfoPopup", new DuckInfoPopup.EnterParams { Duck = duck });
        world.Host.Step();

        world.Tap(world.View<DuckInfoPopup>().Parts.CloneOffer);
        Assert.True(world.Host.StepUntil(() => world.Flow.PopupStack.Count == 0 && !world.Flow.IsTransitioning, 30));

        // The test never hands the duck to the reward popup itself, so the flag shows that the
        // offer passed on the duck its popup was opened for.
        Assert.True(duck.NextEggIsClone);
        Assert.Contains(world.Cta("clone_duck"), c => c.Type == "Click");
    }

    [Fact]
    public void AnOfferTakenOnceTheRewardPopupIsLoadedIsNotReportedAsNeverOpened()
    {
        using var world = new HatchWorld();
        world.Living.TuneCopy().m_doCloneIVI = true;
        var duck = world.Living.Duck();
        duck.CurrentState = DuckV2.DuckState.Idle;
        // This first round grants nothing and serves to have the reward popup loaded before the
        // clone offer is tapped.
        world.Trigger(FakeIVIPopup.TriggerName, new FakeIVIPopup.EnterParams { Placement = "banner_ad" });
        Assert.True(world.Host.StepUntil(() => world.Flow.PopupStack.Count == 0 && !world.Flow.IsTransitioning, 10));
        world.Trigger("GoToDuckInfoPopup", new DuckInfoPopup.EnterParams { Duck = duck });
        world.Host.Step();

        // The reward popup is entered, grants and closes again inside its own opening.
        world.Tap(world.View<DuckInfoPopup>().Parts.CloneOffer);
        Assert.True(world.Host.StepUntil(() => !world.Flow.IsTransitioning, 30));
        // Extra frames give a late warning time to reach the log before it is searched.
        world.Host.StepFrames(5);

        Assert.True(duck.NextEggIsClone);
        // Both popups are gone, as when the reward popup still had to load.
        Assert.Empty(world.Flow.PopupStack);
        Assert.False(world.Host.Log!.Contains(LogSeverity.Warning, "did not open"), string.Join("\n", world.Host.Log.Lines));
    }
}
