using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Vantor.AppIntegration;
using Corvel.Vantor.Services;
using Engine;

namespace Corvel.Vantor;

/// <summary>
/// The component through which the game reaches the backend. Lifecycle:
/// - enabled (first time right after waking): registers itself in <see cref="CoreObjectManager"/>,
///   makes sure a payload downloader exists, creates the transport, creates the services of the
///   service table (once per component), registers the forced-upgrade handler for error 1150 and
///   the support-information provider (once each), raises <see cref="Initialised"/>, then starts the
///   services created by this initialisation;
/// - <see cref="Connect()"/>: handshakes with the configured server; the answer's "address" becomes
///   the base of later requests and the manager becomes ready (<see cref="ReadyStateChanged"/>);
/// - every frame: loses ready when the network goes offline, reconnects when it is reachable (no
///   earlier than the retry wait after a failed handshake) and polls the transport. Of a run of
///   failed handshakes only the first is logged, and the connection once it comes back.
/// Requests sent while not ready complete at once with 503 "SERVER NOT READY!". Without a server
/// address the manager stays offline and the game plays without the backend. Main thread only.
/// </summary>
public class VantorManager : Component, IRequestManager, IRequestErrorHandler, IOnlineServiceManager
{
    public const string HandshakePath = "/handshake";

    /// <summary>Requests in a row that reach no server before the working address is given up.</summary>
    public const int UnreachedBeforeFallback = 3;

    internal ConnectionConfig? m_connectionConfig;
    internal NetworkLogLevel m_logLevel = NetworkLogLevel.Off;
    internal float m_reconnectRetryWait = 10f;
    internal float m_requestTimeout = 15f;
    internal bool m_connectAutomatically = true;
    internal ForceUpgradeHandler? m_upgradeHandler;
    internal ServiceVersionConfig? m_servicesUsed;

    private readonly List<OnlineService> m_services = new();
    private readonly Dictionary<Error, List<HandleRequestError>> m_errorHandlers = new();
    private readonly Dictionary<long, List<HandleRequestError>> m_httpErrorHandlers = new();
    private WWWRequestManager? m_requestManager;
    private ConnectionConfig? m_transportConfig;
    private string? m_workingAddress;
    private bool m_isReady;
    private NetworkState.Status m_networkReachability = NetworkState.Status.Offline;
    private double m_nextReConnectTime = double.MinValue;
    private Request? m_handshakeRequest;
    private string? m_languageAcceptHeader;
    private bool m_servicesCreated;
    private bool m_supportProviderRegistered;
    private bool m_offlineReported;
    private int m_failedHandshakes;
    private int m_unreachedInARow;
    private bool m_automaticAttempt;

    /// <summary>Raised once per initialisation, after the services are created and before they start.</summary>
    public event Action<VantorManager>? Initialised;

    /// <summary>Raised only when the ready flag changes.</summary>
    public event Action<VantorManager, bool>? ReadyStateChanged;

    public virtual bool IsReady => m_isReady;

    public virtual float RequestTimeout
    {
        get => m_requestTimeout;
        set => m_requestTimeout = value;
    }

    /// <summary>The component's own configuration, used when the configuration registry holds none.</summary>
    public ConnectionConfig? ConnectionConfig
    {
        get => m_connectionConfig;
        set => m_connectionConfig = value;
    }

    public NetworkLogLevel LogLevel
    {
        get => m_logLevel;
        set => m_logLevel = value;
    }

    public float ReconnectRetryWait
    {
        get => m_reconnectRetryWait;
        set => m_reconnectRetryWait = value;
    }

    public bool ConnectAutomatically => m_connectAutomatically;

    public ForceUpgradeHandler? UpgradeHandler
    {
        get => m_upgradeHandler;
        set => m_upgradeHandler = value;
    }

    public ServiceVersionConfig? ServicesUsed
    {
        get => m_servicesUsed;
        set => m_servicesUsed = value;
    }

    /// <summary>Real time for time-outs and waits (tests give a scripted one).</summary>
    public IRealTimeClock Clock { get; set; } = RealTimeClock.Default;

    /// <summary>The network's reachability; by default the platform's.</summary>
    public Func<NetworkState.Status> Reachability { get; set; } = static () => NetworkState.CurrentState;

    /// <summary>Handshakes that failed one after another since the manager was last ready.</summary>
    internal int FailedHandshakes => m_failedHandshakes;

    /// <summary>The current transport, or none before initialisation.</summary>
    internal WWWRequestManager? Transport => m_requestManager;

