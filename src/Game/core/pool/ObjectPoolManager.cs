/*
 * Routes the scene's pool requests to the scope responsible for them and controls how long scopes
 * live. OnCreated sets up the generic scope and may start its prewarm routine; PushScope and
 * PopScope open and close further ones. Spawns and despawns find a scope by id, taken from an
 * argument for generic calls or from the Poolable itself, and the scope does the actual work. A
 * delayed despawn is queued inside its scope, which registers itself here, is ticked by
 * OnLateUpdate and unregisters once its queue is empty.
 */
using System.Numerics;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>
/// The scene's object pool: the active scopes (the generic scope, id -1, always first at start)
/// and the late pass that carries out delayed despawns, which runs only while some are pending.
/// Placed in the scene by its authors; set the fields before the object first becomes active.
/// Every operation looks its scope up by id and fails with a logged error when none is active.
/// </summary>
public sealed class ObjectPoolManager : SceneSingleton<ObjectPoolManager>
{
    /// <summary>
    /// This and the next two fields are read in OnCreated, so a later change does not affect the
    /// generic scope's setup.
    /// </summary>
    private ObjectPoolPrewarmerProfile? m_genericScopePrewarmerProfile;
    private bool m_autoPrewarm;
    private uint m_targetPrewarmRateLimitFPS;

    /// <summary>
    /// Holds at most one scope per id, because PushScope looks the id up before it adds one.
    /// </summary>
    private readonly List<ObjectPoolScope> m_activeObjectPoolScopes = new();
    /// <summary>
    /// Holds a scope at most once. LateUpdateEnabled is switched on when the first scope enters and
    /// off when the last one leaves.
    /// </summary>
    private readonly List<ObjectPoolScope> m_pendingDelayedDespawnScopes = new();
    /// <summary>
    /// A field rather than a local, so that the late pass does not allocate a new list each frame.
    /// </summary>
    private readonly List<ObjectPoolScope> m_tickScratch = new();

    public ObjectPoolPrewarmerProfile? GenericScopePrewarmerProfile
    {
        get => m_genericScopePrewarmerProfile;
        set => m_genericScopePrewarmerProfile = value;
    }

    public bool AutoPrewarm
    {
        get => m_autoPrewarm;
        set => m_autoPrewarm = value;
    }

    public uint TargetPrewarmRateLimitFPS
    {
        get => m_targetPrewarmRateLimitFPS;
        set => m_targetPrewarmRateLimitFPS = value;
    }

    public IReadOnlyList<ObjectPoolScope> ActiveScopes => m_activeObjectPoolScopes;

    public int PendingDelayedDespawnScopeCount => m_pendingDelayedDespawnScopes.Count;

    protected override void OnCreated()
    {
        base.OnCreated();
        var generic = new ObjectPoolScope(ObjectPoolScope.GenericScopeID, m_genericScopePrewarmerProfile);
        m_activeObjectPoolScopes.Insert(0, generic);
        if (m_autoPrewarm && m_genericScopePrewarmerProfile != null)
        {
            var routine = generic.PrewarmPool(m_targetPrewarmRateLimitFPS);
            // PrewarmPool may return null, in which case there is no routine to start.
            if (routine != null)
            {
                StartRoutine(routine);
            }
        }
        // The late pass starts switched off; RegisterPendingDelayedDespawnScope turns it on when
        // there is something to wait for.
        LateUpdateEnabled = false;
    }

    protected override void OnDestroyed()
    {
        // Profiles are shared assets: free them, or the next scene's scopes could not use them.
        foreach (var scope in m_activeObjectPoolScopes)
        {
            if (scope.Profile != null)
            {
                scope.Profile.ActiveScopeID = ObjectPoolScope.InvalidScopeID;
            }
        }
        base.OnDestroyed();
    }

    /// <summary>
    /// Returns the active scope for the id, creating it if needed. Pushes are counted, so callers
    /// sharing an id should pair each push with a PopScope. No prewarm routine is started here,
    /// unlike for the generic scope.
    /// </summary>
    public ObjectPoolScope PushScope(int scopeID, ObjectPoolPrewarmerProfile? profile)
    {
        var scope = GetPoolScope(scopeID);
        if (scope != null)
        {
            scope.AddPush();
            // An active scope keeps the profile it was created with. Passing null or that same
            // profile is fine; a different one is only reported.
            if (profile != null && !ReferenceEquals(profile, scope.Profile))
            {
                Log.Warning(
                    LogID.GAME_OBJECT_POOL,
                    "Another prewarmer profile ({1}) is already assigned for scope '{0}'. Ignoring profile ({2}).",
                    GetScopeName(scopeID),
                    scope.Profile?.ToString(),
                    profile.ToString());
            }
        }
        else
        {
            // A profile records a single active scope, so one already in use is dropped and the
            // new scope is still created, without a profile.
            if (profile != null && profile.ActiveScopeID != ObjectPoolScope.InvalidScopeID)
            {
                Log.Error(LogID.GAME_OBJECT_POOL, "Prewarmer profile ({1}) is already assigned for scope '{0}'. Ignoring profile!", GetScopeName(scopeID), profile.ToString());
                profile = null;
            }
            scope = new ObjectPoolScope(scopeID, profile);
            m_activeObjectPoolScopes.Add(scope);
        }
        Log.Verbose(LogID.GAME_OBJECT_POOL, "Scope pushed: {0} - count: {1}", GetScopeName(scopeID), scope.ScopeCounter);
        return scope;
    }

