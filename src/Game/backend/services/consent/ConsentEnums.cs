/*
 * Defines the consent states, answers and scheme options that ConsentHelpers parses from wire
 * texts, with some identifier constants.
 */
namespace Corvel.Vantor.Services;

public enum ConsentStatus
{
    NoneProvided = 0,
    Pending = 1,
    Provided = 2,
}

/// <summary>
/// Zero means Rejected, so a default value is a refusal; Consent therefore initialises UserAction
/// to None.
/// </summary>
public enum ConsentAction
{
    Rejected = 0,
    OptIn = 1,
    OptOut = 2,
    None = 3,
}

public enum UserConsentActionType
{
    UserMustOptIn = 0,
    UserCanOptOut = 1,
}

public enum ConsentAdsInteraction
{
    None = 0,
    SetConsent = 1,
    SetDoNotSell = 2,
}

/// <summary>Values of "scheme_id".</summary>
public static class ConsentRegulatorySchemeID
{
    public const string GDPR = "GDPR";
    public const string CCPA = "CCPA";
    public const string iOS14 = "iOS14";
}

public static class ConsentPlatform
{
    public const string IOS_OLD = "iosold";
}
