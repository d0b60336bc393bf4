/*
 * Turns availability notices into "true" or "false" messages for a named scene object. Start picks
 * the receiver and queue and then subscribes, the handler posts to that queue from whichever
 * thread raised the event, and Stop unsubscribes. GetNetworkState asks the source directly and
 * works without Start.
 */
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Connectivity from the operating system's network availability. Changes arrive on a system
/// thread and are handed to the main thread as the message "OnNetworkConnectivityChanged", the
/// same way the phone's receiver sends them.
/// </summary>
public sealed class NetworkConnectivity_Desktop : INetworkConnectivity
{
    public const string ConnectivityChangedMessage = "OnNetworkConnectivityChanged";

    private readonly INetworkAvailability m_availability;
    /// <summary>
    /// Queue of the world current at the last Start; null if there was none, and changes are then
    /// dropped.
    /// </summary>
    private NativeMessageQueue? m_messages;
    private string? m_receiverName;
    private bool m_listening;

    public NetworkConnectivity_Desktop()
        : this(new SystemNetworkAvailability())
    {
    }

    public NetworkConnectivity_Desktop(INetworkAvailability availability)
    {
        m_availability = availability;
    }

    public void Start(string messageReceiverName)
    {
        // Set before subscribing, since a notice may arrive at once. A repeated Start retargets
        // the messages without adding a second handler, which would post each change twice.
        m_receiverName = messageReceiverName;
        m_messages = World.Current?.NativeMessages;
        if (m_listening)
        {
            return;
        }
        try
        {
            m_availability.AvailabilityChanged += OnAvailabilityChanged;
            m_listening = true;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NotSupportedException or InvalidOperationException)
        {
            // Without change notices the state read at start stays the answer.
            Log.Warning(LogID.PLATFORM, "Network changes cannot be followed here: {0}", e.Message);
        }
    }

    public void Stop()
    {
        if (!m_listening)
        {
            return;
        }
        m_listening = false;
        m_availability.AvailabilityChanged -= OnAvailabilityChanged;
    }

    public NetworkState.Status GetNetworkState()
    {
        try
        {
            return m_availability.IsNetworkAvailable() ? NetworkState.Status.Online : NetworkState.Status.Offline;
        }
        catch (Exception e) when (e is System.Net.NetworkInformation.NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Warning(LogID.PLATFORM, "Network availability cannot be read here: {0}", e.Message);
            // An unreadable state counts as online, so a failed query alone does not report the
            // game as offline.
            return NetworkState.Status.Online;
        }
    }

    private void OnAvailabilityChanged(bool available)
    {
        // Read once, so the null check and the post use the same name even if Start changes it
        // meanwhile.
        var receiver = m_receiverName;
        if (receiver != null)
        {
            m_messages?.Post(receiver, ConnectivityChangedMessage, available ? "true" : "false");
        }
    }
}
