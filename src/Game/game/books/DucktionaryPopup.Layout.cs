using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>The stand-alone parts popup's scene: a title, the tabs bodies, wings and heads, the rarity sections and a close button.</summary>
public sealed partial class DucktionaryPopup
{
    public static readonly string[] TabKeys = { "book.tab_bodies", "book.tab_wings", "book.tab_heads" };

    /// <summary>The popup's named parts: the tabs (bodies, wings, heads), a section per rarity, the maker of one part's picture and the close button.</summary>
    public sealed record ViewParts(TavButton[] Tabs, RectTransform?[] RarityContainers, Func<RectTransform, Engine.UI.Image> PartPicture, TavButton Close);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<DucktionaryPopup>(ViewName, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(DucktionaryPopup popup)
    {
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.03f, 0.04f), new Vector2(0.97f, 0.96f)).SceneObject;
        ViewKit.Localised(ViewKit.Area(panel, "Title", new Vector2(0.05f, 0.92f), new Vector2(0.95f, 0.99f)), "book.parts_popup_title", 64, Palette.Text);
        var tabs = BookLayout.Tabs(ViewKit.Area(panel, "Tabs", new Vector2(0.03f, 0.85f), new Vector2(0.97f, 0.91f)), TabKeys, popup.OnTabSelected);
        var pages = ViewKit.Area(panel, "Pages", new Vector2(0.03f, 0.1f), new Vector2(0.97f, 0.84f));
        ViewKit.Panel(pages, Palette.Page);
        var (_, containers) = BookLayout.PartsList(ViewKit.Fill(pages.SceneObject, "List"));
        var close = ViewKit.Button(ViewKit.Box(panel, "CloseButton", new Vector2(0.5f, 0.045f), new Vector2(360f, 110f)), "book.close", Palette.Button, popup.Close);
        return new ViewParts(tabs!, containers, BookLayout.PartPicture, close);
    }
}
