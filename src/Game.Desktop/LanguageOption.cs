using Corvel.Localisation;

namespace Tav.Desktop;

/// <summary>"--language NAME": start in that language (a key such as "arabic") for this run, without saving it.</summary>
public static class LanguageOption
{
    public const string Name = "--language";

    /// <summary>Makes the language the one this run starts in; false with the reason for an unknown language.</summary>
    public static bool TryApply(string language, out string error)
    {
        if (!LocalisationManager.ValidLanguageDetails.ContainsKey(language))
        {
            error = $"Unknown language '{language}'. Languages: {string.Join(", ", LocalisationManager.ValidLanguageDetails.Keys)}.";
            return false;
        }
        LocalisationManager.StartLanguage = language;
        error = string.Empty;
        return true;
    }
}
