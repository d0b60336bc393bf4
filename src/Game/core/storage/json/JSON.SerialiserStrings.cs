using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using System.Text.Unicode;

namespace Corvel.Core;

public static partial class JSON
{
    private partial struct Serialiser
    {
        // Characters written as they are when re-encoding is on: printable ASCII but the quote and backslash.
        private static readonly SearchValues<char> s_plainAscii = SearchValues.Create(PlainAscii());
        // Characters that need an escape when re-encoding is off.
        private static readonly SearchValues<char> s_rawSpecial = SearchValues.Create(RawSpecial());

        private static readonly byte[] s_escapeDoubleQuote = "\\\""u8.ToArray();
        private static readonly byte[] s_escapeBackSlash = "\\\\"u8.ToArray();
        private static readonly byte[] s_escapeBackspace = "\\b"u8.ToArray();
        private static readonly byte[] s_escapeFeed = "\\f"u8.ToArray();
        private static readonly byte[] s_escapeNewLine = "\\n"u8.ToArray();
        private static readonly byte[] s_escapeCarriageReturn = "\\r"u8.ToArray();
        private static readonly byte[] s_escapeTab = "\\t"u8.ToArray();
        private static readonly byte[] s_escapeUnicode = "\\u"u8.ToArray();
        private static readonly byte[] s_emptyString = "\"\""u8.ToArray();

        private static string PlainAscii()
        {
            var chars = new StringBuilder();
            for (char c = ' '; c <= '~'; c++)
            {
                if (c != '"' && c != '\\')
                {
                    chars.Append(c);
                }
            }
            return chars.ToString();
        }

        private static string RawSpecial()
        {
            var chars = new StringBuilder("\"\\");
            for (char c = '\0'; c < ' '; c++)
            {
                chars.Append(c);
            }
            return chars.ToString();
        }

        private const int ShortString = 64;

        private void WriteString(string? text)
        {
            if (text == null)
            {
                m_stringBuilder.AddString(s_emptyString);
                return;
            }
            int length = text.Length;
            int plain = 0;
            if (length <= ShortString)
            {
                // Short text (keys, names): narrowed and checked in place, without the search set-up
                // of the long path; whatever follows the plain-ASCII start goes the long way.
                Span<byte> room = m_stringBuilder.Reserve(length + 2);
                room[0] = (byte)'"';
                plain = CopyPlainAscii(text, room.Slice(1, length));
                if (plain == length)
                {
                    room[length + 1] = (byte)'"';
                    m_stringBuilder.Offset += length + 2;
                    return;
                }
                m_stringBuilder.Offset += plain + 1;
            }
            else
            {
                m_stringBuilder.AddCharacter('"');
            }
            // The rest starts after plain ASCII, so trimming a lone trailing surrogate from it
            // is the same as trimming it from the whole text.
            WriteStringBody(text.AsSpan(plain));
            m_stringBuilder.AddCharacter('"');
        }

