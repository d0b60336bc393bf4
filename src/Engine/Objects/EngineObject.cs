namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components).
/// A destroyed object stays a valid reference but reports <see cref="IsAlive"/> false;
/// code asks <see cref="Alive"/> rather than relying on equality tricks.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject(bool negativeId)
    {
        int id = Interlocked.Increment(ref s_nextId);
        InstanceId = negativeId ? -id : id;
    }

    /// <summary>Unique for the run. Copies made from templates get negative ids.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>False once destroyed (immediately, or at the end of the loop for a deferred destroy).</summary>
    public bool IsAlive => !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True when destruction has been asked for but not carried out yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current loop phase.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        World.RequireCurrent().QueueDestroy(obj);
    }

    /// <summary>Destroys the object now. Use sparingly: references held elsewhere go dead at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        World.RequireCurrent().DestroyNow(obj);
    }

    public override string ToString() => $"{Name} ({GetType().Name} {InstanceId})";
}
