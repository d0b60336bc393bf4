using Corvel.Localisation;

namespace Tav.Desktop;

/// <summary>"--language NAME": start in that language (a key such as "arabic", in any case) for this run, without saving it.</summary>
public static class LanguageOption
{
    public const string Name = "--language";

    /// <summary>The language's key for a name in any case; false with the reason for an unknown language. Changes nothing.</summary>
    public static bool TryResolve(string language, out string key, out string error)
    {
        foreach (var known in LocalisationManager.ValidLanguageDetails.Keys)
        {
            if (string.Equals(known, language.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                key = known;
                error = string.Empty;
                return true;
            }
        }
        key = string.Empty;
        error = $"Unknown language '{language}'. Languages: {string.Join(", ", LocalisationManager.ValidLanguageDetails.Keys)}.";
        return false;
    }

    /// <summary>Makes a resolved language the one this run starts in.</summary>
    public static void Apply(string key) => LocalisationManager.StartLanguage = key;
}
