/*
 * Builds a small headless flow for tests: view definitions, a scene builder for each view, and
 * views that write each hook into one shared list. The constructor registers scenes but starts
 * nothing; booting the home scene creates the flow manager, whose initialised event then attaches
 * the notification recorders. A test boots the world, fires triggers, lets the transition settle
 * and compares the recorded entries in order. Recording views reach the list through their World
 * property, and the frame tables decide whether their routines exist and how long they run. The
 * scene registry and the initialised event are static, so a world has to be disposed or its scenes
 * and handler outlive it.
 */
using System.Collections;
using Corvel.FlatFlowManager;
using Engine;

namespace Game.Tests.Flow;

/// <summary>
/// A headless world with recording test views, one scene per view, and a flow manager booted from the
/// scene "HomeScene". Phase "A": screens Home and Shop, popups Info and Confirm; phase "B": screen Arena.
/// Every hook of every view and every notification of the manager goes into <see cref="Calls"/>, in order.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public const string BootScene = "HomeScene";

    /// <summary>
    /// Names passed to Register, kept because the scene registry is static and Dispose must take
    /// out the scenes of this world without touching others.
    /// </summary>
    private readonly List<string> m_registered = new();

    public FlowWorld(Action<FlowDefinitions>? author = null)
    {
        FlowManager.ResetForTests();
        Host = new HeadlessHost();
        Definitions = new FlowDefinitions();
        Definitions.m_loadingScreenDefinition = Screen("Loading", "LoadingScene", "", neverUnload: true);
        Definitions.m_screens.Add(Screen("Home", "HomeScene", "A", neverUnload: true));
        Definitions.m_screens.Add(Screen("Shop", "ShopScene", "A"));
        Definitions.m_screens.Add(Screen("Arena", "ArenaScene", "B"));
        Definitions.m_popups.Add(Popup("Info", "InfoScene", "A"));
        Definitions.m_popups.Add(Popup("Confirm", "ConfirmScene", "A"));
        Definitions.m_globalTriggers.Add(new UIViewTrigger("GoHome", "Home"));
        Definitions.m_globalTriggers.Add(new UIViewTrigger("GoShop", "Shop"));
        Definitions.m_globalTriggers.Add(new UIViewTrigger("GoArena", "Arena"));
        Definitions.m_globalTriggers.Add(new UIViewTrigger("GoInfo", "Info"));
        Definitions.m_globalTriggers.Add(new UIViewTrigger("GoConfirm", "Confirm"));
        // Runs on the filled-in definitions, before any scene is built, so a test can add to,
        // change or remove the defaults. A view added here also needs its scene passed to Register
        // before it is opened.
        author?.Invoke(Definitions);

        Register("LoadingScene", () => new SceneObject("LoadingRoot").AddComponent<RecordingScreen>().World = this);
        // The boot scene holds both the manager and the home screen. The builder reads Definitions
        // when the scene is built, not here, so edits made between construction and boot still
        // count. The definitions are assigned after AddComponent returns, so code that runs inside
        // that call does not see them.
        Register("HomeScene", () =>
        {
            var flow = new SceneObject("Flow").AddComponent<FlowManager>();
            flow.FlowDefinitions = Definitions;
            new SceneObject("HomeRoot").AddComponent<RecordingScreen>().World = this;
        });
        Register("ShopScene", () => new SceneObject("ShopRoot").AddComponent<RecordingScreen>().World = this);
        Register("ArenaScene", () => new SceneObject("ArenaRoot").AddComponent<RecordingScreen>().World = this);
        Register("InfoScene", () => new SceneObject("InfoRoot").AddComponent<RecordingPopup>().World = this);
        Register("ConfirmScene", () => new SceneObject("ConfirmRoot").AddComponent<RecordingPopup>().World = this);
        // The manager is created by the HomeScene builder, so its instance events cannot be
        // attached here; the static event is the hook that tells when they can.
        FlowManager.OnInitialised += Subscribe;
    }

    public HeadlessHost Host { get; }

    public FlowDefinitions Definitions { get; }

    public List<string> Calls { get; } = new();

    /// <summary>Frames each view's exit routine takes, by view name (none: no routine).</summary>
    public Dictionary<string, int> ExitFrames { get; } = new();

    /// <summary>Frames each view's pre-enter routine takes, by view name (none: no routine).</summary>
    public Dictionary<string, int> EnterFrames { get; } = new();

    /// <summary>
    /// Valid once a manager exists, that is after booting; the null-forgiving operator hides a null
    /// from the compiler, and members that go through Flow would then throw.
    /// </summary>
    public FlowManager Flow => FlowManager.Instance!;

    public string? Current => Flow.CurrentView?.ViewDefinition.ViewName;

    public string[] Stack => Flow.PopupStack.Select(p => p.ViewDefinition.ViewName).ToArray();

    public static UIScreenDefinition Screen(string view, string scene, string phase, bool neverUnload = false)
        => new(view) { m_scene = new SceneField(scene), m_phase = phase, m_neverUnload = neverUnload };

    public static UIPopupDefinition Popup(string view, string scene, string phase)
        => new(view) { m_scene = new SceneField(scene), m_phase = phase };

    /// <summary>
    /// Searches the ordinary screens, so "Loading", which sits in its own field, is not found;
    /// First throws when no name matches.
    /// </summary>
    public UIScreenDefinition ScreenDef(string view) => Definitions.m_screens.First(s => s.ViewName == view);

    public UIPopupDefinition PopupDef(string view) => Definitions.m_popups.First(p => p.ViewName == view);

    /// <summary>Boots into the home screen and forgets what booting recorded.</summary>
    public FlowWorld Booted()
    {
        BootOnly();
        // Gives the boot 60 steps to reach a screen with no transition running, and fails the test
        // otherwise.
        Assert.True(Host.StepUntil(() => Flow.CurrentScreen != null && !Flow.IsTransitioning, 60));
        // Two more frames run before the lists are cleared, so that entries arriving just after
        // the transition are dropped too and a test starts from an empty list.
        Host.StepFrames(2);
        Calls.Clear();
        Host.Log!.Clear();
        return this;
    }

    /// <summary>
    /// Neither waits for the home screen nor clears Calls, so a test can look at the boot sequence
    /// itself.
    /// </summary>
    public void BootOnly() => Host.Boot(BootScene);

    /// <summary>Fires a trigger and steps until the transition it started has ended.</summary>
    public void Fire(string trigger, ViewEnterParams? p = null)
    {
        // Passes as well for a trigger that starts no transition, because Settle demands only that
        // none is running; a test that expects a change has to check Current, Stack or Calls.
        Flow.Trigger(trigger, p);
        Settle();
    }

    /// <summary>
    /// A transition still running at the limit of 120 fails the test, so the values put into
    /// ExitFrames and EnterFrames must together stay below it.
    /// </summary>
    public void Settle() => Assert.True(Host.StepUntil(() => !Flow.IsTransitioning, 120));

    public void Record(string entry) => Calls.Add(entry);

    public void Dispose()
    {
        // The event is static: left attached, this handler would keep the world alive and go on
        // recording the managers of later worlds.
        FlowManager.OnInitialised -= Subscribe;
        foreach (var name in m_registered)
        {
            Scenes.Unregister(name);
        }
        ProcessWideState.EndWorld(Host);
    }

    /// <summary>Registers one more scene for a test; it is unregistered on dispose.</summary>
    public void Register(string scene, Action build)
    {
        m_registered.Add(scene);
        Scenes.Register(scene, _ => build());
    }

    /// <summary>
    /// Both overloads print a missing view as "null", so a change with no previous screen reads
    /// "ScreenStart null&gt;Home" and not a blank.
    /// </summary>
    private static string N(UIViewDefinition? d) => d?.ViewName ?? "null";

    private static string N(UIView? v) => v?.ViewDefinition.ViewName ?? "null";

    /// <summary>
    /// Attaches to the instance that exists when the event fires. The texts are what tests compare,
    /// so changing a prefix, a space or the "&gt;" between the old and new view changes their
    /// expected sequences.
    /// </summary>
    private void Subscribe()
    {
        var f = FlowManager.Instance!;
        f.OnAllScenesUnloaded += () => Record("AllScenesUnloaded");
        f.OnSceneLoadStart += s => Record("SceneLoadStart " + s);
        f.OnSceneLoaded += s => Record("SceneLoaded " + s);
        f.OnScreenLoaded += v => Record("ScreenLoaded " + N(v));
        f.OnPopupLoaded += v => Record("PopupLoaded " + N(v));
        f.OnLoadingScenesForPhaseStart += p => Record("LoadingPhaseStart " + p);
        f.OnLoadingScenesForPhaseEnd += p => Record("LoadingPhaseEnd " + p);
        f.OnViewsLoaded += () => Record("ViewsLoaded");
        f.OnTrigger += (t, h) => Record("Trigger " + t + " " + h);
        f.OnPhaseChangeBegin += (p, s) => Record("PhaseBegin " + p + " " + s);
        f.OnPhaseChangeScenesUnloaded += (p, s) => Record("PhaseUnloaded " + p + " " + s);
        f.OnPhaseChangeEnd += (p, s) => Record("PhaseEnd " + p + " " + s);
        f.OnChangeScreenStart += (a, b) => Record("ScreenStart " + N(a) + ">" + N(b));
        f.OnChangeScreenPopupsClosed += (a, b) => Record("PopupsClosed " + N(a) + ">" + N(b));
        f.OnChangeScreenEnd += (a, b) => Record("ScreenEnd " + N(a) + ">" + N(b));
        f.OnLaunchPopupStart += d => Record("LaunchStart " + N(d));
        f.OnLaunchPopupEnd += v => Record("LaunchEnd " + N(v));
        f.OnViewEnterEvent += (a, b) => Record("ViewEnterEvent " + N(a) + ">" + N(b));
        // The argument is joined as plain text and not through N, so a null would leave nothing
        // after the space.
        f.OnFocusRegainedEvent += v => Record("FocusEvent " + v);
        f.OnChangeScenePreviousScreenDisabled += (a, b) => Record("PreviousDisabled " + N(a) + ">" + N(b));
    }

    /// <summary>
    /// Returns null, meaning no routine, when the view has no entry in the table. An entry of 0 is
    /// different: it gives a routine that never yields but still records its "Done" line. The
    /// lookup is kept apart from Run because an iterator method cannot itself return null.
    /// </summary>
    internal static IEnumerator? Frames(FlowWorld? world, Dictionary<string, int>? table, string view, string what)
    {
        if (world == null || table == null || !table.TryGetValue(view, out int frames))
        {
            return null;
        }
        return Run(world, frames, view, what);
    }

    /// <summary>
    /// Nothing here runs until the routine is first advanced. With frames = 2 it yields at i = 0
    /// and i = 1, and the third advance records, for example, "Shop.PreExitDone" and ends.
    /// </summary>
    private static IEnumerator Run(FlowWorld world, int frames, string view, string what)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }
        world.Record(view + "." + what + "Done");
    }
}

