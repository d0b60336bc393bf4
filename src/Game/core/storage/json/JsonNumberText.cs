using System.Globalization;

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
    /// <summary>Bytes enough for any formatted double.</summary>
    public const int MaxLength = 32;

    private const int LowestDecimalExponent = -4;
    private const int HighestDecimalExponent = 14;

    public static int Format(double value, Span<byte> destination)
    {
        if (!ShortestDouble.Covers(value))
        {
            return FormatThroughRuntime(value, destination);
        }
        ulong digits = ShortestDouble.Digits(value, out int exponent);
        while (digits % 10 == 0)
        {
            digits /= 10;
            exponent++;
        }
        return Emit(digits, exponent, value < 0, destination);
    }

    private static readonly ulong[] s_powersOfTen = PowersOfTen();

    private static ulong[] PowersOfTen()
    {
        var powers = new ulong[20];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++)
        {
            powers[i] = powers[i - 1] * 10;
        }
        return powers;
    }

    private static ReadOnlySpan<byte> DigitPairs => "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    private static int DigitCount(ulong value)
    {
        // log10 from log2, one short at most.
        int estimate = (System.Numerics.BitOperations.Log2(value) + 1) * 1233 >> 12;
        return estimate + (value >= s_powersOfTen[estimate] ? 1 : 0);
    }

    // Exactly count digits of value, zeros in front: eight at a time in 32-bit arithmetic, each eight as
    // two independent fours, so the divisions do not wait on one another.
    private static void WriteDigits(ulong value, Span<byte> destination, int count)
    {
        ReadOnlySpan<byte> pairs = DigitPairs;
        int i = count;
        while (i > 8)
        {
            ulong high = value / 100_000_000;
            uint eight = (uint)(value - high * 100_000_000);
            value = high;
            i -= 8;
            uint upper = eight / 10_000;
            uint lower = eight - upper * 10_000;
            uint a = upper / 100;
            uint b = upper - a * 100;
            uint c = lower / 100;
            uint d = lower - c * 100;
            Span<byte> to = destination.Slice(i, 8);
            to[0] = pairs[(int)a * 2];
            to[1] = pairs[(int)a * 2 + 1];
            to[2] = pairs[(int)b * 2];
            to[3] = pairs[(int)b * 2 + 1];
            to[4] = pairs[(int)c * 2];
            to[5] = pairs[(int)c * 2 + 1];
            to[6] = pairs[(int)d * 2];
            to[7] = pairs[(int)d * 2 + 1];
        }
        uint rest = (uint)value;
        while (i >= 2)
        {
            uint q = rest / 100;
            uint pair = rest - q * 100;
            rest = q;
            destination[--i] = pairs[(int)pair * 2 + 1];
            destination[--i] = pairs[(int)pair * 2];
        }
        if (i == 1)
        {
            destination[0] = (byte)('0' + rest);
        }
    }

    /// <summary>digits × 10^exponent, digits without trailing zeros, in our notation, written in place.</summary>
    private static int Emit(ulong digits, int exponent, bool negative, Span<byte> destination)
    {
        int count = DigitCount(digits);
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
                destination[n++] = (byte)'0';
                destination[n++] = (byte)'.';
                for (int z = 0; z < -decimalPoint; z++)
                {
                    destination[n++] = (byte)'0';
                }
                WriteDigits(digits, destination[n..], count);
                return n + count;
            }
            if (decimalPoint >= count)
            {
                WriteDigits(digits, destination[n..], count);
                n += count;
                for (int z = count; z < decimalPoint; z++)
                {
                    destination[n++] = (byte)'0';
                }
                return n;
            }
            // Written one place to the right, then the whole part moved back over the point's place.
            WriteDigits(digits, destination[(n + 1)..], count);
            destination.Slice(n + 1, decimalPoint).CopyTo(destination[n..]);
            destination[n + decimalPoint] = (byte)'.';
            return n + count + 1;
        }
        WriteDigits(digits, destination[(n + 1)..], count);
        destination[n] = destination[n + 1];
        n++;
        if (count > 1)
        {
            destination[n] = (byte)'.';
            n += count;
        }
        destination[n++] = (byte)'E';
        destination[n++] = leadExponent < 0 ? (byte)'-' : (byte)'+';
        int magnitude = Math.Abs(leadExponent);
        int width = magnitude >= 100 ? 3 : magnitude >= 10 ? 2 : 1;
        WriteDigits((ulong)magnitude, destination[n..], width);
        return n + width;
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
