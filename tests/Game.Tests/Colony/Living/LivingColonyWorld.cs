using System.Numerics;
using System.Reflection;
using Corvel.Analytics;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Engine;
using Tav;
using Tav.Localisation;

namespace Game.Tests.Colony.Living;

/// <summary>
/// The game's main scene booted headless on a first run, with analytics captured, an optional
/// scripted random source and its own store. Every global it touches is put back on dispose.
/// </summary>
internal sealed class LivingColonyWorld : IDisposable
{
    private readonly IRandomSource m_previousRandom;

    // The start-up script makes the culture invariant; the test's own is put back.
    private readonly System.Globalization.CultureInfo m_culture = System.Globalization.CultureInfo.CurrentCulture;
    private readonly System.Globalization.CultureInfo m_uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

    /// <param name="firstVisit">Whether the player has yet to see the welcome card, which after a moment on
    /// the main screen takes every press until tapped away; otherwise the colony is a returning player's.</param>
    /// <param name="beforeBoot">Runs before the scene boots (to seed the preferences or the store).</param>
    public LivingColonyWorld(ScriptedRandomSource? random = null, bool firstVisit = false, Action? beforeBoot = null)
    {
        Host = new HeadlessHost();
        m_previousRandom = GameRandom.Source;
        Random = random;
        // Without a script the colony still draws from a fixed seed, so wandering (and what a duck
        // overlaps when a test drops it) is the same on every run.
        GameRandom.Source = random ?? (IRandomSource)new SeededRandomSource(20261227);
        Analytics.Reset();
        Events = new CapturingAnalyticsProvider();
        Analytics.ConfigureProviders(Events);
        LocalisationManager.Reset();
        // The colony's static notifications outlive a world; handlers of earlier worlds' managers go.
        ColonySeam.Reset();
        if (DescriptionLocalisationHelper.Exists)
        {
            DescriptionLocalisationHelper.Destroy();
        }
        DuckV2.IDCounter = -1;
        Host.World.Screen.SetSize(540, 960);

        beforeBoot?.Invoke();
        GameRoot.Register();
        Host.Boot(GameRoot.SceneName);
        if (!firstVisit)
        {
            KeyValueStorage.SetValue(Corvel.Tutorial.TavTutorialSaveSystem.PREFIX + Corvel.Tutorial.TavTutorialInitialiser.WelcomeTutorial, 1);
            Corvel.Tutorial.TutorialManager.Instance?.Load();
        }
        FlowManager.Instance!.OnTrigger += (name, _) => Triggers.Add(name);
        Context = GameContext.Instance!;
        Toys = Context.ToyManager!;
        Nests = Context.NestManager!;
        Areas = Context.AreaManager!;
    }

    public HeadlessHost Host { get; }

    /// <summary>Every flow trigger fired, handled or not, in order.</summary>
    public List<string> Triggers { get; } = new();

    public ScriptedRandomSource? Random { get; }

    public CapturingAnalyticsProvider Events { get; }

    public GameContext Context { get; }

    public ToyManager Toys { get; }

    public NestManager Nests { get; }

    public AreaManager Areas { get; }

    public Area Main => Areas.GetArea(AreaTags.MainArea)!;

    public Area Storage => Areas.GetArea(AreaTags.StorageArea)!;

    public ColonyContent Content => MainScene.Content;

    /// <summary>
    /// Runs the first frame (every start, so the first-run egg is in its nest), then the frames until the
    /// consent gate has finished offline and its loading popup is gone, so presses reach the colony.
    /// </summary>
    public LivingColonyWorld Started()
    {
        Host.Step();
        Assert.True(Host.StepUntil(() => ConsentManager.Instance.State == ConsentRequestState.ConsentGatheringCompleted
            && !FlowManager.Instance!.IsTransitioning && FlowManager.Instance.PopupStack.Count == 0, 120),
            "the consent gate did not finish: " + ConsentManager.Instance.State);
        return this;
    }

    /// <summary>A copy of the tuning record that a test may change freely (the loaded one is shared).</summary>
    public ToyParameters TuneCopy()
    {
        var copy = (ToyParameters)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(Toys.Parameters, null)!;
        Toys.m_toyParameters = copy;
        return copy;
    }

    public DuckDNA Genome(string head = "head_c1", string body = "body_c1", string wing = "wing_c1", int weight = 10)
        => new()
        {
            HeadTrait = Toys.GetTrait(PartType.Head, head),
            BodyTrait = Toys.GetTrait(PartType.Body, body),
            WingTrait = Toys.GetTrait(PartType.Wing, wing),
            Weight = weight,
        };

    /// <summary>A new duck of the main area with a given genome (no breeding draws), at the point.</summary>
    public DuckV2 Duck(float x = 0f, float y = 0f, DuckDNA? dna = null)
        => Toys.SpawnDuck(null, null, DuckRarity.Common, new Vector3(x, y, 0f), null, dna ?? Genome());

    /// <summary>Every live egg object is hatched as the reveal screen would.</summary>
    public int HatchReadyEggs()
    {
        int hatched = 0;
        foreach (var egg in Toys.EggList.ToArray())
        {
            if (egg.State == Egg.EggState.Ready)
            {
                egg.Hatch();
                hatched++;
            }
        }
        return hatched;
    }

    /// <summary>The screen point (pixels, bottom-left origin) over a world point.</summary>
    public Vector2 ScreenOf(Vector3 worldPoint) => Camera.Main!.WorldToScreen(worldPoint);

    /// <summary>Presses at one screen point, moves through the others (a frame each) and lets go at the last.</summary>
    public void Gesture(params Vector2[] points)
    {
        var input = Host.World.Input;
        input.SetPointer(points[0], true);
        Host.Step();
        for (int i = 1; i < points.Length; i++)
        {
            input.SetPointer(points[i], true);
            Host.Step();
        }
        input.SetPointer(points[^1], false);
        Host.Step();
    }

    public IEnumerable<string> Problems()
        => Host.Log!.Lines.Where(l => l.Severity >= LogSeverity.Error).Select(l => l.Message);

    public void Dispose()
    {
        GameRandom.Source = m_previousRandom;
        if (DescriptionLocalisationHelper.Exists)
        {
            DescriptionLocalisationHelper.Destroy();
        }
        DuckV2.IDCounter = -1;
        Scenes.Unregister(MainScene.Name);
        Scenes.Unregister(LoadingScreen.SceneName);
        Scenes.Unregister(LoadingPopup.SceneName);
        Scenes.Unregister(QuitGamePopup.SceneName);
        Scenes.Unregister(ConsentPopup.DataUsageViewName);
        Scenes.Unregister(ConsentPopup.ConsentViewName);
        ProcessWideState.EndWorld(Host);
        System.Globalization.CultureInfo.CurrentCulture = m_culture;
        System.Globalization.CultureInfo.CurrentUICulture = m_uiCulture;
    }
}
