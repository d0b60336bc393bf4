using System.Text.Json.Serialization;
using Engine;

namespace Tav;

/// <summary>The duck sets of the collection book: named groups of complete duck looks.</summary>
public sealed class DuckSetDatabase : DataAsset
{
    [JsonInclude]
    internal List<DuckSet> m_sets = new();

    public List<DuckSet> Sets => m_sets;

    [Serializable]
    public sealed class DuckSet
    {
        public string Id = string.Empty;
        public string SetName = string.Empty;
        public string CompletedDescription = string.Empty;
        public int MascotIndex;
        public List<FullDuckDefinition> DuckCombinations = new();
    }

    [Serializable]
    public sealed class FullDuckDefinition
    {
        public string Id = string.Empty;
        public string Name = string.Empty;
        public string HeadPartId = string.Empty;
        public string WingPartId = string.Empty;
        public string BodyPartId = string.Empty;
    }

    /// <summary>The first set with exactly this id, or none.</summary>
    public DuckSet? GetSetById(string id)
    {
        foreach (var set in m_sets)
        {
            if (set.Id == id)
            {
                return set;
            }
        }
        return null;
    }

    /// <summary>The first set, and in it the first definition, whose three part ids are the genome's; or (none, none).</summary>
    public (DuckSet?, FullDuckDefinition?) GetSetForDuck(DuckDNA? dna)
    {
        if (dna == null)
        {
            return (null, null);
        }
        string? body = dna.BodyTrait?.ID;
        string? wing = dna.WingTrait?.ID;
        string? head = dna.HeadTrait?.ID;
        foreach (var set in m_sets)
        {
            foreach (var definition in set.DuckCombinations)
            {
                if (definition.BodyPartId == body && definition.WingPartId == wing && definition.HeadPartId == head)
                {
                    return (set, definition);
                }
            }
        }
        return (null, null);
    }
}
