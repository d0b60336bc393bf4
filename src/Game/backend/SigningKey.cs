using System.Text;

namespace Corvel.Vantor;

/// <summary>
/// Derives the HMAC key of the envelope hash from the application secret: each of the secret's
/// first 16 bytes is mixed (exclusive-or) with the key-mixing constant, later bytes become 0, the
/// result is written as lowercase hexadecimal, and the key is that text's ASCII bytes. The server
/// derives the same key, so the derivation is kept as it is, including the zeroing after byte 16:
/// a longer secret adds nothing but zeros and is warned about.
/// </summary>
public static class SigningKey
{
    public const int MixedLength = 16;

    public static byte[] Derive(ReadOnlySpan<byte> secret, ReadOnlySpan<byte> mixing)
    {
        var mixed = new byte[secret.Length];
        int n = Math.Min(Math.Min(secret.Length, mixing.Length), MixedLength);
        for (int i = 0; i < n; i++)
        {
            mixed[i] = (byte)(secret[i] ^ mixing[i]);
        }
        string hex = Convert.ToHexStringLower(mixed);
        Array.Clear(mixed);
        return Encoding.ASCII.GetBytes(hex);
    }
}
