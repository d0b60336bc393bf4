/*
 * Checks that the sprite and colour swappers show the look matching the dark mode setting, both
 * when they are enabled and when the setting changes. Each test creates a settings world first and
 * then builds an object, usually through Swapped, which gives a renderer and a swapper with known
 * day and night looks. The same scenarios run for both kinds, with LooksDark and LooksLight hiding
 * whether a sprite or a colour is compared. Further tests cover canvas graphics, whose colour a
 * view may also set, and swappers that run after the settings object is destroyed.
 */
using Engine;
using Tav.Utils;

namespace Game.Tests.Colony.Settings;

public sealed class DarkModeSwapperTests
{
    private static readonly Sprite s_day = Sprite.FromImage("day", new Image(2, 2));
    private static readonly Sprite s_night = Sprite.FromImage("night", new Image(2, 2));
    private static readonly Color s_dayColor = new(1f, 0.9f, 0.8f);
    private static readonly Color s_nightColor = new(0.1f, 0.2f, 0.3f);

    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Kind
    {
        Sprite,
        Colour,
    }

    /// <summary>A renderer with a swapper of the kind; the object wakes inactive when <paramref name="active"/> is false.</summary>
    private static (SceneObject Obj, SpriteRenderer Renderer, DarkModeSwapper Swapper) Swapped(Kind kind, bool active = true)
    {
        var obj = new SceneObject("Look");
        // Set before any component is added, so that on an inactive object the swapper is not
        // enabled until the test activates it.
        obj.SetActive(active);
        var renderer = obj.AddComponent<SpriteRenderer>();
        DarkModeSwapper swapper = kind == Kind.Sprite
            ? obj.AddComponent<DarkModeSpriteSwapper>()
            : obj.AddComponent<DarkModeSpriteColorSwapper>();
        // The looks are assigned after AddComponent, so on an active object the swapper is already
        // awake and must apply them when they are set.
        if (swapper is DarkModeSpriteSwapper sprite)
        {
            sprite.NormalSprite = s_day;
            sprite.DarkSprite = s_night;
        }
        else if (swapper is DarkModeSpriteColorSwapper colour)
        {
            colour.NormalColor = s_dayColor;
            colour.DarkColor = s_nightColor;
        }
        return (obj, renderer, swapper);
    }

    /// <summary>
    /// Compares with the exact night look instead of negating LooksLight, so a renderer that shows
    /// neither look fails both checks.
    /// </summary>
    private static bool LooksDark(Kind kind, SpriteRenderer renderer) => kind == Kind.Sprite
        ? renderer.Sprite == s_night
        : renderer.Color == s_nightColor;

    private static bool LooksLight(Kind kind, SpriteRenderer renderer) => kind == Kind.Sprite
        ? renderer.Sprite == s_day
        : renderer.Color == s_dayColor;

    [Theory]
    [InlineData(Kind.Sprite)]
    [InlineData(Kind.Colour)]
    public void ASwapperEnabledWhileDarkModeIsOnLooksDarkAtOnceAndFollowsEveryChange(Kind kind)
    {
        using var world = new SettingsTestWorld();
        // Dark mode is on before the object is activated, so the swapper sees no change and has to
        // read the current state when enabled.
        world.Settings.SetDarkMode(true);
        var (obj, renderer, _) = Swapped(kind, active: false);
        obj.SetActive(true);
        Assert.True(LooksDark(kind, renderer));

        world.Settings.SetDarkMode(false);
        Assert.True(LooksLight(kind, renderer));
        // Loading saved settings, where the flag is text, must reach the swapper just as
        // SetDarkMode does.
        world.Settings.Load(new Dictionary<string, object> { ["DarkMode"] = "True" });
        Assert.True(LooksDark(kind, renderer));
    }

    [Theory]
    [InlineData(Kind.Sprite)]
    [InlineData(Kind.Colour)]
    public void ADisabledSwapperStopsFollowingAndCatchesUpWhenEnabledAgain(Kind kind)
    {
        using var world = new SettingsTestWorld();
        var (_, renderer, swapper) = Swapped(kind);
        Assert.True(LooksLight(kind, renderer)); // looks set after the swapper woke show at once

        swapper.Enabled = false;
        // The change happens while the swapper is off. The look stays light here and turns dark
        // only on enabling, without a second change of the setting.
        world.Settings.SetDarkMode(true);
        Assert.True(LooksLight(kind, renderer));
        swapper.Enabled = true;
        Assert.True(LooksDark(kind, renderer));
    }

