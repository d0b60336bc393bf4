namespace BackendLoopback;

/// <summary>What the server does with one request to a scripted path.</summary>
public sealed record ScriptedAnswer
{
    public int Status { get; init; } = 200;

    public byte[] Body { get; init; } = Array.Empty<byte>();

    public string ContentType { get; init; } = "application/json";

    /// <summary>Wait before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Never answer (the connection stays open until the client gives up or the server stops).</summary>
    public bool Silent { get; init; }

    /// <summary>Close the connection without any answer.</summary>
    public bool Close { get; init; }

    /// <summary>Declare this length instead of the body's.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>Close after sending this many body bytes.</summary>
    public int? CutAfterBytes { get; init; }

    /// <summary>Send the body one byte at a time with this pause between bytes.</summary>
    public TimeSpan DripPause { get; init; }

    public static ScriptedAnswer Json(string json, int status = 200) => new() { Body = System.Text.Encoding.UTF8.GetBytes(json), Status = status };

    public static ScriptedAnswer Bytes(byte[] body, int status = 200, string contentType = "application/json") => new() { Body = body, Status = status, ContentType = contentType };
}

/// <summary>One request as the server received it.</summary>
public sealed record ReceivedRequest(string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body, string? RawMsg, bool Signed, bool SignatureValid, string? Refusal)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}
