/*
 * Moves the game between phases, screens and popups over several frames, loading and unloading the
 * scenes behind them. A trigger enters through StartTransition, which runs ChangeScreen or
 * LaunchPopup inside RunTransition. A screen of another phase is reached through ChangePhase,
 * which unloads the old views, loads the new ones and comes back to ChangeScreen. Loads go through
 * LoadScene to AddLoadedView, which registers the view in m_screens or m_popups, where the changes
 * then look it up. Routines can overlap, so shared state is read again after a wait.
 */
using System.Collections;
using Corvel.Core.Logging;
using Engine;
using FlowLog = Corvel.FlatFlowManager.LogID;

// The multi-frame work of the flow: each operation is a routine on the manager's object. A step that
// runs another routine yields it (it starts at once and the caller goes on when it has ended).
public partial class FlowManager
{
    /// <summary>
    /// Marks the transition before starting its routine, because the routine runs up to its first
    /// wait inside StartRoutine. OnViewEnter may already need the token and target then, and the
    /// mark may even be cleared before StartRoutine returns.
    /// </summary>
    private void StartTransition(IEnumerator transition, string triggerName, string targetView)
    {
        int token = ++m_lastTransitionToken;
        // Zero means "no transition" to IsTransitioning, so it is skipped when the counter wraps:
        // after -1 comes 0, and the transition takes 1 instead.
        if (token == 0)
        {
            token = ++m_lastTransitionToken;
        }
        m_transitionToken = token;
        m_transitionTarget = targetView;
        var routine = StartRoutine(RunTransition(token, transition, triggerName, targetView));
        // A transition that ended inside its first step has already cleared its mark; keep no handle to it.
        if (routine.IsRunning && m_transitionToken == token)
        {
            m_transitionCoroutine = routine;
        }
    }

    /// <summary>
    /// Waits for the transition and reports a target that never appeared. OnViewEnter records the
    /// token in m_targetEnteredToken when the target view is entered, which is how a view that has
    /// already closed again still counts as opened.
    /// </summary>
    private IEnumerator RunTransition(int token, IEnumerator transition, string triggerName, string targetView)
    {
        try
        {
            yield return transition;
            // The trigger was reported handled when it started; say so when its view never appeared. A view
            // that was entered and has already closed itself (a reward popup) did open.
            if (CurrentView?.ViewDefinition.ViewName != targetView && m_targetEnteredToken != token)
            {
                Log.Warning(FlowLog.FLOW_SYSTEM, "Trigger " + triggerName + " was handled but its view " + targetView + " did not open");
            }
        }
        finally
        {
            // ChangeScreen and LaunchPopup clear the mark themselves when they end, so a newer
            // trigger may have set its own before this routine resumes. Comparing tokens keeps the
            // older transition from clearing the newer one's mark.
            if (m_transitionToken == token)
            {
                ClearTransitionFlag();
            }
        }
    }

    /// <summary>
    /// Leaves m_targetEnteredToken as it is, since RunTransition still compares it after the mark
    /// has gone. The routine itself is not stopped, only forgotten.
    /// </summary>
    private void ClearTransitionFlag()
    {
        m_transitionToken = 0;
        m_transitionCoroutine = null;
    }

