namespace Engine;

/// <summary>
/// The scenes of the build, by name, and loading and unloading them.
/// A scene is a builder that creates its root objects; registering it stands in for adding it to the build.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly List<string> s_order = new();

    /// <summary>Adds (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        if (!s_builders.ContainsKey(name))
        {
            s_order.Add(name);
        }
        s_builders[name] = builder;
    }

    public static void Unregister(string name)
    {
        s_builders.Remove(name);
        s_order.Remove(name);
    }

    public static void ClearRegistry()
    {
        s_builders.Clear();
        s_order.Clear();
    }

    public static bool IsInBuild(string name) => s_builders.ContainsKey(name);

    public static IReadOnlyList<string> BuildScenes => s_order;

    internal static Action<Scene>? BuilderOf(string name) => s_builders.TryGetValue(name, out var b) ? b : null;

    public static SceneOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
        => World.RequireCurrent().QueueSceneLoad(name, mode);

    public static SceneOperation UnloadAsync(string name) => World.RequireCurrent().QueueSceneUnload(name);

    /// <summary>The first loaded scene with that name, or null.</summary>
    public static Scene? GetByName(string name) => World.RequireCurrent().FindScene(name);

    /// <summary>The first scene the engine opened (until it is unloaded).</summary>
    public static Scene? Active => World.RequireCurrent().ActiveScene;

    public static IReadOnlyList<Scene> Loaded => World.RequireCurrent().LoadedScenes;

    /// <summary>Raised once, before the first scene loads.</summary>
    public static event Action? BeforeFirstSceneLoad;

    /// <summary>Raised once, after the first scene has loaded and its objects woke.</summary>
    public static event Action? AfterFirstSceneLoad;

    internal static void RaiseBeforeFirst() => Raise(BeforeFirstSceneLoad);

    internal static void RaiseAfterFirst() => Raise(AfterFirstSceneLoad);

    private static void Raise(Action? hooks)
    {
        if (hooks == null)
        {
            return;
        }
        foreach (Action hook in hooks.GetInvocationList())
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>Forgets every load-time hook (tests).</summary>
    public static void ClearHooks()
    {
        BeforeFirstSceneLoad = null;
        AfterFirstSceneLoad = null;
    }
}
