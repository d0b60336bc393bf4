/*
 * Builds the trait pools, tuning record and genomes that the colony tests run on. Small joins
 * Parameters and three Pool results into one ColonyContent, and each pool makes its traits through
 * Trait. Genome then picks traits out of a running ToyManager's pools by id, so it needs a world
 * whose pools already hold those ids.
 */
using Engine;
using Tav;
using Tav.Genes;

namespace Game.Tests.Colony;

/// <summary>Small pools and a tuning record built in code, so each case shows its numbers.</summary>
internal static class TestContent
{
    /// <summary>
    /// The id goes in only as the sprite's name, and it is the text that pool lookups later match.
    /// </summary>
    public static VisualTrait Trait(string id, DuckRarity rarity)
    {
        var t = new VisualTrait();
        t.Populate(Sprite.FromImage(id, new Image(1, 1)), rarity);
        return t;
    }

    public static VisualTraitPool Pool(string name, params (string Id, DuckRarity Rarity)[] traits)
    {
        var pool = new VisualTraitPool { Name = name, Traits = traits.Select(t => Trait(t.Id, t.Rarity)).ToArray() };
        // The first trait listed becomes the base trait, so a pool needs at least one entry; an
        // empty list throws here.
        pool.BaseTrait = pool.Traits[0];
        return pool;
    }

    public static ToyParameters Parameters(params float[] weights)
    {
        // Exactly six weights replace the defaults. The defaults add up to 180, which is the upper
        // end of the egg rarity draw.
        var w = weights.Length == 6 ? weights : new float[] { 100, 50, 20, 8, 2, 0 };
        float[] mutation = { 0.05f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f };
        // Row i belongs to the rarity numbered i. Feed values double from 1 to 32, so Epic, number
        // 2, feeds 1 << 2 = 4. The zero curve leaves the base mutation chances as they are.
        var p = new ToyParameters
        {
            m_duckRarities = Enumerable.Range(0, 6).Select(i => new ToyParameters.DuckRarityConfig
            {
                m_rarity = (DuckRarity)i,
                m_weightingForRarity = w[i],
                m_mutationChance = mutation[i],
                m_partFeedValue = 1 << i,
            }).ToArray(),
            m_rarityColors = Enumerable.Range(0, 6).Select(i => new Color(i / 5f, 0, 0)).ToArray(),
            m_forceMutationChanceCurve = Curve.Constant(0f),
        };
        return p;
    }

    /// <summary>Five heads, bodies and wings: three Common, one Rare, one Epic each (ids h/b/w + C1..C3, R1, E1), plus a Cursed head.</summary>
    public static ColonyContent Small(ToyParameters? parameters = null) => new()
    {
        Parameters = parameters ?? Parameters(),
        HeadPool = Pool("Heads", ("hC1", DuckRarity.Common), ("hC2", DuckRarity.Common), ("hC3", DuckRarity.Common), ("hR1", DuckRarity.Rare), ("hE1", DuckRarity.Epic), ("hK1", DuckRarity.Cursed)),
        BodyPool = Pool("Bodies", ("bC1", DuckRarity.Common), ("bC2", DuckRarity.Common), ("bC3", DuckRarity.Common), ("bR1", DuckRarity.Rare), ("bE1", DuckRarity.Epic)),
        WingPool = Pool("Wings", ("wC1", DuckRarity.Common), ("wC2", DuckRarity.Common), ("wC3", DuckRarity.Common), ("wR1", DuckRarity.Rare), ("wE1", DuckRarity.Epic)),
        QuackTypeGene = new CurveBasedGene { m_curve = Curve.Line(0, 0, 1, 1), m_min = 0, m_max = 3 },
        QuackPitchGene = new CurveBasedGene { m_curve = Curve.Line(0, 0, 1, 1), m_min = 0, m_max = 4 },
    };

    public static void AddRule(ToyParameters p, PartType type, string a, string b, string output)
        => p.m_specialRules.m_specialPartRules.Add(new SpecialPartRule(type, a, b, output));

    /// <summary>
    /// An id missing from its pool throws at once with that id as the message, so a mistyped test
    /// fails here and not later on a null trait.
    /// </summary>
    public static DuckDNA Genome(ToyManager toys, string head, string body, string wing, int index = -1, int quackType = 0, int quackPitch = 0) => new()
    {
        HeadTrait = toys.HeadPool.GetTrait(head) ?? throw new ArgumentException(head),
        BodyTrait = toys.BodyPool.GetTrait(body) ?? throw new ArgumentException(body),
        WingTrait = toys.WingPool.GetTrait(wing) ?? throw new ArgumentException(wing),
        DuckIndex = index,
        QuackType = quackType,
        QuackPitch = quackPitch,
    };
}
