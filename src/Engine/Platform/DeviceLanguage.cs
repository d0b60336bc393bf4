/*
 * Turns a .NET culture into the engine's language enumeration and into ISO language and region
 * codes. FromCulture gets its code from IsoLanguage and looks it up in a fixed table, except for
 * Chinese, where the full culture name chooses between the two scripts. IsoRegion reads only the
 * culture name. AppInfo passes its DeviceCulture to all three, so an override there changes every
 * answer together.
 */
using System.Globalization;

namespace Engine;

/// <summary>The device languages the engine distinguishes.</summary>
public enum DeviceLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    /// <summary>
    /// FromCulture does not return this general value: a Chinese culture comes out as
    /// ChineseSimplified or ChineseTraditional.
    /// </summary>
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

internal static class DeviceLanguages
{
    /// <summary>
    /// Several codes share a value (nb, nn and no are all Norwegian; sh, sr, hr and bs are all
    /// SerboCroatian), so a language can't be turned back into one code. Chinese is absent because
    /// FromCulture settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, DeviceLanguage> s_byIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = DeviceLanguage.Afrikaans,
        ["ar"] = DeviceLanguage.Arabic,
        ["eu"] = DeviceLanguage.Basque,
        ["be"] = DeviceLanguage.Belarusian,
        ["bg"] = DeviceLanguage.Bulgarian,
        ["ca"] = DeviceLanguage.Catalan,
        ["cs"] = DeviceLanguage.Czech,
        ["da"] = DeviceLanguage.Danish,
        ["nl"] = DeviceLanguage.Dutch,
        ["en"] = DeviceLanguage.English,
        ["et"] = DeviceLanguage.Estonian,
        ["fo"] = DeviceLanguage.Faroese,
        ["fi"] = DeviceLanguage.Finnish,
        ["fr"] = DeviceLanguage.French,
        ["de"] = DeviceLanguage.German,
        ["el"] = DeviceLanguage.Greek,
        ["he"] = DeviceLanguage.Hebrew,
        ["hu"] = DeviceLanguage.Hungarian,
        ["is"] = DeviceLanguage.Icelandic,
        ["id"] = DeviceLanguage.Indonesian,
        ["it"] = DeviceLanguage.Italian,
        ["ja"] = DeviceLanguage.Japanese,
        ["ko"] = DeviceLanguage.Korean,
        ["lv"] = DeviceLanguage.Latvian,
        ["lt"] = DeviceLanguage.Lithuanian,
        ["nb"] = DeviceLanguage.Norwegian,
        ["nn"] = DeviceLanguage.Norwegian,
        ["no"] = DeviceLanguage.Norwegian,
        ["pl"] = DeviceLanguage.Polish,
        ["pt"] = DeviceLanguage.Portuguese,
        ["ro"] = DeviceLanguage.Romanian,
        ["ru"] = DeviceLanguage.Russian,
        ["sh"] = DeviceLanguage.SerboCroatian,
        ["sr"] = DeviceLanguage.SerboCroatian,
        ["hr"] = DeviceLanguage.SerboCroatian,
        ["bs"] = DeviceLanguage.SerboCroatian,
        ["sk"] = DeviceLanguage.Slovak,
        ["sl"] = DeviceLanguage.Slovenian,
        ["es"] = DeviceLanguage.Spanish,
        ["sv"] = DeviceLanguage.Swedish,
        ["th"] = DeviceLanguage.Thai,
        ["tr"] = DeviceLanguage.Turkish,
        ["uk"] = DeviceLanguage.Ukrainian,
        ["vi"] = DeviceLanguage.Vietnamese,
    };

    public static DeviceLanguage FromCulture(CultureInfo culture)
    {
        string iso = IsoLanguage(culture);
        if (iso == "zh")
        {
            // Traditional script regions and the Hant script tag; everything else is simplified.
            string name = culture.Name;
            // zh-Hant and zh-TW match here; zh-CN and plain zh do not and fall to simplified.
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? DeviceLanguage.ChineseTraditional : DeviceLanguage.ChineseSimplified;
        }
        // A language outside the table gives Unknown instead of throwing; the invariant culture
        // arrives as "en" and so gives English.
        return s_byIso.TryGetValue(iso, out var language) ? language : DeviceLanguage.Unknown;
    }

    /// <summary>
    /// Languages without a two-letter code come back with three letters, such as "fil", which
    /// FromCulture then reports as Unknown.
    /// </summary>
    public static string IsoLanguage(CultureInfo culture)
    {
        string iso = culture.TwoLetterISOLanguageName;
        return iso == "iv" ? "en" : iso; // the invariant culture reports "iv"
    }

    public static string IsoRegion(CultureInfo culture)
    {
        string name = culture.Name;
        // The last dash is used so that a script tag in the middle is skipped: zh-Hant-TW gives
        // TW.
        int dash = name.LastIndexOf('-');
        if (dash < 0 || dash == name.Length - 1)
        {
            return string.Empty;
        }
        string region = name[(dash + 1)..];
        // The length test keeps a script tag from passing as a region: zh-Hans yields none, while
        // es-419 yields 419. Upper-casing is invariant so that the current culture, Turkish for
        // one, can't alter the letters.
        return region.Length is 2 or 3 && region.All(char.IsLetterOrDigit) ? region.ToUpperInvariant() : string.Empty;
    }
}
