using System.Numerics;

namespace Engine;

/// <summary>
/// A named node of a scene: it has its own active flag, a parent, ordered children, a transform
/// and components. An object is active in the hierarchy when it and every ancestor are active.
/// Templates are objects that belong to no scene: they never wake and are only copied.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> m_children = new();
    internal readonly List<Component> m_components = new();
    private bool m_activeSelf = true;

    /// <summary>Creates a root object in the scene that is loading, or else in the active scene.</summary>
    public SceneObject(string name = "Object")
        : this(name, World.RequireCurrent(), isTemplate: false, negativeId: false)
    {
    }

    private SceneObject(string name, World world, bool isTemplate, bool negativeId)
        : base(negativeId)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        IsTemplate = isTemplate;
        if (!isTemplate)
        {
            Scene = world.SceneForNewObjects();
            Scene.AddRoot(this);
        }
    }

    /// <summary>Creates an object that belongs to no scene, to be copied with <see cref="Instantiate(SceneObject, SceneObject?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, World.RequireCurrent(), isTemplate: true, negativeId: false);

    internal static SceneObject CreateCopy(string name, World world, bool isTemplate) => new(name, world, isTemplate, negativeId: true);

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; internal set; }

    public int Layer { get; set; }

    /// <summary>Objects the engine makes for its own bookkeeping; never shown in tools or saved.</summary>
    public bool Hidden { get; set; }

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy => !IsTemplate && !IsDestroyed && m_activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    public SceneObject? Parent
    {
        get => m_parent;
        private set
        {
            m_parent = value;
            Transform.SetParentTransform(value?.Transform); // world poses walk transforms without reading the objects
        }
    }

    private SceneObject? m_parent;

    public IReadOnlyList<SceneObject> Children => m_children;

    public int ChildCount => m_children.Count;

    public SceneObject GetChild(int index) => m_children[index];

    public int SiblingIndex => Parent != null ? Parent.m_children.IndexOf(this) : Scene?.RootIndexOf(this) ?? -1;

    /// <summary>Counts parent, sibling-order and activity changes anywhere, so caches of the hierarchy (canvases) can tell nothing changed.</summary>
    internal static int s_hierarchyChangeCount;

    /// <summary>Moves the object among its siblings (clamped); a root object keeps its place.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null || IsDestroyed)
        {
            return;
        }
        var siblings = Parent.m_children;
        int current = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (current == index)
        {
            return;
        }
        siblings.RemoveAt(current);
        siblings.Insert(index, this);
        s_hierarchyChangeCount++;
        NotifyHierarchyChanged(Parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Tells the components of <paramref name="obj"/> and of every descendant that their parent chain changed.</summary>
    private static void NotifyParentChanged(SceneObject obj)
    {
        var components = obj.m_components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITransformParentChangedReceiver receiver && !components[i].IsDestroyed)
            {
                try
                {
                    receiver.OnTransformParentChanged();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        var children = obj.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            NotifyParentChanged(children[i]);
        }
    }

    private static void NotifyHierarchyChanged(SceneObject parent)
    {
        var components = parent.m_components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITransformChildrenChangedReceiver receiver && !components[i].IsDestroyed)
            {
                try
                {
                    receiver.OnTransformChildrenChanged();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>True when the object was marked to survive scene loads.</summary>
    public bool SurvivesSceneLoad => Scene != null && Scene.IsPersistent;

    public void SetActive(bool value)
    {
        if (m_activeSelf == value || IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        m_activeSelf = value;
        s_hierarchyChangeCount++;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.OnHierarchyActivityChanged(this, isActive);
        }
    }

    /// <summary>Moves the object under <paramref name="parent"/> (or to its scene's roots when null).
    /// Local values are kept unless <paramref name="keepWorldPose"/> is set.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 worldPosition = Transform.Position;
        Quaternion worldRotation = Transform.Rotation;
        Vector3 worldScale = Transform.LossyScale;
        bool wasActive = ActiveInHierarchy;

        m_previousParentForNotice = Parent;
        DetachFromCurrent();
        if (parent != null)
        {
            Parent = parent;
            parent.m_children.Add(this);
            MoveToScene(parent.Scene, parent.IsTemplate);
        }
        else if (!IsTemplate)
        {
            Scene ??= World.SceneForNewObjects();
            Scene.AddRoot(this);
        }

        if (keepWorldPose)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
            Vector3 parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }

        s_hierarchyChangeCount++;
        var oldParent = m_previousParentForNotice;
        m_previousParentForNotice = null;
        if (oldParent != null)
        {
            NotifyHierarchyChanged(oldParent);
        }
        if (parent != null)
        {
            NotifyHierarchyChanged(parent);
        }
        NotifyParentChanged(this);

        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.OnHierarchyActivityChanged(this, isActive);
        }
    }

    private SceneObject? m_previousParentForNotice;

    /// <summary>Moves this root object (or its root) into the persistent scene, which no load unloads.</summary>
    public void KeepAcrossScenes()
    {
        if (IsTemplate || IsDestroyed)
        {
            return;
        }
        SceneObject root = this;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        if (root.Scene == World.PersistentScene)
        {
            return;
        }
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(World.PersistentScene, false);
        World.PersistentScene.AddRoot(root);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    /// <summary>
    /// Adds a <typeparamref name="T"/> while this object is held inactive, so that <paramref name="setUp"/>
    /// runs before the component wakes (a component whose parts must be in place when it is enabled);
    /// the object then takes back its own active state.
    /// </summary>
    public T AddComponentAsleep<T>(Action<T> setUp) where T : Component, new()
    {
        bool wasActive = ActiveSelf;
        SetActive(false);
        var component = AddComponent<T>();
        setUp(component);
        SetActive(wasActive);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        return World.AddComponent(this, component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of type T on this object or beneath it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in m_children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in m_children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current!.m_children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Full path from the root, for error messages.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Copies <paramref name="original"/> (a template or a live object) under <paramref name="parent"/>,
    /// keeping its local pose. A copy of an inactive original stays inactive and does not wake.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
        => original.World.Instantiate(original, parent, null);

    /// <summary>Copies <paramref name="original"/> as a root object at a world position.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion? rotation = null)
        => original.World.Instantiate(original, null, (position, rotation ?? Quaternion.Identity));

    internal void InternalSetActiveSelf(bool value) => m_activeSelf = value;

    internal void InternalAttachChild(SceneObject child)
    {
        s_hierarchyChangeCount++;
        child.Parent = this;
        m_children.Add(child);
    }

    internal void DetachFromCurrent()
    {
        s_hierarchyChangeCount++;
        if (Parent != null)
        {
            Parent.m_children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    private void MoveToScene(Scene? scene, bool template)
    {
        IsTemplate = template;
        Scene = scene;
        foreach (var child in m_children)
        {
            child.MoveToScene(scene, template);
        }
    }
}
