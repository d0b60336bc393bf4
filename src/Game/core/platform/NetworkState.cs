using Corvel.Core.Logging;
using Corvel.Core.Platform;

namespace Corvel.Core;

/// <summary>
/// Whether the device has a network connection, with an event for every change. The platform
/// layer reports changes as a message to this component's object. The state is Unknown until the
/// first report; waking while connected reports Online at once. Consumers treat Unknown as
/// reachable.
/// </summary>
public sealed class NetworkState : SingletonBehaviour<NetworkState>
{
    public enum Status
    {
        Offline = 0,
        Online = 1,
        Unknown = 2,
    }

    public static readonly int NetworkStateCategory = ConsoleLog.CreateCategory("NetworkState");

    private Status m_currentState = Status.Unknown;
    private Action<Status>? m_networkStateChanged;
    private INetworkConnectivity? m_networkConnectivity;

    public static Status CurrentState => Instance.m_currentState;

    /// <summary>Raised with the new status; subscribing creates the component when needed.</summary>
    public static event Action<Status> NetworkStateChanged
    {
        add => Delegates.Combine(ref Instance.m_networkStateChanged, value);
        remove => Delegates.Remove(ref Instance.m_networkStateChanged, value);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_networkConnectivity = PlatformLayers.CreateNetworkConnectivity();
        if (m_networkConnectivity.GetNetworkState() == Status.Online)
        {
            Apply(Status.Online);
        }
        m_networkConnectivity.Start(SceneObject.Name);
    }

    protected override void OnDestroyed()
    {
        m_networkConnectivity?.Stop();
        base.OnDestroyed();
    }

    /// <summary>From the platform layer: "true" or "false", any case, blanks ignored; anything else is false.</summary>
    public void OnNetworkConnectivityChanged(string message)
    {
        bool connected = bool.TryParse(message?.Trim(), out bool parsed) && parsed;
        Apply(connected ? Status.Online : Status.Offline);
    }

    private void Apply(Status status)
    {
        if (status == m_currentState)
        {
            return;
        }
        Log.Info(NetworkStateCategory, "Core: Network State Changed - {0}", status.ToString());
        m_currentState = status;
        m_networkStateChanged?.Invoke(m_currentState);
    }
}
