using Engine;

namespace Tav;

public sealed partial class ToyParameters
{
    public static DuckRarity GetHighest(DuckRarity a, DuckRarity b) => a >= b ? a : b;

    public static DuckRarity GetLowest(DuckRarity a, DuckRarity b) => a <= b ? a : b;

    /// <summary>Common for no genome; otherwise the highest of Common and its parts' rarities.</summary>
    public static DuckRarity GetHighestRarityInDuck(DuckDNA? duck)
    {
        var highest = DuckRarity.Common;
        if (duck == null)
        {
            return highest;
        }
        if (duck.BodyTrait != null)
        {
            highest = GetHighest(highest, duck.BodyTrait.Rarity);
        }
        if (duck.HeadTrait != null)
        {
            highest = GetHighest(highest, duck.HeadTrait.Rarity);
        }
        if (duck.WingTrait != null)
        {
            highest = GetHighest(highest, duck.WingTrait.Rarity);
        }
        return highest;
    }

    /// <summary>
    /// The rarity of a newly laid egg: Cursed when both parents match a special rule (no draw);
    /// otherwise one draw over the table's weightings, capped by the parents' rarest part.
    /// </summary>
    public DuckRarity GetEggRarity(DuckDNA? mother, DuckDNA? father)
    {
        if (mother != null && father != null && m_specialRules.GetSpecialPart(mother, father).Item2 != null)
        {
            return DuckRarity.Cursed;
        }
        var cap = GetHighest(GetHighest(DuckRarity.Common, GetHighestRarityInDuck(mother)), GetHighestRarityInDuck(father));
        float sum = 0f;
        foreach (var row in m_duckRarities)
        {
            sum += row.WeightingForRarity;
        }
        float r = GameRandom.Range(0f, sum);
        foreach (var row in m_duckRarities)
        {
            if (r < row.WeightingForRarity)
            {
                return GetLowest(row.Rarity, cap);
            }
            r -= row.WeightingForRarity;
        }
        return DuckRarity.Common;
    }

    /// <summary>The base chance of the rarity, lifted towards 1 by the ducks hatched in a row without a mutation.</summary>
    public float GetMutationChance(int successiveDucksWithoutMutation, DuckRarity rarity)
    {
        float chance = GetBaseMutationChanceForRarity(rarity);
        return chance + ((1f - chance) * m_forceMutationChanceCurve.Evaluate(successiveDucksWithoutMutation));
    }
}
