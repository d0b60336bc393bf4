namespace Engine;

/// <summary>
/// A scene load or unload in progress. Routines can yield it; it completes at the start of a later frame.
/// </summary>
public sealed class SceneOperation : IRoutineWait
{
    internal SceneOperation(string sceneName, bool isLoad, SceneLoadMode mode)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public SceneLoadMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>The scene loaded or unloaded; set when done.</summary>
    public Scene? Scene { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    public event Action<SceneOperation>? Completed;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal void Complete()
    {
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}

public enum SceneLoadMode
{
    /// <summary>Unload every loaded scene first.</summary>
    Single,

    /// <summary>Add to the loaded scenes.</summary>
    Additive,
}
