/*
 * Builds the colony's managers by hand, without booting a scene, on top of process-wide state: the
 * random source, the analytics providers and the localisation. The constructor creates the host
 * first, then replaces the globals, then attaches the managers to one scene object and links two
 * of them to the context. Because that state is static, a second world opened meanwhile would take
 * over the first one's random source.
 */
using Corvel.Analytics;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Engine;
using Tav;
using Tav.Localisation;

namespace Game.Tests.Colony;

/// <summary>
/// A headless world with the game context and a colony manager holding the given content, a
/// scripted random source, and analytics captured. Everything is put back on dispose.
/// </summary>
internal sealed class ColonyTestWorld : IDisposable
{
    private readonly IRandomSource m_previousRandom;

    public ColonyTestWorld(ColonyContent? content = null, bool strictRandom = true)
    {
        Host = new HeadlessHost();
        // Read before the source is replaced below, since Dispose hands this value back.
        m_previousRandom = GameRandom.Source;
        Random = new ScriptedRandomSource(strict: strictRandom);
        GameRandom.Source = Random;
        Analytics.Reset();
        Events = new CapturingAnalyticsProvider();
        Analytics.ConfigureProviders(Events);
        LocalisationManager.Reset();
        if (DescriptionLocalisationHelper.Exists)
        {
            DescriptionLocalisationHelper.Destroy();
        }

        var root = new SceneObject("Managers");
        Context = root.AddComponent<GameContext>();
        Toys = root.AddComponent<ToyManager>();
        Context.ToyManager = Toys;
        Toys.SetContent(content ?? TestContent.Small());
        Hole = root.AddComponent<HoleEventManager>();
        Context.HoleEventManager = Hole;
        Collection = root.AddComponent<CollectionManager>();
    }

    public HeadlessHost Host { get; }

    public ScriptedRandomSource Random { get; }

    public CapturingAnalyticsProvider Events { get; }

    public GameContext Context { get; }

    public ToyManager Toys { get; }

    public HoleEventManager Hole { get; }

    public CollectionManager Collection { get; }

    /// <summary>The draws made so far, as "U", "F[a,b]" and "I[a,b)" in order.</summary>
    public List<string> DrawKinds() => Random.Draws.Select(Describe).ToList();

    /// <summary>
    /// Float ranges close with a bracket and integer ranges with a parenthesis, because an integer
    /// draw leaves out its upper bound: a float draw from 0 to 4 reads "F[0,4]", an integer draw
    /// from 3 to 6 reads "I[3,6)".
    /// </summary>
    public static string Describe(RandomDraw d) => d.Kind switch
    {
        RandomDrawKind.Unit => "U",
        RandomDrawKind.FloatRange => $"F[{d.Min:0.###},{d.Max:0.###}]",
        _ => $"I[{d.Min},{d.Max})",
    };

    public void Dispose()
    {
        GameRandom.Source = m_previousRandom;
        if (DescriptionLocalisationHelper.Exists)
        {
            DescriptionLocalisationHelper.Destroy();
        }
        ProcessWideState.EndWorld(Host);
    }
}
