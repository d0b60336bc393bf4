namespace Engine.UI;

/// <summary>
/// Rebuilds the layout of one layout root during the canvas rebuild's layout stage: the layout
/// inputs of every element below it (children before parents), then the controllers (parents before
/// children), horizontal before vertical. <see cref="MarkLayoutForRebuild"/> finds the root: the
/// highest ancestor chain of layout groups above a rectangle; nothing is queued when no controller is there.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> s_byRoot = new(ReferenceEqualityComparer.Instance);
    // Rebuilders are reused once their rebuild is done, so laying out again allocates nothing.
    private static readonly Stack<LayoutRebuilder> s_pool = new();

    private RectTransform m_root;

    private LayoutRebuilder(RectTransform root)
    {
        m_root = root;
    }

    private static LayoutRebuilder Rent(RectTransform root)
    {
        if (s_pool.TryPop(out var rebuilder))
        {
            rebuilder.m_root = root;
            return rebuilder;
        }
        return new LayoutRebuilder(root);
    }

    public RectTransform RectTransform => m_root;

    /// <summary>Queues the layout root of <paramref name="rect"/> for the next canvas rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect == null || rect.IsDestroyed || World.Current == null)
        {
            return;
        }
        var root = rect;
        for (var parent = rect.ParentRect; parent != null && Has<ILayoutGroup>(parent.SceneObject); parent = parent.ParentRect)
        {
            root = parent;
        }
        if (!Has<ILayoutController>(root.SceneObject))
        {
            return;
        }
        if (!s_byRoot.TryGetValue(root, out var rebuilder))
        {
            rebuilder = Rent(root);
            s_byRoot[root] = rebuilder;
        }
        CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(rebuilder);
    }

    /// <summary>Lays out the subtree at <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var rebuilder = Rent(root);
        try
        {
            rebuilder.Rebuild(CanvasUpdate.Layout);
        }
        finally
        {
            s_pool.Push(rebuilder);
        }
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || m_root.IsDestroyed)
        {
            return;
        }
        CalculateInputs(m_root.SceneObject, horizontal: true);
        Control(m_root.SceneObject, horizontal: true);
        CalculateInputs(m_root.SceneObject, horizontal: false);
        Control(m_root.SceneObject, horizontal: false);
    }

    public void LayoutComplete()
    {
        if (s_byRoot.Remove(m_root, out var queued) && ReferenceEquals(queued, this))
        {
            s_pool.Push(this);
        }
    }

    public void GraphicUpdateComplete()
    {
    }

    public bool IsDestroyed()
    {
        if (!m_root.IsDestroyed)
        {
            return false;
        }
        // The queue drops it without completing it: forget the root here, or it would be kept forever.
        if (s_byRoot.TryGetValue(m_root, out var queued) && ReferenceEquals(queued, this))
        {
            s_byRoot.Remove(m_root);
        }
        return true;
    }

    private static void CalculateInputs(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CalculateInputs(children[i], horizontal);
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i].IsActiveAndEnabled)
            {
                if (horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Control(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        // Self controllers size the rectangle before groups place the children in it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController controller && components[i].IsActiveAndEnabled && (pass == 0) == (controller is ILayoutSelfController))
                {
                    if (horizontal)
                    {
                        controller.SetLayoutHorizontal();
                    }
                    else
                    {
                        controller.SetLayoutVertical();
                    }
                }
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Control(children[i], horizontal);
        }
    }

    private static bool Has<T>(SceneObject obj)
        where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }
}
