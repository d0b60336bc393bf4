/*
 * Models an inbox message and reads it from the answer trees of the inbox generations. The 1.0
 * reader fills a message directly and returns null when a required key is missing. The 1.1 and 1.2
 * readers go through Initialise, which throws on a bad record; the factory method turns that into
 * a warning and null. A reader also stores the service that can mark the message read.
 * MarkMessageRead later calls that service and sets IsRead from its callback.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services;

/// <summary>The service that marks a message read on the backend; null when it sends nothing for that message.</summary>
public interface IMessageMarkReadService
{
    AsyncVantorOperation<bool>? MarkMessageRead(Message m, Action<bool, int, Message.MessageRecipientType>? callback);
}

/// <summary>The known values of <see cref="Message.Type"/>; the app decides what each means.</summary>
public static class MessageTypes
{
    /// <summary>
    /// Message.Type is a plain int that the readers do not check against this list, so a message
    /// can carry a number that is not named here.
    /// </summary>
    public const int MessageTypeBackground = 0;
    public const int MessageTypeInbox = 1;
    public const int MessageTypePopup = 2;
    public const int MessageTypeFullScreen = 3;
    public const int MessageTypeSale = 10;
    public const int MessageTypeStore = 11;
    public const int MessageTypeCatalogue = 12;
    public const int MessageTypeCustom = 100;
}

/// <summary>One inbox message: an announcement, a gift with a payload, or a note from a player or alliance.</summary>
public sealed class Message
{
    public enum MessageRecipientType
    {
        App = 0,
        User = 1,
        Alliance = 2,
    }

    /// <summary>
    /// Stays inside this class: Initialise throws it, and the factory method that calls Initialise
    /// catches it.
    /// </summary>
    private sealed class MessageFormatException(string message) : Exception(message);

    /// <summary>
    /// Set by the readers only. A message built with new, or read without a service, has null here
    /// and cannot be marked read.
    /// </summary>
    private IMessageMarkReadService? m_markReadService;
    private readonly List<Dictionary<string, string?>> m_localisation = new();

    public string? GUID { get; set; }

    /// <summary>
    /// The value -1 means that the record carried no id.
    /// </summary>
    public int TypedMessageID { get; set; } = -1;

    /// <summary>
    /// Another name for TypedMessageID; it returns the same number for app and alliance messages
    /// too.
    /// </summary>
    public int UserMessageID => TypedMessageID;

    public int Type { get; set; }

    public long ExpiryTime { get; set; }

    public PayloadDescription? PayloadDescription { get; set; }

    public Dictionary<string, object?>? Data { get; set; }

    public bool IsRead { get; set; }

    public MessageRecipientType RecipientType { get; set; }

    public int EventID { get; set; }

    public long RecipientID { get; set; }

    /// <summary>
    /// Derived from ExpiryTime by Initialise only. The 1.0 reader fills just the raw number and
    /// leaves this at the DateTime default, as it does StartAt.
    /// </summary>
    public DateTime ExpireAt { get; set; }

    public long StartingTime { get; set; }

    public DateTime StartAt { get; set; }

    public List<Dictionary<string, string?>> Localisation => m_localisation;

    public bool IsUserMessage => RecipientType == MessageRecipientType.User;

    /// <summary>
    /// Only Initialise reads an event id, so messages from the 1.0 reader are not linked.
    /// </summary>
    public bool LinkedToEvent => EventID > 0;

    /// <summary>The inbox 1.0 reader; null when "guid" or "type" is missing.</summary>
    public static Message? CreateFromDataTree(IMessageMarkReadService? markReadService, IReadOnlyDictionary<string, object?>? tree)
    {
        if (!Helpers.TryGetTypedValue(tree, "guid", (string?)null, out string? guid) || !Helpers.TryGetNumericValue(tree, "type", 0L, out long type))
        {
            return null;
        }
        Helpers.TryGetNumericValue(tree, "expires", 0L, out long expires);
        Helpers.TryGetTypedValue(tree, "read", false, out bool read);
        Helpers.TryGetNumericValue(tree, "msg_id", -1, out int id);
        Helpers.TryGetTypedValue(tree, "data", (Dictionary<string, object?>?)null, out var data);
        // The 1.0 record does not name its recipient type, so the id decides it: msg_id 7 gives a
        // user message, while 0 or a missing id (-1) gives an app message. The first-generation
        // service then refuses to mark that app message read.
        return new Message
        {
            m_markReadService = markReadService,
            GUID = guid,
            Type = unchecked((int)type),
            ExpiryTime = expires,
            PayloadDescription = ReadPayload(tree),
            Data = data,
            IsRead = read,
            TypedMessageID = id,
            RecipientType = id > 0 ? MessageRecipientType.User : MessageRecipientType.App,
        };
    }

    /// <summary>The 1.2 reader: messages are marked read through that service's messaging 1.1 service.</summary>
    public static Message? CreateFromDataTree(MessagingService service, IReadOnlyDictionary<string, object?>? tree, MessageRecipientType recipientType, long recipientId)
        => CreateFromDataTree(service?.MarkReadService, tree, recipientType, recipientId);

    /// <summary>The inbox 1.1 and 1.2 reader; null, with a warning, for a record that does not read.</summary>
    public static Message? CreateFromDataTree(IMessageMarkReadService? markReadService, IReadOnlyDictionary<string, object?>? tree, MessageRecipientType recipientType, long recipientId)
    {
        var message = new Message();
        try
        {
            // Initialise fills the message step by step and may throw halfway. The reference is
            // returned only after it finishes, so callers do not see a partly filled message.
            message.Initialise(markReadService, tree, recipientType, recipientId);
            return message;
        }
        catch (Exception e) when (e is MessageFormatException or ArgumentOutOfRangeException)
        {
            // A bad record costs only itself: the refresh loops skip a null result and go on with
            // the next element.
            Log.Warning(LogID.VANTOR, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Asks the message's service to mark it read. The flag is set only once the backend confirmed
    /// it: a message whose service sends nothing, or whose request fails, stays unread.
    /// </summary>
    public AsyncVantorOperation<bool>? MarkMessageRead(Action<bool, int, MessageRecipientType>? callback)
    {
        if (m_markReadService == null)
        {
            // The callback is not invoked on this path; the null result is the only sign that
            // nothing was sent.
            return null;
        }
        // Wraps the caller's callback so that IsRead is set first. A callback that redraws the
        // inbox therefore already sees the new state. On failure the flag keeps its value and the
        // callback still runs.
        return m_markReadService.MarkMessageRead(this, (success, id, recipient) =>
        {
            if (success)
            {
                IsRead = true;
            }
            callback?.Invoke(success, id, recipient);
        });
    }

    /// <summary>
    /// Drops the recipient type for callers that do not need it. The three-parameter lambda selects
    /// the other overload, so this method does not call itself.
    /// </summary>
    public AsyncVantorOperation<bool>? MarkMessageRead(Action<bool, int>? callback)
        => MarkMessageRead(callback == null ? null : (success, id, _) => callback(success, id));

    /// <summary>
    /// Data and EventID are not part of the text; numbers and dates use the invariant culture.
    /// </summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Concat(
            "[Message: GUID=", GUID, ", TypedMessageID=", TypedMessageID.ToString(c), ", RecipientType=", RecipientType.ToString(),
            ", Type=", Type.ToString(c), ", ExpiryTime=", ExpiryTime.ToString(c), ", ExpireAt=", ExpireAt.ToString(c),
            ", StartingTime=", StartingTime.ToString(c), ", StartAt=", StartAt.ToString(c),
            ", PayloadDescription=", PayloadDescription?.ToString(), ", IsRead=", IsRead.ToString(c), ", RecipientID=", RecipientID.ToString(c),
            ", Localisation=", JSON.Serialise(m_localisation), "]");
    }

    /// <summary>
    /// Call it once, on a new message: localisation entries are appended to the list without
    /// clearing it first.
    /// </summary>
    private void Initialise(IMessageMarkReadService? markReadService, IReadOnlyDictionary<string, object?>? tree, MessageRecipientType recipientType, long recipientId)
    {
        if (!Helpers.TryGetTypedValue(tree, "guid", (string?)null, out string? guid) || !Helpers.TryGetNumericValue(tree, "type", 0L, out long type))
        {
            throw new MessageFormatException("GUID or type not given.");
        }
        Helpers.TryGetNumericValue(tree, "expires", 0L, out long expires);
        Helpers.TryGetNumericValue(tree, "id", -1, out int id);
        Helpers.TryGetTypedValue(tree, "data", (Dictionary<string, object?>?)null, out var data);
        Helpers.TryGetNumericValue(tree, "event_id", 0, out int eventId);
        if (recipientType == MessageRecipientType.Alliance)
        {
            // The caller's recipient id is replaced for alliance messages, since the record names
            // the alliance itself. Both services pass 0 for this kind, and a record with
            // alliance_id 42 ends with RecipientID 42.
            Helpers.TryGetNumericValue(tree, "alliance_id", 0L, out recipientId);
        }
        m_markReadService = markReadService;
        GUID = guid;
        // Keeps the low 32 bits instead of throwing on a large number: 4294967297 becomes 1.
        Type = unchecked((int)type);
        ExpiryTime = expires;
        PayloadDescription = ReadPayload(tree);
        Data = data;
        // No read flag is taken from these records, unlike in the 1.0 reader, so each message
        // starts unread.
        IsRead = false;
        TypedMessageID = id;
        RecipientID = recipientId;
        RecipientType = recipientType;
        EventID = eventId;
        // An absent or null localisation leaves the list empty. Any other value must be a list of
        // objects, or the whole message is rejected.
        if (tree!.TryGetValue("localisation", out object? localisation) && localisation != null)
        {
            if (localisation is not List<object?> entries)
            {
                throw new MessageFormatException("The message localisation is not a list.");
            }
            foreach (object? entry in entries)
            {
                if (entry is not Dictionary<string, object?> texts)
                {
                    throw new MessageFormatException("A message localisation entry is not an object.");
                }
                var map = new Dictionary<string, string?>(StringComparer.Ordinal);
                foreach (var pair in texts)
                {
                    // A value that is not a string becomes null under its key; it does not reject
                    // the message.
                    map[pair.Key] = pair.Value as string;
                }
                m_localisation.Add(map);
            }
        }
        // A record without an expiry sends the default 0 through the same conversion. A failure
        // here rejects the message, although most properties are already set.
        if (!Helpers.TryEpochTimeToUTCTime(ExpiryTime, out DateTime expireAt))
        {
            throw new MessageFormatException("The message expiry is out of range.");
        }
        ExpireAt = expireAt;
        // The start is optional, but once the key is present its value must convert. A null is not
        // skipped here, as it is for the localisation.
        if (tree.TryGetValue("starts", out object? starts))
        {
            // A bool is swapped for null beforehand, so the loose converter does not get the
            // chance to read true as a number.
            if (!Leaderboard.LooseConvert.TryToInt64(starts is bool ? null : starts, out long start))
            {
                throw new MessageFormatException("The message start does not convert to a number.");
            }
            if (!Helpers.TryEpochTimeToUTCTime(start, out DateTime startAt))
            {
                throw new MessageFormatException("The message start is out of range.");
            }
            // Set together and only after both checks, so the raw number and the date agree.
            StartingTime = start;
            StartAt = startAt;
        }
    }

    private static PayloadDescription? ReadPayload(IReadOnlyDictionary<string, object?>? tree)
        => Helpers.TryGetTypedValue(tree, "payload", (Dictionary<string, object?>?)null, out var payload) ? PayloadDescription.CreateFromDataTree(payload) : null;
}
