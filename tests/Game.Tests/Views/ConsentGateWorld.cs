/*
 * Builds the scene in which the consent gate is tested and offers the steps its tests share. The
 * constructor clears static state, prepares the backend, network and preferences, registers the
 * scenes and then boots, since the gate acts on those values from its start. After that a test
 * usually calls SignIn, then AwaitPrompt if a question is expected, and AwaitCompleted once it is
 * answered. Entered, Events and Ads collect what happened for the assertions. Dispose takes the
 * registered scenes out again and closes the backend.
 */
using System.Text.Json.Nodes;
using Corvel.Advertising;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.FlatFlowManager;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Game.Tests.Ads;
using Game.Tests.Backend;
using Game.Tests.Flow;
using Tav;

namespace Game.Tests.Views;

/// <summary>
/// The consent gate against the loopback backend: a scene with the backend connection, a flow whose
/// screen is the game's main screen and whose popups are the loading and data-usage popups, the gate,
/// and an advertising hub over a recording provider. Preferences may be seeded before the scene boots.
/// Every view entered is recorded by name.
/// </summary>
internal sealed class ConsentGateWorld : IDisposable
{
    public ConsentGateWorld(JsonObject? record, Action? seed = null, bool online = true)
    {
        // Storage, singletons, flow, advertising and analytics live in statics that outlast a
        // test, so they are cleared before anything new is created.
        KeyValueStorage.Existing?.Dispose();
        SingletonSlots.ResetAllForTests();
        FlowManager.ResetForTests();
        Advertising.ResetForTests();
        Analytics.Reset();
        Events = new CapturingAnalyticsProvider();
        // Must come after the Reset above and before the boot, so that events sent while the scene
        // starts are captured too.
        Analytics.ConfigureProviders(Events);
        Backend = new BackendTestWorld();
        Backend.Server.ConsentRecord = record;
        Backend.Network = online ? NetworkState.Status.Online : NetworkState.Status.Offline;
        // Runs after the backend world exists and before Boot, so the gate meets the seeded
        // preferences when it starts.
        seed?.Invoke();
        LoadingScreen.Register();
        LoadingPopup.Register();
        ConsentPopup.Register();
        Backend.Boot(manager =>
        {
            var flow = new SceneObject("Flow").AddComponent<FlowManager>();
            flow.FlowDefinitions = Definitions();
            // Subscribed while the scene is being built, so the entry of the first screen is
            // recorded as well.
            flow.OnViewEnterEvent += (_, view) => Entered.Add(view.ViewDefinition.ViewName);
            Screen = MainScreen.Build();
            Gate = new SceneObject("Consent").AddComponent<ConsentManager>();
            Gate.VantorManager = manager;
            var ads = new SceneObject("Advertising").AddComponent<Advertising>();
            // Files the recording provider under the platform the tests run on, so the hub's
            // choice by platform finds it.
            var entries = new SinglePlatformCollection_Providers { TargetPlatform = AppInfo.Platform };
            entries.CollectionElements.Add(Ads);
            ads.ProviderCollection.AllPlatformCollections.Add(entries);
        }, autoConnect: online);
    }

    public BackendTestWorld Backend { get; }

    public HeadlessHost Host => Backend.Host;

    public CapturingAnalyticsProvider Events { get; }

    public ScriptedProvider Ads { get; } = new();

    public ConsentManager Gate { get; private set; } = null!;

    public MainScreen Screen { get; private set; } = null!;

    public List<string> Entered { get; } = new();

    /// <summary>
    /// Valid once the constructor has booted the scene, which is where the flow manager is created.
    /// </summary>
    public FlowManager Flow => FlowManager.Instance!;

    /// <summary>Signs a new anonymous player in, as the account manager would.</summary>
    public void SignIn()
    {
        // The order is fixed: the account needs a finished handshake, and the login needs the
        // token from the created account. Each wait has its own message, so a failure names the
        // stage that stalled.
        Assert.True(Backend.PumpUntil(() => Backend.Manager.IsReady), "the handshake did not complete");
        var users = Backend.Manager.GetService<UserService>()!;
        var created = users.CreateAnonymousUser(null);
        Assert.True(Backend.PumpUntil(() => created.IsComplete), "the account was not created");
        var login = users.Login(null, AuthType.Guid, created.Data!.User!.PrimaryAuthService!.Token!);
        Assert.True(Backend.PumpUntil(() => login.IsComplete && users.IsCurrentUserAuthenticated), "the login did not complete");
    }

    /// <summary>Pumps until the data-usage popup is open and settled, and returns it.</summary>
    public ConsentPopup AwaitPrompt()
    {
        // Accepts either view built on ConsentPopup, so it also serves the tracking question.
        // Waiting out the transition keeps a test from pressing buttons on a popup that is still
        // opening.
        Assert.True(Backend.PumpUntil(() => !Flow.IsTransitioning && Flow.CurrentView is ConsentPopup), "the consent popup did not open");
        return (ConsentPopup)Flow.CurrentView!;
    }

    /// <summary>
    /// Also waits for the popups to close, as the gate's state alone may change first. It returns
    /// false on a timeout, so callers must assert it.
    /// </summary>
    public bool AwaitCompleted() => Backend.PumpUntil(() => Gate.State == ConsentRequestState.ConsentGatheringCompleted && !Flow.IsTransitioning && Flow.PopupStack.Count == 0);

    public static FlowDefinitions Definitions()
    {
        var d = new FlowDefinitions();
        d.m_loadingScreenDefinition = FlowWorld.Screen(LoadingScreen.ViewName, LoadingScreen.SceneName, "", neverUnload: true);
        d.m_screens.Add(FlowWorld.Screen(MainScreen.ViewName, BackendTestWorld.SceneName, "Main", neverUnload: true));
        foreach (var name in new[] { LoadingPopup.ViewName, ConsentPopup.DataUsageViewName, ConsentPopup.ConsentViewName })
        {
            var popup = FlowWorld.Popup(name, name, "Main");
            // The back button is given no behaviour, so a question has to be answered through the
            // popup itself.
            popup.m_backButtonBehaviour = UIViewDefinition.BackBehaviour.None;
            d.m_popups.Add(popup);
        }
        // Global triggers belong to no single view, so the gate can open its popups whichever view
        // is current.
        d.m_globalTriggers.Add(new UIViewTrigger(ConsentManager.LoadingPopupTrigger, LoadingPopup.ViewName));
        d.m_globalTriggers.Add(new UIViewTrigger(ConsentManager.DataUsagePopupTrigger, ConsentPopup.DataUsageViewName));
        d.m_globalTriggers.Add(new UIViewTrigger(ConsentManager.ConsentPopupTrigger, ConsentPopup.ConsentViewName));
        return d;
    }

    public void Dispose()
    {
        // Scene registrations are static, so those made through the constructor's Register calls
        // are removed here for the next test.
        Scenes.Unregister(LoadingScreen.SceneName);
        Scenes.Unregister(LoadingPopup.SceneName);
        Scenes.Unregister(ConsentPopup.DataUsageViewName);
        Scenes.Unregister(ConsentPopup.ConsentViewName);
        Backend.Dispose();
    }
}
