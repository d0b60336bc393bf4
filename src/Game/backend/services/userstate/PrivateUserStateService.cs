using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Storage;

namespace Corvel.Vantor.Services;

/// <summary>
/// Keeps one private dictionary of user data in step between the device (memory and the store)
/// and the backend. Three revisions say whether the memory copy, the stored copy and the
/// backend agree: the memory revision rises (at most one ahead) with each change, storing copies
/// it to the stored revision, and a backend answer confirms the stored revision that was sent.
/// The revision an answer confirms is the one captured when the copy was sent: changes stored
/// while the update was on its way were never sent and stay unconfirmed, so the next
/// synchronisation sends them. Main thread only; callers run one synchronisation at a time.
/// </summary>
public sealed class PrivateUserStateService : OnlineService
{
    public const string LoadURL = "/user/state/load";
    public const string UpdateURL = "/user/state/update";
    public const string ResolveURL = "/user/state/resolve";
    public const string StorageCurrentDataKey = "vtor:us:curr";
    public const string StorageCurrentDataVersionKey = "vtor:us:ver";
    public const string StorageCurrentSyncKey = "vtor:us:synced";

    /// <summary>
    /// The largest user-state record taken from the backend (its data as JSON plus its version),
    /// in UTF-8 bytes. The record is a small dictionary of the player's settings, written to the
    /// store whole on every change; this leaves room for thousands of entries while a broken or
    /// hostile answer cannot put megabytes into the store with each synchronisation.
    /// </summary>
    public const int MaxRecordBytes = 256 * 1024;

    private Dictionary<string, object?> m_localUserState = new(StringComparer.Ordinal);
    private string m_localUserStateKey = string.Empty;
    private Dictionary<string, object?>? m_serverUserState;
    private string m_serverUserStateKey = string.Empty;
    private UserService? m_userService;
    private int m_dataRevisionInMemory;
    private int m_dataRevisionOnDisc;
    private int m_dataRevisionConfirmedServer;
    private readonly bool m_autoAcceptRemoteWhenDataSynced = true;
    private int m_sentCopies;
    private int m_lastAnsweredCopy;

    public SyncState CurrentSyncState { get; private set; }

    public Dictionary<string, object?> LocalData => m_localUserState;

    public string LocalDataKey => m_localUserStateKey;

    public Dictionary<string, object?>? ServerData => m_serverUserState;

    public bool IsLocalUserStateEmpty => m_localUserState.Count == 0;

