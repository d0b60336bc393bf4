using System.Globalization;

namespace Corvel.Vantor;

/// <summary>The outcome of one request: the HTTP status (-1 without an answer), the backend error and its text.</summary>
public sealed class RequestStatus
{
    private static readonly HashSet<int> s_definedCodes = new(Enum.GetValues<Error>().Select(e => (int)e));

    /// <summary>The separator of a status header ("HTTP/1.1 200 OK").</summary>
    public static readonly char[] s_headerSplit = { ' ' };

    /// <summary>A status with no backend error but an HTTP status of 400 or above becomes <see cref="Error.HTTPUnhandled"/>.</summary>
    public RequestStatus(Error error, string? description, long httpStatusCode)
    {
        VantorError = error == Error.None && httpStatusCode >= 400 ? Error.HTTPUnhandled : error;
        Description = description;
        HttpStatusCode = httpStatusCode;
    }

    /// <summary>A transport failure: <see cref="Error.Unknown"/>.</summary>
    public RequestStatus(string? description, long httpStatusCode)
    {
        VantorError = Error.Unknown;
        Description = description;
        HttpStatusCode = httpStatusCode;
    }

    /// <summary>
    /// From the answer's "error" object: a numeric "code" that names a defined error is used as it
    /// is, any other number is <see cref="Error.Unknown"/>. An error object without a numeric code is
    /// still an error (<see cref="Error.Unknown"/>): it must never read as success.
    /// </summary>
    public RequestStatus(IReadOnlyDictionary<string, object?> dict, long httpStatusCode)
    {
        ArgumentNullException.ThrowIfNull(dict);
        HttpStatusCode = httpStatusCode;
        if (Helpers.TryGetNumericValue(dict, "code", 0L, out long code))
        {
            VantorError = code is >= int.MinValue and <= int.MaxValue && s_definedCodes.Contains((int)code) ? (Error)(int)code : Error.Unknown;
            // An answer that names "no error" in an error object is still a refusal.
            if (VantorError == Error.None)
            {
                VantorError = Error.Unknown;
            }
        }
        else
        {
            VantorError = Error.Unknown;
        }
        Helpers.TryGetTypedValue(dict, "message", (string?)null, out string? message);
        Description = message;
    }

    public long HttpStatusCode { get; private set; }

    public Error VantorError { get; private set; }

    public string? Description { get; }

    /// <summary>Whether a code from the backend names a defined error.</summary>
    public static bool IsDefined(long code) => code is >= int.MinValue and <= int.MaxValue && s_definedCodes.Contains((int)code);

    /// <summary>Reads the HTTP status from the second word of a status line.</summary>
    public void SetStatusFromHeader(string header)
    {
        string[] parts = (header ?? string.Empty).Split(s_headerSplit);
        if (parts.Length >= 2)
        {
            HttpStatusCode = long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long code) ? code : 0;
        }
        if (VantorError == Error.None && HttpStatusCode >= 400)
        {
            VantorError = Error.HTTPUnhandled;
        }
    }

    public override string ToString() => $"[RequestStatus: HttpStatusCode={HttpStatusCode.ToString(CultureInfo.InvariantCulture)}, VantorError={VantorError}, Description={Description}]";
}
