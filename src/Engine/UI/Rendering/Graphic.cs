using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. Lifecycle and costs:
/// <list type="bullet">
/// <item>On enable the graphic marks itself all dirty (layout, vertices, material) and registers for the
/// next canvas rebuild; on disable it leaves the queues and its renderer draws nothing.</item>
/// <item>The rebuild (once per frame, after the late pass) runs <see cref="UpdateGeometry"/> when the
/// vertices are dirty: the shared <see cref="VertexHelper"/> is cleared, <see cref="OnPopulateMesh"/>
/// fills it, every enabled <see cref="IMeshModifier"/> on the object rewrites it in component order, and the
/// mesh goes to the <see cref="CanvasRenderer"/>. It runs <see cref="UpdateMaterial"/> when the material
/// is dirty: one material, <see cref="MaterialForRendering"/>, and <see cref="MainTexture"/>.</item>
/// <item>A graphic that did not change is not visited at all.</item>
/// </list>
/// Setters store a value and mark the graphic dirty only when the value changed.
/// </summary>
public abstract class Graphic : UIBehaviour, ICanvasElement
{
    private static readonly VertexHelper s_vertexHelper = new();

    [NotCopied] private readonly Mesh m_mesh = new(); // each copy draws its own geometry
    private Color m_color = Color.White;
    private Material? m_material;
    private bool m_raycastTarget = true;
    private bool m_vertsDirty;
    private bool m_materialDirty;
    private bool m_layoutDirty;
    private CanvasRenderer? m_canvasRenderer;
    private Canvas? m_canvas;
    private int m_canvasStamp = -1;
    private Action? m_onDirtyLayout;
    private Action? m_onDirtyVertices;
    private Action? m_onDirtyMaterial;

    /// <summary>The default material of every graphic without its own.</summary>
    public static Material DefaultGraphicMaterial => Canvas.GetDefaultCanvasMaterial();

