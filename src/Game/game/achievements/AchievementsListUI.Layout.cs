using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class AchievementsListUI
{
    /// <summary>The page's named parts: the scroll view whose content holds the rows, and the maker of one row under it.</summary>
    public sealed record ViewParts(ScrollRect Scroller, Func<RectTransform, AchievementsSetItem> SetTemplate);

    /// <summary>The achievements page over <paramref name="page"/>: a scrolling column of rows, 16 apart.</summary>
    public static AchievementsListUI Build(RectTransform page)
    {
        var obj = page.SceneObject;
        return obj.AddComponentAsleep<AchievementsListUI>(list => list.Parts = Lay(obj));
    }

    private static ViewParts Lay(SceneObject page)
    {
        var scroller = BookLayout.GrowingScroll(ViewKit.Fill(page, "Achievements"));
        var rows = scroller.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.ChildControlWidth = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildControlHeight = false;
        rows.ChildForceExpandHeight = false;
        rows.Spacing = 16f;
        rows.Padding = new RectOffset(16, 16, 16, 16);
        return new ViewParts(scroller, AchievementsSetItem.Build);
    }
}
