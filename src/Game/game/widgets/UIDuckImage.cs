using System.Numerics;
using Engine;
using Engine.UI;
using Tav.Art;

namespace Tav;

/// <summary>
/// A duck's picture on a canvas, composed from the same part sprites the colony draws: feet, body, wing
/// and head, or for a tall-necked head its neck segments with the head on the highest one. Without a
/// genome (a parent that is gone) a placeholder stands in. The parts keep the colony duck's arrangement;
/// the whole picture is scaled so the duck fills the height it was built with.
/// </summary>
public sealed class UIDuckImage : Component
{
    /// <summary>Canvas units per colony unit before fitting: the art's own density, so sprites show at their pixel size.</summary>
    private const float Unit = TraitArt.PixelsPerUnit;

    // Where the colony duck's parts sit (colony units, from the feet), so both pictures agree.
    private static readonly Vector2 s_bodyAt = new(0f, 0.44f);
    private static readonly Vector2 s_backFootAt = new(0.14f, -0.38f);
    private static readonly Vector2 s_frontFootAt = new(-0.1f, -0.41f);
    private static readonly Vector2 s_bodySpriteAt = new(0.04f, 0f);
    private static readonly Vector2 s_wingAt = new(0.14f, -0.05f);
    private static readonly Vector2 s_headAt = new(-0.3f, 0.36f);
    private static readonly Vector2 s_tallHeadAt = new(-0.3f, 0.22f);
    private const float NeckStep = 0.27f;
    private const float TallHeadSpriteRise = 0.2f;

    // The picture's extent in colony units: from below the feet to the top of an ordinary head.
    private const float Bottom = -0.06f;
    private const float NormalTop = 1.25f;
    private const float HeadHalfHeight = 0.45f;
    private const float HalfWidth = 0.75f;

    private static AnimationGraph? s_graph;

    internal Engine.UI.Image? m_wingImage;
    internal Engine.UI.Image? m_bodyImage;
    internal Engine.UI.Image? m_headImage;
    internal SceneObject? m_tallHead;
    internal SceneObject? m_normalHead;
    internal SceneObject? m_unknown;
    internal SceneObject[] m_knownParents = Array.Empty<SceneObject>();
    internal Engine.UI.Image?[] m_neckSprites = new Engine.UI.Image?[DuckSpriteAssigner.NeckSegments];
    internal Engine.UI.Image? m_tallHeadSprite;
    internal Engine.UI.Image?[] m_feetsies = Array.Empty<Engine.UI.Image?>();
    internal SpriteAnimator? m_animator;
    internal DuckDNA? m_dna;

    /// <summary>The holder scaled to fit the duck into <see cref="m_height"/>.</summary>
    internal RectTransform? m_fit;
    internal float m_height = 300f;

    /// <summary>The genome shown, or none (traits given one by one, or no genome at all).</summary>
    public DuckDNA? DNA => m_dna;

    /// <summary>Whether the picture shows a tall-necked head.</summary>
    public bool ShowsTallNeck => m_tallHead != null && m_tallHead.ActiveSelf;

    /// <summary>The picture's animation: a gentle idle breath and two tap reactions chosen by "TapRandom".</summary>
    public static AnimationGraph Graph => s_graph ??= BuildGraph();

    /// <summary>
    /// A duck picture inside <paramref name="rect"/>, <paramref name="height"/> canvas units tall, centred
    /// on it. With <paramref name="animated"/> it breathes and reacts to taps; with
    /// <paramref name="tappable"/> a press on it calls <see cref="OnTap"/>. It shows nothing until initialised.
    /// </summary>
    public static UIDuckImage Build(RectTransform rect, float height, bool animated = true, bool tappable = false)
    {
        var obj = rect.SceneObject;
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);

        var fit = ViewKit.Box(obj, "Fit", new Vector2(0.5f, 0.5f), Vector2.Zero);
        var pose = Part(fit.SceneObject, "Pose", Vector2.Zero);
        var body = Part(pose.SceneObject, "Body", s_bodyAt);
        var backFoot = Picture(body, "BackFoot", s_backFootAt, SceneArt.Foot());
        var frontFoot = Picture(body, "FrontFoot", s_frontFootAt, SceneArt.Foot());
        var bodySprite = Picture(body, "BodySprite", s_bodySpriteAt, null);
        var head = Picture(body, "Head", s_headAt, null);
        var tall = Part(body.SceneObject, "TallHead", s_tallHeadAt);
        var necks = new Engine.UI.Image?[DuckSpriteAssigner.NeckSegments];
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

        var image = obj.AddComponent<UIDuckImage>();
        image.m_fit = fit;
        image.m_height = height;
        image.m_wingImage = wing;
        image.m_bodyImage = bodySprite;
        image.m_headImage = head;
        image.m_tallHead = tall.SceneObject;
        image.m_normalHead = head.SceneObject;
        image.m_unknown = unknown.SceneObject;
        image.m_knownParents = new[] { fit.SceneObject };
        image.m_neckSprites = necks;
        image.m_tallHeadSprite = tallSprite;
        image.m_feetsies = new[] { backFoot, frontFoot };

        if (animated)
        {
            var animator = obj.AddComponent<SpriteAnimator>();
            animator.Graph = Graph;
            image.m_animator = animator;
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
        obj.SetActive(wasActive);
        return image;
    }

    /// <summary>The duck's genome, or the placeholder when there is no duck.</summary>
    public void Initialize(DuckV2? duck) => Initialize(duck?.DNA);

