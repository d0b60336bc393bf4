using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// A stencil mask whose mark stays after its own subtree: its graphic writes its shape into the stencil
/// (value 1 at depth 0; at depth d the bit 1 &lt;&lt; d where the lower bits are set) and no pop material takes
/// it out again. An <see cref="InverseStencilMaskFill"/> drawn later at the same level then leaves the shape
/// out, showing a hole. Nested 8 or more deep it logs an error and draws with its base material.
/// Disabling it releases its material and tells the graphics below that the stencil changed.
/// </summary>
public class InverseStencilMaskHole : Mask
{
    public const string TooDeepMessage = "Attempting to use a stencil mask with depth > 8";

    private Material? m_maskMaterial;

    /// <summary>The material its graphic draws with now (tests).</summary>
    public Material? MaskMaterial => m_maskMaterial;

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!MaskEnabled())
        {
            return baseMaterial;
        }
        int depth = MaskUtilities.GetStencilDepth(SceneObject, MaskUtilities.FindRootSortOverrideCanvas(SceneObject));
        if (depth >= 8)
        {
            EngineLog.LogError(TooDeepMessage + " (" + SceneObject.Path + ")");
            return baseMaterial;
        }
        // The mark stays after the subtree: nothing is drawn to take it out.
        Graphic!.CanvasRenderer.PopMaterialCount = 0;
        InverseStencilMaskMaterial.Remove(m_maskMaterial);
        Material? material;
        if (depth == 0)
        {
            material = InverseStencilMaskMaterial.Add(baseMaterial, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All);
        }
        else
        {
            int bit = 1 << depth;
            material = InverseStencilMaskMaterial.Add(baseMaterial, bit | (bit - 1), StencilOp.Replace, CompareFunction.Equal, ColorWriteMask.All, bit - 1, bit | (bit - 1));
        }
        m_maskMaterial = material;
        return material ?? baseMaterial;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        InverseStencilMaskMaterial.Remove(m_maskMaterial);
        m_maskMaterial = null;
    }
}
