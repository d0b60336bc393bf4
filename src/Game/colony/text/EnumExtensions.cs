using Corvel.Localisation;

namespace Tav;

/// <summary>Texts of the game's enumerations.</summary>
public static class EnumExtensions
{
    /// <summary>"general.duck_rarity_epic" for Epic.</summary>
    public static string LocalisedKey(this DuckRarity rarity) => "general.duck_rarity_" + rarity.ToString().ToLowerInvariant();

    public static LocalisedValue Localised(this DuckRarity rarity) => new(rarity.LocalisedKey());
}