    public Color Color
    {
        get => m_color;
        set
        {
            if (m_color != value)
            {
                m_color = value;
                SetVerticesDirty();
            }
        }
    }

    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The material set on the graphic, or the default one.</summary>
    public virtual Material Material
    {
        get => m_material != null && !m_material.IsDestroyed ? m_material : DefaultMaterial;
        set
        {
            if (!ReferenceEquals(m_material, value))
            {
                m_material = value;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The material passed through every material modifier on the object, in component order.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            var current = Material;
            var components = SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IMaterialModifier modifier && components[i].IsActiveAndEnabled)
                {
                    current = modifier.GetModifiedMaterial(current) ?? current;
                }
            }
            return current;
        }
    }

    /// <summary>The texture drawn; the white texture unless a graphic has its own.</summary>
    public virtual Texture MainTexture => Texture.White;

    public bool RaycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    public CanvasRenderer CanvasRenderer
    {
        get
        {
            if (m_canvasRenderer == null || m_canvasRenderer.IsDestroyed)
            {
                m_canvasRenderer = GetComponent<CanvasRenderer>() ?? AddComponent<CanvasRenderer>();
            }
            return m_canvasRenderer;
        }
    }

    /// <summary>The nearest enabled canvas at or above the object.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (m_canvasStamp != SceneObject.s_hierarchyChangeCount || (m_canvas != null && !m_canvas.IsActiveAndEnabled))
            {
                m_canvas = Canvas.FindEnabledCanvas(SceneObject);
                m_canvasStamp = SceneObject.s_hierarchyChangeCount;
            }
            return m_canvas;
        }
    }

    /// <summary>
    /// Screen pixels per canvas unit where the graphic is drawn: its root canvas's scale factor on a canvas
    /// over the screen, 1 on a world-space canvas (its camera decides) or off any canvas. Text asks its
    /// glyphs at this scale so they are rasterised at the size they are shown.
    /// </summary>
    protected float GlyphPixelScale
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null || canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
            {
                return 1f;
            }
            float factor = canvas.ScaleFactor;
            return float.IsFinite(factor) && factor > 0f ? factor : 1f;
        }
    }

    /// <summary>The graphic's place in its canvas's draw order, -1 when not drawn.</summary>
    public int Depth => CanvasRenderer.AbsoluteDepth;

    public bool IsVerticesDirty => m_vertsDirty;

    public bool IsMaterialDirty => m_materialDirty;

    public bool IsLayoutDirty => m_layoutDirty;

    /// <summary>How often the mesh was built (tests check that unchanged graphics are left alone).</summary>
    public int GeometryBuildCount { get; private set; }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActive())
        {
            return;
        }
        m_layoutDirty = true;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        m_onDirtyLayout?.Invoke();
    }

    public virtual void SetVerticesDirty()
    {
        if (!IsActive())
        {
            return;
        }
        m_vertsDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
        m_onDirtyVertices?.Invoke();
    }

    public virtual void SetMaterialDirty()
    {
        if (!IsActive())
        {
            return;
        }
        m_materialDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
        m_onDirtyMaterial?.Invoke();
    }

    public void RegisterDirtyLayoutCallback(Action action) => m_onDirtyLayout += action;

    public void UnregisterDirtyLayoutCallback(Action action) => m_onDirtyLayout -= action;

    public void RegisterDirtyVerticesCallback(Action action) => m_onDirtyVertices += action;

    public void UnregisterDirtyVerticesCallback(Action action) => m_onDirtyVertices -= action;

    public void RegisterDirtyMaterialCallback(Action action) => m_onDirtyMaterial += action;

    public void UnregisterDirtyMaterialCallback(Action action) => m_onDirtyMaterial -= action;

    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || !IsActive())
        {
            return;
        }
        if (m_vertsDirty)
        {
            UpdateGeometry();
            m_vertsDirty = false;
        }
        if (m_materialDirty)
        {
            UpdateMaterial();
            m_materialDirty = false;
        }
    }

    public virtual void LayoutComplete()
    {
        m_layoutDirty = false;
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    /// <summary>Rebuilds the mesh through the populate step and the mesh modifiers, and hands it to the renderer.</summary>
    protected virtual void UpdateGeometry()
    {
        GeometryBuildCount++;
        var helper = s_vertexHelper;
        helper.Clear();
        var r = RectTransform.Rect;
        if (r.Width >= 0 && r.Height >= 0)
        {
            OnPopulateMesh(helper);
        }
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && components[i].IsActiveAndEnabled)
            {
                modifier.ModifyMesh(helper);
            }
        }
        helper.FillMesh(m_mesh);
        CanvasRenderer.SetMesh(m_mesh);
    }

    /// <summary>One material (the modified one) and the main texture go to the renderer.</summary>
    protected virtual void UpdateMaterial()
    {
        if (!IsActive())
        {
            return;
        }
        var renderer = CanvasRenderer;
        renderer.MaterialCount = 1;
        renderer.SetMaterial(MaterialForRendering, 0);
        renderer.SetTexture(MainTexture);
    }

    /// <summary>The mesh of the graphic: a quad over the pixel-adjusted rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var c = m_color.ToColor32();
        vh.Clear();
        vh.AddVert(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.X, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.Y, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>The mesh as it was last built (tests).</summary>
    public Mesh WorkerMesh => m_mesh;

    /// <summary>
    /// The rectangle snapped to whole screen pixels when the canvas is pixel perfect (and not
    /// rotated or scaled oddly); otherwise the plain rectangle.
    /// </summary>
    public Rect GetPixelAdjustedRect()
    {
        var canvas = Canvas;
        var rect = RectTransform.Rect;
        if (canvas == null || !canvas.PixelPerfect || canvas.RenderMode == RenderMode.WorldSpace || canvas.ScaleFactor == 0)
        {
            return rect;
        }
        var min = PixelAdjustPoint(new Vector2(rect.X, rect.Y));
        var max = PixelAdjustPoint(new Vector2(rect.XMax, rect.YMax));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The local point moved onto the nearest whole screen pixel (unchanged without pixel perfect).</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
        => Canvas is { PixelPerfect: true } ? SnapToScreenPixel(point) : point;

    /// <summary>
    /// The local point moved onto the nearest whole screen pixel whatever the canvas's pixel-perfect
    /// setting (text puts its lines there, so a glyph drawn at its shown size lands on the pixels it was
    /// drawn for); unchanged on a world-space canvas or outside one.
    /// </summary>
    public Vector2 SnapToScreenPixel(Vector2 point)
    {
        var canvas = Canvas;
        if (canvas == null || canvas.RenderMode == RenderMode.WorldSpace)
        {
            return point;
        }
        var rt = RectTransform;
        var world = Vector3.Transform(new Vector3(point, 0), rt.LocalToWorldMatrix);
        var snapped = new Vector3(MathF.Round(world.X), MathF.Round(world.Y), world.Z);
        var back = Vector3.Transform(snapped, rt.WorldToLocalMatrix);
        return float.IsFinite(back.X) && float.IsFinite(back.Y) ? new Vector2(back.X, back.Y) : point;
    }

    /// <summary>
    /// Whether a screen point (pixels, bottom-left origin) may hit this graphic: every enabled raycast
    /// filter on it and its ancestors must accept the point (rectangle masks pass only inside), and no
    /// enabled canvas group above may let raycasts through. The walk stops at the canvas drawn on its own.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        bool groupsCount = true;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var components = o.Components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                if (c is Canvas canvas && canvas.OverrideSorting)
                {
                    stop = true;
                }
                if (c is ICanvasRaycastFilter filter && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    return false;
                }
                if (groupsCount && c is CanvasGroup group)
                {
                    if (!group.BlocksRaycasts)
                    {
                        return false;
                    }
                    if (group.IgnoreParentGroups)
                    {
                        groupsCount = false;
                    }
                }
            }
            if (stop)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Called by a clipper: draw only inside <paramref name="clipRect"/> (root-canvas units), or not clipped.</summary>
    public virtual void SetClipRect(Rect clipRect, bool validRect)
    {
        if (validRect)
        {
            CanvasRenderer.EnableRectClipping(clipRect);
        }
        else
        {
            CanvasRenderer.DisableRectClipping();
        }
    }

    protected internal override void OnEnabled()
    {
        _ = CanvasRenderer;
        SetAllDirty();
    }

    protected internal override void OnDisabled()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        if (m_canvasRenderer != null && !m_canvasRenderer.IsDestroyed)
        {
            m_canvasRenderer.Clear();
        }
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnDestroyed()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!IsActive())
        {
            return;
        }
        if (CanvasUpdateRegistry.IsRebuildingLayout())
        {
            SetVerticesDirty();
        }
        else
        {
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public override void OnTransformParentChanged()
    {
        if (IsActive())
        {
            SetAllDirty();
        }
    }

    protected internal override void OnCanvasHierarchyChanged()
    {
        m_canvasStamp = -1;
    }

    protected internal override void OnCanvasScaleChanged()
    {
        if (IsActive())
        {
            SetAllDirty();
        }
    }
}

/// <summary>A component that refines where a graphic on its object answers the pointer.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
