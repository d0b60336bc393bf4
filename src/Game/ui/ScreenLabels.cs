using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Pieces for panels drawn straight onto the screen (dialogs, toasts, stand-in panels): a canvas of
/// their own, one unit per screen pixel, whose boxes and labels are placed by rectangles in screen
/// pixels from the bottom-left corner. Labels use the shipped font and take no pointer presses.
/// </summary>
public static class ScreenLabels
{
    /// <summary>How much taller than its size a line placed by its top edge is given.</summary>
    public const float LineHeightPerSize = 1.3f;

    /// <summary>A root canvas under <paramref name="parent"/> drawn at <paramref name="sortingOrder"/> among the others.</summary>
    public static Canvas Canvas(SceneObject parent, string name, int sortingOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        root.SetParent(parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A plain box in <paramref name="color"/>, placed with <see cref="Place"/>.</summary>
    public static Engine.UI.Image Box(SceneObject parent, string name, Color color)
    {
        var image = Placed(parent, name).AddComponent<Engine.UI.Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label in the shipped font, placed with <see cref="Place"/> or <see cref="PlaceLine"/>.</summary>
    public static Label Text(SceneObject parent, string name, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = Placed(parent, name).AddComponent<Label>();
        label.Font = ShippedFonts.Default;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Puts a graphic over <paramref name="rect"/> (screen pixels, bottom-left origin, relative to its parent's bottom-left).</summary>
    public static void Place(Graphic graphic, Rect rect)
    {
        var rt = graphic.RectTransform;
        rt.AnchoredPosition = new Vector2(rect.X, rect.Y);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);
    }

    /// <summary>Puts a one-line label with its top-left corner at (<paramref name="x"/>, <paramref name="top"/>).</summary>
    public static void PlaceLine(Label label, float x, float top, float width)
    {
        float height = label.FontSize * LineHeightPerSize;
        Place(label, new Rect(x, top - height, width, height));
    }

    private static SceneObject Placed(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        return obj;
    }
}