    /// <summary>The genome's parts, or the placeholder when there is none.</summary>
    public void Initialize(DuckDNA? dna)
    {
        m_unknown?.SetActive(dna == null);
        foreach (var known in m_knownParents)
        {
            known?.SetActive(dna != null);
        }
        if (dna != null)
        {
            Initialize(dna.HeadTrait, dna.BodyTrait, dna.WingTrait);
            m_dna = dna;
        }
    }

    /// <summary>Parts by id, looked up in the colony's pools (an unknown id leaves that part empty).</summary>
    public void Initialize(string headId, string bodyId, string wingId)
    {
        var toys = GameContext.Instance?.ToyManager;
        Initialize(
            toys?.GetTrait(PartType.Head, headId),
            toys?.GetTrait(PartType.Body, bodyId),
            toys?.GetTrait(PartType.Wing, wingId));
    }

    /// <summary>The three parts given; no genome is remembered, so a tap does not quack.</summary>
    public void Initialize(VisualTrait? head, VisualTrait? body, VisualTrait? wing)
    {
        m_dna = null;
        // Parts given one by one are a duck too: the placeholder a fresh picture starts with goes.
        m_unknown?.SetActive(false);
        foreach (var known in m_knownParents)
        {
            known?.SetActive(true);
        }
        // Pictures shown side by side would otherwise breathe in step.
        m_animator?.Update(2f * GameRandom.Value);

        var headSprite = head?.GetSprite;
        SetSprite(m_headImage, headSprite);
        SetSprite(m_tallHeadSprite, headSprite);
        SetSprite(m_wingImage, wing?.GetSprite);
        SetSprite(m_bodyImage, body?.GetSprite);

        var toys = GameContext.Instance?.ToyManager;
        var tall = head != null ? toys?.GetTallNeck(head.ID) : null;
        m_tallHead?.SetActive(tall != null);
        m_normalHead?.SetActive(tall == null);

        int n = Math.Clamp(toys?.Parameters.TallHeadNeckParts ?? 2, 0, DuckSpriteAssigner.NeckSegments);
        for (int k = 0; k < m_neckSprites.Length; k++)
        {
            var segment = m_neckSprites[k];
            if (segment == null)
            {
                continue;
            }
            bool shown = tall != null && k <= n;
            segment.SceneObject.SetActive(shown);
            if (shown)
            {
                int picture = 3 - k;
                SetSprite(segment, picture >= 0 && picture < tall!.Sprites.Length ? tall.Sprites[picture] : null);
            }
        }
        m_tallHeadSprite?.SceneObject.SetActive(n == DuckSpriteAssigner.NeckSegments);
        if (tall != null)
        {
            // The highest segment shown carries the head.
            SetSprite(n < DuckSpriteAssigner.NeckSegments ? m_neckSprites[n] : m_tallHeadSprite, headSprite);
        }
        FitToHeight(tall != null ? n : -1);
    }

    /// <summary>A tap: the picture reacts and, when a genome is shown, the duck quacks.</summary>
    public void OnTap()
    {
        if (m_animator == null)
        {
            return;
        }
        m_animator.SetNumber("TapRandom", GameRandom.Value);
        m_animator.FireTrigger("Tap");
        if (m_dna != null)
        {
            ColonySounds.PlayQuack(m_dna, hole: false);
        }
    }

    /// <summary>Tints every part of the picture (the placeholder keeps its own colour).</summary>
    public void ApplyColor(Color tint)
    {
        Tint(m_headImage, tint);
        Tint(m_wingImage, tint);
        Tint(m_bodyImage, tint);
        Tint(m_tallHeadSprite, tint);
        foreach (var segment in m_neckSprites)
        {
            Tint(segment, tint);
        }
        foreach (var foot in m_feetsies)
        {
            Tint(foot, tint);
        }
    }

    /// <summary>Scales the holder so the duck, head included, fills the picture's height; <paramref name="headSegment"/> is the neck segment carrying the head, or −1.</summary>
    private void FitToHeight(int headSegment)
    {
        if (m_fit == null)
        {
            return;
        }
        float top = NormalTop;
        if (headSegment >= 0)
        {
            float headY = headSegment < DuckSpriteAssigner.NeckSegments
                ? headSegment * NeckStep
                : (DuckSpriteAssigner.NeckSegments * NeckStep) + TallHeadSpriteRise;
            top = MathF.Max(top, s_bodyAt.Y + s_tallHeadAt.Y + headY + HeadHalfHeight);
        }
        float extent = MathF.Max(top - Bottom, 2f * HalfWidth);
        float scale = m_height / (extent * Unit);
        m_fit.LocalScale = new Vector3(scale, scale, 1f);
        // Centre the duck's extent on the picture's rectangle.
        m_fit.AnchoredPosition = new Vector2(0f, -0.5f * (top + Bottom) * Unit * scale);
    }

    private static void SetSprite(Engine.UI.Image? image, Sprite? sprite)
    {
        if (image == null)
        {
            return;
        }
        image.Sprite = sprite;
        // An image without a sprite would draw a plain square.
        image.Enabled = sprite != null;
        if (sprite != null)
        {
            image.RectTransform.SizeDelta = new Vector2(sprite.PixelRect.Width, sprite.PixelRect.Height) * (Unit / sprite.PixelsPerUnit);
        }
    }

    private static void Tint(Engine.UI.Image? image, Color tint)
    {
        if (image != null)
        {
            image.Color = tint;
        }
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
