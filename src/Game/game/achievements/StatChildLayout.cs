/*
 * Creates a statistics line as an inactive object, gives it a name label and a value label, and
 * activates it only once both are in place.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>One line of the statistics page (100 tall): the name at the left, the number at the right, in plain labels.</summary>
public static class StatChildLayout
{
    public const float RowHeight = 100f;

    public static StatChild Build(RectTransform parent)
    {
        var row = ViewKit.Area(parent.SceneObject, "Stat", new Vector2(0f, 1f), new Vector2(0f, 1f));
        // The pivot at the top centre makes the row extend downwards from its position.
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0f, RowHeight);
        var obj = row.SceneObject;
        obj.SetActive(false);
        var child = obj.AddComponent<StatChild>();
        child.NameText = Label(ViewKit.Area(obj, "Name", new Vector2(0f, 0f), new Vector2(0.75f, 1f)), TextAnchor.MiddleLeft);
        // The value gets the last quarter of the width, right-aligned so numbers of different
        // lengths line up at their last digit.
        child.ValueText = Label(ViewKit.Area(obj, "Value", new Vector2(0.75f, 0f), new Vector2(1f, 1f)), TextAnchor.MiddleRight);
        obj.SetActive(true);
        return child;
    }

    /// <summary>
    /// Both labels share this font, size and colour, so only alignment differs between them.
    /// </summary>
    private static Label Label(RectTransform rect, TextAnchor alignment)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Font = ShippedFonts.Default;
        label.FontSize = 52;
        ViewKit.TextColour(label, Palette.Text);
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
