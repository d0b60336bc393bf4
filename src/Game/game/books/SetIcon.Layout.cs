/*
 * Builds one set's card for the sets grid as a tree of UI objects and hands the pieces the icon
 * needs later back in a ViewParts record. Build makes the cell and component, and Lay fills the
 * cell. GrimoireSetsUI calls Build once per set, then Initialize and RefreshBadge on the result.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class SetIcon
{
    public static readonly Color CardColor = Palette.Card;

    /// <summary>The icon's named parts: its card (a press opens the set), the name, the mascot's head, the count, the two marks and the badge.</summary>
    public sealed record ViewParts(
        TavButton Card,
        SmartText NameText,
        Engine.UI.Image MascotImage,
        SmartText CompletionCount,
        SceneObject CompletedParent,
        SceneObject InProgressParent,
        SceneObject BadgeParent);

    /// <summary>One set's icon in the book's sets grid (a 440 × 420 cell): name, mascot head, count, marks and badge.</summary>
    public static SetIcon Build(RectTransform parent)
    {
        var cell = ViewKit.Box(parent.SceneObject, "SetIcon", new Vector2(0.5f, 1f), new Vector2(440f, 420f));
        var obj = cell.SceneObject;
        // An inactive object's components do not wake, so Parts is assigned before the icon's wake
        // or enable callbacks can run.
        obj.SetActive(false);
        var icon = obj.AddComponent<SetIcon>();
        // The component must exist before Lay runs, because the card's press handler is bound to
        // this instance.
        icon.Parts = Lay(cell, icon);
        obj.SetActive(true);
        return icon;
    }

    private static ViewParts Lay(RectTransform cell, SetIcon icon)
    {
        var obj = cell.SceneObject;
        var card = ViewKit.Button(cell, string.Empty, CardColor, icon.OnClicked);
        var name = ViewKit.Text(ViewKit.Area(obj, "Name", new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.97f)), 40, Palette.Text);
        var mascot = ViewKit.Box(obj, "Mascot", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f)).SceneObject.AddComponent<Engine.UI.Image>();
        mascot.PreserveAspect = true;
        // The picture lies over the card; as a raycast target it would take presses meant for the
        // card.
        mascot.RaycastTarget = false;
        var count = ViewKit.Text(ViewKit.Area(obj, "Count", new Vector2(0.05f, 0.04f), new Vector2(0.4f, 0.2f)), 44, Palette.Text);
        // Both marks fill the same rectangle, so showing them together would overlap their
        // captions. They start at 0.42, just right of the count, which ends at 0.4.
        var completed = BookLayout.Mark(obj, "Completed", new Vector2(0.42f, 0.05f), new Vector2(0.95f, 0.19f), Palette.Complete, "book.set_complete", 30);
        var inProgress = BookLayout.Mark(obj, "InProgress", new Vector2(0.42f, 0.05f), new Vector2(0.95f, 0.19f), Palette.InProgress, "book.set_in_progress", 30);
        var badge = ViewKit.Box(obj, "Badge", new Vector2(0.88f, 0.9f), new Vector2(120f, 70f));
        ViewKit.Panel(badge, Palette.Badge);
        ViewKit.Localised(ViewKit.Fill(badge.SceneObject, "Caption"), "book.new", 32, Color.White);
        return new ViewParts(card, name, mascot, count, completed, inProgress, badge.SceneObject);
    }
}
