namespace Engine.Tests.Text;

/// <summary>Sample words of every language the game offers, as the labels receive them.</summary>
public static class TextSamples
{
    // Arabic reaches the font already shaped into presentation forms: "العربية".
    public const string ArabicShaped = "\uFE8D\uFEDF\uFECC\uFEAE\uFE91\uFEF4\uFE94";

    // Thai after the reformatting pass, which moves marks to the private-use forms (U+F700 block).
    public const string ThaiReformatted = "\u0E1B\uF70A\u0E48\u0E1D\uF70B\u0E31\u0E07";

    public static readonly TheoryData<string, string> Languages = new()
    {
        { "english", "English" },
        { "french", "Français" },
        { "italian", "Italiano" },
        { "german", "Deutsche Grüße" },
        { "spanish", "Español" },
        { "spanish_mexican", "Español (LA)" },
        { "portuguese", "Português" },
        { "russian", "Русский" },
        { "chinese_simplified", "简体中文" },
        { "chinese_traditional", "繁體中文" },
        { "japanese", "日本語のテキスト" },
        { "korean", "한국어" },
        { "danish", "Dansk æøå" },
        { "dutch", "Nederlands" },
        { "finnish", "Suomi äö" },
        { "indonesian", "Bahasa Indonesia" },
        { "malay", "Bahasa Malaysia" },
        { "norwegian", "Norsk" },
        { "turkish", "Türkçe ğış" },
        { "vietnamese", "Tiếng Việt" },
        { "swedish", "Svenska" },
        { "arabic", ArabicShaped + " \uFEFB" },
        { "thai", "ภาษาไทย " + ThaiReformatted },
        { "greek", "Ελληνικά" },
        { "polish", "Polski łżś" },
        { "ukrainian", "Українська" },
        { "maori", "Māori" },
    };
}
