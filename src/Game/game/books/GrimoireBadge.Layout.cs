using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class GrimoireBadge
{
    public static readonly Vector2 Size = new(120f, 64f);

    /// <summary>Room kept between the tag's caption and its left and right edges.</summary>
    public const float CaptionInset = 6f;

    /// <summary>The badge's named parts: the tag.</summary>
    public sealed record ViewParts(SceneObject Badge);

    /// <summary>
    /// The collection book button's badge: a small "New!" tag at the top right corner of <paramref name="button"/>
    /// (a rectangle on a view's canvas). It reaches past the button's edge, so the button is drawn after its
    /// neighbours; its caption keeps to one line and shrinks to the tag.
    /// </summary>
    public static GrimoireBadge Build(RectTransform button)
    {
        var holder = ViewKit.Fill(button.SceneObject, "GrimoireBadge");
        holder.SceneObject.SetActive(false);
        var badge = holder.SceneObject.AddComponent<GrimoireBadge>();
        badge.Parts = Lay(holder);
        holder.SceneObject.SetActive(true);
        return badge;
    }

    private static ViewParts Lay(RectTransform holder)
    {
        var tag = ViewKit.Box(holder.SceneObject, "Badge", new Vector2(0.9f, 0.9f), Size);
        ViewKit.Panel(tag, Palette.Badge);
        var caption = ViewKit.Fill(tag.SceneObject, "Caption");
        caption.OffsetMin = new Vector2(CaptionInset, 0f);
        caption.OffsetMax = new Vector2(-CaptionInset, 0f);
        ViewKit.ShrinkToFit(ViewKit.Localised(caption, "book.new", 30, Color.White), oneLine: true);
        return new ViewParts(tag.SceneObject);
    }
}