/// <summary>What a recording view writes for each hook, shared by the screen and the popup.</summary>
internal static class Recorder
{
    public static IEnumerator? PreEnter(FlowWorld? w, string me)
    {
        // Written as soon as the hook is called, before any routine is advanced, so
        // "Shop.PreEnter" comes ahead of "Shop.PreEnterDone" with the waiting frames in between.
        w?.Record(me + ".PreEnter");
        return FlowWorld.Frames(w, w?.EnterFrames, me, "PreEnter");
    }

    /// <summary>
    /// The tag is added when the parameters are a TestParams: tag "x" gives "Shop.Enter x", while
    /// null or another type gives "Shop.Enter".
    /// </summary>
    public static void Enter(FlowWorld? w, string me, ViewEnterParams? p) => w?.Record(me + ".Enter" + (p is TestParams t ? " " + t.Tag : string.Empty));

    public static IEnumerator? PreExit(FlowWorld? w, string me)
    {
        w?.Record(me + ".PreExit");
        return FlowWorld.Frames(w, w?.ExitFrames, me, "PreExit");
    }
}

/// <summary>
/// The overrides record and do not call their base methods, so behaviour in a base hook does not
/// run for these views. World is set after AddComponent, hence the null-conditional calls: a hook
/// that came earlier would go unrecorded.
/// </summary>
internal sealed class RecordingScreen : UIScreen
{
    public FlowWorld? World { get; set; }

