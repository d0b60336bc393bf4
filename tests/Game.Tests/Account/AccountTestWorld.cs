using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Engine;
using Profile;
using Tav;

namespace Game.Tests.Account;

/// <summary>
/// A headless world with a scripted backend connection and the account manager in one scene, the
/// store and the credential file in the host's temporary data directory, scripted device facts and
/// captured analytics. Everything global is put back on dispose.
/// </summary>
internal sealed class AccountTestWorld : IDisposable
{
    public const string SceneName = "AccountTest";
    public const string DeviceId = "device-7f3a";

    public AccountTestWorld(bool trackingEnabled = false, string advertisingId = "ad-1234", string? dataDirectory = null)
    {
        SingletonSlots.ResetAllForTests();
        ColonySeam.Reset();
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        KeyValueStorage.Existing?.Dispose();
        Parameters.ResetForTests();
        PlatformLayers.CreateParameters = () => new ParametersPlatform
        {
            UDID = DeviceId,
            DeviceName = "Pixel Test",
            DeviceType = "phone",
            AdvertisingID = advertisingId,
            IsAdvertisingTrackingEnabled = trackingEnabled,
        };
        Analytics.Reset();
        Events = new CapturingAnalyticsProvider();
        Analytics.ConfigureProviders(Events);
        Credentials = new FileCredentialStore();
    }

    public HeadlessHost Host { get; }

    public CapturingAnalyticsProvider Events { get; }

    public FileCredentialStore Credentials { get; }

    public ScriptedConnection Connection { get; private set; } = null!;

    public UserManager Users { get; private set; } = null!;

    public CapturingLogSink Log => Host.Log!;

    /// <summary>Loads the scene: the account manager (order -1) wakes before the connection it follows.</summary>
    public void Boot(Action<ScriptedConnection>? script = null)
    {
        Scenes.Register(SceneName, _ =>
        {
            var backend = new SceneObject("Backend");
            Connection = backend.AddComponent<ScriptedConnection>();
            script?.Invoke(Connection);
            var account = new SceneObject("Account");
            Users = account.AddComponent<UserManager>();
            Users.Connection = Connection;
        });
        Host.Boot(SceneName);
    }

    /// <summary>The connection becomes ready, and the frames for the answers to arrive pass.</summary>
    public void SignIn(int frames = 4)
    {
        Connection.BecomeReady();
        Host.StepFrames(frames);
    }

    /// <summary>A later start of the app: the store is closed and opened again from its files.</summary>
    public void RestartStore() => KeyValueStorage.Instance.Dispose();

    public void Dispose()
    {
        Scenes.Unregister(SceneName);
        ProcessWideState.EndWorld(Host);
    }
}
