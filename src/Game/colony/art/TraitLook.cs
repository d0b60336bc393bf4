using System.Text.Json.Serialization;
using Engine;

namespace Tav.Art;

/// <summary>
/// How a part is drawn: an outline shape, its colours and one distinguishing feature (a head's
/// decoration, or a body's or wing's pattern). The rarity adds its own finish on top.
/// </summary>
public sealed class TraitLook
{
    public string Shape { get; set; } = "Round";

    [JsonConverter(typeof(HexColorConverter))]
    public Color Main { get; set; } = Color.White;

    [JsonConverter(typeof(HexColorConverter))]
    public Color Accent { get; set; } = new(0.95f, 0.6f, 0.2f);

    [JsonConverter(typeof(HexColorConverter))]
    public Color Detail { get; set; } = Color.Black;

    public string Feature { get; set; } = "None";
}

/// <summary>How an egg set is drawn.</summary>
public sealed class EggLook
{
    public string Name { get; set; } = string.Empty;

    [JsonConverter(typeof(HexColorConverter))]
    public Color Shell { get; set; } = Color.White;

    [JsonConverter(typeof(HexColorConverter))]
    public Color Accent { get; set; } = Color.Black;

    public string Pattern { get; set; } = "Plain";

    /// <summary>Crack steps of the reveal, one sprite each.</summary>
    public int TapSteps { get; set; } = 3;

    /// <summary>Glow around the egg; clear for none.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color Glow { get; set; } = Color.Clear;
}
