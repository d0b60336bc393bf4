using System.Globalization;

namespace Tav;

/// <summary>Reading and writing the text values of saved object maps (invariant culture).</summary>
public static class SaveMap
{
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The value under the key as text; decoded numbers and booleans are turned back into their saved text.</summary>
    public static bool TryGetText(Dictionary<string, object> values, string key, out string text)
    {
        if (values.TryGetValue(key, out var value) && value != null)
        {
            text = value switch
            {
                string s => s,
                bool b => b ? "True" : "False",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? string.Empty,
            };
            return true;
        }
        text = string.Empty;
        return false;
    }

    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The int under the key; a missing key or a value that is not a 32-bit integer is a format error.</summary>
    public static int RequireInt(Dictionary<string, object> values, string key)
    {
        if (!TryGetText(values, key, out string text))
        {
            throw new FormatException($"Saved map has no \"{key}\".");
        }
        return TryParseInt(text, out int value) ? value : throw new FormatException($"Saved \"{key}\" is not an integer: '{text}'.");
    }

    /// <summary>The int under the key, or <paramref name="fallback"/> when absent; a value that does not parse is a format error.</summary>
    public static int OptionalInt(Dictionary<string, object> values, string key, int fallback)
    {
        if (!TryGetText(values, key, out string text))
        {
            return fallback;
        }
        return TryParseInt(text, out int value) ? value : throw new FormatException($"Saved \"{key}\" is not an integer: '{text}'.");
    }
}
