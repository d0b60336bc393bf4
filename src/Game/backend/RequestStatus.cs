namespace Corvel.Vantor;

/// <summary>The outcome of one request: the HTTP status (-1 without an answer), the backend error and its text.</summary>
public sealed class RequestStatus
{
    public RequestStatus(long httpStatusCode, Error vantorError, string? description)
    {
        HttpStatusCode = httpStatusCode;
        VantorError = vantorError;
        Description = description;
    }

    public long HttpStatusCode { get; }

    public Error VantorError { get; }

    public string? Description { get; }

    public override string ToString() => $"[RequestStatus: HttpStatusCode={HttpStatusCode}, VantorError={VantorError}, Description={Description}]";
}
