/*
 * Supplies maskables with replacement materials and writes the current mask values into them.
 * GetMaterialReplacement classifies the base material's shader, creates or reuses an entry in
 * m_replacementMaterials and, if the values are already current, fills it at once. Before each
 * render OnWillRenderCanvases decides between a full, a partial and no update, and runs
 * DoMaterialUpdate on this mask, its parents and its children. An update recalculates the mask's
 * parameters, gathers the chain of enabled masks, stages the chain in one static record and
 * applies that to the replacements. The next mask overwrites the record, so staging and applying
 * must follow each other directly.
 */
using System.Numerics;
using Corvel.Core;
using Engine;
using Engine.UI;

namespace Corvel.UI;

// Replacement materials and the per-render update that keeps them current.
public partial class SoftMask
{
    public const string ShaderTag = "SoftMaskMaterial";

    public enum ShaderType
    {
        DefaultUI = 0,
        DefaultETC1UI = 1,
        SupportedAuto = 2,
        SupportedManual = 3,
        Unsupported = 4,
    }

    /// <summary>Shader property ids, resolved once.</summary>
    public static class Ids
    {
        public static readonly int SoftMask0 = Shader.PropertyToID("_SoftMask0");
        public static readonly int SoftMask1 = Shader.PropertyToID("_SoftMask1");
        public static readonly int SoftMask2 = Shader.PropertyToID("_SoftMask2");
        public static readonly int SoftMask3 = Shader.PropertyToID("_SoftMask3");
        /// <summary>
        /// Indexed by position in the chain: slot 0 belongs to the nearest enabled mask, higher
        /// slots to masks further up.
        /// </summary>
        public static readonly int[] SoftMaskS = { SoftMask0, SoftMask1, SoftMask2, SoftMask3 };
        public static readonly int SoftMask_BorderMode = Shader.PropertyToID("_SoftMask_BorderMode");
        public static readonly int SoftMask_InvertOutsides = Shader.PropertyToID("_SoftMask_InvertOutsides");
        public static readonly int SoftMask_WorldToMask = Shader.PropertyToID("_SoftMask_WorldToMask");
        public static readonly int SoftMask_Rect = Shader.PropertyToID("_SoftMask_Rect");
        public static readonly int SoftMask_UVRect = Shader.PropertyToID("_SoftMask_UVRect");
        public static readonly int SoftMask_BorderRect = Shader.PropertyToID("_SoftMask_BorderRect");
        public static readonly int SoftMask_uu1_uu2 = Shader.PropertyToID("_SoftMask_uu1_uu2");
        public static readonly int SoftMask_aa1_w = Shader.PropertyToID("_SoftMask_aa1_w");
        public static readonly int SoftMask_repeat = Shader.PropertyToID("_SoftMask_repeat");
    }

    /// <summary>The staged values of a chain of up to four masks; one record serves every mask.</summary>
    public sealed class AllMaskParameters
    {
        public readonly float[] BorderModes = new float[MAX_NESTED_DEPTH];
        public readonly float[] InvertOutsides = new float[MAX_NESTED_DEPTH];
        public readonly Matrix4x4[] WorldToMasks = new Matrix4x4[MAX_NESTED_DEPTH];
        public readonly Vector4[] MaskRects = new Vector4[MAX_NESTED_DEPTH];
        public readonly Vector4[] MaskRectUVs = new Vector4[MAX_NESTED_DEPTH];
        public readonly Vector4[] MaskBorders = new Vector4[MAX_NESTED_DEPTH];
        /// <summary>
        /// Sixteen spans per mask, laid end to end: span k of mask i is at 16 * i + k.
        /// </summary>
        public readonly Vector4[] Borders_uu1_uu2 = new Vector4[MAX_NESTED_DEPTH * SlicedTiledBorders.MAX_VARIANTS];
        public readonly Vector4[] Borders_aa1_w = new Vector4[MAX_NESTED_DEPTH * SlicedTiledBorders.MAX_VARIANTS];
        public readonly Vector4[] Borders_repeat = new Vector4[MAX_NESTED_DEPTH * SlicedTiledBorders.MAX_VARIANTS];
        public bool AllMasksAreSimple;
    }

    /// <summary>
    /// The keyword at index n stands for a chain of n + 1 masks.
    /// </summary>
    private static readonly string[] s_depthKeywords = { "SOFTMASK_DEPTH_1", "SOFTMASK_DEPTH_2", "SOFTMASK_DEPTH_3", "SOFTMASK_DEPTH_4" };

    public const string SimpleKeyword = "SOFTMASK_SIMPLE";

