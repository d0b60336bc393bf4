/*
 * Queues scene loads and unloads until Frame reaches its scene step; Boot alone loads at once. A
 * load looks up the scene's builder, clears the loaded scenes in single mode, then runs the
 * builder inside a component batch with m_loadingScene set, so that components wake only after the
 * whole scene is built. An unload destroys the scene's roots and chooses another active scene.
 */
namespace Engine;

public sealed partial class World
{
    private Scene? m_defaultScene;

    /// <summary>Loads the first scene at once, around the two load-time hooks. Hosts call it before the first frame.</summary>
    public Scene? Boot(string firstScene)
    {
        var op = new SceneOperation(firstScene, isLoad: true, SceneLoadMode.Single);
        RunLoad(op);
        return op.Scene;
    }

    /// <summary>
    /// The scene being built wins over the active one, so a builder fills its own scene even in an
    /// additive load.
    /// </summary>
    internal Scene SceneForNewObjects()
    {
        if (m_loadingScene != null)
        {
            return m_loadingScene;
        }
        if (ActiveScene != null)
        {
            return ActiveScene;
        }
        if (m_defaultScene == null)
        {
            // No builder fills this scene, so it counts as loaded from birth; being in m_loaded,
            // it is found by searches and cleared by a single-mode load.
            m_defaultScene = new Scene("Untitled", ++m_nextSceneHandle, persistent: false) { IsLoaded = true };
            m_loaded.Add(m_defaultScene);
            ActiveScene = m_defaultScene;
        }
        return m_defaultScene;
    }

    internal SceneOperation QueueSceneLoad(string name, SceneLoadMode mode)
    {
        var op = new SceneOperation(name, isLoad: true, mode);
        if (!Scenes.IsInBuild(name))
        {
            EngineLog.LogError($"Scene '{name}' is not in the build and cannot be loaded.");
            op.Complete();
            return op;
        }
        m_sceneOps.Add(op);
        return op;
    }

    internal SceneOperation QueueSceneUnload(string name)
    {
        var op = new SceneOperation(name, isLoad: false, SceneLoadMode.Additive);
        // Checked here for an early error; RunUnload looks again, since an operation ahead in the
        // queue may unload the scene first.
        if (FindScene(name) == null)
        {
            EngineLog.LogError($"Scene '{name}' is not loaded and cannot be unloaded.");
            op.Complete();
            return op;
        }
        m_sceneOps.Add(op);
        return op;
    }

    internal Scene? FindScene(string name)
    {
        foreach (var s in m_loaded)
        {
            if (s.Name == name && s.IsLoaded)
            {
                return s;
            }
        }
        return null;
    }

    private void ProcessSceneOperations()
    {
        if (m_sceneOps.Count == 0)
        {
            return;
        }
        m_sceneOpsScratch.Clear();
        // Hooks and builders may queue more operations while these run; those go to m_sceneOps and
        // wait for the next call.
        m_sceneOpsScratch.AddRange(m_sceneOps);
        m_sceneOps.Clear();
        foreach (var op in m_sceneOpsScratch)
        {
            if (op.IsLoad)
            {
                RunLoad(op);
            }
            else
            {
                RunUnload(op);
            }
        }
        m_sceneOpsScratch.Clear();
    }

    private void RunLoad(SceneOperation op)
    {
        var builder = Scenes.BuilderOf(op.SceneName);
        if (builder == null)
        {
            EngineLog.LogError($"Scene '{op.SceneName}' is not in the build and cannot be loaded.");
            op.Complete();
            return;
        }
        bool first = !m_firstSceneLoaded;
        if (first)
        {
            // Set before the hooks run, so a load started from inside one does not run them again.
            m_firstSceneLoaded = true;
            LoadHooks.Run(LoadHookTime.BeforeFirstScene);
            Scenes.RaiseBeforeFirst();
        }
        if (op.Mode == SceneLoadMode.Single)
        {
            // Backwards, because UnloadScene removes entries from m_loaded.
            for (int i = m_loaded.Count - 1; i >= 0; i--)
            {
                UnloadScene(m_loaded[i]);
            }
        }
        var scene = new Scene(op.SceneName, ++m_nextSceneHandle, persistent: false);
        m_loaded.Add(scene);
        if (ActiveScene == null || ActiveScene == m_defaultScene)
        {
            ActiveScene = scene;
        }
        var previousLoading = m_loadingScene;
        m_loadingScene = scene;
        BeginBatch();
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        finally
        {
            // Restored before EndBatch, whose wake and enable hooks may create objects: those no
            // longer count as made by the builder. IsLoaded is still false then, so FindScene does
            // not yet see this scene.
            m_loadingScene = previousLoading;
            EndBatch();
        }
        scene.IsLoaded = true;
        op.Scene = scene;
        if (first)
        {
            LoadHooks.Run(LoadHookTime.AfterFirstScene);
            Scenes.RaiseAfterFirst();
        }
        op.Complete();
    }

    private void RunUnload(SceneOperation op)
    {
        var scene = FindScene(op.SceneName);
        if (scene != null)
        {
            UnloadScene(scene);
        }
        op.Scene = scene;
        op.Complete();
    }

    private void UnloadScene(Scene scene)
    {
        // A copy, as destroying a root detaches it and could change the list under the walk.
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (var root in roots)
        {
            DestroyNow(root);
        }
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (scene == m_defaultScene)
        {
            m_defaultScene = null;
        }
        if (ActiveScene == scene)
        {
            // The earliest loaded scene left takes over, or none.
            ActiveScene = m_loaded.Count > 0 ? m_loaded[0] : null;
        }
    }
}
