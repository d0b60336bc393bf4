using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// An image that draws only where the stencil does not carry the mark of the level below it (a
/// <see cref="InverseStencilMaskHole"/> drawn before it), in colour without alpha, and after its subtree
/// clears (at the first level) or restores the stencil over its own area. With s = stencil depth + 1
/// (0 when not maskable), bit = 1 &lt;&lt; s: it draws with stencil (bit - 1) &gt;&gt; 1, keep, equal, read mask
/// bit - 1; afterwards s = 1 writes 0 comparing always, other levels write bit - 1 where the lower bits match.
/// Like the hole, it refuses to mask 8 or more levels deep (the stencil has 8 bits): it logs and draws plainly.
/// Enabling turns its after-subtree drawing on; disabling turns it off and releases its materials.
/// </summary>
public class InverseStencilMaskFill : Engine.UI.Image
{
    public const ColorWriteMask ColourWriteMaskRGB = (ColorWriteMask)14;

    private Material? m_unmaskMaterial;
    private Material? m_fillMaterial;

    /// <summary>The material drawn after the subtree (tests).</summary>
    public Material? UnmaskMaterial => m_unmaskMaterial;

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        int s = Maskable ? StencilValue + 1 : 0;
        var renderer = CanvasRenderer;
        if (s >= 8)
        {
            EngineLog.LogError(InverseStencilMaskHole.TooDeepMessage + " (" + SceneObject.Path + ")");
            ReleaseMaterials();
            renderer.PopMaterialCount = 0;
            return baseMaterial;
        }
        int bit = 1 << s;
        var draw = baseMaterial;
        if (s > 0 && !HasActiveStencilMask())
        {
            var fill = StencilMaterial.Add(baseMaterial, (bit - 1) >> 1, StencilOp.Keep, CompareFunction.Equal, ColourWriteMaskRGB, bit - 1, 0);
            StencilMaterial.Remove(m_fillMaterial);
            m_fillMaterial = fill;
            draw = fill;
        }
        else
        {
            StencilMaterial.Remove(m_fillMaterial);
            m_fillMaterial = null;
        }
        var unmask = s == 1
            ? StencilMaterial.Add(baseMaterial, 1, StencilOp.Zero, CompareFunction.Always, ColorWriteMask.None)
            : StencilMaterial.Add(baseMaterial, bit - 1, StencilOp.Replace, CompareFunction.Equal, ColorWriteMask.None, bit - 1, bit | (bit - 1));
        StencilMaterial.Remove(m_unmaskMaterial);
        m_unmaskMaterial = unmask;
        renderer.PopMaterialCount = 1;
        renderer.SetPopMaterial(unmask, 0);
        return draw;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CanvasRenderer.HasPopInstruction = true;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        var renderer = CanvasRenderer;
        renderer.HasPopInstruction = false;
        renderer.PopMaterialCount = 0;
        ReleaseMaterials();
    }

    private void ReleaseMaterials()
    {
        StencilMaterial.Remove(m_unmaskMaterial);
        m_unmaskMaterial = null;
        StencilMaterial.Remove(m_fillMaterial);
        m_fillMaterial = null;
    }

    private bool HasActiveStencilMask()
    {
        var mask = GetComponent<Mask>();
        return mask != null && mask.IsActive();
    }
}
