using Engine;

namespace Tav;

/// <summary>An older gene of weighted parts; kept for its data, nothing breeds with it.</summary>
public sealed class BodyPartGene : DataAsset
{
    internal BodyPart[] m_parts = Array.Empty<BodyPart>();

    [Serializable]
    public sealed class BodyPart
    {
        internal Sprite? m_sprite;
        internal DuckRarity m_rarity;

        public Sprite? GetSprite => m_sprite;

        public DuckRarity Rarity => m_rarity;
    }

    /// <summary>
    /// Among the parts of <paramref name="minRarity"/> or higher, in order, a pick weighted by the
    /// rarity weightings: one draw in [0, sum]; null when none is taken.
    /// </summary>
    public BodyPart? GetPart(DuckRarity minRarity)
    {
        var parameters = GameContext.Instance?.ToyManager?.Parameters
                         ?? throw new InvalidOperationException("The pick needs the colony manager's tuning record.");
        float sum = 0f;
        foreach (var part in m_parts)
        {
            if (part.Rarity >= minRarity)
            {
                sum += parameters.GetDuckPartWeightingByRarity(part.Rarity);
            }
        }
        float r = GameRandom.Range(0f, sum);
        foreach (var part in m_parts)
        {
            if (part.Rarity < minRarity)
            {
                continue;
            }
            float weight = parameters.GetDuckPartWeightingByRarity(part.Rarity);
            if (r < weight)
            {
                return part;
            }
            r -= weight;
        }
        return null;
    }
}