    /// <summary>
    /// Created on first use and then overwritten by each update, so a caller must not hold on to
    /// its values across another mask's update.
    /// </summary>
    private static AllMaskParameters? s_sharedParameters;

    private static readonly HashSet<string> s_reportedTags = new(StringComparer.Ordinal);

    /// <summary>
    /// How a material's shader takes soft masking: by its "SoftMaskMaterial" tag ("Auto", "Manual"), or as
    /// the engine's default (or split-alpha) UI shader. An unknown tag value cannot be masked: it is logged
    /// once per value and treated as unsupported, so one odd shader does not abort the whole material rebuild.
    /// </summary>
    public static ShaderType GetShaderType(Material material)
    {
        string tag = material.Shader.FindTag(ShaderTag);
        switch (tag)
        {
            case "Auto":
                return ShaderType.SupportedAuto;
            case "Manual":
                return ShaderType.SupportedManual;
            // An empty tag is no error: such a shader may still be one of the two canvas defaults,
            // which are recognised by reference below.
            case "":
                break;
            default:
                // Add returns false for a value seen before, which is what limits the log to one
                // line per value.
                if (s_reportedTags.Add(tag))
                {
                    Corvel.Core.Logging.Log.Error(LogID.UI, "Unknown value for shader tag SoftMaskMaterial: {0}", tag);
                }
                return ShaderType.Unsupported;
        }
        if (ReferenceEquals(material.Shader, Engine.UI.Canvas.GetDefaultCanvasMaterial().Shader))
        {
            return ShaderType.DefaultUI;
        }
        if (ReferenceEquals(material.Shader, Engine.UI.Canvas.GetETC1SupportedCanvasMaterial().Shader))
        {
            return ShaderType.DefaultETC1UI;
        }
        return ShaderType.Unsupported;
    }

    /// <summary>The material a maskable draws with instead of <paramref name="baseMaterial"/>; null when its shader cannot be masked.</summary>
    public Material? GetMaterialReplacement(Material baseMaterial)
    {
        // A hit may be null: a shader that cannot be masked is remembered as well, so its material
        // is not classified again on each request.
        if (m_replacementMaterials.TryGetValue(baseMaterial, out var cached))
        {
            return cached;
        }
        PruneDestroyedBases();
        var type = GetShaderType(baseMaterial);
        // The two default shaders are swapped for their soft-masked counterparts, an Auto shader
        // is kept on a copy, and a Manual one is used as it is, so mask values go straight into
        // the base material.
        Material? replacement = type switch
        {
            ShaderType.DefaultUI => new Material(DefaultShader),
            ShaderType.DefaultETC1UI => new Material(DefaultETC1Shader),
            ShaderType.SupportedAuto => new Material(baseMaterial),
            ShaderType.SupportedManual => baseMaterial,
            _ => null,
        };
        m_replacementMaterials[baseMaterial] = replacement;
        if (replacement == null)
        {
            return null;
        }
        // For a Manual shader the replacement is the base material itself, which must keep its own
        // name and flags.
        if (type != ShaderType.SupportedManual)
        {
            replacement.CopyPropertiesFromMaterial(baseMaterial);
            replacement.Name = baseMaterial.Name + " (Soft Masked)";
            replacement.HideFlags = HideFlags.HideAndDontSave;
        }
        // When dirty, the coming full update will fill the new material. Otherwise nothing might
        // touch it until the mask moves, and a partial update would not set its keywords and
        // textures, so it gets a full write now.
        if (!m_dirty)
        {
            if (m_maskParamsHaveBeenCalculated)
            {
                var chain = ListPool<SingleMaskParameters>.Get();
                GetSingleMaskParameters(chain);
                var staged = GetAllMaskParameters(chain, isFullUpdate: true);
                ApplyParametersToMaterial(replacement, staged, chain, isFullUpdate: true);
                ListPool<SingleMaskParameters>.Release(chain);
            }
            else
            {
                // There are no values to write yet, so a full update is requested for the next
                // render.
                m_dirty = true;
            }
        }
        return replacement;
    }

