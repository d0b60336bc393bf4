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
/// gives one) and its "hash" (when it is a SHA-256 in hexadecimal) before they are used or kept.
/// Checked payloads are kept in the user's own cache folder, one folder per data folder, private
/// to the user (folders 0700, files 0600 on Unix), under the payload's GUID and version, never
/// under a name taken from the address; a kept file is used again only while it passes the same
/// checks, so a payload with neither check is fetched every time. Payload bytes are data: nothing
/// here runs or loads them.
/// </summary>
public sealed class WWWDownloader : Component
{
    /// <summary>Addresses ending in this (any case) are versioned bundles.</summary>
    public static string BundleExtension { get; set; } = ".bundle";

    public const int MaxPayloadBytes = 32 * 1024 * 1024;

    private const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static string? s_cacheRoot;

    /// <summary>
    /// The game's folder in the user's cache: $XDG_CACHE_HOME (or ~/.cache) on Linux, the caches
    /// folder on macOS, the local application data on Windows. Tests set a temporary folder.
    /// </summary>
    public static string CacheRoot
    {
        get => s_cacheRoot ??= Path.Combine(UserCacheFolder(), "DuckColony");
        set => s_cacheRoot = value;
    }

    /// <summary>The cache of the current data folder: data folders never share payloads.</summary>
    public static string CacheDirectory => Path.Combine(CacheRoot, "payloads", DataFolderKey(AppInfo.PersistentDataPath));

    /// <summary>Back to the user's cache folder (tests).</summary>
    internal static void ResetCacheRoot() => s_cacheRoot = null;

    public PayloadTransfer? DownloadPayload(PayloadDescription payloadDescription, object? context, Action<object?, PayloadTransfer?>? callback)
    {
        ArgumentNullException.ThrowIfNull(payloadDescription);
        if (string.IsNullOrEmpty(payloadDescription.URL))
        {
            Log.Warning(LogID.VANTOR, "[DownloadPayload]: No URL found in payloadDescription for {0}", LogText.Of(payloadDescription.Alias));
            callback?.Invoke(context, null);
            return null;
        }
        var transfer = new PayloadTransfer(payloadDescription);
        string? refusal = Refusal(payloadDescription);
        if (refusal != null)
        {
            Log.Error(LogID.VANTOR, "[DownloadPayload]: {0} for {1}", refusal, LogText.Of(payloadDescription.Alias));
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

    // A CRC of 0 and a hash that is not a SHA-256 text give nothing to check.
    private static bool IsVerifiable(PayloadDescription description) => description.CRC != 0 || IsSha256(description.Hash);

    private static bool Matches(PayloadDescription description, byte[] bytes)
    {
        if (description.CRC != 0 && System.IO.Hashing.Crc32.HashToUInt32(bytes) != description.CRC)
        {
            return false;
        }
        if (IsSha256(description.Hash))
        {
            Span<byte> digest = stackalloc byte[32];
            System.Security.Cryptography.SHA256.HashData(bytes, digest);
            return string.Equals(Convert.ToHexString(digest), description.Hash, StringComparison.OrdinalIgnoreCase);
        }
        return true;
    }

    private static bool IsSha256(string? hash) => hash is { Length: 64 } && hash.All(char.IsAsciiHexDigit);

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
            var info = new FileInfo(path);
            byte[]? stored = IsVerifiable(description) && info.LinkTarget == null && info.Length <= MaxPayloadBytes ? File.ReadAllBytes(path) : null;
            if (stored == null || !Matches(description, stored))
            {
                // Corrupt, changed or unverifiable: fetched again.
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
        if (path == null || !IsVerifiable(description))
        {
            return;
        }
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            CreatePrivateFolders();
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = PrivateFile;
            }
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.VANTOR, "The payload {0} could not be cached: {1}", LogText.Of(description.Alias), LogText.Of(e.Message));
            TryDelete(temporary);
        }
    }

    // The game's cache folders are the user's alone, also when an earlier version made them open to others.
    private static void CreatePrivateFolders()
    {
        string directory = CacheDirectory;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
            return;
        }
        Directory.CreateDirectory(directory, PrivateFolder);
        for (string? folder = directory; folder != null && folder.Length >= CacheRoot.Length; folder = Path.GetDirectoryName(folder))
        {
            if ((File.GetUnixFileMode(folder) & ~PrivateFolder) != 0)
            {
                File.SetUnixFileMode(folder, PrivateFolder);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string UserCacheFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches");
        }
        // Only an absolute XDG_CACHE_HOME counts; a relative one is ignored, as the base directory rules say.
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(home, ".cache");
    }

    private static string DataFolderKey(string dataFolder)
    {
        byte[] digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder)));
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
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
                Log.Error(LogID.VANTOR, "[DownloadPayload]: the payload {0} failed its checksum and is not used.", LogText.Of(transfer.Description.Alias));
            }
            else
            {
                transfer.Bytes = http.Body;
                WriteCache(transfer.Description, http.Body);
            }
            http.Dispose();
            transfer.IsDone = true;
        }
        if (callback != null)
        {
            try
            {
                callback(context, transfer);
            }
#pragma warning disable CA1031 // A caller's handler must not end the routine's owner or the other downloads.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error(LogID.VANTOR, "A handler of the payload download {0} threw and was skipped: {1}", LogText.Of(transfer.Description.Alias) + " (" + LogText.Address(transfer.Description.URL) + ")", LogText.Of(e.GetType().Name + ": " + e.Message));
            }
        }
    }
}
