using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>The set popup's scene: the set's name and count, its completed text or an in-progress note, its ducks in a grid, and a close button.</summary>
public sealed partial class SetInfoPopup
{
    /// <summary>
    /// The popup's named parts: the set's name and count, the completed mark with its description and the
    /// in-progress mark, the scrolling grid of ducks with the maker of one duck's icon, and the close button.
    /// </summary>
    public sealed record ViewParts(
        SmartText SetName,
        SmartText Completion,
        SceneObject Completed,
        SmartText CompletedDescription,
        SceneObject InProgress,
        ScrollRect Ducks,
        Func<RectTransform, SetDuckIcon> DuckIcon,
        TavButton Close);

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<SetInfoPopup>(ViewName, ViewKit.PopupSortingOrder);
        popup.Parts = Lay(popup);
    }

    private static ViewParts Lay(SetInfoPopup popup)
    {
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.9f)).SceneObject;
        var name = ViewKit.Text(ViewKit.Area(panel, "Name", new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.98f)), 60, Palette.Text);
        var completion = ViewKit.Text(ViewKit.Area(panel, "Count", new Vector2(0.05f, 0.84f), new Vector2(0.95f, 0.9f)), 44, Palette.Text);

        var completed = ViewKit.Area(panel, "Completed", new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.83f));
        ViewKit.Panel(completed, Palette.Complete);
        var description = ViewKit.Text(ViewKit.Fill(completed.SceneObject, "Description"), 34, Color.White);
        var inProgress = BookLayout.Mark(panel, "InProgress", new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.83f), Palette.InProgress, "book.set_in_progress", 36);

        var scroller = BookLayout.GrowingScroll(ViewKit.Area(panel, "Ducks", new Vector2(0.03f, 0.13f), new Vector2(0.97f, 0.71f)));
        var grid = scroller.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(290f, 350f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = new RectOffset(0, 0, 20, 20);
        grid.ChildAlignment = TextAnchor.UpperCenter;

        var close = ViewKit.Button(ViewKit.Box(panel, "CloseButton", new Vector2(0.5f, 0.06f), new Vector2(360f, 110f)), "book.close", Palette.Button, popup.Close);
        return new ViewParts(name, completion, completed.SceneObject, description, inProgress, scroller, SetDuckIcon.Build, close);
    }
}
