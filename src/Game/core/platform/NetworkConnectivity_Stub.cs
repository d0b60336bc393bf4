namespace Corvel.Core.Platform;

/// <summary>A platform that cannot tell: always online, never a message.</summary>
public sealed class NetworkConnectivity_Stub : INetworkConnectivity
{
    public void Start(string messageReceiverName)
    {
    }

    public void Stop()
    {
    }

    public NetworkState.Status GetNetworkState() => NetworkState.Status.Online;
}
