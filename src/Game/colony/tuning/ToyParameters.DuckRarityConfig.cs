/*
 * Holds one rarity's tuning values, loaded from JSON into internal fields and exposed to readers
 * through get-only properties.
 */
using System.Text.Json.Serialization;

namespace Tav;

public sealed partial class ToyParameters
{
    /// <summary>One row of the rarity table; the table lists Common to Cursed in value order.</summary>
    [Serializable]
    public sealed class DuckRarityConfig
    {
        [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<DuckRarity>))]
        internal DuckRarity m_rarity;

        /// <summary>
        /// Relative to the sum over all rows, so the weights need not total 1: with 70, 20 and 10,
        /// a draw of 75 passes the first row and lands in the second with 5 left.
        /// </summary>
        [JsonInclude]
        internal float m_weightingForRarity;

        [JsonInclude]
        internal float m_eggIncubationTime;

        /// <summary>
        /// Added once for each parent part of this rarity, and looked up by row position, so
        /// reordering the table changes which value a part gets.
        /// </summary>
        [JsonInclude]
        internal float m_eggIncubationTimeInheritance;

        [JsonInclude]
        internal float m_mutationChance;

        /// <summary>
        /// Kept out of the JSON, which carries only the set's name in the field below.
        /// </summary>
        [JsonIgnore]
        internal EggSpriteSet? m_eggSpriteSet;

        [JsonInclude]
        internal string m_eggSpriteSetName = string.Empty;

        [JsonInclude]
        internal int m_partFeedValue;

        public DuckRarity Rarity => m_rarity;

        public float WeightingForRarity => m_weightingForRarity;

        public float EggIncubationTime => m_eggIncubationTime;

        public float EggIncubationTimeInheritance => m_eggIncubationTimeInheritance;

        public float MutationChance => m_mutationChance;

        public EggSpriteSet? EggSprites => m_eggSpriteSet;

        public int PartFeedValue => m_partFeedValue;
    }
}
