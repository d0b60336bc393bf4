using System.Collections;
using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>
/// Lists of templates to prewarm, taken in order: pooled components, plain components, then scene
/// objects. Entries without a template or with a count of 0 are skipped.
/// </summary>
public sealed class ObjectPoolPrewarmerProfile : AObjectPoolPrewarmerProfile
{
    public List<PoolablePrewarmData> m_poolablePrewarmData = new();
    public List<ComponentPrewarmData> m_componentPrewarmData = new();
    public List<GameObjectPrewarmData> m_gameObjectPrewarmData = new();

    public override IEnumerator Prewarm(ObjectPoolScope scope, uint fpsTarget)
    {
        // The status becomes Prewarmed when this ends, fails or is stopped early.
        using (new ObjectPoolScope.PrewarmScope(scope))
        {
            foreach (var entry in m_poolablePrewarmData)
            {
                if (entry.Count != 0 && EngineObject.Alive(entry.Prefab))
                {
                    yield return scope._PrewarmPrefab(entry.Prefab!, entry.Count, fpsTarget);
                }
            }
            foreach (var entry in m_componentPrewarmData)
            {
                if (entry.Count != 0 && EngineObject.Alive(entry.Prefab))
                {
                    yield return scope._PrewarmPrefab(entry.Prefab!, entry.Count, fpsTarget);
                }
            }
            foreach (var entry in m_gameObjectPrewarmData)
            {
                if (entry.Count != 0 && EngineObject.Alive(entry.Prefab))
                {
                    yield return scope._PrewarmPrefab(entry.Prefab!, entry.Count, fpsTarget);
                }
            }
        }
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? nameof(ObjectPoolPrewarmerProfile) : Name;
}
