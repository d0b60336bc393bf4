using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>
/// Base of components that live in a pool scope and hear when they are handed out and taken back.
/// <see cref="PoolScopeID"/> is set on the template and copied to every copy; the pool writes
/// <see cref="PrefabInstanceID"/> so that a returned copy finds its set again.
/// </summary>
public class Poolable : Component
{
    [ObjectPoolScopeIDDropDown]
    internal int m_poolScopeID = ObjectPoolScope.GenericScopeID;

    internal int m_prefabInstanceID = -1;

    /// <summary>The scope whose pools this component belongs to (set on the template).</summary>
    public int PoolScopeID
    {
        get => m_poolScopeID;
        set => m_poolScopeID = value;
    }

    /// <summary>The instance id of the template this copy was made from; -1 when not made by a pool.</summary>
    public int PrefabInstanceID => m_prefabInstanceID;

    /// <summary>Called after the object is placed and before it is activated.</summary>
    public virtual void OnSpawn()
    {
    }

    /// <summary>Called after the object is deactivated, before it goes back to its set.</summary>
    public virtual void OnDespawn()
    {
    }
}
