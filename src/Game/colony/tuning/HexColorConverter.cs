/*
 * Converts colours between JSON strings and Color, one at a time or as a whole array. The array
 * converter hands each element to a shared single-colour converter, so both accept and write the
 * same text. Reading goes through TryParse and writing through ToHex, which also serve callers
 * outside JSON.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Tav;

/// <summary>Authored colours as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null, such as a null array element, gives null text here, which TryParse refuses,
        // so it ends in the JsonException.
        string? text = reader.GetString();
        return TryParse(text, out var color) ? color : throw new JsonException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(ToHex(value));

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        // The lengths count the '#', and AllowHexSpecifier admits no sign, space or "0x", so
        // exactly six or eight hex digits pass and always fit a uint.
        if (text == null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits become opaque: "#336699" parses to 0x336699, then shifts to 0x336699FF,
            // matching the RRGGBBAA layout unpacked below.
            v = (v << 8) | 0xFF;
        }
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v).ToColor();
        return true;
    }

    public static Color Parse(string text) => TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour.");

    public static string ToHex(Color value)
    {
        var c = value.ToColor32();
        // Full alpha is left out because TryParse restores it as FF.
        return c.A == 255 ? $"#{c.R:X2}{c.G:X2}{c.B:X2}" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
    }
}

/// <summary>An array of authored colours.</summary>
public sealed class HexColorArrayConverter : JsonConverter<Color[]>
{
    private static readonly HexColorConverter s_single = new();

    public override Color[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("Expected an array of colours.");
        }
        var colors = new List<Color>();
        // The loop stops on EndArray without reading past it, where the serializer expects a
        // converter to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            colors.Add(s_single.Read(ref reader, typeof(Color), options));
        }
        return colors.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, Color[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value)
        {
            s_single.Write(writer, c, options);
        }
        writer.WriteEndArray();
    }
}
