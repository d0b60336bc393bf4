using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>One entry of a prewarm profile: a template and how many pooled copies it should have.</summary>
public class PrewarmData<T>
    where T : EngineObject
{
    public T? Prefab;
    public uint Count;
}

public sealed class PoolablePrewarmData : PrewarmData<Poolable>
{
}

public sealed class ComponentPrewarmData : PrewarmData<Component>
{
}

public sealed class GameObjectPrewarmData : PrewarmData<SceneObject>
{
}
