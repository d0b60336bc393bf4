/*
 * Checks how a trigger name finds its view, when a trigger is refused, and what the log says for
 * each failure. FlowWorld takes an action that edits the FlowDefinitions before booting, which is
 * how the tests plant clashing or broken entries, and Register adds scenes. The Messages rows boot
 * normally, fire one trigger and must leave Home current; the BootMessages rows spoil the boot
 * data and look only for the error. Other tests cover background loading, a second manager and a
 * throwing listener.
 */
using Corvel.FlatFlowManager;
using Engine;

namespace Game.Tests.Flow;

/// <summary>Trigger routing, the transition flag, and every warning and error of the flow.</summary>
public sealed class FlowRoutingTests
{
    [Fact]
    public void APopupsOwnTriggerWinsOverTheScreensAndAnEntryWithoutTargetFallsThrough()
    {
        // "Next" is put on both Info and Home with different targets. "Broken" has an empty target
        // on Home and a working one among the global triggers.
        using var w = new FlowWorld(d =>
        {
            d.m_popups[0].m_triggers.Add(new UIViewTrigger("Next", "Confirm"));
            d.m_screens[0].m_triggers.Add(new UIViewTrigger("Next", "Shop"));
            d.m_screens[0].m_triggers.Add(new UIViewTrigger("Broken", ""));
            d.m_globalTriggers.Add(new UIViewTrigger("Broken", "Info"));
        }).Booted();

        w.Fire("Broken");
        // Home's entry is tried first and logged as an error; the search then goes on to the
        // global entry, which opens Info.
        Assert.True(w.Host.Log!.Contains(LogSeverity.Error, "Trigger with no target UIView: Broken"));
        Assert.Equal(new[] { "Info" }, w.Stack);

        w.Fire("Next");
        // Had Home's entry won, the screen would have changed to Shop instead of Confirm opening
        // over Info.
        Assert.Equal(new[] { "Info", "Confirm" }, w.Stack);
        Assert.Equal("Home", w.Flow.CurrentScreen!.ViewDefinition.ViewName);
    }

    [Fact]
    public void ATargetNamedByBothAPopupAndAScreenLaunchesThePopup()
    {
        // Adds a screen with the same name as the existing Info popup.
        using var w = new FlowWorld(d => d.m_screens.Add(FlowWorld.Screen("Info", "ShopScene", "A"))).Booted();
        w.Fire("GoInfo");
        Assert.Equal(new[] { "Info" }, w.Stack);
    }

    [Fact]
    public void TriggersAreRefusedWithoutAScreenAndDuringATransitionAndTheFlagAlwaysClears()
    {
        using var w = new FlowWorld();
        // Right after BootOnly no screen has been entered yet, which is the state the first
        // refusal needs.
        w.BootOnly();
        w.Flow.Trigger("GoShop", null);
        Assert.True(w.Host.Log!.Contains(LogSeverity.Warning, "Trigger GoShop ignored because current screen is null"));
        Assert.Contains("Trigger GoShop False", w.Calls);
        w.Settle();
        w.Host.StepUntil(() => w.Flow.CurrentScreen != null);
        w.Host.StepFrames(2);

        // Without these frames the change could end before the second trigger is fired.
        w.ExitFrames["Home"] = 3;
        w.Flow.Trigger("GoShop", null);
        Assert.True(w.Flow.IsTransitioning);
        w.Flow.Trigger("GoInfo", null);
        Assert.True(w.Host.Log.Contains(LogSeverity.Warning, "Trigger GoInfo ignored because transition already in progress"));
        w.Settle();
        Assert.Equal("Shop", w.Current);

        // Transitions that end inside their first step leave no flag behind.
        w.Fire("GoShop");
        Assert.False(w.Flow.IsTransitioning);
        w.Fire("GoGhost");
        Assert.False(w.Flow.IsTransitioning);
        w.Fire("GoInfo");
        // GoInfo was refused during the transition and opens now, so the flow takes triggers
        // again.
        Assert.Equal(new[] { "Info" }, w.Stack);
    }

