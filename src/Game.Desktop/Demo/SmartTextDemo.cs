using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav.Desktop.Demo;

/// <summary>
/// Four rich-text labels on one canvas, each in a band of its own: a colour tag, an inline picture, a
/// right-to-left Arabic line with its lam-alef, and a label whose size best fit chose. Blocks (U+2588)
/// fill their whole cell, so CI can check colours at fixed pixels.
/// </summary>
public static class SmartTextDemo
{
    public const string SceneName = "SmartTextDemo";

    /// <summary>Where the labels sit, in screen pixels from the bottom-left.</summary>
    public static readonly Rect ColourBand = new(40, 800, 460, 100);

    public static readonly Rect ImageBand = new(40, 650, 460, 100);

    public static readonly Rect ArabicBand = new(40, 500, 460, 100);

    public static readonly Rect BestFitBand = new(40, 300, 460, 120);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var root = DemoLayout.Canvas("Text Showcase", new Color(0.25f, 0.35f, 0.42f));
        DynamicFont font = ShippedFonts.Default;

        var egg = new Engine.Image(32, 32);
        egg.Fill(new Color32(0x33, 0xB3, 0x4D, 255));
        var images = new InlineImageSet(new InlineImageSet.InlineImageInfo
        {
            Key = "egg",
            Image = new Sprite("egg", Texture.FromImage("egg", egg), new Rect(0, 0, 32, 32), Vector2.Zero),
            MatchingGlyphHeight = 32,
            AdvanceOffset = 0,
        });

        var colour = Label(root, "Colour tag", ColourBand, font, "<c=#E63333>\u2588\u2588\u2588</c>\u2588\u2588\u2588");
        colour.Color = new Color(0.2f, 0.4f, 0.9f);
        colour.fontSize = 64;

        var image = Label(root, "Inline image", ImageBand, font, "<img=egg/> " + SmartTextParser.EscapeMarkup("<egg>"));
        image.imageSet = images;
        image.fontSize = 64;

        // The picture comes first in the text, so right to left puts it at the right end.
        var arabic = Label(root, "Arabic", ArabicBand, font, "<img=egg/> \u0644\u0627 \u0633\u0644\u0627\u0645");
        arabic.imageSet = images;
        arabic.fontSize = 64;
        arabic.bidiSetting = SmartText.BidiSetting.RightToLeft;
        arabic.alignment = TextAnchor.UpperRight;

        var bestFit = Label(root, "Best fit", BestFitBand, font, "\u2588\u2588\u2588");
        bestFit.Color = new Color(0.95f, 0.8f, 0.2f);
        bestFit.resizeTextForBestFit = true;
        bestFit.resizeTextMinSize = 10;
        bestFit.resizeTextMaxSize = 300;
        bestFit.horizontalOverflow = HorizontalWrapMode.Overflow;
        bestFit.alignment = TextAnchor.MiddleCenter;
    }

    private static SmartText Label(SceneObject parent, string name, Rect rect, Font font, string text)
    {
        var label = DemoLayout.Place(parent, name, rect).AddComponent<SmartText>();
        label.font = font;
        label.text = text;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }
}
