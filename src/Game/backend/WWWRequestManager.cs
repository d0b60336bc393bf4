using System.Globalization;
using System.Text.Unicode;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine.Net;

namespace Corvel.Vantor;

/// <summary>
/// The HTTP transport: turns each request into a signed POST to the base address plus its path,
/// polls the live transfers once per frame, applies the time-out and retry schedule (three
/// attempts, 1 s and 2 s apart, on real time), maps the answer to a status, completes the request
/// and then runs the error handlers. A transfer that finished is always read, even when it
/// finished after its time-out. Requests sent while the list is polled (from completions) join the
/// list and are first polled in the next frame. Main thread only.
/// </summary>
public sealed class WWWRequestManager : IRequestManager, IDisposable
{
    public const string c_statusHeaderKey = "STATUS";
    public const string c_acceptLanguageHeaderKey = "Accept-Language";
    public const string c_requestIdHeaderKey = "X-Request-Id";

    // Shared by every transport: a language change applies to every later request.
    private static readonly List<KeyValuePair<string, string>> s_headers = new() { new("content-type", "application/json") };

    private readonly Func<string> m_baseAddress;
    private readonly RequestEncoder m_encoder;
    private readonly IRequestErrorHandler? m_errorHandler;
    private readonly IRealTimeClock m_clock;
    private readonly List<Entry> m_activeRequests = new();
    private readonly List<KeyValuePair<string, string>> m_sendHeaders = new();
    private double m_lastPoll = double.NaN;
    private bool m_polling;

    public WWWRequestManager(ConnectionConfig config, Func<string> baseAddress, byte[] signingKey, IRequestErrorHandler? errorHandler, IRealTimeClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_baseAddress = baseAddress ?? throw new ArgumentNullException(nameof(baseAddress));
        m_encoder = new RequestEncoder(config.AppKey, signingKey);
        m_errorHandler = errorHandler;
        m_clock = clock ?? RealTimeClock.Default;
    }

    public NetworkLogLevel LogLevel { get; set; }

    public bool IsReady => true;

    public float RequestTimeout { get; set; } = 15f;

    public int NoOfActiveRequests => m_activeRequests.Count;

    /// <summary>The description of an answer that is not a usable JSON object.</summary>
    public const string MalformedResponse = "Malformed response";

    /// <summary>
    /// Told, before its request completes, whether a finished attempt reached the server (an HTTP
    /// answer of any status) or not (no connection, a reset, a time-out on every attempt).
    /// </summary>
    internal Action<Request, bool>? ReachabilityObserved { get; set; }

    /// <summary>Makes the transfers instead of the network (benchmarks of the poll).</summary>
    internal Func<string, byte[], HttpTransfer>? TransferFactory { get; set; }

