using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
internal sealed partial class JournalHmac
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

    private void SignOne(ReadOnlySpan<byte> source, ReadOnlySpan<SignedRange> records, int index, Span<byte> hashes)
    {
        SignedRange range = records[index];
        Compute(source.Slice(range.Offset, range.Length), range.Ordinal, hashes.Slice(index * HashSize, HashSize));
    }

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
}
