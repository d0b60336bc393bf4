using System.Globalization;
using Corvel.Core;

namespace Corvel.Vantor.Services;

/// <summary>One named, versioned set of text settings from the backend, with an optional downloadable payload.</summary>
public sealed class RemoteConfigResource
{
    public enum ResourceState
    {
        NotInitialised = 0,
        LoadedOffline = 1,
        LoadedOnline = 2,
    }

    public enum PayloadState
    {
        None = 0,
        Pending = 1,
        Error = 2,
        Downloaded = 3,
    }

    private readonly Dictionary<string, string> m_kvpData = new(StringComparer.Ordinal);
    private string m_name = string.Empty;
    private string m_version = string.Empty;
    private ResourceState m_resourceState;
    private PayloadDescription? m_payloadData;

    public string Name => m_name;

    public string Version => m_version;

    public ResourceState State => m_resourceState;

    public IReadOnlyDictionary<string, string> ResourceData => m_kvpData;

    public PayloadDescription? PayloadDescription => m_payloadData;

    /// <summary>The download of the payload, or none.</summary>
    public PayloadTransfer? Payload { get; set; }

    /// <summary>
    /// A described payload without an address can never arrive, so it counts as failed rather than
    /// pending (a pass waiting for it would never end).
    /// </summary>
    public PayloadState PayloadLoadedState
    {
        get
        {
            if (m_payloadData == null)
            {
                return PayloadState.None;
            }
            if (string.IsNullOrEmpty(m_payloadData.URL))
            {
                return PayloadState.Error;
            }
            if (Payload == null)
            {
                return PayloadState.Pending;
            }
            if (!string.IsNullOrEmpty(Payload.Error))
            {
                return PayloadState.Error;
            }
            return Payload.IsDone ? PayloadState.Downloaded : PayloadState.Pending;
        }
    }

    public string GetResourceValue(string key, string defaultSetting) => m_kvpData.TryGetValue(key, out string? value) ? value : defaultSetting;

    /// <summary>
    /// Starts the payload download unless (without <paramref name="force"/>) there is no payload or
    /// a download is running or finished. A failed download is tried again by the next call.
    /// </summary>
    public void DownloadPayload(bool force, Action<object?, PayloadTransfer?>? callback)
    {
        if (!force && (m_payloadData == null || (Payload != null && string.IsNullOrEmpty(Payload.Error))))
        {
            return;
        }
        if (m_payloadData == null)
        {
            callback?.Invoke(this, null);
            return;
        }
        var downloader = CoreObjectManager.Downloader;
        if (downloader == null)
        {
            Payload = new PayloadTransfer(m_payloadData) { Error = "No payload downloader", IsDone = true };
            callback?.Invoke(this, Payload);
            return;
        }
        // Kept before the callback can run, so that a download answered at once is seen as finished.
        var description = m_payloadData;
        Payload = null;
        var transfer = downloader.DownloadPayload(description, this, (context, t) =>
        {
            if (t != null && ReferenceEquals(description, m_payloadData))
            {
                Payload = t;
            }
            callback?.Invoke(context, t);
        });
        if (transfer != null && ReferenceEquals(description, m_payloadData))
        {
            Payload = transfer;
        }
    }

    /// <summary>Loads a resource tree; false (nothing changed) without a text name and version.</summary>
    public bool LoadFromDataTree(IReadOnlyDictionary<string, object?> tree, bool online)
    {
        if (!Helpers.TryGetTypedValue(tree, "resource_version", (string?)null, out string? version)
            || !Helpers.TryGetTypedValue(tree, "resource_name", (string?)null, out string? name))
        {
            return false;
        }
        m_version = version!;
        m_name = name!;
        if (tree.TryGetValue("key_values", out object? values) && values is Dictionary<string, object?> map)
        {
            m_kvpData.Clear();
            foreach (var pair in map)
            {
                if (pair.Value is string text)
                {
                    m_kvpData[pair.Key] = text;
                }
            }
        }
        m_resourceState = online ? ResourceState.LoadedOnline : ResourceState.LoadedOffline;
        var description = tree.TryGetValue("payload", out object? payload) && payload is Dictionary<string, object?> payloadTree
            ? PayloadDescription.CreateFromDataTree(payloadTree)
            : null;
        if (description != null && m_payloadData != null
            && string.Equals(m_payloadData.Hash, description.Hash, StringComparison.Ordinal) && m_payloadData.CRC == description.CRC)
        {
            return true;
        }
        m_payloadData = description;
        Payload = null;
        return true;
    }

    public Dictionary<string, object?> ToDataTree()
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var pair in m_kvpData)
        {
            values[pair.Key] = pair.Value;
        }
        var tree = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["resource_name"] = m_name,
            ["resource_version"] = m_version,
            ["key_values"] = values,
        };
        if (m_payloadData != null)
        {
            tree["payload"] = m_payloadData.ToDataTree();
        }
        return tree;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[RemoteConfigResource: Name={0}, Version={1}, State={2}, ResourceData={3}, PayloadDescription={4}]",
        m_name, m_version, m_resourceState, JSON.Serialise(ToDataTree()["key_values"]), m_payloadData);
}
