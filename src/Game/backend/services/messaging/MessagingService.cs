/*
 * Fetches the inbox of generation 1.2 and keeps its messages by recipient type, together with one
 * combined list. RefreshMessages sends the request; when the answer succeeds, Read refills each
 * typed list and the combined list is rebuilt from them. Marking read and sending go through
 * Forward to the messaging 1.1 service. Start must run first, because it looks up that service and
 * the user service in the service table.
 */
using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services;

/// <summary>
/// The newest inbox generation. It fetches the inbox itself but marks read and sends through the
/// messaging 1.1 service of the same table; without that service those calls log an error and
/// return null instead of failing on a missing service.
/// </summary>
public sealed class MessagingService : OnlineService
{
    /// <summary>
    /// Maps each recipient type to its key in the answer and also drives the refresh loop. A type
    /// added here needs a list in m_messages too, or the lookup in Read throws.
    /// </summary>
    private static readonly Dictionary<Message.MessageRecipientType, string> RECIPIENT_TYPE = new()
    {
        [Message.MessageRecipientType.App] = "app",
        [Message.MessageRecipientType.User] = "user",
        [Message.MessageRecipientType.Alliance] = "alliance",
    };

    private UserService? m_userService;
    private readonly List<Message> m_allMessages = new();
    private readonly Dictionary<Message.MessageRecipientType, List<Message>> m_messages = new()
    {
        [Message.MessageRecipientType.App] = new List<Message>(),
        [Message.MessageRecipientType.User] = new List<Message>(),
        [Message.MessageRecipientType.Alliance] = new List<Message>(),
    };

    public override string? ServiceURLName => "inbox";

    public override string? ServiceVersionString => "v1.2";

    /// <summary>The messaging 1.1 service that marks this generation's messages read.</summary>
    internal Deprecated.V1_1.MessagingService? MarkReadService { get; private set; }

    /// <summary>
    /// The same list is cleared and refilled by each successful refresh, so copy it if you need to
    /// keep or enumerate it across one.
    /// </summary>
    public List<Message> AllMessages => m_allMessages;

    public List<Message> AppMessages
    {
        get => m_messages[Message.MessageRecipientType.App];
        // The next successful refresh clears and fills the assigned list in place. Until then
        // AllMessages still shows the old content.
        set => m_messages[Message.MessageRecipientType.App] = value;
    }

    public List<Message> UserMessages
    {
        get => m_messages[Message.MessageRecipientType.User];
        set => m_messages[Message.MessageRecipientType.User] = value;
    }

    public List<Message> AllianceMessages
    {
        get => m_messages[Message.MessageRecipientType.Alliance];
        set => m_messages[Message.MessageRecipientType.Alliance] = value;
    }

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        // Without this service a refresh still works, but the messages it reads have no way to be
        // marked read.
        MarkReadService = serviceManager.GetService<Deprecated.V1_1.MessagingService>();
        m_userService = serviceManager.GetService<UserService>();
        if (MarkReadService == null)
        {
            Log.Error(LogID.VANTOR, "Messaging 1.2 needs Messaging 1.1 in the service table to mark messages read and to send them.");
        }
    }

    /// <summary>Fetches the inbox; "platform" is sent only when given (an empty text is sent as it is).</summary>
    public AsyncVantorOperation<bool> RefreshMessages(Action<bool>? callback, string? platform)
    {
        var request = new Request(GetServiceURL("get"), m_userService?.CurrentUser);
        if (platform != null)
        {
            request.SetArgument("platform", platform);
        }
        var operation = new AsyncVantorOperation<bool>(request);
        // The order matters: the lists are refilled first, then the operation completes, then the
        // callback runs, so whoever waits on either one finds the new messages. A failed request
        // leaves the old lists as they were.
        request.SetCompleteCallback(r =>
        {
            if (r.IsSuccessful)
            {
                foreach (var kind in RECIPIENT_TYPE)
                {
                    // Only user messages take their recipient id from the request's user, or 0
                    // when there is none. App messages get 0, and alliance messages take theirs
                    // from the record.
                    Read(r.ResponseData, kind.Key, kind.Value, kind.Key == Message.MessageRecipientType.User ? r.User?.VantorID ?? 0 : 0);
                }
                // Rebuilt after the loop, in the order app, user, alliance, whatever order the
                // dictionary was walked in.
                m_allMessages.Clear();
                m_allMessages.AddRange(AppMessages);
                m_allMessages.AddRange(UserMessages);
                m_allMessages.AddRange(AllianceMessages);
            }
            operation.Complete(r.IsSuccessful);
            callback?.Invoke(r.IsSuccessful);
        });
        // Sent last, so that the completion callback is in place before an answer can arrive.
        Send(request);
        return operation;
    }

    /// <summary>
    /// Returns null, without invoking the callback, when the 1.1 service is missing. This route
    /// does not set IsRead on the message; calling MarkMessageRead on the message itself does.
    /// </summary>
    public AsyncVantorOperation<bool>? MarkMessageRead(Message m, Action<bool, int, Message.MessageRecipientType>? callback)
        => Forward()?.MarkMessageRead(m, callback);

    /// <summary>
    /// The expiry is in minutes here, because the 1.1 service sends it as expiry_mins.
    /// </summary>
    public AsyncVantorOperation<bool>? SendUserMessage(long destinationUserId, Dictionary<string, object?>? content, int messageType, int expiry, Action<bool, long>? callback)
        => Forward()?.SendUserMessage(destinationUserId, content, messageType, expiry, callback);

    public AsyncVantorOperation<bool>? SendUserMessageWithPush(long destinationUserId, Dictionary<string, object?>? content, int messageType, int expiry,
        string? pushTitle, string? pushMessage, string? pushDeeplink, Action<bool, long>? callback)
        => Forward()?.SendUserMessageWithPush(destinationUserId, content, messageType, expiry, pushTitle, pushMessage, pushDeeplink, callback);

    private Deprecated.V1_1.MessagingService? Forward()
    {
        if (MarkReadService == null)
        {
            Log.Error(LogID.VANTOR, "Messaging 1.1 is not in the service table; nothing was sent.");
        }
        return MarkReadService;
    }

    private void Read(Dictionary<string, object?>? answer, Message.MessageRecipientType recipientType, string key, long recipientId)
    {
        var kind = m_messages[recipientType];
        // Cleared before the key is looked up, so an answer without this key empties the list and
        // old messages do not linger.
        kind.Clear();
        if (!Helpers.TryGetTypedValue(answer, key, (List<object?>?)null, out var list))
        {
            return;
        }
        foreach (object? element in list!)
        {
            // Passing this service selects the 1.2 reader, which stores the 1.1 service in the
            // message. An element that is not an object becomes null and meets the same warning as
            // a rejected record.
            var message = element is Dictionary<string, object?> record ? Message.CreateFromDataTree(this, record, recipientType, recipientId) : null;
            if (message != null)
            {
                kind.Add(message);
            }
            else
            {
                // Follows the reader's own warning, which gives the reason; this one adds the
                // data, passed through BodyMasker first.
                Log.Warning(LogID.VANTOR, "Can't parse message. Data: {0}", BodyMasker.ToLogText(element));
            }
        }
    }
}
