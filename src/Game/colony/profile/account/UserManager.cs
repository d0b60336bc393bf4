using System.Globalization;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Tav;

namespace Profile;

/// <summary>
/// Signs the player in to the backend without asking anything: the first start creates an
/// anonymous account, every start logs in with its token. The token lives in the credential store
/// only. The manager also adds the player's lifetime counters to every segmented analytics event.
/// The sign-in runs once per process; a failure leaves the player signed out until the next start.
/// </summary>
[ExecutionOrder(-1)]
public sealed class UserManager : Singleton<UserManager>, ICommonSegmentationProvider
{
    public const string LastVantorIdKey = "LastVantorId";

    /// <summary>Where older versions kept the token in the key-value store; moved out once, then removed.</summary>
    public const string LegacySessionTokenKey = "SessionToken";

    public const string IviWatchCountKey = "IviWatchCount";
    public const string EggsHatchedKey = "EggsHatched";
    public const string DucktionaryViewsKey = "DucktionaryViews";

    private VantorManager? m_vantorManager;
    private ICredentialStore m_credentialStore = new FileCredentialStore();
    private long m_userVantorID = -1;

    /// <summary>The backend connection component, as the scene sets it.</summary>
    public VantorManager? Connection
    {
        get => m_vantorManager;
        set => m_vantorManager = value;
    }

    /// <summary>Where the sign-in token is kept; the desktop's owner-only file unless the scene sets another.</summary>
    public ICredentialStore CredentialStore
    {
        get => m_credentialStore;
        set => m_credentialStore = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The last signed-in backend user id: read from "LastVantorId" once (0 when absent), then cached.</summary>
    public long UserVantorID
    {
        get
        {
            if (m_userVantorID == -1)
            {
                m_userVantorID = StoredCounters.GetLong(LastVantorIdKey, 0);
            }
            return m_userVantorID;
        }
    }

    /// <summary>The advertising id when advertising tracking is enabled, else "null".</summary>
    public static string AdvertisingIDProcessed => Parameters.IsAdvertisingTrackingEnabled ? Parameters.AdvertisingID : "null";

    public void AttachCommonSegmentationParams(AnalyticEvent e)
    {
        bool hasId = e.Attributes.TryGetValue("VantorID", out object? current) && !(current is string text && text == "null");
        if (!hasId && KeyValueStorage.Contains(LastVantorIdKey))
        {
            long stored = StoredCounters.GetLong(LastVantorIdKey, 0);
            if (stored > 0)
            {
                e.AddString("VantorID", stored.ToString(CultureInfo.InvariantCulture));
            }
        }
        e.AddInt("ov:IVIsCompleted", StoredCounters.GetInt(IviWatchCountKey, 0));
        e.AddInt("ov:TotalHatched", StoredCounters.GetInt(EggsHatchedKey, 0));
        e.AddInt("ov:Population", ColonySeam.DuckCount());
        e.AddInt("ov:DuctionaryUses", StoredCounters.GetInt(DucktionaryViewsKey, 0));
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_vantorManager != null)
        {
            m_vantorManager.Initialised += OnVantorInitialised;
        }
        else
        {
            Log.Warning(LogID.ACCOUNT, "No backend connection is set; the player stays signed out.");
        }
        Analytics.RegisterSegmentationProvider(this);
    }

    protected override void OnDestroyed()
    {
        if (m_vantorManager != null)
        {
            m_vantorManager.Initialised -= OnVantorInitialised;
            m_vantorManager.ReadyStateChanged -= OnReadyStateChanged;
        }
        base.OnDestroyed();
    }

    private void OnVantorInitialised(VantorManager manager)
    {
        manager.Initialised -= OnVantorInitialised;
        manager.ReadyStateChanged += OnReadyStateChanged;
        manager.Connect();
    }

