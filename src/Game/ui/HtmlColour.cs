/*
 * Turns a colour text into byte channels or, through the last overload, into the engine's Color.
 * Both string overloads end in the span overload, which does the work: a text without a number
 * sign is looked up among the names, otherwise its digits are checked and then converted according
 * to their count. Failure is a false result with the colour left at default, neither thrown nor
 * logged, so the caller picks the substitute. Nothing is trimmed, so a surrounding space makes a
 * text fail.
 */
using System.Globalization;
using Engine;

namespace Corvel.UI;

/// <summary>
/// Parses colours written in HTML notation: a number sign with 3, 4, 6 or 8 hexadecimal digits
/// (#RGB, #RGBA, #RRGGBB, #RRGGBBAA), or one of the basic colour names.
/// </summary>
public static class HtmlColour
{
    private static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0x00, 0x00, 0x00, 0xFF),
        ["silver"] = new(0xC0, 0xC0, 0xC0, 0xFF),
        ["gray"] = new(0x80, 0x80, 0x80, 0xFF),
        ["white"] = new(0xFF, 0xFF, 0xFF, 0xFF),
        ["maroon"] = new(0x80, 0x00, 0x00, 0xFF),
        ["red"] = new(0xFF, 0x00, 0x00, 0xFF),
        ["purple"] = new(0x80, 0x00, 0x80, 0xFF),
        ["fuchsia"] = new(0xFF, 0x00, 0xFF, 0xFF),
        ["green"] = new(0x00, 0x80, 0x00, 0xFF),
        ["lime"] = new(0x00, 0xFF, 0x00, 0xFF),
        ["olive"] = new(0x80, 0x80, 0x00, 0xFF),
        ["yellow"] = new(0xFF, 0xFF, 0x00, 0xFF),
        ["navy"] = new(0x00, 0x00, 0x80, 0xFF),
        ["blue"] = new(0x00, 0x00, 0xFF, 0xFF),
        ["teal"] = new(0x00, 0x80, 0x80, 0xFF),
        ["aqua"] = new(0x00, 0xFF, 0xFF, 0xFF),
        ["orange"] = new(0xFF, 0xA5, 0x00, 0xFF),
    };

    /// <summary>
    /// A span view of the table above, so a name inside a longer text needs no new string. Static
    /// fields initialise in textual order, so this must stay below s_names.
    /// </summary>
    private static readonly Dictionary<string, Color32>.AlternateLookup<ReadOnlySpan<char>> s_namesBySpan = s_names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// A null string becomes an empty span and so returns false.
    /// </summary>
    public static bool TryParse(string? text, out Color32 colour) => TryParse(text.AsSpan(), out colour);

    /// <summary>As <see cref="TryParse(string?, out Color32)"/>, for a value inside a longer text (nothing is copied).</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color32 colour)
    {
        colour = default;
        if (text.IsEmpty)
        {
            return false;
        }
        if (text[0] != '#')
        {
            return s_namesBySpan.TryGetValue(text, out colour);
        }
        ReadOnlySpan<char> digits = text.Slice(1);
        // Short and Long rely on this check: HexValue gives a meaningless number for other
        // characters, and byte.Parse would throw.
        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        switch (digits.Length)
        {
            case 3:
                // "#F80" gives 15 * 17 = 255, 8 * 17 = 136 and 0, with full alpha.
                colour = new Color32(Short(digits[0]), Short(digits[1]), Short(digits[2]), 0xFF);
                return true;
            case 4:
                colour = new Color32(Short(digits[0]), Short(digits[1]), Short(digits[2]), Short(digits[3]));
                return true;
            case 6:
                colour = new Color32(Long(digits, 0), Long(digits, 2), Long(digits, 4), 0xFF);
                return true;
            case 8:
                colour = new Color32(Long(digits, 0), Long(digits, 2), Long(digits, 4), Long(digits, 6));
                return true;
            default:
                return false;
        }
    }

    public static bool TryParse(string? text, out Color colour)
    {
        bool parsed = TryParse(text, out Color32 bytes);
        colour = parsed ? bytes.ToColor() : default;
        return parsed;
    }

    // "#F80" means "#FF8800": each digit stands for itself twice.
    private static byte Short(char digit) => (byte)(HexValue(digit) * 17);

    private static byte Long(ReadOnlySpan<char> digits, int at) => byte.Parse(digits.Slice(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>
    /// Setting bit 0x20 lowers a letter's case: 'F' (0x46) becomes 'f' (0x66), and 'f' - 'a' + 10 =
    /// 15.
    /// </summary>
    private static int HexValue(char digit) => digit <= '9' ? digit - '0' : (digit | 0x20) - 'a' + 10;
}
