/*
 * Ties a pool scope's lifetime to this component: enabling pushes the scope and may start its
 * prewarm routine, and disabling pops one push again.
 */
using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>
/// Pushes its scope while enabled and pops it when disabled, optionally prewarming it from its
/// profile. Set the fields before the object first becomes active.
/// </summary>
public sealed class ObjectPoolScopeHandler : Component
{
    [ObjectPoolScopeIDDropDown]
    private int m_scopeID = ObjectPoolScope.GenericScopeID;
    private ObjectPoolPrewarmerProfile? m_profile;
    private bool m_autoPrewarm;
    private uint m_targetPrewarmRateLimitFPS;

    public int ScopeID
    {
        get => m_scopeID;
        // Keep the id unchanged while enabled, because OnDisabled pops whatever id the field holds
        // by then.
        set => m_scopeID = value;
    }

    public ObjectPoolPrewarmerProfile? Profile
    {
        get => m_profile;
        set => m_profile = value;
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

    protected override void OnEnabled()
    {
        var scope = ObjectPoolManager.Instance.PushScope(m_scopeID, m_profile);
        if (m_autoPrewarm && m_profile != null)
        {
            var routine = scope.PrewarmPool(m_targetPrewarmRateLimitFPS);
            // The routine is null when the scope has already begun or finished prewarming, for
            // instance through an earlier push that is still held.
            if (routine != null)
            {
                StartRoutine(routine);
            }
        }
    }

    protected override void OnDisabled()
    {
        // The manager may be gone before this component is disabled; the pop is then skipped.
        if (ObjectPoolManager.Exists)
        {
            ObjectPoolManager.Instance.PopScope(m_scopeID);
        }
    }
}
