namespace Engine.UI;

/// <summary>
/// A graphic that stencil masks and rectangle masks above it can hide.
/// <list type="bullet">
/// <item>Its stencil value is the number of enabled stencil masks above it up to the canvas drawn on
/// its own (<see cref="MaskUtilities.GetStencilDepth"/>), worked out again at the material rebuild after a
/// mask or the hierarchy changed.</item>
/// <item>At depth d &gt; 0 it draws with its own stencil material: reference (1 &lt;&lt; d) - 1, keep, equal,
/// all colours, read mask (1 &lt;&lt; d) - 1, write mask 0. Depth 8 or more cannot be masked: it logs once and draws unmasked.</item>
/// <item>The nearest rectangle mask above it clips it (<see cref="IClippable"/>).</item>
/// </list>
/// </summary>
public abstract class MaskableGraphic : Graphic, IClippable, IMaskable, IMaterialModifier
{
    /// <summary>The deepest stencil nesting drawn masked; 8 or more is drawn unmasked (the stencil has 8 bits, one per level plus headroom for the mask writing the next).</summary>
    public const int MaxStencilDepth = 7;

    private static bool s_reportedTooDeep;

    private bool m_maskable = true;
    private bool m_shouldRecalculateStencil = true;
    private int m_stencilValue;
    private Material? m_maskMaterial;
    private RectMask2D? m_parentMask;

    public bool Maskable
    {
        get => m_maskable;
        set
        {
            if (m_maskable != value)
            {
                m_maskable = value;
                m_shouldRecalculateStencil = true;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>Set by a stencil mask on the same object: the graphic draws the mask's shape, not against it.</summary>
    public bool IsMaskingGraphic { get; set; }

    /// <summary>The stencil depth as of the last material rebuild.</summary>
    public int StencilValue
    {
        get
        {
            if (m_shouldRecalculateStencil)
            {
                RecalculateStencilValue();
            }
            return m_stencilValue;
        }
    }

    /// <summary>Its own stencil material (null at depth 0).</summary>
    public Material? MaskMaterial => m_maskMaterial;

    /// <summary>The rectangle mask that clips it, if any.</summary>
    public RectMask2D? ParentMask => m_parentMask;

    SceneObject IClippable.SceneObject => SceneObject;

    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        var toUse = baseMaterial;
        if (m_shouldRecalculateStencil)
        {
            RecalculateStencilValue();
        }
        if (m_stencilValue > 0 && !IsMaskingGraphic)
        {
            if (m_stencilValue > MaxStencilDepth)
            {
                if (!s_reportedTooDeep)
                {
                    s_reportedTooDeep = true;
                    EngineLog.LogError($"'{SceneObject.Path}' is under {m_stencilValue} stencil masks; at most {MaxStencilDepth} are supported. It is drawn unmasked.");
                }
                StencilMaterial.Remove(m_maskMaterial);
                m_maskMaterial = null;
                return toUse;
            }
            int bits = (1 << m_stencilValue) - 1;
            var maskMaterial = StencilMaterial.Add(toUse, bits, StencilOp.Keep, CompareFunction.Equal, ColorWriteMask.All, bits, 0);
            StencilMaterial.Remove(m_maskMaterial);
            m_maskMaterial = maskMaterial;
            toUse = m_maskMaterial;
        }
        else if (m_maskMaterial != null)
        {
            StencilMaterial.Remove(m_maskMaterial);
            m_maskMaterial = null;
        }
        return toUse;
    }

    public virtual void RecalculateMasking()
    {
        StencilMaterial.Remove(m_maskMaterial);
        m_maskMaterial = null;
        m_shouldRecalculateStencil = true;
        SetMaterialDirty();
    }

    public virtual void RecalculateClipping() => UpdateClipParent();

    public virtual void Cull(Rect clipRect, bool validRect)
    {
        CanvasRenderer.Cull = !validRect;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        m_shouldRecalculateStencil = true;
        UpdateClipParent();
        SetMaterialDirty();
        if (IsMaskingGraphic)
        {
            MaskUtilities.NotifyStencilStateChanged(this);
        }
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        m_shouldRecalculateStencil = true;
        UpdateClipParent();
        StencilMaterial.Remove(m_maskMaterial);
        m_maskMaterial = null;
        if (IsMaskingGraphic)
        {
            MaskUtilities.NotifyStencilStateChanged(this);
        }
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        StencilMaterial.Remove(m_maskMaterial);
        m_maskMaterial = null;
        m_parentMask?.RemoveClippable(this);
        m_parentMask = null;
    }

    public override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        if (!IsActive())
        {
            return;
        }
        m_shouldRecalculateStencil = true;
        UpdateClipParent();
        SetMaterialDirty();
    }

    protected internal override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        if (!IsActive())
        {
            return;
        }
        m_shouldRecalculateStencil = true;
        UpdateClipParent();
        SetMaterialDirty();
    }

    private void RecalculateStencilValue()
    {
        m_stencilValue = m_maskable ? MaskUtilities.GetStencilDepth(SceneObject, MaskUtilities.FindRootSortOverrideCanvas(SceneObject)) : 0;
        m_shouldRecalculateStencil = false;
    }

    private void UpdateClipParent()
    {
        var newParent = m_maskable && IsActive() ? MaskUtilities.GetRectMaskForClippable(this) : null;
        if (m_parentMask != null && (newParent != m_parentMask || !newParent.IsActive()))
        {
            m_parentMask.RemoveClippable(this);
            CanvasRenderer.DisableRectClipping();
            CanvasRenderer.Cull = false;
        }
        if (newParent != null && newParent.IsActive())
        {
            newParent.AddClippable(this);
        }
        m_parentMask = newParent;
    }
}
