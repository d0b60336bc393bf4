using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace BackendLoopback;

/// <summary>The application key and the signing key the server checks envelopes against.</summary>
public sealed class ServerKeys
{
    public ServerKeys(string appKey, byte[] secret, byte[] mixing)
    {
        AppKey = appKey;
        // Each of the secret's first 16 bytes mixed with the constant, later bytes 0; the key is the hex text's ASCII bytes.
        var mixed = new byte[secret.Length];
        for (int i = 0; i < Math.Min(Math.Min(secret.Length, mixing.Length), 16); i++)
        {
            mixed[i] = (byte)(secret[i] ^ mixing[i]);
        }
        HmacKey = Encoding.ASCII.GetBytes(Convert.ToHexString(mixed).ToLowerInvariant());
    }

    public string AppKey { get; }

    public byte[] HmacKey { get; }

    public string Sign(byte[] message) => Convert.ToHexString(HMACSHA1.HashData(HmacKey, message)).ToLowerInvariant();

    /// <summary>Reads the game's connection settings file (comments allowed).</summary>
    public static ServerKeys FromSettingsFile(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        return new ServerKeys(
            root.GetProperty("AppKey").GetString() ?? string.Empty,
            Convert.FromBase64String(root.GetProperty("AppSecretBytes").GetProperty("Bytes").GetString() ?? string.Empty),
            Convert.FromBase64String(root.GetProperty("KeyMixingBytes").GetProperty("Bytes").GetString() ?? string.Empty));
    }
}
