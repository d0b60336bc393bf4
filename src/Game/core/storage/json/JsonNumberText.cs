using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.Intrinsics;

namespace Corvel.Core;

/// <summary>
/// Shortest round-trip text of floats and doubles in the JSON notation: plain decimals while the
/// first significant digit's exponent is from -4 to 14, otherwise d.dddE±n with no leading zeros
/// in the exponent; negative zero is 0. A double's digits are worked out by <see cref="ShortestDouble"/>;
/// a float's come from the runtime's shortest formatting, which lays them out differently (exponents
/// from 1E+15 on only for some values, "E-05", "-0").
/// </summary>
internal static class JsonNumberText
{
    /// <summary>Bytes enough for any formatted double, with the room past its text that writing it may use.</summary>
    public const int MaxLength = 48;

    private const int LowestDecimalExponent = -4;
    private const int HighestDecimalExponent = 14;

    public static int Format(double value, Span<byte> destination)
    {
        if (!ShortestDouble.Covers(value))
        {
            return FormatThroughRuntime(value, destination);
        }
        ulong digits = ShortestDouble.Digits(value, out int exponent);
        if (digits % 10 == 0)
        {
            digits = WithoutTrailingZeros(digits, ref exponent);
        }
        return Emit(digits, exponent, value < 0, destination);
    }

    // Short decimals and whole numbers come out of the search with up to sixteen zeros after their
    // digits: taken off eight, four, two and one at a time rather than one by one.
    private static ulong WithoutTrailingZeros(ulong digits, ref int exponent)
    {
        while (digits % 100_000_000 == 0)
        {
            digits /= 100_000_000;
            exponent += 8;
        }
        if (digits % 10_000 == 0)
        {
            digits /= 10_000;
            exponent += 4;
        }
        if (digits % 100 == 0)
        {
            digits /= 100;
            exponent += 2;
        }
        if (digits % 10 == 0)
        {
            digits /= 10;
            exponent++;
        }
        return digits;
    }

    /// <summary>digits × 10^exponent, digits without trailing zeros, in our notation, written in place.</summary>
    private static int Emit(ulong digits, int exponent, bool negative, Span<byte> destination)
    {
        int count = DecimalDigits.Count(digits);
        int decimalPoint = count + exponent;
        int leadExponent = decimalPoint - 1;
        int n = 0;
        if (negative)
        {
            destination[n++] = (byte)'-';
        }
        if (leadExponent >= LowestDecimalExponent && leadExponent <= HighestDecimalExponent)
        {
            if (decimalPoint <= 0)
            {
                // "0." and the zeros after the point (three at most) in one store.
                BinaryPrimitives.WriteUInt64LittleEndian(destination[n..], ZeroPoint);
                n += 2 - decimalPoint;
                DecimalDigits.Write(digits, count, destination[n..]);
                return n + count;
            }
            if (decimalPoint >= count)
            {
                DecimalDigits.Write(digits, count, destination[n..]);
                // The zeros of a whole number (fourteen at most) in two stores.
                BinaryPrimitives.WriteUInt64LittleEndian(destination[(n + count)..], Zeros);
                BinaryPrimitives.WriteUInt64LittleEndian(destination[(n + count + 8)..], Zeros);
                return n + decimalPoint;
            }
            // Written one place to the right, then the whole part moved back over the point's place.
            DecimalDigits.Write(digits, count, destination[(n + 1)..]);
            InsertPoint(destination[n..], decimalPoint);
            return n + count + 1;
        }
        DecimalDigits.Write(digits, count, destination[(n + 1)..]);
        destination[n] = destination[n + 1];
        n++;
        if (count > 1)
        {
            destination[n] = (byte)'.';
            n += count;
        }
        destination[n++] = (byte)'E';
        destination[n++] = leadExponent < 0 ? (byte)'-' : (byte)'+';
        uint magnitude = (uint)Math.Abs(leadExponent);
        int width = magnitude >= 100 ? 3 : magnitude >= 10 ? 2 : 1;
        DecimalDigits.Write(magnitude, width, destination[n..]);
        return n + width;
    }

    // "0.000000" and "00000000" as they lie in memory, first character in the lowest byte.
    private const ulong ZeroPoint = 0x3030_3030_3030_2E30;
    private const ulong Zeros = 0x3030_3030_3030_3030;

    private static readonly Vector128<byte> s_lanes = Vector128.Create((byte)0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15);

    /// <summary>
    /// With digits at 1 and on, moves the first <paramref name="wholeDigits"/> (fifteen at most) back one
    /// place and puts the point after them, in one sixteen-byte blend: the digits after the point are
    /// already where they belong.
    /// </summary>
    private static void InsertPoint(Span<byte> text, int wholeDigits)
    {
        Vector128<byte> shifted = Vector128.Create((ReadOnlySpan<byte>)text.Slice(1, Vector128<byte>.Count));
        Vector128<byte> kept = Vector128.Create((ReadOnlySpan<byte>)text[..Vector128<byte>.Count]);
        Vector128<byte> at = Vector128.Create((byte)wholeDigits);
        Vector128<byte> whole = Vector128.LessThan(s_lanes, at);
        Vector128<byte> point = Vector128.Equals(s_lanes, at);
        Vector128<byte> result = Vector128.ConditionalSelect(whole, shifted, kept);
        result = Vector128.ConditionalSelect(point, Vector128.Create((byte)'.'), result);
        result.CopyTo(text);
    }

