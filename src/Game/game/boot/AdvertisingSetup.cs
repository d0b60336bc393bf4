using Corvel.Advertising;
using Corvel.Core;
using Engine;

namespace Tav;

/// <summary>
/// The advertising object the start-up script makes once consent allows: the hub with the mediation
/// provider for the running platform. The game shows no ads; the hub is started, given the user id,
/// asked to cache its videos and told the consent answers.
/// </summary>
public static class AdvertisingSetup
{
    public static SceneObject Build()
    {
        var obj = new SceneObject("Advertising");
        var hub = obj.AddComponent<Advertising>();
        var entries = new SinglePlatformCollection_Providers { TargetPlatform = AppInfo.Platform };
        entries.CollectionElements.Add(new MediationProvider());
        hub.ProviderCollection.AllPlatformCollections.Add(entries);
        return obj;
    }
}
