using System.Numerics;
using Engine;
using Engine.UI;
using Tav.Art;

namespace Tav;

public sealed partial class UIDuckImage
{
    /// <summary>
    /// The picture's named parts: the holder scaled to fit the duck into <paramref name="Height"/>, the head,
    /// body and wing pictures, the ordinary head and the tall-necked head with its neck segments (bottom
    /// first) and the head on top, the feet, the placeholder for a missing duck and the objects shown only
    /// with one, and the animator (none when the picture does not move).
    /// </summary>
    public sealed record ViewParts(
        RectTransform Fit,
        float Height,
        Engine.UI.Image Head,
        Engine.UI.Image Body,
        Engine.UI.Image Wing,
        SceneObject NormalHead,
        SceneObject TallHead,
        Engine.UI.Image[] Necks,
        Engine.UI.Image TallHeadSprite,
        Engine.UI.Image[] Feet,
        SceneObject Unknown,
        SceneObject[] KnownParents,
        SpriteAnimator? Animator);

    /// <summary>
    /// A duck picture inside <paramref name="rect"/>, <paramref name="height"/> canvas units tall, centred
    /// on it. With <paramref name="animated"/> it breathes and reacts to taps; with
    /// <paramref name="tappable"/> a press on it calls <see cref="OnTap"/>. It shows nothing until initialised.
    /// </summary>
    public static UIDuckImage Build(RectTransform rect, float height, bool animated = true, bool tappable = false)
    {
        var obj = rect.SceneObject;
        return obj.AddComponentAsleep<UIDuckImage>(image => image.Parts = Lay(image, obj, height, animated, tappable));
    }

    private static ViewParts Lay(UIDuckImage image, SceneObject obj, float height, bool animated, bool tappable)
    {
        var fit = ViewKit.Box(obj, "Fit", new Vector2(0.5f, 0.5f), Vector2.Zero);
        var pose = Part(fit.SceneObject, "Pose", Vector2.Zero);
        var body = Part(pose.SceneObject, "Body", s_bodyAt);
        var backFoot = Picture(body, "BackFoot", s_backFootAt, SceneArt.Foot());
        var frontFoot = Picture(body, "FrontFoot", s_frontFootAt, SceneArt.Foot());
        var bodySprite = Picture(body, "BodySprite", s_bodySpriteAt, null);
        var head = Picture(body, "Head", s_headAt, null);
        var tall = Part(body.SceneObject, "TallHead", s_tallHeadAt);
        var necks = new Engine.UI.Image[DuckSpriteAssigner.NeckSegments];
        for (int i = 0; i < necks.Length; i++)
        {
            necks[i] = Picture(tall.SceneObject, "Neck" + i, new Vector2(0f, i * NeckStep), null);
        }
        var tallSprite = Picture(tall.SceneObject, "TallHeadSprite", new Vector2(0f, (necks.Length * NeckStep) + TallHeadSpriteRise), null);
        // The wing is drawn over the head and neck, as in the colony.
        var wing = Picture(body, "Wing", s_wingAt, null);
        tall.SceneObject.SetActive(false);
        fit.SceneObject.SetActive(false);

        var unknown = ViewKit.Box(obj, "Unknown", new Vector2(0.5f, 0.5f), new Vector2(height * 0.7f, height * 0.7f));
        var placeholder = unknown.SceneObject.AddComponent<Engine.UI.Image>();
        placeholder.Sprite = UnknownSprite();
        placeholder.PreserveAspect = true;
        placeholder.RaycastTarget = false;

        SpriteAnimator? animator = null;
        if (animated)
        {
            animator = obj.AddComponent<SpriteAnimator>();
            animator.Graph = Graph;
        }
        if (tappable)
        {
            var hit = obj.GetComponent<Engine.UI.Image>() ?? obj.AddComponent<Engine.UI.Image>();
            hit.Color = Palette.Clear;
            hit.RaycastTarget = true;
            var button = obj.AddComponent<Engine.UI.Button>();
            button.TargetGraphic = hit;
            button.OnClick.AddListener(image.OnTap);
        }
        return new ViewParts(fit, height, head, bodySprite, wing, head.SceneObject, tall.SceneObject, necks, tallSprite, new[] { backFoot, frontFoot }, unknown.SceneObject, new[] { fit.SceneObject }, animator);
    }

    private static RectTransform Part(SceneObject parent, string name, Vector2 at)
    {
        var rect = ViewKit.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero);
        rect.AnchoredPosition = at * Unit;
        return rect;
    }

    private static Engine.UI.Image Picture(RectTransform parent, string name, Vector2 at, Sprite? sprite) => Picture(parent.SceneObject, name, at, sprite);

    private static Engine.UI.Image Picture(SceneObject parent, string name, Vector2 at, Sprite? sprite)
    {
        var rect = Part(parent, name, at);
        var image = rect.SceneObject.AddComponent<Engine.UI.Image>();
        image.RaycastTarget = false;
        SetSprite(image, sprite);
        return image;
    }

    private static Sprite UnknownSprite()
    {
        var c = new ArtCanvas(96, 96);
        var grey = Palette.MissingPicture;
        // A duck-shaped shadow: body and head.
        c.Fill(Shapes.Union(Shapes.Ellipse(54f, 34f, 34f, 26f), Shapes.Circle(32f, 64f, 20f)), grey);
        return Sprite.FromImage("ui_duck_unknown", c.Image, TraitArt.PixelsPerUnit);
    }

    private static AnimationGraph BuildGraph()
    {
        const string pose = "Fit/Pose";
        var graph = new AnimationGraph("UIDuck").Trigger("Tap").Number("TapRandom");
        var idle = graph.AddState("Idle", new AnimClip("ui_idle", 1.8f, loop: true)
            .Animate(pose, ClipChannel.ScaleY, (0f, 1f), (0.9f, 1.03f), (1.8f, 1f)));
        var choice = graph.AddState("TapChoice", null);
        var squash = graph.AddState("TapSquash", new AnimClip("ui_tap_squash", 0.3f)
            .Animate(pose, ClipChannel.ScaleX, (0f, 1f), (0.08f, 1.14f), (0.3f, 1f))
            .Animate(pose, ClipChannel.ScaleY, (0f, 1f), (0.08f, 0.86f), (0.3f, 1f)));
        var hop = graph.AddState("TapHop", new AnimClip("ui_tap_hop", 0.4f)
            .Animate(pose, ClipChannel.OffsetY, (0f, 0f), (0.2f, 30f), (0.4f, 0f))
            .Animate(pose, ClipChannel.ScaleY, (0f, 0.9f), (0.1f, 1.06f), (0.4f, 1f)));
        graph.BaseLayer.EntryState = idle;
        graph.BaseLayer.AddTransitionFromAnyState(choice).WhenTriggered("Tap").AllowRestart();
        choice.AddTransition(hop).WhenAbove("TapRandom", 0.5f);
        choice.AddTransition(squash);
        squash.AddTransition(idle).AtClipEnd();
        hop.AddTransition(idle).AtClipEnd();
        return graph;
    }
}
