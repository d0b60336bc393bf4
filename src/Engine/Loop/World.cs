/*
 * Runs the game frame by frame and keeps the sorted lists of components that each pass walks.
 * AddComponent, or EndBatch for a batch, wakes a component and delivers its enable, which queues
 * its start and lists it for its per-frame calls. Disabling or destroying marks the lists dirty,
 * and CompactRunning sweeps them once no pass walks them. Inside a frame, queued destroys wait for
 * FlushDestroys between phases; outside one they happen at once. Throws from component hooks are
 * logged, so the other components still get their calls.
 */
namespace Engine;

/// <summary>
/// One running game: its scenes, objects, component lifecycle, routines and clocks.
/// A host (the desktop window or the headless test host) creates it, makes it current and calls
/// <see cref="Frame"/> once per frame. Frame order: native messages, scene loads and unloads,
/// starts, fixed steps, updates, tweens, awaits resumed in the update run, routines, late updates,
/// the frame systems' late turn (<see cref="IFrameSystem"/>), drawing, end-of-frame awaits, end-of-frame routines. The world's
/// synchronisation context is current on the calling thread for the length of the frame.
/// Deferred destroys are carried out at the end of each of these phases.
/// </summary>
public sealed partial class World
{
    private static World? s_current;

    // Running components by the calls they take, each list in execution order: a pass walks only
    // the components that have something to do in it (most components, such as renderers and shapes,
    // take none of the per-frame calls).
    private readonly List<Component> m_updaters = new();
    private readonly List<Component> m_lateUpdaters = new();
    private readonly List<Component> m_fixedUpdaters = new();
    /// <summary>
    /// Components enabled during a frame, waiting for CompactRunning to sort them in, so that no
    /// list grows under a pass.
    /// </summary>
    private readonly List<Component> m_runningAdds = new();
    /// <summary>
    /// Components whose updates were switched on while a pass was walking; they join m_updaters
    /// when it ends.
    /// </summary>
    private readonly List<Component> m_updaterAdds = new();
    /// <summary>
    /// Enabled components still owed their OnStart; RunPendingStarts sorts them into execution
    /// order.
    /// </summary>
    private readonly List<Component> m_pendingStarts = new();
    private readonly List<Component> m_startBatch = new();
    /// <summary>
    /// Live components of non-template objects, in no useful order, since ForgetComponent fills a
    /// gap with the last entry. Each one's m_allIndex must match its place here.
    /// </summary>
    private readonly List<Component> m_allComponents = new();
    /// <summary>
    /// Components added while a batch is open; they get no wake or enable until the outermost
    /// EndBatch.
    /// </summary>
    private readonly List<Component> m_batch = new();
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<EngineObject> m_destroyScratch = new();
    private readonly List<Scene> m_loaded = new();
    private readonly List<SceneOperation> m_sceneOps = new();
    private readonly List<SceneOperation> m_sceneOpsScratch = new();
    private int m_batchDepth;
    /// <summary>
    /// Says that a listed component may have stopped, so the next CompactRunning must sweep the
    /// lists.
    /// </summary>
    private bool m_runningDirty;
    /// <summary>
    /// Above zero for the length of Frame; destroys are then queued and newly enabled components
    /// wait to be listed.
    /// </summary>
    private int m_phaseDepth;
    private int m_passDepth; // inside a walk over one of the running lists
    /// <summary>
    /// Numbers components in the order they were added, to break ties between equal execution
    /// orders.
    /// </summary>
    private long m_nextSequence;
    private int m_nextSceneHandle;
    private Scene? m_loadingScene;
    private bool m_firstSceneLoaded;

    public World()
    {
        TransformStore = new TransformStore();
        Routines = new RoutineScheduler(this);
        // Kept out of m_loaded, so a single-mode load does not unload it; ScenesInFindOrder adds
        // it at the end.
        PersistentScene = new Scene("PersistentObjects", ++m_nextSceneHandle, persistent: true) { IsLoaded = true };
        Input = new InputState();
        Screen = new ScreenState();
        NativeMessages = new NativeMessageQueue();
        Renderers = new RendererRegistry();
        Cameras = new List<Camera>();
    }

    /// <summary>The world the engine's static facades talk to.</summary>
    public static World? Current => s_current;

    public static World RequireCurrent() => Current ?? throw new InvalidOperationException("No world is running. Create one through a host first.");

