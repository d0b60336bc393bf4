namespace Corvel.Vantor;

/// <summary>Error codes of the backend. Only the codes the client itself produces are listed so far.</summary>
public enum Error
{
    None = 0,

    /// <summary>A request was sent while the connection was not ready.</summary>
    ServiceUnavailable = 503,

    /// <summary>A transport failure, an HTTP status of 400 or above, or a code the client does not know.</summary>
    Unknown = 1000,
}
