using Corvel.Core.Logging;
using Corvel.Core.Storage;

namespace Corvel.Vantor.Services;

/// <summary>
/// Keeps the named configuration resources: restores them from the store when it starts, asks the
/// backend for newer versions, stores the answer for the next start under "vtor:rc:r" and
/// downloads the resources' payloads. A pass (one request, or one <see cref="DownloadConfigPayloads"/>)
/// is reported once, when no payload is pending any more; every operation waiting on the pass
/// completes then, and one asked for after the pass was reported completes at once.
/// </summary>
public sealed class RemoteConfigService : OnlineService
{
    public const string c_offlineResourcesKey = "vtor:rc:r";

    /// <summary>
    /// The largest stored configuration, in UTF-8 bytes. The record holds names, versions, text
    /// settings and payload descriptions (payload bytes live in the payload cache), and it is
    /// written to the store on every fetch; a few hundred settings fit many times over, while a
    /// broken or hostile answer cannot grow the store by megabytes per fetch.
    /// </summary>
    public const int MaxStoredBytes = 256 * 1024;

    private readonly List<(AsyncVantorOperation<bool>? Operation, Action<bool>? Callback, bool Online)> m_passWaiters = new();
    private Dictionary<string, RemoteConfigResource> m_resources = new(StringComparer.Ordinal);

    public int AppVersionForConfigs { get; set; }

    /// <summary>The payloads of a configuration fetched from the backend have all settled.</summary>
    public bool ConfigLoadedFromServer { get; private set; }

    /// <summary>The current pass's payloads have all settled and the pass was reported.</summary>
    public bool ConfigPayloadsLoaded { get; private set; }

    public IReadOnlyDictionary<string, RemoteConfigResource> Resources => m_resources;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        ConfigPayloadsLoaded = false;
        m_passWaiters.Clear();
        Restore();
    }

    public RemoteConfigResource? GetResource(string resourceName) => m_resources.TryGetValue(resourceName, out var resource) ? resource : null;

    /// <summary>True (to the operation and the callback) when every payload of the new configuration settled without an error.</summary>
    public AsyncVantorOperation<bool> RequestLatestConfig(bool forceGetAll, Action<bool>? onConfigsRetrieved)
    {
        ConfigLoadedFromServer = false;
        ConfigPayloadsLoaded = false;
        AsyncVantorOperation<bool>? operation = null;
        var request = new Request("/app_config/get", r => OnConfigAnswer(r, operation!, onConfigsRetrieved)) { RequiresSession = false };
        request.SetArgument("app_version_num", (long)AppVersionForConfigs);
        request.SetArgument("platform", Constants.VantorPlatform);
        if (!forceGetAll)
        {
            var versions = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var pair in m_resources)
            {
                versions[pair.Key] = pair.Value.Version;
            }
            request.SetArgument("resource_versions", versions);
        }
        operation = new AsyncVantorOperation<bool>(request);
        Send(request);
        return operation;
    }

    /// <summary>Downloads the held resources' payloads; the operation carries no request.</summary>
    public AsyncVantorOperation<bool> DownloadConfigPayloads(Action<bool>? callback)
    {
        var operation = new AsyncVantorOperation<bool>(null);
        if (ConfigPayloadsLoaded)
        {
            bool success = !AnyIn(RemoteConfigResource.PayloadState.Error);
            operation.Complete(success);
            callback?.Invoke(success);
            return operation;
        }
        DownloadPayloads(false, operation, callback);
        return operation;
    }

    private void OnConfigAnswer(Request request, AsyncVantorOperation<bool> operation, Action<bool>? callback)
    {
        if (!request.IsSuccessful || !Helpers.TryGetTypedValue(request.ResponseData, "resources", (List<object?>?)null, out var entries))
        {
            operation.Complete(false);
            callback?.Invoke(false);
            return;
        }
        // Sized before anything held changes: an answer too large to keep leaves the held
        // resources and the stored record as they were.
        int size = StoredSize(entries!);
        if (size > MaxStoredBytes)
        {
            Log.Error(LogID.VANTOR, "The configuration answer is refused: its stored form would take {0} bytes, more than the {1} kept; the previous configuration stays.", size, MaxStoredBytes);
            operation.Complete(false);
            callback?.Invoke(false);
            return;
        }
        var resources = new Dictionary<string, RemoteConfigResource>(StringComparer.Ordinal);
        var stored = new List<object?>();
        foreach (object? entry in entries!)
        {
            if (entry is not Dictionary<string, object?> tree || !Helpers.TryGetTypedValue(tree, "resource_name", (string?)null, out string? name))
            {
                continue;
            }
            var resource = GetResource(name!) ?? new RemoteConfigResource();
            if (resource.LoadFromDataTree(tree, true))
            {
                resources[resource.Name] = resource;
                stored.Add(resource.ToDataTree());
            }
        }
        KeyValueStorage.SetValue(c_offlineResourcesKey, Corvel.Core.JSON.Serialise(stored));
        KeyValueStorage.Flush();
        m_resources = resources;
        // This answer's pass starts now: a pass that another request's answer finished in the
        // meantime must not leave this one's waiters unreported.
        ConfigPayloadsLoaded = false;
        DownloadPayloads(true, operation, callback);
    }

    // The UTF-8 size of the stored form the answer's entries would make.
    private static int StoredSize(List<object?> entries)
    {
        var stored = new List<object?>();
        foreach (object? entry in entries)
        {
            var probe = new RemoteConfigResource();
            if (entry is Dictionary<string, object?> tree && probe.LoadFromDataTree(tree, true))
            {
                stored.Add(probe.ToDataTree());
            }
        }
        return System.Text.Encoding.UTF8.GetByteCount(Corvel.Core.JSON.Serialise(stored));
    }

    private void DownloadPayloads(bool online, AsyncVantorOperation<bool>? operation, Action<bool>? callback)
    {
        m_passWaiters.Add((operation, callback, online));
        foreach (var resource in m_resources.Values.ToArray())
        {
            resource.DownloadPayload(false, (_, _) => CheckLoadedState());
        }
        CheckLoadedState();
    }

    private void CheckLoadedState()
    {
        if (ConfigPayloadsLoaded || m_passWaiters.Count == 0 || AnyIn(RemoteConfigResource.PayloadState.Pending))
        {
            return;
        }
        var waiters = m_passWaiters.ToArray();
        m_passWaiters.Clear();
        if (waiters.Any(w => w.Online))
        {
            ConfigLoadedFromServer = true;
        }
        ConfigPayloadsLoaded = true;
        bool success = !AnyIn(RemoteConfigResource.PayloadState.Error);
        foreach (var (operation, callback, _) in waiters)
        {
            operation?.Complete(success);
            callback?.Invoke(success);
        }
    }

    private bool AnyIn(RemoteConfigResource.PayloadState state)
    {
        foreach (var resource in m_resources.Values)
        {
            if (resource.PayloadLoadedState == state)
            {
                return true;
            }
        }
        return false;
    }

    private void Restore()
    {
        m_resources = new Dictionary<string, RemoteConfigResource>(StringComparer.Ordinal);
        string text = KeyValueStorage.GetValue(c_offlineResourcesKey, string.Empty).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text.Length == 0 || Corvel.Core.JSON.Deserialise(text) is not List<object?> entries)
        {
            return;
        }
        foreach (object? entry in entries)
        {
            if (entry is Dictionary<string, object?> tree)
            {
                var resource = new RemoteConfigResource();
                if (resource.LoadFromDataTree(tree, false))
                {
                    m_resources[resource.Name] = resource;
                }
            }
        }
    }
}
