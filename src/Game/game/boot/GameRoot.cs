using Corvel.Core.Logging;
using Corvel.CrossPromo;
using Corvel.Tutorial;
using Corvel.Vantor;
using Engine;
using Profile;

namespace Tav;

/// <summary>
/// The game's composition root: the one place that registers the game's scenes and builds the main
/// scene, creating the managers, the services, the screens and the colony in their order and wiring
/// what the colony needs from the front end (the screens' sounds, the notifications' start-up).
/// The executable, the demonstrations, the tests and the benchmarks all start the game through it.
/// </summary>
public static class GameRoot
{
    /// <summary>The scene the game opens first: the main scene, which the main screen's view names.</summary>
    public const string SceneName = MainScene.Name;

    /// <summary>The data file of the log categories' configuration.</summary>
    public const string LogConfigResource = "config/LogConfig";

    private static bool s_logConfigured;

    /// <summary>Registers the main scene and every view scene of the views table.</summary>
    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        GameFlow.RegisterScenes();
    }

    private static Task? s_readingAhead;

    /// <summary>
    /// Starts what the main scene's build needs on worker threads while the host has other work first
    /// (opening its window): the colony's content and pictures, the sounds of the banks loaded at the
    /// start and the data files the build reads. The build then finds them ready, or waits for the one
    /// it needs; nothing is changed by reading them early.
    /// </summary>
    public static void BeginLoading()
    {
        MainScene.BeginLoading();
        s_readingAhead ??= Task.Run(ReadAhead);
    }

    // Into the caches the build reads them from, in the order it asks for them. Each is the same load the
    // build makes (path and type), so a file that is missing or unreadable is reported as it would be.
    // A failure here only costs the time: the build makes the same loads and reports what fails.
    private static void ReadAhead()
    {
        try
        {
            var sounds = Task.Run(static () => SynthBank.MakeAhead(ColonySoundBank.Build, UISoundBank.Build));
            Resources.Load<LogConfigCollectionSO>(LogConfigResource);
            Corvel.Core.ConfigAssetListConverter.LoadRegistry<Corvel.Core.ConfigManager>(Corvel.Core.ConfigManager.ASSET_NAME);
            Resources.Load<Corvel.FlatFlowManager.FlowDefinitions>(GameFlow.DefinitionsPath);
            Resources.Load<HoleEventsData>(HoleContent.Path);
            Resources.Load<TutorialDataFile>(TavTutorialInitialiser.DataPath);
            sounds.Wait();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.LogWarning($"Reading ahead at the start failed; the scene's build loads what it needs itself: {e.Message}");
        }
    }

    /// <summary>Runs after every build of the main scene, for the executable's demonstrations of the game's own views.</summary>
    public static event Action<Scene>? Built;

    public static void Build(Scene scene)
    {
        Compose();
        Built?.Invoke(scene);
    }

    // The order of the objects is the order their components wake and start in, within an execution order.
    private static void Compose()
    {
        // Wakes before every other component (its execution order), so the categories carry their
        // configuration before anything logs on them. The log registry lives as long as the process and
        // a configuration applied again adds a second logger to each category (every line twice), so only
        // the process's first build applies it.
        var logConfig = s_logConfigured ? null : Resources.Load<LogConfigCollectionSO>(LogConfigResource);
        s_logConfigured = true;
        new SceneObject("LogInitialiser").AddComponent<AutoConsoleLogInitializer>().Config = logConfig;
        var content = MainScene.PrepareContent();
        MainScene.BuildCamera();

        AnalyticsSetup.Build();
        NotificationStartup.Build().AddComponent<CrashReportingInit>();

        var contextObject = new SceneObject("GameContext");
        contextObject.AddComponent<GameContext>();
        contextObject.AddComponent<PlayerProfile>();

        // The backend connection stays offline unless a server address is configured; the account
        // manager signs in through it once it is ready.
        var backend = new SceneObject("Backend").AddComponent<VantorManager>();
        TavForceUpgradeHandler.AttachTo(backend);
        new SceneObject("Account").AddComponent<UserManager>().Connection = backend;
        new SceneObject("Consent").AddComponent<ConsentManager>().VantorManager = backend;
        var boot = new SceneObject("Boot").AddComponent<BootScript>();
        boot.AdvertisingPrefab = AdvertisingSetup.Build;

        var settings = new SceneObject("Settings");
        settings.AddComponent<SettingsManager>();
        settings.AddComponent<DarkModePalette>();
        // Counts the high-rarity parts of every hatch and asks for a rating on the way back from the reveal.
        new SceneObject("RateGame").AddComponent<RateGameManager>();
        BuildAudio();

        new SceneObject("FlowManager").AddComponent<FlowManager>().FlowDefinitions = GameFlow.Definitions;
        MainScreen.Build();

        var toys = MainScene.BuildColony(content);
        MainScene.BuildCounters(toys, CountersCanvas());

        // The game's tutorials start once the flow and the colony they watch exist.
        TavTutorialInitialiser.Create();

        // Asks the promotion service only when its address is configured.
        new SceneObject("CrossPromo").AddComponent<CrossPromo>();
#if DEBUG
        DebugConsole.Build();
#endif
    }

    /// <summary>
    /// The counters' canvas scales with the window as the screens do; the counters are sized in pixels of
    /// the 540 x 960 window they were drawn for, half the screens' reference size.
    /// </summary>
    private static SceneObject CountersCanvas()
    {
        var canvas = ViewKit.RootObject("UI", 0);
        canvas.GetComponent<Engine.UI.CanvasScaler>()!.ReferenceResolution = ViewKit.ReferenceResolution * 0.5f;
        return canvas;
    }

    /// <summary>The game's audio manager with the screens' sound bank beside the colony's.</summary>
    internal static AudioManager BuildAudio()
    {
        var audio = new SceneObject("AudioManager").AddComponent<AudioManager>();
        audio.AddBank(UISoundBank.EnsureLoaded);
        return audio;
    }
}
