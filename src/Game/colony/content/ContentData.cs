using System.Text.Json.Serialization;
using Engine;
using Tav.Art;

namespace Tav;

/// <summary>A trait pool as authored: its base part and its parts with their looks.</summary>
public sealed class TraitPoolData : DataAsset
{
    public string BaseTrait { get; set; } = string.Empty;

    public List<TraitData> Traits { get; set; } = new();
}

/// <summary>One authored part.</summary>
public sealed class TraitData
{
    public string Id { get; set; } = string.Empty;

    [JsonConverter(typeof(JsonStringEnumConverter<DuckRarity>))]
    public DuckRarity Rarity { get; set; }

    public TraitLook Look { get; set; } = new();
}

/// <summary>The heads drawn on a tall neck.</summary>
public sealed class TallNeckData : DataAsset
{
    public List<string> HeadIds { get; set; } = new();
}

/// <summary>Every egg look, by set name.</summary>
public sealed class EggLookTable : DataAsset
{
    public List<EggLook> Looks { get; set; } = new();
}
