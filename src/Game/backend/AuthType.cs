namespace Corvel.Vantor;

/// <summary>Sign-in kinds as the backend names them.</summary>
public static class AuthType
{
    public const string Guid = "guid";
    public const string Anonymous = "guid";
}

public static class Constants
{
    /// <summary>The platform name services send.</summary>
    public const string VantorPlatform = "android";
}
