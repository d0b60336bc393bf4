using System.Text;

namespace Tav;

/// <summary>
/// Checks a trait pool before the game uses it. A band pick excludes at most the two parents'
/// parts and widens down to Common, so a pool needs at least three Common parts with a positive
/// weighting for every pick to find a candidate.
/// </summary>
public static class TraitPoolCheck
{
    public const int MinimumCommonTraits = 3;

    /// <summary>Prefixes of the collection's save map; a part id starting with one would be read back into the wrong table.</summary>
    public static readonly string[] ReservedPrefixes = { "SetPart_", "SetMascot_", "GrimoireBadges_", "Monster_" };

    public static List<string> Validate(VisualTraitPool pool, ToyParameters parameters)
    {
        var problems = new List<string>();
        string name = string.IsNullOrEmpty(pool.Name) ? "pool" : pool.Name;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int common = 0;
        foreach (var trait in pool.Traits)
        {
            if (trait == null || trait.GetSprite == null || trait.ID.Length == 0)
            {
                problems.Add($"{name}: a trait has no sprite, so no id.");
                continue;
            }
            if (!seen.Add(trait.ID))
            {
                problems.Add($"{name}: trait id {trait.ID} appears twice.");
            }
            foreach (var prefix in ReservedPrefixes)
            {
                if (trait.ID.StartsWith(prefix, StringComparison.Ordinal))
                {
                    problems.Add($"{name}: trait id {trait.ID} starts with the reserved {prefix}.");
                }
            }
            if (trait.Rarity == DuckRarity.Common)
            {
                common++;
            }
        }
        if (parameters.GetDuckPartWeightingByRarity(DuckRarity.Common) <= 0f)
        {
            problems.Add($"{name}: Common parts have no weighting, so a pick that widens to Common could find nothing.");
        }
        if (common < MinimumCommonTraits)
        {
            problems.Add($"{name}: {common} Common traits; a pick needs at least {MinimumCommonTraits} so that one is left besides both parents'.");
        }
        if (pool.BaseTrait == null)
        {
            problems.Add($"{name}: no base trait.");
        }
        else if (Array.IndexOf(pool.Traits, pool.BaseTrait) < 0)
        {
            problems.Add($"{name}: the base trait {pool.BaseTrait.ID} is not one of the pool's traits.");
        }
        return problems;
    }

    internal static string Describe(IEnumerable<string> problems)
    {
        var text = new StringBuilder();
        foreach (var p in problems)
        {
            text.Append("\n - ").Append(p);
        }
        return text.ToString();
    }
}
