using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.GameObjectPool;

public sealed partial class ObjectPoolScope
{
    private const string NotRegisteredWarning = "Attempting to return non registered object to pool. Did you forget to spawn from ObjectPool?";
    private const string AlreadyDespawningWarning = "Attempting to despawn a GameObject that is already in the process of despawning! Don't do this ;)";
    private const string AlreadyPooledWarning = "Attempting to despawn '{0}', which is already back in its pool. Ignored.";

    /// <summary>Takes back an object spawned from this scope; its set is found from its name.</summary>
    public void DespawnGeneric(SceneObject instance) => Return(instance, instance, HexToIntParseFast(instance.Name), poolable: null);

    /// <summary>Takes back a component spawned from this scope; its set is found from its object's name.</summary>
    public void DespawnGeneric<T>(T instance)
        where T : Component
        => Return(instance, instance.SceneObject, HexToIntParseFast(instance.SceneObject.Name), poolable: null);

    /// <summary>Takes back a pooled component; its set is found from the template id it carries.</summary>
    public void DespawnPoolable<T>(T instance)
        where T : Poolable
        => Return(instance, instance.SceneObject, instance.m_prefabInstanceID, instance);

    /// <summary>Despawns <paramref name="instance"/> once <paramref name="delay"/> seconds have passed on its clock.</summary>
    public void DespawnDelayed<T>(T instance, float delay, bool independentTime = false)
        where T : EngineObject
    {
        var target = SceneObjectOf(instance);
        if (IndexOfDelayed(target) >= 0)
        {
            Warn(AlreadyDespawningWarning);
            return;
        }
        float now = independentTime ? GameTime.RealTimeSinceStartup : GameTime.Time;
        m_delayedDespawnList.Add(new DelayedDespawn(independentTime, now + delay, instance));
        if (m_delayedDespawnList.Count == 1)
        {
            ObjectPoolManager.Instance.RegisterPendingDelayedDespawnScope(this);
        }
    }

    /// <summary>Despawns every delayed entry whose time has come; unregisters the scope once none is left.</summary>
    public void DespawnDelayTick(float scaledTime, float unscaledTime)
    {
        var list = m_delayedDespawnList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue; // a despawn below removed more than one entry
            }
            var entry = list[i];
            float clock = entry.IsIndependentTime ? unscaledTime : scaledTime;
            if (entry.DespawnTime > clock)
            {
                continue;
            }
            RemoveDelayedAt(i);
            var target = entry.Target;
            if (!target.IsAlive)
            {
                continue;
            }
            switch (target)
            {
                case Poolable poolable:
                    DespawnPoolable(poolable);
                    break;
                case Component component:
                    DespawnGeneric(component);
                    break;
                default:
                    DespawnGeneric((SceneObject)target);
                    break;
            }
        }
        if (list.Count == 0 && ObjectPoolManager.Exists)
        {
            ObjectPoolManager.Instance.UnregisterPendingDelayedDespawnScope(this);
        }
    }

    private void Return(EngineObject instance, SceneObject obj, int templateId, Poolable? poolable)
    {
        if (!obj.IsAlive)
        {
            return; // destroyed by someone else: nothing to keep
        }
        if (!m_poolSets.TryGetValue(templateId, out var set))
        {
            Warn(NotRegisteredWarning);
            EngineObject.Destroy(obj);
            return;
        }
        var manager = ManagerNode;
        // A second despawn would put the object into its set twice and later hand it to two callers.
        if (!obj.ActiveSelf && obj.Parent == manager && IsPooled(set, obj))
        {
            Log.Warning(LogID.GAME_OBJECT_POOL, AlreadyPooledWarning, obj.Name);
            return;
        }
        int pending = IndexOfDelayed(obj);
        if (pending >= 0)
        {
            RemoveDelayedAt(pending);
        }
        obj.SetActive(false);
        poolable?.OnDespawn();
        obj.SetParent(manager);
        set.m_objects.Add(instance);
    }

    private static bool IsPooled(PooledSet set, SceneObject obj)
    {
        var objects = set.m_objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (ReferenceEquals(SceneObjectOf(objects[i]), obj))
            {
                return true;
            }
        }
        return false;
    }

    private int IndexOfDelayed(SceneObject obj)
    {
        for (int i = 0; i < m_delayedDespawnList.Count; i++)
        {
            if (ReferenceEquals(SceneObjectOf(m_delayedDespawnList[i].Target), obj))
            {
                return i;
            }
        }
        return -1;
    }

    // The last entry moves into the gap instead of shifting the rest.
    private void RemoveDelayedAt(int index)
    {
        int last = m_delayedDespawnList.Count - 1;
        m_delayedDespawnList[index] = m_delayedDespawnList[last];
        m_delayedDespawnList.RemoveAt(last);
    }
}