    /// <summary>The before-render handler: a full update when dirty, a partial one when only the transform moved.</summary>
    public void OnWillRenderCanvases()
    {
        if (!IsMaskingEnabled)
        {
            return;
        }
        bool full;
        if (m_dirty)
        {
            full = true;
        }
        else if (!MaskTransform.HasChanged)
        {
            return;
        }
        else if (m_doFullUpdateForNextTransformChange)
        {
            // Used up by the first move seen while not dirty; later moves take the partial path.
            m_doFullUpdateForNextTransformChange = false;
            full = true;
        }
        else
        {
            full = false;
        }
        DoMaterialUpdate(full);
        for (int i = 0; i < m_parentMasks.Count; i++)
        {
            m_parentMasks[i].DoMaterialUpdate(full);
        }
        // The chain of a child mask includes this mask's parameters, so its replacements would
        // otherwise keep the old rectangle and matrix. This mask has to be calculated first, as it
        // is above.
        for (int i = 0; i < m_childMasks.Count; i++)
        {
            m_childMasks[i].DoMaterialUpdate(full);
        }
    }

    private void DoMaterialUpdate(bool isFullUpdate)
    {
        // Checked again because the parents and children reached from another mask's handler may
        // be disabled or without a canvas.
        if (!IsMaskingEnabled)
        {
            return;
        }
        if (m_replacementMaterials.Count == 0)
        {
            // Needed even without replacements of its own, since masks below read these parameters
            // through their chains.
            CalculateMaskParameters(isFullUpdate);
        }
        else
        {
            var chain = ListPool<SingleMaskParameters>.Get();
            CalculateMaskParameters(isFullUpdate);
            GetSingleMaskParameters(chain);
            var staged = GetAllMaskParameters(chain, isFullUpdate);
            foreach (var replacement in m_replacementMaterials.Values)
            {
                // Entries are null for shaders that cannot be masked, and a Manual entry is a base
                // material that may have been destroyed elsewhere.
                if (replacement != null && !replacement.IsDestroyed)
                {
                    ApplyParametersToMaterial(replacement, staged, chain, isFullUpdate);
                }
            }
            ListPool<SingleMaskParameters>.Release(chain);
        }
        // A partial update started by a related mask must not clear the flag, or this mask's own
        // pending full update would be lost.
        if (isFullUpdate)
        {
            m_dirty = false;
        }
        // Without this the next render would see the same move again and update every time.
        MaskTransform.HasChanged = false;
    }

    /// <summary>This mask and its nearest enabled ancestors, up to four.</summary>
    internal void GetSingleMaskParameters(List<SingleMaskParameters> into)
    {
        // Walks upward from this mask, adding only enabled ones. With a disabled parent A and
        // enabled ancestors B and C above it, the chain is this mask, B, C. The parameter objects
        // are added by reference, so they must be up to date before staging.
        SoftMask? mask = this;
        while (mask != null)
        {
            if (mask.IsMaskingEnabled)
            {
                into.Add(mask.m_parameters);
                if (into.Count >= MAX_NESTED_DEPTH)
                {
                    return;
                }
            }
            SoftMask? next = null;
            // m_parentMasks is gathered from the parent outward, so the first enabled entry is the
            // nearest one.
            foreach (var parent in mask.m_parentMasks)
            {
                if (parent.IsMaskingEnabled)
                {
                    next = parent;
                    break;
                }
            }
            mask = next;
        }
    }

    /// <summary>
    /// Copies the chain into the shared record by position. The flag must match the one given to
    /// ApplyParametersToMaterial: after a partial staging, BorderModes and InvertOutsides may still
    /// hold another mask's values, and only a partial apply leaves them unsent.
    /// </summary>
    internal static AllMaskParameters GetAllMaskParameters(List<SingleMaskParameters> chain, bool isFullUpdate)
    {
        var all = s_sharedParameters ??= new AllMaskParameters();
        all.AllMasksAreSimple = true;
        for (int i = 0; i < chain.Count; i++)
        {
            var p = chain[i];
            // A single sliced or tiled mask anywhere in the chain makes the whole chain
            // non-simple, and border data is then staged for the simple masks in it as well.
            all.AllMasksAreSimple &= p.borderMode == BorderMode.Simple;
            all.WorldToMasks[i] = p.worldToMask;
            all.MaskRects[i] = p.maskRect;
            all.MaskRectUVs[i] = p.maskRectUV;
            if (isFullUpdate)
            {
                all.InvertOutsides[i] = p.invertOutsides ? 1f : 0f;
                all.BorderModes[i] = (float)p.borderMode;
            }
        }
        if (!all.AllMasksAreSimple)
        {
            for (int i = 0; i < chain.Count; i++)
            {
                var p = chain[i];
                all.MaskBorders[i] = p.maskBorder;
                var spans = p.slicedTiledBorders;
                for (int k = 0; k < SlicedTiledBorders.MAX_VARIANTS; k++)
                {
                    // For example, span 5 of the third mask (i = 2) goes to 16 * 2 + 5 = 37.
                    int index = (SlicedTiledBorders.MAX_VARIANTS * i) + k;
                    all.Borders_uu1_uu2[index] = spans.borders_uu1_uu2[k];
                    all.Borders_aa1_w[index] = spans.borders_aa1_w[k];
                    all.Borders_repeat[index] = spans.borders_repeat[k];
                }
            }
        }
        return all;
    }

