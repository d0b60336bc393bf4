/*
 * Checks a reveal panel built directly under a root object, outside any flow screen: it picks up a
 * duck hatched from an egg, takes one ShakeEgg per tap picture to open, and hands that duck's DNA
 * to the display it was built with.
 */
using Engine;
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class DuckRevealUITests
{
    [Fact]
    public void ASpawnedDuckOfAnEggIsTappedOpenThroughItsPicturesAndARestoredDuckIsIgnored()
    {
        using var world = new HatchWorld();
        var holder = ViewKit.RootObject("Legacy", ViewKit.PopupSortingOrder);
        var display = new SceneObject("Duck").AddComponent<DuckV2>();
        var ui = DuckRevealUI.Build(ViewKit.Fill(holder, "Reveal"), display);
        var eggPanel = ui.Parts.EggPanel;
        var duckPanel = ui.Parts.DuckPanel;
        Assert.False(eggPanel.ActiveSelf);
        Assert.False(duckPanel.ActiveSelf);

        world.Living.Duck(); // no egg: nothing to reveal
        Assert.Null(ui.DuckReference);
        var egg = world.FirstEgg;
        int pictures = Egg.GetSpritesForEgg(egg)!.TapSprites.Length;
        egg.Hatch();
        var duck = ui.DuckReference!;
        Assert.Same(world.Toys.DuckList[^1], duck);
        Assert.True(eggPanel.ActiveSelf);

        // With n pictures, n - 1 shakes only advance the index and the nth swaps the panels: for 3
        // pictures the loop covers taps 1 and 2.
        for (int tap = 1; tap < pictures; tap++)
        {
            ui.ShakeEgg();
            Assert.Equal(tap, ui.CurrentSpriteIndex);
            Assert.False(duckPanel.ActiveSelf);
        }
        ui.ShakeEgg();
        Assert.True(duckPanel.ActiveSelf);
        Assert.False(eggPanel.ActiveSelf);
        Assert.Same(duck.DNA, display.DNA);

        ui.CloseDuckPanel();
        Assert.False(duckPanel.ActiveSelf);
        // While the holder is inactive, another hatch must leave the first duck in place.
        holder.SetActive(false);
        world.Toys.SpawnEgg(System.Numerics.Vector3.Zero, null, spawnReady: true).Hatch();
        Assert.Same(duck, ui.DuckReference);
    }
}
