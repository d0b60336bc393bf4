using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Rows of equal cells laid out by the engine's horizontal layout group rather than by hand-typed
/// fractions: a row spans a share of its parent, its cells share the row's width equally with a gap
/// between each two, and the row follows its parent when the screen changes size.
/// </summary>
public static class ViewRows
{
    /// <summary>
    /// A row over <paramref name="anchorMin"/>..<paramref name="anchorMax"/> of <paramref name="parent"/> with
    /// one cell per name in <paramref name="cells"/>, left to right (in the canvas's own order whatever the
    /// text direction), each two <paramref name="gapShare"/> of the row's width apart; returns the cells.
    /// </summary>
    public static RectTransform[] Row(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float gapShare, params string[] cells)
    {
        var row = ViewKit.Area(parent, name, anchorMin, anchorMax);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 0f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = true;
        float cellShare = (1f - (gapShare * (cells.Length - 1))) / cells.Length;
        var made = new RectTransform[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0)
            {
                Share(ViewKit.Area(row.SceneObject, "Gap", Vector2.Zero, Vector2.One), gapShare);
            }
            made[i] = Share(ViewKit.Area(row.SceneObject, cells[i], Vector2.Zero, Vector2.One), cellShare);
        }
        return made;
    }

    /// <summary>A cell that takes <paramref name="share"/> of its row's width and nothing for its own content.</summary>
    private static RectTransform Share(RectTransform cell, float share)
    {
        var element = cell.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = 0f;
        element.PreferredWidth = 0f;
        element.FlexibleWidth = share;
        return cell;
    }
}