    private void OnReadyStateChanged(VantorManager manager, bool ready)
    {
        if (!ready)
        {
            return;
        }
        manager.ReadyStateChanged -= OnReadyStateChanged;

        string? legacyToken = MoveLegacyToken();
        var users = manager.GetService<UserService>();
        if (users == null)
        {
            Log.Warning(LogID.ACCOUNT, "The backend connection has no account service; the player stays signed out.");
        }
        else if (m_credentialStore.TryGetToken(out string token))
        {
            users.Login(OnLoginAnswer, AuthType.Guid, token);
        }
        else if (legacyToken != null)
        {
            // The old token could not be moved; it stays where it was and still signs in.
            users.Login(OnLoginAnswer, AuthType.Guid, legacyToken);
        }
        else
        {
            users.CreateAnonymousUser(OnCreateAnswer);
        }
        manager.GetService<RemoteConfigService>()?.RequestLatestConfig(false, OnRemoteConfigAnswer);
    }

    private static void OnRemoteConfigAnswer(bool success)
    {
        if (success)
        {
            Log.Info(LogID.ACCOUNT, "Fetched the remote configuration.");
        }
        else
        {
            Log.Info(LogID.ACCOUNT, "The remote configuration could not be fetched; the built-in settings stay.");
        }
    }

    /// <summary>
    /// Moves a token kept under "SessionToken" into the credential store, unless that already holds
    /// one, then removes the key and rewrites the journal without it, so no copy of the token stays
    /// in any journal file. A token that could not be moved is left in place and returned.
    /// </summary>
    private string? MoveLegacyToken()
    {
        if (!KeyValueStorage.Contains(LegacySessionTokenKey))
        {
            return null;
        }
        string legacy = KeyValueStorage.GetValue(LegacySessionTokenKey, string.Empty).ToString(CultureInfo.InvariantCulture);
        if (!m_credentialStore.TryGetToken(out _) && legacy.Length > 0 && !m_credentialStore.SetToken(legacy))
        {
            Log.Warning(LogID.ACCOUNT, "The old sign-in token could not be moved to the credential store; it stays until the next start.");
            return legacy;
        }
        KeyValueStorage.Remove(LegacySessionTokenKey);
        KeyValueStorage.Flush();
        if (!KeyValueStorage.CompactAndForgetHistory())
        {
            Log.Warning(LogID.ACCOUNT, "The journal could not be rewritten after moving the old sign-in token; the next compaction removes it.");
        }
        return null;
    }

    private void OnCreateAnswer(bool success, User? user, RequestStatus? status)
    {
        if (!success || user == null)
        {
            Log.Warning(LogID.ACCOUNT, "Creating the backend account failed: {0}", Describe(status));
            return;
        }
        string? token = user.PrimaryAuthService?.Token;
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning(LogID.ACCOUNT, "The new backend account has no sign-in token; the player stays signed out.");
            return;
        }
        Log.Info(LogID.ACCOUNT, "Created the anonymous backend account {0}.", user.VantorID);
        KeepUserDetails(user, token);
        m_vantorManager?.GetService<UserService>()?.Login(OnLoginAnswer, AuthType.Guid, token);
    }

    private void OnLoginAnswer(bool success, User? user, RequestStatus? status)
    {
        if (!success || user == null)
        {
            Log.Warning(LogID.ACCOUNT, "Logging in to the backend failed: {0}", Describe(status));
            return;
        }
        Log.Info(LogID.ACCOUNT, "Signed in to the backend as {0}.", user.VantorID);
        KeepUserDetails(user, user.PrimaryAuthService?.Token);
        AnalyticsHelper.UserInfoEvent(user.VantorID.ToString(CultureInfo.InvariantCulture))
            .AddString("publisherID", Parameters.UDID)
            .Send();
    }

    private void KeepUserDetails(User user, string? token)
    {
        m_userVantorID = user.VantorID;
        if (!string.IsNullOrEmpty(token))
        {
            m_credentialStore.SetToken(token);
        }
        KeyValueStorage.SetValue(LastVantorIdKey, user.VantorID);
        KeyValueStorage.Flush();
    }

    // The status only: the request, which holds the token, stays out of the log.
    private static string Describe(RequestStatus? status) => status?.ToString() ?? "no status";
}
