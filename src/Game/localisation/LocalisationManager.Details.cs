using Engine;

namespace Corvel.Localisation;

public partial class LocalisationManager
{
    /// <summary>Every language the game can present, by language key, in the order of <see cref="Languages.All"/>.</summary>
    public static readonly Dictionary<string, LanguageDetails> ValidLanguageDetails = BuildDetails();

    /// <summary>
    /// The row of a language. A key without a row is logged and gets a record titled with the key
    /// whose header, culture and patterns are those of English, so callers can still format and send it.
    /// </summary>
    public static LanguageDetails GetLanguageDetails(string? language)
    {
        if (language != null && ValidLanguageDetails.TryGetValue(language, out var details))
        {
            return details;
        }
        EngineLog.LogError("Can't find language detail: " + language);
        var english = ValidLanguageDetails["english"];
        return new LanguageDetails
        {
            Title = language ?? string.Empty,
            AcceptHeader = english.AcceptHeader,
            CultureCode = english.CultureCode,
            TimeSpanDelimeter = english.TimeSpanDelimeter,
            TimeSpanFormatLong = english.TimeSpanFormatLong,
            TimeSpanFormatShort = english.TimeSpanFormatShort,
            DateFormat = english.DateFormat,
        };
    }

    private static Dictionary<string, LanguageDetails> BuildDetails()
    {
        var table = new Dictionary<string, LanguageDetails>(Languages.All.Count, StringComparer.Ordinal);
        foreach (var language in Languages.All)
        {
            if (language.Details != null)
            {
                table.Add(language.Key, language.Details);
            }
        }
        return table;
    }
}
