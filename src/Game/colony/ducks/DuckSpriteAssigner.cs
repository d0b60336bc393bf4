using Engine;

namespace Tav;

/// <summary>
/// Puts a genome's part sprites on the duck's renderers, builds a tall neck, and orders the renderers
/// so that lower ducks are drawn in front. Its renderers are the duck template's, found by name.
/// </summary>
public sealed class DuckSpriteAssigner
{
    public const string BodyPath = "Body";
    public const string BackFootPath = "Body/BackFoot";
    public const string FrontFootPath = "Body/FrontFoot";
    public const string BodySpritePath = "Body/BodySprite";
    public const string WingPath = "Body/Wing";
    public const string NormalHeadPath = "Body/Head";
    public const string TallHeadPath = "Body/TallHead";
    public const string TallHeadSpritePath = "Body/TallHead/TallHeadSprite";
    public const int NeckSegments = 4;

    public static string NeckPath(int i) => "Body/TallHead/Neck" + i;

    internal SceneObject? m_tallHead;
    internal SceneObject? m_normalHead;
    internal SpriteRenderer? m_headSprite;
    internal SpriteRenderer? m_bodySprite;
    internal SpriteRenderer? m_wingSprite;
    internal SpriteRenderer? m_backFootSprite;
    internal SpriteRenderer? m_frontFootSprite;
    internal SpriteRenderer?[] m_neckSprites = new SpriteRenderer?[NeckSegments];
    internal SpriteRenderer? m_tallHeadSprite;

    // The orders last given, so a duck that stays at its height touches none of its renderers. The
    // renderers follow one group, so a duck that moves writes one order instead of one per renderer;
    // a renderer whose order was set elsewhere has left it, and the next change puts all back in.
    // Made with the assigner so it lies beside it in memory: a moving duck writes it every frame.
    private SortingOrderGroup m_orderGroup = new();

    /// <summary>The group that orders the duck's renderers, which each frame's <see cref="UpdateLayers"/> writes.</summary>
    internal SortingOrderGroup OrderGroup => m_orderGroup;
    private bool m_groupJoined;
    private int m_orderedFrom;
    private bool m_ordered;
    private int m_departuresSeen;

    /// <summary>Finds the renderers under the duck's object.</summary>
    public void Bind(SceneObject duck)
    {
        m_ordered = false;
        if (m_groupJoined)
        {
            m_orderGroup = new SortingOrderGroup(); // renderers bound before keep the orders they had
            m_groupJoined = false;
        }
        m_tallHead = duck.Find(TallHeadPath);
        m_normalHead = duck.Find(NormalHeadPath);
        m_headSprite = m_normalHead?.GetComponent<SpriteRenderer>();
        m_bodySprite = duck.Find(BodySpritePath)?.GetComponent<SpriteRenderer>();
        m_wingSprite = duck.Find(WingPath)?.GetComponent<SpriteRenderer>();
        m_backFootSprite = duck.Find(BackFootPath)?.GetComponent<SpriteRenderer>();
        m_frontFootSprite = duck.Find(FrontFootPath)?.GetComponent<SpriteRenderer>();
        for (int i = 0; i < NeckSegments; i++)
        {
            m_neckSprites[i] = duck.Find(NeckPath(i))?.GetComponent<SpriteRenderer>();
        }
        m_tallHeadSprite = duck.Find(TallHeadSpritePath)?.GetComponent<SpriteRenderer>();
    }

    /// <summary>Part sprites and, for a tall-necked head, the neck with the head on top of it.</summary>
    public void Init(DuckDNA dna)
    {
        var toys = GameContext.Instance?.ToyManager;
        SetSprite(m_headSprite, dna.HeadTrait?.GetSprite);
        SetSprite(m_bodySprite, dna.BodyTrait?.GetSprite);
        SetSprite(m_wingSprite, dna.WingTrait?.GetSprite);

        var tall = dna.HeadTrait != null ? toys?.GetTallNeck(dna.HeadTrait.ID) : null;
        m_tallHead?.SetActive(tall != null);
        m_normalHead?.SetActive(tall == null);

        int n = Math.Clamp(toys?.Parameters.TallHeadNeckParts ?? 2, 0, NeckSegments);
        for (int i = 0; i < m_neckSprites.Length; i++)
        {
            var segment = m_neckSprites[i];
            if (segment == null)
            {
                continue;
            }
            bool shown = tall != null && i <= n;
            segment.Enabled = shown;
            if (shown)
            {
                int sprite = 3 - i;
                segment.Sprite = sprite >= 0 && sprite < tall!.Sprites.Length ? tall.Sprites[sprite] : null;
            }
        }
        if (m_tallHeadSprite != null)
        {
            m_tallHeadSprite.Enabled = n == NeckSegments;
        }
        if (tall != null)
        {
            var top = n < NeckSegments ? m_neckSprites[n] : m_tallHeadSprite;
            SetSprite(top, dna.HeadTrait?.GetSprite);
        }
    }

    /// <summary>Orders from the duck's height: lower ducks get larger orders and are drawn in front.</summary>
    public void UpdateLayers(int startingLayer)
    {
        if (m_ordered && startingLayer == m_orderedFrom)
        {
            return;
        }
        m_orderGroup.Order = startingLayer;
        if (m_ordered && m_orderGroup.Departures == m_departuresSeen)
        {
            m_orderedFrom = startingLayer;
            return;
        }
        m_ordered = true;
        m_orderedFrom = startingLayer;
        Join(m_backFootSprite, 0);
        Join(m_frontFootSprite, 1);
        Join(m_bodySprite, 2);
        Join(m_headSprite, 3);
        for (int i = 0; i < m_neckSprites.Length; i++)
        {
            Join(m_neckSprites[i], 3 + i);
        }
        Join(m_tallHeadSprite, m_neckSprites.Length);
        Join(m_wingSprite, 10);
        m_departuresSeen = m_orderGroup.Departures;
    }

    /// <summary>Every renderer of the duck goes to that sorting layer.</summary>
    public void SetSpriteLayer(int layerId)
    {
        SetLayer(m_backFootSprite, layerId);
        SetLayer(m_frontFootSprite, layerId);
        SetLayer(m_bodySprite, layerId);
        SetLayer(m_headSprite, layerId);
        SetLayer(m_wingSprite, layerId);
        SetLayer(m_tallHeadSprite, layerId);
        for (int i = 0; i < m_neckSprites.Length; i++)
        {
            SetLayer(m_neckSprites[i], layerId);
        }
    }

    private static void SetSprite(SpriteRenderer? renderer, Sprite? sprite)
    {
        if (renderer != null)
        {
            renderer.Sprite = sprite;
        }
    }

    private void Join(SpriteRenderer? renderer, int offset)
    {
        if (renderer != null)
        {
            renderer.JoinSortingOrder(m_orderGroup, offset);
            m_groupJoined = true;
        }
    }

    private static void SetLayer(SpriteRenderer? renderer, int layer)
    {
        if (renderer != null)
        {
            renderer.SortingLayerId = layer;
        }
    }
}
