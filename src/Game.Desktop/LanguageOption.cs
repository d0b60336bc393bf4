using Corvel.Localisation;

namespace Tav.Desktop;

/// <summary>"--language NAME": start in that language (a key such as "arabic", in any case) for this run, without saving it.</summary>
public static class LanguageOption
{
    public const string Name = "--language";

    /// <summary>The language's key for a name in any case; false with the reason for an unknown language (naming the variants of a family such as "chinese"). Changes nothing.</summary>
    public static bool TryResolve(string language, out string key, out string error)
    {
        string name = language.Trim();
        var variants = new List<string>();
        foreach (var known in LocalisationManager.ValidLanguageDetails.Keys)
        {
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
            {
                key = known;
                error = string.Empty;
                return true;
            }
            // "chinese" names a family of keys ("chinese_simplified", "chinese_traditional").
            if (name.Length > 0 && known.Length > name.Length && known[name.Length] == '_' && known.StartsWith(name, StringComparison.OrdinalIgnoreCase))
            {
                variants.Add(known);
            }
        }
        key = string.Empty;
        error = variants.Count > 0
            ? $"Language '{language}' has variants: {string.Join(", ", variants)}; name one of them."
            : $"Unknown language '{language}'. Languages: {string.Join(", ", LocalisationManager.ValidLanguageDetails.Keys)}.";
        return false;
    }

    /// <summary>Makes a resolved language the one this run starts in.</summary>
    public static void Apply(string key) => LocalisationManager.StartLanguage = key;
}
