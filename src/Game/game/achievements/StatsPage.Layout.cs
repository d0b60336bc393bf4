using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class StatsPage
{
    /// <summary>The page's named parts: the column the lines go in, and the maker of one line under it.</summary>
    public sealed record ViewParts(RectTransform Container, Func<RectTransform, StatChild> ChildPrefab);

    /// <summary>The statistics page over <paramref name="page"/>: a column of lines, 12 apart, over the upper part of the page.</summary>
    public static StatsPage Build(RectTransform page)
    {
        var obj = page.SceneObject;
        return obj.AddComponentAsleep<StatsPage>(stats => stats.Parts = Lay(obj));
    }

    private static ViewParts Lay(SceneObject page)
    {
        var container = ViewKit.Area(page, "Rows", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.95f));
        var rows = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.ChildControlWidth = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildControlHeight = false;
        rows.ChildForceExpandHeight = false;
        rows.Spacing = 12f;
        return new ViewParts(container, StatChild.Build);
    }
}
