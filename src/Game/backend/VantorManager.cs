using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Vantor.Services;
using Engine;

namespace Corvel.Vantor;

/// <summary>
/// The component through which the game reaches the backend. Each time it is enabled it registers
/// itself, creates its services, raises <see cref="Initialised"/> and starts the services. It is
/// ready only after a successful handshake; the transport and handshake are not part of this
/// build yet, so the connection never becomes ready and every request fails at once with
/// "SERVER NOT READY!".
/// </summary>
public class VantorManager : Component, IRequestManager, IOnlineServiceManager
{
    internal ConnectionConfig? m_connectionConfig;
    private readonly List<OnlineService> m_services = new();
    private bool m_isReady;

    /// <summary>Raised each time the component is enabled and has created its services, before they start.</summary>
    public event Action<VantorManager>? Initialised;

    /// <summary>Raised only when the ready flag changes.</summary>
    public event Action<VantorManager, bool>? ReadyStateChanged;

    public virtual bool IsReady => m_isReady;

    /// <summary>The component's own configuration, used when the configuration registry holds none.</summary>
    public ConnectionConfig? ConnectionConfig
    {
        get => m_connectionConfig;
        set => m_connectionConfig = value;
    }

    /// <summary>Connects with the registry's configuration, else the component's own.</summary>
    public void Connect() => Connect(ConfigManager.Instance.GetConfig<ConnectionConfig>() ?? m_connectionConfig);

    public virtual void Connect(ConnectionConfig? newConfig)
    {
        if (newConfig == null)
        {
            Log.Error(LogID.VANTOR, "Attempting to connect with ConnectionConfig of null");
            return;
        }
        Log.Info(LogID.VANTOR, "Connecting with ConnectionConfig:{0}", newConfig.Name);
        if (IsReady)
        {
            return;
        }
        m_connectionConfig = newConfig;
        // The handshake that makes the connection ready comes with the transport.
    }

    /// <summary>Sends when ready; otherwise the request completes at once with backend error 503.</summary>
    public virtual void SendRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsReady)
        {
            request.Complete(new RequestStatus(-1, Error.ServiceUnavailable, "SERVER NOT READY!"), null);
            return;
        }
        // Ready without a transport cannot happen until the transport exists.
        request.Complete(new RequestStatus(-1, Error.Unknown, "No transport"), null);
    }

    /// <summary>The first registered service of that type, or none.</summary>
    public M? GetService<M>() where M : OnlineService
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

    public void AddService<M>(M service) where M : OnlineService
    {
        ArgumentNullException.ThrowIfNull(service);
        m_services.Add(service);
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

    private void Initialise()
    {
        CoreObjectManager.ServiceManager = this;
        CoreObjectManager.ServerConnection = this;
        // A second initialisation appends a second set; GetService keeps returning the first.
        m_services.Add(new UserService());
        m_services.Add(new RemoteConfigService());
        Initialised?.Invoke(this);
        // A copy: a service may add another while it starts.
        foreach (var service in m_services.ToArray())
        {
            service.Start(this, this);
        }
    }
}
