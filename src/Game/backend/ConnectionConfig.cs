using System.Text.Json.Serialization;
using Engine;

namespace Corvel.Vantor;

/// <summary>A byte array kept as a record of its own in the settings (base64 in the data file).</summary>
public sealed class SpecialByteArray
{
    public byte[] Bytes = Array.Empty<byte>();
}

/// <summary>
/// The backend connection's deployment settings: where to connect, the application key and the
/// signing material. Registered in the configuration registry ("config/ConnectionConfig"). Without a
/// server address the client stays offline. The secret and the key-mixing bytes are deployment data:
/// they are never logged and never written anywhere by the client.
/// </summary>
public sealed class ConnectionConfig : DataAsset
{
    /// <summary>The application key sent as "key" in every signed envelope.</summary>
    public string AppKey = string.Empty;

    /// <summary>The application secret from which the signing key is derived.</summary>
    public SpecialByteArray AppSecretBytes = new();

    /// <summary>The 16-byte constant mixed into the secret to form the signing key.</summary>
    public SpecialByteArray KeyMixingBytes = new();

    /// <summary>The configured (bootstrap) address that the handshake goes to; empty for offline play.</summary>
    public string ServerURL = string.Empty;

    /// <summary>Hosts a handshake may name as the working address, besides the configured one's own host.</summary>
    public List<string> AllowedHosts = new();

    /// <summary>A server address given on the command line; it replaces <see cref="ServerURL"/> of every configuration.</summary>
    [JsonIgnore]
    public static string? ServerUrlOverride { get; set; }

    /// <summary>The address the handshake goes to: the command-line one when given, else the configured one.</summary>
    [JsonIgnore]
    public string BootstrapURL => string.IsNullOrEmpty(ServerUrlOverride) ? ServerURL : ServerUrlOverride;

    // The secret stays out of every text form.
    public override string ToString() => $"[ConnectionConfig: Name={Name}, AppKey={AppKey}, ServerURL={BootstrapURL}]";
}
