/*
 * Turns a graph of maps, lists, strings, numbers and booleans into UTF-8 JSON text. WriteValue is
 * the way in and the point of recursion: it picks a writer by runtime type, and the list and map
 * writers call it again for each element. Leaf writers share one pattern: reserve the most bytes
 * they could need, store into that room, then advance Offset by the bytes really used. Enter
 * counts nesting in m_depth, which both limits recursion and selects the slots of the per-thread
 * key cache. The formatting switch changes only the layout, but it also decides whether maps may
 * use the compact key shortcuts. Result is read once the outermost WriteValue has returned.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;

namespace Corvel.Core;

public static partial class JSON
{
    /// <summary>One serialisation in progress: its buffer, switches and indentation.</summary>
    private partial struct Serialiser
    {
        private UTF8StringBuilder m_stringBuilder;
        private readonly bool m_reEncodeCharacters;
        private readonly bool m_applyFormatting;
        /// <summary>
        /// Tabs put before the next line; it moves only when formatting is on, unlike m_depth,
        /// which counts in both modes.
        /// </summary>
        private int m_indentLevel;
        /// <summary>
        /// Containers now open, so 1 inside the outermost one. Enter raises it and each container
        /// writer lowers it after its closing bracket; a missed decrement would shift the key cache
        /// slots and use up the nesting limit.
        /// </summary>
        private int m_depth;
        /// <summary>
        /// The cache belongs to the thread that ran the constructor and has no locking, so the
        /// whole write has to stay on that thread.
        /// </summary>
        private readonly KeyTexts m_keyTexts;

        public Serialiser(byte[] buffer, bool applyFormatting, bool reEncodeCharacters)
        {
            m_stringBuilder = new UTF8StringBuilder(buffer, 0);
            m_keyTexts = s_keyTexts ??= new KeyTexts();
            m_applyFormatting = applyFormatting;
            m_reEncodeCharacters = reEncodeCharacters;
        }

        public readonly UTF8StringBuilder Result => m_stringBuilder;

        public void WriteValue(object? value)
        {
            if (value == null)
            {
                WriteNull();
                return;
            }
            // Exact types of the reader's model first; each matches only its own case below. Each test
            // is written as GetType() == typeof(...) so that it compiles to one type-handle comparison.
            if (value.GetType() == typeof(string))
            {
                WriteString((string)value);
                return;
            }
            if (value.GetType() == typeof(long))
            {
                WriteInteger((long)value);
                return;
            }
            if (value.GetType() == typeof(double))
            {
                WriteDouble((double)value);
                return;
            }
            if (value.GetType() == typeof(Dictionary<string, object?>))
            {
                WriteMap((Dictionary<string, object?>)value);
                return;
            }
            if (value.GetType() == typeof(List<object?>))
            {
                WriteList((List<object?>)value);
                return;
            }
            if (value.GetType() == typeof(bool))
            {
                WriteBoolean((bool)value);
                return;
            }
            // Reached by boxed numbers other than long and double, by char, arrays and other
            // collections, and by classes derived from the map and list types, which fail the
            // exact tests above.
            WriteOther(value);
        }

        private void WriteNull()
        {
            // Reserve leaves Offset alone, so the text counts as written only once Offset is
            // advanced.
            Span<byte> room = m_stringBuilder.Reserve(4);
            BinaryPrimitives.WriteUInt32LittleEndian(room, NullText);
            m_stringBuilder.Offset += 4;
        }

        private void WriteBoolean(bool value)
        {
            // "true" or "false" in one store; the room past "true" is written over by what follows.
            Span<byte> room = m_stringBuilder.Reserve(8);
            // The store is always eight bytes wide, hence the room of eight even for four letters.
            // For "false" the three zero bytes after the text lie past Offset.
            BinaryPrimitives.WriteUInt64LittleEndian(room, value ? TrueText : FalseText);
            m_stringBuilder.Offset += value ? 4 : 5;
        }

        // "true" and "false" as they lie in memory, first character in the lowest byte.
        private const ulong TrueText = 0x6575_7274;
        private const ulong FalseText = 0x65_736C_6166;
        private const uint NullText = 0x6C6C_756E;

        /// <summary>
        /// The order of the cases matters: a type that is both a list and a map is written as a
        /// list, and a class derived from Dictionary&lt;string, object?&gt; still gets the overload
        /// with the key shortcuts.
        /// </summary>
        private void WriteOther(object? value)
        {
            switch (value)
            {
                case null:
                    WriteNull();
                    break;
                case string text:
                    WriteString(text);
                    break;
                case bool flag:
                    WriteBoolean(flag);
                    break;
                // Arrays come here too, so a byte[] holding 1 and 2 becomes [1,2].
                case IList list:
                    WriteList(list);
                    break;
                case Dictionary<string, object?> map:
                    WriteMap(map);
                    break;
                case IDictionary<string, object?> map:
                    WriteMap(map);
                    break;
                case IDictionary map:
                    WriteMap(map);
                    break;
                case char c:
                    WriteString(c);
                    break;
                default:
                    // Whatever is no number is written as its ToString() text in quotes; a boxed
                    // enum matches none of the integer cases, so it appears by name. A null from
                    // ToString() gives an empty string.
                    if (!TryWriteNumber(value))
                    {
                        WriteString(value.ToString());
                    }
                    break;
            }
        }

        private bool TryWriteNumber(object value)
        {
            switch (value)
            {
                case int v: WriteInteger(v); return true;
                case long v: WriteInteger(v); return true;
                case double v: WriteDouble(v); return true;
                case float v: WriteFloat(v); return true;
                case short v: WriteInteger(v); return true;
                case sbyte v: WriteInteger(v); return true;
                case byte v: WriteInteger(v); return true;
                case ushort v: WriteInteger(v); return true;
                case uint v: WriteInteger(v); return true;
                // Has its own writer because values above long.MaxValue do not fit WriteInteger's
                // parameter.
                case ulong v: WriteUnsigned(v); return true;
                // Goes through double, so about 15 to 17 significant digits remain.
                case decimal v: WriteDouble((double)v); return true;
                default: return false;
            }
        }

        private void WriteInteger(long value)
        {
            Span<byte> room = m_stringBuilder.Reserve(IntegerRoom);
            int n = 0;
            if (value < 0)
            {
                room[n++] = (byte)'-';
            }
            // The magnitude as unsigned, so that long.MinValue has one too.
            ulong magnitude = value < 0 ? 0UL - (ulong)value : (ulong)value;
            // For -5 the wrapped subtraction gives 5, so n and count are both 1 and Offset moves
            // by 2. For long.MinValue it gives 9223372036854775808, which only the unsigned type
            // can hold.
            int count = DecimalDigits.Count(magnitude);
            DecimalDigits.Write(magnitude, count, room[n..]);
            m_stringBuilder.Offset += n + count;
        }

        private void WriteUnsigned(ulong value)
        {
            Span<byte> room = m_stringBuilder.Reserve(IntegerRoom);
            int count = DecimalDigits.Count(value);
            DecimalDigits.Write(value, count, room);
            m_stringBuilder.Offset += count;
        }

        // A sign, twenty digits and the bytes the digit writer may touch after them.
        private const int IntegerRoom = 21 + DecimalDigits.Spill;

        private void WriteDouble(double value)
        {
            Span<byte> room = m_stringBuilder.Reserve(JsonNumberText.MaxLength);
            m_stringBuilder.Offset += JsonNumberText.Format(value, room);
        }

        private void WriteFloat(float value)
        {
            Span<byte> room = m_stringBuilder.Reserve(JsonNumberText.MaxLength);
            m_stringBuilder.Offset += JsonNumberText.Format(value, room);
        }

        // The concrete List and Dictionary overloads keep the hot path free of interface calls and
        // boxed enumerators; the interface ones take every other container.
        private void WriteList(List<object?> list)
        {
            Enter();
            BeginList();
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                ListSeparator(i);
                WriteValue(list[i]);
            }
            EndList(count);
            m_depth--;
        }

        private void WriteList(IList list)
        {
            Enter();
            BeginList();
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                ListSeparator(i);
                WriteValue(list[i]);
            }
            EndList(count);
            m_depth--;
        }

        private void WriteMap(Dictionary<string, object?> map)
        {
            Enter();
            BeginMap();
            int index = 0;
            foreach (var pair in map)
            {
                // The cached copy is tried first, then the compact writer, which also fills the
                // cache for the next map. Each leaves Offset unmoved when it returns false, so the
                // next attempt starts at the same place. Formatted text skips both, since the kept
                // text has no line break, tabs or space after the colon.
                if (m_applyFormatting || !(TryWriteCachedKey(index, pair.Key) || TryWriteCompactKey(index, pair.Key)))
                {
                    WriteKey(index, pair.Key);
                }
                index++;
                WriteValue(pair.Value);
            }
            EndMap(index);
            m_depth--;
        }

        private void WriteMap(IDictionary<string, object?> map)
        {
            Enter();
            BeginMap();
            int index = 0;
            foreach (var pair in map)
            {
                WriteKey(index++, pair.Key);
                WriteValue(pair.Value);
            }
            EndMap(index);
            m_depth--;
        }

        private void WriteMap(IDictionary map)
        {
            Enter();
            BeginMap();
            int index = 0;
            // The dictionary's own enumerator exposes Key and Value directly. Keys become text, so
            // an int key 1 is written as "1".
            var entries = map.GetEnumerator();
            while (entries.MoveNext())
            {
                WriteKey(index++, entries.Key.ToString());
                WriteValue(entries.Value);
            }
            EndMap(index);
            m_depth--;
        }

        private void Enter()
        {
            // A cycle in the model, or nesting the reader would refuse, is a caller error; fail
            // clearly instead of exhausting the stack. The stack is asked every eighth level: the
            // seven levels in between use a few kilobytes of the margin the check leaves.
            if (++m_depth > MaxDepth || ((m_depth & 7) == 1 && !RuntimeHelpers.TryEnsureSufficientExecutionStack()))
            {
                throw new ArgumentException("JSON nesting is deeper than " + MaxDepth + " levels (is there a cycle in the data?).");
            }
        }

        /// <summary>
        /// When formatted, the bracket gets its own line, even after a key: a map with key a
        /// holding a list of 1 gives the brace, a line with the key, then the bracket, the 1 and
        /// the closing bracket each on their own lines.
        /// </summary>
        private void BeginList()
        {
            if (m_applyFormatting)
            {
                m_stringBuilder.AddCharacter('\n');
                m_stringBuilder.AddPadding((byte)'\t', m_indentLevel);
                m_stringBuilder.AddCharacter('[');
                m_stringBuilder.AddCharacter('\n');
                m_indentLevel++;
            }
            else
            {
                m_stringBuilder.AddCharacter('[');
            }
        }

        /// <summary>
        /// Serves map keys as well as list items. Index 0 gets no comma but is still indented,
        /// because the opening bracket has already ended its line.
        /// </summary>
        private void ListSeparator(int index)
        {
            if (index > 0)
            {
                m_stringBuilder.AddCharacter(',');
                if (m_applyFormatting)
                {
                    m_stringBuilder.AddCharacter('\n');
                }
            }
            if (m_applyFormatting)
            {
                m_stringBuilder.AddPadding((byte)'\t', m_indentLevel);
            }
        }

        private void EndList(int count)
        {
            if (m_applyFormatting)
            {
                // Lowered before the padding so that the closing bracket lines up with the opening
                // one.
                m_indentLevel--;
                // An empty list needs no line break here: BeginList has just written one.
                if (count > 0)
                {
                    m_stringBuilder.AddCharacter('\n');
                }
                m_stringBuilder.AddPadding((byte)'\t', m_indentLevel);
            }
            m_stringBuilder.AddCharacter(']');
        }

        /// <summary>
        /// Unlike a list, the brace stays on the current line, after the key or the item's
        /// indentation.
        /// </summary>
        private void BeginMap()
        {
            m_stringBuilder.AddCharacter('{');
            if (m_applyFormatting)
            {
                m_stringBuilder.AddCharacter('\n');
                m_indentLevel++;
            }
        }

        /// <summary>
        /// The general path for any key, with escapes as needed; a null key is written as an empty
        /// string.
        /// </summary>
        private void WriteKey(int index, string? key)
        {
            ListSeparator(index);
            WriteString(key);
            m_stringBuilder.AddCharacter(':');
            if (m_applyFormatting)
            {
                m_stringBuilder.AddCharacter(' ');
            }
        }

        // Separator, short plain-ASCII key and colon of compact text in one reservation; false, with
        // nothing written, for any other key.
        private bool TryWriteCompactKey(int index, string? key)
        {
            if (key == null || key.Length > ShortString)
            {
                return false;
            }
            int length = key.Length;
            // Room enough for the separator and a vector of key text to keep.
            Span<byte> room = m_stringBuilder.Reserve(Math.Max(length + 4, KeyTexts.TextRoom + 1));
            int n = 0;
            if (index > 0)
            {
                room[n++] = (byte)',';
            }
            // Marks the opening quote, so the kept text leaves out the comma; TryWriteCachedKey
            // writes its own.
            int start = n;
            room[n++] = (byte)'"';
            if (CopyPlainAscii(key, room.Slice(n, length)) != length)
            {
                // Some bytes may already be stored in the room, but Offset has not moved, so
                // WriteKey overwrites them.
                return false;
            }
            n += length;
            room[n++] = (byte)'"';
            room[n++] = (byte)':';
            // A whole vector is kept even for a shorter key. For id at index 1, n is 6 and the
            // text from start is five bytes; the other eleven are leftovers that the cached path
            // copies but does not count, as it advances by 1 + 2 + 3.
            KeepKeyText(index, key, room[start..]);
            m_stringBuilder.Offset += n;
            return true;
        }

        private void EndMap(int count)
        {
            if (m_applyFormatting)
            {
                m_indentLevel--;
                if (count > 0)
                {
                    m_stringBuilder.AddCharacter('\n');
                }
                m_stringBuilder.AddPadding((byte)'\t', m_indentLevel);
            }
            m_stringBuilder.AddCharacter('}');
        }
    }
}
