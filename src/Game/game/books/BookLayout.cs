using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Pieces the collection book's scenes share: a row of tab buttons, the rarity sections of a parts
/// list and the part picture made into them. Laid out on the 1080 × 1920 reference canvas.
/// </summary>
public static class BookLayout
{
    /// <summary>The heading colour of each rarity section, by <see cref="DuckRarity"/>.</summary>
    public static readonly Color[] RarityColors = Palette.RarityHeadings;

    public const float HeadingHeight = 90f;
    public static readonly Vector2 PartCell = new(170f, 170f);

    /// <summary>Room kept at each end of a row of tabs and between each two, as a share of the bar's width.</summary>
    public const float TabGap = 0.01f;

    /// <summary>
    /// Tab buttons side by side across <paramref name="bar"/> with the captions given, <paramref name="height"/>
    /// of it tall from its top; a press on tab i calls <paramref name="onSelected"/> with i.
    /// </summary>
    public static TavButton[] Tabs(RectTransform bar, string[] captionKeys, Action<int> onSelected, float height = 0.85f, int fontSize = 40)
    {
        var names = new string[captionKeys.Length];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = "Tab" + i;
        }
        // Half a gap at either end, so that each tab keeps the same room on both sides.
        var cells = ViewRows.Row(bar.SceneObject, "TabRow", new Vector2(TabGap / 2f, 1f - height), new Vector2(1f - (TabGap / 2f), 1f), TabGap / (1f - TabGap), names);
        var tabs = new TavButton[captionKeys.Length];
        for (int i = 0; i < captionKeys.Length; i++)
        {
            int index = i;
            tabs[i] = ViewKit.Button(cells[i], captionKeys[i], Palette.Tab, () => onSelected(index), fontSize);
            OneLine(cells[i].SceneObject.Find("Caption"), fontSize);
        }
        CaptionRow.Share(bar.SceneObject, tabs);
        return tabs;
    }

    /// <summary>A caption kept to one line: a long word in another language shrinks rather than breaking.</summary>
    private static void OneLine(SceneObject? caption, int fontSize)
    {
        var label = caption?.GetComponent<Corvel.UI.SmartText>();
        var rect = caption?.GetComponent<RectTransform>();
        if (label == null || rect == null)
        {
            return;
        }
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(-12f, fontSize * 1.4f);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = fontSize;
        label.verticalOverflow = Corvel.UI.VerticalWrapMode.Truncate;
    }

    /// <summary>A vertical scroll view over <paramref name="area"/> whose content grows with what is laid out in it (the caller adds the layout group).</summary>
    public static ScrollRect GrowingScroll(RectTransform area)
    {
        var scroller = ViewKit.ScrollList(area);
        scroller.Content!.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return scroller;
    }

    /// <summary>
    /// A vertical list of one section per rarity (a heading, then a grid of part pictures) in a scroll
    /// view over <paramref name="area"/>; returns the scroll view and the containers by rarity.
    /// </summary>
    public static (ScrollRect Scroller, RectTransform?[] Containers) PartsList(RectTransform area)
    {
        var scroller = GrowingScroll(area);
        var content = scroller.Content!;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        list.Spacing = 10f;
        list.Padding = new RectOffset(20, 20, 20, 20);

        var rarities = Enum.GetValues<DuckRarity>();
        var containers = new RectTransform?[rarities.Length];
        foreach (var rarity in rarities)
        {
            var section = ViewKit.Area(content.SceneObject, "Section" + rarity, new Vector2(0f, 1f), new Vector2(0f, 1f));
            section.Pivot = new Vector2(0.5f, 1f);
            section.SizeDelta = new Vector2(0f, 300f);

            var heading = ViewKit.Area(section.SceneObject, "Heading", new Vector2(0f, 1f), new Vector2(1f, 1f));
            heading.Pivot = new Vector2(0.5f, 1f);
            heading.SizeDelta = new Vector2(0f, HeadingHeight);
            ViewKit.Panel(heading, RarityColors[(int)rarity]);
            ViewKit.Localised(ViewKit.Fill(heading.SceneObject, "Caption"), "general.duck_rarity_" + rarity.ToString().ToLowerInvariant(), 48, Color.White);

            var container = ViewKit.Area(section.SceneObject, "Parts", new Vector2(0f, 1f), new Vector2(1f, 1f));
            container.Pivot = new Vector2(0.5f, 1f);
            container.AnchoredPosition = new Vector2(0f, -HeadingHeight);
            var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = PartCell;
            grid.Spacing = new Vector2(16f, 16f);
            grid.Padding = new RectOffset(16, 16, 16, 16);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            container.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            containers[(int)rarity] = container;
            section.SceneObject.SetActive(false);
        }
        return (scroller, containers);
    }

    /// <summary>One part picture under <paramref name="container"/> (the container's grid places it).</summary>
    public static Engine.UI.Image PartPicture(RectTransform container)
    {
        var obj = new SceneObject("Part");
        var rect = obj.AddComponent<RectTransform>();
        obj.SetParent(container.SceneObject);
        rect.SizeDelta = PartCell;
        var image = obj.AddComponent<Engine.UI.Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An object spanning the parent with a coloured band and a translated caption; returns the object.</summary>
    public static SceneObject Mark(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color, string key, int fontSize)
    {
        var rect = ViewKit.Area(parent, name, anchorMin, anchorMax);
        ViewKit.Panel(rect, color);
        ViewKit.Localised(ViewKit.Fill(rect.SceneObject, "Caption"), key, fontSize, Color.White);
        return rect.SceneObject;
    }
}
