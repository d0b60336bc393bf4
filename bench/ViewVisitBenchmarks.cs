using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Analytics;
using Corvel.Core.Storage;
using Engine;
using Tav;

namespace Bench;

/// <summary>
/// A scripted session of busy play over a colony at its cap: each operation opens and closes the colony
/// list, a duck's popup, the book and the settings, ten times each, half of them by the back key. The
/// memory diagnoser gives what a session allocates; the cleanup prints what the sessions left reachable
/// (the managed heap after a full collection, per session), which stays near zero when closed views
/// leave nothing behind.
/// </summary>
[MemoryDiagnoser]
public class ViewVisitBenchmarks
{
    private const int VisitsPerView = 10;

    private HeadlessHost m_host = null!;
    private FlowManager m_flow = null!;
    private DuckV2 m_duck = null!;
    private long m_heapAtStart;
    private int m_sessions;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        m_host.World.Screen.SetSize(540, 960);
        Analytics.ConfigureProviders();
        DuckV2.IDCounter = -1;
        GameRoot.Register();
        m_host.Boot(GameRoot.SceneName);
        KeyValueStorage.SetValue(Corvel.Tutorial.TavTutorialSaveSystem.PREFIX + Corvel.Tutorial.TavTutorialInitialiser.WelcomeTutorial, 1);
        Corvel.Tutorial.TutorialManager.Instance?.Load();
        m_host.Step();
        m_flow = FlowManager.Instance!;
        var toys = GameContext.Instance!.ToyManager!;
        var main = GameContext.Instance.AreaManager!.GetArea(AreaTags.MainArea)!;
        var dna = new DuckDNA
        {
            HeadTrait = toys.GetTrait(PartType.Head, "head_c1"),
            BodyTrait = toys.GetTrait(PartType.Body, "body_c1"),
            WingTrait = toys.GetTrait(PartType.Wing, "wing_c1"),
            Weight = 20,
        };
        while (!toys.IsColonyFull())
        {
            var p = main.RandomInBounds();
            toys.SpawnDuck(null, null, DuckRarity.Common, new Vector3(p.X, p.Y, 0f), null, dna.Copy());
        }
        m_duck = toys.DuckList[0];
        m_host.StepUntil(() => m_flow.CurrentScreen is MainScreen && !m_flow.IsTransitioning, 600);
        Session(); // loads every view's scene once
        m_sessions = 0;
        m_heapAtStart = GC.GetTotalMemory(forceFullCollection: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long retained = GC.GetTotalMemory(forceFullCollection: true) - m_heapAtStart;
        Console.WriteLine($"// Retained after {m_sessions} sessions: {retained:N0} bytes ({(m_sessions > 0 ? retained / m_sessions : 0):N0} per session)");
        KeyValueStorage.Existing?.Dispose();
        m_host.Dispose();
    }

    [Benchmark]
    public void Session()
    {
        for (int i = 0; i < VisitsPerView; i++)
        {
            bool back = i % 2 == 0;
            Visit(ColonyListPopup.EnterTrigger, null, back);
            Visit(DuckInfoPopup.EnterTrigger, new DuckInfoPopup.EnterParams { Duck = m_duck }, back);
            Visit(GrimoirePopup.OpenTrigger, null, back);
            Visit(SettingsPopup.OpenTrigger, null, back);
        }
        m_sessions++;
    }

    private void Visit(string trigger, ViewEnterParams? enter, bool byBackKey)
    {
        m_flow.Trigger(trigger, enter);
        m_host.StepUntil(() => m_flow.GetTopMostPopup() != null && !m_flow.IsTransitioning, 240);
        m_host.StepFrames(2);
        if (byBackKey)
        {
            m_host.World.Input.PressBack();
        }
        else
        {
            m_flow.CloseAllPopups(suppressFocusRegained: false);
        }
        m_host.StepUntil(() => m_flow.GetTopMostPopup() == null && !m_flow.IsTransitioning, 240);
        m_host.StepFrames(2);
    }
}
