/*
 * Checks JournalHmac against the HMACSHA1 of the platform, both one record at a time and in
 * batches. Records are SignedRange slices of one source array, and ComputeMany puts the hash for
 * range i at i * HashSize in a shared output array. Expected builds the reference value from the
 * record's bytes and its ordinal.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

public sealed class JournalHmacTests
{
    // The record signature is the standard HMAC-SHA1 of the record's bytes and its ordinal.
    private static byte[] Expected(byte[] key, ReadOnlySpan<byte> record, int ordinal)
    {
        // The ordinal follows the record as four little-endian bytes, so ordinal 1 adds 01 00 00
        // 00.
        var message = new byte[record.Length + 4];
        record.CopyTo(message);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(record.Length), ordinal);
        return HMACSHA1.HashData(key, message);
    }

    /// <summary>
    /// SHA-1 works in blocks of 64 bytes. HMAC pads a key of up to 64 bytes, but hashes a longer
    /// one first, so 64 and 65 lie on either side of that change.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(200)]
    public void SignsAsHmacSha1AloneAndSideBySide(int keyLength)
    {
        // Seeded with the key length, so a failing case fails again with the same data.
        var random = new Random(keyLength);
        byte[] key = new byte[keyLength];
        random.NextBytes(key);
        byte[] source = new byte[40_000];
        random.NextBytes(source);

        // Every length up to and past the lane limit and across block boundaries, mixed so that lanes of
        // one pass hold records of different block counts.
        var ranges = new List<SignedRange>();
        int offset = 0;
        for (int length = 0; length <= 300; length++)
        {
            ranges.Add(new SignedRange(offset, length, random.Next(int.MinValue, int.MaxValue)));
            // Ranges may overlap, as they are only read. The modulus keeps each start more than
            // 400 bytes from the end of the source, enough for the longest record of 300.
            offset = (offset + 97) % (source.Length - 400);
        }
        SignedRange[] mixed = ranges.OrderBy(_ => random.Next()).ToArray();

        var journalHmac = new JournalHmac(key);
        byte[] hashes = new byte[mixed.Length * JournalHmac.HashSize];
        journalHmac.ComputeMany(source, mixed, hashes);
        byte[] one = new byte[JournalHmac.HashSize];
        for (int i = 0; i < mixed.Length; i++)
        {
            SignedRange r = mixed[i];
            byte[] expected = Expected(key, source.AsSpan(r.Offset, r.Length), r.Ordinal);
            Assert.Equal(expected, hashes.AsSpan(i * JournalHmac.HashSize, JournalHmac.HashSize).ToArray());
            // The same output buffer serves every record, so Compute has to overwrite all of it.
            journalHmac.Compute(source.AsSpan(r.Offset, r.Length), r.Ordinal, one);
            Assert.Equal(expected, one);
        }
    }

    /// <summary>
    /// With a count of 0 the loop checks nothing, and the test is that an empty batch does not
    /// throw. The ranges are 45 bytes long but 50 apart, so a hash that ran into the gap or the
    /// next record would differ.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(17)]
    public void SignsBatchesOfAnySize(int count)
    {
        byte[] key = "DuckJournal"u8.ToArray();
        byte[] source = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        SignedRange[] ranges = Enumerable.Range(0, count).Select(i => new SignedRange(i * 50, 45, i)).ToArray();
        byte[] hashes = new byte[count * JournalHmac.HashSize];
        new JournalHmac(key).ComputeMany(source, ranges, hashes);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(Expected(key, source.AsSpan(i * 50, 45), i), hashes.AsSpan(i * JournalHmac.HashSize, JournalHmac.HashSize).ToArray());
        }
    }
}
