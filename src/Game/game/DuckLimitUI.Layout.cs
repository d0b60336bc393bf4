using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;
using Tav.Localisation;

namespace Tav;

public sealed partial class DuckLimitUI
{
    /// <summary>The counter's named parts: the box, sized by its layout, and the label in it.</summary>
    public sealed record ViewParts(Engine.UI.Image Box, SmartText Label);

    /// <summary>
    /// A counter on <paramref name="canvas"/>: the box (an image sized by its layout) holding a white
    /// label in the shipped font, its top centre at <paramref name="anchor"/>, inside its parent and at
    /// most <paramref name="maxWidthShare"/> of it wide (0: no share).
    /// </summary>
    public static DuckLimitUI Build(SceneObject canvas, string name, string captionKey, Vector2 anchor, float fontSize, float maxWidthShare = 0f)
    {
        var parts = Lay(canvas, name, anchor, fontSize);
        var counter = parts.Box.SceneObject.AddComponent<DuckLimitUI>();
        counter.Bind(parts, captionKey, maxWidthShare);
        return counter;
    }

    private static ViewParts Lay(SceneObject canvas, string name, Vector2 anchor, float fontSize)
    {
        var box = new SceneObject(name);
        var rect = box.AddComponent<RectTransform>();
        box.SetParent(canvas);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        var image = box.AddComponent<Engine.UI.Image>();
        image.Color = BoxColor;
        image.RaycastTarget = false;
        var row = box.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset((int)(BoxPadding / 2), (int)(BoxPadding / 2), 8, 8);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var fitter = box.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var text = new SceneObject("Text");
        text.AddComponent<RectTransform>();
        text.SetParent(box);
        text.SetActive(false);
        var label = text.AddComponent<SmartText>();
        label.font = GameFonts.Find(GameFonts.Default) ?? ShippedFonts.Default;
        label.fontSize = (int)MathF.Round(fontSize);
        label.Color = Color.White;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.bidiSetting = SmartText.BidiSetting.UseGlobalFlag;
        label.RaycastTarget = false;
        // The swapper remembers the label's font when it wakes, so it is added once the font is set.
        text.AddComponent<FontSwapperSmartText>();
        text.SetActive(true);

        // Nothing to show before the first count: the box stays hidden until then.
        image.Enabled = false;
        return new ViewParts(image, label);
    }
}
