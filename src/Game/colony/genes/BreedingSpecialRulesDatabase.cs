using System.Text.Json.Serialization;
using Engine;

namespace Tav.Genes;

/// <summary>
/// Special breeding rules: two parents whose parts of one type are a given pair (in either order)
/// lay a Cursed egg whose duck gets the rule's output part.
/// </summary>
public sealed class BreedingSpecialRulesDatabase : DataAsset
{
    [JsonInclude]
    internal List<SpecialPartRule> m_specialPartRules = new();

    public IReadOnlyList<SpecialPartRule> SpecialPartRules => m_specialPartRules;

    /// <summary>
    /// The first rule, in list order, that matches both parents, as its part type and output id;
    /// the id is null when either parent is missing or no rule matches.
    /// </summary>
    public (PartType, string?) GetSpecialPart(DuckDNA? parent1, DuckDNA? parent2)
    {
        var type = PartType.Head;
        if (parent1 == null || parent2 == null)
        {
            return (type, null);
        }
        foreach (var rule in m_specialPartRules)
        {
            if (rule.Check(parent1, parent2, out string? output, out type))
            {
                return (type, output);
            }
        }
        return (type, null);
    }
}
