using System.Globalization;

namespace Corvel.Vantor;

/// <summary>Whether an operation succeeded, and if not its backend error code and message.</summary>
public sealed class GenericResult
{
    public bool IsSuccessful { get; set; }

    public int ErrorCode { get; set; }

    public string ErrorMessage { get; set; } = string.Empty;

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "GenericResult(IsSuccessful: {0}, ErrorCode: {1}, ErrorMessage: {2})", IsSuccessful, ErrorCode, ErrorMessage);
}
