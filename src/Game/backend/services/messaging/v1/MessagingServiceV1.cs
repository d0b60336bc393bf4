/*
 * Runs the first inbox generation: it fetches messages into one list, marks user messages read and
 * sends messages to other players. Each call builds a request for the current user, attaches a
 * completion callback and only then sends it. The service hands itself to the messages it reads,
 * so Message.MarkMessageRead comes back to MarkMessageRead here. Start must run first to find the
 * user service; until then requests carry no user.
 */
namespace Corvel.Vantor.Services.Deprecated.V1;

/// <summary>The first inbox generation, on absolute paths: one list of messages, only user messages can be marked read.</summary>
public sealed class MessagingService : OnlineService, IMessageMarkReadService
{
    private UserService? m_userService;
    private readonly List<Message> m_messages = new();

    public List<Message> Messages => m_messages;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    public AsyncVantorOperation<bool> RefreshMessages(Action<bool>? callback)
    {
        var request = new Request("/inbox/get", m_userService?.CurrentUser);
        var operation = new AsyncVantorOperation<bool>(request);
        request.SetCompleteCallback(WithAnswer(operation, callback));
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<bool>? MarkMessageRead(Message m, Action<bool, int, Message.MessageRecipientType>? callback)
    {
        ArgumentNullException.ThrowIfNull(m);
        // App messages get null: no request goes out and the callback is not invoked. A null
        // message throws instead.
        if (m.RecipientType != Message.MessageRecipientType.User)
        {
            return null;
        }
        var request = new Request("/inbox/set_message_read", m_userService?.CurrentUser);
        request.SetArgument("id", (long)m.TypedMessageID);
        // The callback reports the message's id as it is when the answer arrives, and always names
        // the user type, the only one that gets this far.
        var operation = MessagingRequests.Operation(request, success => callback?.Invoke(success, m.TypedMessageID, Message.MessageRecipientType.User));
        Send(request);
        return operation;
    }

    /// <summary>Sends a message to another player; <paramref name="expiry"/> is in days.</summary>
    public AsyncVantorOperation<bool> SendUserMessage(long destinationUserId, Dictionary<string, object?>? content, int messageType, int expiry, Action<bool, long>? callback)
        => SendUserMessageWithPush(destinationUserId, content, messageType, expiry, null, null, null, callback);

    public AsyncVantorOperation<bool> SendUserMessageWithPush(long destinationUserId, Dictionary<string, object?>? content, int messageType, int expiry,
        string? pushTitle, string? pushMessage, string? pushDeeplink, Action<bool, long>? callback)
    {
        var request = new Request("/inbox/user_send_user_message", m_userService?.CurrentUser);
        // This generation counts the expiry in days, so 7 means a week. The 1.1 service expects
        // minutes for the same parameter.
        MessagingRequests.SetSendArguments(request, destinationUserId, content, messageType, "expiry_days", expiry, pushTitle, pushMessage, pushDeeplink);
        var operation = MessagingRequests.Operation(request, success => callback?.Invoke(success, destinationUserId));
        Send(request);
        return operation;
    }

    /// <summary>
    /// Builds the completion callback of a refresh. It finishes the operation before it runs the
    /// caller's callback, and does both on failure as well.
    /// </summary>
    private Action<Request> WithAnswer(AsyncVantorOperation<bool> operation, Action<bool>? callback) => r =>
    {
        if (r.IsSuccessful)
        {
            // Clearing happens only on success, so a failed refresh keeps the old messages. A
            // successful answer without a messages list leaves the inbox empty.
            m_messages.Clear();
            if (Helpers.TryGetTypedValue(r.ResponseData, "messages", (List<object?>?)null, out var list))
            {
                foreach (object? element in list!)
                {
                    // Elements that are not objects, and records the 1.0 reader rejects, are left
                    // out without stopping the loop.
                    if (element is Dictionary<string, object?> record && Message.CreateFromDataTree(this, record) is { } message)
                    {
                        m_messages.Add(message);
                    }
                }
            }
        }
        operation.Complete(r.IsSuccessful);
        callback?.Invoke(r.IsSuccessful);
    };
}
