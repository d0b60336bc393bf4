/*
 * Assembles one achievement row in code and returns its component with the picture, texts, badges
 * and completed mark already assigned. Build creates the row inactive, fills it, then activates
 * it, so activation comes after the references are set. Nothing here picks which badge state shows
 * or writes achievement data; the returned item carries the objects needed for that.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>One row of the achievements page (260 tall): picture, name, four tier badges, description and completed mark.</summary>
public static class AchievementsSetItemLayout
{
    public const int Badges = 4;
    public const float RowHeight = 260f;
    public static readonly Color RowColor = Palette.AchievementRow;
    public static readonly Color ReachedColor = Palette.Reached;
    public static readonly Color UnreachedColor = Palette.Unreached;

    public static AchievementsSetItem Build(RectTransform parent)
    {
        var row = ViewKit.Area(parent.SceneObject, "AchievementRow", new Vector2(0f, 1f), new Vector2(0f, 1f));
        row.Pivot = new Vector2(0.5f, 1f);
        // Both anchors sit on one point, so the row's own width is zero and the parent's layout
        // has to supply it.
        row.SizeDelta = new Vector2(0f, RowHeight);
        var obj = row.SceneObject;
        obj.SetActive(false);
        ViewKit.Panel(row, RowColor);
        var item = obj.AddComponent<AchievementsSetItem>();
        var picture = ViewKit.Box(obj, "Picture", new Vector2(0.1f, 0.55f), new Vector2(170f, 170f)).SceneObject.AddComponent<Engine.UI.Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        item.SetImage = picture;
        // This band spans 0.24 of the row, 62.4 units at 260 tall; the description has an equal
        // band at the bottom, leaving the middle for badges.
        item.NameText = ViewKit.Text(ViewKit.Area(obj, "Name", new Vector2(0.2f, 0.72f), new Vector2(0.98f, 0.96f)), 44, Palette.Text, TextAnchor.MiddleLeft);
        item.DescriptionText = ViewKit.Text(ViewKit.Area(obj, "Description", new Vector2(0.2f, 0.04f), new Vector2(0.98f, 0.28f)), 32, Palette.Text, TextAnchor.MiddleLeft);

        var badges = new AchievementsSetItem.BadgeItem[Badges];
        for (int i = 0; i < Badges; i++)
        {
            // Centres fall at 0.28, 0.44, 0.60 and 0.76 of the width. A fifth badge would land at
            // 0.92, inside the completed mark's 0.86 to 0.99.
            var root = ViewKit.Box(obj, "Badge" + i, new Vector2(0.28f + (i * 0.16f), 0.5f), new Vector2(140f, 80f));
            var complete = ViewKit.Fill(root.SceneObject, "Complete");
            ViewKit.Panel(complete, ReachedColor);
            var incomplete = ViewKit.Fill(root.SceneObject, "Incomplete");
            ViewKit.Panel(incomplete, UnreachedColor);
            // Created after both state panels, so the text draws over whichever is visible.
            var target = ViewKit.Text(ViewKit.Fill(root.SceneObject, "Target"), 40, Color.White);
            badges[i] = new AchievementsSetItem.BadgeItem
            {
                Root = root.SceneObject,
                Complete = complete.SceneObject,
                Incomplete = incomplete.SceneObject,
                RequiredTexts = new[] { target },
            };
        }
        item.BadgeIcons = badges;
        item.CompletedState = BookLayout.Mark(obj, "Completed", new Vector2(0.86f, 0.36f), new Vector2(0.99f, 0.64f), BookLayout.CompleteColor, "book.set_complete", 24);
        obj.SetActive(true);
        return item;
    }
}
