/*
 * Turns an engine device language into text for an HTTP Accept-Language header, or into just its
 * leading language code. Both public methods rest on one static table, and the code is cut out of
 * the header string, so a changed row alters both results. A language missing from the table takes
 * the Unknown row, which yields the English value.
 */
using Engine;

namespace Corvel.Core;

/// <summary>Accept-Language header values for the engine's device languages.</summary>
public static class SystemLanguageHeaderMappings
{
    /// <summary>
    /// Starts with a comma because it is appended straight to a code: French becomes
    /// "fr,en;q=0.7,*;q=0.5". The first entry has no q, which HTTP reads as weight 1, so it
    /// outranks English and then anything else.
    /// </summary>
    private const string Fallbacks = ",en;q=0.7,*;q=0.5";
    /// <summary>
    /// Kept apart from Fallbacks so that English is not listed a second time at a lower weight.
    /// </summary>
    private const string EnglishOnly = "en,*;q=0.5";

    /// <summary>
    /// The Unknown row must stay, since the lookup's fallback indexes it directly and would throw
    /// KeyNotFoundException without it.
    /// </summary>
    private static readonly Dictionary<DeviceLanguage, string> s_mappings = new()
    {
        [DeviceLanguage.Afrikaans] = "af" + Fallbacks,
        [DeviceLanguage.Arabic] = "ar" + Fallbacks,
        [DeviceLanguage.Basque] = "eu" + Fallbacks,
        [DeviceLanguage.Belarusian] = "be" + Fallbacks,
        [DeviceLanguage.Bulgarian] = "bg" + Fallbacks,
        [DeviceLanguage.Catalan] = "ca" + Fallbacks,
        [DeviceLanguage.Chinese] = "zh-CN" + Fallbacks,
        [DeviceLanguage.Czech] = "cs" + Fallbacks,
        [DeviceLanguage.Danish] = "da" + Fallbacks,
        [DeviceLanguage.Dutch] = "nl" + Fallbacks,
        [DeviceLanguage.English] = EnglishOnly,
        [DeviceLanguage.Estonian] = "et" + Fallbacks,
        [DeviceLanguage.Faroese] = "fo" + Fallbacks,
        [DeviceLanguage.Finnish] = "fi" + Fallbacks,
        [DeviceLanguage.French] = "fr" + Fallbacks,
        [DeviceLanguage.German] = "de" + Fallbacks,
        [DeviceLanguage.Greek] = "el" + Fallbacks,
        [DeviceLanguage.Hebrew] = "he" + Fallbacks,
        [DeviceLanguage.Hungarian] = "hu" + Fallbacks,
        [DeviceLanguage.Icelandic] = "is" + Fallbacks,
        [DeviceLanguage.Indonesian] = "id" + Fallbacks,
        [DeviceLanguage.Italian] = "it" + Fallbacks,
        [DeviceLanguage.Japanese] = "ja" + Fallbacks,
        [DeviceLanguage.Korean] = "ko" + Fallbacks,
        [DeviceLanguage.Latvian] = "lv" + Fallbacks,
        [DeviceLanguage.Lithuanian] = "lt" + Fallbacks,
        [DeviceLanguage.Norwegian] = "no" + Fallbacks,
        [DeviceLanguage.Polish] = "pl" + Fallbacks,
        [DeviceLanguage.Portuguese] = "pt" + Fallbacks,
        [DeviceLanguage.Romanian] = "ro" + Fallbacks,
        [DeviceLanguage.Russian] = "ru" + Fallbacks,
        [DeviceLanguage.SerboCroatian] = "sh" + Fallbacks,
        [DeviceLanguage.Slovak] = "sk" + Fallbacks,
        [DeviceLanguage.Slovenian] = "sl" + Fallbacks,
        [DeviceLanguage.Spanish] = "es" + Fallbacks,
        [DeviceLanguage.Swedish] = "sv" + Fallbacks,
        [DeviceLanguage.Thai] = "th" + Fallbacks,
        [DeviceLanguage.Turkish] = "tr" + Fallbacks,
        [DeviceLanguage.Ukrainian] = "uk" + Fallbacks,
        [DeviceLanguage.Vietnamese] = "vi" + Fallbacks,
        [DeviceLanguage.ChineseSimplified] = "zh-CN" + Fallbacks,
        [DeviceLanguage.ChineseTraditional] = "zh-TW" + Fallbacks,
        [DeviceLanguage.Unknown] = EnglishOnly,
    };

    /// <summary>The header value; a language without a row gets the Unknown row's value.</summary>
    public static string GetHeaderStringFromSystemLanguage(DeviceLanguage lang)
        => s_mappings.TryGetValue(lang, out var header) ? header : s_mappings[DeviceLanguage.Unknown];

    /// <summary>The header value up to its first ',': "fr", "zh-CN", "en".</summary>
    public static string GetCodeFromSystemLanguage(DeviceLanguage lang)
    {
        string header = GetHeaderStringFromSystemLanguage(lang);
        // The first comma ends the preferred code: in "zh-TW,en;q=0.7,*;q=0.5" it is at index 5,
        // which leaves "zh-TW".
        int comma = header.IndexOf(',');
        return comma < 0 ? header : header[..comma];
    }
}
