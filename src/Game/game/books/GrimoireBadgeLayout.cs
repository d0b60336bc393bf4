using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>The collection book button's badge: a small "New!" tag at the button's top right corner, shown by its <see cref="GrimoireBadge"/>.</summary>
public static class GrimoireBadgeLayout
{
    public static readonly Vector2 Size = new(120f, 64f);

    /// <summary>Puts the badge on <paramref name="button"/> (a rectangle on a view's canvas) and returns its component.</summary>
    public static GrimoireBadge Build(RectTransform button)
    {
        var holder = ViewKit.Fill(button.SceneObject, "GrimoireBadge");
        holder.SceneObject.SetActive(false);
        var tag = ViewKit.Box(holder.SceneObject, "Badge", new Vector2(0.9f, 0.9f), Size);
        ViewKit.Panel(tag, BookLayout.BadgeColor);
        ViewKit.Localised(ViewKit.Fill(tag.SceneObject, "Caption"), "book.new", 30, Color.White);
        var badge = holder.SceneObject.AddComponent<GrimoireBadge>();
        badge.Badge = tag.SceneObject;
        holder.SceneObject.SetActive(true);
        return badge;
    }
}
