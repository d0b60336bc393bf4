/*
 * Plays one hatch through input alone, calling Settle after each change of view so that the next
 * View call finds the transition finished. The colony is paused while the reveal screen is up and
 * runs again on the main screen. The duck comes into being only with the last tap on the egg
 * picture, which also unlocks the back key.
 */
using Engine;
using Tav;

namespace Game.Tests.Views.Hatch;

/// <summary>The whole road of a hatch: an egg tapped in the colony, its popup, the reveal screen's taps and the way back.</summary>
public sealed class HatchRoadTests
{
    [Fact]
    public void ATappedReadyEggIsHatchedThroughItsPopupAndTheRevealScreenAndTheColonyRunsAgainAfter()
    {
        using var world = new HatchWorld();
        var egg = world.FirstEgg;

        world.TapInColony(egg);
        world.Settle();
        var popup = world.View<EggHatchInfoPopup>();
        Assert.Equal(EggHatchInfoPopup.State.Ready, popup.CurrentState);
        Assert.True(popup.Parts.Ready.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.Incubation.SceneObject.ActiveSelf);

        world.Tap(popup.Parts.Hatch);
        world.Settle();
        var reveal = world.View<DuckRevealScreen>();
        Assert.Empty(world.Flow.PopupStack);
        Assert.True(world.Toys.IsPaused);
        Assert.Same(egg, reveal.EggReference);
        Assert.Equal(0, world.Toys.DuckCount);

        // The back key does nothing before the reveal.
        world.Host.World.Input.PressBack();
        world.Host.Step();
        Assert.Same(reveal, world.Flow.CurrentScreen);

        int taps = 0;
        // The cap of 20 makes a reveal that never finishes fail at the assertions below instead of
        // looping forever.
        while (reveal.DuckReference == null && taps < 20)
        {
            world.Tap(reveal.Parts.EggImage);
            taps++;
        }
        // The screen's own count is compared with the taps made, so an early or late hatch shows
        // up here.
        Assert.Equal(reveal.ClicksToHatch, taps);
        var duck = Assert.Single(world.Toys.DuckList);
        Assert.Same(duck, reveal.DuckReference);
        Assert.True(reveal.Parts.DuckPanel.ActiveSelf);
        Assert.False(reveal.Parts.EggPanel.ActiveSelf);
        Assert.Equal(duck.DuckName, reveal.Parts.DuckName.text);
        Assert.Same(duck.DNA, reveal.Parts.Duck.DNA);
        Assert.Equal(("Spotlight", duck.ID.ToString()), reveal.ShareCtaParams);
        Assert.True(reveal.CanGoBack);

        // The same key that was ignored earlier now leaves the screen, since CanGoBack has turned
        // true.
        world.Host.World.Input.PressBack();
        world.Host.Step();
        world.Settle();
        Assert.Equal(MainScreen.ViewName, world.TopView);
        Assert.False(world.Toys.IsPaused);
        Assert.Empty(world.Living.Problems());
    }
}
