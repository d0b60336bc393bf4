/*
 * Compares the records in Languages.All with what has to agree with them: the presentation rows,
 * the manifest, the string table files, the font overrides, the text direction and the device
 * rules. Adding or removing a language in one place alone makes a test here fail. The string
 * tables are checked twice, as files in the source folder and as resources that load.
 */
using Corvel.Localisation;
using Corvel.Localisation.Definitions;
using Corvel.UI;
using Engine;
using Game.Tests.Architecture;
using Tav;
using Tav.Localisation;

namespace Game.Tests.Localisation;

/// <summary>The languages table against the data that follows it: the manifest, the string tables and the font overrides.</summary>
public sealed class LanguageTableTests
{
    /// <summary>
    /// A record without Details is left out: it may be known to the device rules yet has no row,
    /// manifest entry or string table.
    /// </summary>
    private static IEnumerable<string> Presented => Languages.All.Where(l => l.Details != null).Select(l => l.Key);

    [Fact]
    public void TheManifestAndTheStringTablesHoldExactlyTheLanguagesThatThePresentationTableHas()
    {
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Key).Distinct().Count());
        // These two comparisons are ordered, so the rows and the manifest must list the languages
        // in the sequence of the records.
        Assert.Equal(Presented, LocalisationManager.ValidLanguageDetails.Keys);
        Assert.Equal(Presented, LocalisationBaseManifest.LoadResource()!.SupportedLanguages);
        string folder = Path.Combine(GameSources.RepositoryRoot, "src", "Game", "data", "BaseLocalisation");
        // The range cuts the prefix off the file name, so strings_french.json gives french. The
        // names are sorted below because a directory listing has no guaranteed order.
        var files = Directory.GetFiles(folder, "strings_*.json").Select(f => Path.GetFileNameWithoutExtension(f)["strings_".Length..]);
        Assert.Equal(Presented.Order(), files.Order());
        Assert.All(Presented, key => Assert.NotNull(Resources.Load<StringTableData>("BaseLocalisation/strings_" + key)));
    }

    [Fact]
    public void TheFontOverridesGiveEachLanguageTheFaceOfItsRecordAndNoOtherLanguageOne()
    {
        var shipped = Resources.Load<FontOverrides>(FontOverrides.RESOURCE_NAME)!;
        // Language and font are compared as sorted pairs, so a missing, extra or repeated override
        // fails, while their order in the resource is free.
        Assert.Equal(
            Languages.All.Where(l => l.Font != null).Select(l => (l.Key, l.Font!)).Order(),
            shipped.m_overrides.Select(r => (r.Language, r.OverrideFont)).Order());
        Assert.All(shipped.m_overrides, r => Assert.Equal(GameFonts.Default, r.OriginalFont));
        Assert.All(Languages.All.Where(l => l.Font != null), l => Assert.NotNull(GameFonts.Find(l.Font)));
    }

    [Fact]
    public void TheTextDirectionFollowsTheRecords()
    {
        Assert.Equal(new[] { "arabic" }, Languages.All.Where(l => l.RightToLeft).Select(l => l.Key));
        Assert.All(Languages.All, l => Assert.Equal(l.RightToLeft ? BidiMode.RightToLeft : BidiMode.DetectFromText, LanguageTextDirection.ModeFor(l.Key)));
        // An unknown key is no error and falls back to detecting the direction from the text.
        Assert.Equal(BidiMode.DetectFromText, LanguageTextDirection.ModeFor("klingon"));
    }

    [Fact]
    public void NoDeviceCodeOrDeviceLanguagePicksTwoLanguages()
    {
        foreach (var language in Languages.All)
        {
            foreach (var code in language.DeviceCodes)
            {
                // A code limited to regions is tried with its first one, and a code without any is
                // tried with an empty region.
                string region = code.Regions.FirstOrDefault() ?? string.Empty;
                var picking = Languages.All.Where(l => l.DeviceCodes.Any(c => c.Matches(code.Code, region))).Select(l => l.Key);
                Assert.Equal(new[] { language.Key }, picking);
            }
        }
        var devices = Languages.All.SelectMany(l => l.DeviceLanguages).ToList();
        // Equal counts mean that no device language is listed twice, be it in two records or
        // within one.
        Assert.Equal(devices.Count, devices.Distinct().Count());
    }
}
