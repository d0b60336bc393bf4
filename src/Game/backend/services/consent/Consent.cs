/*
 * Turns the backend's answer to a consent check into one validated record. Create returns null
 * quietly when there is nothing to ask and hands anything else to Read, which fills a fresh object
 * step by step and passes it out only after the last check, so a half-read record never reaches a
 * caller. Read reports a failure as a text, which Create logs before it also returns null. Once
 * the record is out, only UserAction can still change, and only from inside the assembly.
 */
using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services;

/// <summary>
/// One consent requirement as the backend describes it, with the prompt's texts by message type
/// (compared ignoring case). Made only by <see cref="Create"/>.
/// </summary>
public sealed class Consent
{
    /// <summary>
    /// The two message types with a property of their own; texts of other types are reached through
    /// GetKeyedMessage.
    /// </summary>
    public const string DEFAULT_MESSAGE_KEY = "CONSENT_MESSAGE_DEFAULT";
    public const string INCENTIVISED_MESSAGE_KEY = "CONSENT_MESSAGE_INCENTIVISED";
    public const string MESSAGE_TYPE_KEY = "message_type";
    public const string MESSAGE_VALUE_KEY = "message";

    private const string MalformedMessages = "[VANTOR CONSENT SERVICE] Response from server has malformed messages payload - message entries aren't dictionaries.";
    private const string UnrecognisedStatus = "[VANTOR CONSENT SERVICE] Response from the server has an unrecognised status - client/server API mismatch";

    private readonly Dictionary<string, string> m_keyedMessages = new(StringComparer.OrdinalIgnoreCase);

    private Consent()
    {
    }

    public ConsentStatus Status { get; private set; }

    /// <summary>The answer the backend has stored for the user; set by a confirmed update.</summary>
    public ConsentAction UserAction { get; internal set; } = ConsentAction.None;

    /// <summary>
    /// Keeps this opt-in default when the scheme details are absent or carry an unknown
    /// "user_action_type".
    /// </summary>
    public UserConsentActionType UserActionType { get; private set; } = UserConsentActionType.UserMustOptIn;

    public ConsentAdsInteraction AdsInteraction { get; private set; } = ConsentAdsInteraction.None;

    public string Name { get; private set; } = string.Empty;

    public int Priority { get; private set; }

    public string RegulatorySchemeID { get; private set; } = string.Empty;

    public bool IsIncentivised { get; private set; }

    public string DefaultMessage => GetKeyedMessage(DEFAULT_MESSAGE_KEY);

    public string IncentivisedMessage => GetKeyedMessage(INCENTIVISED_MESSAGE_KEY);

    /// <summary>
    /// A type the answer did not carry gives an empty text rather than null, so DefaultMessage and
    /// IncentivisedMessage are never null either.
    /// </summary>
    public string GetKeyedMessage(string key) => m_keyedMessages.TryGetValue(key, out string? message) ? message : string.Empty;

    /// <summary>
    /// The record of a check answer, or null. A key that is missing and a key that is present with
    /// null are told apart: "consent": null means "nothing to ask" and "opt": null (or
    /// "consent_scheme": null) means "no scheme details", giving the defaults; a missing "name",
    /// "priority", "status", "consent_scheme" or "opt", or a value of the wrong kind, is a malformed
    /// answer (logged, no record). An answer without "messages" gives a record without texts.
    /// </summary>
    public static Consent? Create(IReadOnlyDictionary<string, object?>? answer)
    {
        // A missing "consent" is treated like a null one: both return null without a log line,
        // unlike the failures reported by Read.
        if (answer == null || !answer.TryGetValue("consent", out object? consentValue) || consentValue == null)
        {
            return null;
        }
        string? failure = Read(answer, consentValue, out var record);
        if (failure != null)
        {
            // The failure is passed as an argument and not as the format, so its contents are not
            // parsed for placeholders.
            Log.Error(LogID.VANTOR, "{0}", failure);
            return null;
        }
        return record;
    }