    /// <summary>
    /// Takes back one push. The scope is disposed and leaves the active list only when RemovePush
    /// returns true; until then it stays usable for the other callers that pushed it.
    /// </summary>
    public void PopScope(int scopeID)
    {
        int index = IndexOfScope(scopeID);
        if (index < 0)
        {
            Log.Error(LogID.GAME_OBJECT_POOL, "Unable to pop GameObjectPool scope {0}! It is not active!", GetScopeName(scopeID));
            return;
        }
        var scope = m_activeObjectPoolScopes[index];
        if (scope.RemovePush())
        {
            scope.DisposeScope();
            // Scopes are found by searching for their id, so no lookup depends on positions in
            // this list.
            ListUtils.FastErase(m_activeObjectPoolScopes, index);
        }
        Log.Verbose(LogID.GAME_OBJECT_POOL, "Scope popped: {0} - count: {1}", GetScopeName(scopeID), scope.ScopeCounter);
    }

    public ObjectPoolScope? GetPoolScope(int scopeID)
    {
        int index = IndexOfScope(scopeID);
        return index >= 0 ? m_activeObjectPoolScopes[index] : null;
    }

    public string GetScopeName(int scopeID) => scopeID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ------------------------------------------------------------ spawning

    public SceneObject? SpawnGeneric(SceneObject template, SceneObject? parent, bool setActive = true, int scopeID = ObjectPoolScope.GenericScopeID)
        => ScopeForSpawn(scopeID)?.SpawnGeneric(template, parent, setActive);

    /// <summary>
    /// Returns null, after a logged error, when the scope is not active. The same scopeID has to be
    /// given again when the instance is despawned, since the generic calls do not read it from the
    /// instance.
    /// </summary>
    public SceneObject? SpawnGeneric(SceneObject template, Vector3 position, Quaternion rotation, bool setActive = true, int scopeID = ObjectPoolScope.GenericScopeID)
        => ScopeForSpawn(scopeID)?.SpawnGeneric(template, position, rotation, setActive);

    public T? SpawnGeneric<T>(T template, SceneObject? parent, bool setActive = true, int scopeID = ObjectPoolScope.GenericScopeID)
        where T : Component
        => ScopeForSpawn(scopeID)?.SpawnGeneric(template, parent, setActive);

    public T? SpawnGeneric<T>(T template, Vector3 position, Quaternion rotation, bool setActive = true, int scopeID = ObjectPoolScope.GenericScopeID)
        where T : Component
        => ScopeForSpawn(scopeID)?.SpawnGeneric(template, position, rotation, setActive);

    /// <summary>
    /// Takes no scope id: the template's own m_poolScopeID decides, so that scope must be active
    /// before the call.
    /// </summary>
    public T? SpawnPoolable<T>(T template, SceneObject? parent, bool setActive = true)
        where T : Poolable
        => ScopeForSpawn(template.m_poolScopeID)?.SpawnPoolable(template, parent, setActive);

    public T? SpawnPoolable<T>(T template, Vector3 position, Quaternion rotation, bool setActive = true)
        where T : Poolable
        => ScopeForSpawn(template.m_poolScopeID)?.SpawnPoolable(template, position, rotation, setActive);

    // ------------------------------------------------------------ despawning

    public void DespawnGeneric(SceneObject instance, int scopeID = ObjectPoolScope.GenericScopeID)
    {
        // A null scope means the lookup has already logged the error and destroyed the instance,
        // so nothing is left to do.
        var scope = ScopeForDespawn(scopeID, instance);
        scope?.DespawnGeneric(instance);
    }

    public void DespawnGeneric<T>(T instance, int scopeID = ObjectPoolScope.GenericScopeID)
        where T : Component
    {
        var scope = ScopeForDespawn(scopeID, instance.SceneObject);
        scope?.DespawnGeneric(instance);
    }

    /// <summary>
    /// Uses the id carried by the instance, so changing m_poolScopeID between spawn and despawn
    /// would send it to another scope.
    /// </summary>
    public void DespawnPoolable<T>(T instance)
        where T : Poolable
    {
        var scope = ScopeForDespawn(instance.m_poolScopeID, instance.SceneObject);
        scope?.DespawnPoolable(instance);
    }

