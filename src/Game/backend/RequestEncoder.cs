using System.Security.Cryptography;
using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Vantor;

/// <summary>
/// Turns a request into its body: the message (the arguments in order, then "session_id" when a
/// session is required, then, when signed, "app_version" and "nonce"), written as compact UTF-8
/// JSON with raw non-ASCII; a signed body wraps it as {"msg":…,"key":…,"hash":…} where the hash is
/// HMAC-SHA1 over exactly the bytes of the "msg" value as they stand in the body. The nonce comes
/// from the system's cryptographic generator. Main thread only (one hasher per encoder).
/// </summary>
public sealed class RequestEncoder : IDisposable
{
    private static readonly byte[] s_msgPrefix = "{\"msg\":"u8.ToArray();
    private static readonly byte[] s_keyPrefix = ",\"key\":"u8.ToArray();
    private static readonly byte[] s_hashPrefix = ",\"hash\":\""u8.ToArray();
    private static readonly byte[] s_end = "\"}"u8.ToArray();

    private readonly HMACSHA1 m_hasher;
    private readonly byte[] m_keyJson;

    public RequestEncoder(string appKey, byte[] signingKey)
    {
        m_hasher = new HMACSHA1(signingKey);
        Array.Clear(signingKey);
        m_keyJson = JSON.SerialiseToUtf8(appKey ?? string.Empty, false, true);
    }

    /// <summary>The app version sent, "1.0" when the build's reads "unknown".</summary>
    public static string AppVersion
    {
        get
        {
            string version = Parameters.AppVersion;
            return string.IsNullOrEmpty(version) || version == Parameters.UnknownParamString ? "1.0" : version;
        }
    }

    /// <summary>32 random bytes as 64 lowercase hexadecimal digits.</summary>
    public static string NewNonce()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>The message of one attempt, built afresh (a new nonce each time).</summary>
    public static Dictionary<string, object?> BuildMessage(Request request, string appVersion, string nonce)
    {
        var message = new Dictionary<string, object?>(request.RequestData.Count + 3, StringComparer.Ordinal);
        foreach (var pair in request.RequestData)
        {
            message[pair.Key] = pair.Value;
        }
        if (request.RequiresSession)
        {
            if (request.User != null)
            {
                string? session = request.User.SessionID;
                message["session_id"] = string.IsNullOrEmpty(session) ? null : session;
            }
            else
            {
                Log.Error(LogID.VANTOR, "A request has been created with no user, but requires session is set to True. This request will likely fail");
            }
        }
        if (request.VerifyMessage)
        {
            message["app_version"] = appVersion;
            message["nonce"] = nonce;
        }
        return message;
    }

    /// <summary>The body of one attempt of the request.</summary>
    public byte[] Encode(Request request) => EncodeMessage(BuildMessage(request, AppVersion, NewNonce()), request.VerifyMessage);

    /// <summary>The body for a message: the bare message, or the signed envelope.</summary>
    public byte[] EncodeMessage(Dictionary<string, object?> message, bool verify)
    {
        byte[] msg = JSON.SerialiseToUtf8(message, false, true);
        if (!verify)
        {
            return msg;
        }
        int length = s_msgPrefix.Length + msg.Length + s_keyPrefix.Length + m_keyJson.Length + s_hashPrefix.Length + 40 + s_end.Length;
        byte[] body = new byte[length];
        var span = body.AsSpan();
        int at = Put(span, 0, s_msgPrefix);
        at = Put(span, at, msg);
        at = Put(span, at, s_keyPrefix);
        at = Put(span, at, m_keyJson);
        at = Put(span, at, s_hashPrefix);
        Span<byte> hash = stackalloc byte[20];
        m_hasher.TryComputeHash(msg, hash, out _);
        WriteHex(hash, span.Slice(at, 40));
        at += 40;
        Put(span, at, s_end);
        return body;
    }

    /// <summary>HMAC-SHA1 of the bytes, as 40 lowercase hexadecimal digits.</summary>
    public string Sign(ReadOnlySpan<byte> message)
    {
        Span<byte> hash = stackalloc byte[20];
        m_hasher.TryComputeHash(message, hash, out _);
        return Convert.ToHexStringLower(hash);
    }

    public void Dispose() => m_hasher.Dispose();

    private static int Put(Span<byte> destination, int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(destination[at..]);
        return at + bytes.Length;
    }

    private static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> destination)
    {
        const string digits = "0123456789abcdef";
        for (int i = 0; i < bytes.Length; i++)
        {
            destination[i * 2] = (byte)digits[bytes[i] >> 4];
            destination[(i * 2) + 1] = (byte)digits[bytes[i] & 0xF];
        }
    }
}
