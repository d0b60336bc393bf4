/*
 * Lets a byte array be used as a growing buffer. EnsureCapacity is the short path taken on each
 * append; when room is lacking, Grow checks the runtime limit, NextSize picks the new length and
 * FastResize copies the bytes across. The array is passed by reference and may be replaced, so a
 * reference or span taken before the call can point at the old array afterwards.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvel.Core;

/// <summary>Growth, resize and comparison rules for the byte arrays under the JSON writer.</summary>
public static class ByteArrayUtils
{
    /// <summary>The largest byte array the runtime allows.</summary>
    public const int ArrayMaxSize = 0x7FFFFFC7;

    private const int MinimumGrowSize = 256;
    private const int OneGiB = 1 << 30;

    /// <summary>Makes room for <paramref name="appendLength"/> bytes after <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EnsureCapacity(ref byte[]? bytes, int offset, int appendLength)
    {
        // The sum is taken as a long, so an offset near the int limit can't wrap to a negative
        // number and pass the check below.
        long needed = (long)offset + appendLength;
        if (bytes != null && bytes.Length >= needed)
        {
            return;
        }
        Grow(ref bytes, needed);
    }

    private static void Grow(ref byte[]? bytes, long needed)
    {
        // Past this check needed fits an int, which the cast further down relies on.
        if (needed > ArrayMaxSize || (bytes != null && bytes.Length >= ArrayMaxSize))
        {
            throw new InvalidOperationException(
                "byte[] size reached maximum size of array(0x7FFFFFC7), can not write to single byte[]. " +
                "See the runtime documentation on array size limits (gcAllowVeryLargeObjects).");
        }
        // A missing array gets exactly the needed size, not the 256-byte minimum: one byte at
        // offset 0 gives a 1-byte array, and the next append grows it to 256.
        if (bytes == null)
        {
            bytes = new byte[needed];
            return;
        }
        FastResize(ref bytes, NextSize(bytes.Length, (int)needed));
    }

    /// <summary>The size an array of <paramref name="currentLength"/> grows to when <paramref name="needed"/> bytes must fit.</summary>
    internal static int NextSize(int currentLength, int needed)
    {
        // Otherwise the larger of twice the length and the need wins: from 256 bytes, a need of
        // 300 gives 512 and a need of 1000 gives 1000.
        if (needed < MinimumGrowSize)
        {
            return MinimumGrowSize;
        }
        if (currentLength >= OneGiB)
        {
            return ArrayMaxSize;
        }
        // Doubling a length just under 1 GiB would pass the array limit.
        return (int)Math.Min(ArrayMaxSize, Math.Max(needed, currentLength * 2L));
    }

    public static void FastResize(ref byte[]? array, int newSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newSize);
        if (array == null)
        {
            array = new byte[newSize];
            return;
        }
        if (array.Length == newSize)
        {
            return;
        }
        var resized = GC.AllocateUninitializedArray<byte>(newSize);
        int kept = Math.Min(array.Length, newSize);
        Buffer.BlockCopy(array, 0, resized, 0, kept);
        // The new array was allocated without zeroing, so the tail beyond the copied bytes is
        // cleared here to keep stray memory out of it.
        if (newSize > kept)
        {
            Array.Clear(resized, kept, newSize - kept);
        }
        array = resized;
    }

    /// <summary>
    /// Copies the first newSize bytes into a new array. Unlike FastResize it refuses to grow, so
    /// the copy fills the whole unzeroed allocation.
    /// </summary>
    public static byte[] FastCloneWithResize(byte[]? src, int newSize)
    {
        if (src == null)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(newSize);
            return new byte[newSize];
        }
        ArgumentOutOfRangeException.ThrowIfNegative(newSize);
        if (src.Length < newSize)
        {
            throw new ArgumentException("length < newSize", nameof(newSize));
        }
        var clone = GC.AllocateUninitializedArray<byte>(newSize);
        Buffer.BlockCopy(src, 0, clone, 0, newSize);
        return clone;
    }

    public static bool Equals(byte[]? xs, int xsOffset, int xsCount, byte[]? ys)
        => ys != null && Equals(xs, xsOffset, xsCount, ys, 0, ys.Length);

    /// <summary>
    /// A null array equals nothing, not even another null. Differing counts return false before the
    /// offsets are checked against the arrays.
    /// </summary>
    public static bool Equals(byte[]? xs, int xsOffset, int xsCount, byte[]? ys, int ysOffset, int ysCount)
    {
        if (xs == null || ys == null || xsCount != ysCount)
        {
            return false;
        }
        // The span comparison works a machine word (or vector) at a time.
        return xs.AsSpan(xsOffset, xsCount).SequenceEqual(ys.AsSpan(ysOffset, ysCount));
    }
}