        /// <summary>
        /// Copies the start of <paramref name="text"/> that is printable ASCII but the quote and backslash
        /// into <paramref name="destination"/> (as long as the text) and gives its length. Eight characters
        /// at a time; the last eight overlap the ones before rather than going one by one, and four to
        /// seven go as two overlapping fours.
        /// </summary>
        private static int CopyPlainAscii(ReadOnlySpan<char> text, Span<byte> destination)
        {
            int length = text.Length;
            if (length >= Vector128<ushort>.Count && Vector128.IsHardwareAccelerated)
            {
                ref ushort source = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text));
                ref byte target = ref MemoryMarshal.GetReference(destination);
                Vector128<ushort> space = Vector128.Create((ushort)' ');
                Vector128<ushort> printable = Vector128.Create((ushort)('~' - ' ' + 1));
                Vector128<ushort> quote = Vector128.Create((ushort)'"');
                Vector128<ushort> backslash = Vector128.Create((ushort)'\\');
                for (int i = 0; ; i += Vector128<ushort>.Count)
                {
                    int at = Math.Min(i, length - Vector128<ushort>.Count);
                    Vector128<ushort> chars = Vector128.LoadUnsafe(ref source, (nuint)at);
                    // Below the space wraps round to above the printable range.
                    Vector128<ushort> special = Vector128.GreaterThanOrEqual(chars - space, printable)
                        | Vector128.Equals(chars, quote) | Vector128.Equals(chars, backslash);
                    // Stored before the check: the plain characters ahead of a special one are kept,
                    // and the bytes from it on are written over by the long way.
                    Vector128.Narrow(chars, chars).GetLower().StoreUnsafe(ref target, (nuint)at);
                    if (special != Vector128<ushort>.Zero)
                    {
                        return at + BitOperations.TrailingZeroCount(special.ExtractMostSignificantBits());
                    }
                    if (at + Vector128<ushort>.Count >= length)
                    {
                        return length;
                    }
                }
            }
            if (length >= 4 && Vector128.IsHardwareAccelerated)
            {
                return CopyPlainAsciiFourToSeven(text, destination);
            }
            for (int i = 0; i < length; i++)
            {
                char c = text[i];
                if (c < ' ' || c > '~' || c == '"' || c == '\\')
                {
                    return i;
                }
                destination[i] = (byte)c;
            }
            return length;
        }

        // Four to seven characters (most keys) as the first four and the last four, overlapping, checked
        // together in one vector.
        private static int CopyPlainAsciiFourToSeven(ReadOnlySpan<char> text, Span<byte> destination)
        {
            int length = text.Length;
            ref ushort source = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text));
            ulong head = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref source));
            ulong tail = Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref source, length - 4)));
            Vector128<ushort> chars = Vector128.Create(head, tail).AsUInt16();
            Vector128<ushort> special = Vector128.GreaterThanOrEqual(chars - Vector128.Create((ushort)' '), Vector128.Create((ushort)('~' - ' ' + 1)))
                | Vector128.Equals(chars, Vector128.Create((ushort)'"')) | Vector128.Equals(chars, Vector128.Create((ushort)'\\'));
            ulong narrowed = Vector128.Narrow(chars, chars).AsUInt64().ToScalar();
            // Stored before the check, as in the longer path: what follows a special character is written over.
            BinaryPrimitives.WriteUInt32LittleEndian(destination, (uint)narrowed);
            BinaryPrimitives.WriteUInt32LittleEndian(destination[(length - 4)..], (uint)(narrowed >> 32));
            uint mask = special.ExtractMostSignificantBits();
            if (mask == 0)
            {
                return length;
            }
            // The tail's lanes that overlap the head were clean there too, so a special one in the tail
            // lies past the head.
            return (mask & 0xF) != 0 ? BitOperations.TrailingZeroCount(mask) : length - 4 + BitOperations.TrailingZeroCount(mask >> 4);
        }

        private void WriteString(char c)
        {
            m_stringBuilder.AddCharacter('"');
            WriteStringBody(new ReadOnlySpan<char>(in c));
            m_stringBuilder.AddCharacter('"');
        }

        private void WriteStringBody(ReadOnlySpan<char> text)
        {
            text = DropTrailingLoneSurrogate(text);
            if (m_reEncodeCharacters)
            {
                WriteReEncoded(text);
            }
            else
            {
                WriteRaw(text);
            }
        }

        // A surrogate left alone at the very end (text cut inside a pair) is dropped; any other
        // lone surrogate becomes U+FFFD, so that odd player text can never fail a save.
        private static ReadOnlySpan<char> DropTrailingLoneSurrogate(ReadOnlySpan<char> text)
        {
            if (text.Length == 0)
            {
                return text;
            }
            char last = text[^1];
            if (char.IsHighSurrogate(last) || (char.IsLowSurrogate(last) && (text.Length < 2 || !char.IsHighSurrogate(text[^2]))))
            {
                return text[..^1];
            }
            return text;
        }

        private void WriteReEncoded(ReadOnlySpan<char> text)
        {
            while (text.Length > 0)
            {
                int special = text.IndexOfAnyExcept(s_plainAscii);
                int run = special < 0 ? text.Length : special;
                if (run > 0)
                {
                    Span<byte> room = m_stringBuilder.Reserve(run);
                    Ascii.FromUtf16(text[..run], room, out _);
                    m_stringBuilder.Offset += run;
                }
                if (special < 0)
                {
                    return;
                }
                char c = text[special];
                int used = 1;
                if (!TryWriteShortEscape(c))
                {
                    if (char.IsHighSurrogate(c) && special + 1 < text.Length && char.IsLowSurrogate(text[special + 1]))
                    {
                        WriteUnicodeEscape(c);
                        WriteUnicodeEscape(text[special + 1]);
                        used = 2;
                    }
                    else
                    {
                        WriteUnicodeEscape(char.IsSurrogate(c) ? '\uFFFD' : c);
                    }
                }
                text = text[(special + used)..];
            }
        }

        private void WriteRaw(ReadOnlySpan<char> text)
        {
            while (text.Length > 0)
            {
                int special = text.IndexOfAny(s_rawSpecial);
                int run = special < 0 ? text.Length : special;
                if (run > 0)
                {
                    // Valid pairs become 4-byte UTF-8; lone surrogates become U+FFFD.
                    Span<byte> room = m_stringBuilder.Reserve(run * 3);
                    Utf8.FromUtf16(text[..run], room, out _, out int written, replaceInvalidSequences: true);
                    m_stringBuilder.Offset += written;
                }
                if (special < 0)
                {
                    return;
                }
                char c = text[special];
                if (!TryWriteShortEscape(c))
                {
                    // Raw control characters would make invalid JSON.
                    WriteUnicodeEscape(c);
                }
                text = text[(special + 1)..];
            }
        }

        private bool TryWriteShortEscape(char c)
        {
            byte[]? escape = c switch
            {
                '"' => s_escapeDoubleQuote,
                '\\' => s_escapeBackSlash,
                '\b' => s_escapeBackspace,
                '\f' => s_escapeFeed,
                '\n' => s_escapeNewLine,
                '\r' => s_escapeCarriageReturn,
                '\t' => s_escapeTab,
                _ => null,
            };
            if (escape == null)
            {
                return false;
            }
            m_stringBuilder.AddString(escape);
            return true;
        }

        private void WriteUnicodeEscape(char c)
        {
            m_stringBuilder.AddString(s_escapeUnicode);
            Span<byte> room = m_stringBuilder.Reserve(4);
            room[0] = HexDigit(c >> 12);
            room[1] = HexDigit(c >> 8);
            room[2] = HexDigit(c >> 4);
            room[3] = HexDigit(c);
            m_stringBuilder.Offset += 4;
        }

        private static byte HexDigit(int value)
        {
            value &= 0xF;
            return (byte)(value < 10 ? '0' + value : 'a' + value - 10);
        }
    }
}
