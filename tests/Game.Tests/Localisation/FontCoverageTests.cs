using System.Text.RegularExpressions;
using Corvel.Localisation;
using Corvel.Localisation.Definitions;
using Engine;
using Tav.Localisation;

namespace Game.Tests.Localisation;

/// <summary>
/// Every shipped text can be drawn in the face its language gets: no character is left without a glyph
/// (a box or a gap on screen), and the language's own letters come from that face rather than from a
/// fallback of another look (Japanese in the Chinese face's neighbour, Korean syllables in a Latin face).
/// </summary>
public sealed partial class FontCoverageTests
{
    public static TheoryData<string> Languages() => StringTableFileTests.Languages();

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfALanguageIsDrawnAndItsLettersComeFromTheLanguagesFace(string language)
    {
        var font = (DynamicFont)FontOverrides.GetOverrideFont(language, GameFonts.Find(GameFonts.Default)!);
        var face = font.Chain[0];
        var table = Resources.Load<StringTableData>("BaseLocalisation/strings_" + language)!;
        var problems = new List<string>();
        foreach (var entry in table.Strings)
        {
            string text = Markup().Replace(entry.Value, string.Empty);
            // Thai marks are drawn from their placed forms.
            if (language == "thai")
            {
                text = ThaiReformatting.FixThaiVowel(text);
            }
            foreach (char ch in text)
            {
                if (char.IsWhiteSpace(ch) || char.IsControl(ch) || ch == '\u200B')
                {
                    continue;
                }
                if (!font.HasCharacter(ch))
                {
                    problems.Add($"{entry.Key}: U+{(int)ch:X4} '{ch}' has no glyph");
                }
                else if (ch > '\u024F' && char.IsLetter(ch) && !face.HasGlyph(ch))
                {
                    problems.Add($"{entry.Key}: U+{(int)ch:X4} '{ch}' is not in {face.Name}");
                }
            }
        }
        Assert.Empty(problems.Distinct().Select(p => language + " " + p));
    }

    // Tags are not drawn: "<b>", "</c>", "<img=egg/>".
    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Markup();
}