    /// <summary>
    /// The delay is in seconds, on GameTime.RealTimeSinceStartup when independentTime is true and
    /// on GameTime.Time otherwise. With no active scope the instance is destroyed at once instead
    /// of after the delay.
    /// </summary>
    public void DespawnGenericDelayed(SceneObject instance, float delay, bool independentTime = false, int scopeID = ObjectPoolScope.GenericScopeID)
        => ScopeForDelayedDespawn(scopeID, instance)?.DespawnDelayed(instance, delay, independentTime);

    public void DespawnGenericDelayed<T>(T instance, float delay, bool independentTime = false, int scopeID = ObjectPoolScope.GenericScopeID)
        where T : Component
        => ScopeForDelayedDespawn(scopeID, instance.SceneObject)?.DespawnDelayed(instance, delay, independentTime);

    public void DespawnPoolableDelayed<T>(T instance, float delay, bool independentTime = false)
        where T : Poolable
        => ScopeForDelayedDespawn(instance.m_poolScopeID, instance.SceneObject)?.DespawnDelayed(instance, delay, independentTime);

    // ------------------------------------------------------------ delayed despawns

    public void RegisterPendingDelayedDespawnScope(ObjectPoolScope scope)
    {
        if (m_pendingDelayedDespawnScopes.Contains(scope))
        {
            return;
        }
        m_pendingDelayedDespawnScopes.Add(scope);
        if (m_pendingDelayedDespawnScopes.Count == 1)
        {
            LateUpdateEnabled = true;
        }
    }

    /// <summary>
    /// Called by a scope whose delayed list has run empty; a scope that is not registered is
    /// ignored.
    /// </summary>
    public void UnregisterPendingDelayedDespawnScope(ObjectPoolScope scope)
    {
        int index = m_pendingDelayedDespawnScopes.IndexOf(scope);
        if (index < 0)
        {
            return;
        }
        ListUtils.FastErase(m_pendingDelayedDespawnScopes, index);
        if (m_pendingDelayedDespawnScopes.Count == 0)
        {
            LateUpdateEnabled = false;
        }
    }

    protected override void OnLateUpdate()
    {
        // Both clocks are read once, so all scopes in this pass are judged by the same moment.
        // They must be the clocks DespawnDelayed adds the delay to: 2 seconds queued at time 10 is
        // due at 12, so a tick at 11.9 skips it and one at 12 despawns it.
        float scaled = GameTime.Time;
        float unscaled = GameTime.RealTimeSinceStartup;
        // Scopes leave the pending list while being ticked: walk a copy, skipping those that left.
        m_tickScratch.Clear();
        m_tickScratch.AddRange(m_pendingDelayedDespawnScopes);
        foreach (var scope in m_tickScratch)
        {
            if (m_pendingDelayedDespawnScopes.Contains(scope))
            {
                scope.DespawnDelayTick(scaled, unscaled);
            }
        }
        // Emptied again so that the list does not hold on to scopes between passes.
        m_tickScratch.Clear();
    }

    // ------------------------------------------------------------ lookups

    private int IndexOfScope(int scopeID)
    {
        for (int i = 0; i < m_activeObjectPoolScopes.Count; i++)
        {
            if (m_activeObjectPoolScopes[i].ScopeID == scopeID)
            {
                return i;
            }
        }
        // Callers test for a negative index to detect an inactive scope.
        return -1;
    }

    private ObjectPoolScope? ScopeForSpawn(int scopeID)
    {
        var scope = GetPoolScope(scopeID);
        if (scope == null)
        {
            Log.Error(LogID.GAME_OBJECT_POOL, "Unable to spawn prefab! Scope {0} is not active!", GetScopeName(scopeID));
        }
        return scope;
    }

    private ObjectPoolScope? ScopeForDespawn(int scopeID, SceneObject instance)
    {
        var scope = GetPoolScope(scopeID);
        if (scope == null)
        {
            Log.Error(LogID.GAME_OBJECT_POOL, "Despawning to invalid scope {0}! Destroying instance instead.", GetScopeName(scopeID));
            // Without a scope there is no set to return the instance to, so it is destroyed rather
            // than left in the scene.
            Destroy(instance);
        }
        return scope;
    }

    /// <summary>
    /// Differs from ScopeForDespawn only in its log text, which also says that the delay is
    /// ignored.
    /// </summary>
    private ObjectPoolScope? ScopeForDelayedDespawn(int scopeID, SceneObject instance)
    {
        var scope = GetPoolScope(scopeID);
        if (scope == null)
        {
            Log.Error(LogID.GAME_OBJECT_POOL, "Delayed despawning to invalid scope {0}! Destroying instance instead. Ignoring delay!", GetScopeName(scopeID));
            Destroy(instance);
        }
        return scope;
    }
}
