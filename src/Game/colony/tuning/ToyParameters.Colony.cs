using Corvel.Core.Logging;
using Engine;

namespace Tav;

public sealed partial class ToyParameters
{
    /// <summary>The base time of the egg's rarity plus, while inheritance timers are on, the inherited time of every present parent's parts.</summary>
    public float GetEggIncubationTime(DuckDNA? mother, DuckDNA? father, DuckRarity eggRarity)
    {
        float time = GetEggIncubationTimeByRarity(eggRarity);
        if (m_useInheritanceTimers)
        {
            time += GetEggIncubationTimeByInheritance(mother) + GetEggIncubationTimeByInheritance(father);
        }
        return time;
    }

    /// <summary>The incubation time of the rarity's first row; 0 (logged) when no row matches.</summary>
    public float GetEggIncubationTimeByRarity(DuckRarity rarity)
    {
        var row = FindRow(rarity);
        if (row == null)
        {
            Log.Info(LogID.COLONY, "Trying to get EggIncubationTime. Couldn't find config for {0} rarity", rarity);
            return 0f;
        }
        return row.EggIncubationTime;
    }

    /// <summary>
    /// The inherited time of a parent's body, head and wing. Rows are taken by position (row n for
    /// rarity value n), which is why the table lists Common to Cursed in order.
    /// </summary>
    public float GetEggIncubationTimeByInheritance(DuckDNA? parent)
    {
        if (parent == null)
        {
            return 0f;
        }
        return InheritanceOf(parent.BodyTrait) + InheritanceOf(parent.HeadTrait) + InheritanceOf(parent.WingTrait);
    }

    /// <summary>A draw in [min, max] reproduction time, lengthened by the multiplier curve at the colony's fill.</summary>
    public float GetReproductionTimer(int colonyCount)
    {
        float time = GameRandom.Range(m_minDuckReproductionTime, m_maxDuckReproductionTime);
        int limit = DuckMaxLimit;
        float fill = limit > 0 ? colonyCount / (float)limit : 1f;
        return time * m_reproductionTimeMultiplier.Evaluate(fill);
    }

    private float InheritanceOf(VisualTrait? trait)
    {
        if (trait == null)
        {
            return 0f;
        }
        int index = (int)trait.Rarity;
        return index >= 0 && index < m_duckRarities.Length ? m_duckRarities[index].EggIncubationTimeInheritance : 0f;
    }
}
