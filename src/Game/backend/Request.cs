using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Vantor;

/// <summary>
/// One backend call: a path, its arguments and, once answered, the parsed answer and the status.
/// It may be sent more than once by the retry schedule but completes exactly once, running its
/// callback once, with <see cref="IsComplete"/> already true.
/// </summary>
public sealed class Request
{
    public const float MAX_BACKOFF = 8f;
    public const int MAX_RETRY_ATTEMPTS = 3;

    private readonly Dictionary<string, object?> m_requestData = new(StringComparer.Ordinal);
    private Action<Request>? m_onCompleteCallback;
    private Dictionary<string, object?>? m_responseData;
    private int m_retryAttemptsMade;
    private bool m_started;

    public Request(string url)
        : this(url, null, null)
    {
    }

    public Request(string url, User? user)
        : this(url, user, null)
    {
    }

    public Request(string url, Action<Request>? onCompleteCallback)
        : this(url, null, onCompleteCallback)
    {
    }

    public Request(string url, User? user, Action<Request>? onCompleteCallback)
    {
        URL = url ?? throw new ArgumentNullException(nameof(url));
        User = user;
        m_onCompleteCallback = onCompleteCallback;
        RetryAttemptsMade = 0;
    }

    /// <summary>The path, appended to the server address.</summary>
    public string URL { get; }

    /// <summary>The message is signed and wrapped in the envelope.</summary>
    public bool VerifyMessage { get; set; } = true;

    /// <summary>The message carries the user's session id.</summary>
    public bool RequiresSession { get; set; } = true;

    /// <summary>Whose session the request carries.</summary>
    public User? User { get; set; }

    /// <summary>A failure is not logged by the transport: the sender reports it in its own way.</summary>
    internal bool QuietFailure { get; set; }

    /// <summary>
    /// Attempts made so far. Setting it sets the wait before the next attempt: 1 s after the first
    /// time-out, 2 s after the second, and -1 (no further attempt) after that.
    /// </summary>
    public int RetryAttemptsMade
    {
        get => m_retryAttemptsMade;
        set
        {
            m_retryAttemptsMade = value;
            RetryTimer = value is 0 or 1 ? MathF.Min(MathF.Pow(2f, value), MAX_BACKOFF) : -1f;
        }
    }

    /// <summary>Seconds of real time still to wait before the next attempt; -1 when none follows.</summary>
    public float RetryTimer { get; set; }

    /// <summary>
    /// The same for every attempt of this request, sent as a header, so that a server can tell a
    /// repeated attempt from a new call.
    /// </summary>
    public string RequestId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>A base address for this request instead of the transport's (the handshake goes to the configured server).</summary>
    internal string? BaseAddress { get; set; }

    /// <summary>
    /// Checks a successful answer's values before anything reads them: a text naming the fault
    /// makes the answer malformed (the request fails and carries no data); null accepts it.
    /// </summary>
    internal Func<Dictionary<string, object?>, string?>? AnswerCheck { get; set; }

    /// <summary>The arguments, in the order they were set.</summary>
    public Dictionary<string, object?> RequestData => m_requestData;

    public Dictionary<string, object?>? ResponseData => m_responseData;

    public RequestStatus? Status { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Complete, and without a status or with one that carries no backend error.</summary>
    public bool IsSuccessful => IsComplete && (Status == null || Status.VantorError == Error.None);

    /// <summary>Real seconds when the current attempt was sent.</summary>
    public double StartTime { get; private set; } = double.MinValue;

    /// <summary>Real seconds when the request completed.</summary>
    public double EndTime { get; private set; } = double.MinValue;

    /// <summary>The clock the times are read from; the transport sets it.</summary>
    internal IRealTimeClock Clock { get; set; } = RealTimeClock.Default;

    /// <summary>
    /// Seconds the current attempt has run, or the whole run once complete. A request that was never
    /// sent has run 0 seconds, whatever the clock reads.
    /// </summary>
    public double RunTime
    {
        get
        {
            if (!m_started)
            {
                return 0;
            }
            if (IsComplete)
            {
                return EndTime - StartTime;
            }
            return Clock.RealTime - StartTime;
        }
    }

    public void SetArgument(string key, object? value) => m_requestData[key] = value;

    public void SetCompleteCallback(Action<Request>? callback) => m_onCompleteCallback = callback;

    /// <summary>Marks the start of an attempt.</summary>
    public void Begin()
    {
        StartTime = Clock.RealTime;
        m_started = true;
    }

    public void Complete(RequestStatus? status, Dictionary<string, object?>? responseData) => Complete(status, responseData, false);

    /// <summary>Sets the answer and the status and runs the callback; a request completes only once.</summary>
    public void Complete(RequestStatus? status, Dictionary<string, object?>? responseData, bool logStatus)
    {
        if (IsComplete)
        {
            return;
        }
        EndTime = Clock.RealTime;
        if (!m_started)
        {
            StartTime = EndTime;
            m_started = true;
        }
        Status = status;
        IsComplete = true;
        m_responseData = responseData;
        if (logStatus)
        {
            Log.Info(LogID.VANTOR, "Final request: {0}", LogText.Of(ToString(), LogText.DefaultMaxLength * 2));
        }
        Guarded(m_onCompleteCallback, this, "completion handler");
    }

    /// <summary>
    /// Runs one handler of a request; a handler that throws is logged once, with the request's path,
    /// and goes no further, so that the transport's loop and every other handler carry on.
    /// </summary>
    internal static void Guarded(Action<Request>? handler, Request request, string what)
    {
        if (handler == null)
        {
            return;
        }
        try
        {
            handler(request);
        }
#pragma warning disable CA1031 // Whatever a caller's handler throws must not leave the transport's poll.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(LogID.VANTOR, "A handler of the request to {0} threw and was skipped: {1}", LogText.Of(request.URL), what + ", " + LogText.Of(e.GetType().Name + ": " + e.Message));
        }
    }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "[Request: VerifyMessage={0}, RequiresSession={1}, URL={2}, Status={3}, IsComplete={4}, IsSuccessful={5}, User={6}, StartTime={7}, EndTime={8}, RunTime={9}]",
            VerifyMessage, RequiresSession, URL, Status, IsComplete, IsSuccessful, User?.VantorID ?? -1, StartTime, EndTime, RunTime);
    }
}