    /// <summary>Unloads every view of the old phase, then loads the new phase's views and enters its screen, behind the loading screen.</summary>
    protected virtual IEnumerator ChangePhase(string newPhase, string newScreenAfterChange, ViewEnterParams? viewEnterParams)
    {
        // A counter and not a flag, because changes nest: a screen change into another phase
        // counts 1, the ChangePhase it runs 2, and the ChangeScreen inside that 3. The back key
        // works again only when all have ended and the count is 0.
        m_viewChangesRunning++;
        try
        {
            // Raised before the first wait, together with m_currentPhase, so that a load already
            // in flight sees a different count when it finishes and IsStaleLoad can judge it
            // against the new phase.
            m_phaseChangeCount++;
            m_currentPhase = newPhase ?? string.Empty;
            Raise(OnPhaseChangeBegin, newPhase ?? string.Empty, newScreenAfterChange);
            // At boot the loading screen is not loaded yet and is skipped here; LoadScenesForPhase
            // loads it. It is shown before m_currentScreen is cleared, so its enter event still
            // names the outgoing screen as the previous view.
            if (EngineObject.Alive(m_loadingScreen))
            {
                EnableLoadingScreen(true);
            }
            // With no current screen, triggers and the back key are ignored while scenes go away.
            // It also keeps the ChangeScreen call below from seeing a phase difference and
            // starting another phase change.
            m_currentScreen = null;
            yield return UnloadAllScenes();
            yield return null;
            // Comes after the scenes are unloaded and a frame has passed, since assets still
            // referenced by a loaded scene do not count as unused.
            yield return Resources.UnloadUnusedAssets();
            GC.Collect();
            yield return null;
            Raise(OnPhaseChangeScenesUnloaded, newPhase ?? string.Empty, newScreenAfterChange);
            yield return null;
            var screens = m_flowDefinitions.Screens;
            for (int i = 0; i < screens.Count; i++)
            {
                // Drops the way back into the old phase, whose screens have been unloaded;
                // ReturnToPreviousScreen does nothing when there is no previous screen.
                screens[i].PreviousUIScreen = null;
            }
            yield return LoadScenesForPhase(newPhase ?? string.Empty);
            yield return ChangeScreen(newScreenAfterChange, viewEnterParams);
            yield return null;
            EnableLoadingScreen(false);
            // With no screen entered (the name matched nothing) the phase asked for is reported.
            Raise(OnPhaseChangeEnd, m_currentScreen?.ViewDefinition.Phase ?? newPhase ?? string.Empty, newScreenAfterChange);
        }
        finally
        {
            m_viewChangesRunning--;
        }
    }

    /// <summary>
    /// Resolves a view name for triggers and phase changes. An unknown name or the screen that is
    /// already current ends it without any change, leaving open popups alone; the finally block
    /// clears the transition mark on those early exits too.
    /// </summary>
    protected virtual IEnumerator ChangeScreen(string screenName, ViewEnterParams? viewEnterParams)
    {
        try
        {
            var definition = FindScreenDefinition(screenName);
            if (definition == null)
            {
                Log.Error(FlowLog.FLOW_SYSTEM, "FlowManager::ChangeScreen couldn't find screen in FlowDefinitions: " + screenName);
                yield break;
            }
            if (m_currentScreen != null && m_currentScreen.ViewDefinition == definition)
            {
                yield break;
            }
            yield return ChangeScreen(definition, false, viewEnterParams);
        }
        finally
        {
            ClearTransitionFlag();
        }
    }