    /// <summary>
    /// Returns null on success and the text to log on failure; the record is set only on success.
    /// The checks run in the order messages, name, priority, status, scheme, and the first one to
    /// fail decides the text.
    /// </summary>
    private static string? Read(IReadOnlyDictionary<string, object?> answer, object consentValue, out Consent? record)
    {
        record = null;
        if (consentValue is not Dictionary<string, object?> consent)
        {
            return "[VANTOR CONSENT SERVICE] The \"consent\" member is not an object.";
        }
        var result = new Consent();
        if (answer.TryGetValue("messages", out object? messagesValue) && messagesValue != null)
        {
            if (messagesValue is not List<object?> messages)
            {
                return MalformedMessages;
            }
            foreach (object? entry in messages)
            {
                if (entry is not Dictionary<string, object?> message)
                {
                    return MalformedMessages;
                }
                // An entry without both texts is skipped and does not fail the answer; only an
                // entry that is no dictionary does.
                if (message.TryGetValue(MESSAGE_TYPE_KEY, out object? type) && type is string typeText
                    && message.TryGetValue(MESSAGE_VALUE_KEY, out object? text) && text is string messageText)
                {
                    // Assigning through the indexer lets a repeated type replace the earlier text,
                    // also when the two differ only in case; Add would throw there.
                    result.m_keyedMessages[typeText] = messageText;
                }
            }
        }

        if (!consent.TryGetValue("name", out object? name))
        {
            return "[VANTOR CONSENT SERVICE] The consent record has no \"name\".";
        }
        // A number such as 12 becomes "12" under any culture. A list or dictionary is not
        // IConvertible and falls to the last arm, whose null is the marker tested right after the
        // switch.
        result.Name = name switch
        {
            null => string.Empty,
            string text => text,
            IConvertible scalar => scalar.ToString(CultureInfo.InvariantCulture),
            _ => null!,
        };
        if (result.Name == null)
        {
            return "[VANTOR CONSENT SERVICE] The consent record's \"name\" is not a text.";
        }
        // The key is tested separately so that an absent priority is refused instead of passing as
        // the default 0.
        if (!consent.ContainsKey("priority") || !Helpers.TryGetNumericValue(consent, "priority", 0, out int priority))
        {
            return "[VANTOR CONSENT SERVICE] The consent record has no numeric \"priority\" within range.";
        }
        result.Priority = priority;

        // Status and action sit beside "consent" in the answer, not inside it. An unknown status
        // refuses the whole record, while a missing or unknown action only leaves UserAction at
        // None.
        if (!answer.TryGetValue("status", out object? status) || status is not string statusText || !ConsentHelpers.TryParseConsentStatus(statusText, out var parsedStatus))
        {
            return UnrecognisedStatus;
        }
        result.Status = parsedStatus;
        if (answer.TryGetValue("action", out object? action) && action is string actionText && ConsentHelpers.TryParseConsentAction(actionText, out var parsedAction))
        {
            result.UserAction = parsedAction;
        }

        if (!consent.TryGetValue("consent_scheme", out object? schemeValue))
        {
            return "[VANTOR CONSENT SERVICE] The consent record has no \"consent_scheme\".";
        }
        // A null scheme enters neither this branch nor the one that fails, so the property
        // defaults stand.
        if (schemeValue is Dictionary<string, object?> scheme)
        {
            if (!scheme.TryGetValue("opt", out object? optValue))
            {
                return "[VANTOR CONSENT SERVICE] The consent scheme has no \"opt\".";
            }
            if (optValue is Dictionary<string, object?> opt)
            {
                // Only a boolean true counts; a 1 or the text "true" leaves the flag false.
                result.IsIncentivised = opt.TryGetValue("incenvitised", out object? incentive) && incentive is true;
                if (Helpers.TryGetTypedValue(opt, "scheme_id", (string?)null, out string? schemeId))
                {
                    result.RegulatorySchemeID = schemeId!;
                }
                if (Helpers.TryGetTypedValue(opt, "ads_interaction", (string?)null, out string? ads))
                {
                    // The returned flag can be ignored because an unknown text sets None, which is
                    // also the property's default.
                    ConsentHelpers.TryParseConsentAdsInteraction(ads, out var interaction);
                    result.AdsInteraction = interaction;
                }
                if (Helpers.TryGetTypedValue(opt, "user_action_type", (string?)null, out string? actionType)
                    && ConsentHelpers.TryParseUserConsentRequirement(actionType, out var requirement))
                {
                    result.UserActionType = requirement;
                }
            }
        }
        else if (schemeValue != null)
        {
            return "[VANTOR CONSENT SERVICE] The \"consent_scheme\" member is not an object.";
        }
        record = result;
        return null;
    }

    /// <summary>
    /// Only the free texts pass through LogText.Of; the other values are enumerations, a number and
    /// a flag.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Consent entity: [Name]: {0}, [Priority]: {1}, [Scheme ID]: {2}, [User Action Type]: {3}, [Status]: {4}, [User Action]: {5}, [Is Incentivised]: {6}, [Default String]: {7}",
        LogText.Of(Name), Priority, LogText.Of(RegulatorySchemeID), UserActionType, Status, UserAction, IsIncentivised, LogText.Of(DefaultMessage));
}
