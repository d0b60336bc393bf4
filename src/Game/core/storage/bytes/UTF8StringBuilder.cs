using System.Runtime.CompilerServices;
using System.Text;

namespace Corvel.Core;

/// <summary>
/// Appends UTF-8 bytes into a caller-supplied array, growing it when needed. The caller takes
/// the (possibly replaced) array back from <see cref="Buffer"/> and the length from <see cref="Offset"/>.
/// </summary>
public struct UTF8StringBuilder
{
    public byte[]? Buffer;
    public int Offset;

    public UTF8StringBuilder(byte[]? buffer, int position)
    {
        Buffer = buffer;
        Offset = position;
    }

    /// <summary>Appends one byte: the low 8 bits of a character below 128.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddCharacter(char c)
    {
        ByteArrayUtils.EnsureCapacity(ref Buffer, Offset, 1);
        Buffer![Offset++] = (byte)c;
    }

    /// <summary>Appends the UTF-8 form of a code point; nothing above U+10FFFF.</summary>
    public void AddCharacter(int codePoint)
    {
        int count = GetNumberOfEncodedBytes(codePoint);
        if (count == 0)
        {
            return;
        }
        ByteArrayUtils.EnsureCapacity(ref Buffer, Offset, count);
        var b = Buffer!;
        switch (count)
        {
            case 1:
                b[Offset] = (byte)codePoint;
                break;
            case 2:
                b[Offset] = (byte)(0xC0 | (codePoint >> 6));
                b[Offset + 1] = (byte)(0x80 | (codePoint & 0x3F));
                break;
            case 3:
                b[Offset] = (byte)(0xE0 | (codePoint >> 12));
                b[Offset + 1] = (byte)(0x80 | ((codePoint >> 6) & 0x3F));
                b[Offset + 2] = (byte)(0x80 | (codePoint & 0x3F));
                break;
            default:
                b[Offset] = (byte)(0xF0 | (codePoint >> 18));
                b[Offset + 1] = (byte)(0x80 | ((codePoint >> 12) & 0x3F));
                b[Offset + 2] = (byte)(0x80 | ((codePoint >> 6) & 0x3F));
                b[Offset + 3] = (byte)(0x80 | (codePoint & 0x3F));
                break;
        }
        Offset += count;
    }

    public static int GetNumberOfEncodedBytes(int codePoint)
    {
        if (codePoint < 0)
        {
            return 0;
        }
        if (codePoint < 0x80)
        {
            return 1;
        }
        if (codePoint < 0x800)
        {
            return 2;
        }
        if (codePoint <= 0xFFFF)
        {
            return 3;
        }
        return codePoint <= 0x10FFFF ? 4 : 0;
    }

    public void AddString(byte[] bytes) => AddSubstring(bytes, 0, bytes.Length);

    /// <summary>Appends text through the platform encoder.</summary>
    public void AddStringSlow(string text)
    {
        ByteArrayUtils.EnsureCapacity(ref Buffer, Offset, Encoding.UTF8.GetMaxByteCount(text.Length));
        Offset += Encoding.UTF8.GetBytes(text, 0, text.Length, Buffer!, Offset);
    }

    public void AddSubstring(byte[] bytes, int length) => AddSubstring(bytes, 0, length);

    public void AddSubstring(byte[] bytes, int start, int length)
    {
        AddSpan(bytes.AsSpan(start, length));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddSpan(ReadOnlySpan<byte> bytes)
    {
        ByteArrayUtils.EnsureCapacity(ref Buffer, Offset, bytes.Length);
        bytes.CopyTo(Buffer.AsSpan(Offset));
        Offset += bytes.Length;
    }

    public void AddPadding(byte c, int count)
    {
        if (count <= 0)
        {
            return;
        }
        ByteArrayUtils.EnsureCapacity(ref Buffer, Offset, count);
        Buffer.AsSpan(Offset, count).Fill(c);
        Offset += count;
    }

    /// <summary>Room for <paramref name="count"/> more bytes; the caller writes them and advances <see cref="Offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Span<byte> Reserve(int count)
    {
        ByteArrayUtils.EnsureCapacity(ref Buffer, Offset, count);
        return Buffer.AsSpan(Offset);
    }
}