    /// <summary>Makes this world current for the whole process.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>Forgets the current world (tests).</summary>
    public static void ClearCurrent()
    {
        s_current = null;
    }

    public TimeState TimeState { get; } = new();

    public RoutineScheduler Routines { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public NativeMessageQueue NativeMessages { get; }

    internal RendererRegistry Renderers { get; }

    internal TransformStore TransformStore { get; }

    internal AnimatorSlotStore AnimatorSlots { get; } = new();

    internal List<Camera> Cameras { get; }

    /// <summary>The host's drawing back end; null draws nothing (headless).</summary>
    public IDrawBackend? DrawBackend { get; set; }

    public Scene PersistentScene { get; }

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    public bool QuitRequested { get; private set; }

    internal bool InEndOfFramePhase { get; private set; }

    /// <summary>Raised when something asks the application to quit; the host ends its loop.</summary>
    public event Action? QuitRequestedEvent;

    public void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }
        // Set before the event, so a handler that asks again returns at once and the event is
        // raised only once.
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        var t = TimeState;
        // A negative delta counts as zero, and only the real-time clock takes the uncapped value.
        // With a maximum of 0.1 and a TimeScale of 0.5, a frame of 0.5 s adds 0.5 to
        // RealTimeSinceStartup, 0.1 to UnscaledTime and 0.05 to Time.
        float real = Math.Max(0f, realDeltaSeconds);
        float dt = Math.Min(real, TimeState.MaximumDeltaTime);
        t.FrameCount++;
        t.RealTimeSinceStartup += real;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        t.DeltaTime = dt * t.TimeScale;
        t.Time += t.DeltaTime;

