/*
 * Wraps the system's static network-change event behind an interface, so a consumer can be given
 * another source. However many handlers are added, the system event is subscribed to once, and
 * OnChanged fans each notice out to them.
 */
using System.Net.NetworkInformation;

namespace Corvel.Core.Platform;

/// <summary>The operating system's view of network availability; its event may come on any thread.</summary>
public interface INetworkAvailability
{
    bool IsNetworkAvailable();

    event Action<bool> AvailabilityChanged;
}

/// <summary>Network availability as the operating system reports it.</summary>
public sealed class SystemNetworkAvailability : INetworkAvailability
{
    public bool IsNetworkAvailable() => NetworkInterface.GetIsNetworkAvailable();

    public event Action<bool> AvailabilityChanged
    {
        add
        {
            m_handlers += value;
            if (!m_subscribed)
            {
                m_subscribed = true;
                NetworkChange.NetworkAvailabilityChanged += OnChanged;
            }
        }
        remove
        {
            m_handlers -= value;
            // The field becomes null when the last handler leaves; only then is the static event
            // released, which until then keeps this instance alive.
            if (m_subscribed && m_handlers == null)
            {
                m_subscribed = false;
                NetworkChange.NetworkAvailabilityChanged -= OnChanged;
            }
        }
    }

    private Action<bool>? m_handlers;
    private bool m_subscribed;

    private void OnChanged(object? sender, NetworkAvailabilityEventArgs e) => m_handlers?.Invoke(e.IsAvailable);
}
