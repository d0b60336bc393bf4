namespace Corvel.Vantor;

/// <summary>Sign-in kinds as the backend names them.</summary>
public static class AuthType
{
    public const string Guid = "guid";
    public const string Facebook = "facebook";
    public const string Google = "google_sign_in";
    public const string AppleGameCentre = "apple_game_centre";
    public const string Anonymous = "guid";
}

public static class Constants
{
    /// <summary>The platform name services send.</summary>
    public const string VantorPlatform = "android";
}