    /// <summary>The runtime's shortest text of <paramref name="value"/> laid out in our notation.</summary>
    internal static int FormatThroughRuntime(double value, Span<byte> destination)
    {
        if (!double.IsFinite(value) || value == 0)
        {
            return FormatSpecial(value, destination);
        }
        value.TryFormat(destination, out int length, "R", CultureInfo.InvariantCulture);
        return Finish(destination, length);
    }

    public static int Format(float value, Span<byte> destination)
    {
        if (!float.IsFinite(value) || value == 0)
        {
            return FormatSpecial(value, destination);
        }
        value.TryFormat(destination, out int length, "R", CultureInfo.InvariantCulture);
        return Finish(destination, length);
    }

    /// <summary>
    /// The runtime's plain decimals with at most 15 integer digits are already in our notation
    /// (it too starts exponents below 1E-4); anything else is laid out again.
    /// </summary>
    private static int Finish(Span<byte> destination, int length)
    {
        ReadOnlySpan<byte> text = destination[..length];
        if (text.IndexOf((byte)'E') < 0)
        {
            int sign = text[0] == '-' ? 1 : 0;
            int point = text.IndexOf((byte)'.');
            int integerDigits = (point < 0 ? length : point) - sign;
            if (integerDigits <= HighestDecimalExponent + 1)
            {
                return length;
            }
        }
        Span<byte> shortest = stackalloc byte[MaxLength];
        text.CopyTo(shortest);
        return Layout(shortest[..length], destination);
    }

    private static int FormatSpecial(double value, Span<byte> destination)
    {
        ReadOnlySpan<byte> text = double.IsNaN(value) ? "NaN"u8
            : double.IsPositiveInfinity(value) ? "Infinity"u8
            : double.IsNegativeInfinity(value) ? "-Infinity"u8
            : "0"u8;
        text.CopyTo(destination);
        return text.Length;
    }

    /// <summary>Re-lays the runtime's shortest text ("-1.5E+20", "0.0001", "1E-05", "123") in our notation.</summary>
    private static int Layout(ReadOnlySpan<byte> shortest, Span<byte> destination)
    {
        Span<byte> digits = stackalloc byte[MaxLength];
        int digitCount = 0;
        int pointPosition = -1;
        int exponent = 0;
        bool negative = false;
        int i = 0;
        if (shortest[0] == '-')
        {
            negative = true;
            i = 1;
        }
        for (; i < shortest.Length; i++)
        {
            byte b = shortest[i];
            if (b == '.')
            {
                pointPosition = digitCount;
            }
            else if (b == 'E' || b == 'e')
            {
                exponent = int.Parse(shortest[(i + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                break;
            }
            else
            {
                digits[digitCount++] = b;
            }
        }
        if (pointPosition < 0)
        {
            pointPosition = digitCount;
        }

        // Significant digits only, with the decimal point's place relative to the first of them.
        int first = 0;
        while (first < digitCount - 1 && digits[first] == '0')
        {
            first++;
        }
        int last = digitCount;
        while (last > first + 1 && digits[last - 1] == '0')
        {
            last--;
        }
        ReadOnlySpan<byte> significant = digits[first..last];
        int decimalPoint = pointPosition - first + exponent;

        return Emit(significant, decimalPoint, negative, destination);
    }

    /// <summary>
    /// Significant digits (none of them zero at either end) with the decimal point's place relative to
    /// the first of them, in our notation.
    /// </summary>
    private static int Emit(ReadOnlySpan<byte> significant, int decimalPoint, bool negative, Span<byte> destination)
    {
        int leadExponent = decimalPoint - 1;
        int n = 0;
        if (negative)
        {
            destination[n++] = (byte)'-';
        }
        if (leadExponent >= LowestDecimalExponent && leadExponent <= HighestDecimalExponent)
        {
            if (decimalPoint <= 0)
            {
                destination[n++] = (byte)'0';
                destination[n++] = (byte)'.';
                for (int z = 0; z < -decimalPoint; z++)
                {
                    destination[n++] = (byte)'0';
                }
                significant.CopyTo(destination[n..]);
                n += significant.Length;
            }
            else if (decimalPoint >= significant.Length)
            {
                significant.CopyTo(destination[n..]);
                n += significant.Length;
                for (int z = significant.Length; z < decimalPoint; z++)
                {
                    destination[n++] = (byte)'0';
                }
            }
            else
            {
                significant[..decimalPoint].CopyTo(destination[n..]);
                n += decimalPoint;
                destination[n++] = (byte)'.';
                significant[decimalPoint..].CopyTo(destination[n..]);
                n += significant.Length - decimalPoint;
            }
            return n;
        }

        destination[n++] = significant[0];
        if (significant.Length > 1)
        {
            destination[n++] = (byte)'.';
            significant[1..].CopyTo(destination[n..]);
            n += significant.Length - 1;
        }
        destination[n++] = (byte)'E';
        destination[n++] = leadExponent < 0 ? (byte)'-' : (byte)'+';
        Math.Abs(leadExponent).TryFormat(destination[n..], out int written, default, CultureInfo.InvariantCulture);
        return n + written;
    }
}
