namespace Corvel.Vantor.Services;

/// <summary>The request parts the inbox generations share.</summary>
internal static class MessagingRequests
{
    /// <summary>An operation over <paramref name="request"/> that completes with its success and then runs <paramref name="after"/>.</summary>
    public static AsyncVantorOperation<bool> Operation(Request request, Action<bool>? after)
    {
        AsyncVantorOperation<bool>? operation = null;
        request.SetCompleteCallback(r =>
        {
            operation!.Complete(r.IsSuccessful);
            after?.Invoke(r.IsSuccessful);
        });
        operation = new AsyncVantorOperation<bool>(request);
        return operation;
    }

    /// <summary>Sets the arguments of a user-to-user message; the push is sent only with both a title and a text.</summary>
    public static void SetSendArguments(Request request, long destinationUserId, Dictionary<string, object?>? content, int messageType, string expiryKey, int expiry,
        string? pushTitle, string? pushMessage, string? pushDeeplink)
    {
        request.SetArgument("content", content);
        request.SetArgument("type", (long)messageType);
        request.SetArgument("user_id", destinationUserId);
        request.SetArgument(expiryKey, (long)expiry);
        if (!string.IsNullOrEmpty(pushTitle) && !string.IsNullOrEmpty(pushMessage))
        {
            var push = new Dictionary<string, object?>(StringComparer.Ordinal) { ["title"] = pushTitle, ["message"] = pushMessage };
            if (!string.IsNullOrEmpty(pushDeeplink))
            {
                push["deeplink"] = pushDeeplink;
            }
            request.SetArgument("push_notification", push);
        }
    }
}
