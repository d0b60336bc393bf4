using Engine;
using Tav;

namespace Game.Tests.Views.Hatch;

public sealed class DuckRevealUITests
{
    [Fact]
    public void ASpawnedDuckOfAnEggIsTappedOpenThroughItsPicturesAndARestoredDuckIsIgnored()
    {
        using var world = new HatchWorld();
        var holder = new SceneObject("Legacy");
        var eggPanel = new SceneObject("EggPanel");
        var duckPanel = new SceneObject("DuckPanel");
        eggPanel.SetParent(holder);
        duckPanel.SetParent(holder);
        eggPanel.SetActive(false);
        duckPanel.SetActive(false);
        var display = new SceneObject("Duck").AddComponent<DuckV2>();
        var ui = holder.AddComponent<DuckRevealUI>();
        ui.m_eggPanel = eggPanel;
        ui.m_duckPanel = duckPanel;
        ui.m_duck = display;

        world.Living.Duck(); // no egg: nothing to reveal
        Assert.Null(ui.DuckReference);
        var egg = world.FirstEgg;
        int pictures = Egg.GetSpritesForEgg(egg)!.TapSprites.Length;
        egg.Hatch();
        var duck = ui.DuckReference!;
        Assert.Same(world.Toys.DuckList[^1], duck);
        Assert.True(eggPanel.ActiveSelf);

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
        holder.SetActive(false);
        world.Toys.SpawnEgg(System.Numerics.Vector3.Zero, null, spawnReady: true).Hatch();
        Assert.Same(duck, ui.DuckReference);
    }
}