    public void SendRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.IsComplete)
        {
            return;
        }
        request.Clock = m_clock;
        string address = (request.BaseAddress ?? m_baseAddress()) + request.URL;
        byte[] body = m_encoder.Encode(request);
        m_sendHeaders.Clear();
        m_sendHeaders.AddRange(s_headers);
        m_sendHeaders.Add(new(c_requestIdHeaderKey, request.RequestId));
        var transfer = TransferFactory?.Invoke(address, body) ?? HttpTransfer.Post(address, body, m_sendHeaders);
        m_activeRequests.Add(new Entry(request, transfer, address));
        request.Begin();
        if (LogLevel >= NetworkLogLevel.Info)
        {
            Log.Info(LogID.VANTOR, "WWWRequestManager Sending Request: {0}", LogText.Address(address));
        }
        if (LogLevel == NetworkLogLevel.Full)
        {
            Log.Info(LogID.VANTOR, "JSON Request: {0}", BodyMasker.ToLogText(body));
        }
    }

    /// <summary>Polls every live transfer once. An unfinished one within its time-out costs no allocation.</summary>
    public void UpdateRequests()
    {
        if (m_polling)
        {
            return;
        }
        double now = m_clock.RealTime;
        float delta = double.IsNaN(m_lastPoll) ? 0f : (float)Math.Max(0, now - m_lastPoll);
        m_lastPoll = now;
        m_polling = true;
        try
        {
            // By index over the entries present at the start: completions may send (append) more.
            int count = m_activeRequests.Count;
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                var entry = m_activeRequests[i];
                if (!ExamineGuarded(entry, delta))
                {
                    m_activeRequests[kept++] = entry;
                }
            }
            int added = m_activeRequests.Count - count;
            for (int i = 0; i < added; i++)
            {
                m_activeRequests[kept + i] = m_activeRequests[count + i];
            }
            m_activeRequests.RemoveRange(kept + added, m_activeRequests.Count - (kept + added));
        }
        finally
        {
            m_polling = false;
        }
    }

    public void SetLanguageAcceptHeader(string? content)
    {
        int at = s_headers.FindIndex(h => h.Key == c_acceptLanguageHeaderKey);
        if (string.IsNullOrEmpty(content))
        {
            if (at >= 0)
            {
                s_headers.RemoveAt(at);
            }
            return;
        }
        var header = new KeyValuePair<string, string>(c_acceptLanguageHeaderKey, content);
        if (at >= 0)
        {
            s_headers[at] = header;
        }
        else
        {
            s_headers.Add(header);
        }
    }

    /// <summary>
    /// Ends every live transfer and completes its request as failed, so that no caller waits for an
    /// answer that will never be read.
    /// </summary>
    public void AbandonAll(string reason)
    {
        var live = m_activeRequests.ToArray();
        m_activeRequests.Clear();
        foreach (var entry in live)
        {
            entry.Transfer.Dispose();
            Finish(entry.Request, new RequestStatus(Error.Unknown, reason, -1), null);
        }
    }

    public void Dispose()
    {
        AbandonAll("Transport closed");
        m_encoder.Dispose();
    }

    /// <summary>Forgets the shared headers (tests).</summary>
    internal static void ResetHeadersForTests()
    {
        s_headers.Clear();
        s_headers.Add(new("content-type", "application/json"));
    }

    internal static IReadOnlyList<KeyValuePair<string, string>> Headers => s_headers;

    // An entry whose examination fails for any reason still ends: its request completes with a
    // failure and leaves the list, and the other entries are polled as usual.
    private bool ExamineGuarded(Entry entry, float delta)
    {
        try
        {
            return Examine(entry, delta);
        }
#pragma warning disable CA1031 // Nothing an answer causes may leave the poll.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(LogID.VANTOR, "The answer to {0} could not be read: {1}", LogText.Of(entry.Request.URL), LogText.Of(e.GetType().Name + ": " + e.Message));
            long code = entry.Transfer.ResponseCode;
            entry.Transfer.Dispose();
            Finish(entry.Request, new RequestStatus(Error.Unknown, MalformedResponse, code == 0 ? -1 : code), null);
            return true;
        }
    }

    private void Observe(Request request, bool reached)
    {
        try
        {
            ReachabilityObserved?.Invoke(request, reached);
        }
#pragma warning disable CA1031 // The observer raises the ready notification, whose listeners are outside code.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(LogID.VANTOR, "A reachability handler of the request to {0} threw and was skipped: {1}", LogText.Of(request.URL), LogText.Of(e.GetType().Name + ": " + e.Message));
        }
    }

    /// <summary>Completes the request and then runs the error handlers; neither may stop the caller's loop.</summary>
    private void Finish(Request request, RequestStatus status, Dictionary<string, object?>? data)
    {
        request.Complete(status, data, LogLevel >= NetworkLogLevel.Info);
        if (m_errorHandler != null)
        {
            Request.Guarded(m_errorHandler.HandleErrors, request, "error handler");
        }
    }

    // True when the entry is done and leaves the list.
    private bool Examine(Entry entry, float delta)
    {
        var request = entry.Request;
        var transfer = entry.Transfer;
        if (request.IsComplete)
        {
            transfer.Dispose();
            return true;
        }
        bool finished = transfer.IsDone;
        if (!finished)
        {
            if (request.RunTime <= RequestTimeout)
            {
                return false;
            }
            return OnTimedOut(entry, delta);
        }

        RequestStatus status;
        Dictionary<string, object?>? data = null;
        long code = transfer.ResponseCode;
        bool failed = transfer.IsNetworkOrHttpError;
        if (failed)
        {
            status = new RequestStatus(transfer.Error, code == 0 ? -1 : code);
        }
        else if (transfer.Body is { } bytes && Utf8.IsValid(bytes) && JSON.Deserialise(bytes) is Dictionary<string, object?> answer)
        {
            if (answer.TryGetValue("error", out object? error))
            {
                status = error is Dictionary<string, object?> errorObject
                    ? new RequestStatus(errorObject, code)
                    : new RequestStatus(Error.Unknown, "Malformed error in response", code);
            }
            else
            {
                status = new RequestStatus(Error.None, string.Empty, code);
            }
            data = answer;
            if (status.VantorError == Error.None && request.AnswerCheck?.Invoke(answer) is { } fault)
            {
                // An answer whose values cannot be used is not a success, and its data is never read.
                status = new RequestStatus(Error.Unknown, MalformedResponse + ": " + fault, code);
                data = null;
            }
        }
        else
        {
            status = new RequestStatus(Error.Unknown, MalformedResponse, code);
        }

        if (LogLevel >= NetworkLogLevel.Info)
        {
            Log.Info(LogID.VANTOR, "WWWRequestManager Response Received: {0}, Time: {1}", LogText.Address(entry.Address), request.RunTime.ToString("0.###", CultureInfo.InvariantCulture));
            if (failed)
            {
                Log.Info(LogID.VANTOR, "Error: {0}", LogText.Of(transfer.Error));
            }
            else if (LogLevel == NetworkLogLevel.Full)
            {
                Log.Info(LogID.VANTOR, "JSON Response: {0}", data != null ? BodyMasker.ToLogText(data) : BodyMasker.ToLogText(transfer.Body));
            }
        }
        if (status.VantorError != Error.None && LogLevel == NetworkLogLevel.Off && !request.QuietFailure)
        {
            Log.Warning(LogID.VANTOR, "Request to {0} failed: {1}", LogText.Of(request.URL), LogText.Of(status.ToString()));
        }
        transfer.Dispose();
        Observe(request, code > 0);
        Finish(request, status, data);
        return true;
    }

    private bool OnTimedOut(Entry entry, float delta)
    {
        var request = entry.Request;
        if (request.RetryTimer > 0)
        {
            request.RetryTimer = Math.Max(0f, request.RetryTimer - delta);
            if (request.RetryTimer > 0)
            {
                return false;
            }
            request.RetryAttemptsMade += 1;
            Log.Info(LogID.VANTOR, "WWWRequestManager timed out. Retrying attempt {0}...\n{1}", request.RetryAttemptsMade, LogText.Address(entry.Address));
            entry.Transfer.Dispose();
            SendRequest(request);
            return true;
        }
        if (request.RetryTimer >= 0 && request.RetryAttemptsMade < 2)
        {
            return false;
        }
        entry.Transfer.Dispose();
        if (!request.QuietFailure)
        {
            Log.Warning(LogID.VANTOR, "Request to {0} timed out on every attempt.", LogText.Of(request.URL));
        }
        Observe(request, false);
        Finish(request, new RequestStatus(Error.VantorTimeOut, "Timed out Vantor side", -1), null);
        return true;
    }

    private readonly record struct Entry(Request Request, HttpTransfer Transfer, string Address);
}
