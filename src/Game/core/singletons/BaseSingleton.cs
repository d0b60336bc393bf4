using Engine;

namespace Corvel.Core;

/// <summary>
/// Base of process-wide managers that are components. Each manager class T has its own slot:
/// <see cref="Instance"/> returns the registered component, or finds or creates one as T's
/// <see cref="SingletonFlagsAttribute"/> allows. A component registers itself when it wakes and
/// unregisters when it is destroyed; a second one waking is destroyed and refused.
/// Main thread only.
/// </summary>
[ExecutionOrder(-31998)]
public abstract class BaseSingleton<T> : Component
    where T : BaseSingleton<T>
{
    private static T? s_instance;
    private static SingletonFlagsAttribute? s_cachedAttributes;

    static BaseSingleton()
    {
        SingletonSlots.Track(static () => s_instance = null);
    }

    /// <summary>The registered instance; found in the loaded scenes or created when the flags allow.</summary>
    public static T Instance
    {
        get
        {
            var registered = s_instance;
            if (IsLive(registered))
            {
                return registered!;
            }
            if (!AppInfo.IsPlaying)
            {
                return null!;
            }
            var flags = CachedAttributes.CreationProperties;
            if ((flags & CreationFlags.AllowFindObjects) != 0 && TryFind(out var found))
            {
                s_instance = found;
                return found;
            }
            if ((flags & CreationFlags.AllowAutomaticCreation) == 0)
            {
                throw new SingletonException(string.Format("Creating Singleton: {0} these should be instantiated in the scene not at runtime", typeof(T).Name));
            }
            var created = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
            s_instance = created;
            return created;
        }
    }

    /// <summary>Whether a live instance is registered; never searches or creates.</summary>
    public static bool Exists => IsLive(s_instance);

    private static SingletonFlagsAttribute CachedAttributes
    {
        get
        {
            if (s_cachedAttributes == null)
            {
                var attributes = typeof(T).GetCustomAttributes(typeof(SingletonFlagsAttribute), inherit: true);
                if (attributes.Length == 0)
                {
                    throw new SingletonException(string.Format("Creating Singleton: {0}. Singleton is missing SingletonFlagsAttribute!", typeof(T).Name));
                }
                s_cachedAttributes = (SingletonFlagsAttribute)attributes[0];
            }
            return s_cachedAttributes;
        }
    }

    /// <summary>Derived managers put their waking code in <see cref="OnCreated"/>.</summary>
    protected sealed override void OnWake() => OnCreated();

    /// <summary>
    /// Registers this component, or destroys it and throws when another live one is registered.
    /// A manager that overrides this calls the base first.
    /// </summary>
    protected virtual void OnCreated()
    {
        var flags = CachedAttributes.CreationProperties;
        var registered = s_instance;
        if (registered != null && registered != this && IsLive(registered))
        {
            Destroy(this);
            throw new SingletonException(string.Format("Multiple instances of singleton (type:{0}) detected! Very strange!", typeof(T).Name));
        }
        s_instance = this as T ?? throw new SingletonException($"{GetType().Name} is registered as a singleton of {typeof(T).Name} but is not one.");
        if ((flags & CreationFlags.DontDestroyOnLoad) != 0)
        {
            SceneObject.SetParent(null);
            SceneObject.KeepAcrossScenes();
        }
    }

    /// <summary>Clears the registration when this is the registered instance. Overrides call the base.</summary>
    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // An instance left in a world that has since been replaced (a restarted host, a finished test)
    // no longer counts: its object never receives the new world's frames or notifications.
    private static bool IsLive(T? registered)
        => EngineObject.Alive(registered) && (World.Current == null || registered!.SceneObject.World == World.Current);

    /// <summary>Forgets the registered instance without destroying it, as a new process would start (tests).</summary>
    internal static void ForgetInstanceForTests() => s_instance = null;

    private static bool TryFind(out T found)
    {
        found = null!;
        var world = World.Current;
        if (world == null)
        {
            return false;
        }
        var candidates = world.FindAll<T>();
        if (candidates.Count == 0)
        {
            return false;
        }
        if (candidates.Count > 1)
        {
            var names = new string[candidates.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = candidates[i].SceneObject.Name;
            }
            throw new SingletonException(string.Format("Multiple instances of {0} attached to {1} objects: ", typeof(T).Name, string.Join(", ", names)));
        }
        found = candidates[0];
        return true;
    }
}
