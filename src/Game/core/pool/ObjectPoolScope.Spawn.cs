/*
 * Hands out pooled objects, reusing one from the template's set or instantiating the scope's own
 * template copy when the set has none left. Each spawn method finds or creates the set by the
 * template's instance id, takes or copies a scene object, maps it to the requested component where
 * there is one, and activates it last. Pose and parent are therefore settled before activation. An
 * object handed out leaves its set's list, so the set no longer counts it.
 */
using System.Numerics;
using Engine;

namespace Corvel.Core.GameObjectPool;

public sealed partial class ObjectPoolScope
{
    /// <summary>A pooled copy of <paramref name="template"/> under <paramref name="parent"/>, with the template's local pose.</summary>
    public SceneObject SpawnGeneric(SceneObject template, SceneObject? parent, bool setActive = true)
    {
        var set = GetOrCreateSet(template, TemplateKind.GameObject);
        var obj = TakeOrCopy(set, parent);
        if (setActive)
        {
            obj.SetActive(true);
        }
        return obj;
    }

    /// <summary>A pooled copy of <paramref name="template"/> at the scene root with that world pose.</summary>
    public SceneObject SpawnGeneric(SceneObject template, Vector3 position, Quaternion rotation, bool setActive = true)
    {
        var set = GetOrCreateSet(template, TemplateKind.GameObject);
        var obj = TakeOrCopyAt(set, position, rotation);
        if (setActive)
        {
            obj.SetActive(true);
        }
        return obj;
    }

    /// <summary>
    /// The set's template is the matching component on the scope's own copy. Counterpart looks for
    /// the component at that same index on the spawned object, so if the template carries two
    /// components of type T, the caller gets the one it passed.
    /// </summary>
    public T SpawnGeneric<T>(T template, SceneObject? parent, bool setActive = true)
        where T : Component
    {
        var set = GetOrCreateSet(template, TemplateKind.Component);
        var component = Counterpart((T)set.Template, TakeOrCopy(set, parent));
        if (setActive)
        {
            component.SceneObject.SetActive(true);
        }
        return component;
    }

    public T SpawnGeneric<T>(T template, Vector3 position, Quaternion rotation, bool setActive = true)
        where T : Component
    {
        var set = GetOrCreateSet(template, TemplateKind.Component);
        var component = Counterpart((T)set.Template, TakeOrCopyAt(set, position, rotation));
        if (setActive)
        {
            component.SceneObject.SetActive(true);
        }
        return component;
    }

    public T SpawnPoolable<T>(T template, SceneObject? parent, bool setActive = true)
        where T : Poolable
    {
        var set = GetOrCreateSet(template, TemplateKind.Poolable);
        var poolable = Counterpart((T)set.Template, TakeOrCopy(set, parent));
        return Hand(poolable, template, setActive);
    }

    public T SpawnPoolable<T>(T template, Vector3 position, Quaternion rotation, bool setActive = true)
        where T : Poolable
    {
        var set = GetOrCreateSet(template, TemplateKind.Poolable);
        var poolable = Counterpart((T)set.Template, TakeOrCopyAt(set, position, rotation));
        return Hand(poolable, template, setActive);
    }

    private static T Hand<T>(T poolable, T template, bool setActive)
        where T : Poolable
    {
        // This is the id of the caller's template, the key its set is stored under, not the id of
        // the scope's own copy.
        poolable.m_prefabInstanceID = template.InstanceId;
        // Runs even when setActive is false, so an override must not rely on the object being
        // active.
        poolable.OnSpawn();
        if (setActive)
        {
            poolable.SceneObject.SetActive(true);
        }
        return poolable;
    }

    // Last in, first out: a filled set hands out its newest object and creates nothing.
    private static SceneObject TakeOrCopy(PooledSet set, SceneObject? parent)
    {
        var templateObject = SceneObjectOf(set.Template);
        if (TryTake(set, out var reused))
        {
            var t = reused.Transform;
            var source = templateObject.Transform;
            // A reused object may still have the pose its last user gave it, so all three local
            // values are reset from the template copy.
            t.LocalPosition = source.LocalPosition;
            t.LocalRotation = source.LocalRotation;
            t.LocalScale = source.LocalScale;
            reused.SetParent(parent);
            return reused;
        }
        var copy = SceneObject.Instantiate(templateObject, parent);
        // The name is the template's id in hexadecimal, such as FF for 255, and leads a returned
        // plain object back to its set.
        copy.Name = templateObject.Name;
        return copy;
    }

    private static SceneObject TakeOrCopyAt(PooledSet set, Vector3 position, Quaternion rotation)
    {
        var templateObject = SceneObjectOf(set.Template);
        if (TryTake(set, out var reused))
        {
            reused.Transform.LocalPosition = position;
            reused.Transform.LocalRotation = rotation;
            reused.SetParent(null);
            return reused;
        }
        var copy = SceneObject.Instantiate(templateObject, position, rotation);
        copy.Name = templateObject.Name;
        return copy;
    }

    // Pooled objects destroyed from outside (their parent went with a scene) are dropped, not handed out.
    private static bool TryTake(PooledSet set, out SceneObject obj)
    {
        var objects = set.m_objects;
        while (objects.Count > 0)
        {
            // With A, B and a destroyed C in the list, C is removed for good, B is returned and A
            // stays for the next call.
            var last = objects[^1];
            objects.RemoveAt(objects.Count - 1);
            if (last.IsAlive)
            {
                obj = SceneObjectOf(last);
                return true;
            }
        }
        // Callers may read obj only after a true result; on false they instantiate a copy.
        obj = null!;
        return false;
    }
}