    /// <summary>Connects with the registry's configuration, else the component's own.</summary>
    public void Connect() => Connect(ConfigManager.Instance.GetConfig<ConnectionConfig>() ?? m_connectionConfig);

    public virtual void Connect(ConnectionConfig? newConfig)
    {
        if (newConfig == null)
        {
            Log.Error(LogID.VANTOR, "Attempting to connect with ConnectionConfig of null");
            return;
        }
        // While the server stays out of reach, the automatic retries every few seconds are not
        // logged one by one: the first failure said so already.
        if (!(m_automaticAttempt && m_failedHandshakes > 0))
        {
            Log.Info(LogID.VANTOR, "Connecting with ConnectionConfig:{0}", newConfig.Name);
        }
        if (IsReady)
        {
            return;
        }
        if (string.IsNullOrEmpty(newConfig.BootstrapURL))
        {
            m_connectAutomatically = false;
            if (!m_offlineReported)
            {
                m_offlineReported = true;
                Log.Info(LogID.VANTOR, "No backend server address is set; playing offline.");
            }
            return;
        }
        if (!BackendAddressPolicy.IsAllowed(newConfig.BootstrapURL, newConfig.BootstrapURL, newConfig.AllowedHosts, out _, out string refusal))
        {
            m_connectAutomatically = false;
            Log.Error(LogID.VANTOR, "The backend server address '{0}' is refused ({1}); playing offline.", LogText.Address(newConfig.BootstrapURL), refusal);
            return;
        }
        m_connectAutomatically = true;
        if (!ReferenceEquals(newConfig, m_connectionConfig) || m_requestManager == null || !ReferenceEquals(m_transportConfig, newConfig))
        {
            m_connectionConfig = newConfig;
            m_workingAddress = null;
            CreateTransport();
        }
        BeginHandshake();
    }

    /// <summary>Drops the connection and stops reconnecting until the next <see cref="Connect()"/>.</summary>
    public void ForceDisconnect()
    {
        m_networkReachability = NetworkState.Status.Offline;
        m_connectAutomatically = false;
        SetReady(false);
    }

    /// <summary>The address requests go to: the one the last handshake named, else the configured one.</summary>
    public string? GetServerURL() => m_workingAddress ?? m_connectionConfig?.BootstrapURL;