    /// <summary>
    /// Each row holds the trigger to fire, an edit of the definitions, a setup of the world, and
    /// the severity and text to find. One failure can log several messages, so the missing
    /// LostScene has three rows, one for each message.
    /// </summary>
    public static TheoryData<string, Action<FlowDefinitions>?, Action<FlowWorld>?, LogSeverity, string> Messages => new()
    {
        { "GoNowhere", null, null, LogSeverity.Warning, "Trigger GoNowhere fired with no effect" },
        { "GoGhost", d => d.m_globalTriggers.Add(new UIViewTrigger("GoGhost", "Ghost")), null, LogSeverity.Error, "FlowManager::ChangeScreen couldn't find screen in FlowDefinitions: Ghost" },
        { "GoLost", d => AddPopup(d, "Lost", "LostScene"), null, LogSeverity.Error, "Scene in UIViewDefinitions hasn't been added to build settings and thus can't be loaded: LostScene" },
        { "GoLost", d => AddPopup(d, "Lost", "LostScene"), null, LogSeverity.Error, "Failed to find or load scene: LostScene for popup definition: Lost" },
        { "GoLost", d => AddPopup(d, "Lost", "LostScene"), null, LogSeverity.Warning, "Trigger GoLost was handled but its view Lost did not open" },
        { "GoLost", d => AddPopup(d, "Lost", ""), null, LogSeverity.Error, "Trying to change to a popup definition with no scene: Lost" },
        { "GoVoid", d => AddScreen(d, "Void", ""), null, LogSeverity.Error, "Screen definition missing a scene: Void" },
        { "GoVoid", d => AddScreen(d, "Void", "EmptyScene"), Empty, LogSeverity.Error, "No UIScreen component found on root objects in scene: EmptyScene" },
        { "GoVoid", d => AddScreen(d, "Void", "EmptyScene"), Empty, LogSeverity.Error, "Failed to find or load scene: EmptyScene for screen definition: Void" },
        { "GoLost", d => AddPopup(d, "Lost", "EmptyScene"), Empty, LogSeverity.Error, "Couldn't find UIPopup script on any root node in scene: EmptyScene" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void EachFailureIsLoggedWithItsTextAndChangesNothing(string trigger, Action<FlowDefinitions>? author, Action<FlowWorld>? arrange, LogSeverity severity, string text)
    {
        using var w = new FlowWorld(author);
        // Runs before booting, so the scenes it registers are known by the time the flow needs
        // them.
        arrange?.Invoke(w);
        w.Booted();
        w.Fire(trigger);
        w.Host.StepFrames(2);
        Assert.True(w.Host.Log!.Contains(severity, text), string.Join("\n", w.Host.Log.Lines));
        // A failed change must leave the player where they were, with the transition flag cleared.
        Assert.Equal("Home", w.Current);
        Assert.False(w.Flow.IsTransitioning);
    }

    /// <summary>
    /// The unknown NoLoading scene has two rows because it is reported twice, once when it cannot
    /// be loaded and once when the missing screen is to be shown. Using HomeScene as the loading
    /// scene makes the game boot straight into it, and removing the first screen leaves the boot
    /// scene without a definition.
    /// </summary>
    public static TheoryData<Action<FlowDefinitions>, string> BootMessages => new()
    {
        { d => d.m_loadingScreenDefinition.m_viewName = "", "Loading Screen Definition in FlowDefinitions needs a ViewName" },
        { d => d.m_loadingScreenDefinition.m_scene = null, "Loading Screen Definition in FlowDefinitions needs a Scene" },
        { d => d.m_loadingScreenDefinition.m_scene = new SceneField("NoLoading"), "Loading screen scene hasn't been added to build settings and thus can't be loaded: NoLoading" },
        { d => d.m_loadingScreenDefinition.m_scene = new SceneField("NoLoading"), "Trying to enable/disable null loading screen. Either it hasn't been loaded yet or it was unloaded. It should be set to NeverUnload in FlowDefinitions." },
        { d => d.m_loadingScreenDefinition.m_scene = new SceneField("HomeScene"), "Booting into Loading Screen is not supported" },
        { d => d.m_screens.RemoveAt(0), "Scene launched that isn't in FlowManager.m_flowDefinitions, but FlowManager has still been created" },
    };

    [Theory]
    [MemberData(nameof(BootMessages))]
    public void BootingWithBadLoadingScreenDataSaysWhatIsWrong(Action<FlowDefinitions> author, string text)
    {
        using var w = new FlowWorld(author);
        w.BootOnly();
        // A fixed number of frames, since a spoiled boot may never reach a state to wait for. For
        // the same reason no current view is checked.
        w.Host.StepFrames(20);
        Assert.True(w.Host.Log!.Contains(LogSeverity.Error, text), string.Join("\n", w.Host.Log.Lines));
    }

    [Fact]
    public void ALoadingSceneWithoutAScreenIsReported()
    {
        using var w = new FlowWorld(d => d.m_loadingScreenDefinition.m_scene = new SceneField("EmptyScene"));
        Empty(w);
        w.BootOnly();
        w.Host.StepFrames(20);
        Assert.True(w.Host.Log!.Contains(LogSeverity.Error, "Couldn't find LoadingScreen. Check your Loading scene has a UIScreen on a root object."));
        // The missing loading screen is reported, but the boot still gets to Home.
        Assert.Equal("Home", w.Current);
    }

    [Fact]
    public void ABackgroundLoadThatOutlivesAPhaseChangeIsNotRegistered()
    {
        // Home is the screen with the background load, so the test goes to Shop first and then
        // returns to enter Home anew.
        using var w = new FlowWorld(d => d.m_screens[0].m_viewsToLoadOnEnter.Add("Confirm")).Booted();
        w.Fire("GoShop");
        w.Calls.Clear();

        // Returning to Home starts Confirm's background load; the phase change begins in the same frame.
        w.Flow.ReturnToPreviousScreen();
        w.Flow.Trigger("GoArena", null);
        w.Host.StepFrames(30);

        Assert.Equal("Arena", w.Current);
        // The late load must leave neither a registered popup nor, a few frames later, its scene.
        Assert.Null(w.Flow.GetUIPopup("Confirm"));
        w.Host.StepFrames(3);
        Assert.Null(Scenes.GetByName("ConfirmScene"));
    }

    [Fact]
    public void ViewsToLoadOnEnterLoadInTheBackground()
    {
        // The second screen is Shop, so entering it starts the load.
        using var w = new FlowWorld(d => d.m_screens[1].m_viewsToLoadOnEnter.AddRange(new[] { "Confirm", "Nothing" })).Booted();
        w.Fire("GoShop");
        w.Host.StepFrames(3);
        Assert.Contains("ViewsLoaded", w.Calls);
        Assert.NotNull(w.Flow.GetUIPopup("Confirm"));
        // Loading ahead must not show the popup; it stays inactive until a trigger launches it.
        Assert.False(w.Flow.GetUIPopup("Confirm")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstStays()
    {
        using var w = new FlowWorld().Booted();
        var first = w.Flow;
        var second = new SceneObject("Flow2").AddComponent<FlowManager>();
        w.Host.Step();
        // The duplicate takes its whole scene object with it, not just the component.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, FlowManager.Instance);
    }

    [Fact]
    public void AFailingListenerDoesNotStopAChange()
    {
        using var w = new FlowWorld().Booted();
        // The exception is thrown at the very start of the change, yet Shop must still be entered,
        // and the log must carry the exception's own message.
        w.Flow.OnChangeScreenStart += (_, _) => throw new InvalidOperationException("listener");
        w.Fire("GoShop");
        Assert.Equal("Shop", w.Current);
        Assert.Contains(w.Host.Log!.Lines, l => l.Message.Contains("A flow listener failed") && l.Message.Contains("listener"));
    }

    /// <summary>
    /// Registers a scene that loads but has neither a UIScreen nor a UIPopup on its root. This is a
    /// different failure from LostScene, which is never registered and cannot be loaded at all.
    /// </summary>
    private static void Empty(FlowWorld w) => w.Register("EmptyScene", () => new SceneObject("Nothing"));

    /// <summary>
    /// Adds a popup to phase A and a global trigger for it, named from the view: "Lost" is opened
    /// by "GoLost". An empty scene name stands for a definition without any scene, so the field is
    /// set to null.
    /// </summary>
    private static void AddPopup(FlowDefinitions d, string view, string scene)
    {
        var popup = FlowWorld.Popup(view, scene, "A");
        if (scene.Length == 0)
        {
            popup.m_scene = null;
        }
        d.m_popups.Add(popup);
        d.m_globalTriggers.Add(new UIViewTrigger("Go" + view, view));
    }

    /// <summary>
    /// The same for a screen: "Void" is reached by "GoVoid". The trigger is global, so it can be
    /// fired from Home without editing Home's own list.
    /// </summary>
    private static void AddScreen(FlowDefinitions d, string view, string scene)
    {
        var screen = FlowWorld.Screen(view, scene, "A");
        if (scene.Length == 0)
        {
            screen.m_scene = null;
        }
        d.m_screens.Add(screen);
        d.m_globalTriggers.Add(new UIViewTrigger("Go" + view, view));
    }
}
