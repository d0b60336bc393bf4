/*
 * Signs many short records at once by giving each vector lane one record and running the SHA-1
 * rounds on all lanes together. ComputeMany gathers record indexes into batches for ComputeLanes
 * and sends long records and small leftovers to SignOne. ComputeLanes pads the records,
 * interleaves their words, runs Compress block by block from the precomputed inner state, then
 * once more for the outer hash. The rounds see only ILanes, which Lanes512 and Lanes implement
 * over fixed and runtime-sized vectors. Passes overwrite the instance's work arrays, so one
 * instance must run only one vector pass at a time.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvel.Core.Storage;

// The vector passes: one record per lane, the SHA-1 rounds worked on all lanes at once.
internal sealed partial class JournalHmac
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComputeMany<TV>(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, Span<byte> hashes)
        where TV : unmanaged, ILanes<TV>
    {
        int lanes = Unsafe.SizeOf<TV>() / sizeof(uint);
        Span<int> batch = stackalloc int[lanes];
        int count = 0;
        for (int r = 0; r < records.Length; r++)
        {
            // The limit is 256 - 4 - 9 = 243 bytes: with the ordinal and the least padding that
            // exactly fills a lane's 256-byte slot in m_tails. One byte more would need a fifth
            // block and spill into the next lane's slot.
            if (records[r].Length > MaxLaneRecord)
            {
                SignOne(source, records, r, hashes);
                continue;
            }
            // The index is kept rather than the range, because it also fixes where the hash goes;
            // signing out of order is therefore harmless.
            batch[count++] = r;
            if (count == lanes)
            {
                ComputeLanes<TV>(source, records, batch, count, hashes);
                count = 0;
            }
        }
        // A pass does the full vector work however few lanes are filled, so one or two leftovers
        // are signed singly. With 8 lanes, 19 short records take two full passes and a third with
        // 3 lanes in use; 18 take two passes and two SignOne calls.
        if (count > 2)
        {
            ComputeLanes<TV>(source, records, batch, count, hashes);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            SignOne(source, records, batch[i], hashes);
        }
    }

    // Up to one record per lane, each at most MaxLaneRecord bytes; unused lanes compute nothing of use.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComputeLanes<TV>(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, ReadOnlySpan<int> batch, int count, Span<byte> hashes)
        where TV : unmanaged, ILanes<TV>
    {
        int lanes = Unsafe.SizeOf<TV>() / sizeof(uint);
        Span<int> blocks = stackalloc int[MaxLanes];
        int maxBlocks = 0;
        // With idle lanes the minimum stays 0, so every block goes through the mask below; a full
        // batch ends with the block count of its shortest record.
        int minBlocks = count < lanes ? 0 : int.MaxValue;
        for (int l = 0; l < count; l++)
        {
            SignedRange range = records[batch[l]];
            // A 51-byte record gives (51 + 13 + 63) / 64 = 1 block, a 52-byte one gives 2, and an
            // empty one still takes 1.
            int n = TailBlocks(range.Length);
            // No block of the record has been hashed yet, so the whole record is its own tail.
            // Only n blocks of the slot are rewritten; what lies after them is left from earlier
            // passes and must not be loaded.
            WritePaddedTail(source.Slice(range.Offset, range.Length), range.Ordinal, range.Length, m_tails.AsSpan(l * LaneBytes, n * BlockSize));
            blocks[l] = n;
            maxBlocks = Math.Max(maxBlocks, n);
            minBlocks = Math.Min(minBlocks, n);
        }

        TV a = Broadcast<TV>(InnerState), b = Broadcast<TV>(InnerState + 1), c = Broadcast<TV>(InnerState + 2),
            d = Broadcast<TV>(InnerState + 3), e = Broadcast<TV>(InnerState + 4);
        TV k0 = Broadcast<TV>(RoundConstants), k1 = Broadcast<TV>(RoundConstants + 1),
            k2 = Broadcast<TV>(RoundConstants + 2), k3 = Broadcast<TV>(RoundConstants + 3);

        // w and words view the same memory: w[i] is word i of all lanes, while words reaches a
        // single lane's word. Rows are lanes apart here, not MaxLanes as in m_broadcast.
        Span<TV> w = MemoryMarshal.Cast<uint, TV>(m_schedule.AsSpan(0, 80 * lanes));
        ref uint words = ref MemoryMarshal.GetArrayDataReference(m_schedule);
        ref byte tails = ref MemoryMarshal.GetArrayDataReference(m_tails);
        for (int block = 0; block < maxBlocks; block++)
        {
            // Word i of lane l goes to i * lanes + l, big-endian as SHA-1 reads it.
            for (int l = 0; l < lanes; l++)
            {
                // A finished lane keeps its old schedule words; whatever they produce is masked
                // away below.
                if (block >= blocks[l])
                {
                    continue;
                }
                ref byte bytes = ref Unsafe.Add(ref tails, l * LaneBytes + block * BlockSize);
                for (int i = 0; i < 16; i++)
                {
                    Unsafe.Add(ref words, i * lanes + l) = BinaryPrimitives.ReverseEndianness(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref bytes, i * 4)));
                }
            }
            // The rounds work on copies, since the state before the block is still needed for
            // lanes that have already ended.
            TV na = a, nb = b, nc = c, nd = d, ne = e;
            Compress(ref na, ref nb, ref nc, ref nd, ref ne, k0, k1, k2, k3, w);
            // Here every lane still has data. In a full batch with block counts from 1 to 3, block
            // 0 takes this path and blocks 1 and 2 need the mask.
            if (block < minBlocks)
            {
                a = na;
                b = nb;
                c = nc;
                d = nd;
                e = ne;
                continue;
            }
            // Lanes whose record has no more blocks keep their state.
            for (int l = 0; l < lanes; l++)
            {
                m_mask[l] = block < blocks[l] ? uint.MaxValue : 0;
            }
            TV live = Unsafe.ReadUnaligned<TV>(ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetArrayDataReference(m_mask)));
            // The mask words are all ones or all zeros, so this takes the new state in live lanes
            // and the old one in the rest.
            a = (na & live) | (a & ~live);
            b = (nb & live) | (b & ~live);
            c = (nc & live) | (c & ~live);
            d = (nd & live) | (d & ~live);
            e = (ne & live) | (e & ~live);
        }

        // The inner digests become the outer message, so they must be stored before a to e are
        // reloaded with the outer state. Five digest words, one padding word, nine zeros and the
        // length make up the 16 words; Compress rebuilds the other 64.
        w[0] = a;
        w[1] = b;
        w[2] = c;
        w[3] = d;
        w[4] = e;
        w[5] = Broadcast<TV>(OuterPadding);
        w.Slice(6, 9).Clear();
        // The length is (64 + 20) * 8 = 672 bits, which fits the low word, so the high length word
        // in w[14] stays zero.
        w[15] = Broadcast<TV>(OuterLength);
        a = Broadcast<TV>(OuterState);
        b = Broadcast<TV>(OuterState + 1);
        c = Broadcast<TV>(OuterState + 2);
        d = Broadcast<TV>(OuterState + 3);
        e = Broadcast<TV>(OuterState + 4);
        Compress(ref a, ref b, ref c, ref d, ref e, k0, k1, k2, k3, w);

        Span<TV> digest = MemoryMarshal.Cast<uint, TV>(m_digest.AsSpan(0, 5 * lanes));
        digest[0] = a;
        digest[1] = b;
        digest[2] = c;
        digest[3] = d;
        digest[4] = e;
        ref uint digestWords = ref MemoryMarshal.GetArrayDataReference(m_digest);
        // Idle lanes are left out by stopping at count. If batch[2] is 7, lane 2's digest goes to
        // bytes 140 to 159 of hashes.
        for (int l = 0; l < count; l++)
        {
            Span<byte> hash = hashes.Slice(batch[l] * HashSize, HashSize);
            ref byte h = ref MemoryMarshal.GetReference(hash);
            for (int i = 0; i < 5; i++)
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref h, i * 4), BinaryPrimitives.ReverseEndianness(Unsafe.Add(ref digestWords, i * lanes + l)));
            }
        }
    }

    // The constant at index, in every lane.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TV Broadcast<TV>(int index) where TV : unmanaged =>
        Unsafe.ReadUnaligned<TV>(ref Unsafe.As<uint, byte>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_broadcast), index * MaxLanes)));

    // The same for one block in every lane.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Compress<TV>(ref TV sa, ref TV sb, ref TV sc, ref TV sd, ref TV se, TV k0, TV k1, TV k2, TV k3, Span<TV> schedule)
        where TV : unmanaged, ILanes<TV>
    {
        // This one checked read throws if the schedule is shorter than 80 vectors; the accesses
        // through w below have no bounds checks.
        _ = schedule[79];
        ref TV w = ref MemoryMarshal.GetReference(schedule);
        for (int t = 16; t < 80; t++)
        {
            Unsafe.Add(ref w, t) = Rotate(Unsafe.Add(ref w, t - 3) ^ Unsafe.Add(ref w, t - 8)
                ^ Unsafe.Add(ref w, t - 14) ^ Unsafe.Add(ref w, t - 16), 1);
        }
        TV a = sa, b = sb, c = sc, d = sd, e = se;
        // The variables change roles instead of being shifted along: the new value lands in e,
        // which acts as a in the next round. After five rounds the names line up again, hence the
        // step of 5.
        for (int t = 0; t < 20; t += 5)
        {
            // ((c ^ d) & b) ^ d takes the bit of c where b has a 1 and the bit of d where it has a
            // 0.
            e = e + k0 + Unsafe.Add(ref w, t + 0) + (((c ^ d) & b) ^ d) + Rotate(a, 5);
            b = Rotate(b, 30);
            d = d + k0 + Unsafe.Add(ref w, t + 1) + (((b ^ c) & a) ^ c) + Rotate(e, 5);
            a = Rotate(a, 30);
            c = c + k0 + Unsafe.Add(ref w, t + 2) + (((a ^ b) & e) ^ b) + Rotate(d, 5);
            e = Rotate(e, 30);
            b = b + k0 + Unsafe.Add(ref w, t + 3) + (((e ^ a) & d) ^ a) + Rotate(c, 5);
            d = Rotate(d, 30);
            a = a + k0 + Unsafe.Add(ref w, t + 4) + (((d ^ e) & c) ^ e) + Rotate(b, 5);
            c = Rotate(c, 30);
        }
        for (int t = 20; t < 40; t += 5)
        {
            // The three-way XOR sets a bit where an odd number of the inputs have it set.
            e = e + k1 + Unsafe.Add(ref w, t + 0) + (b ^ c ^ d) + Rotate(a, 5);
            b = Rotate(b, 30);
            d = d + k1 + Unsafe.Add(ref w, t + 1) + (a ^ b ^ c) + Rotate(e, 5);
            a = Rotate(a, 30);
            c = c + k1 + Unsafe.Add(ref w, t + 2) + (e ^ a ^ b) + Rotate(d, 5);
            e = Rotate(e, 30);
            b = b + k1 + Unsafe.Add(ref w, t + 3) + (d ^ e ^ a) + Rotate(c, 5);
            d = Rotate(d, 30);
            a = a + k1 + Unsafe.Add(ref w, t + 4) + (c ^ d ^ e) + Rotate(b, 5);
            c = Rotate(c, 30);
        }
        for (int t = 40; t < 60; t += 5)
        {
            // This is the majority of three: bits 1, 0, 1 give 0 | (1 & 1) = 1.
            e = e + k2 + Unsafe.Add(ref w, t + 0) + ((b & c) | ((b | c) & d)) + Rotate(a, 5);
            b = Rotate(b, 30);
            d = d + k2 + Unsafe.Add(ref w, t + 1) + ((a & b) | ((a | b) & c)) + Rotate(e, 5);
            a = Rotate(a, 30);
            c = c + k2 + Unsafe.Add(ref w, t + 2) + ((e & a) | ((e | a) & b)) + Rotate(d, 5);
            e = Rotate(e, 30);
            b = b + k2 + Unsafe.Add(ref w, t + 3) + ((d & e) | ((d | e) & a)) + Rotate(c, 5);
            d = Rotate(d, 30);
            a = a + k2 + Unsafe.Add(ref w, t + 4) + ((c & d) | ((c | d) & e)) + Rotate(b, 5);
            c = Rotate(c, 30);
        }
        for (int t = 60; t < 80; t += 5)
        {
            e = e + k3 + Unsafe.Add(ref w, t + 0) + (b ^ c ^ d) + Rotate(a, 5);
            b = Rotate(b, 30);
            d = d + k3 + Unsafe.Add(ref w, t + 1) + (a ^ b ^ c) + Rotate(e, 5);
            a = Rotate(a, 30);
            c = c + k3 + Unsafe.Add(ref w, t + 2) + (e ^ a ^ b) + Rotate(d, 5);
            e = Rotate(e, 30);
            b = b + k3 + Unsafe.Add(ref w, t + 3) + (d ^ e ^ a) + Rotate(c, 5);
            d = Rotate(d, 30);
            a = a + k3 + Unsafe.Add(ref w, t + 4) + (c ^ d ^ e) + Rotate(b, 5);
            c = Rotate(c, 30);
        }
        // Adding the incoming state chains this block to the ones before it; sums wrap at 32 bits
        // within each lane.
        sa += a;
        sb += b;
        sc += c;
        sd += d;
        se += e;
    }

    /// <summary>
    /// Callers pass the literals 1, 5 and 30, so that the count can become part of the rotate
    /// instruction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TV Rotate<TV>(TV x, [ConstantExpected] byte n) where TV : unmanaged, ILanes<TV> => TV.RotateLeft(x, n);

    /// <summary>Vector lanes of 32-bit words, with the operations SHA-1 needs.</summary>
    private interface ILanes<TSelf> : IAdditionOperators<TSelf, TSelf, TSelf>, IBitwiseOperators<TSelf, TSelf, TSelf>
        where TSelf : unmanaged, ILanes<TSelf>
    {
        static abstract TSelf RotateLeft(TSelf x, [ConstantExpected] byte n);
    }

    private readonly struct Lanes512 : ILanes<Lanes512>
    {
        /// <summary>
        /// This must stay the only field: the lane count is taken from the struct's size (64 / 4 =
        /// 16), and arrays of uint are reinterpreted as this type.
        /// </summary>
        private readonly Vector512<uint> m_v;

        private Lanes512(Vector512<uint> v) => m_v = v;

        public static Lanes512 operator +(Lanes512 x, Lanes512 y) => new(x.m_v + y.m_v);
        public static Lanes512 operator &(Lanes512 x, Lanes512 y) => new(x.m_v & y.m_v);
        public static Lanes512 operator |(Lanes512 x, Lanes512 y) => new(x.m_v | y.m_v);
        public static Lanes512 operator ^(Lanes512 x, Lanes512 y) => new(x.m_v ^ y.m_v);
        public static Lanes512 operator ~(Lanes512 x) => new(~x.m_v);

        /// <summary>
        /// AVX-512 rotates in one instruction; otherwise two shifts and an OR give the same result.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Lanes512 RotateLeft(Lanes512 x, [ConstantExpected] byte n) =>
            Avx512F.IsSupported ? new(Avx512F.RotateLeft(x.m_v, n)) : new((x.m_v << n) | (x.m_v >>> (32 - n)));
    }

    /// <summary>
    /// The lane count follows the runtime's vector width, for example 4 lanes at 128 bits and 8 at
    /// 256. The public ComputeMany picks this type only when 512-bit vectors are not accelerated
    /// and the count is from 4 to 16.
    /// </summary>
    private readonly struct Lanes : ILanes<Lanes>
    {
        private readonly Vector<uint> m_v;

        private Lanes(Vector<uint> v) => m_v = v;

        public static Lanes operator +(Lanes x, Lanes y) => new(x.m_v + y.m_v);
        public static Lanes operator &(Lanes x, Lanes y) => new(x.m_v & y.m_v);
        public static Lanes operator |(Lanes x, Lanes y) => new(x.m_v | y.m_v);
        public static Lanes operator ^(Lanes x, Lanes y) => new(x.m_v ^ y.m_v);
        public static Lanes operator ~(Lanes x) => new(~x.m_v);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Lanes RotateLeft(Lanes x, [ConstantExpected] byte n)
        {
            // The VL rotate used here takes 256-bit vectors, so the width must be exactly 8 lanes
            // before the conversion.
            if (Vector<uint>.Count == 8 && Avx512F.VL.IsSupported)
            {
                return new(Avx512F.VL.RotateLeft(x.m_v.AsVector256(), n).AsVector());
            }
            // For n = 30 the word is shifted left by 30 and right by 2; the two parts share no
            // bits, so OR joins them.
            return new(Vector.ShiftLeft(x.m_v, n) | Vector.ShiftRightLogical(x.m_v, 32 - n));
        }
    }
}
