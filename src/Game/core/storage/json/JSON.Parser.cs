/*
 * Reads one JSON value from UTF-8 bytes by recursive descent: NextToken classifies what comes
 * next, and ParseByToken sends it to the method that builds the value. All methods share one
 * cursor, m_currentIndex, so each must leave it just past what it consumed. Finished members and
 * items wait in a scratch buffer shared by the nested containers until a closing bracket collects
 * them. A malformed container becomes null in its parent and reading goes on, whereas m_failed
 * stops the container loops and discards the result. Call ParseDocument once, then Dispose to hand
 * back the borrowed buffers.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Corvel.Core;

public static partial class JSON
{
    /// <summary>
    /// Lenient reader over UTF-8 bytes. Malformed objects and arrays come back as null; input that
    /// cannot be read safely at all (nesting too deep, a bad \u escape) makes the whole read null.
    /// </summary>
    private ref partial struct Parser
    {
        /// <summary>
        /// Boxed once and shared, so a true or false in the input allocates nothing.
        /// </summary>
        private static readonly object s_boxedTrue = true;
        private static readonly object s_boxedFalse = false;

        private readonly ReadOnlySpan<byte> m_data;
        private int m_currentIndex;
        private StringBuilder? m_stringBuilder;
        private ParserScratch? m_scratch;
        /// <summary>
        /// Containers currently open; each ordinary exit from ParseObject and ParseArray must undo
        /// the increment made in Enter.
        /// </summary>
        private int m_depth;
        private bool m_failed;

        public Parser(ReadOnlySpan<byte> data)
        {
            // A 0xFF byte never occurs in UTF-8 and counts as the end of the input.
            int end = data.IndexOf((byte)0xFF);
            m_data = end < 0 ? data : data[..end];
            m_scratch = ParserScratch.Take();
        }

        /// <summary>
        /// Only the first value is read and what follows it is not examined, so "1 2" gives 1. Null
        /// can mean a literal null, empty input, a malformed value or a failed read.
        /// </summary>
        public object? ParseDocument()
        {
            object? value = ParseValue();
            return m_failed ? null : value;
        }

        /// <summary>
        /// Clearing each field after handing its object back makes a second call on the same
        /// instance do nothing. Parsing containers afterwards is not possible, since they need
        /// m_scratch.
        /// </summary>
        public void Dispose()
        {
            if (m_stringBuilder != null)
            {
                StringUtils.Push(m_stringBuilder);
                m_stringBuilder = null;
            }
            if (m_scratch != null)
            {
                ParserScratch.Return(m_scratch);
                m_scratch = null;
            }
        }

        private object? ParseValue() => ParseByToken(NextToken());

        private object? ParseByToken(TOKEN token)
        {
            switch (token)
            {
                case TOKEN.CURLY_OPEN:
                    return ParseObject();
                case TOKEN.SQUARED_OPEN:
                    return ParseArray();
                case TOKEN.STRING:
                    return ParseString();
                case TOKEN.NUMBER:
                    return ParseNumber();
                case TOKEN.TRUE:
                    return s_boxedTrue;
                case TOKEN.FALSE:
                    return s_boxedFalse;
                default:
                    return null;
            }
        }

        /// <summary>
        /// Counts the container before testing, so exactly MaxDepth levels may be open. The stack
        /// test matters because .NET code cannot catch a stack overflow. On failure the depth stays
        /// raised, which is harmless because m_failed ends the read.
        /// </summary>
        private bool Enter()
        {
            if (++m_depth > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            {
                m_failed = true;
                return false;
            }
            return true;
        }

        private Dictionary<string, object?>? ParseObject()
        {
            if (!Enter())
            {
                return null;
            }
            ParserScratch scratch = m_scratch!;
            // Entries below this mark belong to enclosing objects. In {"c":2,"a":{"b":1}} the
            // inner object starts at 1, above "c", and must take only its own entry.
            int start = scratch.MemberCount;
            while (!m_failed)
            {
                TOKEN token = NextToken();
                switch (token)
                {
                    case TOKEN.NONE:
                        m_depth--;
                        scratch.DropMembers(start);
                        return null;
                    // Commas are simply skipped, so repeated, trailing or missing ones are
                    // accepted.
                    case TOKEN.COMMA:
                        continue;
                    case TOKEN.CURLY_CLOSE:
                        m_depth--;
                        return scratch.PopMap(start);
                }
                // Any other token starts the key, read as a string from here (just after the
                // quotation mark for STRING).
                string key = ParseKey();
                if (NextToken() != TOKEN.COLON)
                {
                    m_depth--;
                    scratch.DropMembers(start);
                    return null;
                }
                // The value is parsed before the member is pushed, so nested objects finish with
                // the scratch first. An unknown word as a value is stored as null, but in {"a":}
                // the value consumes the brace, and the object then meets the end of input and
                // becomes null.
                scratch.PushMember(key, ParseValue());
            }
            return null;
        }

        private List<object?>? ParseArray()
        {
            if (!Enter())
            {
                return null;
            }
            ParserScratch scratch = m_scratch!;
            int start = scratch.ItemCount;
            while (!m_failed)
            {
                TOKEN token = NextToken();
                switch (token)
                {
                    case TOKEN.NONE:
                        m_depth--;
                        scratch.DropItems(start);
                        return null;
                    case TOKEN.COMMA:
                        continue;
                    case TOKEN.SQUARED_CLOSE:
                        m_depth--;
                        return scratch.PopList(start);
                }
                // A stray token such as '}' or ':' becomes a null item, while an unknown word
                // arrives as NONE and nulls the whole array.
                scratch.PushItem(ParseByToken(token));
            }
            return null;
        }

        /// <summary>
        /// Consumes the token it returns, except NUMBER, where the cursor stays on the first byte
        /// because ParseNumber needs the sign and digits. NONE stands for both the end of input and
        /// an unknown word.
        /// </summary>
        private TOKEN NextToken()
        {
            ReadOnlySpan<byte> data = m_data;
            int i = m_currentIndex;
            while (i < data.Length && IsWhiteSpace(data[i]))
            {
                i++;
            }
            m_currentIndex = i;
            if (i >= data.Length)
            {
                return TOKEN.NONE;
            }
            byte b = data[i];
            switch (b)
            {
                case (byte)'{': m_currentIndex++; return TOKEN.CURLY_OPEN;
                case (byte)'}': m_currentIndex++; return TOKEN.CURLY_CLOSE;
                case (byte)'[': m_currentIndex++; return TOKEN.SQUARED_OPEN;
                case (byte)']': m_currentIndex++; return TOKEN.SQUARED_CLOSE;
                case (byte)':': m_currentIndex++; return TOKEN.COLON;
                case (byte)',': m_currentIndex++; return TOKEN.COMMA;
                case (byte)'"': m_currentIndex++; return TOKEN.STRING;
                // Also covers -Infinity, which ParseNumber tells apart from digits.
                case (byte)'-':
                    return TOKEN.NUMBER;
            }
            if (b >= '0' && b <= '9')
            {
                return TOKEN.NUMBER;
            }
            int end = WordEnd(i);
            ReadOnlySpan<byte> word = data[i..end];
            if (IsNonFiniteWord(word))
            {
                // NaN and Infinity are what the writer emits for those doubles; read them back as numbers.
                return TOKEN.NUMBER;
            }
            // Moves past the word even when it is unknown. The match is on the whole run and
            // case-sensitive: "true1" is NONE, not TRUE followed by 1.
            m_currentIndex = end;
            if (word.SequenceEqual(s_trueToken))
            {
                return TOKEN.TRUE;
            }
            if (word.SequenceEqual(s_falseToken))
            {
                return TOKEN.FALSE;
            }
            return word.SequenceEqual(s_nullToken) ? TOKEN.NULL : TOKEN.NONE;
        }

        /// <summary>
        /// Index of the first delimiter at or after start, or the data length if there is none; the
        /// cursor does not move.
        /// </summary>
        private readonly int WordEnd(int start)
        {
            ReadOnlySpan<byte> data = m_data;
            int i = start;
            while (i < data.Length && !IsDelimiter(data[i]))
            {
                i++;
            }
            return i;
        }

        private static bool IsNonFiniteWord(ReadOnlySpan<byte> word) => word.SequenceEqual("NaN"u8) || word.SequenceEqual("Infinity"u8);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool IsWhiteSpace(byte b) => b == ' ' || b == '\t' || b == '\n' || b == '\r';

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool IsDelimiter(byte b) => b switch
        {
            (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)'"' or (byte)',' or (byte)':'
                or (byte)'[' or (byte)']' or (byte)'{' or (byte)'}' => true,
            _ => false,
        };
    }
}
