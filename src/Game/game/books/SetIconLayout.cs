/*
 * Lays out one set's card in code and returns it still without a set. The caller then runs
 * SetIcon.Initialize, which fills in the texts and mascot and hides the badge, and after it
 * RefreshBadge, which alone can show the badge again.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>One set's icon in the book's sets grid (a 440 × 420 cell): name, mascot head, count, marks and badge.</summary>
public static class SetIconLayout
{
    public static readonly Color CardColor = Palette.Card;

    public static SetIcon Build(RectTransform parent)
    {
        var cell = ViewKit.Box(parent.SceneObject, "SetIcon", new Vector2(0.5f, 1f), new Vector2(440f, 420f));
        var obj = cell.SceneObject;
        // Kept inactive until the last step, so the icon is not enabled while half built.
        obj.SetActive(false);
        var icon = obj.AddComponent<SetIcon>();
        // A press does nothing until Initialize has given the icon its set.
        ViewKit.Button(cell, string.Empty, CardColor, icon.OnClicked);
        icon.NameText = ViewKit.Text(ViewKit.Area(obj, "Name", new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.97f)), 40, Palette.Text);
        var mascot = ViewKit.Box(obj, "Mascot", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f)).SceneObject.AddComponent<Engine.UI.Image>();
        mascot.PreserveAspect = true;
        // The picture lies over the card's button and must let presses through to it.
        mascot.RaycastTarget = false;
        icon.MascotImage = mascot;
        icon.CompletionCount = ViewKit.Text(ViewKit.Area(obj, "Count", new Vector2(0.05f, 0.04f), new Vector2(0.4f, 0.2f)), 44, Palette.Text);
        // Both marks fill the same rectangle, as SetIcon.Refresh shows just one: 3 of 8 ducks
        // gives in progress, 8 of 8 completed, and so does an empty set's 0 of 0.
        icon.CompletedParent = BookLayout.Mark(obj, "Completed", new Vector2(0.42f, 0.05f), new Vector2(0.95f, 0.19f), BookLayout.CompleteColor, "book.set_complete", 30);
        icon.InProgressParent = BookLayout.Mark(obj, "InProgress", new Vector2(0.42f, 0.05f), new Vector2(0.95f, 0.19f), BookLayout.InProgressColor, "book.set_in_progress", 30);
        var badge = ViewKit.Box(obj, "Badge", new Vector2(0.88f, 0.9f), new Vector2(120f, 70f));
        ViewKit.Panel(badge, BookLayout.BadgeColor);
        ViewKit.Localised(ViewKit.Fill(badge.SceneObject, "Caption"), "book.new", 32, Color.White);
        icon.BadgeParent = badge.SceneObject;
        obj.SetActive(true);
        return icon;
    }
}
