using Corvel.Core.Logging;
using Corvel.Core.Platform;

namespace Corvel.Core;

/// <summary>
/// Base of a component that receives links opened from outside the app. The link is outside
/// input: an implementation of <see cref="ProcessURL"/> must check its scheme and host before
/// acting on it.
/// </summary>
public abstract class DeepLinkReceiver : Engine.Component
{
    public const string OpenUrlMessage = "OnOpenURL";

    protected abstract void ProcessURL(string url);

    protected override void OnWake() => PlatformLayers.CreateDeepLinks().RegisterReceiver(SceneObject.Name);

    /// <summary>From the platform, with the opened link.</summary>
    public void OnOpenURL(string url)
    {
        Log.Info(LogID.PLATFORM, "Attempted to open URL: '{0}'", url);
        if (!string.IsNullOrEmpty(url))
        {
            ProcessURL(url);
        }
    }
}
