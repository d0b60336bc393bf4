using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvel.Core;

/// <summary>
/// Decimal digits of whole numbers written eight at a time: each group of eight is worked out in the
/// lanes of one 64-bit register and stored as one word, instead of digit by digit.
/// </summary>
internal static class DecimalDigits
{
    /// <summary>Bytes a write may touch past the last digit (a group is always stored whole).</summary>
    public const int Spill = 7;

    /// <summary>10^0 to 10^19, every power of ten a 64-bit word holds.</summary>
    public static ReadOnlySpan<ulong> PowersOfTen =>
    [
        1UL, 10UL, 100UL, 1_000UL, 10_000UL, 100_000UL, 1_000_000UL, 10_000_000UL, 100_000_000UL, 1_000_000_000UL,
        10_000_000_000UL, 100_000_000_000UL, 1_000_000_000_000UL, 10_000_000_000_000UL, 100_000_000_000_000UL,
        1_000_000_000_000_000UL, 10_000_000_000_000_000UL, 100_000_000_000_000_000UL, 1_000_000_000_000_000_000UL,
        10_000_000_000_000_000_000UL,
    ];

    /// <summary>How many digits <paramref name="value"/> has (1 for zero).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Count(ulong value)
    {
        // log10 from log2, one short at most; zero, which has no bits, still has its one digit.
        int estimate = (BitOperations.Log2(value) + 1) * 1233 >> 12;
        return estimate + (value >= PowersOfTen[estimate] || value == 0 ? 1 : 0);
    }

    /// <summary>
    /// Writes the <paramref name="count"/> digits of <paramref name="value"/> (its <see cref="Count"/>) at
    /// the start of <paramref name="destination"/>, which must have room for <see cref="Spill"/> bytes more.
    /// </summary>
    public static void Write(ulong value, int count, Span<byte> destination)
    {
        if (count <= 8)
        {
            WriteGroup(destination, Group((uint)value) >> ((8 - count) * 8));
            return;
        }
        ulong high = value / 100_000_000;
        uint low = (uint)(value - high * 100_000_000);
        int top = count - 8;
        if (top > 8)
        {
            ulong higher = high / 100_000_000;
            uint middle = (uint)(high - higher * 100_000_000);
            top -= 8;
            WriteGroup(destination, Group((uint)higher) >> ((8 - top) * 8));
            WriteGroup(destination[top..], Group(middle));
            WriteGroup(destination[(top + 8)..], Group(low));
            return;
        }
        WriteGroup(destination, Group((uint)high) >> ((8 - top) * 8));
        WriteGroup(destination[top..], Group(low));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteGroup(Span<byte> destination, ulong group) =>
        BinaryPrimitives.WriteUInt64LittleEndian(destination, group);

    /// <summary>
    /// The eight digits of <paramref name="value"/> (below 10^8, zeros in front) as ASCII bytes, the first
    /// digit in the lowest byte: split into two fours, each four into two pairs, each pair into two digits,
    /// every split done in all lanes at once by a multiply and shift that divides exactly in that range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Group(uint value)
    {
        uint upper = value / 10_000;
        ulong fours = upper | ((ulong)(value - upper * 10_000) << 32);
        // x * 5243 >> 19 is x / 100 for every x below 10,000.
        ulong hundreds = ((fours * 5243) >> 19) & 0x0000_007F_0000_007F;
        ulong pairs = hundreds | ((fours - hundreds * 100) << 16);
        // x * 103 >> 10 is x / 10 for every x below 100.
        ulong tens = ((pairs * 103) >> 10) & 0x000F_000F_000F_000F;
        ulong digits = tens | ((pairs - tens * 10) << 8);
        return digits | 0x3030_3030_3030_3030;
    }
}
