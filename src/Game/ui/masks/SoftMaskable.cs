using Corvel.Core;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Put on a graphic that soft masks above it should mask: it attaches to every <see cref="SoftMask"/> on its
/// object and ancestors and, as a material modifier, swaps the graphic's material for the replacement made by
/// the nearest enabled one. A shader that cannot be masked leaves the graphic unmasked, with one warning.
/// Enabled or re-parented: finds its masks again. Disabled: detaches from them. Either way the graphic's
/// material is rebuilt.
/// </summary>
public class SoftMaskable : UIBehaviour, IMaterialModifier
{
    private Graphic? m_graphic;
    private bool m_shaderNotSupported;
    private readonly List<SoftMask> m_masks = new();

    public Graphic? Graphic => m_graphic != null && !m_graphic.IsDestroyed ? m_graphic : m_graphic = GetComponent<Graphic>();

    /// <summary>Every soft mask on this object and above it, nearest first.</summary>
    public IReadOnlyList<SoftMask> Masks => m_masks;

    public SoftMask? GetActiveMask()
    {
        for (int i = 0; i < m_masks.Count; i++)
        {
            if (m_masks[i].IsMaskingEnabled)
            {
                return m_masks[i];
            }
        }
        return null;
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        var mask = GetActiveMask();
        if (mask == null)
        {
            return baseMaterial;
        }
        var replacement = mask.GetMaterialReplacement(baseMaterial);
        if (replacement != null)
        {
            return replacement;
        }
        if (!m_shaderNotSupported)
        {
            m_shaderNotSupported = true;
            Corvel.Core.Logging.Log.Warning(LogID.UI, "{0} does not support Soft Masking", SceneObject.Path + " (shader " + baseMaterial.Shader.Name + ")");
        }
        return baseMaterial;
    }

    public void Invalidate() => Graphic?.SetMaterialDirty();

    public void FindMasksAndInvalidate()
    {
        RemoveExistingMasks();
        var found = ListPool<SoftMask>.Get();
        SoftMask.GatherMasks(SceneObject, found);
        for (int i = 0; i < found.Count; i++)
        {
            var mask = found[i];
            if (mask.WillBeDestroyed)
            {
                continue;
            }
            m_masks.Add(mask);
            mask.AttachSoftMaskable(this);
        }
        ListPool<SoftMask>.Release(found);
        Invalidate();
    }

    public void RemoveExistingMasks()
    {
        for (int i = 0; i < m_masks.Count; i++)
        {
            m_masks[i].DetachSoftMaskable(this);
        }
        m_masks.Clear();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        FindMasksAndInvalidate();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        RemoveExistingMasks();
        Invalidate();
    }

    public override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        // A disabled maskable finds its masks when it is enabled again; attaching it now would leave it listed.
        if (IsActive())
        {
            FindMasksAndInvalidate();
        }
    }
}
