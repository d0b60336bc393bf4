/*
 * Maps wire texts to the four consent enumerations, and ConsentAction back to its text. Each
 * parser sets its out value even when it returns false, so a caller may ignore the flag where the
 * fallback suits, as Consent does for the ads interaction, or test it where an unknown text must
 * be refused, as it does for the status.
 */
namespace Corvel.Vantor.Services;

/// <summary>Converts the consent enumerations to and from their wire texts (exact, case-sensitive).</summary>
public static class ConsentHelpers
{
    public static bool TryParseConsentStatus(string? text, out ConsentStatus status)
    {
        // Unknown texts need a marker outside the enumeration, because NoneProvided is the real
        // result for "needed". A text such as "done" gives -1 here and leaves as NoneProvided with
        // false.
        status = text switch
        {
            "needed" => ConsentStatus.NoneProvided,
            "pending" => ConsentStatus.Pending,
            "completed" => ConsentStatus.Provided,
            _ => (ConsentStatus)(-1),
        };
        if ((int)status < 0)
        {
            status = ConsentStatus.NoneProvided;
            return false;
        }
        return true;
    }

    /// <summary>An unknown text leaves <see cref="ConsentAction.None"/>.</summary>
    public static bool TryParseConsentAction(string? text, out ConsentAction action)
    {
        // Both "none" and an unknown text give None; only the returned flag tells them apart.
        switch (text)
        {
            case "rejected":
                action = ConsentAction.Rejected;
                return true;
            case "opt_in":
                action = ConsentAction.OptIn;
                return true;
            case "opt_out":
                action = ConsentAction.OptOut;
                return true;
            case "none":
                action = ConsentAction.None;
                return true;
            default:
                action = ConsentAction.None;
                return false;
        }
    }

    /// <summary>"none" and the two switches are recognised; anything else gives false and <see cref="ConsentAdsInteraction.None"/>.</summary>
    public static bool TryParseConsentAdsInteraction(string? text, out ConsentAdsInteraction interaction)
    {
        switch (text)
        {
            case "none":
                interaction = ConsentAdsInteraction.None;
                return true;
            case "set_consent":
                interaction = ConsentAdsInteraction.SetConsent;
                return true;
            case "set_do_not_sell":
                interaction = ConsentAdsInteraction.SetDoNotSell;
                return true;
            default:
                interaction = ConsentAdsInteraction.None;
                return false;
        }
    }

    /// <summary>
    /// The texts match two of TryParseConsentAction's, but here they say what the scheme demands of
    /// the user, not what the user answered. Null takes the default branch.
    /// </summary>
    public static bool TryParseUserConsentRequirement(string? text, out UserConsentActionType type)
    {
        switch (text)
        {
            case "opt_in":
                type = UserConsentActionType.UserMustOptIn;
                return true;
            case "opt_out":
                type = UserConsentActionType.UserCanOptOut;
                return true;
            default:
                type = UserConsentActionType.UserMustOptIn;
                return false;
        }
    }

    /// <summary>
    /// The inverse of TryParseConsentAction. A value outside the enumeration throws; UpdateConsent
    /// converts before it builds its request, so nothing is sent in that case.
    /// </summary>
    public static string ToVantorString(this ConsentAction action) => action switch
    {
        ConsentAction.Rejected => "rejected",
        ConsentAction.OptIn => "opt_in",
        ConsentAction.OptOut => "opt_out",
        ConsentAction.None => "none",
        _ => throw new FormatException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VANTOR CONSENT SERVICE] Action to string {0} not supported. Update service code.", action)),
    };
}
