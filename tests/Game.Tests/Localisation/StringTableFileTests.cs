/*
 * Checks the shipped string tables themselves, read through Resources instead of a world built in
 * memory. The keys of LocalisationManager.ValidLanguageDetails decide which languages are
 * expected: the base manifest has to match them, and the completeness test runs once for each.
 * English is the measure for keys and placeholders. The other tests look at the placing of Thai
 * marks and at the script of a few languages.
 */
using System.Text.RegularExpressions;
using Corvel.Localisation;
using Corvel.Localisation.Definitions;
using Corvel.UI;
using Engine;

namespace Game.Tests.Localisation;

/// <summary>The shipped tables: one per language of the details table, each complete against English.</summary>
public sealed partial class StringTableFileTests
{
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var key in LocalisationManager.ValidLanguageDetails.Keys)
        {
            data.Add(key);
        }
        return data;
    }

    [Fact]
    public void TheBaseManifestListsEveryLanguageOfTheDetailsTable()
    {
        var manifest = LocalisationBaseManifest.LoadResource();
        Assert.NotNull(manifest);
        Assert.Equal(1, manifest!.SortingOrder);
        // Compared as sequences, so the manifest has to keep the order of the details table too.
        Assert.Equal(LocalisationManager.ValidLanguageDetails.Keys, manifest.SupportedLanguages);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasEveryEnglishKeyWithTheSameParameters(string language)
    {
        var english = Table("english");
        var table = Table(language);
        // The two counts differ as soon as a key is repeated. This comes first because
        // ToDictionary throws on a duplicate key.
        Assert.Equal(table.Strings.Count, table.Strings.Select(e => e.Key).Distinct().Count());
        var texts = table.Strings.ToDictionary(e => e.Key, e => e.Value);
        var tags = new List<SmartTextParser.Tag>();
        foreach (var entry in english.Strings)
        {
            Assert.True(texts.TryGetValue(entry.Key, out string? text), $"{language} lacks {entry.Key}");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language} {entry.Key} is empty");
            // Both lists are sorted, so a translation may change the order: "{1} of {0}" matches
            // "{0} of {1}". Leaving one out or using it twice does not.
            Assert.Equal(Placeholders(entry.Value), Placeholders(text!));
            // Every placeholder formats with one argument per English placeholder.
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text!, 3, 4, 5);
            if (text!.Contains('<'))
            {
                SmartTextParser.Parse(text, tags);
                Assert.NotEmpty(tags);
            }
        }
    }

    [Fact]
    public void ThaiTextsKeepTheirLengthWhenTheirMarksArePlaced()
    {
        foreach (var entry in Table("thai").Strings)
        {
            string placed = ThaiReformatting.FixThaiVowel(entry.Value);
            Assert.Equal(entry.Value.Length, placed.Length);
        }
        // At least one text must really change, or the length check above would also pass if no
        // mark were ever moved.
        Assert.Contains(Table("thai").Strings, e => ThaiReformatting.FixThaiVowel(e.Value) != e.Value);
    }

    [Fact]
    public void TheScriptsAreThoseOfTheirLanguages()
    {
        // Looks at the first entry only, and all of it has to be in the script or spaces, so a
        // single Latin letter or digit fails.
        Assert.Matches(ArabicLetters(), Table("arabic").Strings[0].Value);
        Assert.Matches(ThaiLetters(), Table("thai").Strings[0].Value);
        Assert.Matches(KanaLetters(), Table("japanese").Strings[0].Value);
        Assert.Matches(HangulLetters(), Table("korean").Strings[0].Value);
        Assert.Matches(CyrillicLetters(), Table("russian").Strings[0].Value);
        Assert.Matches(GreekLetters(), Table("greek").Strings[0].Value);
    }

    private static StringTableData Table(string language)
    {
        var table = Resources.Load<StringTableData>("BaseLocalisation/strings_" + language);
        Assert.NotNull(table);
        return table!;
    }

    private static string[] Placeholders(string text) => PlaceholderPattern().Matches(text).Select(m => m.Value).Order().ToArray();

    /// <summary>
    /// A format after the colon is part of the match, so {0} and {0:N2} count as different
    /// placeholders.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex(@"^[\u0600-\u06FF ]+$")]
    private static partial Regex ArabicLetters();

    [GeneratedRegex(@"^[\u0E00-\u0E7F ]+$")]
    private static partial Regex ThaiLetters();

    /// <summary>
    /// Takes in the CJK ideographs besides kana, so a text written only in kanji passes.
    /// </summary>
    [GeneratedRegex(@"^[\u3040-\u30FF\u4E00-\u9FFF ]+$")]
    private static partial Regex KanaLetters();

    [GeneratedRegex(@"^[\uAC00-\uD7AF ]+$")]
    private static partial Regex HangulLetters();

    [GeneratedRegex(@"^[\u0400-\u04FF ]+$")]
    private static partial Regex CyrillicLetters();

    [GeneratedRegex(@"^[\u0370-\u03FF ]+$")]
    private static partial Regex GreekLetters();
}
