using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class GrimoireSetsUI
{
    /// <summary>The page's named parts: the scroll view whose content holds the icons, and the maker of one set icon under it.</summary>
    public sealed record ViewParts(ScrollRect Scroller, Func<RectTransform, SetIcon> TemplatePrefab);

    /// <summary>The sets page over <paramref name="page"/>: a scrolling grid of 440 × 420 set icons.</summary>
    public static GrimoireSetsUI Build(RectTransform page)
    {
        var obj = page.SceneObject;
        return obj.AddComponentAsleep<GrimoireSetsUI>(sets => sets.Parts = Lay(obj));
    }

    private static ViewParts Lay(SceneObject page)
    {
        var scroller = BookLayout.GrowingScroll(ViewKit.Area(page, "Sets", new Vector2(0f, 0f), new Vector2(1f, 1f)));
        var grid = scroller.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(440f, 420f);
        grid.Spacing = new Vector2(30f, 30f);
        grid.Padding = new RectOffset(20, 20, 30, 30);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return new ViewParts(scroller, SetIcon.Build);
    }
}
