namespace Engine.UI;

/// <summary>
/// Fades and gates everything below it: <see cref="Alpha"/> multiplies the alpha of the graphics
/// below (a group that ignores parent groups starts again from its own alpha), <see cref="Interactable"/>
/// switches selectable controls below, <see cref="BlocksRaycasts"/> lets the pointer pass through.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    internal static int s_changeCount;

    private float m_alpha = 1f;
    private bool m_interactable = true;
    private bool m_blocksRaycasts = true;
    private bool m_ignoreParentGroups;

    public float Alpha
    {
        get => m_alpha;
        set => Change(ref m_alpha, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    public bool Interactable
    {
        get => m_interactable;
        set => Change(ref m_interactable, value);
    }

    public bool BlocksRaycasts
    {
        get => m_blocksRaycasts;
        set => Change(ref m_blocksRaycasts, value);
    }

    public bool IgnoreParentGroups
    {
        get => m_ignoreParentGroups;
        set => Change(ref m_ignoreParentGroups, value);
    }

    /// <summary>The product of the enabled groups' alphas at and above <paramref name="obj"/>.</summary>
    public static float InheritedAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                alpha *= group.m_alpha;
                if (group.m_ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>True when every enabled group at and above <paramref name="obj"/> lets controls be used.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                if (!group.m_interactable)
                {
                    return false;
                }
                if (group.m_ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>True when every enabled group at and above <paramref name="obj"/> blocks raycasts.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                if (!group.m_blocksRaycasts)
                {
                    return false;
                }
                if (group.m_ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    protected internal override void OnEnabled() => Changed();

    protected internal override void OnDisabled() => Changed();

    private void Change<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }
        field = value;
        Changed();
    }

    private void Changed()
    {
        s_changeCount++;
        Notify(SceneObject);
    }

    private static void Notify(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour behaviour && behaviour is not CanvasGroup && !behaviour.IsDestroyed)
            {
                try
                {
                    behaviour.OnCanvasGroupChanged();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Notify(children[i]);
        }
    }
}
