using Engine;

namespace Corvel.Vantor;

/// <summary>The backend connection's deployment settings; the signing and transport settings join it with the transport.</summary>
public sealed class ConnectionConfig : DataAsset
{
    /// <summary>The base address that request paths are appended to.</summary>
    public string ServerURL = string.Empty;
}
