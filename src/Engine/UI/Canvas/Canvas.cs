using System.Numerics;

namespace Engine.UI;

/// <summary>How a root canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Like the overlay here, but pointer and world conversions go through <see cref="Canvas.WorldCamera"/>.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>Keeps its own pose; its world units are drawn as screen pixels (no camera projection of canvases yet).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of canvas graphics. A root canvas covers the screen: its rectangle is the
/// screen size divided by <see cref="ScaleFactor"/>, its world units are screen pixels (y up, origin
/// bottom-left). A canvas inside another one belongs to it unless it sets <see cref="OverrideSorting"/>,
/// in which case it is drawn on its own at its <see cref="SortingOrder"/>. Canvases draw above the
/// world's sprites, lower sorting orders first. The draw list is rebuilt only when one of its
/// renderers, the hierarchy, a canvas group or a pose below it changed.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Canvas : UIBehaviour
{
    private static readonly Lazy<Material> s_defaultMaterial = new(() => new Material(BuiltinShaders.UIDefault) { Name = "Default UI Material" });
    private static readonly Lazy<Material> s_etc1Material = new(() => new Material(ShaderRegistry.Find(BuiltinShaders.UIDefaultEtc1Name)) { Name = "Default UI Material (split alpha)" });

    private float m_scaleFactor = 1f;
    private float m_referencePixelsPerUnit = 100f;
    private bool m_overrideSorting;
    private int m_sortingOrder;
    private RenderMode m_renderMode;
    private Canvas? m_parentCanvas;
    private int m_parentStamp = -1;
    private CanvasDrawList? m_drawList;

    public RenderMode RenderMode
    {
        get => m_renderMode;
        set => m_renderMode = value;
    }

    /// <summary>The camera pointer positions are converted through; none for an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit. A nested canvas answers its root's.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? m_scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            float v = float.IsFinite(value) && value > 0.0001f ? value : 0.0001f;
            if (m_scaleFactor != v)
            {
                m_scaleFactor = v;
                if (IsActiveAndEnabled && IsRootCanvas)
                {
                    UpdateRootPose();
                    // Text is rasterised at the scale it is shown and pixel snapping follows it: redraw below.
                    Notify(SceneObject, s_scaleChanged);
                }
            }
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => m_referencePixelsPerUnit;
        set => m_referencePixelsPerUnit = value > 0 ? value : 100f;
    }

    /// <summary>Graphics snap their vertices to whole screen pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>A nested canvas drawn on its own (and where stencil depth stops counting).</summary>
    public bool OverrideSorting
    {
        get => IsRootCanvas || m_overrideSorting;
        set
        {
            if (m_overrideSorting != value)
            {
                m_overrideSorting = value;
                SceneObject.s_hierarchyChangeCount++;
                World.Current?.CanvasesIfCreated?.MarkSortDirty();
                NotifyHierarchyBelow();
            }
        }
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set
        {
            if (m_sortingOrder != value)
            {
                m_sortingOrder = value;
                World.Current?.CanvasesIfCreated?.MarkSortDirty();
            }
        }
    }

    /// <summary>Set by the world: this canvas's place among the drawn canvases.</summary>
    public int RenderOrder { get; internal set; }

    /// <summary>No enabled canvas above it.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (int guard = 0; c.ParentCanvas is { } parent && guard < 256; guard++)
            {
                c = parent;
            }
            return c;
        }
    }

    /// <summary>The root canvas's size in canvas units (screen size / scale factor for an overlay).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var r = RootCanvas.RectTransform.Rect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>Its draw list (items and batches), as of the last build.</summary>
    public CanvasDrawList DrawList => m_drawList ??= new CanvasDrawList(this);

    /// <summary>The before-render notification, raised once per frame after the late pass; the rebuild registry runs first.</summary>
    public static event Action WillRenderCanvases
    {
        add => World.RequireCurrent().Canvases.WillRenderCanvases += value;
        remove
        {
            if (World.Current?.CanvasesIfCreated is { } system)
            {
                system.WillRenderCanvases -= value;
            }
        }
    }

    /// <summary>Runs the canvas rebuild (layout, graphics, draw lists) now.</summary>
    public static void ForceUpdateCanvases() => World.RequireCurrent().Canvases.RunRebuild();

    public static Material GetDefaultCanvasMaterial() => s_defaultMaterial.Value;

    public static Material GetETC1SupportedCanvasMaterial() => s_etc1Material.Value;

    /// <summary>The nearest enabled canvas above the object (not counting its own).</summary>
    internal Canvas? ParentCanvas
    {
        get
        {
            if (m_parentStamp != SceneObject.s_hierarchyChangeCount || (m_parentCanvas != null && !m_parentCanvas.IsActiveAndEnabled))
            {
                m_parentCanvas = FindEnabledCanvas(SceneObject.Parent);
                m_parentStamp = SceneObject.s_hierarchyChangeCount;
            }
            return m_parentCanvas;
        }
    }

    /// <summary>The canvas whose draw list holds objects at <paramref name="obj"/>: the nearest enabled root or sorting canvas at or above it.</summary>
    public static Canvas? FindDrawRoot(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null && canvas.IsActiveAndEnabled && canvas.OverrideSorting)
            {
                return canvas;
            }
        }
        return null;
    }

    /// <summary>The nearest enabled canvas at or above <paramref name="obj"/>.</summary>
    public static Canvas? FindEnabledCanvas(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null && canvas.IsActiveAndEnabled)
            {
                return canvas;
            }
        }
        return null;
    }

    internal void MarkGeometryDirty() => DrawList.GeometryDirty = true;

    protected internal override void OnEnabled()
    {
        SceneObject.s_hierarchyChangeCount++;
        var system = SceneObject.World.Canvases;
        system.Add(this);
        if (IsRootCanvas)
        {
            UpdateRootPose();
        }
        DrawList.OrderDirty = true;
        NotifyHierarchyBelow();
    }

    protected internal override void OnDisabled()
    {
        SceneObject.s_hierarchyChangeCount++;
        SceneObject.World.CanvasesIfCreated?.Remove(this);
        // Whatever drew through this canvas now draws through the one above.
        FindDrawRoot(SceneObject.Parent)?.MarkGeometryDirty();
        NotifyHierarchyBelow();
    }

    public override void OnTransformParentChanged()
    {
        World.Current?.CanvasesIfCreated?.MarkSortDirty();
        if (IsActiveAndEnabled && IsRootCanvas)
        {
            UpdateRootPose();
        }
    }

    /// <summary>Pins a root canvas's rectangle to the screen.</summary>
    internal void UpdateRootPose()
    {
        if (!IsRootCanvas || m_renderMode == RenderMode.WorldSpace)
        {
            return;
        }
        var screen = SceneObject.World.Screen;
        float w = Math.Max(0, screen.Width);
        float h = Math.Max(0, screen.Height);
        float s = m_scaleFactor;
        RectTransform.SetRootPose(new Vector2(w / s, h / s), new Vector3(w / 2f, h / 2f, 0f), s);
    }

    private void NotifyHierarchyBelow() => Notify(SceneObject, s_hierarchyChanged);

    private static readonly Action<UIBehaviour> s_hierarchyChanged = static behaviour => behaviour.OnCanvasHierarchyChanged();
    private static readonly Action<UIBehaviour> s_scaleChanged = static behaviour => behaviour.OnCanvasScaleChanged();

    /// <summary>Hands a canvas notice to every canvas component at or below <paramref name="obj"/>.</summary>
    private static void Notify(SceneObject obj, Action<UIBehaviour> notice)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour behaviour && !behaviour.IsDestroyed)
            {
                try
                {
                    notice(behaviour);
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
            Notify(children[i], notice);
        }
    }
}
