namespace Engine.UI;

/// <summary>
/// What a canvas draws for one object: a mesh, one material per sub-mesh, a main texture, an
/// optional rectangle clip (in root-canvas units), a cull flag, and "pop" materials that draw the same
/// mesh again after all of the object's children (a stencil mask restoring the stencil, for example).
/// Its alpha is multiplied by the canvas groups above it when drawn. Every change marks the canvas
/// for redrawing; nothing is redrawn while nothing changes.
/// </summary>
public sealed class CanvasRenderer : Component
{
    private Mesh? m_mesh;
    private Material?[] m_materials = new Material?[1];
    private int m_materialCount;
    private Material?[] m_popMaterials = Array.Empty<Material?>();
    private int m_popMaterialCount;
    private Texture? m_texture;
    private bool m_clipping;
    private Rect m_clipRect;
    private bool m_cull;
    private Color m_color = Color.White;
    private Canvas? m_canvas;
    private int m_canvasHierarchyStamp = -1;

    public Mesh? Mesh => m_mesh;

    public int MaterialCount
    {
        get => m_materialCount;
        set
        {
            value = Math.Max(0, value);
            if (value > m_materials.Length)
            {
                Array.Resize(ref m_materials, value);
            }
            for (int i = value; i < m_materialCount; i++)
            {
                m_materials[i] = null;
            }
            if (m_materialCount != value)
            {
                m_materialCount = value;
                MarkDirty();
            }
        }
    }

    public int PopMaterialCount
    {
        get => m_popMaterialCount;
        set
        {
            value = Math.Max(0, value);
            if (value > m_popMaterials.Length)
            {
                Array.Resize(ref m_popMaterials, value);
            }
            for (int i = value; i < m_popMaterialCount; i++)
            {
                m_popMaterials[i] = null;
            }
            if (m_popMaterialCount != value)
            {
                m_popMaterialCount = value;
                MarkDirty();
            }
        }
    }

    /// <summary>True when pop materials are drawn after the children.</summary>
    public bool HasPopInstruction
    {
        get => m_popMaterialCount > 0;
        set
        {
            if (!value)
            {
                PopMaterialCount = 0;
            }
            else if (m_popMaterialCount == 0)
            {
                PopMaterialCount = 1;
            }
        }
    }

    public Texture? Texture => m_texture;

    public bool HasRectClipping => m_clipping;

    /// <summary>The clip rectangle in root-canvas units.</summary>
    public Rect ClippingRect => m_clipRect;

    /// <summary>A culled renderer draws nothing (set by clipping when it lies wholly outside).</summary>
    public bool Cull
    {
        get => m_cull;
        set
        {
            if (m_cull != value)
            {
                m_cull = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Set whenever what it draws changed; the canvas clears it after rebuilding its draw list.</summary>
    public bool IsDirty { get; internal set; } = true;

    /// <summary>The canvas group alpha product, as of the canvas's last draw-list build.</summary>
    public float InheritedAlpha { get; internal set; } = 1f;

    /// <summary>Position in its canvas's draw order (0 first), as of the last build; -1 when not drawn.</summary>
    public int AbsoluteDepth { get; internal set; } = -1;

    public void SetMesh(Mesh? mesh)
    {
        m_mesh = mesh;
        MarkDirty();
    }

    public Mesh? GetMesh() => m_mesh;

    /// <summary>Draws nothing until a new mesh is set.</summary>
    public void Clear()
    {
        m_mesh = null;
        m_texture = null;
        MarkDirty();
    }

    public void SetMaterial(Material? material, int index)
    {
        if (index >= m_materialCount)
        {
            MaterialCount = index + 1;
        }
        if (!ReferenceEquals(m_materials[index], material))
        {
            m_materials[index] = material;
            MarkDirty();
        }
    }

    /// <summary>Sets the single material and the main texture.</summary>
    public void SetMaterial(Material? material, Texture? texture)
    {
        MaterialCount = 1;
        SetMaterial(material, 0);
        SetTexture(texture);
    }

    public Material? GetMaterial(int index = 0) => (uint)index < (uint)m_materialCount ? m_materials[index] : null;

    public void SetPopMaterial(Material? material, int index)
    {
        if (index >= m_popMaterialCount)
        {
            PopMaterialCount = index + 1;
        }
        if (!ReferenceEquals(m_popMaterials[index], material))
        {
            m_popMaterials[index] = material;
            MarkDirty();
        }
    }

    public Material? GetPopMaterial(int index) => (uint)index < (uint)m_popMaterialCount ? m_popMaterials[index] : null;

    public void SetTexture(Texture? texture)
    {
        if (!ReferenceEquals(m_texture, texture))
        {
            m_texture = texture;
            MarkDirty();
        }
    }

    /// <summary>There are no split-alpha textures here: kept for callers, does nothing.</summary>
    public void SetAlphaTexture(Texture? texture)
    {
    }

    public void EnableRectClipping(Rect rect)
    {
        if (!m_clipping || m_clipRect != rect)
        {
            m_clipping = true;
            m_clipRect = rect;
            MarkDirty();
        }
    }

    public void DisableRectClipping()
    {
        if (m_clipping)
        {
            m_clipping = false;
            MarkDirty();
        }
    }

    public void SetColor(Color color)
    {
        if (m_color != color)
        {
            m_color = color;
            MarkDirty();
        }
    }

    public Color GetColor() => m_color;

    public void SetAlpha(float alpha) => SetColor(m_color.WithAlpha(alpha));

    public float GetAlpha() => m_color.A;

    /// <summary>The alpha of the canvas groups above, multiplied (computed now).</summary>
    public float GetInheritedAlpha() => CanvasGroup.InheritedAlpha(SceneObject);

    /// <summary>The canvas whose draw list holds this renderer (the nearest sorting root above it).</summary>
    public Canvas? DrawCanvas
    {
        get
        {
            if (m_canvasHierarchyStamp != SceneObject.s_hierarchyChangeCount || m_canvas == null || !m_canvas.IsActiveAndEnabled)
            {
                m_canvas = Canvas.FindDrawRoot(SceneObject);
                m_canvasHierarchyStamp = SceneObject.s_hierarchyChangeCount;
            }
            return m_canvas;
        }
    }

    internal void MarkDirty()
    {
        IsDirty = true;
        if (SceneObject != null && !IsDestroyed)
        {
            DrawCanvas?.MarkGeometryDirty();
        }
    }

    protected internal override void OnEnabled() => MarkDirty();

    protected internal override void OnDisabled() => MarkDirty();

    protected internal override void OnDestroyed() => DrawCanvas?.MarkGeometryDirty();
}