        m_phaseDepth++;
        var previousContext = EnterFrameContext();
        try
        {
            NativeMessages.Deliver(this);
            ProcessSceneOperations();
            FlushDestroys();

            RunPendingStarts();
            RunFixedSteps(t);

            // A second round, for components enabled during the fixed steps: they get OnStart and
            // enter the lists in time for this frame's updates.
            RunPendingStarts();
            RunUpdatePhase(UpdatePass.Update);
            FlushDestroys();

            m_tweens?.Update();
            Tasks.RunUpdatePhase();
            FlushDestroys();

            Routines.RunFramePhase();
            FlushDestroys();

            RunUpdatePhase(UpdatePass.Late);
            FlushDestroys();

            RunLateFrameSystems();
            FlushDestroys();

            Draw();

            InEndOfFramePhase = true;
            Tasks.RunEndOfFramePhase();
            Routines.RunEndOfFramePhase();
            InEndOfFramePhase = false;
            FlushDestroys();
        }
        finally
        {
            // Done even when a phase throws, so the depth, the host's synchronisation context and
            // the input state are ready for the next frame.
            m_phaseDepth--;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            Input.EndFrame();
        }
    }

    /// <summary>
    /// Spends the frame's scaled time in fixed steps and carries the remainder over to the next
    /// frame.
    /// </summary>
    private void RunFixedSteps(TimeState t)
    {
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        // The step shrinks with the time scale just as DeltaTime does, so the count of steps stays
        // the same. With FixedDeltaTime 0.02 and a frame of 0.05 s, scale 1 takes two steps of
        // 0.02 from 0.05, and scale 0.5 takes two of 0.01 from 0.025.
        float step = t.FixedDeltaTime * Math.Max(t.TimeScale, 0f);
        if (step <= 0f)
        {
            // A paused game (time scale zero or below) takes no steps, and the loop below would
            // not advance with a step of zero. Time saved up earlier is dropped too.
            t.FixedAccumulator = 0;
            return;
        }
        while (t.FixedAccumulator >= step && steps < 8)
        {
            t.FixedAccumulator -= step;
            steps++;
            t.InFixedStep = true;
            try
            {
                RunUpdatePhase(UpdatePass.Fixed);
                FixedStepHook?.Invoke();
            }
            catch (Exception e)
            {
                // RunUpdatePhase already logs component throws one by one; this catches one from
                // FixedStepHook, and the next step still runs.
                EngineLog.LogException(e);
            }
            finally
            {
                t.InFixedStep = false;
            }
            // Before the next step, so that it does not meet objects destroyed in this one.
            FlushDestroys();
        }
        if (steps == 8)
        {
            t.FixedAccumulator = 0; // too far behind: drop the rest rather than spiral
        }
    }

    /// <summary>Runs after each fixed step's component calls (trigger contacts live here).</summary>
    public event Action? FixedStepHook;

    private enum UpdatePass
    {
        Update,
        Late,
        Fixed,
    }

    /// <summary>
    /// Walks one list by index. The list keeps its entries during the walk: additions wait, and
    /// stopped components stay in place until CompactRunning at the end.
    /// </summary>
    private void RunUpdatePhase(UpdatePass pass)
    {
        var list = pass switch
        {
            UpdatePass.Update => m_updaters,
            UpdatePass.Late => m_lateUpdaters,
            _ => m_fixedUpdaters,
        };
        m_passDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Skips components disabled or destroyed since the last sweep, which are still
                // listed, and those enabled but not yet started.
                if (!c.m_enableDelivered || !c.m_started)
                {
                    continue;
                }
                try
                {
                    switch (pass)
                    {
                        case UpdatePass.Update:
                            // UpdateRun's result is used as the index just after the run, less one
                            // because the loop adds one: a result of 7 sets i to 6, and the next
                            // component taken is 7.
                            if (c is SpriteAnimator)
                            {
                                // The animators stand together at their order: one loop steps the whole run.
                                i = SpriteAnimator.UpdateRun(list, i) - 1;
                            }
                            else if (c.m_typeInfo.HasUpdate && c.m_updateEnabled)
                            {
                                c.OnUpdate();
                            }
                            break;
                        case UpdatePass.Late:
                            if (c.m_typeInfo.HasLateUpdate && c.LateUpdateEnabled)
                            {
                                c.OnLateUpdate();
                            }
                            break;
                        default:
                            if (c.m_typeInfo.HasFixedStep)
                            {
                                c.OnFixedStep();
                            }
                            break;
                    }
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            m_passDepth--;
        }
        // The walk is over, so stopped components can leave and waiting ones join before the next
        // pass.
        CompactRunning();
    }

    /// <summary>
    /// A throw while drawing is logged here, so the end-of-frame awaits and routines still run.
    /// </summary>
    private void Draw()
    {
        var backend = DrawBackend;
        if (backend == null)
        {
            return;
        }
        try
        {
            SpriteRenderPass.Render(this, backend);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    // ---------------------------------------------------------------- components

    internal Component AddComponent(SceneObject obj, Component component)
    {
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{obj.Name}'.");
        }
        // Filled in before any hook can run: hooks may use the owner, and sorting needs the type
        // info and the sequence.
        component.SceneObject = obj;
        component.m_typeInfo = ComponentTypeInfo.Of(component.GetType());
        component.m_sequence = ++m_nextSequence;
        obj.m_components.Add(component);
        // A template's components stay on their object only: they are not listed, woken or
        // started, and broadcasts do not reach them.
        if (obj.IsTemplate)
        {
            return component;
        }
        component.m_allIndex = m_allComponents.Count;
        m_allComponents.Add(component);
        // In a batch the component only waits. EndBatch wakes the whole batch in execution order,
        // whatever order the components were added in.
        if (m_batchDepth > 0)
        {
            m_batch.Add(component);
            component.m_pendingStart = false;
            return component;
        }
        // On an inactive object the component stays asleep; ChangeActivity wakes it when the
        // object becomes active.
        if (obj.ActiveInHierarchy)
        {
            Wake(component);
            // Asked again after the wake, since OnWake may disable or destroy the component or
            // deactivate its object.
            if (component.Enabled && obj.ActiveInHierarchy && !component.IsDestroyed)
            {
                DeliverEnable(component);
            }
        }
        return component;
    }

    /// <summary>
    /// Each call needs its EndBatch, even after a throw, as RunLoad does with finally; a depth left
    /// above zero would hold back later components.
    /// </summary>
    internal void BeginBatch() => m_batchDepth++;

    internal void EndBatch()
    {
        if (--m_batchDepth > 0)
        {
            return;
        }
        if (m_batch.Count == 0)
        {
            return;
        }
        // Copied and cleared first, because the hooks below may open a batch of their own and fill
        // m_batch again.
        var batch = m_batch.ToArray();
        m_batch.Clear();
        Array.Sort(batch, CompareOrder);
        foreach (var c in batch)
        {
            // An earlier hook or the builder may have destroyed the component or deactivated its
            // object; in the second case it wakes on activation.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Wake(c);
            // OnWake may already have brought the enable about by switching the component or its
            // object, so m_enableDelivered guards against a second one.
            if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed && !c.m_enableDelivered)
            {
                DeliverEnable(c);
            }
        }
    }

    /// <summary>
    /// Lower Order first, then the earlier added. Sequences are unique, so the result does not
    /// depend on the sort being stable: order 0 number 5, order -10 number 9 and order 0 number 2
    /// run as 9, 2, 5.
    /// </summary>
    private static int CompareOrder(Component a, Component b)
    {
        int byOrder = a.m_typeInfo.Order.CompareTo(b.m_typeInfo.Order);
        return byOrder != 0 ? byOrder : a.m_sequence.CompareTo(b.m_sequence);
    }

    /// <summary>
    /// A batched component ignores changes to its enabled or active state; EndBatch acts on the
    /// state it finds. The search is linear, but happens only while a batch is open.
    /// </summary>
    private bool IsBatched(Component c) => m_batchDepth > 0 && m_batch.Contains(c);

    private static void Wake(Component c)
    {
        if (c.m_woken)
        {
            return;
        }
        // Set before the hook, so that an activation from inside OnWake, or a throw, does not lead
        // to a second wake.
        c.m_woken = true;
        Guard(c, static x => x.OnWake());
    }

    private void DeliverEnable(Component c)
    {
        // Set before the hook, so that a disable made inside OnEnabled is delivered and can be
        // seen by the check below.
        c.m_enableDelivered = true;
        Guard(c, static x => x.OnEnabled());
        if (!c.m_enableDelivered)
        {
            return; // disabled again from inside its own enable
        }
        AddRunning(c);
        // m_pendingStart keeps a component that is disabled and enabled again before its start
        // from being queued twice; m_started lets it start only once in its life.
        if (!c.m_started && !c.m_pendingStart)
        {
            c.m_pendingStart = true;
            m_pendingStarts.Add(c);
        }
    }

    private void DeliverDisable(Component c)
    {
        // No disable without an enable before it, so OnEnabled and OnDisabled come in pairs.
        if (!c.m_enableDelivered)
        {
            return;
        }
        c.m_enableDelivered = false;
        m_runningDirty = true;
        Guard(c, static x => x.OnDisabled());
    }

    private void AddRunning(Component c)
    {
        var info = c.m_typeInfo;
        // m_inRunning outlasts a disable until the sweep, so a component enabled again before then
        // keeps its place and is not inserted twice. Components without per-frame calls are not
        // listed.
        if (c.m_inRunning || !(info.HasUpdate || info.HasLateUpdate || info.HasFixedStep))
        {
            return;
        }
        c.m_inRunning = true;
        if (m_phaseDepth > 0)
        {
            m_runningAdds.Add(c);
        }
        else
        {
            InsertSorted(c);
        }
    }

    private void InsertSorted(Component c)
    {
        var info = c.m_typeInfo;
        // The update list has its own flag, because updates can be switched off while the
        // component keeps its late and fixed calls.
        if (info.HasUpdate && c.m_updateEnabled && !c.m_inUpdaters)
        {
            c.m_inUpdaters = true;
            InsertSorted(m_updaters, c);
        }
        if (info.HasLateUpdate)
        {
            InsertSorted(m_lateUpdaters, c);
        }
        if (info.HasFixedStep)
        {
            InsertSorted(m_fixedUpdaters, c);
        }
    }

    /// <summary>
    /// Binary search for the place after the last entry that sorts no later than c. With orders 0,
    /// 0, 10 and a newer component of order 0, lo goes from 0 to 2, hi comes down to 2, and it is
    /// inserted at index 2.
    /// </summary>
    private static void InsertSorted(List<Component> list, Component c)
    {
        int lo = 0;
        int hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (CompareOrder(list[mid], c) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        list.Insert(lo, c);
    }

    /// <summary>
    /// Brings the lists up to date; it must not run while a pass walks them. Stopped components
    /// leave first, then new ones enter, then those whose updates were switched on, where
    /// m_inUpdaters skips any the second step already put in.
    /// </summary>
    private void CompactRunning()
    {
        if (m_runningDirty)
        {
            m_runningDirty = false;
            RemoveStopped(m_updaters, updaters: true);
            RemoveStopped(m_lateUpdaters, updaters: false);
            RemoveStopped(m_fixedUpdaters, updaters: false);
        }
        if (m_runningAdds.Count > 0)
        {
            foreach (var c in m_runningAdds)
            {
                if (c.m_enableDelivered)
                {
                    InsertSorted(c);
                }
                else
                {
                    // Disabled again while waiting; clearing the flag lets its next enable list
                    // it.
                    c.m_inRunning = false;
                }
            }
            m_runningAdds.Clear();
        }
        if (m_updaterAdds.Count > 0)
        {
            foreach (var c in m_updaterAdds)
            {
                // Still running and still wanting its updates: it may have been disabled or switched off again since.
                if (c.m_inRunning && c.m_enableDelivered && c.m_updateEnabled && !c.m_inUpdaters && !c.IsDestroyed)
                {
                    c.m_inUpdaters = true;
                    InsertSorted(m_updaters, c);
                }
            }
            m_updaterAdds.Clear();
        }
    }

    /// <summary>
    /// Expects m_updateEnabled to hold the new value already, and brings the update list into line
    /// with it.
    /// </summary>
    internal void OnUpdateEnabledChanged(Component c)
    {
        if (!c.m_typeInfo.HasUpdate)
        {
            return;
        }
        if (!c.m_updateEnabled)
        {
            if (c.m_inUpdaters)
            {
                m_runningDirty = true; // the pass skips it meanwhile
                CompactIfIdle();
            }
            return;
        }
        if (c.m_inUpdaters || !c.m_inRunning)
        {
            return; // already in, or not running: taking the enable puts it in
        }
        if (m_passDepth > 0)
        {
            m_updaterAdds.Add(c); // a pass walks the list: in at its end
            return;
        }
        // No pass walks the list (an input handler, between frames): in at once, so it updates this very frame.
        if (c.m_enableDelivered)
        {
            // The flag also stops a second insertion when the component is still waiting in
            // m_runningAdds.
            c.m_inUpdaters = true;
            InsertSorted(m_updaters, c);
        }
    }

    /// <summary>
    /// Drops the components whose enable was taken back (and, from the update list, those whose updates were
    /// switched off), in one pass that keeps the order.
    /// </summary>
    private static void RemoveStopped(List<Component> list, bool updaters)
    {
        // Kept entries slide down over dropped ones. With A, B, C, D and B stopped, the list
        // becomes A, C, D, D with write at 3, and the last entry is cut off.
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (!c.m_enableDelivered)
            {
                c.m_inRunning = false;
                c.m_inUpdaters = false;
                continue;
            }
            if (updaters && !c.m_updateEnabled)
            {
                // m_inRunning stays set here, which lets OnUpdateEnabledChanged put the component
                // back later.
                c.m_inUpdaters = false;
                continue;
            }
            list[write++] = c;
        }
        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }

    private void RunPendingStarts()
    {
        // OnStart may enable further components, whose starts come in the next round. After 16
        // rounds the rest wait for the next call, so a chain of starts cannot hang the frame.
        for (int round = 0; round < 16 && m_pendingStarts.Count > 0; round++)
        {
            m_startBatch.Clear();
            m_startBatch.AddRange(m_pendingStarts);
            m_pendingStarts.Clear();
            m_startBatch.Sort(CompareOrder);
            foreach (var c in m_startBatch)
            {
                // Cleared before the checks, so a component skipped because it is disabled is
                // queued again by its next enable.
                c.m_pendingStart = false;
                if (c.IsDestroyed || c.m_started || !c.m_enableDelivered)
                {
                    continue;
                }
                c.m_started = true;
                Guard(c, static x => x.OnStart());
            }
            FlushDestroys();
        }
        m_startBatch.Clear();
        // Lists the components enabled so far, so the pass that follows includes them.
        CompactRunning();
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.SceneObject.IsTemplate || IsBatched(c))
        {
            return;
        }
        if (c.Enabled)
        {
            // A component not yet woken is left alone; its wake on activation will deliver the
            // enable.
            if (c.SceneObject.ActiveInHierarchy && c.m_woken && !c.m_enableDelivered)
            {
                DeliverEnable(c);
            }
        }
        else
        {
            DeliverDisable(c);
        }
    }

    internal void OnHierarchyActivityChanged(SceneObject obj, bool active)
    {
        if (obj.IsTemplate)
        {
            return;
        }
        var affected = RentList();
        try
        {
            ChangeActivity(obj, active, affected);
        }
        finally
        {
            ReturnList(affected);
        }
    }

    // Activity changes nest (an enable hook may activate another object), so each takes its own list.
    private readonly Stack<List<Component>> m_spareLists = new();

    private List<Component> RentList() => m_spareLists.Count > 0 ? m_spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        // Emptied before it is stored, so a spare list keeps no component reachable and comes out
        // ready for use.
        list.Clear();
        m_spareLists.Push(list);
    }

    /// <summary>
    /// The object's own flag must be changed before this call, since the wake loop asks
    /// ActiveInHierarchy. Activation runs in execution order; deactivation stops routines first and
    /// then disables in hierarchy order.
    /// </summary>
    private void ChangeActivity(SceneObject obj, bool active, List<Component> affected)
    {
        CollectActiveSubtree(obj, affected);
        if (active)
        {
            affected.Sort(CompareOrder);
            foreach (var c in affected)
            {
                // Tested for each component in turn, because a hook earlier in this loop may have
                // destroyed it or deactivated its object again.
                if (c.IsDestroyed || IsBatched(c) || !c.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }
                Wake(c);
                if (c.Enabled && !c.m_enableDelivered && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
                {
                    DeliverEnable(c);
                }
            }
        }
        else
        {
            Routines.StopAllUnder(obj);
            foreach (var c in affected)
            {
                DeliverDisable(c);
            }
        }
    }

    /// <summary>Components of <paramref name="obj"/> and the descendants whose own flags are set, in hierarchy order.</summary>
    private static void CollectActiveSubtree(SceneObject obj, List<Component> results)
    {
        results.AddRange(obj.m_components);
        foreach (var child in obj.Children)
        {
            // A child switched off by its own flag is left out with its whole branch: a change
            // further up does not alter its state.
            if (child.ActiveSelf)
            {
                CollectActiveSubtree(child, results);
            }
        }
    }

    private static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(EngineObject obj)
    {
        // With no frame running there is no later flush to wait for, so the destroy happens now.
        // In a frame the object stays usable until the phase ends; queued twice, it is destroyed
        // once, as DestroyNow ignores the second.
        if (m_phaseDepth == 0)
        {
            DestroyNow(obj);
            return;
        }
        obj.IsDestroyPending = true;
        m_destroyQueue.Add(obj);
    }

    private void FlushDestroys()
    {
        // OnDisabled and OnDestroyed may queue more destroys, so this repeats until the queue
        // stays empty. The scratch copy keeps those additions out of the walk.
        while (m_destroyQueue.Count > 0)
        {
            m_destroyScratch.Clear();
            m_destroyScratch.AddRange(m_destroyQueue);
            m_destroyQueue.Clear();
            foreach (var obj in m_destroyScratch)
            {
                DestroyNow(obj);
            }
        }
        m_destroyScratch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            default:
                // Objects that are neither scene objects nor components have no hooks or lists to
                // leave; they are only marked.
                obj.IsDestroyed = true;
                break;
        }
        m_runningDirty = true;
        CompactIfIdle();
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            // The whole subtree gets OnDisabled here, before its first OnDestroyed, so no
            // component is torn down while others beside it are still enabled.
            Routines.StopAllUnder(obj);
            var affected = RentList();
            CollectActiveSubtree(obj, affected);
            foreach (var c in affected)
            {
                DeliverDisable(c);
            }
            ReturnList(affected);
        }
        DestroySubtree(obj);
        obj.DetachFromCurrent();
    }

    /// <summary>
    /// Children go before their parent's components, so the deepest objects are destroyed first.
    /// The backward walk keeps the index right if a child leaves the list when detached.
    /// </summary>
    private void DestroySubtree(SceneObject obj)
    {
        for (int i = obj.Children.Count - 1; i >= 0; i--)
        {
            DestroySubtree(obj.Children[i]);
        }
        foreach (var c in obj.m_components)
        {
            // The component stays in the owner's list, because removing it would change the list
            // being walked.
            DestroyComponent(c, detach: false);
        }
        obj.IsDestroyed = true;
        obj.Transform.Detach();
        obj.IsDestroyPending = false;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // Routines stop first, then come OnDisabled and OnDestroyed, and only then is the
        // component marked, so its hooks still see it as not destroyed. One that did not wake gets
        // no OnDestroyed.
        Routines.StopAll(c);
        DeliverDisable(c);
        if (c.m_woken)
        {
            Guard(c, static x => x.OnDestroyed());
        }
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        ForgetComponent(c);
        if (detach)
        {
            c.SceneObject.m_components.Remove(c);
        }
    }

    // A destroyed component leaves the list of all components at once (the last one takes its
    // place; broadcasts sort by execution order), so nothing of a destroyed object stays reachable.
    private void ForgetComponent(Component c)
    {
        int index = c.m_allIndex;
        // The index counts only if the entry there is this very component; a template's component
        // was not listed, and its index may point at another.
        if (index < 0 || index >= m_allComponents.Count || !ReferenceEquals(m_allComponents[index], c))
        {
            return;
        }
        int last = m_allComponents.Count - 1;
        if (index != last)
        {
            // With A, B, C, D and B leaving, D moves to index 1 and its m_allIndex becomes 1; the
            // last place is then removed, leaving A, D, C.
            var moved = m_allComponents[last];
            m_allComponents[index] = moved;
            moved.m_allIndex = index;
        }
        m_allComponents.RemoveAt(last);
        c.m_allIndex = -1;
    }

    private void CompactIfIdle()
    {
        // During a frame a pass may be walking the lists, so the sweep is left to the end of the
        // pass or of the pending starts.
        if (m_phaseDepth == 0)
        {
            CompactRunning();
        }
    }

    // ---------------------------------------------------------------- application events

    /// <summary>Delivers pause(bool) to every live component that woke, in execution order.</summary>
    public void SendPause(bool paused) => Broadcast(c => c.OnPause(paused));

    /// <summary>
    /// Reaches disabled components too, since Broadcast asks only that a component woke and is not
    /// destroyed.
    /// </summary>
    public void SendFocus(bool focused) => Broadcast(c => c.OnFocus(focused));

    /// <summary>Delivers quit to every live component and saves the preferences.</summary>
    public void SendQuit()
    {
        // Quit hooks run before the save, so preferences they change are included.
        Broadcast(static c => c.OnQuit());
        try
        {
            Preferences.Save();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void Broadcast(Action<Component> call)
    {
        // FindAll makes a new list, so hooks may add or destroy components during the walk; those
        // destroyed on the way are skipped below.
        var targets = m_allComponents.FindAll(static c => c.m_woken);
        targets.Sort(CompareOrder);
        foreach (var c in targets)
        {
            if (!c.IsDestroyed)
            {
                Guard(c, call);
            }
        }
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first active and enabled component of type T in the loaded scenes
    /// (scenes in load order, then the persistent scene; roots in order; depth first).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in ScenesInFindOrder())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn<T>(root);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Takes the same order and filters as FindFirst; the list is empty when nothing matches.
    /// </summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in ScenesInFindOrder())
        {
            foreach (var root in scene.RootObjects)
            {
                CollectIn(root, results);
            }
        }
        return results;
    }

    /// <summary>The first object with that name among the loaded scenes' objects (active or not).</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in ScenesInFindOrder())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindNamed(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Reads m_loaded lazily, so loading or unloading a scene in the middle of the walk would make
    /// the enumerator throw.
    /// </summary>
    private IEnumerable<Scene> ScenesInFindOrder()
    {
        foreach (var s in m_loaded)
        {
            yield return s;
        }
        yield return PersistentScene;
    }

    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        // Children of an inactive object are inactive in the hierarchy as well, so the whole
        // branch can be skipped.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        foreach (var c in obj.m_components)
        {
            // A disabled match is passed over, but the object's other components and its children
            // are still searched.
            if (c is T t && c.Enabled && !c.IsDestroyed)
            {
                return t;
            }
        }
        foreach (var child in obj.Children)
        {
            var found = FindIn<T>(child);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectIn<T>(SceneObject obj, List<T> results) where T : class
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in obj.m_components)
        {
            if (c is T t && c.Enabled && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
        foreach (var child in obj.Children)
        {
            CollectIn(child, results);
        }
    }

    private static SceneObject? FindNamed(SceneObject obj, string name)
    {
        // The name must match exactly, including case. Activity is not asked, unlike in FindIn, so
        // inactive branches are searched too.
        if (obj.Name == name && !obj.IsDestroyed)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            var found = FindNamed(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
