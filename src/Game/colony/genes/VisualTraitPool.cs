using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Tav;

/// <summary>The parts of one type (head, body or wing) with their rarities, and the part parentless ducks get.</summary>
public sealed class VisualTraitPool : DataAsset
{
    internal VisualTrait[] m_traits = Array.Empty<VisualTrait>();
    internal VisualTrait? m_baseTrait;

    public VisualTrait[] Traits
    {
        get => m_traits;
        set => m_traits = value ?? Array.Empty<VisualTrait>();
    }

    public VisualTrait? BaseTrait
    {
        get => m_baseTrait;
        set => m_baseTrait = value;
    }

    /// <summary>The first trait, in pool order, with exactly this id; null when none.</summary>
    public VisualTrait? GetTrait(string? ID)
    {
        if (ID == null)
        {
            return null;
        }
        foreach (var trait in m_traits)
        {
            if (trait.ID == ID)
            {
                return trait;
            }
        }
        return null;
    }

    /// <summary>
    /// A weighted pick among the traits of [minRarity, maxRarity] other than the parents' own,
    /// widening the band downwards until one is taken. One draw in [0, total weight] per attempt.
    /// </summary>
    public VisualTrait? GetTrait(DuckRarity minRarity, DuckRarity maxRarity, VisualTrait? mother, VisualTrait? father)
        => GetTrait(Parameters(), minRarity, maxRarity, mother, father);

    internal VisualTrait? GetTrait(ToyParameters parameters, DuckRarity minRarity, DuckRarity maxRarity, VisualTrait? mother, VisualTrait? father)
    {
        var candidates = ListPool<VisualTrait>.Get();
        try
        {
            var min = minRarity;
            while (true)
            {
                candidates.Clear();
                float sum = 0f;
                foreach (var trait in m_traits)
                {
                    if (trait.Rarity >= min && trait.Rarity <= maxRarity && !ReferenceEquals(trait, mother) && !ReferenceEquals(trait, father))
                    {
                        candidates.Add(trait);
                        sum += parameters.GetDuckPartWeightingByRarity(trait.Rarity);
                    }
                }
                float r = GameRandom.Range(0f, sum);
                VisualTrait? lastWeighted = null;
                foreach (var trait in candidates)
                {
                    float weight = parameters.GetDuckPartWeightingByRarity(trait.Rarity);
                    if (r < weight)
                    {
                        return trait;
                    }
                    r -= weight;
                    if (weight > 0f)
                    {
                        lastWeighted = trait;
                    }
                }
                // A draw of exactly the total belongs to the last candidate that has a weight.
                if (lastWeighted != null)
                {
                    return lastWeighted;
                }
                // Only downwards, and never past Common: below that there is nothing left to try.
                if (min <= DuckRarity.Common)
                {
                    var fallback = mother ?? father ?? m_baseTrait;
                    Log.Error(LogID.COLONY, "Pool " + Name + " has no trait to pick up to {0} besides the parents'; keeping {1}.", maxRarity, fallback?.ID);
                    return fallback;
                }
                min--;
            }
        }
        finally
        {
            ListPool<VisualTrait>.Release(candidates);
        }
    }

    /// <summary>
    /// A uniformly random trait of exactly that rarity (one draw), else of the next lower rarity,
    /// and so on; null when none is left.
    /// </summary>
    public VisualTrait? RandomTraitOfRarity(DuckRarity rarity)
    {
        var candidates = ListPool<VisualTrait>.Get();
        try
        {
            for (int r = (int)rarity; r >= 0; r--)
            {
                candidates.Clear();
                foreach (var trait in m_traits)
                {
                    if ((int)trait.Rarity == r)
                    {
                        candidates.Add(trait);
                    }
                }
                if (candidates.Count > 0)
                {
                    return ListUtils.RandomItem(candidates);
                }
            }
            return null;
        }
        finally
        {
            ListPool<VisualTrait>.Release(candidates);
        }
    }

    private static ToyParameters Parameters()
        => GameContext.Instance?.ToyManager?.Parameters
           ?? throw new InvalidOperationException("The band pick needs the colony manager's tuning record.");
}
