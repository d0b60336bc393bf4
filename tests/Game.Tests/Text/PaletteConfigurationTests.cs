/*
 * Tests the palette from the configuration to the colour that ends up on a component. The first
 * test drops the cached instances and checks the shipped palette and style list; the others
 * install a small palette by hand. Each item test puts a target component and its colour item on
 * one scene object, gives the item a key and an alpha, and reads the colour back from the target.
 * Together they cover the alpha rule, reaction to override switches, and what happens while the
 * object is inactive or no palette exists.
 */
using Corvel.Core;
using Corvel.UI;
using Corvel.UI.Editor;
using Engine;
using Engine.UI;
using Game.Tests.Text.Layout;
using UIImage = Engine.UI.Image;

namespace Game.Tests.Text;

public class PaletteConfigurationTests : IDisposable
{
    private readonly SmartTextWorld m_world = new();

    public void Dispose()
    {
        ConfigManager.ResetForTests();
        m_world.Dispose();
    }

    [Fact]
    public void TheGameShipsAPaletteWithADarkSetAndAStylesListFoundThroughTheConfiguration()
    {
        ConfigManager.ResetForTests();
        // The world's scope has set both instances to null, which counts as "no palette".
        // Resetting them instead lets the next read of Instance look them up through the
        // configuration.
        MasterColourList.ResetInstance();
        CustomStylesList.ResetInstance();

        MasterColourList palette = Assert.IsType<MasterColourList>(MasterColourList.Instance);
        CustomStylesList styles = Assert.IsType<CustomStylesList>(CustomStylesList.Instance);

        MasterColourList.MasterColour warning = palette.GetColour("warning");
        Assert.Equal(new Color32(0xE6, 0x33, 0x33, 0xFF), warning.Colour.ToColor32());
        Assert.False(warning.OverrideAlpha);
        Color32 lightText = palette.GetColour("text").Colour.ToColor32();
        palette.SetActiveOverride("dark");
        Assert.NotEqual(lightText, palette.GetColour("text").Colour.ToColor32());
        // "dark" is still active here, so this shows that "grass" resolves to its base entry under
        // that set.
        Assert.Equal(palette.GetColour("grass").Colour, palette.MasterColours.First(c => c.Key == "grass").Colour);
        // The base set must be back before the styles are read, because the "warning" style is
        // compared with the base colour.
        palette.UnsetActiveOverride();

        (UIFontStyle style, float scale, _, _) = styles.GetStyle("title");
        Assert.Equal((UIFontStyle.Bold, 1.4f), (style, scale));
        Assert.Equal(new Color32(0xE6, 0x33, 0x33, 0xFF), styles.GetStyle("warning").Colour.ToColor32());
    }

    /// <summary>
    /// The flag decides whose alpha wins: false keeps the alpha given to the item, true takes the
    /// one in the palette. The "dark" entry uses the two-argument constructor, which sets the flag,
    /// so it brings its own alpha of 1.
    /// </summary>
    private static MasterColourList Palette() => new(
        new[]
        {
            new MasterColourList.MasterColour("keepsAlpha", new Color(0, 1, 0, 0.2f), false),
            new MasterColourList.MasterColour("ownAlpha", new Color(0, 0, 1, 0.2f), true),
        },
        new[] { new MasterColourList.OverrideColourList("dark", new[] { new MasterColourList.MasterColour("ownAlpha", new Color(1, 1, 1, 1)) }) });

    /// <summary>
    /// The item always asks for alpha 0.5. "keepsAlpha" gives 0.5 although its entry says 0.2,
    /// "ownAlpha" gives 0.2, and a missing key gives opaque magenta because the fallback entry has
    /// its flag set.
    /// </summary>
    [Theory]
    [InlineData("keepsAlpha", 0f, 1f, 0f, 0.5f)]
    [InlineData("ownAlpha", 0f, 0f, 1f, 0.2f)]
    [InlineData("missing", 1f, 0f, 1f, 1f)]
    public void AnItemTakesThePaletteColourWithItsAlphaRule(string key, float r, float g, float b, float a)
    {
        MasterColourList.SetInstance(Palette());
        var obj = new SceneObject("Item");
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<UIImage>();
        var item = obj.AddComponent<MasterColourImage>();
        item.SetColour(key, 0.5f);
        item.UpdateColour();

        Assert.Equal(new Color(r, g, b, a), image.Color);
    }

