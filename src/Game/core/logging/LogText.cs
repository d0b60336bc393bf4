using System.Globalization;
using System.Text;

namespace Corvel.Core.Logging;

/// <summary>
/// Text from outside the game (a server's answer, a player's input) made fit for one log line:
/// control and layout characters are shown as escapes instead of acting on the terminal or
/// starting a line of their own, and the text is cut to a bounded length with its full length
/// noted. Addresses lose their user information (a password in "user:password@host").
/// </summary>
public static class LogText
{
    /// <summary>Characters of escaped text kept in one log argument.</summary>
    public const int DefaultMaxLength = 240;

    /// <summary>The text escaped and cut to <paramref name="maxLength"/> characters (plus the note of its length).</summary>
    public static string Of(string? text, int maxLength = DefaultMaxLength)
    {
        if (text == null)
        {
            return "null";
        }
        maxLength = Math.Max(1, maxLength);
        if (text.Length <= maxLength && !NeedsEscape(text))
        {
            return text;
        }
        var output = new StringBuilder(Math.Min(text.Length, maxLength) + 32);
        int i = 0;
        for (; i < text.Length && output.Length < maxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                output.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (IsUnsafe(c))
            {
                AppendEscape(output, c);
            }
            else
            {
                output.Append(c);
            }
        }
        if (i < text.Length)
        {
            output.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
        }
        return output.ToString();
    }

    /// <summary>A web address without its user information, escaped and cut like <see cref="Of"/>.</summary>
    public static string Address(string? address, int maxLength = DefaultMaxLength)
    {
        if (address == null)
        {
            return "null";
        }
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        int start = scheme >= 0 ? scheme + 3 : 0;
        int end = address.IndexOfAny(s_authorityEnd, start);
        if (end < 0)
        {
            end = address.Length;
        }
        int at = end > start ? address.LastIndexOf('@', end - 1, end - start) : -1;
        if (at >= 0)
        {
            address = string.Concat(address.AsSpan(0, start), address.AsSpan(at + 1));
        }
        return Of(address, maxLength);
    }

    private static readonly char[] s_authorityEnd = { '/', '?', '#', '\\' };

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
        {
            if (IsUnsafe(c) || char.IsSurrogate(c))
            {
                return true;
            }
        }
        return false;
    }

    // C0 and C1 controls, DEL, lone surrogates, line and paragraph separators and the direction
    // marks and overrides that reorder what a terminal shows.
    private static bool IsUnsafe(char c)
        => c < ' ' || c is '\u007F' || (c >= '\u0080' && c <= '\u009F') || char.IsSurrogate(c)
            || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069') || c is '\u200E' or '\u200F' or '\u061C';

    private static void AppendEscape(StringBuilder output, char c)
    {
        switch (c)
        {
            case '\n':
                output.Append("\\n");
                break;
            case '\r':
                output.Append("\\r");
                break;
            case '\t':
                output.Append("\\t");
                break;
            default:
                output.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                break;
        }
    }
}
