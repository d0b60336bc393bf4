using System.Numerics;
using Corvel.UI;
using Corvel.UI.Editor;
using Engine;
using Engine.UI;

namespace Tav.Desktop.Demo;

/// <summary>
/// The engine's effects, one band each: a panel with a shadow coloured from the palette, a panel with an
/// outline, a rich-text line with an outline, a particle fountain in the palette's grass colour, and the
/// three per-character text fades held half way (their edges hard), so the left half of each line shows
/// and the right half is gone. Blocks (U+2588) fill their whole cell, so CI can check colours at fixed pixels.
/// </summary>
public static class EffectsDemo
{
    public const string SceneName = "EffectsDemo";

    public static readonly Rect ShadowBand = new(40, 800, 200, 100);

    public static readonly Rect OutlineBand = new(300, 800, 200, 100);

    public static readonly Rect TextBand = new(40, 650, 460, 100);

    /// <summary>The fountain's centre in world units (the camera shows 100 pixels a unit, centred on the screen).</summary>
    public static readonly Vector3 FountainCentre = new(0f, 0.3f, 0f);

    public static readonly Rect[] FadeBands = { new(40, 250, 460, 70), new(40, 160, 460, 70), new(40, 70, 460, 70) };

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var root = DemoLayout.Canvas("Effects", new Color(0.25f, 0.35f, 0.42f));
        DynamicFont font = ShippedFonts.Default;

        var shadowed = CanvasKit.Panel(CanvasKit.Pixels(root, "Shadowed panel", ShadowBand), new Color(0.95f, 0.8f, 0.2f));
        shadowed.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(16, -16);
        shadowed.SceneObject.AddComponent<MasterColourShadowOrOutline>().SetColour("warning", 1f);

        var outlined = CanvasKit.Panel(CanvasKit.Pixels(root, "Outlined panel", OutlineBand), new Color(0.95f, 0.95f, 0.94f));
        var outline = outlined.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.2f, 0.4f, 0.9f);
        outline.EffectDistance = new Vector2(10, 10);

        var text = Label(root, "Outlined text", TextBand, font, "\u2588 \u2588 \u2588");
        text.Color = new Color(0.95f, 0.95f, 0.94f);
        var textOutline = text.SceneObject.AddComponent<Outline>();
        textOutline.EffectColor = new Color(0.6f, 0.4f, 0.9f);
        textOutline.EffectDistance = new Vector2(6, 6);

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = FountainCentre;
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.Seed = 40;
        particles.Main.StartLifetime = 1f;
        particles.Main.StartSpeed = 1f;
        particles.Main.StartSize = 0.3f;
        particles.Main.GravityModifier = 0.1f;
        particles.Main.MaxParticles = 400;
        particles.Emission.RateOverTime = 150f;
        particles.Shape.ShapeType = ParticleShapeType.Circle;
        particles.Shape.Radius = 0.05f;
        fountain.AddComponent<MasterColourParticleSystem>().SetColour("grass", 1f);

        Fade<SmartTextFadeFX>(root, font, FadeBands[0], SmartTextFadeShaders.Fade, new Color(1f, 1f, 1f));
        Fade<SmartTextScaleFadeFX>(root, font, FadeBands[1], SmartTextFadeShaders.ScaleFade, new Color(0.95f, 0.8f, 0.2f));
        Fade<SmartTextSlideFadeFX>(root, font, FadeBands[2], SmartTextFadeShaders.SlideFade, new Color(0.9f, 0.2f, 0.2f));
    }

    // Ten blocks with hard edges at an offset of 0.225: the edge stands at t = 0.45, between the fifth and sixth.
    private static void Fade<T>(SceneObject root, Font font, Rect band, Shader shader, Color colour)
        where T : SmartTextFadeFX, new()
    {
        var label = Label(root, typeof(T).Name, band, font, new string('\u2588', 10));
        label.Color = colour;
        label.fontSize = 40;
        var fx = label.SceneObject.AddComponent<T>();
        fx.ShaderFX = shader;
        fx.FadeInLength = 0f;
        fx.FadeOutLength = 0f;
        fx.FadeOffset = 0.225f;
    }

    private static SmartText Label(SceneObject parent, string name, Rect rect, Font font, string text)
    {
        var label = DemoLayout.Place(parent, name, rect).AddComponent<SmartText>();
        label.font = font;
        label.fontSize = 64;
        label.text = text;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }
}