    /// <summary>
    /// Carries out the change to a known screen. isPrevious is true only for a return through
    /// ReturnToPreviousScreen, and it decides whether the history link is rewritten.
    /// </summary>
    protected virtual IEnumerator ChangeScreen(UIScreenDefinition newScreen, bool isPrevious, ViewEnterParams? viewEnterParams)
    {
        m_viewChangesRunning++;
        try
        {
            var previousDefinition = m_currentScreen?.ViewDefinition;
            // Kept on the definition, not on the view, so the parameters outlive an unloaded scene
            // and a later return can enter the screen with them again.
            newScreen.ViewEnterParams = viewEnterParams;
            Raise(OnChangeScreenStart, previousDefinition, (UIViewDefinition)newScreen);
            CloseAllPopups(true);
            Raise(OnChangeScreenPopupsClosed, previousDefinition, (UIViewDefinition)newScreen);

            // A different phase hands the whole job to ChangePhase, which calls back with the
            // screen's name once the new scenes are loaded. By then m_currentScreen is null, so
            // that inner call goes past this test and enters the screen.
            if (m_currentScreen != null && m_currentScreen.ViewDefinition.Phase != newScreen.Phase)
            {
                yield return ChangePhase(newScreen.Phase, newScreen.ViewName, viewEnterParams);
                yield break;
            }

            yield return EnsureSceneIsLoaded(newScreen, viewEnterParams);
            var found = FindLoadedScreenByScene(newScreen.SceneName);
            // When the scene could not be loaded, the old screen stays current and active, because
            // nothing of it has been touched yet. Its popups are already closed.
            if (found == null)
            {
                yield break;
            }

            var previous = m_currentScreen;
            // A return keeps the old link. After A to B to C, B points to A and C to B; going back
            // to B leaves B pointing to A, so the next back reaches A. Rewriting the link would
            // make B point to C, and the back key would swap between the two.
            if (!isPrevious)
            {
                newScreen.PreviousUIScreen = previous?.ViewDefinition;
            }
            if (previous != null)
            {
                var exit = previous.PreExitCoroutine();
                if (exit != null)
                {
                    yield return exit;
                }
                previous.OnViewExit();
            }

            // Becomes current before its pre-enter routine runs, while the previous screen's
            // object has not been switched off yet. The old one is disabled only after that
            // routine ends, so the wait does not leave an empty view.
            m_currentScreen = found;
            var preEnter = found.OnViewPreEnterRoutine(viewEnterParams);
            if (preEnter != null)
            {
                yield return preEnter;
            }

            if (previous != null)
            {
                previous.SceneObject.SetActive(previous.ViewDefinition.AlwaysEnabled);
                Raise(OnChangeScenePreviousScreenDisabled, previous, found);
                if (previous.ViewDefinition.UnloadOnExit)
                {
                    // Started without waiting, so the new screen is entered at once. UnloadScreen
                    // takes the view off m_screens in its first step, before this call returns.
                    StartRoutine(UnloadScreen(previous));
                }
            }

            found.SceneObject.SetActive(true);
            OnViewEnter(previous, found, viewEnterParams);
            LoadViews(newScreen.ViewsToLoadOnEnter);
            Raise(OnChangeScreenEnd, previousDefinition, (UIViewDefinition)newScreen);
            // Keeps the change counted as running until the frame ends, so a back press later in
            // the same frame is still ignored.
            yield return m_waitForEndOfFrame;
        }
        finally
        {
            m_viewChangesRunning--;
            ClearTransitionFlag();
        }
    }

