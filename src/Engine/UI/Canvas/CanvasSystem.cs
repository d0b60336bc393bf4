namespace Engine.UI;

/// <summary>
/// The canvases of one world and their once-per-frame step, run after the late pass:
/// root canvases are pinned to the screen, the before-render notification is raised (the rebuild
/// registry first: layout, clipping, graphics; then the other subscribers in order), and every
/// drawn canvas brings its draw list up to date. Drawing then hands the lists to the back end in
/// sorting order, after the world's sprites.
/// </summary>
public sealed class CanvasSystem : IFrameSystem
{
    private readonly List<Canvas> m_canvases = new();

    /// <summary>The enabled raycasters, in the order they were enabled.</summary>
    internal readonly List<BaseRaycaster> Raycasters = new();

    /// <summary>The enabled event systems; the first is current.</summary>
    internal readonly List<EventSystem> EventSystems = new();
    private readonly List<Canvas> m_drawRoots = new();
    private static readonly Comparison<Canvas> s_bySortingOrder = CompareSorting;
    private bool m_sortDirty = true;
    private int m_seenHierarchy = -1;

    internal CanvasSystem(World world)
    {
        World = world;
        Clippers = new ClipperRegistry();
        Registry = new CanvasUpdateRegistry(Clippers);
        m_registryUpdate = Registry.PerformUpdate;
        WillRenderCanvases += m_registryUpdate;
    }

    private readonly Action m_registryUpdate;

    public World World { get; }

    public CanvasUpdateRegistry Registry { get; }

    public ClipperRegistry Clippers { get; }

    /// <summary>Subscribers in order; the registry subscribed first.</summary>
    public event Action? WillRenderCanvases;

    /// <summary>The enabled canvases.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>The canvases drawn on their own (roots and sorting canvases), in drawing order, as of the last step.</summary>
    public IReadOnlyList<Canvas> DrawRoots => m_drawRoots;

    internal void Add(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas))
        {
            m_canvases.Add(canvas);
        }
        m_sortDirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        m_canvases.Remove(canvas);
        m_sortDirty = true;
    }

    internal void MarkSortDirty() => m_sortDirty = true;

    /// <summary>Marks every draw list for a fresh walk (a canvas group changed).</summary>
    internal void MarkAllOrderDirty()
    {
        for (int i = 0; i < m_canvases.Count; i++)
        {
            m_canvases[i].DrawList.OrderDirty = true;
        }
    }

    void IFrameSystem.OnLateFrame() => RunRebuild();

    void IFrameSystem.OnDraw(IDrawBackend backend)
    {
        if (backend is ICanvasDrawBackend canvasBackend)
        {
            Draw(canvasBackend);
        }
    }

    /// <summary>The frame's canvas step.</summary>
    internal void RunRebuild()
    {
        // Root canvases follow the screen (and a canvas that just became a root takes the screen's pose).
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsRootCanvas)
            {
                c.UpdateRootPose();
            }
        }

        try
        {
            WillRenderCanvases?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }

        if (m_sortDirty || m_seenHierarchy != SceneObject.s_hierarchyChangeCount)
        {
            m_seenHierarchy = SceneObject.s_hierarchyChangeCount;
            m_sortDirty = false;
            m_drawRoots.Clear();
            for (int i = 0; i < m_canvases.Count; i++)
            {
                var c = m_canvases[i];
                if (c.IsActiveAndEnabled && c.OverrideSorting)
                {
                    m_drawRoots.Add(c);
                }
            }
            // Stable: equal orders keep the order the canvases were enabled in.
            for (int i = 1; i < m_drawRoots.Count; i++)
            {
                var item = m_drawRoots[i];
                int j = i - 1;
                while (j >= 0 && s_bySortingOrder(m_drawRoots[j], item) > 0)
                {
                    m_drawRoots[j + 1] = m_drawRoots[j];
                    j--;
                }
                m_drawRoots[j + 1] = item;
            }
            for (int i = 0; i < m_drawRoots.Count; i++)
            {
                m_drawRoots[i].RenderOrder = i;
            }
        }

        for (int i = 0; i < m_drawRoots.Count; i++)
        {
            try
            {
                m_drawRoots[i].DrawList.Update();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>Hands every drawn canvas's list to the back end, lowest sorting order first.</summary>
    internal void Draw(ICanvasDrawBackend backend)
    {
        for (int i = 0; i < m_drawRoots.Count; i++)
        {
            var canvas = m_drawRoots[i];
            if (canvas.IsActiveAndEnabled && canvas.DrawList.Items.Count > 0)
            {
                backend.DrawCanvas(canvas.DrawList);
            }
        }
    }

    private static int CompareSorting(Canvas a, Canvas b) => a.SortingOrder.CompareTo(b.SortingOrder);
}
