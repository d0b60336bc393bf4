namespace Corvel.Core;

/// <summary>
/// Base of process-wide managers that are plain objects, made with their parameterless constructor
/// on first use of <see cref="Instance"/>. Constructing one while another is registered is refused.
/// </summary>
public abstract class SimpleSingleton<T> : IDisposable
    where T : SimpleSingleton<T>, new()
{
    private static T? s_instance;

    static SimpleSingleton()
    {
        SingletonSlots.Track(static () => s_instance = null);
    }

    protected SimpleSingleton()
    {
        if (s_instance != null)
        {
            throw new SingletonException(string.Format("Singleton {0} already exist! Are you trying to instantiate it manually?", typeof(T).FullName));
        }
    }

    public static T Instance => s_instance ??= new T();

    public static bool Exists => s_instance != null;

    /// <summary>Disposes the instance and forgets it; the next <see cref="Instance"/> makes a fresh one.</summary>
    public static void Destroy()
    {
        var instance = s_instance ?? throw new InvalidOperationException($"There is no {typeof(T).Name} to destroy.");
        try
        {
            instance.Dispose();
        }
        finally
        {
            s_instance = null;
        }
    }

    public virtual void Dispose()
    {
    }
}
