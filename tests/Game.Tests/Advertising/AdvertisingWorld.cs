using Corvel.Advertising;
using Corvel.Core;
using Engine;

namespace Game.Tests.Ads;

/// <summary>A headless world with an advertising hub over the given providers for the running platform, started at the first frame.</summary>
internal sealed class AdvertisingWorld : IDisposable
{
    public AdvertisingWorld()
    {
        SingletonSlots.ResetAllForTests();
        Advertising.ResetForTests();
        MediationEventReceiver.ResetForTests();
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public Advertising Hub { get; private set; } = null!;

    public CapturingLogSink Log => Host.Log!;

    /// <summary>Makes the hub with these providers for the running platform; it starts at the next frame.</summary>
    public Advertising Make(params AdvertisingProvider[] providers)
    {
        var obj = new SceneObject("Advertising");
        Hub = obj.AddComponent<Advertising>();
        var entries = new SinglePlatformCollection_Providers { TargetPlatform = AppInfo.Platform };
        entries.CollectionElements.AddRange(providers);
        Hub.ProviderCollection.AllPlatformCollections.Add(entries);
        return Hub;
    }

    public void Dispose()
    {
        MediationProvider.ResetForTests();
        MediationEventReceiver.ResetForTests();
        ProcessWideState.EndWorld(Host);
    }
}
