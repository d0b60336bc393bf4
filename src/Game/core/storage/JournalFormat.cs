/*
 * Fixes how a journal record and its values look as bytes, for both writing and reading. A record
 * is a start marker, a varint item count, the items, then random bytes, a hash and an end marker.
 * When a value is appended, PayloadSize first vets it and gives its length, and WritePayload then
 * fills a slice of just that length, so the two must agree for each type code. TryDecodeValue
 * takes such an item apart again, while CanDecodeValue and WritesBackAsRead judge the raw bytes
 * without making a value. A change to one type's layout therefore has to be made in all of these
 * together.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Corvel.Core.Storage;

/// <summary>Byte-level layout of journal files: header, record markers, items, varints and value payloads.</summary>
internal static class JournalFormat
{
    public const byte HeaderK = 0x4B;
    public const byte HeaderV = 0x56;
    /// <summary>
    /// The two letters above, then the format version as a 16-bit little-endian number; the first
    /// record starts right behind them.
    /// </summary>
    public const int HeaderSize = 4;
    public const byte StartMarker = 0x26;   // '&'
    public const byte RandomMarker = 0x40;  // '@'
    public const byte HashMarker = 0x23;    // '#'
    /// <summary>
    /// Random bytes, hashes and item contents may hold this byte too, so the end of a record is
    /// found by following the lengths, not by searching for the marker.
    /// </summary>
    public const byte EndMarker = 0x0A;     // line feed
    public const byte TextItem = 0x24;      // '$'
    public const byte ValueItem = 0x25;     // '%'
    public const int RandomSize = 8;
    /// <summary>
    /// Left blank when a record is encoded and filled in by SignPending, so this room must match
    /// the length of the hash the signer makes.
    /// </summary>
    public const int HashSize = 20;
    public const int OrdinalSize = 4;
    /// <summary>
    /// 32 bits in groups of 7 need at most 5 bytes; writers reserve this much before the real
    /// length is known.
    /// </summary>
    public const int MaxVarintSize = 5;

    /// <summary>
    /// Never throws on malformed input: bad bytes or lone surrogates become U+FFFD. Text that is
    /// not well formed therefore does not come back as it was, and callers must check beforehand
    /// where that matters.
    /// </summary>
    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // Value.Sizes as a plain array, for the per-record paths.
    private static readonly int[] s_sizes = Value.Sizes.ToArray();

    /// <summary>Writes the 32-bit count taken as unsigned, 7 bits a byte, lowest group first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int WriteVarint(Span<byte> destination, int value)
    {
        // Taken as unsigned so that the shift below brings in zeros and the loop ends; a negative
        // count takes all 5 bytes.
        uint v = (uint)value;
        int i = 0;
        while (v >= 0x80)
        {
            // The high bit says that another byte follows. 300 gives 0xAC (its low 7 bits, 0x2C,
            // with the high bit set) and then 0x02.
            destination[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        destination[i++] = (byte)v;
        return i;
    }

    /// <summary>Whether a payload of this code is the low bytes of the value's unboxed bits, little-endian
    /// (true for the integers, floating-point numbers and truth values; not for characters and dates).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsLittleEndianBits(TypeCode code) => code is TypeCode.Boolean or (>= TypeCode.SByte and <= TypeCode.Double) && code != TypeCode.Byte;

    /// <summary>Payload bytes of a fixed-size code.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FixedSize(TypeCode code) => s_sizes[(int)code];

    /// <summary>Bytes of a value item's payload (after the type code), or -1 when the value cannot be written alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int PayloadSize(Value value)
    {
        TypeCode code = value.GetTypeCode();
        if (code == TypeCode.Char)
        {
            char c = value.Own<char>();
            if (char.IsSurrogate(c))
            {
                // The encoder would quietly store U+FFFD in its place, and another character would
                // be read back.
                throw new ArgumentException("A lone surrogate character cannot be stored.", nameof(value));
            }
            // The UTF-8 length of the character: 'A' takes 1 byte, U+00E9 takes 2 and U+20AC takes
            // 3. WritePayload encodes into a slice of exactly this size.
            return c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
        }
        int index = (int)code;
        // The unsigned comparison also catches a negative code. A negative table entry marks a
        // type without a fixed size.
        if ((uint)index >= (uint)s_sizes.Length || s_sizes[index] < 0)
        {
            // Thrown rather than returning a negative size. AppendRecord then takes back the whole
            // record, including items already encoded, so nothing of it reaches the file.
            throw new ArgumentException("A value of type " + code + " cannot be stored.", nameof(value));
        }
        // Only the empty value may come without a payload, as WritePayload reads one for every
        // other code it accepts.
        if (code != TypeCode.Empty && !value.HasPayload)
        {
            throw new ArgumentException("A value of type " + code + " has no payload.", nameof(value));
        }
        return s_sizes[index];
    }

    /// <summary>Writes the payload of a non-text value; the size was checked by <see cref="PayloadSize"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WritePayload(Span<byte> destination, Value value)
    {
        // WriteValueItem copies the bits of unboxed numbers directly and comes here for the rest,
        // so both ways must give the same bytes for a code, or the layout would depend on how the
        // value is held.
        switch (value.GetTypeCode())
        {
            case TypeCode.Empty: break;
            case TypeCode.Boolean: destination[0] = value.Own<bool>() ? (byte)1 : (byte)0; break;
            case TypeCode.Char:
                Span<char> one = stackalloc char[1];
                one[0] = value.Own<char>();
                Utf8.GetBytes(one, destination);
                break;
            case TypeCode.SByte: destination[0] = (byte)value.Own<sbyte>(); break;
            case TypeCode.Byte: destination[0] = value.Own<byte>(); break;
            case TypeCode.Int16: BinaryPrimitives.WriteInt16LittleEndian(destination, value.Own<short>()); break;
            case TypeCode.UInt16: BinaryPrimitives.WriteUInt16LittleEndian(destination, value.Own<ushort>()); break;
            case TypeCode.Int32: BinaryPrimitives.WriteInt32LittleEndian(destination, value.Own<int>()); break;
            case TypeCode.UInt32: BinaryPrimitives.WriteUInt32LittleEndian(destination, value.Own<uint>()); break;
            case TypeCode.Int64: BinaryPrimitives.WriteInt64LittleEndian(destination, value.Own<long>()); break;
            case TypeCode.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(destination, value.Own<ulong>()); break;
            case TypeCode.Single: BinaryPrimitives.WriteSingleLittleEndian(destination, value.Own<float>()); break;
            case TypeCode.Double: BinaryPrimitives.WriteDoubleLittleEndian(destination, value.Own<double>()); break;
            case TypeCode.Decimal:
                Span<int> bits = stackalloc int[4];
                // Four 32-bit parts, low, middle, high and then sign with scale, 16 bytes in all.
                // The scale is kept, so 1.0 and 1.00 stay distinct.
                decimal.GetBits(value.Own<decimal>(), bits);
                for (int i = 0; i < 4; i++)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(i * 4), bits[i]);
                }
                break;
            // ToBinary packs the kind in with the ticks. A local time is stored by its UTC instant
            // and may show another clock time when read in another time zone.
            case TypeCode.DateTime: BinaryPrimitives.WriteInt64LittleEndian(destination, value.Own<DateTime>().ToBinary()); break;
            default: throw new ArgumentException("A value of type " + value.GetTypeCode() + " cannot be stored.", nameof(value));
        }
    }

    /// <summary>
    /// Whether the value item decodes to a value that is written back as exactly these bytes: the
    /// numbers of fixed size and the truth values as written, and the empty value. Not characters,
    /// decimals and dates, whose payloads are taken apart, nor codes this build does not know.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool WritesBackAsRead(ReadOnlySpan<byte> item)
    {
        if (item.Length == 0)
        {
            return false;
        }
        int code = item[0];
        // Decoding is laxer than writing, hence the exact checks. Any non-zero truth byte reads as
        // true but is written as 1, so 03 02 would come back as 03 01; an empty value may be read
        // with stray bytes behind its code, which are not written again. Code 6 is left out
        // because TryDecodeValue makes a short of it.
        return code switch
        {
            0 => item.Length == 1,
            3 => item.Length == 2 && item[1] <= 1,
            5 or (>= 7 and <= 14) => item.Length == 1 + s_sizes[code],
            _ => false,
        };
    }

    /// <summary>Whether <see cref="TryDecodeValue"/> takes the item, found without making the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool CanDecodeValue(ReadOnlySpan<byte> item)
    {
        if (item.Length == 0)
        {
            return false;
        }
        // The branches mirror TryDecodeValue one for one. If they drift apart, an item accepted
        // here could fail when its value is really made.
        int code = item[0];
        ReadOnlySpan<byte> p = item.Slice(1);
        switch (code)
        {
            case 1:
            case 2:
            case 17:
            case 18:
                return true;
            case 4:
                // Counts characters after replacement, so a single malformed byte passes as one
                // U+FFFD, while two ASCII letters make two characters and fail.
                return p.Length >= 1 && p.Length <= 3 && Utf8.GetCharCount(p) == 1;
        }
        // Has to come before the table lookup, which such a code could overrun.
        if (code > 18)
        {
            return true;
        }
        // The codes without a fixed size have returned above, so the lookup only meets real sizes.
        // Code 0 is let through at any length.
        if (code != 0 && p.Length != s_sizes[code])
        {
            return false;
        }
        switch (code)
        {
            case 15:
                Span<int> bits = stackalloc int[4];
                for (int i = 0; i < 4; i++)
                {
                    bits[i] = BinaryPrimitives.ReadInt32LittleEndian(p.Slice(i * 4));
                }
                try
                {
                    // The right length is not enough: a scale above 28 or stray bits in the last
                    // part make the constructor throw.
                    _ = new decimal(bits);
                    return true;
                }
                catch (ArgumentException)
                {
                    return false;
                }
            case 16:
                try
                {
                    // Throws when the ticks lie outside the range of DateTime, which 8 arbitrary
                    // bytes can do.
                    _ = DateTime.FromBinary(BinaryPrimitives.ReadInt64LittleEndian(p));
                    return true;
                }
                catch (ArgumentException)
                {
                    return false;
                }
        }
        return true;
    }

    /// <summary>
    /// Decodes a value item (type code, then payload). Unknown codes give no value; a payload of the wrong
    /// size for its code makes the item malformed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryDecodeValue(ReadOnlySpan<byte> item, out Value? value)
    {
        // A true result can still leave this null, for the codes 1, 2 and 17 and those above 18,
        // so callers must expect a well-formed item without a value.
        value = null;
        if (item.Length == 0)
        {
            return false;
        }
        int code = item[0];
        ReadOnlySpan<byte> p = item.Slice(1);
        switch (code)
        {
            case 1:
            case 2:
            case 17:
                return true;
            case 4:
                if (p.Length < 1 || p.Length > 3)
                {
                    return false;
                }
                // Three bytes decode to at most three characters, so the buffer cannot be too
                // small and GetChars does not throw.
                Span<char> chars = stackalloc char[4];
                int n = Utf8.GetChars(p, chars);
                if (n != 1)
                {
                    return false;
                }
                value = new Value(chars[0]);
                return true;
            case 18:
                // WriteValueItem stores strings as text items instead; this takes text that sits
                // inside a value item.
                value = new Value(Utf8.GetString(p));
                return true;
        }
        if (code > 18)
        {
            return true;
        }
        if (code != 0 && p.Length != s_sizes[code])
        {
            return false;
        }
        switch (code)
        {
            case 0: value = new Value(); return true;
            case 3: value = new Value(p[0] != 0); return true;
            case 5: value = new Value((sbyte)p[0]); return true;
            // Widened to a short, so a stored byte comes back as a 16-bit number and would be
            // written again under code 7 with two bytes.
            case 6: value = new Value((short)p[0]); return true;
            case 7: value = new Value(BinaryPrimitives.ReadInt16LittleEndian(p)); return true;
            case 8: value = new Value(BinaryPrimitives.ReadUInt16LittleEndian(p)); return true;
            case 9: value = new Value(BinaryPrimitives.ReadInt32LittleEndian(p)); return true;
            case 10: value = new Value(BinaryPrimitives.ReadUInt32LittleEndian(p)); return true;
            case 11: value = new Value(BinaryPrimitives.ReadInt64LittleEndian(p)); return true;
            case 12: value = new Value(BinaryPrimitives.ReadUInt64LittleEndian(p)); return true;
            case 13: value = new Value(BinaryPrimitives.ReadSingleLittleEndian(p)); return true;
            case 14: value = new Value(BinaryPrimitives.ReadDoubleLittleEndian(p)); return true;
            case 15:
                Span<int> bits = stackalloc int[4];
                for (int i = 0; i < 4; i++)
                {
                    bits[i] = BinaryPrimitives.ReadInt32LittleEndian(p.Slice(i * 4));
                }
                try
                {
                    value = new Value(new decimal(bits));
                    return true;
                }
                catch (ArgumentException)
                {
                    return false;
                }
            case 16:
                try
                {
                    value = new Value(DateTime.FromBinary(BinaryPrimitives.ReadInt64LittleEndian(p)));
                    return true;
                }
                catch (ArgumentException)
                {
                    return false;
                }
        }
        // Not reached by any code from 0 to 18, as each has returned above; a code newly let past
        // the checks ends here as malformed until it gets a case.
        return false;
    }
}
