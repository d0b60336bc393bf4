using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core.GameObjectPool;

/// <summary>
/// A group of pooled sets, one per template, pushed when a part of the game needs pooled objects
/// and disposed when its last push is popped. Pooled objects and the scope's own template copies
/// are inactive children of the manager's object; a copy carries its template's instance id in
/// its name (or, for a <see cref="Poolable"/>, in a field), so a returned object finds its set
/// without a map from instances. Main thread only.
/// </summary>
[ObjectPoolScopeIDHolder]
public sealed partial class ObjectPoolScope
{
    [ObjectPoolScopeID("Generic")]
    public const int GenericScopeID = -1;

    public const int InvalidScopeID = -2;

    public enum PrewarmState
    {
        NoPrewarm = 0,
        Prewarming = 1,
        Prewarmed = 2,
    }

    /// <summary>The inactive copies of one template, and the scope's own copy they are made from.</summary>
    public sealed class PooledSet
    {
        internal readonly List<EngineObject> m_objects = new();

        internal PooledSet(EngineObject template)
        {
            Template = template;
        }

        public EngineObject Template { get; }

        public int Count => m_objects.Count;

        /// <summary>The name every copy of this set carries.</summary>
        public string TemplateName => Template.Name;
    }

    /// <summary>A despawn waiting for its time on scaled game time or, when independent, on real time.</summary>
    public readonly record struct DelayedDespawn(bool IsIndependentTime, float DespawnTime, EngineObject Target);

    private readonly int m_scopeID;
    private int m_scopeCounter = 1;
    private ObjectPoolPrewarmerProfile? m_prewarmerProfile;
    private readonly Dictionary<int, PooledSet> m_poolSets = new();
    private readonly List<DelayedDespawn> m_delayedDespawnList = new();

    public ObjectPoolScope(int scopeID, ObjectPoolPrewarmerProfile? profile)
    {
        m_scopeID = scopeID;
        m_prewarmerProfile = profile;
        if (profile != null)
        {
            profile.ActiveScopeID = scopeID;
        }
    }

    public int ScopeID => m_scopeID;

    public int ScopeCounter => m_scopeCounter;

    public ObjectPoolPrewarmerProfile? Profile => m_prewarmerProfile;

    public PrewarmState PrewarmStatus { get; internal set; }

    /// <summary>The set of a template (by its instance id), or null.</summary>
    public PooledSet? GetPooledSet(int templateInstanceId) => m_poolSets.TryGetValue(templateInstanceId, out var set) ? set : null;

    public int PendingDelayedDespawnCount => m_delayedDespawnList.Count;

    internal void AddPush() => m_scopeCounter++;

    /// <summary>One fewer push; true when that was the last.</summary>
    internal bool RemovePush() => --m_scopeCounter <= 0;

    /// <summary>
    /// Destroys every pooled object, every template copy and every object waiting for a delayed
    /// despawn, and frees the profile. Objects handed out stay with their callers.
    /// </summary>
    public void DisposeScope()
    {
        if (m_prewarmerProfile != null)
        {
            m_prewarmerProfile.ActiveScopeID = InvalidScopeID;
            m_prewarmerProfile = null;
        }
        foreach (var set in m_poolSets.Values)
        {
            foreach (var pooled in set.m_objects)
            {
                EngineObject.Destroy(SceneObjectOf(pooled));
            }
            EngineObject.Destroy(SceneObjectOf(set.Template));
        }
        m_poolSets.Clear();
        bool hadPending = m_delayedDespawnList.Count > 0;
        foreach (var entry in m_delayedDespawnList)
        {
            EngineObject.Destroy(SceneObjectOf(entry.Target));
        }
        m_delayedDespawnList.Clear();
        if (hadPending && ObjectPoolManager.Exists)
        {
            ObjectPoolManager.Instance.UnregisterPendingDelayedDespawnScope(this);
        }
    }

    /// <summary>The name of a template's copies: its instance id as upper-case hexadecimal of the 32-bit value.</summary>
    public static string GetPrefabName(EngineObject template) => StringUtils.Format("{0:X}", (uint)template.InstanceId);

    /// <summary>Reads a copy's name back into the id; the first character that is not 0-9 or A-F ends it.</summary>
    public static int HexToIntParseFast(string name)
    {
        int value = 0;
        foreach (char c in name)
        {
            int digit;
            if (c is >= '0' and <= '9')
            {
                digit = c - '0';
            }
            else if (c is >= 'A' and <= 'F')
            {
                digit = c - 'A' + 10;
            }
            else
            {
                break;
            }
            value = unchecked((value * 16) + digit);
        }
        return value;
    }

    internal static SceneObject SceneObjectOf(EngineObject obj) => obj as SceneObject ?? ((Component)obj).SceneObject;

    private static SceneObject ManagerNode => ObjectPoolManager.Instance.SceneObject;

    private enum TemplateKind
    {
        GameObject,
        Component,
        Poolable,
    }

    // The set of a template found under its instance id, made with the scope's own copy when missing.
    private PooledSet GetOrCreateSet(EngineObject template, TemplateKind kind)
    {
        if (!m_poolSets.TryGetValue(template.InstanceId, out var set))
        {
            EngineObject copy = kind switch
            {
                TemplateKind.Poolable => InitialiseTemplateByPoolable((Poolable)template),
                TemplateKind.Component => InitialiseTemplateByComponent((Component)template),
                _ => InitialiseTemplateByGameObject((SceneObject)template),
            };
            set = new PooledSet(copy);
            m_poolSets.Add(template.InstanceId, set);
        }
        return set;
    }

    // The copy is made from an inactive original, so it is inactive too and does not wake.
    private static SceneObject CopyInactive(SceneObject original, SceneObject parent)
    {
        bool wasActive = original.ActiveSelf;
        if (wasActive)
        {
            original.SetActive(false);
        }
        try
        {
            return SceneObject.Instantiate(original, parent);
        }
        finally
        {
            if (wasActive)
            {
                original.SetActive(true);
            }
        }
    }

    internal static SceneObject InitialiseTemplateByGameObject(SceneObject template)
    {
        var copy = CopyInactive(template, ManagerNode);
        copy.Name = GetPrefabName(template);
        return copy;
    }

    internal static T InitialiseTemplateByComponent<T>(T template)
        where T : Component
    {
        var copy = CopyInactive(template.SceneObject, ManagerNode);
        copy.Name = GetPrefabName(template);
        return Counterpart(template, copy);
    }

    internal static Poolable InitialiseTemplateByPoolable(Poolable template)
    {
        var copy = InitialiseTemplateByComponent(template);
        copy.m_prefabInstanceID = template.InstanceId;
        return copy;
    }

    internal static void SetupPoolableInstance(EngineObject instance, int templateInstanceId)
        => ((Poolable)instance).m_prefabInstanceID = templateInstanceId;

    /// <summary>The component of <paramref name="copy"/> that stands where <paramref name="original"/> stands on its object.</summary>
    internal static T Counterpart<T>(T original, SceneObject copy)
        where T : Component
    {
        var components = original.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], original) && i < copy.Components.Count && copy.Components[i] is T same)
            {
                return same;
            }
        }
        return copy.GetComponent<T>() ?? throw new InvalidOperationException("Copy of " + original.Name + " has no " + typeof(T).Name + ".");
    }

    private static void Warn(string message) => Log.Warning(LogID.GAME_OBJECT_POOL, message);
}
