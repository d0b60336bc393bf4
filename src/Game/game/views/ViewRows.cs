using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Rows and columns of equal cells laid out by the engine's layout groups rather than by hand-typed
/// fractions: a row (or column) spans a share of its parent, its cells share the row's width (the
/// column's height) equally with a gap between each two, and it follows its parent when the screen
/// changes size.
/// </summary>
public static class ViewRows
{
    /// <summary>
    /// A row over <paramref name="anchorMin"/>..<paramref name="anchorMax"/> of <paramref name="parent"/> with
    /// one cell per name in <paramref name="cells"/>, left to right (in the canvas's own order whatever the
    /// text direction), each two <paramref name="gapShare"/> of the row's width apart; returns the cells.
    /// </summary>
    public static RectTransform[] Row(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float gapShare, params string[] cells)
        => Line(parent, name, anchorMin, anchorMax, gapShare, vertical: false, cells);

    /// <summary>
    /// A column over <paramref name="anchorMin"/>..<paramref name="anchorMax"/> of <paramref name="parent"/> with
    /// one cell per name in <paramref name="cells"/>, top to bottom, each as wide as the column and sharing its
    /// height equally, each two <paramref name="gapShare"/> of the column's height apart; returns the cells.
    /// </summary>
    public static RectTransform[] Column(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float gapShare, params string[] cells)
        => Line(parent, name, anchorMin, anchorMax, gapShare, vertical: true, cells);

    private static RectTransform[] Line(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float gapShare, bool vertical, string[] cells)
    {
        var line = ViewKit.Area(parent, name, anchorMin, anchorMax);
        HorizontalOrVerticalLayoutGroup group = vertical
            ? line.SceneObject.AddComponent<VerticalLayoutGroup>()
            : line.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 0f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = vertical;
        group.ChildForceExpandHeight = !vertical;
        float cellShare = (1f - (gapShare * (cells.Length - 1))) / cells.Length;
        var made = new RectTransform[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0)
            {
                Share(ViewKit.Area(line.SceneObject, "Gap", Vector2.Zero, Vector2.One), gapShare, vertical);
            }
            made[i] = Share(ViewKit.Area(line.SceneObject, cells[i], Vector2.Zero, Vector2.One), cellShare, vertical);
        }
        return made;
    }

    /// <summary>A cell that takes <paramref name="share"/> of its line's length and nothing for its own content.</summary>
    private static RectTransform Share(RectTransform cell, float share, bool vertical)
    {
        var element = cell.SceneObject.AddComponent<LayoutElement>();
        if (vertical)
        {
            element.MinHeight = 0f;
            element.PreferredHeight = 0f;
            element.FlexibleHeight = share;
        }
        else
        {
            element.MinWidth = 0f;
            element.PreferredWidth = 0f;
            element.FlexibleWidth = share;
        }
        return cell;
    }
}
