/*
 * Collects elements whose layout or graphics need redoing and rebuilds them in one pass per frame.
 * The static methods work on the current world's registry, while PerformUpdate, which CanvasSystem
 * subscribes in its constructor, empties that registry's two queues. Two flags mark which queue is
 * running and decide what a registration made inside a Rebuild does: a layout request during
 * layout is refused, a graphic request during graphics is held for the next run. A graphic
 * registered during layout or clipping is still rebuilt in the same pass, because the graphic
 * queue is read last.
 */
namespace Engine.UI;

/// <summary>The stages of the once-per-frame canvas rebuild, in order.</summary>
public enum CanvasUpdate
{
    Prelayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
    /// <summary>
    /// Exclusive upper bound of the graphic loop; Rebuild is not called with it.
    /// </summary>
    MaxUpdateValue = 5,
}

/// <summary>Something the canvas rebuild visits: layout roots and graphics.</summary>
public interface ICanvasElement
{
    /// <summary>The object's rectangle (layout elements are rebuilt parents first).</summary>
    RectTransform RectTransform { get; }

    /// <summary>
    /// Called once per stage of the queue the element is in, so an element in both queues gets
    /// stages 0 to 4. An exception is logged and the element still receives its later stages.
    /// </summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>
    /// Called after the whole layout queue has passed PostLayout. The layout flag is still set
    /// here, so a layout registration from this method is refused.
    /// </summary>
    void LayoutComplete();

    void GraphicUpdateComplete();

    /// <summary>True when the element is gone and must be dropped from the queues.</summary>
    bool IsDestroyed();
}

/// <summary>
/// The queues of the canvas rebuild. Once per frame, after the late pass, the world's canvas step
/// raises the before-render notification; this registry is its first subscriber and runs, in order:
/// the layout queue (parents before children; prelayout, layout, postlayout), the clippers, then the
/// graphic queue (prerender, late prerender). An element registered while its queue runs waits for
/// the next frame. Elements are visited once however often they were registered.
/// </summary>
public sealed class CanvasUpdateRegistry
{
    private readonly IndexedSet m_layoutQueue = new();
    private readonly IndexedSet m_graphicQueue = new();
    /// <summary>
    /// Kept apart from the graphic queue because the running loops read its Count live: an element
    /// added midway would join in the middle of a stage.
    /// </summary>
    private readonly List<ICanvasElement> m_deferredGraphics = new();
    private readonly ClipperRegistry m_clippers;
    private static readonly Comparison<ICanvasElement> s_byDepth = CompareDepth;
    private bool m_performingLayout;
    private bool m_performingGraphics;

    internal CanvasUpdateRegistry(ClipperRegistry clippers)
    {
        m_clippers = clippers;
    }

    private static CanvasUpdateRegistry Current => World.RequireCurrent().Canvases.Registry;

    /// <summary>
    /// Goes through CanvasesIfCreated so that asking does not create a canvas system; without a
    /// world or canvases the answer is false.
    /// </summary>
    public static bool IsRebuildingLayout() => World.Current?.CanvasesIfCreated?.Registry.m_performingLayout ?? false;

    public static bool IsRebuildingGraphics() => World.Current?.CanvasesIfCreated?.Registry.m_performingGraphics ?? false;

    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => TryRegisterCanvasElementForLayoutRebuild(element);

