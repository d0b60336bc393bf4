namespace Corvel.Core.Platform;

/// <summary>
/// The platform's connectivity watcher. After <see cref="Start"/> it sends every change to the
/// named scene object as the message "OnNetworkConnectivityChanged" with "true" or "false".
/// </summary>
public interface INetworkConnectivity
{
    void Start(string messageReceiverName);

    void Stop();

    NetworkState.Status GetNetworkState();
}
