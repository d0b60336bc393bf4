using System.Text.Json.Serialization;

namespace Tav;

public sealed partial class ToyParameters
{
    /// <summary>One row of the rarity table; the table lists Common to Cursed in value order.</summary>
    [Serializable]
    public sealed class DuckRarityConfig
    {
        [JsonInclude, JsonPropertyName("Rarity"), JsonConverter(typeof(JsonStringEnumConverter<DuckRarity>))]
        internal DuckRarity m_rarity;

        [JsonInclude, JsonPropertyName("WeightingForRarity")]
        internal float m_weightingForRarity;

        [JsonInclude, JsonPropertyName("EggIncubationTime")]
        internal float m_eggIncubationTime;

        [JsonInclude, JsonPropertyName("EggIncubationTimeInheritance")]
        internal float m_eggIncubationTimeInheritance;

        [JsonInclude, JsonPropertyName("MutationChance")]
        internal float m_mutationChance;

        [JsonIgnore]
        internal EggSpriteSet? m_eggSpriteSet;

        [JsonInclude, JsonPropertyName("EggSpriteSet")]
        internal string m_eggSpriteSetName = string.Empty;

        [JsonInclude, JsonPropertyName("PartFeedValue")]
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