    /// <summary>
    /// Read afresh on each hook, so the view definition must be set before the first hook is
    /// called.
    /// </summary>
    private string Me => ViewDefinition.ViewName;

    public override IEnumerator? OnViewPreEnterRoutine(ViewEnterParams? p) => Recorder.PreEnter(World, Me);

    public override void OnViewEnter(ViewEnterParams? p) => Recorder.Enter(World, Me, p);

    public override IEnumerator? PreExitCoroutine() => Recorder.PreExit(World, Me);

    public override void OnViewExit() => World?.Record(Me + ".Exit");

    public override void OnPopupLaunchedOver(UIPopup popup) => World?.Record(Me + ".LaunchedOver " + popup.ViewDefinition.ViewName);

    public override void OnFocusRegained() => World?.Record(Me + ".FocusRegained");

    public override void PerformCustomBackBehaviour() => World?.Record(Me + ".CustomBack");
}

/// <summary>
/// Writes the same entry texts as the screen, so a sequence tells views apart by name alone. It has
/// no override for custom back behaviour.
/// </summary>
internal sealed class RecordingPopup : UIPopup
{
    public FlowWorld? World { get; set; }

    private string Me => ViewDefinition.ViewName;

    public override IEnumerator? OnViewPreEnterRoutine(ViewEnterParams? p) => Recorder.PreEnter(World, Me);

    public override void OnViewEnter(ViewEnterParams? p) => Recorder.Enter(World, Me, p);

    public override IEnumerator? PreExitCoroutine() => Recorder.PreExit(World, Me);

    public override void OnViewExit() => World?.Record(Me + ".Exit");

    public override void OnPopupLaunchedOver(UIPopup popup) => World?.Record(Me + ".LaunchedOver " + popup.ViewDefinition.ViewName);

    public override void OnFocusRegained() => World?.Record(Me + ".FocusRegained");
}

/// <summary>
/// Carries a recognisable text through a trigger, so a test can tell from the "Enter" entry that
/// its own parameters arrived at the view.
/// </summary>
internal sealed class TestParams : ViewEnterParams
{
    public TestParams(string tag) => Tag = tag;

    public string Tag { get; }
}
