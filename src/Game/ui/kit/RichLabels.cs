using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// The toolkit's rich-text labels over rectangles of the canvas kit (<see cref="CanvasKit"/>): wrapped,
/// overflowing downwards, following the global text direction, taking no presses.
/// </summary>
public static class RichLabels
{
    /// <summary>
    /// A rich-text label filling <paramref name="rect"/>. It is set up before it wakes (the object is inactive
    /// meanwhile), and so are the components <paramref name="beforeWake"/> adds beside it.
    /// </summary>
    public static SmartText Add(RectTransform rect, Font font, int fontSize, Color color, TextAnchor alignment, Action<SmartText>? beforeWake = null)
    {
        var obj = rect.SceneObject;
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var label = obj.AddComponent<SmartText>();
        label.font = font;
        label.fontSize = fontSize;
        label.Color = color;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.bidiSetting = SmartText.BidiSetting.UseGlobalFlag;
        label.RaycastTarget = false;
        beforeWake?.Invoke(label);
        obj.SetActive(wasActive);
        return label;
    }
}
