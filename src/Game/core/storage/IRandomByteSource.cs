using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Corvel.Core.Storage;

/// <summary>Source of the fresh random bytes in every journal record.</summary>
public interface IRandomByteSource
{
    void Fill(Span<byte> destination);
}

/// <summary>Cryptographic random bytes, drawn from the system in blocks to keep per-record cost low.</summary>
public sealed class CryptoRandomSource : IRandomByteSource
{
    private const int BlockSize = 4096;

    private readonly byte[] m_block = new byte[BlockSize];
    private int m_used = BlockSize;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<byte> destination)
    {
        if (destination.Length > BlockSize)
        {
            RandomNumberGenerator.Fill(destination);
            return;
        }
        if (m_used + destination.Length > BlockSize)
        {
            RandomNumberGenerator.Fill(m_block);
            m_used = 0;
        }
        // Bytes handed out are never handed out again.
        if (destination.Length == sizeof(ulong))
        {
            Span<byte> next = m_block.AsSpan(m_used, sizeof(ulong));
            BinaryPrimitives.WriteUInt64LittleEndian(destination, BinaryPrimitives.ReadUInt64LittleEndian(next));
            BinaryPrimitives.WriteUInt64LittleEndian(next, 0);
            m_used += sizeof(ulong);
            return;
        }
        for (int i = 0; i < destination.Length; i++)
        {
            destination[i] = m_block[m_used + i];
            m_block[m_used + i] = 0;
        }
        m_used += destination.Length;
    }
}
