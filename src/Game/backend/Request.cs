namespace Corvel.Vantor;

/// <summary>
/// One backend call: a path, its arguments and, once answered, the parsed answer and the status.
/// Completing it runs its callback once.
/// </summary>
public sealed class Request
{
    private readonly Action<Request>? m_onCompleteCallback;
    private readonly Dictionary<string, object?> m_requestData = new(StringComparer.Ordinal);
    private Dictionary<string, object?>? m_responseData;

    public Request(string url, Action<Request>? onComplete)
    {
        URL = url;
        m_onCompleteCallback = onComplete;
    }

    /// <summary>The path, appended to the server address.</summary>
    public string URL { get; }

    /// <summary>The message is signed and wrapped in the envelope.</summary>
    public bool VerifyMessage { get; set; } = true;

    /// <summary>The message carries the signed-in user's session id.</summary>
    public bool RequiresSession { get; set; } = true;

    /// <summary>Whose session the request carries, when it carries one.</summary>
    public User? User { get; set; }

    /// <summary>The arguments, in the order they were added.</summary>
    public Dictionary<string, object?> RequestData => m_requestData;

    public Dictionary<string, object?>? ResponseData => m_responseData;

    public RequestStatus? Status { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Complete, and either without a status or with one that carries no backend error.</summary>
    public bool IsSuccessful => IsComplete && (Status == null || Status.VantorError == Error.None);

    /// <summary>Sets the answer and the status and runs the callback; a request completes only once.</summary>
    public void Complete(RequestStatus? status, Dictionary<string, object?>? responseData)
    {
        if (IsComplete)
        {
            return;
        }
        Status = status;
        m_responseData = responseData;
        IsComplete = true;
        m_onCompleteCallback?.Invoke(this);
    }
}
