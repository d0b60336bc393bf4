using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvel.Core;

/// <summary>
/// The double nearest to digits × 10^exponent (an even significand on a tie), for up to 19 significant
/// digits and a power of ten that fits 64 bits, worked out exactly in 128-bit integer arithmetic: the
/// quotient or product is cut to 53 bits and rounded from the bits dropped and the remainder. Measured
/// values written with all 17 of their digits come through here instead of the runtime's general parser.
/// </summary>
internal static class ExactDecimalDouble
{
    private const int SignificandBits = 53;

    // The largest power of ten below 2^64.
    public const int MaxPower = 19;

    private static readonly double[] s_exactPowers =
    {
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19,
    };

    /// <summary>
    /// digits × 10^exponent, correctly rounded; false when the exponent is outside ±<see cref="MaxPower"/>
    /// (the caller's general parser reads those). Digits of zero give zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryConvert(ulong digits, int exponent, out double value)
    {
        if (exponent < -MaxPower || exponent > MaxPower)
        {
            value = 0;
            return false;
        }
        if (digits == 0)
        {
            value = 0;
            return true;
        }
        if (digits <= 1UL << SignificandBits)
        {
            // Both the digits and the power are exact doubles, so one operation rounds correctly.
            double whole = digits;
            value = exponent < 0 ? whole / s_exactPowers[-exponent] : whole * s_exactPowers[exponent];
            return true;
        }
        if (exponent >= 0)
        {
            // A whole number of at most 128 bits: nothing is lost but what rounding drops.
            ulong high = Math.BigMul(digits, DecimalDigits.PowersOfTen[exponent], out ulong low);
            value = Round(new UInt128(high, low), false, 0);
            return true;
        }
        // The digits moved up to fill 128 bits, so the quotient keeps at least 64 of them.
        int shift = 64 + BitOperations.LeadingZeroCount(digits);
        UInt128 dividend = (UInt128)digits << shift;
        ulong divisor = DecimalDigits.PowersOfTen[-exponent];
        UInt128 quotient = dividend / divisor;
        bool inexact = dividend - quotient * divisor != UInt128.Zero;
        value = Round(quotient, inexact, -shift);
        return true;
    }

    // value × 2^scale, value cut to 53 bits and rounded to nearest, ties to even; inexact tells that
    // something below value's last bit was not zero.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Round(UInt128 value, bool inexact, int scale)
    {
        int bits = 128 - (int)UInt128.LeadingZeroCount(value);
        int drop = bits - SignificandBits;
        if (drop <= 0)
        {
            return Math.ScaleB((double)(ulong)value, scale);
        }
        ulong significand = (ulong)(value >> drop);
        UInt128 rest = value & ((UInt128.One << drop) - 1);
        UInt128 half = UInt128.One << (drop - 1);
        if (rest > half || (rest == half && (inexact || (significand & 1) != 0)))
        {
            // 2^53 after a carry is still exact.
            significand++;
        }
        return Math.ScaleB((double)significand, scale + drop);
    }
}