    [Theory]
    [InlineData(Kind.Sprite)]
    [InlineData(Kind.Colour)]
    public void DisablingASwapperAfterTheSettingsAreGoneDoesNothing(Kind kind)
    {
        using var world = new SettingsTestWorld();
        var (obj, renderer, _) = Swapped(kind);
        world.Settings.SetDarkMode(true);
        // Destroyed at once and before the object is deactivated, so the swapper is disabled with
        // no settings left. It must log no error and leave the dark look in place.
        EngineObject.DestroyImmediate(world.Settings.SceneObject);

        obj.SetActive(false);
        Assert.DoesNotContain(world.Host.Log!.Lines, l => l.Severity >= LogSeverity.Error);
        Assert.True(LooksDark(kind, renderer));
    }

    [Fact]
    public void TheColourSwapperDefaultsToWhiteAndADarkGrey()
    {
        using var world = new SettingsTestWorld();
        var swapper = new SceneObject("Tint").AddComponent<DarkModeSpriteColorSwapper>();
        Assert.Equal(Color.White, swapper.NormalColor);
        Assert.Equal(new Color(74f / 255f, 74f / 255f, 74f / 255f, 1f), swapper.DarkColor);
        // 74 / 255 is about 0.2901961; the comparison is made to six decimals.
        Assert.Equal(0.2901961f, swapper.DarkColor.R, 6);
    }

    public enum GraphicCase
    {
        /// <summary>Enabled while dark mode is on: dark at once, light again when it goes off.</summary>
        FollowsTheMode,

        /// <summary>A fade in progress (the graphic's alpha) survives the swap.</summary>
        KeepsItsAlpha,

        /// <summary>Recoloured by its view since the last swap: keeps the view's colour.</summary>
        KeepsAViewsOwnColour,

        /// <summary>Given its colours again: takes the graphic back from the view.</summary>
        TakesItBackWhenSetAgain,
    }

    [Theory]
    [InlineData(GraphicCase.FollowsTheMode)]
    [InlineData(GraphicCase.KeepsItsAlpha)]
    [InlineData(GraphicCase.KeepsAViewsOwnColour)]
    [InlineData(GraphicCase.TakesItBackWhenSetAgain)]
    public void TheColourSwapperRecoloursACanvasGraphic(GraphicCase @case)
    {
        using var world = new SettingsTestWorld();
        // Differs from both the day and the night colour, so the checks can tell who coloured the
        // graphic last.
        var own = new Color(0.9f, 0.2f, 0.6f);
        world.Settings.SetDarkMode(true);
        var obj = new SceneObject("Panel");
        // Kept inactive until the colours are set, so each case starts from a panel that turned
        // dark on being enabled.
        obj.SetActive(false);
        var image = obj.AddComponent<Engine.UI.Image>();
        image.Color = s_dayColor;
        var swapper = obj.AddComponent<DarkModeSpriteColorSwapper>();
        swapper.SetColors(s_dayColor, s_nightColor);
        obj.SetActive(true);
        Assert.Equal(s_nightColor, image.Color);

        switch (@case)
        {
            case GraphicCase.FollowsTheMode:
                world.Settings.SetDarkMode(false);
                Assert.Equal(s_dayColor, image.Color);
                break;
            case GraphicCase.KeepsItsAlpha:
                // Only the alpha differs from the colour the swapper applied, so it still counts
                // as the swapper's. The day colour then arrives with alpha 0.4 instead of 1.
                image.Color = s_nightColor.WithAlpha(0.4f);
                world.Settings.SetDarkMode(false);
                Assert.Equal(s_dayColor.WithAlpha(0.4f), image.Color);
                break;
            case GraphicCase.KeepsAViewsOwnColour:
                image.Color = own;
                world.Settings.SetDarkMode(false);
                Assert.Equal(own, image.Color);
                // Enabling again applies the mode anew, and even that must not overwrite the
                // view's colour.
                obj.SetActive(false);
                obj.SetActive(true);
                Assert.Equal(own, image.Color);
                break;
            case GraphicCase.TakesItBackWhenSetAgain:
                image.Color = own;
                // The same two colours as before are enough to take the graphic back. Dark mode is
                // still on, so the night colour appears at once.
                swapper.SetColors(s_dayColor, s_nightColor);
                Assert.Equal(s_nightColor, image.Color);
                break;
        }
    }

    [Fact]
    public void WithoutTheSettingsASwapperShowsTheNormalLook()
    {
        using var world = new SettingsTestWorld();
        // Dark mode is switched on before the settings are destroyed, so the light look below
        // shows that a missing settings object counts as normal mode, whatever was set last.
        world.Settings.SetDarkMode(true);
        EngineObject.DestroyImmediate(world.Settings.SceneObject);

        var (_, renderer, _) = Swapped(Kind.Colour);
        var image = new SceneObject("Panel").AddComponent<Engine.UI.Image>();
        image.AddComponent<DarkModeSpriteColorSwapper>().SetColors(s_dayColor, s_nightColor);

        Assert.True(LooksLight(Kind.Colour, renderer));
        Assert.Equal(s_dayColor, image.Color);
        Assert.DoesNotContain(world.Host.Log!.Lines, l => l.Severity >= LogSeverity.Error);
    }
}