    /// <summary>
    /// Writes the staged record into one material. Keywords, textures, modes and UVs change only
    /// with settings or the chain and go out on a full update; rectangles and matrices go out each
    /// time.
    /// </summary>
    internal static void ApplyParametersToMaterial(Material material, AllMaskParameters all, List<SingleMaskParameters> chain, bool isFullUpdate)
    {
        if (isFullUpdate)
        {
            for (int i = 0; i < s_depthKeywords.Length; i++)
            {
                // Turns on exactly the keyword for the chain's length and turns off the others,
                // since a material may carry one from an earlier, longer or shorter chain. Two
                // masks enable SOFTMASK_DEPTH_2 alone.
                if (chain.Count == i + 1)
                {
                    material.EnableKeyword(s_depthKeywords[i]);
                }
                else
                {
                    material.DisableKeyword(s_depthKeywords[i]);
                }
            }
            if (all.AllMasksAreSimple)
            {
                material.EnableKeyword(SimpleKeyword);
            }
            else
            {
                material.DisableKeyword(SimpleKeyword);
            }
            for (int i = 0; i < chain.Count; i++)
            {
                // ActiveTexture gives white for a solid mask, so each slot in the chain has a
                // texture to sample.
                material.SetTexture(Ids.SoftMaskS[i], chain[i].ActiveTexture);
            }
            material.SetFloatArray(Ids.SoftMask_BorderMode, all.BorderModes);
            material.SetFloatArray(Ids.SoftMask_InvertOutsides, all.InvertOutsides);
            material.SetVectorArray(Ids.SoftMask_UVRect, all.MaskRectUVs);
        }
        material.SetVectorArray(Ids.SoftMask_Rect, all.MaskRects);
        material.SetMatrixArray(Ids.SoftMask_WorldToMask, all.WorldToMasks);
        // A simple chain stages no border data, so the arrays may hold another mask's values and
        // are not sent.
        if (!all.AllMasksAreSimple)
        {
            material.SetVectorArray(Ids.SoftMask_BorderRect, all.MaskBorders);
            material.SetVectorArray(Ids.SoftMask_uu1_uu2, all.Borders_uu1_uu2);
            material.SetVectorArray(Ids.SoftMask_aa1_w, all.Borders_aa1_w);
            material.SetVectorArray(Ids.SoftMask_repeat, all.Borders_repeat);
        }
    }

    /// <summary>
    /// Base materials come and go (a stencil mask above swaps its copies): entries for destroyed ones are
    /// dropped, with their replacements, before a new one is added, so the map does not grow without end.
    /// </summary>
    private void PruneDestroyedBases()
    {
        // Rented only when the first destroyed base turns up, so the usual case costs one scan.
        // Keys are collected here and removed after the loop, not while the map is being walked.
        List<Material>? gone = null;
        foreach (var (baseMaterial, replacement) in m_replacementMaterials)
        {
            if (baseMaterial.IsDestroyed)
            {
                gone ??= ListPool<Material>.Get();
                gone.Add(baseMaterial);
                // For a Manual shader the replacement is the destroyed base itself, so nothing is
                // left to destroy.
                if (replacement != null && !ReferenceEquals(replacement, baseMaterial))
                {
                    EditorSafeDestroy(replacement);
                }
            }
        }
        if (gone != null)
        {
            foreach (var m in gone)
            {
                m_replacementMaterials.Remove(m);
            }
            ListPool<Material>.Release(gone);
        }
    }

    /// <summary>Forgets every replacement (destroying those it made); the next render recalculates everything.</summary>
    private void DestroyMaterials()
    {
        m_maskParamsHaveBeenCalculated = false;
        // Maskables may ask for materials again before the next render; being dirty, they get
        // entries that the coming full update fills.
        m_dirty = true;
        foreach (var (baseMaterial, replacement) in m_replacementMaterials)
        {
            // A Manual entry is the caller's own material, which must outlive this mask; only
            // materials created here are destroyed.
            if (replacement != null && !ReferenceEquals(replacement, baseMaterial))
            {
                EditorSafeDestroy(replacement);
            }
        }
        m_replacementMaterials.Clear();
    }
}
