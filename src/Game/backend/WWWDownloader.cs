using System.Collections;
using Corvel.Core.Logging;
using Engine;
using Engine.Net;

namespace Corvel.Vantor;

/// <summary>One payload download: polled for completion; its bytes are only given once they passed the checksum.</summary>
public sealed class PayloadTransfer
{
    internal HttpTransfer? Http;

    public PayloadTransfer(PayloadDescription description)
    {
        Description = description;
    }

    public PayloadDescription Description { get; }

    public bool IsDone { get; internal set; }

    public string? Error { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The checked payload, or null.</summary>
    public byte[]? Bytes { get; internal set; }

    public bool FromCache { get; internal set; }
}

/// <summary>
/// Fetches payloads named by the backend. Only https addresses are fetched (plain http for the
/// loopback interface only); the bytes are checked against the description's CRC-32 (when it
/// gives one) before they are used or kept, and are kept in the cache under the payload's GUID and
/// version, never under a name taken from the address. Payload bytes are data: nothing here runs
/// or loads them.
/// </summary>
public sealed class WWWDownloader : Component
{
    /// <summary>Addresses ending in this (any case) are versioned bundles.</summary>
    public static string BundleExtension { get; set; } = ".bundle";

    public const int MaxPayloadBytes = 32 * 1024 * 1024;

    public static string CacheDirectory => Path.Combine(AppInfo.TemporaryCachePath, "vantor-payloads");

    public PayloadTransfer? DownloadPayload(PayloadDescription payloadDescription, object? context, Action<object?, PayloadTransfer?>? callback)
    {
        ArgumentNullException.ThrowIfNull(payloadDescription);
        if (string.IsNullOrEmpty(payloadDescription.URL))
        {
            Log.Warning(LogID.VANTOR, "[DownloadPayload]: No URL found in payloadDescription for {0}", payloadDescription.Alias);
            callback?.Invoke(context, null);
            return null;
        }
        var transfer = new PayloadTransfer(payloadDescription);
        string? refusal = Refusal(payloadDescription);
        if (refusal != null)
        {
            Log.Error(LogID.VANTOR, "[DownloadPayload]: {0} for {1}", refusal, payloadDescription.Alias);
            transfer.Error = refusal;
            transfer.IsDone = true;
        }
        else if (TryReadCache(payloadDescription, out byte[]? cached))
        {
            transfer.Bytes = cached;
            transfer.FromCache = true;
            transfer.IsDone = true;
        }
        else
        {
            transfer.Http = HttpTransfer.Get(payloadDescription.URL, MaxPayloadBytes);
        }
        StartRoutine(Await(transfer, context, callback));
        return transfer;
    }

    /// <summary>Runs the completion routine for a transfer the caller made.</summary>
    public void DownloadWWW(PayloadTransfer transfer, object? context, Action<object?, PayloadTransfer?>? callback)
    {
        ArgumentNullException.ThrowIfNull(transfer);
        StartRoutine(Await(transfer, context, callback));
    }

    /// <summary>Where a payload is cached, or null when its GUID is not a plain identifier.</summary>
    public static string? CachePath(PayloadDescription description)
    {
        string guid = description.GUID;
        if (guid.Length is 0 or > 64 || !guid.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            return null;
        }
        return Path.Combine(CacheDirectory, guid + "_" + description.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bin");
    }

    private static string? Refusal(PayloadDescription description)
    {
        if (!Uri.TryCreate(description.URL, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            return "Refused a payload address that is not https";
        }
        return CachePath(description) == null ? "Refused a payload whose GUID is not a plain identifier" : null;
    }

    private static bool Matches(PayloadDescription description, byte[] bytes)
        => description.CRC == 0 || System.IO.Hashing.Crc32.HashToUInt32(bytes) == description.CRC;

    private static bool TryReadCache(PayloadDescription description, out byte[]? bytes)
    {
        bytes = null;
        string? path = CachePath(description);
        try
        {
            if (path == null || !File.Exists(path))
            {
                return false;
            }
            byte[] stored = File.ReadAllBytes(path);
            if (!Matches(description, stored))
            {
                File.Delete(path);
                return false;
            }
            bytes = stored;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteCache(PayloadDescription description, byte[] bytes)
    {
        string? path = CachePath(description);
        if (path == null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(CacheDirectory);
            string temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.VANTOR, "The payload {0} could not be cached: {1}", description.Alias, e.Message);
        }
    }

    private static IEnumerator Await(PayloadTransfer transfer, object? context, Action<object?, PayloadTransfer?>? callback)
    {
        var http = transfer.Http;
        while (http != null && !http.IsDone)
        {
            yield return null;
        }
        if (http != null && !transfer.IsDone)
        {
            if (http.IsNetworkOrHttpError || http.Body == null)
            {
                transfer.Error = http.Error ?? "No payload received";
            }
            else if (!Matches(transfer.Description, http.Body))
            {
                transfer.Error = "The payload failed its checksum";
                Log.Error(LogID.VANTOR, "[DownloadPayload]: the payload {0} failed its checksum and is not used.", transfer.Description.Alias);
            }
            else
            {
                transfer.Bytes = http.Body;
                WriteCache(transfer.Description, http.Body);
            }
            http.Dispose();
            transfer.IsDone = true;
        }
        callback?.Invoke(context, transfer);
    }
}
