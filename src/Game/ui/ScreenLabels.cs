using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Pieces for panels drawn straight onto the screen (dialogs, toasts, stand-in panels): a canvas of
/// their own, one unit per screen pixel, whose boxes and labels are placed by rectangles in screen
/// pixels from the bottom-left corner. Labels use the shipped font and take no pointer presses. Built
/// with the canvas kit (<see cref="CanvasKit"/>).
/// </summary>
public static class ScreenLabels
{
    /// <summary>How much taller than its size a line placed by its top edge is given.</summary>
    public const float LineHeightPerSize = CanvasKit.LineHeightPerSize;

    /// <summary>A root canvas under <paramref name="parent"/> drawn at <paramref name="sortingOrder"/> among the others.</summary>
    public static Canvas Canvas(SceneObject parent, string name, int sortingOrder) => CanvasKit.RootCanvas(parent, name, sortingOrder);

    /// <summary>A plain box in <paramref name="color"/>, placed with <see cref="Place"/>.</summary>
    public static Engine.UI.Image Box(SceneObject parent, string name, Color color) => CanvasKit.Panel(CanvasKit.Pixels(parent, name), color);

    /// <summary>A label in the shipped font, placed with <see cref="Place"/> or <see cref="PlaceLine"/>.</summary>
    public static Label Text(SceneObject parent, string name, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
        => CanvasKit.Label(CanvasKit.Pixels(parent, name), size, color, alignment);

    /// <summary>Puts a graphic over <paramref name="rect"/> (screen pixels, bottom-left origin, relative to its parent's bottom-left).</summary>
    public static void Place(Graphic graphic, Rect rect) => CanvasKit.Place(graphic.RectTransform, rect);

    /// <summary>Puts a one-line label with its top-left corner at (<paramref name="x"/>, <paramref name="top"/>).</summary>
    public static void PlaceLine(Label label, float x, float top, float width) => CanvasKit.PlaceLine(label.RectTransform, label.FontSize, x, top, width);
}
