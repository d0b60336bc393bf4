namespace Corvel.Core.Platform;

/// <summary>
/// Tells the platform which scene object receives opened links; each link then arrives there as
/// the message "OnOpenURL" with the link text.
/// </summary>
public interface IDeepLinkPlatform
{
    void RegisterReceiver(string objectName);
}

/// <summary>No platform links reach the app here (the desktop included): registration does nothing.</summary>
public sealed class DeepLinkPlatform_Stub : IDeepLinkPlatform
{
    public void RegisterReceiver(string objectName)
    {
    }
}
