using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvel.Core;

/// <summary>
/// The decimal digits of a finite, non-zero double that read back as it: the fewest digits, and of
/// those the decimal closest to the double (an even last digit on a tie), as value = digits × 10^exponent.
/// This is the text the runtime's shortest formatting gives, worked out in fixed 64-bit arithmetic
/// against a table of 126-bit powers of ten, without its digit-by-digit generation and its big-number
/// fallback; writing large documents of measured values is mostly this.
/// </summary>
internal static class ShortestDouble
{
    private const int SignificandBits = 53;
    private const int LowestExponent = -1074;
    private const long LowestNormalSignificand = 1L << (SignificandBits - 1);
    private const int LowestPower = -324;
    private const int HighestPower = 292;
    private const long Low63 = long.MaxValue;

    // For every k of the range, 10^-k = b × 2^r with 2^125 <= b < 2^126; floor(b) + 1 in two 63-bit halves.
    private static readonly long[] s_powers = PowersOfTen();

    /// <summary>Whether <paramref name="value"/> is one this search gives the digits of: finite and normal.
    /// A subnormal's interval is too wide for it, since its shortest text may be several digits shorter
    /// than its significand's.</summary>
    public static bool Covers(double value) => double.IsNormal(value);

    /// <summary>Digits and exponent of the magnitude of <paramref name="value"/>, which <see cref="Covers"/> must take.</summary>
    public static ulong Digits(double value, out int exponent)
    {
        long bits = BitConverter.DoubleToInt64Bits(value);
        long fraction = bits & (LowestNormalSignificand - 1);
        int biased = (int)((bits >> (SignificandBits - 1)) & 0x7FF);
        int shift = -LowestExponent + 1 - biased;
        long c = LowestNormalSignificand | fraction;
        // A whole number below 2^53 is its own shortest text.
        if (shift > 0 && shift < SignificandBits)
        {
            long whole = c >> shift;
            if (whole << shift == c)
            {
                exponent = 0;
                return (ulong)whole;
            }
        }
        return Decimal(-shift, c, out exponent);
    }

    // The double c × 2^q: the rounding interval's ends and the value itself scaled by 10^-k into fixed
    // point with two fraction bits, then the shortest decimal inside the interval, or the nearest one.
    private static ulong Decimal(int q, long c, out int exponent)
    {
        int odd = (int)c & 1;
        long cb = c << 2;
        long cbr = cb + 2;
        long cbl;
        int k;
        // The lowest normal power of two has subnormals below it at the same spacing.
        if (c != LowestNormalSignificand || q == LowestExponent)
        {
            cbl = cb - 2;
            k = FloorLog10Pow2(q);
        }
        else
        {
            // At a power of two the interval below is half as wide as the one above.
            cbl = cb - 1;
            k = FloorLog10ThreeQuartersPow2(q);
        }
        int h = q + FloorLog2Pow10(-k) + 2;
        // k lies in the table's range for every normal double.
        ref long power = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(s_powers), (k - LowestPower) << 1);
        long g1 = power;
        long g0 = Unsafe.Add(ref power, 1);
        long vb = RoundToOdd(g1, g0, cb << h);
        long vbl = RoundToOdd(g1, g0, cbl << h);
        long vbr = RoundToOdd(g1, g0, cbr << h);

        long s = vb >> 2;
        exponent = k;
        // One digit fewer, when exactly one multiple of ten lies inside the interval; worked out beside
        // the full-length choice and picked at the end, without branches.
        long sp10 = 10 * (long)Math.BigMul((ulong)s, 115_292_150_460_684_698UL << 4, out _);
        long tp10 = sp10 + 10;
        bool lowerInside = vbl + odd <= sp10 << 2;
        bool upperInside = (tp10 << 2) + odd <= vbr;
        bool shorter = s >= 100 && lowerInside != upperInside;
        long shorterDigits = lowerInside ? sp10 : tp10;

        // Otherwise the one of s and s + 1 inside, or when both or neither are, the nearer, with an
        // even last digit on a tie.
        long t = s + 1;
        bool sInside = vbl + odd <= s << 2;
        bool tInside = (t << 2) + odd <= vbr;
        long cmp = vb - ((s + t) << 1);
        int nearerUp = (cmp > 0 ? 1 : 0) | ((cmp == 0 ? 1 : 0) & (int)(s & 1));
        int up = sInside == tInside ? nearerUp : (tInside ? 1 : 0);
        return (ulong)(shorter ? shorterDigits : s + up);
    }

    // The product's high bits, with the bits below them folded into its lowest bit (round to odd).
    private static long RoundToOdd(long g1, long g0, long cp)
    {
        long x1 = (long)Math.BigMul((ulong)g0, (ulong)cp, out _);
        // Both halves of g1 × cp from one multiplication.
        long y1 = (long)Math.BigMul((ulong)g1, (ulong)cp, out ulong low);
        long y0 = (long)low;
        long z = (long)((ulong)y0 >> 1) + x1;
        long vbp = y1 + (long)((ulong)z >> 63);
        return vbp | (long)((ulong)((z & Low63) + Low63) >> 63);
    }

    private static int FloorLog10Pow2(int e) => (int)((e * 661_971_961_083L) >> 41);

    private static int FloorLog10ThreeQuartersPow2(int e) => (int)((e * 661_971_961_083L - 274_743_187_321L) >> 41);

    private static int FloorLog2Pow10(int e) => (int)((e * 913_124_641_741L) >> 38);

    private static long[] PowersOfTen()
    {
        var table = new long[(HighestPower - LowestPower + 1) * 2];
        BigInteger low63 = (BigInteger.One << 63) - 1;
        for (int k = LowestPower; k <= HighestPower; k++)
        {
            int r = FloorLog2Pow10(-k) - 125;
            BigInteger floor;
            if (k <= 0)
            {
                BigInteger power = BigInteger.Pow(10, -k);
                floor = r >= 0 ? power >> r : power << -r;
            }
            else
            {
                floor = (BigInteger.One << -r) / BigInteger.Pow(10, k);
            }
            BigInteger g = floor + 1;
            int index = (k - LowestPower) << 1;
            table[index] = (long)(g >> 63);
            table[index + 1] = (long)(g & low63);
        }
        return table;
    }
}