    private bool AllDataRevisionsSynced => m_dataRevisionInMemory == m_dataRevisionOnDisc && m_dataRevisionOnDisc == m_dataRevisionConfirmedServer;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        CurrentSyncState = SyncState.LocalOnly;
        m_userService = serviceManager.GetService<UserService>();
        m_localUserState = new Dictionary<string, object?>(StringComparer.Ordinal);
        m_localUserStateKey = string.Empty;
        m_serverUserStateKey = string.Empty;
        m_serverUserState = null;
        ResetDataRevisions();
        LoadStoredCopy();
    }

    public void SetUserStateData(string key, object? value)
    {
        m_localUserState[key] = value;
        Changed();
    }

    public object? GetUserStateData(string key) => m_localUserState.TryGetValue(key, out object? value) ? value : null;

    public void DeleteUserStateData(string key)
    {
        m_localUserState.Remove(key);
        Changed();
    }

    public void StoreLocalDataLocally()
    {
        KeyValueStorage.SetValue(StorageCurrentDataVersionKey, m_localUserStateKey);
        if (m_dataRevisionInMemory != m_dataRevisionOnDisc)
        {
            KeyValueStorage.SetValue(StorageCurrentDataKey, JSON.Serialise(m_localUserState));
            m_dataRevisionOnDisc = m_dataRevisionInMemory;
        }
        KeyValueStorage.SetValue(StorageCurrentSyncKey, m_dataRevisionOnDisc == m_dataRevisionConfirmedServer ? 1 : 0);
        KeyValueStorage.Flush();
    }

    /// <summary>Sends unsent changes, or (when everything agrees, or with <paramref name="force"/>) loads the backend's copy.</summary>
    public SynchroniseOperation Synchronise(SynchroniseFinished? syncFinishedAction, bool force)
    {
        CurrentSyncState = SyncState.LocalOnly;
        if (force)
        {
            m_localUserState = new Dictionary<string, object?>(StringComparer.Ordinal);
            m_localUserStateKey = string.Empty;
        }
        else if (!AllDataRevisionsSynced)
        {
            return SendLocalCopy(UpdateURL, m_localUserStateKey, syncFinishedAction);
        }
        SynchroniseOperation? operation = null;
        var request = new Request(LoadURL, m_userService?.CurrentUser, r => OnLoadAnswer(r, operation!, syncFinishedAction));
        request.SetArgument("state", string.Empty);
        operation = new SynchroniseOperation(request);
        Send(request);
        return operation;
    }

    public SynchroniseOperation Resolve(ResolveChoice resolveAction, SynchroniseFinished? syncFinishedAction)
    {
        if (resolveAction != ResolveChoice.Server)
        {
            return SendLocalCopy(ResolveURL, m_serverUserStateKey, syncFinishedAction);
        }
        m_localUserState = m_serverUserState ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        m_localUserStateKey = m_serverUserStateKey;
        ForceLocalWriteWithConfirmedSync();
        m_serverUserState = null;
        m_serverUserStateKey = string.Empty;
        CurrentSyncState = SyncState.UpToDate;
        var operation = new SynchroniseOperation(null);
        Finish(operation, true, syncFinishedAction);
        return operation;
    }

    // The copy in memory counts as stored and confirmed by the backend: one revision past the stored one.
    private void ForceLocalWriteWithConfirmedSync()
    {
        m_dataRevisionInMemory = m_dataRevisionOnDisc + 1;
        m_dataRevisionConfirmedServer = m_dataRevisionOnDisc + 1;
        StoreLocalDataLocally();
    }

    private void ResetDataRevisions()
    {
        m_dataRevisionInMemory = 0;
        m_dataRevisionOnDisc = 0;
        m_dataRevisionConfirmedServer = 0;
    }

    private void Changed()
    {
        if (m_dataRevisionInMemory == m_dataRevisionOnDisc)
        {
            m_dataRevisionInMemory++;
        }
    }

    private void LoadStoredCopy()
    {
        string version = KeyValueStorage.GetValue(StorageCurrentDataVersionKey, string.Empty).ToString(CultureInfo.InvariantCulture);
        int synced = KeyValueStorage.GetValue(StorageCurrentSyncKey, 0);
        string current = KeyValueStorage.GetValue(StorageCurrentDataKey, string.Empty).ToString(CultureInfo.InvariantCulture);
        if (current.Length == 0)
        {
            return;
        }
        m_localUserStateKey = version;
        m_dataRevisionInMemory = synced == 1 ? 0 : 1;
        m_dataRevisionOnDisc = m_dataRevisionInMemory;
        m_localUserState = JSON.Deserialise(current) as Dictionary<string, object?> ?? new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    private void OnLoadAnswer(Request request, SynchroniseOperation operation, SynchroniseFinished? callback)
    {
        if (!request.IsSuccessful)
        {
            Finish(operation, false, callback);
            return;
        }
        if (!Helpers.TryGetTypedValue(request.ResponseData, "state", (Dictionary<string, object?>?)null, out var state))
        {
            Finish(operation, false, callback);
            return;
        }
        if (!Helpers.TryGetTypedValue(state, "version", (string?)null, out string? version)
            || !Helpers.TryGetTypedValue(state, "data", (Dictionary<string, object?>?)null, out var data))
        {
            bool empty = IsLocalUserStateEmpty;
            CurrentSyncState = empty ? SyncState.UpToDate : SyncState.ConflictedLocal;
            Finish(operation, empty, callback);
            return;
        }
        if (Refused(version!, data!))
        {
            Finish(operation, false, callback);
            return;
        }
        bool autoAccept = m_autoAcceptRemoteWhenDataSynced && !string.Equals(m_serverUserStateKey, m_localUserStateKey, StringComparison.Ordinal) && AllDataRevisionsSynced;
        if (IsLocalUserStateEmpty || autoAccept)
        {
            m_localUserStateKey = version!;
            m_localUserState = data!;
            m_dataRevisionInMemory = 1;
            m_dataRevisionOnDisc = 0;
            m_dataRevisionConfirmedServer = 1;
            StoreLocalDataLocally();
            CurrentSyncState = SyncState.UpToDate;
            Finish(operation, true, callback);
            return;
        }
        if (!string.Equals(version, m_localUserStateKey, StringComparison.Ordinal))
        {
            m_serverUserStateKey = version!;
            m_serverUserState = data;
            CurrentSyncState = SyncState.ConflictedLocal;
            Finish(operation, false, callback);
            return;
        }
        CurrentSyncState = SyncState.UpToDate;
        Finish(operation, true, callback);
    }

    private SynchroniseOperation SendLocalCopy(string path, string version, SynchroniseFinished? callback)
    {
        StoreLocalDataLocally();
        int sentRevision = m_dataRevisionOnDisc;
        int copy = ++m_sentCopies;
        var operation = new SynchroniseOperation(null);
        var request = new Request(path, m_userService?.CurrentUser, r => OnSentCopyAnswer(r, copy, sentRevision, operation, callback));
        // A snapshot: a retry must send what the captured revision stands for, not later changes.
        request.SetArgument("state", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["version"] = version,
            ["data"] = new Dictionary<string, object?>(m_localUserState, StringComparer.Ordinal),
        });
        Send(request);
        return operation;
    }

    private void OnSentCopyAnswer(Request request, int copy, int sentRevision, SynchroniseOperation operation, SynchroniseFinished? callback)
    {
        if (copy < m_lastAnsweredCopy)
        {
            // The answer to a copy sent later was handled first: this one is stale. Its caller
            // still hears the outcome, as the state stands.
            Finish(operation, request.IsSuccessful && CurrentSyncState == SyncState.UpToDate, callback);
            return;
        }
        m_lastAnsweredCopy = copy;
        if (!request.IsSuccessful)
        {
            CurrentSyncState = SyncState.LocalOnly;
            Finish(operation, false, callback);
            return;
        }
        if (Helpers.TryGetTypedValue(request.ResponseData, "state", (Dictionary<string, object?>?)null, out var state)
            && Helpers.TryGetTypedValue(state, "version", (string?)null, out string? version))
        {
            m_dataRevisionConfirmedServer = Math.Max(m_dataRevisionConfirmedServer, sentRevision);
            m_localUserStateKey = version!;
            StoreLocalDataLocally();
            CurrentSyncState = SyncState.UpToDate;
            Finish(operation, true, callback);
            return;
        }
        Helpers.TryGetTypedValue(request.ResponseData, "conflict", (Dictionary<string, object?>?)null, out var conflict);
        Helpers.TryGetTypedValue(conflict, "version", (string?)null, out string? serverVersion);
        Helpers.TryGetTypedValue(conflict, "data", (Dictionary<string, object?>?)null, out var serverData);
        if (serverData != null && Refused(serverVersion ?? string.Empty, serverData))
        {
            // The backend's copy can never be taken, so the conflict it describes cannot be resolved towards it.
            CurrentSyncState = SyncState.LocalOnly;
            Finish(operation, false, callback);
            return;
        }
        m_serverUserStateKey = serverVersion ?? string.Empty;
        m_serverUserState = serverData;
        CurrentSyncState = SyncState.ConflictedServer;
        Finish(operation, false, callback);
    }

    // A backend copy too large to keep is refused whole: the held and stored copies stay as they were.
    private static bool Refused(string version, Dictionary<string, object?> data)
    {
        long size = System.Text.Encoding.UTF8.GetByteCount(version);
        if (size <= MaxRecordBytes)
        {
            size += System.Text.Encoding.UTF8.GetByteCount(JSON.Serialise(data));
        }
        if (size <= MaxRecordBytes)
        {
            return false;
        }
        Log.Error(LogID.VANTOR, "The backend's user state is refused: it takes more than the {0} bytes kept; the previous state stays.", MaxRecordBytes);
        return true;
    }

    private void Finish(SynchroniseOperation operation, bool success, SynchroniseFinished? callback)
    {
        operation.Complete(new SynchroniseResult
        {
            Success = success,
            SyncState = CurrentSyncState,
            LocalData = m_localUserState,
            ServerData = m_serverUserState,
        });
        callback?.Invoke(success, CurrentSyncState, m_localUserState, m_serverUserState);
    }
}
