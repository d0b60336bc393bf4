using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle hooks below,
/// class by class in <see cref="ExecutionOrderAttribute"/> order (lower first, default 0):
/// <list type="number">
/// <item><see cref="OnWake"/>: once, when the object is first active in the hierarchy (inside
/// <see cref="SceneObject.AddComponent{T}"/> when the object is already active; after the whole batch is
/// created for a scene load or a copy). Runs even when the component itself is disabled.</item>
/// <item><see cref="OnEnabled"/>: after wake, and whenever the component becomes enabled and active again.</item>
/// <item><see cref="OnStart"/>: once, before the first update, after every wake of its batch; deferred while inactive or disabled.</item>
/// <item>Per frame: <see cref="OnFixedStep"/> (zero or more times), <see cref="OnUpdate"/>, then
/// <see cref="OnLateUpdate"/> while <see cref="LateUpdateEnabled"/> is set.</item>
/// <item><see cref="OnDisabled"/>: when disabled, deactivated or destroyed while enabled.</item>
/// <item><see cref="OnDestroyed"/>: once, when destroyed after having woken.</item>
/// </list>
/// <see cref="OnPause"/>, <see cref="OnFocus"/> and <see cref="OnQuit"/> reach every live, woken component.
/// An exception thrown by any hook is logged and never stops the loop.
/// Routines run on the component stop when its object is deactivated or destroyed, not when the
/// component is merely disabled.
/// </summary>
public abstract class Component : EngineObject
{
    private bool m_enabled = true;

    protected Component()
        : base(negativeId: false)
    {
    }

    private SceneObject m_sceneObject = null!;
    private Transform m_transform = null!;

    public SceneObject SceneObject
    {
        get => m_sceneObject;
        internal set
        {
            m_sceneObject = value;
            m_transform = value?.Transform!;
        }
    }

    // Kept here as well: components read their transform every frame, and the hop through the object is a
    // cache miss each time once thousands of objects are alive.
    public Transform Transform => m_transform;

    public override string Name
    {
        get => SceneObject?.Name ?? string.Empty;
        set
        {
            if (SceneObject != null)
            {
                SceneObject.Name = value;
            }
        }
    }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }
            m_enabled = value;
            if (!IsDestroyed && SceneObject != null)
            {
                SceneObject.World.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>True when enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    /// <summary>Whether the late pass calls <see cref="OnLateUpdate"/>; switchable at any time.</summary>
    public bool LateUpdateEnabled { get; set; } = true;

    /// <summary>
    /// Whether the update pass calls <see cref="OnUpdate"/>; switchable at any time. Switched off, the component
    /// leaves the world's update list (at the end of the pass), so thousands of components with nothing to do
    /// between rare events cost a frame nothing; switched on, it takes its place in execution order again.
    /// </summary>
    public bool UpdateEnabled
    {
        get => m_updateEnabled;
        set
        {
            if (m_updateEnabled == value)
            {
                return;
            }
            m_updateEnabled = value;
            if (!IsDestroyed && SceneObject != null)
            {
                SceneObject.World.OnUpdateEnabledChanged(this);
            }
        }
    }

    // Engine bookkeeping.
    internal bool m_woken;
    internal bool m_started;
    internal bool m_enableDelivered;
    internal bool m_pendingStart;
    internal bool m_inRunning;
    internal bool m_updateEnabled = true;
    internal bool m_inUpdaters;
    internal long m_sequence;
    internal int m_allIndex = -1; // place in the world's list of all components; -1 when not in it
    internal ComponentTypeInfo m_typeInfo = null!;

    public int ExecutionOrder => m_typeInfo.Order;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnFocus(bool focused) { }
    protected internal virtual void OnQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a frame-stepped routine; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => SceneObject.World.Routines.StopAll(this);

    /// <summary>Copies the object of <paramref name="original"/> under <paramref name="parent"/> and returns the copy's component of the same type.</summary>
    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var copy = SceneObject.Instantiate(original.SceneObject, parent);
        return FindCounterpart(original, copy);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, SceneObject? parent = null) where T : Component
    {
        var copy = parent == null
            ? SceneObject.Instantiate(original.SceneObject, position)
            : SceneObject.Instantiate(original.SceneObject, parent);
        if (parent != null)
        {
            copy.Transform.Position = position;
        }
        return FindCounterpart(original, copy);
    }

    private static T FindCounterpart<T>(T original, SceneObject copy) where T : Component
    {
        int index = original.SceneObject.m_components.IndexOf(original);
        if (index >= 0 && index < copy.m_components.Count && copy.m_components[index] is T same)
        {
            return same;
        }
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of {original.SceneObject.Name} has no {typeof(T).Name}.");
    }
}
