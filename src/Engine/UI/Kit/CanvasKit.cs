using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The one kit that places canvas rectangles, panels and plain labels, for every layer that builds a
/// canvas in code (the game's views, dialogs and toasts, the demonstrations). Rectangles come two ways:
/// anchored in fractions of their parent (<see cref="Area"/>, <see cref="Fill"/>, <see cref="Box"/>), or
/// placed in the parent's units from its lower-left corner (<see cref="Pixels(SceneObject, string, Rect)"/>,
/// <see cref="Place"/>), which on a root canvas of one unit per pixel are screen pixels.
/// </summary>
public static class CanvasKit
{
    /// <summary>How much taller than its size a line placed by its top edge is given.</summary>
    public const float LineHeightPerSize = 1.3f;

    /// <summary>A root canvas (under <paramref name="parent"/> when given) drawn at <paramref name="sortingOrder"/> among the others.</summary>
    public static Canvas RootCanvas(SceneObject? parent, string name, int sortingOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        if (parent != null)
        {
            root.SetParent(parent);
        }
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle spanning <paramref name="anchorMin"/>..<paramref name="anchorMax"/> of its parent (fractions), inset by nothing.</summary>
    public static RectTransform Area(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = Child(parent, name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name) => Area(parent, name, Vector2.Zero, Vector2.One);

    /// <summary>A child rectangle of a fixed <paramref name="size"/> centred on the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var rt = Area(parent, name, anchor, anchor);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A child rectangle anchored and pivoted at its parent's lower-left corner, to be put in place with <see cref="Place"/>.</summary>
    public static RectTransform Pixels(SceneObject parent, string name)
    {
        var rt = Child(parent, name);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        return rt;
    }

    /// <summary>A child rectangle over <paramref name="rect"/>, in its parent's units from the parent's lower-left corner.</summary>
    public static RectTransform Pixels(SceneObject parent, string name, Rect rect)
    {
        var rt = Pixels(parent, name);
        Place(rt, rect);
        return rt;
    }

    /// <summary>Puts a rectangle made by <see cref="Pixels(SceneObject, string)"/> over <paramref name="rect"/>.</summary>
    public static void Place(RectTransform rt, Rect rect)
    {
        rt.AnchoredPosition = new Vector2(rect.X, rect.Y);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);
    }

    /// <summary>Puts a one-line rectangle for text of <paramref name="fontSize"/> with its top-left corner at (<paramref name="x"/>, <paramref name="top"/>).</summary>
    public static void PlaceLine(RectTransform rt, int fontSize, float x, float top, float width)
    {
        float height = fontSize * LineHeightPerSize;
        Place(rt, new Rect(x, top - height, width, height));
    }

    /// <summary>A plain panel over <paramref name="rect"/>; it takes presses only when <paramref name="blocksPresses"/>.</summary>
    public static Image Panel(RectTransform rect, Color color, bool blocksPresses = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPresses;
        return image;
    }

    /// <summary>A plain label over <paramref name="rect"/> in the shipped font; it takes no presses.</summary>
    public static Label Label(RectTransform rect, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Font = ShippedFonts.Default;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    private static RectTransform Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        return rt;
    }
}
