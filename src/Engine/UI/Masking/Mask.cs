using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A stencil mask: the graphic on its object writes its shape into the stencil, everything below
/// draws only inside it, and after the subtree the same mesh is drawn again (a pop material) to
/// take the shape out of the stencil. At stencil depth d (masks above it) the mask writes bit 1 &lt;&lt; d
/// where the lower d bits are set; at depth 0 it writes 1 everywhere it draws. The mask's own graphic
/// is visible unless <see cref="ShowMaskGraphic"/> is off. Depth 8 or more logs once and does not mask.
/// </summary>
public class Mask : UIBehaviour, IMaterialModifier, ICanvasRaycastFilter
{
    private static bool s_reportedTooDeep;

    private bool m_showMaskGraphic = true;
    private Graphic? m_graphic;
    private Material? m_maskMaterial;
    private Material? m_unmaskMaterial;

    public Graphic? Graphic => m_graphic != null && !m_graphic.IsDestroyed ? m_graphic : m_graphic = GetComponent<Graphic>();

    public bool ShowMaskGraphic
    {
        get => m_showMaskGraphic;
        set
        {
            if (m_showMaskGraphic != value)
            {
                m_showMaskGraphic = value;
                Graphic?.SetMaterialDirty();
            }
        }
    }

    public virtual bool MaskEnabled() => IsActive() && Graphic != null;

    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!MaskEnabled())
        {
            return baseMaterial;
        }
        var stop = MaskUtilities.FindRootSortOverrideCanvas(SceneObject);
        int depth = MaskUtilities.GetStencilDepth(SceneObject, stop);
        if (depth >= 8)
        {
            if (!s_reportedTooDeep)
            {
                s_reportedTooDeep = true;
                EngineLog.LogError($"The stencil mask '{SceneObject.Path}' is nested {depth} deep; at most 7 masks may be nested. It does not mask.");
            }
            StencilMaterial.Remove(m_maskMaterial);
            StencilMaterial.Remove(m_unmaskMaterial);
            m_maskMaterial = null;
            m_unmaskMaterial = null;
            Graphic!.CanvasRenderer.PopMaterialCount = 0;
            return baseMaterial;
        }
        int bit = 1 << depth;
        var colorMask = m_showMaskGraphic ? ColorWriteMask.All : ColorWriteMask.None;
        Material mask, unmask;
        if (depth == 0)
        {
            mask = StencilMaterial.Add(baseMaterial, 1, StencilOp.Replace, CompareFunction.Always, colorMask);
            unmask = StencilMaterial.Add(baseMaterial, 1, StencilOp.Zero, CompareFunction.Always, ColorWriteMask.None);
        }
        else
        {
            mask = StencilMaterial.Add(baseMaterial, bit | (bit - 1), StencilOp.Replace, CompareFunction.Equal, colorMask, bit - 1, bit | (bit - 1));
            unmask = StencilMaterial.Add(baseMaterial, bit - 1, StencilOp.Replace, CompareFunction.Equal, ColorWriteMask.None, bit - 1, bit | (bit - 1));
        }
        StencilMaterial.Remove(m_maskMaterial);
        StencilMaterial.Remove(m_unmaskMaterial);
        m_maskMaterial = mask;
        m_unmaskMaterial = unmask;
        var renderer = Graphic!.CanvasRenderer;
        renderer.PopMaterialCount = 1;
        renderer.SetPopMaterial(unmask, 0);
        return mask;
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return true;
        }
        return RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
    }

    protected internal override void OnEnabled()
    {
        var graphic = Graphic;
        if (graphic != null)
        {
            graphic.CanvasRenderer.HasPopInstruction = true;
            graphic.SetMaterialDirty();
            if (graphic is MaskableGraphic maskable)
            {
                maskable.IsMaskingGraphic = true;
            }
        }
        MaskUtilities.NotifyStencilStateChanged(this);
    }

    protected internal override void OnDisabled()
    {
        var graphic = Graphic;
        if (graphic != null)
        {
            graphic.SetMaterialDirty();
            graphic.CanvasRenderer.HasPopInstruction = false;
            graphic.CanvasRenderer.PopMaterialCount = 0;
            if (graphic is MaskableGraphic maskable)
            {
                maskable.IsMaskingGraphic = false;
            }
        }
        StencilMaterial.Remove(m_maskMaterial);
        StencilMaterial.Remove(m_unmaskMaterial);
        m_maskMaterial = null;
        m_unmaskMaterial = null;
        MaskUtilities.NotifyStencilStateChanged(this);
    }
}
