namespace Corvel.Analytics;

/// <summary>The player's answer on sending device and advertising identifiers with analytics.</summary>
public enum IdentifierConsent
{
    Unknown = 0,
    Allowed = 1,
    Refused = 2,
}
