using System.Numerics;
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>
/// A duck's picture on a canvas, composed from the same part sprites the colony draws: feet, body, wing
/// and head, or for a tall-necked head its neck segments with the head on the highest one. Without a
/// genome (a parent that is gone) a placeholder stands in. The parts keep the colony duck's arrangement;
/// the whole picture is scaled so the duck fills the height it was built with.
/// </summary>
public sealed partial class UIDuckImage : Component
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

    internal DuckDNA? m_dna;

    /// <summary>The picture's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    /// <summary>The genome shown, or none (traits given one by one, or no genome at all).</summary>
    public DuckDNA? DNA => m_dna;

    /// <summary>Whether the picture shows a tall-necked head.</summary>
    public bool ShowsTallNeck => Parts.TallHead.ActiveSelf;

    /// <summary>The picture's animation: a gentle idle breath and two tap reactions chosen by "TapRandom".</summary>
    public static AnimationGraph Graph => s_graph ??= BuildGraph();

    /// <summary>The duck's genome, or the placeholder when there is no duck.</summary>
    public void Initialize(DuckV2? duck) => Initialize(duck?.DNA);

    /// <summary>The genome's parts, or the placeholder when there is none.</summary>
    public void Initialize(DuckDNA? dna)
    {
        Parts.Unknown.SetActive(dna == null);
        foreach (var known in Parts.KnownParents)
        {
            known.SetActive(dna != null);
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
        Parts.Unknown.SetActive(false);
        foreach (var known in Parts.KnownParents)
        {
            known.SetActive(true);
        }
        // Pictures shown side by side would otherwise breathe in step.
        Parts.Animator?.Update(2f * GameRandom.Value);

        var headSprite = head?.GetSprite;
        SetSprite(Parts.Head, headSprite);
        SetSprite(Parts.TallHeadSprite, headSprite);
        SetSprite(Parts.Wing, wing?.GetSprite);
        SetSprite(Parts.Body, body?.GetSprite);

        var toys = GameContext.Instance?.ToyManager;
        var tall = head != null ? toys?.GetTallNeck(head.ID) : null;
        Parts.TallHead.SetActive(tall != null);
        Parts.NormalHead.SetActive(tall == null);

        int n = Math.Clamp(toys?.Parameters.TallHeadNeckParts ?? 2, 0, DuckSpriteAssigner.NeckSegments);
        for (int k = 0; k < Parts.Necks.Length; k++)
        {
            var segment = Parts.Necks[k];
            bool shown = tall != null && k <= n;
            segment.SceneObject.SetActive(shown);
            if (shown)
            {
                int picture = 3 - k;
                SetSprite(segment, picture >= 0 && picture < tall!.Sprites.Length ? tall.Sprites[picture] : null);
            }
        }
        Parts.TallHeadSprite.SceneObject.SetActive(n == DuckSpriteAssigner.NeckSegments);
        if (tall != null)
        {
            // The highest segment shown carries the head.
            SetSprite(n < DuckSpriteAssigner.NeckSegments ? Parts.Necks[n] : Parts.TallHeadSprite, headSprite);
        }
        FitToHeight(tall != null ? n : -1);
    }

    /// <summary>A tap: the picture reacts and, when a genome is shown, the duck quacks.</summary>
    public void OnTap()
    {
        var animator = Parts.Animator;
        if (animator == null)
        {
            return;
        }
        animator.SetNumber("TapRandom", GameRandom.Value);
        animator.FireTrigger("Tap");
        if (m_dna != null)
        {
            ColonySounds.PlayQuack(m_dna, hole: false);
        }
    }

    /// <summary>Tints every part of the picture (the placeholder keeps its own colour).</summary>
    public void ApplyColor(Color tint)
    {
        Tint(Parts.Head, tint);
        Tint(Parts.Wing, tint);
        Tint(Parts.Body, tint);
        Tint(Parts.TallHeadSprite, tint);
        foreach (var segment in Parts.Necks)
        {
            Tint(segment, tint);
        }
        foreach (var foot in Parts.Feet)
        {
            Tint(foot, tint);
        }
    }

    /// <summary>Scales the holder so the duck, head included, fills the picture's height; <paramref name="headSegment"/> is the neck segment carrying the head, or −1.</summary>
    private void FitToHeight(int headSegment)
    {
        float top = NormalTop;
        if (headSegment >= 0)
        {
            float headY = headSegment < DuckSpriteAssigner.NeckSegments
                ? headSegment * NeckStep
                : (DuckSpriteAssigner.NeckSegments * NeckStep) + TallHeadSpriteRise;
            top = MathF.Max(top, s_bodyAt.Y + s_tallHeadAt.Y + headY + HeadHalfHeight);
        }
        float extent = MathF.Max(top - Bottom, 2f * HalfWidth);
        float scale = Parts.Height / (extent * Unit);
        Parts.Fit.LocalScale = new Vector3(scale, scale, 1f);
        // Centre the duck's extent on the picture's rectangle.
        Parts.Fit.AnchoredPosition = new Vector2(0f, -0.5f * (top + Bottom) * Unit * scale);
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


}
