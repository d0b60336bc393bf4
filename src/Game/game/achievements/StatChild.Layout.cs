/*
 * Builds a statistics line and stores its two labels in Parts, which Populate writes through.
 * Build is also the row maker that StatsPage hands out as its ChildPrefab.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class StatChild
{
    public const float RowHeight = 100f;

    /// <summary>The line's named parts: the name at the left and the number at the right, in plain labels.</summary>
    public sealed record ViewParts(Label NameText, Label ValueText);

    /// <summary>One line of the statistics page (100 tall) under <paramref name="parent"/>.</summary>
    public static StatChild Build(RectTransform parent)
    {
        // The anchors give no width; StatsPage's column stretches the row across, but leaves
        // height alone, so RowHeight decides it.
        var row = ViewKit.Area(parent.SceneObject, "Stat", new Vector2(0f, 1f), new Vector2(0f, 1f));
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0f, RowHeight);
        var obj = row.SceneObject;
        // Inactive until Parts is set, because Parts starts null and NameText and ValueText read
        // through it.
        obj.SetActive(false);
        var child = obj.AddComponent<StatChild>();
        child.Parts = Lay(obj);
        obj.SetActive(true);
        return child;
    }

    /// <summary>
    /// Name and value meet at 0.75 of the width, so the areas never overlap.
    /// </summary>
    private static ViewParts Lay(SceneObject obj)
        => new(
            PlainLabel(ViewKit.Area(obj, "Name", new Vector2(0f, 0f), new Vector2(0.75f, 1f)), TextAnchor.MiddleLeft),
            PlainLabel(ViewKit.Area(obj, "Value", new Vector2(0.75f, 0f), new Vector2(1f, 1f)), TextAnchor.MiddleRight));

    private static Label PlainLabel(RectTransform rect, TextAnchor alignment)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Font = ShippedFonts.Default;
        label.FontSize = 52;
        ViewKit.TextColour(label, Palette.Text);
        label.Alignment = alignment;
        // The label takes no pointer hits, so it cannot block what lies behind it.
        label.RaycastTarget = false;
        return label;
    }
}
