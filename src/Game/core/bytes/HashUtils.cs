using System.Buffers.Binary;
using Engine;

namespace Corvel.Core;

/// <summary>Hash values from raw bytes.</summary>
public static class HashUtils
{
    /// <summary>The four little-endian 32-bit words at offsets 0, 4, 8 and 12, in that order.</summary>
    /// <exception cref="ArgumentException">Fewer than 16 bytes.</exception>
    public static Hash128 ByteArrayToHash128(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < 16)
        {
            throw new ArgumentException($"A 128-bit hash needs 16 bytes, not {buffer.Length}.", nameof(buffer));
        }
        var span = buffer.AsSpan();
        return new Hash128(
            BinaryPrimitives.ReadUInt32LittleEndian(span),
            BinaryPrimitives.ReadUInt32LittleEndian(span[4..]),
            BinaryPrimitives.ReadUInt32LittleEndian(span[8..]),
            BinaryPrimitives.ReadUInt32LittleEndian(span[12..]));
    }
}