    /// <summary>
    /// Returns with the screen registered in m_screens or with an error logged. It passes no result
    /// back, so the caller has to look the screen up by scene name.
    /// </summary>
    protected virtual IEnumerator EnsureSceneIsLoaded(UIScreenDefinition? newScreenDef, ViewEnterParams? viewEnterParams)
    {
        if (newScreenDef == null)
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Trying to load scene from a null screen definition");
            yield break;
        }
        if (newScreenDef.SceneName.Length == 0)
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Screen definition missing a scene: " + newScreenDef.ViewName);
            yield break;
        }
        if ((m_currentScreen != null && m_currentScreen.ViewDefinition == newScreenDef) || FindLoadedScreenByScene(newScreenDef.SceneName) != null)
        {
            yield break;
        }
        yield return LoadScreen(newScreenDef);
        if (FindLoadedScreenByScene(newScreenDef.SceneName) == null)
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Failed to find or load scene: " + newScreenDef.SceneName + " for screen definition: " + newScreenDef.ViewName);
        }
    }

    /// <summary>
    /// Loads the popup if needed, puts it on the stack and enters it. A launch of the popup already
    /// on top is a no-op; the finally block still lowers the count and clears the mark.
    /// </summary>
    protected virtual IEnumerator LaunchPopup(UIPopupDefinition? newPopupDef, ViewEnterParams? viewEnterParams)
    {
        m_viewChangesRunning++;
        try
        {
            if (newPopupDef == null)
            {
                Log.Error(FlowLog.FLOW_SYSTEM, "Trying to change to a null popup definition");
                yield break;
            }
            if (newPopupDef.SceneName.Length == 0)
            {
                Log.Error(FlowLog.FLOW_SYSTEM, "Trying to change to a popup definition with no scene: " + newPopupDef.ViewName);
                yield break;
            }
            var top = GetTopMostPopup();
            if (top != null && top.ViewDefinition == newPopupDef)
            {
                yield break;
            }
            Raise(OnLaunchPopupStart, newPopupDef);

            var popup = FindLoadedPopupByDefinition(newPopupDef);
            if (popup == null)
            {
                yield return LoadPopup(newPopupDef);
                popup = FindLoadedPopupByScene(newPopupDef.SceneName);
                if (popup == null)
                {
                    Log.Error(FlowLog.FLOW_SYSTEM, "Failed to find or load scene: " + newPopupDef.SceneName + " for popup definition: " + newPopupDef.ViewName);
                    yield break;
                }
            }

            // Read again because the load above can span frames in which the stack changed. It
            // must also come before the push, or the popup would be taken for the view under
            // itself.
            top = GetTopMostPopup();
            // Unlike a screen, a popup is made active and put on the stack before its pre-enter
            // routine, so CurrentView already returns it while that routine runs.
            popup.SceneObject.SetActive(true);
            m_activePopupStack.Add(popup);
            UIView? under = top != null ? top : m_currentScreen;
            under?.OnPopupLaunchedOver(popup);

            var preEnter = popup.OnViewPreEnterRoutine(viewEnterParams);
            if (preEnter != null)
            {
                yield return preEnter;
            }
            OnViewEnter(under, popup, viewEnterParams);
            LoadViews(newPopupDef.ViewsToLoadOnEnter);
            Raise(OnLaunchPopupEnd, popup);
            yield return m_waitForEndOfFrame;
        }
        finally
        {
            m_viewChangesRunning--;
            ClearTransitionFlag();
        }
    }

    /// <summary>
    /// Takes the popup off the stack before any wait, so it is gone when StartRoutine returns.
    /// CloseAllPopups and EnterPopupAgainOrTrigger call in a loop and rely on this: with three
    /// popups open, three calls take three different ones. Without the exit routine there is no
    /// wait at all and the whole close happens within the call.
    /// </summary>
    protected virtual IEnumerator ClosePopupInternal(bool suppressFocusRegainedEvent, bool runExitCoroutine)
    {
        if (m_activePopupStack.Count == 0)
        {
            yield break;
        }
        var popup = m_activePopupStack[^1];
        m_activePopupStack.RemoveAt(m_activePopupStack.Count - 1);
        if (runExitCoroutine)
        {
            var exit = popup.PreExitCoroutine();
            if (exit != null)
            {
                yield return exit;
            }
        }
        popup.OnViewExit();
        // The exit callback may have destroyed the popup, and then there is no object left to
        // switch off or unload.
        if (EngineObject.Alive(popup))
        {
            popup.SceneObject.SetActive(popup.ViewDefinition.AlwaysEnabled);
            if (popup.ViewDefinition.UnloadOnExit)
            {
                StartRoutine(UnloadPopup(popup));
            }
        }
        if (!suppressFocusRegainedEvent)
        {
            // Looked up after the exit routine, so focus goes to whatever is on top now, a popup
            // or the current screen.
            var top = CurrentView;
            if (top != null)
            {
                top.OnFocusRegained();
                Raise(OnFocusRegainedEvent, top.ViewDefinition.ViewName);
            }
        }
    }

    /// <summary>Starts the background loads of the named views, not waiting for them.</summary>
    protected virtual void LoadViews(List<string>? viewNames)
    {
        if (viewNames == null || viewNames.Count == 0)
        {
            return;
        }
        for (int i = 0; i < viewNames.Count; i++)
        {
            LoadView(viewNames[i]);
        }
        // Raised when the loads have been started; they may still be running. An empty list raises
        // nothing.
        Raise(OnViewsLoaded);
    }

    /// <summary>
    /// Screens are searched before popups, and a name found in neither is passed over without a
    /// message.
    /// </summary>
    protected virtual void LoadView(string viewName)
    {
        var screen = FindScreenDefinition(viewName);
        if (screen != null)
        {
            StartRoutine(LoadScreen(screen));
            return;
        }
        var popup = FindPopupDefinition(viewName);
        if (popup != null)
        {
            StartRoutine(LoadPopup(popup));
        }
    }

    protected virtual IEnumerator LoadScenesForPhase(string phase)
    {
        Raise(OnLoadingScenesForPhaseStart, phase);
        // Loads of the old phase that are still waiting find their entry gone in LoadScene and end
        // without raising OnSceneLoaded.
        m_currentlyLoadingScenes.Clear();
        if (!EngineObject.Alive(m_loadingScreen))
        {
            yield return LoadLoadingScreen();
        }
        var screens = m_flowDefinitions.Screens;
        for (int i = 0; i < screens.Count; i++)
        {
            if (screens[i].Phase == phase && screens[i].LoadOnPhaseChange)
            {
                // Each load is waited for before the next starts, so all of the phase's views are
                // ready or have failed when the end event is raised. A view kept from the last
                // phase is still registered and returns at once.
                yield return LoadScreen(screens[i]);
            }
        }
        var popups = m_flowDefinitions.Popups;
        for (int i = 0; i < popups.Count; i++)
        {
            if (popups[i].Phase == phase && popups[i].LoadOnPhaseChange)
            {
                yield return LoadPopup(popups[i]);
            }
        }
        Raise(OnLoadingScenesForPhaseEnd, phase);
    }

    /// <summary>
    /// The definition is checked step by step so that each mistake in the flow data gets its own
    /// message. On failure m_loadingScreen stays without a live screen, and the phase change goes
    /// on without it.
    /// </summary>
    protected virtual IEnumerator LoadLoadingScreen()
    {
        if (EngineObject.Alive(m_loadingScreen))
        {
            yield break;
        }
        var definition = m_flowDefinitions.LoadingScreenDefinition;
        if (string.IsNullOrEmpty(definition.ViewName))
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Loading Screen Definition in FlowDefinitions needs a ViewName");
            yield break;
        }
        if (string.IsNullOrEmpty(definition.SceneName))
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Loading Screen Definition in FlowDefinitions needs a Scene");
            yield break;
        }
        if (!Scenes.IsInBuild(definition.SceneName))
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Loading screen scene hasn't been added to build settings and thus can't be loaded: " + definition.SceneName);
            yield break;
        }
        yield return LoadScreen(definition);
        m_loadingScreen = GetUIScreen(definition.ViewName);
        if (m_loadingScreen == null)
        {
            Log.Error(FlowLog.FLOW_SYSTEM, "Couldn't find LoadingScreen. Check your Loading scene has a UIScreen on a root object.");
        }
    }

    protected virtual IEnumerator LoadScreen(UIScreenDefinition definition)
    {
        if (FindLoadedScreenByScene(definition.SceneName) != null)
        {
            yield break;
        }
        // Remembered before the wait; IsStaleLoad compares it with the count afterwards. With 3 at
        // the start and 4 at the end, a phase change began during the load.
        int phaseChanges = m_phaseChangeCount;
        yield return LoadScene(definition.SceneName);
        var scene = Scenes.GetByName(definition.SceneName);
        // IsStaleLoad stands last because it also starts an unload, which should only happen for a
        // scene that really is loaded.
        if (scene == null || !scene.IsLoaded || IsStaleLoad(phaseChanges, definition))
        {
            yield break;
        }
        AddLoadedUIScreen(scene, definition, false);
    }

    protected virtual IEnumerator LoadPopup(UIPopupDefinition definition)
    {
        if (FindLoadedPopupByScene(definition.SceneName) != null)
        {
            yield break;
        }
        int phaseChanges = m_phaseChangeCount;
        yield return LoadScene(definition.SceneName);
        var scene = Scenes.GetByName(definition.SceneName);
        if (scene == null || !scene.IsLoaded || IsStaleLoad(phaseChanges, definition))
        {
            yield break;
        }
        AddLoadedUIPopup(scene, definition);
    }

    // A background load that outlived a phase change belongs to the old phase: it is not registered,
    // and its scene goes unless the new phase keeps it.
    private bool IsStaleLoad(int phaseChangesAtStart, UIViewDefinition definition)
    {
        if (phaseChangesAtStart == m_phaseChangeCount || definition.NeverUnload || definition.Phase == m_currentPhase)
        {
            return false;
        }
        Log.Warning(FlowLog.FLOW_SYSTEM, "View " + definition.ViewName + " finished loading after a phase change and is not registered");
        StartRoutine(UnloadSceneByName(definition.SceneName));
        return true;
    }

    /// <summary>
    /// Lets IsStaleLoad, a plain method that cannot wait, start the unload as a routine of its own.
    /// </summary>
    private IEnumerator UnloadSceneByName(string sceneName)
    {
        yield return Scenes.UnloadAsync(sceneName);
    }

    protected virtual void AddLoadedUIScreen(Scene scene, UIScreenDefinition definition, bool enable)
        => AddLoadedView(m_screens, scene, definition, enable, OnScreenLoaded, "No UIScreen component found on root objects in scene: ");

    protected virtual void AddLoadedUIPopup(Scene scene, UIPopupDefinition definition)
        => AddLoadedView(m_popups, scene, definition, false, OnPopupLoaded, "Couldn't find UIPopup script on any root node in scene: ");

    // Registers the scene's view once: the first root object carrying a view of the kind, enabled
    // only when asked or when its definition keeps it so.
    private void AddLoadedView<TView>(List<TView> views, Scene scene, UIViewDefinition definition, bool enable, Action<TView>? loaded, string missingError)
        where TView : UIView
    {
        // Two loads of one scene can both arrive here after sharing the same operation. Only the
        // first registers the view, so the list holds one entry per definition and the loaded
        // event is raised once.
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].ViewDefinition == definition)
            {
                return;
            }
        }
        var view = FirstRootComponent<TView>(scene);
        if (view == null)
        {
            EngineLog.LogError(missingError + scene.Name);
            return;
        }
        // Set before the view joins the list, because the lookups read ViewDefinition from each
        // entry.
        view.ViewDefinition = definition;
        views.Add(view);
        view.SceneObject.SetActive(enable || definition.AlwaysEnabled);
        Raise(loaded, view);
    }

    /// <summary>
    /// Brings a scene in additively, at most once at a time. It returns without a result on
    /// failure, so callers check Scenes.GetByName afterwards.
    /// </summary>
    protected virtual IEnumerator LoadScene(string sceneName)
    {
        if (!Scenes.IsInBuild(sceneName))
        {
            EngineLog.LogError("Scene in UIViewDefinitions hasn't been added to build settings and thus can't be loaded: " + sceneName);
            yield break;
        }
        var loaded = Scenes.GetByName(sceneName);
        if (loaded != null && loaded.IsLoaded)
        {
            yield break;
        }
        int index = IndexOfLoading(sceneName);
        if (index >= 0 && m_currentlyLoadingScenes[index].Second != null)
        {
            // Loads of one scene are shared.
            yield return m_currentlyLoadingScenes[index].Second;
        }
        else
        {
            var operation = Scenes.LoadAsync(sceneName, SceneLoadMode.Additive);
            // Listed before the event and the wait, so a second request made in the meantime joins
            // this operation.
            m_currentlyLoadingScenes.Add(new Pair<string, SceneOperation?>(sceneName, operation));
            Raise(OnSceneLoadStart, sceneName);
            yield return operation;
        }
        // The index may have moved during the wait, so it is looked up again. The first of several
        // waiters to resume removes the entry and raises OnSceneLoaded; the others get -1.
        index = IndexOfLoading(sceneName);
        if (index < 0)
        {
            // Another waiter removed it first, or a phase change cleared the list.
            yield break;
        }
        m_currentlyLoadingScenes.RemoveAt(index);
        Raise(OnSceneLoaded, sceneName);
    }

    protected virtual IEnumerator UnloadAllScenes()
    {
        for (int i = m_popups.Count - 1; i >= 0; i--)
        {
            // Walks backwards because each unload removes its entry, and checks the bound again
            // because other routines may remove views during the wait. If a list of three shrinks
            // to one, index 1 is skipped and index 0 is still handled.
            if (i < m_popups.Count && !m_popups[i].ViewDefinition.NeverUnload)
            {
                yield return UnloadPopup(m_popups[i]);
            }
        }
        for (int i = m_screens.Count - 1; i >= 0; i--)
        {
            if (i < m_screens.Count && !m_screens[i].ViewDefinition.NeverUnload)
            {
                yield return UnloadScreen(m_screens[i]);
            }
        }
        Raise(OnAllScenesUnloaded);
    }

    /// <summary>
    /// Unregisters the screen first, so lookups cannot return it while its scene goes. The scene
    /// name is read before the wait, and m_currentScreen is not changed: callers must have moved on
    /// from the screen already.
    /// </summary>
    public virtual IEnumerator UnloadScreen(UIScreen screen)
    {
        m_screens.Remove(screen);
        string sceneName = screen.ViewDefinition.SceneName;
        if (sceneName.Length > 0)
        {
            yield return Scenes.UnloadAsync(sceneName);
        }
    }

    /// <summary>
    /// Works as UnloadScreen does, for popups. It leaves the open stack alone, so an open popup has
    /// to be closed first, as ClosePopupInternal does.
    /// </summary>
    public virtual IEnumerator UnloadPopup(UIPopup popup)
    {
        m_popups.Remove(popup);
        string sceneName = popup.ViewDefinition.SceneName;
        if (sceneName.Length > 0)
        {
            yield return Scenes.UnloadAsync(sceneName);
        }
    }

    private int IndexOfLoading(string sceneName)
    {
        for (int i = 0; i < m_currentlyLoadingScenes.Count; i++)
        {
            if (m_currentlyLoadingScenes[i].First == sceneName)
            {
                return i;
            }
        }
        return -1;
    }

    private UIScreen? FindLoadedScreenByScene(string sceneName) => LastWithScene(m_screens, sceneName);

    private UIPopup? FindLoadedPopupByScene(string sceneName) => LastWithScene(m_popups, sceneName);

    /// <summary>
    /// Matches the definition object itself, not the scene name, and skips views that have been
    /// destroyed.
    /// </summary>
    private UIPopup? FindLoadedPopupByDefinition(UIPopupDefinition definition)
    {
        for (int i = 0; i < m_popups.Count; i++)
        {
            if (EngineObject.Alive(m_popups[i]) && m_popups[i].ViewDefinition == definition)
            {
                return m_popups[i];
            }
        }
        return null;
    }

    // Views are found after loading by their scene name, from the last registered to the first.
    private static T? LastWithScene<T>(List<T> views, string sceneName) where T : UIView
    {
        for (int i = views.Count - 1; i >= 0; i--)
        {
            if (EngineObject.Alive(views[i]) && views[i].ViewDefinition.SceneName == sceneName)
            {
                return views[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Asks only the scene's root objects, in order; null makes AddLoadedView log its error and
    /// register nothing.
    /// </summary>
    private static T? FirstRootComponent<T>(Scene scene) where T : Component
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var view = roots[i].GetComponent<T>();
            if (view != null)
            {
                return view;
            }
        }
        return null;
    }
}
