using System.Numerics;
using Corvel.Achievements.Data;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Engine;
using Tav;
using Tav.Localisation;

namespace Game.Tests.Colony.Profile;

/// <summary>
/// The game's main scene booted headless on a data folder that outlives it, so a test can quit,
/// start a fresh process state on the same store and look at what came back. The clock the profile
/// reads is the test's. Every global the game keeps is put back between sessions and on dispose.
/// </summary>
internal sealed class ColonySession : IDisposable
{
    private readonly IRandomSource m_previousRandom;
    private HeadlessHost? m_host;

    public ColonySession(string? dataDirectory = null, DateTime? now = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "duckcolony-profile-" + Guid.NewGuid().ToString("N"));
        OwnsDirectory = dataDirectory == null;
        Directory.CreateDirectory(DataDirectory);
        Now = now ?? new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        global::Profile.Utils.SetClock(() => Now);
        m_previousRandom = GameRandom.Source;
        Events = new CapturingAnalyticsProvider();
    }

    public string DataDirectory { get; }

    public bool OwnsDirectory { get; }

    /// <summary>The time the profile sees; tests move it on.</summary>
    public DateTime Now { get; set; }

    public HeadlessHost Host => m_host ?? throw new InvalidOperationException("Boot first.");

    public CapturingAnalyticsProvider Events { get; private set; }

    public GameContext Context => GameContext.Instance!;

    public ToyManager Toys => Context.ToyManager!;

    public NestManager Nests => Context.NestManager!;

    public HoleEventManager HoleEvents => Context.HoleEventManager!;

    public DuckHoleV2 Hole => DuckHoleV2.Instance;

    public PlayerProfile Profile => Context.PlayerProfile!;

    /// <summary>Starts a process on the data folder: the main scene booted, its first frame run (every start; 0 seconds moves nothing on).</summary>
    public ColonySession Boot(ScriptedRandomSource? random = null, float frameSeconds = 1f / 60f)
    {
        ResetGlobals();
        // A fixed seed without a script, so every run wanders the same way.
        GameRandom.Source = random ?? (IRandomSource)new SeededRandomSource(20261227);
        m_host = new HeadlessHost(dataDirectory: DataDirectory);
        m_host.World.Screen.SetSize(540, 960);
        Analytics.Reset();
        Events = new CapturingAnalyticsProvider();
        Analytics.ConfigureProviders(Events);
        GameRoot.Register();
        m_host.Boot(GameRoot.SceneName);
        m_host.Step(frameSeconds);
        return this;
    }

    /// <summary>Quits as the app does (quit notification, store closed) and forgets the process.</summary>
    public void Quit()
    {
        if (m_host == null)
        {
            return;
        }
        m_host.Quit();
        EndProcess();
    }

    /// <summary>Ends the process without any notification, as a killed app would.</summary>
    public void Kill() => EndProcess();

    public DuckDNA Genome(string head = "head_c1", string body = "body_c1", string wing = "wing_c1", int weight = 10)
        => new()
        {
            HeadTrait = Toys.GetTrait(PartType.Head, head),
            BodyTrait = Toys.GetTrait(PartType.Body, body),
            WingTrait = Toys.GetTrait(PartType.Wing, wing),
            Weight = weight,
        };

    public DuckV2 Duck(float x = 0f, float y = -1f, DuckDNA? dna = null)
        => Toys.SpawnDuck(null, null, DuckRarity.Common, new Vector3(x, y, 0f), null, dna ?? Genome());

    public IEnumerable<string> Problems()
        => Host.Log!.Lines.Where(l => l.Severity >= LogSeverity.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings()
        => Host.Log!.Lines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message);

    public void Dispose()
    {
        EndProcess();
        GameRandom.Source = m_previousRandom;
        global::Profile.Utils.ResetClock();
        ResetGlobals();
        if (OwnsDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void EndProcess()
    {
        KeyValueStorage.Existing?.Dispose();
        if (m_host != null)
        {
            Scenes.Unregister(MainScene.Name);
            Scenes.Unregister(LoadingScreen.SceneName);
            m_host.Dispose();
            m_host = null;
        }
    }

    private void ResetGlobals()
    {
        ProcessWideState.Reset();
        AchievementDatabase.ResetPlatformListForTests();
        if (DescriptionLocalisationHelper.Exists)
        {
            DescriptionLocalisationHelper.Destroy();
        }
        DuckV2.IDCounter = -1;
        GameRandom.Source = m_previousRandom;
    }
}
