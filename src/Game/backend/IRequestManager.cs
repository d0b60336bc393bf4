namespace Corvel.Vantor;

/// <summary>How much of the traffic the transport logs; bodies are always masked.</summary>
public enum NetworkLogLevel
{
    Off = 0,
    Info = 1,
    Full = 2,
}

/// <summary>Runs for a request that completed (registered by backend error code or HTTP status).</summary>
public delegate void HandleRequestError(Request request);

/// <summary>Where services send their requests.</summary>
public interface IRequestManager
{
    bool IsReady { get; }

    /// <summary>Seconds each attempt may run.</summary>
    float RequestTimeout { get; set; }

    void SendRequest(Request request);

    void UpdateRequests();

    /// <summary>The Accept-Language header of later requests; empty removes it.</summary>
    void SetLanguageAcceptHeader(string? content);
}

/// <summary>Reacts to completed requests: handlers by backend error code, then by HTTP status.</summary>
public interface IRequestErrorHandler
{
    void HandleErrors(Request request);

    void AddErrorHandler(Error error, HandleRequestError handler);

    void AddErrorHandler(int httpStatusCode, HandleRequestError handler);

    void RemoveErrorHandler(Error error, HandleRequestError handler);

    void RemoveErrorHandler(int httpStatusCode, HandleRequestError handler);
}

/// <summary>Where services are found.</summary>
public interface IOnlineServiceManager
{
    M? GetService<M>() where M : OnlineService;
}
