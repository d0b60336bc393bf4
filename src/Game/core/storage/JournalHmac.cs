using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using System.Security.Cryptography;

namespace Corvel.Core.Storage;

/// <summary>Where one record's signed bytes lie in a buffer, and the ordinal signed after them.</summary>
internal readonly struct SignedRange
{
    public SignedRange(int offset, int length, int ordinal)
    {
        Offset = offset;
        Length = length;
        Ordinal = ordinal;
    }

    public int Offset { get; }
    public int Length { get; }
    public int Ordinal { get; }
}

/// <summary>
/// HMAC-SHA1 of journal records: the record's bytes followed by its ordinal (32-bit little-endian).
/// The key's inner and outer pad blocks are compressed once, so a short record costs two SHA-1 blocks
/// and no allocation, and many records are signed side by side, one per vector lane. The result is the
/// standard HMAC-SHA1 of those bytes.
/// </summary>
internal sealed class JournalHmac
{
    public const int HashSize = 20;

    private const int BlockSize = 64;

    // Records that fit in this many blocks with the ordinal and padding share a vector pass; longer ones
    // would keep the other lanes idle, so they are signed alone.
    private const int MaxLaneBlocks = 4;
    private const int LaneBytes = MaxLaneBlocks * BlockSize;
    private const int MaxLaneRecord = LaneBytes - 4 - 9;

    private const uint K0 = 0x5A827999;
    private const uint K1 = 0x6ED9EBA1;
    private const uint K2 = 0x8F1BBCDC;
    private const uint K3 = 0xCA62C1D6;

    // The outer hash always covers the pad block and one 20-byte digest.
    private const uint OuterBits = (BlockSize + HashSize) * 8;

    // Widest vector: 16 lanes.
    private const int MaxLanes = 16;

    // Rows of m_broadcast: each constant repeated for every lane.
    private const int InnerState = 0;
    private const int OuterState = 5;
    private const int RoundConstants = 10;
    private const int OuterPadding = 14;
    private const int OuterLength = 15;
    private const int BroadcastRows = 16;

    private readonly uint[] m_inner = new uint[5];
    private readonly uint[] m_outer = new uint[5];
    private readonly uint[] m_broadcast = new uint[BroadcastRows * MaxLanes];

    // Working memory of the vector passes, kept to spare a clearing on every pass.
    private readonly byte[] m_tails = new byte[MaxLanes * LaneBytes];
    private readonly uint[] m_schedule = new uint[80 * MaxLanes];
    private readonly uint[] m_digest = new uint[5 * MaxLanes];
    private readonly uint[] m_mask = new uint[MaxLanes];

    public JournalHmac(ReadOnlySpan<byte> key)
    {
        Span<byte> k = stackalloc byte[BlockSize];
        k.Clear();
        if (key.Length > BlockSize)
        {
            SHA1.HashData(key, k);
        }
        else
        {
            key.CopyTo(k);
        }
        Span<uint> words = stackalloc uint[80];
        PadWords(k, 0x36, words);
        InitialState(m_inner);
        Compress(m_inner, words);
        PadWords(k, 0x5C, words);
        InitialState(m_outer);
        Compress(m_outer, words);
        k.Clear();

        ReadOnlySpan<uint> rows = [m_inner[0], m_inner[1], m_inner[2], m_inner[3], m_inner[4],
            m_outer[0], m_outer[1], m_outer[2], m_outer[3], m_outer[4], K0, K1, K2, K3, 0x80000000, OuterBits];
        for (int i = 0; i < BroadcastRows; i++)
        {
            m_broadcast.AsSpan(i * MaxLanes, MaxLanes).Fill(rows[i]);
        }
    }

    /// <summary>Signs one record.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Compute(ReadOnlySpan<byte> record, int ordinal, Span<byte> hash)
    {
        Span<uint> state = stackalloc uint[5];
        m_inner.CopyTo(state);
        Span<uint> words = stackalloc uint[80];
        int offset = 0;
        while (record.Length - offset >= BlockSize)
        {
            LoadWords(record.Slice(offset, BlockSize), words);
            Compress(state, words);
            offset += BlockSize;
        }

        Span<byte> tail = stackalloc byte[BlockSize * 2];
        int tailBlocks = TailBlocks(record.Length - offset);
        WritePaddedTail(record.Slice(offset), ordinal, record.Length, tail.Slice(0, tailBlocks * BlockSize));
        for (int b = 0; b < tailBlocks; b++)
        {
            LoadWords(tail.Slice(b * BlockSize, BlockSize), words);
            Compress(state, words);
        }

        OuterWords(state, words);
        m_outer.CopyTo(state);
        Compress(state, words);
        for (int i = 0; i < 5; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(hash.Slice(i * 4), state[i]);
        }
    }