    /// <summary>Sends when ready; otherwise the request completes at once with backend error 503, before this returns.</summary>
    public virtual void SendRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsReady || m_requestManager == null)
        {
            request.Complete(new RequestStatus(Error.ServiceUnavailable, "SERVER NOT READY!", -1), null);
            return;
        }
        m_requestManager.SendRequest(request);
    }

    /// <summary>Nothing: the manager polls its transport itself, once per frame.</summary>
    public virtual void UpdateRequests()
    {
    }

    public virtual void SetLanguageAcceptHeader(string? content)
    {
        m_languageAcceptHeader = content;
        m_requestManager?.SetLanguageAcceptHeader(content);
    }

    public virtual void SetLanguageAcceptHeader(DeviceLanguage language)
        => SetLanguageAcceptHeader(SystemLanguageHeaderMappings.GetHeaderStringFromSystemLanguage(language));

    /// <summary>Runs the handlers for the request's backend error, then those for its HTTP status, in registration order.</summary>
    public virtual void HandleErrors(Request request)
    {
        var status = request?.Status;
        if (status == null)
        {
            return;
        }
        if (m_errorHandlers.TryGetValue(status.VantorError, out var byCode))
        {
            foreach (var handler in byCode.ToArray())
            {
                Request.Guarded(new Action<Request>(handler), request!, "backend error handler");
            }
        }
        if (m_httpErrorHandlers.TryGetValue(status.HttpStatusCode, out var byStatus))
        {
            foreach (var handler in byStatus.ToArray())
            {
                Request.Guarded(new Action<Request>(handler), request!, "HTTP status handler");
            }
        }
    }

    public virtual void AddErrorHandler(Error error, HandleRequestError handler) => Add(m_errorHandlers, error, handler);

    public virtual void AddErrorHandler(int httpStatusCode, HandleRequestError handler) => Add(m_httpErrorHandlers, httpStatusCode, handler);

    public virtual void RemoveErrorHandler(Error error, HandleRequestError handler) => Remove(m_errorHandlers, error, handler);

    public virtual void RemoveErrorHandler(int httpStatusCode, HandleRequestError handler) => Remove(m_httpErrorHandlers, httpStatusCode, handler);

    /// <summary>The first registered service of that type, or none.</summary>
    public virtual M? GetService<M>() where M : OnlineService
    {
        foreach (var service in m_services)
        {
            if (service is M typed)
            {
                return typed;
            }
        }
        return null;
    }

    /// <summary>Appends a service; it starts at once when the registry already held one (it was started), else with the others.</summary>
    public virtual void AddService<M>(M service) where M : OnlineService
    {
        ArgumentNullException.ThrowIfNull(service);
        bool started = m_services.Count > 0;
        m_services.Add(service);
        if (started)
        {
            service.Start(this, this);
        }
    }

    /// <summary>Sets the ready flag, raising <see cref="ReadyStateChanged"/> when it changes.</summary>
    protected void SetReady(bool ready)
    {
        if (m_isReady == ready)
        {
            return;
        }
        m_isReady = ready;
        ReadyStateChanged?.Invoke(this, ready);
    }

    protected override void OnEnabled() => Initialise();

    protected override void OnUpdate()
    {
        var reachability = Reachability();
        if (m_networkReachability != NetworkState.Status.Offline && reachability == NetworkState.Status.Offline)
        {
            SetReady(false);
        }
        m_networkReachability = reachability;
        if (m_connectAutomatically && reachability != NetworkState.Status.Offline && !IsReady
            && (m_handshakeRequest == null || m_handshakeRequest.IsComplete)
            && Clock.RealTime > m_nextReConnectTime)
        {
            m_automaticAttempt = true;
            try
            {
                Connect();
            }
            finally
            {
                m_automaticAttempt = false;
            }
        }
        if (m_requestManager != null)
        {
            m_requestManager.LogLevel = m_logLevel;
            m_requestManager.RequestTimeout = m_requestTimeout;
            m_requestManager.UpdateRequests();
        }
    }

    protected override void OnDestroyed()
    {
        m_requestManager?.Dispose();
        m_requestManager = null;
        if (ReferenceEquals(CoreObjectManager.ServerConnection, this))
        {
            CoreObjectManager.Reset();
        }
        base.OnDestroyed();
    }

    private void Initialise()
    {
        CoreObjectManager.ServiceManager = this;
        CoreObjectManager.ServerConnection = this;
        CoreObjectManager.Downloader = GetComponent<WWWDownloader>() ?? AddComponent<WWWDownloader>();
        m_connectionConfig ??= ConfigManager.Instance.GetConfig<ConnectionConfig>();
        if (m_connectionConfig != null && m_requestManager == null)
        {
            CreateTransport();
        }

        // One set of services, one upgrade handler and one support provider per component: a
        // second enable must not double the services' own subscriptions and requests.
        var created = new List<OnlineService>();
        if (!m_servicesCreated)
        {
            m_servicesCreated = true;
            m_servicesUsed ??= ServiceVersionConfig.DefaultConfig;
            foreach (var pair in m_servicesUsed.SelectedServices)
            {
                var service = ServiceFactory.Instance.ConstructService(pair);
                if (service != null)
                {
                    m_services.Add(service);
                    created.Add(service);
                }
            }
            if (m_upgradeHandler == null)
            {
                m_upgradeHandler = GetComponent<ForceUpgradeHandler>() ?? AddComponent<ForceUpgradeHandler>();
                m_upgradeHandler.UseStandardTexts();
            }
            AddErrorHandler(Error.OldAppVersion, m_upgradeHandler.HandleUpgradeError);
        }

        Initialised?.Invoke(this);

        foreach (var service in created)
        {
            service.Start(this, this);
        }

        if (!m_supportProviderRegistered)
        {
            var users = GetService<UserService>();
            if (users != null)
            {
                m_supportProviderRegistered = true;
                Links.RegisterSupportInfoProvider(new VantorSupportInfoProvider(users));
            }
        }
    }

    private void CreateTransport()
    {
        var config = m_connectionConfig!;
        if (config.AppSecretBytes.Bytes.Length > SigningKey.MixedLength)
        {
            Log.Warning(LogID.VANTOR, "The application secret is longer than {0} bytes; only its first {0} bytes count for the signature.", SigningKey.MixedLength);
        }
        byte[] key = SigningKey.Derive(config.AppSecretBytes.Bytes, config.KeyMixingBytes.Bytes);
        var old = m_requestManager;
        m_requestManager = new WWWRequestManager(config, () => m_workingAddress ?? config.BootstrapURL, key, this, Clock)
        {
            RequestTimeout = m_requestTimeout,
            LogLevel = m_logLevel,
            ReachabilityObserved = OnReachabilityObserved,
        };
        m_transportConfig = config;
        if (!string.IsNullOrEmpty(m_languageAcceptHeader))
        {
            m_requestManager.SetLanguageAcceptHeader(m_languageAcceptHeader);
        }
        // The old transport's live requests fail instead of waiting for ever.
        old?.AbandonAll("Transport replaced");
        old?.Dispose();
    }

    private void BeginHandshake()
    {
        if (IsReady || (m_handshakeRequest != null && !m_handshakeRequest.IsComplete) || m_requestManager == null)
        {
            return;
        }
        var request = new Request(HandshakePath, OnHandshakeComplete) { RequiresSession = false, AnswerCheck = CheckHandshakeAnswer };
        // One attempt only: a failed handshake is retried after the reconnect wait instead.
        request.RetryTimer = -1f;
        // Always to the configured server, so that a dead working address is never stuck to.
        request.BaseAddress = m_connectionConfig!.BootstrapURL;
        request.QuietFailure = m_failedHandshakes > 0;
        m_handshakeRequest = request;
        m_requestManager.SendRequest(request);
    }

    private void OnHandshakeComplete(Request request)
    {
        if (!ReferenceEquals(request, m_handshakeRequest))
        {
            return;
        }
        var config = m_connectionConfig;
        if (config != null
            && (request.Status == null || request.Status.VantorError == Error.None)
            && Helpers.TryGetTypedValue(request.ResponseData, "address", (string?)null, out string? address))
        {
            if (BackendAddressPolicy.IsAllowed(address, config.BootstrapURL, config.AllowedHosts, out string working, out _))
            {
                // The address first: requests sent from the ready notification go to it.
                m_workingAddress = working;
                m_handshakeRequest = null;
                m_failedHandshakes = 0;
                m_unreachedInARow = 0;
                Log.Info(LogID.VANTOR, "Connected to the backend at {0}", LogText.Address(working));
                SetReady(true);
                return;
            }
        }
        m_nextReConnectTime = Clock.RealTime + m_reconnectRetryWait;
        m_handshakeRequest = null;
        m_failedHandshakes++;
        if (m_failedHandshakes == 1 && m_connectAutomatically)
        {
            Log.Info(LogID.VANTOR, "The backend is out of reach; trying again every {0} seconds until it answers.", m_reconnectRetryWait.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // An address the client would not send to makes the handshake's answer malformed (it fails
    // like any other handshake and is tried again after the wait). Of a run of such answers only
    // the first is logged.
    private string? CheckHandshakeAnswer(Dictionary<string, object?> answer)
    {
        var config = m_connectionConfig;
        if (config == null || !answer.TryGetValue("address", out object? value) || value is not string address)
        {
            return null;
        }
        if (BackendAddressPolicy.IsAllowed(address, config.BootstrapURL, config.AllowedHosts, out _, out string refusal))
        {
            return null;
        }
        if (m_failedHandshakes == 0)
        {
            Log.Error(LogID.VANTOR, "The handshake named the address '{0}', which is refused ({1}).", LogText.Address(address), refusal);
        }
        return "the address is refused (" + refusal + ")";
    }

    // Requests to the working address that reach no server at all, one after another, mean the
    // address has died: the manager stops being ready and handshakes with the configured server
    // again on the next frame. Any answer from the server, even an error, resets the count; the
    // handshakes themselves (sent to the configured server) do not count.
    private void OnReachabilityObserved(Request request, bool reached)
    {
        if (request.BaseAddress != null || !IsReady || m_workingAddress == null)
        {
            return;
        }
        if (reached)
        {
            m_unreachedInARow = 0;
            return;
        }
        if (++m_unreachedInARow < UnreachedBeforeFallback)
        {
            return;
        }
        Log.Warning(LogID.VANTOR, "The backend at {0} did not answer {1} requests in a row; handshaking again with the configured server.", LogText.Address(m_workingAddress), UnreachedBeforeFallback);
        m_unreachedInARow = 0;
        m_workingAddress = null;
        m_nextReConnectTime = double.MinValue;
        SetReady(false);
    }

    private static void Add<K>(Dictionary<K, List<HandleRequestError>> map, K key, HandleRequestError handler)
        where K : notnull
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!map.TryGetValue(key, out var list))
        {
            list = new List<HandleRequestError>();
            map[key] = list;
        }
        list.Add(handler);
    }

    private static void Remove<K>(Dictionary<K, List<HandleRequestError>> map, K key, HandleRequestError handler)
        where K : notnull
    {
        if (map.TryGetValue(key, out var list))
        {
            list.Remove(handler);
        }
    }
}
