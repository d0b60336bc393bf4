using System.Collections;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.GameObjectPool;

public sealed partial class ObjectPoolScope
{
    /// <summary>Marks a scope as prewarming while it lives; disposing it marks the scope prewarmed.</summary>
    public readonly struct PrewarmScope : IDisposable
    {
        private readonly ObjectPoolScope m_objectPoolScope;

        public PrewarmScope(ObjectPoolScope scope)
        {
            m_objectPoolScope = scope;
            scope.PrewarmStatus = PrewarmState.Prewarming;
        }

        public void Dispose() => m_objectPoolScope.PrewarmStatus = PrewarmState.Prewarmed;
    }

    /// <summary>
    /// The profile's prewarm routine for the caller to start, or null when the scope has no profile
    /// or has prewarmed (or begun to) before: a scope prewarms at most once.
    /// </summary>
    public IEnumerator? PrewarmPool(uint targetFPS = 0)
    {
        if (PrewarmStatus != PrewarmState.NoPrewarm || m_prewarmerProfile == null)
        {
            return null;
        }
        return m_prewarmerProfile.Prewarm(this, targetFPS);
    }

    public IEnumerator _PrewarmPrefab(Poolable template, uint count, uint targetFPS)
        => _PrewarmPrefabImpl(template, count, targetFPS, TemplateKind.Poolable);

    public IEnumerator _PrewarmPrefab<T>(T template, uint count, uint targetFPS)
        where T : Component
        // A pooled component listed among plain ones still needs its template id on every copy.
        => _PrewarmPrefabImpl(template, count, targetFPS, template is Poolable ? TemplateKind.Poolable : TemplateKind.Component);

    public IEnumerator _PrewarmPrefab(SceneObject template, uint count, uint targetFPS)
        => _PrewarmPrefabImpl(template, count, targetFPS, TemplateKind.GameObject);

    /// <summary>
    /// Adds inactive copies of the template to its set until it holds <paramref name="count"/>, one
    /// copy at a time while the frame is younger than the budget of <paramref name="targetFPS"/>;
    /// otherwise it waits for the end of a frame and tests again. Objects already in the set count.
    /// </summary>
    private IEnumerator _PrewarmPrefabImpl<T>(T template, uint count, uint targetFPS, TemplateKind kind)
        where T : EngineObject
    {
        int category = LogID.GAME_OBJECT_POOL;
        if (PrewarmStatus != PrewarmState.Prewarming)
        {
            Log.Error(category, "Cannot prewarm outside of prewarm scope!");
            yield break;
        }
        string name = template.Name;
        Log.Info(category, "[{2}] [{0}] Prewarming... Count: {1}", name, count, GameTime.FrameCount);
        var set = GetOrCreateSet(template, kind);
        var templateObject = SceneObjectOf(set.Template);
        var limiter = new FrameTime.RateLimiter(targetFPS);
        try
        {
            while (set.Count < count)
            {
                if (!limiter.CanProcessMoreInThisFrame())
                {
                    Log.Info(category, "[{3}] [{0}] Prewarmed progress: {1}/{2}", name, set.Count, count, GameTime.FrameCount);
                    yield return WaitEndOfFrame.Instance;
                    continue;
                }
                var copy = SceneObject.Instantiate(templateObject, ManagerNode);
                copy.Name = templateObject.Name;
                EngineObject pooled = copy;
                if (kind != TemplateKind.GameObject)
                {
                    pooled = Counterpart((Component)set.Template, copy);
                }
                if (kind == TemplateKind.Poolable)
                {
                    SetupPoolableInstance(pooled, template.InstanceId);
                }
                set.m_objects.Add(pooled);
            }
        }
        finally
        {
            limiter.Dispose();
        }
        Log.Info(category, "[{1}] [{0}] Prewarming Complete: {2}", name, GameTime.FrameCount, count);
    }
}