    /// <summary>
    /// True only when the element was newly queued. False means it was queued already or layout is
    /// running, and in that second case the request is not kept.
    /// </summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        var registry = Current;
        return !registry.m_performingLayout && registry.m_layoutQueue.Add(element);
    }

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => TryRegisterCanvasElementForGraphicRebuild(element);

    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        var registry = Current;
        if (registry.m_performingGraphics)
        {
            if (!registry.m_deferredGraphics.Contains(element))
            {
                registry.m_deferredGraphics.Add(element);
            }
            // False here means "not queued for this pass", although the element is now held for
            // the next one.
            return false;
        }
        return registry.m_graphicQueue.Add(element);
    }

    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        var registry = World.Current?.CanvasesIfCreated?.Registry;
        if (registry == null)
        {
            return;
        }
        registry.m_layoutQueue.Remove(element);
        registry.m_graphicQueue.Remove(element);
        registry.m_deferredGraphics.Remove(element);
    }

    public int PendingLayoutCount => m_layoutQueue.Count;

    public int PendingGraphicCount => m_graphicQueue.Count;

    /// <summary>Runs the queues (the before-render subscriber).</summary>
    internal void PerformUpdate()
    {
        // Destroyed elements leave before the count test and before the sort, which reads each
        // element's RectTransform.
        m_layoutQueue.RemoveWhere(static e => e.IsDestroyed());
        if (m_layoutQueue.Count > 0)
        {
            m_performingLayout = true;
            try
            {
                // Elements of equal depth may end up in any order, since List.Sort is not stable.
                m_layoutQueue.Sort(s_byDepth);
                // The stage is the outer loop, so everyone finishes one stage before anyone starts
                // the next: parent P and child C run P0, C0, P1, C1, P2, C2.
                for (int stage = (int)CanvasUpdate.Prelayout; stage <= (int)CanvasUpdate.PostLayout; stage++)
                {
                    for (int i = 0; i < m_layoutQueue.Count; i++)
                    {
                        Run(m_layoutQueue[i], (CanvasUpdate)stage);
                    }
                }
                for (int i = 0; i < m_layoutQueue.Count; i++)
                {
                    m_layoutQueue[i].LayoutComplete();
                }
            }
            finally
            {
                // Runs even when LayoutComplete throws; a flag left set would make every later
                // layout registration fail.
                m_layoutQueue.Clear();
                m_performingLayout = false;
            }
        }

        // Clipping comes after layout so that it works from settled rectangles, and before
        // graphics so that graphics registered by it are rebuilt this frame.
        m_clippers.Cull();

        m_graphicQueue.RemoveWhere(static e => e.IsDestroyed());
        if (m_graphicQueue.Count > 0)
        {
            m_performingGraphics = true;
            try
            {
                for (int stage = (int)CanvasUpdate.PreRender; stage < (int)CanvasUpdate.MaxUpdateValue; stage++)
                {
                    for (int i = 0; i < m_graphicQueue.Count; i++)
                    {
                        Run(m_graphicQueue[i], (CanvasUpdate)stage);
                    }
                }
                for (int i = 0; i < m_graphicQueue.Count; i++)
                {
                    m_graphicQueue[i].GraphicUpdateComplete();
                }
            }
            finally
            {
                m_graphicQueue.Clear();
                m_performingGraphics = false;
            }
        }
        if (m_deferredGraphics.Count > 0)
        {
            // The graphic queue was just emptied, so these become its first entries for the next
            // PerformUpdate and count in PendingGraphicCount.
            for (int i = 0; i < m_deferredGraphics.Count; i++)
            {
                m_graphicQueue.Add(m_deferredGraphics[i]);
            }
            m_deferredGraphics.Clear();
        }
    }

    private static void Run(ICanvasElement element, CanvasUpdate stage)
    {
        try
        {
            element.Rebuild(stage);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private static int CompareDepth(ICanvasElement a, ICanvasElement b) => Depth(a).CompareTo(Depth(b));

    /// <summary>
    /// Counts ancestors: a root object gives 0, a button in a panel in a root canvas gives 2.
    /// Sorting upwards therefore puts parents first.
    /// </summary>
    private static int Depth(ICanvasElement element)
    {
        int depth = 0;
        for (var o = element.RectTransform.SceneObject.Parent; o != null; o = o.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>A list without repeats, with constant-time membership; order of addition kept.</summary>
    private sealed class IndexedSet
    {
        private readonly List<ICanvasElement> m_list = new();
        /// <summary>
        /// Must hold the same elements as the list. Compares by reference, so an element's own
        /// Equals plays no part.
        /// </summary>
        private readonly HashSet<ICanvasElement> m_set = new(ReferenceEqualityComparer.Instance);

        public int Count => m_list.Count;

        public ICanvasElement this[int index] => m_list[index];

        public bool Add(ICanvasElement element)
        {
            if (!m_set.Add(element))
            {
                return false;
            }
            m_list.Add(element);
            return true;
        }

        public void Remove(ICanvasElement element)
        {
            if (m_set.Remove(element))
            {
                m_list.Remove(element);
            }
        }

        public void RemoveWhere(Predicate<ICanvasElement> match)
        {
            // Walks backwards because RemoveAt shifts later items down; going forwards would skip
            // the one after each removal.
            for (int i = m_list.Count - 1; i >= 0; i--)
            {
                if (match(m_list[i]))
                {
                    m_set.Remove(m_list[i]);
                    m_list.RemoveAt(i);
                }
            }
        }

        public void Sort(Comparison<ICanvasElement> comparison) => m_list.Sort(comparison);

        public void Clear()
        {
            m_list.Clear();
            m_set.Clear();
        }
    }
}