    [Fact]
    public void ThePlainLabelItemFollowsTheOverrideSetAndKeepsItsDefaultAlpha()
    {
        var palette = Palette();
        MasterColourList.SetInstance(palette);
        var obj = new SceneObject("Plain");
        obj.AddComponent<RectTransform>();
        // While the object is inactive the item can be given its key before it is enabled.
        // Activation then applies the colour without a call to UpdateColour.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        var item = obj.AddComponent<MasterColourText>();
        item.SetColour("keepsAlpha", 0.5f);
        obj.SetActive(true);
        Assert.Equal(new Color(0, 1, 0, 0.5f), label.Color);

        item.SetColour("ownAlpha", 0.5f);
        palette.SetActiveOverride("dark");
        Assert.Equal(new Color(1, 1, 1, 1), label.Color);

        // An inactive item does not follow the palette: clearing the set leaves the white from
        // "dark" on the label.
        obj.SetActive(false);
        palette.UnsetActiveOverride();
        Assert.Equal(new Color(1, 1, 1, 1), label.Color);
    }

    [Fact]
    public void ItemsFollowTheOverrideSetAndWithoutAPaletteLeaveTheColourAlone()
    {
        var palette = Palette();
        MasterColourList.SetInstance(palette);
        var obj = new SceneObject("Label");
        obj.AddComponent<RectTransform>();
        var label = obj.AddComponent<SmartText>();
        var item = obj.AddComponent<MasterColourSmartText>();
        item.SetColour("ownAlpha", 1);
        item.UpdateColour();

        palette.SetActiveOverride("dark");
        Assert.Equal(new Color(1, 1, 1, 1), label.Color);

        // With no palette installed UpdateColour returns without touching the target, so the grey
        // set by hand survives. This differs from a missing key, which paints magenta.
        MasterColourList.SetInstance(null);
        label.Color = new Color(0.3f, 0.3f, 0.3f);
        item.UpdateColour();
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), label.Color);
    }

    public static readonly TheoryData<string> EffectItems = new() { "shadow", "outline", "particles" };

    [Theory]
    [MemberData(nameof(EffectItems))]
    public void TheEffectItemsColourAShadowAnOutlineAndAParticleSystemsNewParticles(string kind)
    {
        var palette = Palette();
        MasterColourList.SetInstance(palette);
        var obj = new SceneObject("Effect");
        obj.AddComponent<RectTransform>();
        obj.SetActive(false);
        // Reads the live value on each call, so the same assertions serve both kinds of target
        // before and after a switch.
        Func<Color> colour;
        switch (kind)
        {
            case "particles":
                var particles = obj.AddComponent<ParticleSystem>();
                particles.Emission.RateOverTime = 0f;
                obj.AddComponent<MasterColourParticleSystem>().SetColour("keepsAlpha", 0.5f);
                colour = () => particles.Main.StartColor;
                break;
            default:
                obj.AddComponent<UIImage>();
                Shadow effect = kind == "outline" ? obj.AddComponent<Outline>() : obj.AddComponent<Shadow>();
                obj.AddComponent<MasterColourShadowOrOutline>().SetColour("keepsAlpha", 0.5f);
                colour = () => effect.EffectColor;
                break;
        }
        obj.SetActive(true);
        Assert.Equal(new Color(0, 1, 0, 0.5f), colour());

        // Only one of the two lookups finds an item, and the null-conditional call skips the
        // other. An Outline is also a Shadow, so one item type serves both effects.
        obj.GetComponent<AMasterColourItem<Shadow>>()?.SetColour("ownAlpha", 1f);
        obj.GetComponent<AMasterColourItem<ParticleSystem>>()?.SetColour("ownAlpha", 1f);
        palette.SetActiveOverride("dark");
        Assert.Equal(new Color(1, 1, 1, 1), colour());
        palette.UnsetActiveOverride();
    }
}
