/*
 * Runs inbox generation 1.1, for its own callers and for the newest service, which forwards
 * marking and sending to it. RefreshMessages fetches one answer, and Read fills the list of each
 * recipient type and appends it to the combined list. MarkMessageRead chooses its path by
 * recipient type, and the send methods share one request builder. Completion callbacks are
 * attached before a request is sent, and Start must run first so that requests carry the current
 * user.
 */
namespace Corvel.Vantor.Services.Deprecated.V1_1;

/// <summary>
/// The second inbox generation: app, user and alliance messages in their own lists, read marks for
/// user and alliance messages, and player-to-player messages. The newest generation marks read and
/// sends through this service.
/// </summary>
public sealed class MessagingService : OnlineService, IMessageMarkReadService
{
    private UserService? m_userService;
    private readonly List<Message> m_messages = new();
    private readonly List<Message> m_appMessages = new();
    private readonly List<Message> m_userMessages = new();
    private readonly List<Message> m_allianceMessages = new();

    public override string? ServiceURLName => "inbox";

    public override string? ServiceVersionString => "v1.1";

    public IReadOnlyList<Message> AllMessages => m_messages;

    public IReadOnlyList<Message> AppMessages => m_appMessages;

    public IReadOnlyList<Message> UserMessages => m_userMessages;

    public IReadOnlyList<Message> AllianceMessages => m_allianceMessages;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    public AsyncVantorOperation<bool> RefreshMessages(Action<bool>? callback)
    {
        var request = new Request(GetServiceURL("get"), m_userService?.CurrentUser);
        var operation = new AsyncVantorOperation<bool>(request);
        // A failed request skips the block, so the lists keep their last content, but the
        // operation still completes and the callback still runs.
        request.SetCompleteCallback(r =>
        {
            if (r.IsSuccessful)
            {
                // Must come before the reads, because each of them appends its messages here. With
                // 2 app, 3 user and 1 alliance message the list ends with 6, in that order.
                m_messages.Clear();
                Read(r.ResponseData, "app", Message.MessageRecipientType.App, 0, m_appMessages);
                // User messages belong to the user the request was made for, or to id 0 when it
                // had none. The 0 passed for alliances is replaced by the record's alliance_id.
                Read(r.ResponseData, "user", Message.MessageRecipientType.User, r.User?.VantorID ?? 0, m_userMessages);
                Read(r.ResponseData, "alliance", Message.MessageRecipientType.Alliance, 0, m_allianceMessages);
            }
            operation.Complete(r.IsSuccessful);
            callback?.Invoke(r.IsSuccessful);
        });
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<bool>? MarkMessageRead(Message m, Action<bool, int, Message.MessageRecipientType>? callback)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (m.RecipientType == Message.MessageRecipientType.App)
        {
            // App messages have no read mark in this generation, so nothing is sent and the
            // callback is not invoked. Message.MarkMessageRead then returns null and the message
            // stays unread.
            return null;
        }
        // App messages have already returned, so whatever is not a user message here is treated as
        // an alliance message.
        string path = m.RecipientType == Message.MessageRecipientType.User ? "set_read/user" : "set_read/alliance";
        var request = new Request(GetServiceURL(path), m_userService?.CurrentUser);
        request.SetArgument("id", (long)m.TypedMessageID);
        // Copied now so that the callback names the type the path was chosen by, even if the
        // message's RecipientType is changed before the answer arrives.
        var recipient = m.RecipientType;
        var operation = MessagingRequests.Operation(request, success => callback?.Invoke(success, m.TypedMessageID, recipient));
        Send(request);
        return operation;
    }

    /// <summary>Sends a message to another player; <paramref name="expiry"/> is in minutes.</summary>
    public AsyncVantorOperation<bool> SendUserMessage(long destinationUserId, Dictionary<string, object?>? content, int messageType, int expiry, Action<bool, long>? callback)
        => SendUserMessageWithPush(destinationUserId, content, messageType, expiry, null, null, null, callback);

    public AsyncVantorOperation<bool> SendUserMessageWithPush(long destinationUserId, Dictionary<string, object?>? content, int messageType, int expiry,
        string? pushTitle, string? pushMessage, string? pushDeeplink, Action<bool, long>? callback)
    {
        var request = new Request(GetServiceURL("send_message/user"), m_userService?.CurrentUser);
        // The expiry goes out in minutes: a week is 7 * 24 * 60 = 10080, where the first
        // generation takes 7.
        MessagingRequests.SetSendArguments(request, destinationUserId, content, messageType, "expiry_mins", expiry, pushTitle, pushMessage, pushDeeplink);
        var operation = MessagingRequests.Operation(request, success => callback?.Invoke(success, destinationUserId));
        Send(request);
        return operation;
    }

    /// <summary>
    /// Refills one typed list from its key in the answer. Unlike the newest service, it also
    /// extends the combined list itself.
    /// </summary>
    private void Read(Dictionary<string, object?>? answer, string key, Message.MessageRecipientType recipientType, long recipientId, List<Message> kind)
    {
        kind.Clear();
        if (Helpers.TryGetTypedValue(answer, key, (List<object?>?)null, out var list))
        {
            foreach (object? element in list!)
            {
                // The reader logs why it rejects a record; an element that is not an object is
                // skipped here before it reaches the reader.
                if (element is Dictionary<string, object?> record && Message.CreateFromDataTree(this, record, recipientType, recipientId) is { } message)
                {
                    kind.Add(message);
                }
            }
        }
        // Runs even when the key is missing. The typed list was cleared above, so nothing old is
        // added.
        m_messages.AddRange(kind);
    }
}
