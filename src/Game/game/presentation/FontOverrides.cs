using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine;

namespace Tav.Localisation;

/// <summary>
/// Per-language font replacements for rich-text labels, from the packaged resource "FontOverrides":
/// rows of language key, original font, replacement font and whether bold is kept. The lookup table is
/// built on first use; a later row for the same pair replaces an earlier one.
/// </summary>
public sealed class FontOverrides : DataAsset
{
    public const string RESOURCE_NAME = "FontOverrides";

    private static Dictionary<(string Language, Font Font), FontOverride>? s_overridesDict;

    [JsonInclude]
    public List<FontOverride> m_overrides = new();

    /// <summary>One row; fonts are named as <see cref="GameFonts"/> knows them.</summary>
    public sealed class FontOverride
    {
        public string Language { get; set; } = string.Empty;
        public string OriginalFont { get; set; } = string.Empty;
        public string OverrideFont { get; set; } = string.Empty;
        public bool AllowBold { get; set; } = true;

        [JsonIgnore]
        public Font? ResolvedOverride { get; internal set; }
    }

    /// <summary>The replacement of font for the language, or font itself.</summary>
    public static Font GetOverrideFont(string? language, Font font) =>
        Find(language, font)?.ResolvedOverride ?? font;

    /// <summary>Whether bold stays bold for the pair; true without a row.</summary>
    public static bool AllowBold(string? language, Font font) => Find(language, font)?.AllowBold ?? true;

    /// <summary>Uses these rows instead of the packaged ones (tests); null goes back to the resource.</summary>
    internal static void SetOverrides(FontOverrides? overrides) => s_overridesDict = overrides == null ? null : Build(overrides);

    private static FontOverride? Find(string? language, Font? font)
    {
        if (language == null || font == null)
        {
            return null;
        }
        s_overridesDict ??= Build(Resources.Load<FontOverrides>(RESOURCE_NAME));
        return s_overridesDict.TryGetValue((language, font), out FontOverride? row) ? row : null;
    }

    private static Dictionary<(string, Font), FontOverride> Build(FontOverrides? asset)
    {
        var table = new Dictionary<(string, Font), FontOverride>();
        if (asset == null)
        {
            return table;
        }
        foreach (FontOverride row in asset.m_overrides)
        {
            Font? original = GameFonts.Find(row.OriginalFont);
            Font? replacement = GameFonts.Find(row.OverrideFont);
            if (original == null || replacement == null)
            {
                Log.Warning(Corvel.UI.LogID.UI, "Font override for '{0}' names a font the game does not have ('{1}' to '{2}'); it is left out.", row.Language, row.OriginalFont, row.OverrideFont);
                continue;
            }
            row.ResolvedOverride = replacement;
            table[(row.Language, original)] = row;
        }
        return table;
    }
}
