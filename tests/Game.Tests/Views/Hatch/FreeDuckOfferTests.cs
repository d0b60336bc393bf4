/*
 * Follows the free duck offer from its button to the hatched duck. A click makes the widget wait
 * for a grant; after the reward popup has come and gone, a ready Common egg without parents is in
 * the colony and the reveal screen opens on it. Open triggers the popup and returns its widget,
 * which the tests drive by taps or direct calls. The remaining checks concern the colony limit,
 * repeated clicks and switching the widget off.
 */
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class FreeDuckOfferTests
{
    /// <summary>
    /// View fails the test unless the free duck popup is the current view, so nothing may open over
    /// it before the widget is fetched.
    /// </summary>
    private static SpawnCommonDuckIvi Open(HatchWorld world)
    {
        world.Trigger(FreeDuckPopup.TriggerName, null);
        world.Host.Step();
        return world.View<FreeDuckPopup>().Offer!;
    }

    [Fact]
    public void TheOfferShowsTheBasicDuckIsGreyWhileTheColonyIsFullAndLogsOneImpressionUnderItsOwnName()
    {
        using var world = new HatchWorld();
        var tuning = world.Living.TuneCopy();
        var offer = Open(world);
        Assert.Equal(new[] { world.Toys.HeadPool.BaseTrait, world.Toys.BodyPool.BaseTrait, world.Toys.WingPool.BaseTrait }, offer.SelectedTraits);
        Assert.Same(world.Toys.BodyPool.BaseTrait!.GetSprite, offer.Parts.DuckImage.Parts.Body.Sprite);
        Assert.False(offer.Parts.DuckImage.Parts.Unknown.ActiveSelf);
        Assert.True(offer.Parts.CloneButton.Interactable);
        Assert.Equal(SpawnCommonDuckIvi.OfferColor, offer.Parts.CloneButton.TargetGraphic!.Color);

        var duck = world.Living.Duck();
        // Takes away exactly the free room, so the limit equals what is there. With a limit of 10,
        // one duck and one egg, 10 - 2 = 8 is subtracted and 2 remains. Eggs count towards the
        // limit like ducks.
        tuning.m_duckMaxLimit -= tuning.DuckMaxLimit - (world.Toys.DuckCount + world.Toys.EggCount);
        world.Host.Step();
        Assert.False(offer.Parts.CloneButton.Interactable);
        Assert.Equal(SpawnCommonDuckIvi.UnavailableColor, offer.Parts.CloneButton.TargetGraphic.Color);

        // One duck less opens one place, which is enough to bring the button back.
        world.Toys.KillDuck(duck);
        world.Host.Step();
        Assert.True(offer.Parts.CloneButton.Interactable);
        // Still a single impression, although the button went grey and came back in between.
        Assert.Equal(new[] { ("Impression", "FreeDuckPopup", "free_duck") }, world.Cta("spawn_common_duck"));
        Assert.Empty(world.Cta("clone_duck"));
    }

    [Fact]
    public void TakingTheOfferClosesItsPopupAndOpensTheRevealOfAReadyCommonEggThatHatchesTheBasicDuck()
    {
        using var world = new HatchWorld();
        world.FirstEgg.Hatch();
        world.Host.Advance(1.5f);
        var offer = Open(world);
        // Counted after the first egg has hatched and before the tap, so the difference is the
        // granted egg alone.
        int eggs = world.Toys.EggCount;

        world.Tap(offer.Parts.CloneButton);
        Assert.True(offer.IsAwaitingGrant);
        Assert.True(world.Host.StepUntil(() => world.Flow.CurrentScreen is DuckRevealScreen && !world.Flow.IsTransitioning, 60));

        Assert.Empty(world.Flow.PopupStack);
        Assert.False(offer.IsAwaitingGrant);
        Assert.True(SpawnCommonDuckIvi.WasRewarded);
        Assert.Equal(eggs + 1, world.Toys.EggCount);
        var screen = world.View<DuckRevealScreen>();
        var egg = screen.EggReference!;
        // The third item is false only when both parents are null, leaving the duck no traits to
        // inherit.
        Assert.Equal((DuckRarity.Common, Egg.EggState.Ready, false), (egg.Rarity, egg.State, egg.MotherDNA != null || egg.FatherDNA != null));
        Assert.Same(world.Context().AreaManager!.ActiveArea!.SceneObject, egg.SceneObject.Parent);
        Assert.Contains(egg, world.Toys.EggList);
        Assert.Equal(new[] { ("Impression", "FreeDuckPopup", "free_duck"), ("Click", "FreeDuckPopup", "free_duck") }, world.Cta("spawn_common_duck"));

        // The screen has no duck until the last tap picture is passed, so the egg is tapped until
        // one appears.
        while (screen.DuckReference == null)
        {
            world.Tap(screen.Parts.EggImage);
        }
        var dna = screen.DuckReference.DNA!;
        Assert.Equal(offer.SelectedTraits, new[] { dna.HeadTrait, dna.BodyTrait, dna.WingTrait });
        Assert.Empty(world.Living.Problems());
    }

    [Fact]
    public void OtherViewsRegainingFocusKeepTheWidgetWaitingAndASecondClickOrADisableLeavesOneHandlerOrNone()
    {
        using var world = new HatchWorld();
        var offer = Open(world);

        // Without a click beforehand, regained focus must not start a wait.
        offer.OnFocusRegained(MainScreen.ViewName);
        Assert.False(offer.IsAwaitingGrant);

        offer.ButtonClicked();
        offer.ButtonClicked();
        // Focus regained by another view must not end the wait either.
        offer.OnFocusRegained(MainScreen.ViewName);
        Assert.True(offer.IsAwaitingGrant);
        int eggs = world.Toys.EggCount;
        Assert.True(world.Host.StepUntil(() => world.Flow.CurrentScreen is DuckRevealScreen && !world.Flow.IsTransitioning, 60));
        // A second handler left by the double click would have these frames to spawn another egg
        // and break the count of one.
        world.Host.StepFrames(3);
        Assert.Equal(eggs + 1, world.Toys.EggCount);

        // A widget switched off hears nothing more.
        world.Trigger("GoToMainScreen", null);
        // Fetched again, because the earlier popup was left behind when the reveal screen opened.
        offer = Open(world);
        offer.ButtonClicked();
        offer.Enabled = false;
        Assert.False(offer.IsAwaitingGrant);
    }
}
