using System.Text;

namespace Corvel.UI;

/// <summary>
/// Finds the markup tags of a text: &lt;b&gt;, &lt;i&gt;, &lt;s=scale&gt;, &lt;c=colour&gt; and
/// &lt;cs=style&gt; with their closing tags, and the self-closing &lt;img=key/&gt;, &lt;lt/&gt;, &lt;gt/&gt;,
/// &lt;zwsp/&gt; and &lt;nbsp/&gt;. Names ignore case; anything else stays text. When the tags do not
/// nest properly, no tag is reported and the whole text shows as written. Never throws on any text.
/// Scratch state is static: main thread only.
/// </summary>
public static partial class SmartTextParser
{
    public static readonly string[] TagString = { "b", "i", "s", "c", "img", "cs", "lt", "gt", "zwsp", "nbsp" };

    /// <summary>The characters that end a tag name or an attribute value.</summary>
    public static readonly char[] Delimiter = { ' ', '/', '>', '=', '\n', '\r', '\t' };

    private static readonly Stack<TagType> s_tagNestingStackCache = new();
    private static Tag s_tagCache;

    /// <summary>Fills result with the tags of text in text order, or leaves it empty when they do not nest.</summary>
    public static void Parse(string? text, List<Tag> result)
    {
        result.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        int current = 0;
        while (ParseTag(text, ref current, result) && current < text.Length)
        {
        }
        if (result.Count == 0)
        {
            return;
        }

        Stack<TagType> open = s_tagNestingStackCache;
        open.Clear();
        foreach (Tag tag in result)
        {
            if (tag.Mode == TagMode.Opening)
            {
                open.Push(tag.Type);
            }
            else if (tag.Mode == TagMode.Closing)
            {
                if (open.Count == 0 || open.Pop() != tag.Type)
                {
                    result.Clear();
                    return;
                }
            }
        }
        if (open.Count > 0)
        {
            result.Clear();
        }
    }

    /// <summary>When text[start] is "=", the characters after it up to the next delimiter; otherwise "".</summary>
    public static string GetAttributeValue(string text, int start)
    {
        if (start < 0 || start >= text.Length || text[start] != '=')
        {
            return string.Empty;
        }
        int valueStart = start + 1;
        int valueEnd = text.IndexOfAny(Delimiter, valueStart);
        if (valueEnd < 0)
        {
            valueEnd = text.Length;
        }
        return text.Substring(valueStart, valueEnd - valueStart);
    }

    /// <summary>As <see cref="GetAttributeValue"/>, as a slice of text (nothing is copied).</summary>
    public static ReadOnlySpan<char> GetAttributeValueSpan(string text, int start)
    {
        if (start < 0 || start >= text.Length || text[start] != '=')
        {
            return ReadOnlySpan<char>.Empty;
        }
        int valueStart = start + 1;
        int valueEnd = text.IndexOfAny(Delimiter, valueStart);
        if (valueEnd < 0)
        {
            valueEnd = text.Length;
        }
        return text.AsSpan(valueStart, valueEnd - valueStart);
    }

    /// <summary>
    /// Rewrites text typed by a player (a duck's name) so that it shows exactly as typed wherever it is put
    /// into a marked-up string: every "&lt;" and "&gt;" becomes its self-closing tag.
    /// </summary>
    public static string EscapeMarkup(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.AsSpan().IndexOfAny('<', '>') < 0)
        {
            return text ?? string.Empty;
        }
        var escaped = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            switch (c)
            {
                case '<':
                    escaped.Append("<lt/>");
                    break;
                case '>':
                    escaped.Append("<gt/>");
                    break;
                default:
                    escaped.Append(c);
                    break;
            }
        }
        return escaped.ToString();
    }

    /// <summary>
    /// Scans one "&lt;" … "&gt;" span from current. False when no further span exists. Otherwise a matched
    /// tag is appended and scanning resumes after it; an unknown name resumes just after the "&lt;" so
    /// that the span stays text and a "&lt;" inside it can still open a tag.
    /// </summary>
    internal static bool ParseTag(string text, ref int current, List<Tag> result)
    {
        int tagStart = text.IndexOf('<', current);
        if (tagStart < 0)
        {
            return false;
        }
        int close = text.IndexOf('>', tagStart + 1);
        if (close < 0)
        {
            return false;
        }

        TagMode mode;
        int nameStart;
        if (text[close - 1] == '/')
        {
            mode = TagMode.SelfClosing;
            nameStart = tagStart + 1;
        }
        else if (text[tagStart + 1] == '/')
        {
            mode = TagMode.Closing;
            nameStart = tagStart + 2;
        }
        else
        {
            mode = TagMode.Opening;
            nameStart = tagStart + 1;
        }
        int nameEnd = text.IndexOfAny(Delimiter, nameStart, close + 1 - nameStart);
        int nameLength = nameEnd - nameStart;
        int contentStart = close + 1;

        bool matched =
            ProcessStyleTag(TagType.Bold, text, nameStart, nameLength, mode, tagStart, contentStart)
            || ProcessStyleTag(TagType.Italic, text, nameStart, nameLength, mode, tagStart, contentStart)
            || ProcessStyleTag(TagType.Scale, text, nameStart, nameLength, mode, tagStart, contentStart)
            || ProcessStyleTag(TagType.Color, text, nameStart, nameLength, mode, tagStart, contentStart)
            || (mode == TagMode.SelfClosing
                && (ProcessStyleTag(TagType.Image, text, nameStart, nameLength, mode, tagStart, contentStart)
                    || ProcessStyleTag(TagType.LessThan, text, nameStart, nameLength, mode, tagStart, contentStart)
                    || ProcessStyleTag(TagType.GreaterThan, text, nameStart, nameLength, mode, tagStart, contentStart)
                    || ProcessStyleTag(TagType.ZeroWidthSpace, text, nameStart, nameLength, mode, tagStart, contentStart)
                    || ProcessStyleTag(TagType.NonBreakingSpace, text, nameStart, nameLength, mode, tagStart, contentStart)))
            || ProcessStyleTag(TagType.CustomStyle, text, nameStart, nameLength, mode, tagStart, contentStart);

        if (matched)
        {
            result.Add(s_tagCache);
            current = contentStart;
        }
        else
        {
            current = nameStart;
        }
        return true;
    }

    /// <summary>When the name at text[start, start + count) is the tag's name, keeps the tag in s_tagCache.</summary>
    internal static bool ProcessStyleTag(TagType tagType, string text, int start, int count, TagMode mode, int tagStart, int contentStart)
    {
        string name = TagString[(int)tagType];
        if (!SubStrMatch(text, start, count, name))
        {
            return false;
        }
        s_tagCache = new Tag(tagType, mode, tagStart, start + name.Length, contentStart);
        return true;
    }

    /// <summary>True when text[offset, offset + length) is exactly comparer, ignoring case.</summary>
    internal static bool SubStrMatch(string text, int offset, int length, string comparer) =>
        length == comparer.Length && text.AsSpan(offset, length).Equals(comparer, StringComparison.OrdinalIgnoreCase);
}
