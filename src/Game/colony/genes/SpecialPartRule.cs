using System.Text.Json.Serialization;

namespace Tav.Genes;

/// <summary>One special breeding rule: parents with parts ParentPart1 and ParentPart2 of one type give OutputPart.</summary>
[Serializable]
public sealed class SpecialPartRule
{
    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<PartType>))]
    internal PartType m_partType;

    public string ParentPart1 = string.Empty;

    public string ParentPart2 = string.Empty;

    public string OutputPart = string.Empty;

    public PartType PartType => m_partType;

    public SpecialPartRule()
    {
    }

    public SpecialPartRule(PartType partType, string parentPart1, string parentPart2, string outputPart)
    {
        m_partType = partType;
        ParentPart1 = parentPart1;
        ParentPart2 = parentPart2;
        OutputPart = outputPart;
    }

    /// <summary>Compares both parents' parts of the rule's type with the rule's pair, in either order.</summary>
    public bool Check(DuckDNA parent1, DuckDNA parent2, out string? output, out PartType partType)
    {
        partType = m_partType;
        string? a = parent1.GetTrait(m_partType)?.ID;
        string? b = parent2.GetTrait(m_partType)?.ID;
        if ((a == ParentPart1 && b == ParentPart2) || (a == ParentPart2 && b == ParentPart1))
        {
            output = OutputPart;
            return true;
        }
        output = null;
        return false;
    }
}
