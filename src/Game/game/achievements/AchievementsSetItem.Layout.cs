/*
 * Builds one achievements row with its parts in place but no achievement in it. Build makes the
 * row under the given parent and hands it to Lay, which creates the texts, picture, badges and
 * completed mark and returns them as Parts. Initialize then fills those parts from one kind's
 * tiers, so it must run after Build.
 */
using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class AchievementsSetItem
{
    /// <summary>
    /// Must match the length of BadgeNames, since Lay takes one cell per name and indexes them up
    /// to this count.
    /// </summary>
    public const int Badges = 4;
    public const float RowHeight = 260f;
    public static readonly Color RowColor = Palette.AchievementRow;
    public static readonly Color ReachedColor = Palette.Reached;
    public static readonly Color UnreachedColor = Palette.Unreached;

    private static readonly Vector2 BadgesMin = new(0.2f, 0f);
    private static readonly Vector2 BadgesMax = new(0.84f, 1f);
    /// <summary>
    /// In a row 260 tall, a centred badge spans 90 to 170, between the description's top at about
    /// 73 and the name's bottom at about 187.
    /// </summary>
    private static readonly Vector2 BadgeSize = new(140f, 80f);
    private static readonly string[] BadgeNames = { "Badge0", "Badge1", "Badge2", "Badge3" };

    /// <summary>The row's named parts: the kind's name, the description, its picture, the completed mark and the tier badges, left to right.</summary>
    public sealed record ViewParts(SmartText NameText, SmartText DescriptionText, Engine.UI.Image SetImage, SceneObject CompletedState, BadgeItem[] BadgeIcons);

    /// <summary>One row of the achievements page (260 tall): picture, name, four tier badges, description and completed mark.</summary>
    public static AchievementsSetItem Build(RectTransform parent)
    {
        var row = ViewKit.Area(parent.SceneObject, "AchievementRow", new Vector2(0f, 1f), new Vector2(0f, 1f));
        row.Pivot = new Vector2(0.5f, 1f);
        // The width follows the parent through the anchors, so only the height is given. The
        // page's layout group leaves child heights alone: four rows with their gaps and padding
        // take 4 x 260 + 3 x 16 + 2 x 16 = 1120.
        row.SizeDelta = new Vector2(0f, RowHeight);
        var obj = row.SceneObject;
        // Kept inactive until Parts is set, so the component does not wake without them.
        obj.SetActive(false);
        ViewKit.Panel(row, RowColor);
        var item = obj.AddComponent<AchievementsSetItem>();
        item.Parts = Lay(obj);
        obj.SetActive(true);
        return item;
    }

    private static ViewParts Lay(SceneObject obj)
    {
        var picture = ViewKit.Box(obj, "Picture", new Vector2(0.1f, 0.55f), new Vector2(170f, 170f)).SceneObject.AddComponent<Engine.UI.Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var name = ViewKit.Text(ViewKit.Area(obj, "Name", new Vector2(0.2f, 0.72f), new Vector2(0.98f, 0.96f)), 44, Palette.Text, TextAnchor.MiddleLeft);
        var description = ViewKit.Text(ViewKit.Area(obj, "Description", new Vector2(0.2f, 0.04f), new Vector2(0.98f, 0.28f)), 32, Palette.Text, TextAnchor.MiddleLeft);

        // The tier badges, each centred in an equal share of the row between the picture and the completed mark.
        var cells = ViewRows.Row(obj, "Badges", BadgesMin, BadgesMax, 0f, BadgeNames);
        var badges = new BadgeItem[Badges];
        for (int i = 0; i < Badges; i++)
        {
            var root = ViewKit.Box(cells[i].SceneObject, "Tier", new Vector2(0.5f, 0.5f), BadgeSize);
            var complete = ViewKit.Fill(root.SceneObject, "Complete");
            ViewKit.Panel(complete, ReachedColor);
            var incomplete = ViewKit.Fill(root.SceneObject, "Incomplete");
            ViewKit.Panel(incomplete, UnreachedColor);
            // Laid after both panels so the number draws over whichever one Populate leaves
            // active.
            var target = ViewKit.Text(ViewKit.Fill(root.SceneObject, "Target"), 40, Color.White);
            // Root is the box inside the cell, not the cell itself, so hiding a spare badge leaves
            // the others in place.
            badges[i] = new BadgeItem
            {
                Root = root.SceneObject,
                Complete = complete.SceneObject,
                Incomplete = incomplete.SceneObject,
                RequiredTexts = new[] { target },
            };
        }
        var completed = BookLayout.Mark(obj, "Completed", new Vector2(0.86f, 0.36f), new Vector2(0.99f, 0.64f), Palette.Complete, "book.set_complete", 24);
        // Name and description share a type, so swapping them here would still compile.
        return new ViewParts(name, description, picture, completed, badges);
    }
}