    /// <summary>Signs every record; record i's hash goes to <paramref name="hashes"/> at i * 20.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ComputeMany(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, Span<byte> hashes)
    {
        if (hashes.Length < records.Length * HashSize)
        {
            throw new ArgumentException("Too little room for the hashes.", nameof(hashes));
        }
        if (Vector512.IsHardwareAccelerated && Vector512<uint>.Count <= MaxLanes)
        {
            ComputeMany<Lanes512>(source, records, hashes);
        }
        else if (Vector.IsHardwareAccelerated && Vector<uint>.Count >= 4 && Vector<uint>.Count <= MaxLanes)
        {
            ComputeMany<Lanes>(source, records, hashes);
        }
        else
        {
            for (int r = 0; r < records.Length; r++)
            {
                SignOne(source, records, r, hashes);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComputeMany<TV>(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, Span<byte> hashes)
        where TV : unmanaged, ILanes<TV>
    {
        int lanes = Unsafe.SizeOf<TV>() / sizeof(uint);
        Span<int> batch = stackalloc int[lanes];
        int count = 0;
        for (int r = 0; r < records.Length; r++)
        {
            if (records[r].Length > MaxLaneRecord)
            {
                SignOne(source, records, r, hashes);
                continue;
            }
            batch[count++] = r;
            if (count == lanes)
            {
                ComputeLanes<TV>(source, records, batch, count, hashes);
                count = 0;
            }
        }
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

    private void SignOne(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, int index, Span<byte> hashes)
    {
        SignedRange range = records[index];
        Compute(source.Slice(range.Offset, range.Length), range.Ordinal, hashes.Slice(index * HashSize, HashSize));
    }

    // Up to one record per lane, each at most MaxLaneRecord bytes; unused lanes compute nothing of use.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComputeLanes<TV>(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, ReadOnlySpan<int> batch, int count, Span<byte> hashes)
        where TV : unmanaged, ILanes<TV>
    {
        int lanes = Unsafe.SizeOf<TV>() / sizeof(uint);
        Span<int> blocks = stackalloc int[MaxLanes];
        int maxBlocks = 0;
        int minBlocks = count < lanes ? 0 : int.MaxValue;
        for (int l = 0; l < count; l++)
        {
            SignedRange range = records[batch[l]];
            int n = TailBlocks(range.Length);
            WritePaddedTail(source.Slice(range.Offset, range.Length), range.Ordinal, range.Length, m_tails.AsSpan(l * LaneBytes, n * BlockSize));
            blocks[l] = n;
            maxBlocks = Math.Max(maxBlocks, n);
            minBlocks = Math.Min(minBlocks, n);
        }

        TV a = Broadcast<TV>(InnerState), b = Broadcast<TV>(InnerState + 1), c = Broadcast<TV>(InnerState + 2),
            d = Broadcast<TV>(InnerState + 3), e = Broadcast<TV>(InnerState + 4);
        TV k0 = Broadcast<TV>(RoundConstants), k1 = Broadcast<TV>(RoundConstants + 1),
            k2 = Broadcast<TV>(RoundConstants + 2), k3 = Broadcast<TV>(RoundConstants + 3);

        Span<TV> w = MemoryMarshal.Cast<uint, TV>(m_schedule.AsSpan(0, 80 * lanes));
        ref uint words = ref MemoryMarshal.GetArrayDataReference(m_schedule);
        ref byte tails = ref MemoryMarshal.GetArrayDataReference(m_tails);
        for (int block = 0; block < maxBlocks; block++)
        {
            // Word i of lane l goes to i * lanes + l, big-endian as SHA-1 reads it.
            for (int l = 0; l < lanes; l++)
            {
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
            TV na = a, nb = b, nc = c, nd = d, ne = e;
            Compress(ref na, ref nb, ref nc, ref nd, ref ne, k0, k1, k2, k3, w);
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
            a = (na & live) | (a & ~live);
            b = (nb & live) | (b & ~live);
            c = (nc & live) | (c & ~live);
            d = (nd & live) | (d & ~live);
            e = (ne & live) | (e & ~live);
        }

        w[0] = a;
        w[1] = b;
        w[2] = c;
        w[3] = d;
        w[4] = e;
        w[5] = Broadcast<TV>(OuterPadding);
        w.Slice(6, 9).Clear();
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

    /// <summary>Blocks the last part of a message takes: the bytes, the ordinal, the 0x80 byte and the bit length.</summary>
    private static int TailBlocks(int bytes) => (bytes + 4 + 9 + BlockSize - 1) / BlockSize;

    // The rest of the record and its ordinal, then the padding of an inner message of the pad block,
    // recordLength bytes and the ordinal.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WritePaddedTail(ReadOnlySpan<byte> rest, int ordinal, int recordLength, Span<byte> destination)
    {
        ref byte start = ref MemoryMarshal.GetReference(destination);
        for (int i = 0; i < destination.Length; i += 16)
        {
            Vector128<byte>.Zero.StoreUnsafe(ref start, (nuint)i);
        }
        rest.CopyTo(destination);
        int pos = rest.Length;
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(pos), ordinal);
        destination[pos + 4] = 0x80;
        BinaryPrimitives.WriteUInt64BigEndian(destination.Slice(destination.Length - 8), ((ulong)recordLength + BlockSize + 4) * 8);
    }

    private static void PadWords(ReadOnlySpan<byte> key, byte pad, Span<uint> words)
    {
        Span<byte> block = stackalloc byte[BlockSize];
        for (int i = 0; i < BlockSize; i++)
        {
            block[i] = (byte)(key[i] ^ pad);
        }
        LoadWords(block, words);
        block.Clear();
    }

    private static void OuterWords(ReadOnlySpan<uint> innerDigest, Span<uint> words)
    {
        innerDigest.CopyTo(words);
        words[5] = 0x80000000;
        words.Slice(6, 9).Clear();
        words[15] = OuterBits;
    }

    private static void InitialState(Span<uint> state)
    {
        state[0] = 0x67452301;
        state[1] = 0xEFCDAB89;
        state[2] = 0x98BADCFE;
        state[3] = 0x10325476;
        state[4] = 0xC3D2E1F0;
    }

    private static void LoadWords(ReadOnlySpan<byte> block, Span<uint> words)
    {
        for (int i = 0; i < 16; i++)
        {
            words[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(i * 4));
        }
    }

    // One SHA-1 block, whose 16 words are the first of the 80 in schedule.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Compress(Span<uint> state, Span<uint> schedule)
    {
        _ = schedule[79];
        ref uint w = ref MemoryMarshal.GetReference(schedule);
        for (int t = 16; t < 80; t++)
        {
            Unsafe.Add(ref w, t) = BitOperations.RotateLeft(Unsafe.Add(ref w, t - 3) ^ Unsafe.Add(ref w, t - 8)
                ^ Unsafe.Add(ref w, t - 14) ^ Unsafe.Add(ref w, t - 16), 1);
        }
        // Each round adds the rotated newest word last, so only that addition waits on the round before.
        uint a = state[0], b = state[1], c = state[2], d = state[3], e = state[4];
        for (int t = 0; t < 20; t += 5)
        {
            e = e + K0 + Unsafe.Add(ref w, t + 0) + (((c ^ d) & b) ^ d) + BitOperations.RotateLeft(a, 5);
            b = BitOperations.RotateLeft(b, 30);
            d = d + K0 + Unsafe.Add(ref w, t + 1) + (((b ^ c) & a) ^ c) + BitOperations.RotateLeft(e, 5);
            a = BitOperations.RotateLeft(a, 30);
            c = c + K0 + Unsafe.Add(ref w, t + 2) + (((a ^ b) & e) ^ b) + BitOperations.RotateLeft(d, 5);
            e = BitOperations.RotateLeft(e, 30);
            b = b + K0 + Unsafe.Add(ref w, t + 3) + (((e ^ a) & d) ^ a) + BitOperations.RotateLeft(c, 5);
            d = BitOperations.RotateLeft(d, 30);
            a = a + K0 + Unsafe.Add(ref w, t + 4) + (((d ^ e) & c) ^ e) + BitOperations.RotateLeft(b, 5);
            c = BitOperations.RotateLeft(c, 30);
        }
        for (int t = 20; t < 40; t += 5)
        {
            e = e + K1 + Unsafe.Add(ref w, t + 0) + (b ^ c ^ d) + BitOperations.RotateLeft(a, 5);
            b = BitOperations.RotateLeft(b, 30);
            d = d + K1 + Unsafe.Add(ref w, t + 1) + (a ^ b ^ c) + BitOperations.RotateLeft(e, 5);
            a = BitOperations.RotateLeft(a, 30);
            c = c + K1 + Unsafe.Add(ref w, t + 2) + (e ^ a ^ b) + BitOperations.RotateLeft(d, 5);
            e = BitOperations.RotateLeft(e, 30);
            b = b + K1 + Unsafe.Add(ref w, t + 3) + (d ^ e ^ a) + BitOperations.RotateLeft(c, 5);
            d = BitOperations.RotateLeft(d, 30);
            a = a + K1 + Unsafe.Add(ref w, t + 4) + (c ^ d ^ e) + BitOperations.RotateLeft(b, 5);
            c = BitOperations.RotateLeft(c, 30);
        }
        for (int t = 40; t < 60; t += 5)
        {
            e = e + K2 + Unsafe.Add(ref w, t + 0) + ((b & c) | ((b | c) & d)) + BitOperations.RotateLeft(a, 5);
            b = BitOperations.RotateLeft(b, 30);
            d = d + K2 + Unsafe.Add(ref w, t + 1) + ((a & b) | ((a | b) & c)) + BitOperations.RotateLeft(e, 5);
            a = BitOperations.RotateLeft(a, 30);
            c = c + K2 + Unsafe.Add(ref w, t + 2) + ((e & a) | ((e | a) & b)) + BitOperations.RotateLeft(d, 5);
            e = BitOperations.RotateLeft(e, 30);
            b = b + K2 + Unsafe.Add(ref w, t + 3) + ((d & e) | ((d | e) & a)) + BitOperations.RotateLeft(c, 5);
            d = BitOperations.RotateLeft(d, 30);
            a = a + K2 + Unsafe.Add(ref w, t + 4) + ((c & d) | ((c | d) & e)) + BitOperations.RotateLeft(b, 5);
            c = BitOperations.RotateLeft(c, 30);
        }
        for (int t = 60; t < 80; t += 5)
        {
            e = e + K3 + Unsafe.Add(ref w, t + 0) + (b ^ c ^ d) + BitOperations.RotateLeft(a, 5);
            b = BitOperations.RotateLeft(b, 30);
            d = d + K3 + Unsafe.Add(ref w, t + 1) + (a ^ b ^ c) + BitOperations.RotateLeft(e, 5);
            a = BitOperations.RotateLeft(a, 30);
            c = c + K3 + Unsafe.Add(ref w, t + 2) + (e ^ a ^ b) + BitOperations.RotateLeft(d, 5);
            e = BitOperations.RotateLeft(e, 30);
            b = b + K3 + Unsafe.Add(ref w, t + 3) + (d ^ e ^ a) + BitOperations.RotateLeft(c, 5);
            d = BitOperations.RotateLeft(d, 30);
            a = a + K3 + Unsafe.Add(ref w, t + 4) + (c ^ d ^ e) + BitOperations.RotateLeft(b, 5);
            c = BitOperations.RotateLeft(c, 30);
        }
        state[0] += a;
        state[1] += b;
        state[2] += c;
        state[3] += d;
        state[4] += e;
    }

    // The same for one block in every lane.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Compress<TV>(ref TV sa, ref TV sb, ref TV sc, ref TV sd, ref TV se, TV k0, TV k1, TV k2, TV k3, Span<TV> schedule)
        where TV : unmanaged, ILanes<TV>
    {
        _ = schedule[79];
        ref TV w = ref MemoryMarshal.GetReference(schedule);
        for (int t = 16; t < 80; t++)
        {
            Unsafe.Add(ref w, t) = Rotate(Unsafe.Add(ref w, t - 3) ^ Unsafe.Add(ref w, t - 8)
                ^ Unsafe.Add(ref w, t - 14) ^ Unsafe.Add(ref w, t - 16), 1);
        }
        TV a = sa, b = sb, c = sc, d = sd, e = se;
        for (int t = 0; t < 20; t += 5)
        {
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
        sa += a;
        sb += b;
        sc += c;
        sd += d;
        se += e;
    }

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
        private readonly Vector512<uint> m_v;

        private Lanes512(Vector512<uint> v) => m_v = v;

        public static Lanes512 operator +(Lanes512 x, Lanes512 y) => new(x.m_v + y.m_v);
        public static Lanes512 operator &(Lanes512 x, Lanes512 y) => new(x.m_v & y.m_v);
        public static Lanes512 operator |(Lanes512 x, Lanes512 y) => new(x.m_v | y.m_v);
        public static Lanes512 operator ^(Lanes512 x, Lanes512 y) => new(x.m_v ^ y.m_v);
        public static Lanes512 operator ~(Lanes512 x) => new(~x.m_v);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Lanes512 RotateLeft(Lanes512 x, [ConstantExpected] byte n) =>
            Avx512F.IsSupported ? new(Avx512F.RotateLeft(x.m_v, n)) : new((x.m_v << n) | (x.m_v >>> (32 - n)));
    }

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
            if (Vector<uint>.Count == 8 && Avx512F.VL.IsSupported)
            {
                return new(Avx512F.VL.RotateLeft(x.m_v.AsVector256(), n).AsVector());
            }
            return new(Vector.ShiftLeft(x.m_v, n) | Vector.ShiftRightLogical(x.m_v, 32 - n));
        }
    }
}
