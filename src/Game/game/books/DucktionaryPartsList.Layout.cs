using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class DucktionaryPartsList
{
    public static readonly string[] PartTabKeys = { "book.tab_heads", "book.tab_bodies", "book.tab_wings" };

    /// <summary>
    /// The list's named parts: the tab buttons (indexed by <see cref="PartType"/>), the scroll view, one
    /// container per rarity (indexed by <see cref="DuckRarity"/>; each one's parent is its section, whose
    /// first child is the heading) and the maker of one part picture under a container.
    /// </summary>
    public sealed record ViewParts(TavButton[] Tabs, ScrollRect Scroller, RectTransform?[] RarityContainers, Func<RectTransform, Engine.UI.Image> TemplatePrefab);

    /// <summary>The parts list over <paramref name="page"/>: the tabs heads, bodies and wings along its top and the rarity sections below.</summary>
    public static DucktionaryPartsList Build(RectTransform page)
    {
        var obj = page.SceneObject;
        return obj.AddComponentAsleep<DucktionaryPartsList>(list => list.Parts = Lay(obj, list));
    }

    private static ViewParts Lay(SceneObject page, DucktionaryPartsList list)
    {
        var tabs = BookLayout.Tabs(ViewKit.Area(page, "PartTabs", new Vector2(0.02f, 0.92f), new Vector2(0.98f, 0.99f)), PartTabKeys, list.OnTabSelected);
        var (scroller, containers) = BookLayout.PartsList(ViewKit.Area(page, "List", new Vector2(0f, 0f), new Vector2(1f, 0.91f)));
        return new ViewParts(tabs, scroller, containers, BookLayout.PartPicture);
    }
}
