/*
 * Checks how a language is picked from what a device reports: a language code, a region and the
 * engine's DeviceLanguage value. The first two tests call LanguageForDevice directly, which needs
 * no manager or tables. The last one starts a manager in a LocalisationTestWorld holding just a
 * few tables, where a picked language without a table gives way to English.
 */
using Corvel.Localisation;
using Engine;

namespace Game.Tests.Localisation;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// Codes match in either case, and a matching code beats the device value: msa with English
    /// gives malay. The region matters for some codes, so es with US or MX gives spanish_mexican
    /// but ES gives spanish. For zh with SG the device value decides, and when nothing matches the
    /// answer is english.
    /// </summary>
    [Theory]
    [InlineData("ms", "MY", DeviceLanguage.Unknown, "malay")]
    [InlineData("msa", "", DeviceLanguage.English, "malay")]
    [InlineData("ES", "us", DeviceLanguage.Spanish, "spanish_mexican")]
    [InlineData("es", "MX", DeviceLanguage.Spanish, "spanish_mexican")]
    [InlineData("es", "ES", DeviceLanguage.Spanish, "spanish")]
    [InlineData("mi", "NZ", DeviceLanguage.Unknown, "maori")]
    [InlineData("mao", "", DeviceLanguage.Unknown, "maori")]
    [InlineData("MRI", "", DeviceLanguage.English, "maori")]
    [InlineData("zh", "TW", DeviceLanguage.ChineseSimplified, "chinese_traditional")]
    [InlineData("zh", "hk", DeviceLanguage.Chinese, "chinese_traditional")]
    [InlineData("zh", "MO", DeviceLanguage.Chinese, "chinese_traditional")]
    [InlineData("zh", "CN", DeviceLanguage.Chinese, "chinese_simplified")]
    [InlineData("zh", "SG", DeviceLanguage.ChineseTraditional, "chinese_traditional")]
    [InlineData("fil", "PH", DeviceLanguage.Unknown, "filipino")]
    [InlineData("in", "", DeviceLanguage.Unknown, "indonesian")]
    [InlineData("id", "ID", DeviceLanguage.Indonesian, "indonesian")]
    [InlineData("fr", "FR", DeviceLanguage.French, "french")]
    [InlineData("pt", "BR", DeviceLanguage.Portuguese, "portuguese")]
    [InlineData("nb", "NO", DeviceLanguage.Norwegian, "norwegian")]
    [InlineData("ar", "EG", DeviceLanguage.Arabic, "arabic")]
    [InlineData("th", "TH", DeviceLanguage.Thai, "thai")]
    [InlineData("ja", "JP", DeviceLanguage.Japanese, "japanese")]
    [InlineData("he", "IL", DeviceLanguage.Hebrew, "english")]
    [InlineData("cs", "CZ", DeviceLanguage.Czech, "english")]
    [InlineData("xx", "", DeviceLanguage.Unknown, "english")]
    [InlineData(null, null, DeviceLanguage.Unknown, "english")]
    public void TheFirstMatchingRuleDecides(string? language, string? region, DeviceLanguage device, string expected)
        => Assert.Equal(expected, LocalisationManager.LanguageForDevice(language, region, device));

    [Fact]
    public void EveryRowAndFilipinoCanBeProduced()
    {
        var produced = new HashSet<string>();
        foreach (var device in Enum.GetValues<DeviceLanguage>())
        {
            // The code xx matches no rule, so the device value alone decides here. The pairs below
            // do the reverse, passing Unknown so that the code decides.
            produced.Add(LocalisationManager.LanguageForDevice("xx", "", device));
        }
        foreach (var (l, r) in new[] { ("ms", ""), ("es", "MX"), ("mi", ""), ("zh", "TW"), ("fil", ""), ("in", "") })
        {
            produced.Add(LocalisationManager.LanguageForDevice(l, r, DeviceLanguage.Unknown));
        }
        // Filipino is appended because LanguageForDevice can return it although
        // ValidLanguageDetails has no row for it. Both sides are sorted, since a HashSet promises
        // no order.
        Assert.Equal(LocalisationManager.ValidLanguageDetails.Keys.Append("filipino").Order(), produced.Order());
    }

    [Theory]
    [InlineData("es-US", "spanish_mexican")]
    [InlineData("zh-Hant-TW", "chinese_traditional")]
    [InlineData("pt-BR", "portuguese")]
    [InlineData("fil-PH", "english")] // no table lists it
    public void AFirstStartFollowsTheDeviceCulture(string culture, string expected)
    {
        using var world = new LocalisationTestWorld("english", "spanish_mexican", "chinese_traditional", "portuguese");
        world.DeviceCulture(culture);
        Assert.Equal(expected, world.Manager.CurrentLanguage);
        // A language taken from the device is not stored as a preference, so a stored key still
        // means that a choice was saved.
        Assert.False(Preferences.HasKey(LocalisationManager.LANGUAGE_KEY));
    }
}
