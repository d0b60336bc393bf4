using System.Text;

namespace Corvel.Core;

public static partial class JSON
{
    private ref partial struct Parser
    {
        /// <summary>An object key: a string, reusing the text of keys read before when it is short plain ASCII.</summary>
        private string ParseKey()
        {
            ReadOnlySpan<byte> rest = m_data[m_currentIndex..];
            int stop = rest.IndexOfAny((byte)'"', (byte)'\\');
            if (stop >= 0 && rest[stop] == '"')
            {
                string? cached = m_scratch!.CachedKey(rest[..stop]);
                if (cached != null)
                {
                    m_currentIndex += stop + 1;
                    return cached;
                }
            }
            return ParseString();
        }

        /// <summary>Reads up to the next unescaped quotation mark (consumed) or the end of the input.</summary>
        private string ParseString()
        {
            ReadOnlySpan<byte> rest = m_data[m_currentIndex..];
            int stop = rest.IndexOfAny((byte)'"', (byte)'\\');
            if (stop < 0 || rest[stop] == '"')
            {
                // No escapes: the common case, decoded in one go.
                ReadOnlySpan<byte> run = stop < 0 ? rest : rest[..stop];
                m_currentIndex += stop < 0 ? rest.Length : stop + 1;
                return Decode(run);
            }
            return ParseEscapedString();
        }

        private string ParseEscapedString()
        {
            StringBuilder builder = m_stringBuilder ??= StringUtils.Pop();
            builder.Length = 0;
            ReadOnlySpan<byte> data = m_data;
            while (true)
            {
                ReadOnlySpan<byte> rest = data[m_currentIndex..];
                int stop = rest.IndexOfAny((byte)'"', (byte)'\\');
                AppendDecoded(builder, stop < 0 ? rest : rest[..stop]);
                if (stop < 0)
                {
                    m_currentIndex = data.Length;
                    break;
                }
                int at = m_currentIndex + stop;
                if (data[at] == '"')
                {
                    m_currentIndex = at + 1;
                    break;
                }
                if (at + 1 >= data.Length)
                {
                    // A backslash at the very end ends the string.
                    m_currentIndex = data.Length;
                    break;
                }
                byte escaped = data[at + 1];
                m_currentIndex = at + 2;
                switch (escaped)
                {
                    case (byte)'"': builder.Append('"'); break;
                    case (byte)'\\': builder.Append('\\'); break;
                    case (byte)'/': builder.Append('/'); break;
                    case (byte)'b': builder.Append('\b'); break;
                    case (byte)'f': builder.Append('\f'); break;
                    case (byte)'n': builder.Append('\n'); break;
                    case (byte)'r': builder.Append('\r'); break;
                    case (byte)'t': builder.Append('\t'); break;
                    case (byte)'u':
                        if (!TryReadHex4(data, at + 2, out char unit))
                        {
                            // Not four hexadecimal digits: the document cannot be trusted.
                            m_failed = true;
                            m_currentIndex = data.Length;
                            return string.Empty;
                        }
                        builder.Append(unit);
                        m_currentIndex = at + 6;
                        break;
                    default:
                        // An unknown escape drops both characters.
                        break;
                }
            }
            return builder.ToString();
        }

        private static bool TryReadHex4(ReadOnlySpan<byte> data, int start, out char unit)
        {
            unit = '\0';
            if (start + 4 > data.Length)
            {
                return false;
            }
            int value = 0;
            for (int i = start; i < start + 4; i++)
            {
                int digit = HexValue(data[i]);
                if (digit < 0)
                {
                    return false;
                }
                value = (value << 4) | digit;
            }
            unit = (char)value;
            return true;
        }

        private static int HexValue(byte b) => b switch
        {
            >= (byte)'0' and <= (byte)'9' => b - '0',
            >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
            _ => -1,
        };

        /// <summary>
        /// Decodes a run of string bytes as the runtime's UTF-8 decoder does: every ill-formed
        /// sequence (overlong forms, encoded surrogates, code points past U+10FFFF, stray or missing
        /// continuation bytes) becomes one U+FFFD per maximal invalid part, so no byte pattern can
        /// stand in for another character. Runs end at ASCII quotes and backslashes, which no
        /// sequence spans, so decoding run by run gives what decoding the whole string would.
        /// </summary>
        private static string Decode(ReadOnlySpan<byte> run)
            => run.Length == 0 ? string.Empty : Encoding.UTF8.GetString(run);

        private static void AppendDecoded(StringBuilder builder, ReadOnlySpan<byte> run)
        {
            if (run.Length == 0)
            {
                return;
            }
            // UTF-8 never decodes to more UTF-16 units than it has bytes, replacements included.
            Span<char> chars = run.Length <= 512 ? stackalloc char[run.Length] : new char[run.Length];
            int count = Encoding.UTF8.GetChars(run, chars);
            builder.Append(chars[..count]);
        }
    }
}
