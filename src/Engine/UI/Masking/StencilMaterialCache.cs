namespace Engine.UI;

/// <summary>
/// A counted cache of stencil materials: one hidden copy of a base material per set of stencil values,
/// shared by every user that asks for the same set; <see cref="Remove"/> counts one user less and the last
/// one destroys the copy. The engine's masks keep one (copies that write the stencil clip by alpha);
/// a layer above may keep its own with other rules. Main thread only.
/// </summary>
public sealed class StencilMaterialCache
{
    private static readonly int s_stencil = Shader.PropertyToID("_Stencil");
    private static readonly int s_stencilOp = Shader.PropertyToID("_StencilOp");
    private static readonly int s_stencilComp = Shader.PropertyToID("_StencilComp");
    private static readonly int s_stencilReadMask = Shader.PropertyToID("_StencilReadMask");
    private static readonly int s_stencilWriteMask = Shader.PropertyToID("_StencilWriteMask");
    private static readonly int s_colorMask = Shader.PropertyToID("_ColorMask");

    private sealed class Entry
    {
        public Material? BaseMaterial;
        public Material CustomMaterial = null!;
        public int Count;
        public int StencilId;
        public StencilOp Operation;
        public CompareFunction Compare;
        public int ReadMask;
        public int WriteMask;
        public ColorWriteMask ColorMask;
    }

    private readonly List<Entry> m_entries = new();
    private readonly bool m_alphaClipWhenWriting;
    private readonly Func<Material, string, string> m_missingProperty;
    private readonly Action<Material> m_destroy;

    /// <param name="alphaClipWhenWriting">Copies that write the stencil turn alpha clipping on (and say so in their names); otherwise every copy draws without it.</param>
    /// <param name="missingProperty">The warning for a base material without one of the stencil properties (material, property).</param>
    /// <param name="destroy">How a copy without users is destroyed.</param>
    public StencilMaterialCache(bool alphaClipWhenWriting, Func<Material, string, string> missingProperty, Action<Material> destroy)
    {
        m_alphaClipWhenWriting = alphaClipWhenWriting;
        m_missingProperty = missingProperty;
        m_destroy = destroy;
    }

    /// <summary>How many distinct copies are alive.</summary>
    public int Count => m_entries.Count;

    /// <summary>
    /// The shared copy for these stencil values, counting one more user. No stencil and every colour
    /// channel, or a base without the stencil properties (warned), answer the base itself; null answers null.
    /// </summary>
    public Material? Add(Material? baseMaterial, int stencilId, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask, int readMask, int writeMask)
    {
        if (baseMaterial == null || (stencilId <= 0 && colorWriteMask == ColorWriteMask.All))
        {
            return baseMaterial;
        }
        foreach (var name in BuiltinShaders.StencilProperties)
        {
            if (!baseMaterial.HasProperty(name))
            {
                EngineLog.LogWarning(m_missingProperty(baseMaterial, name));
                return baseMaterial;
            }
        }
        foreach (var e in m_entries)
        {
            if (ReferenceEquals(e.BaseMaterial, baseMaterial) && e.StencilId == stencilId && e.Operation == operation && e.Compare == compareFunction
                && e.ReadMask == readMask && e.WriteMask == writeMask && e.ColorMask == colorWriteMask)
            {
                e.Count++;
                return e.CustomMaterial;
            }
        }
        bool alphaClip = m_alphaClipWhenWriting && operation != StencilOp.Keep && writeMask > 0;
        var custom = new Material(baseMaterial)
        {
            HideFlags = HideFlags.HideAndDontSave,
        };
        string clipPart = m_alphaClipWhenWriting ? $" AlphaClip:{alphaClip}" : "";
        custom.Name = $"Stencil Id:{stencilId}, Op:{operation}, Comp:{compareFunction}, WriteMask:{writeMask}, ReadMask:{readMask}, ColorMask:{colorWriteMask}{clipPart} ({baseMaterial.Name})";
        custom.SetInt(s_stencil, stencilId);
        custom.SetInt(s_stencilOp, (int)operation);
        custom.SetInt(s_stencilComp, (int)compareFunction);
        custom.SetInt(s_stencilReadMask, readMask);
        custom.SetInt(s_stencilWriteMask, writeMask);
        custom.SetInt(s_colorMask, (int)colorWriteMask);
        if (alphaClip)
        {
            custom.EnableKeyword(BuiltinShaders.AlphaClipKeyword);
        }
        else
        {
            custom.DisableKeyword(BuiltinShaders.AlphaClipKeyword);
        }
        m_entries.Add(new Entry
        {
            BaseMaterial = baseMaterial,
            CustomMaterial = custom,
            Count = 1,
            StencilId = stencilId,
            Operation = operation,
            Compare = compareFunction,
            ReadMask = readMask,
            WriteMask = writeMask,
            ColorMask = colorWriteMask,
        });
        return custom;
    }

    /// <summary>One user less of a copy; the last one destroys it. Null and materials not from this cache are ignored.</summary>
    public void Remove(Material? customMaterial)
    {
        if (customMaterial == null)
        {
            return;
        }
        for (int i = 0; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            if (!ReferenceEquals(e.CustomMaterial, customMaterial))
            {
                continue;
            }
            if (--e.Count == 0)
            {
                m_destroy(e.CustomMaterial);
                e.BaseMaterial = null;
                m_entries.RemoveAt(i);
            }
            return;
        }
    }

    /// <summary>How many users a copy has (0 when it is not in this cache).</summary>
    public int UsersOf(Material material)
    {
        foreach (var e in m_entries)
        {
            if (ReferenceEquals(e.CustomMaterial, material))
            {
                return e.Count;
            }
        }
        return 0;
    }

    /// <summary>Destroys every copy and forgets them.</summary>
    public void ClearAll()
    {
        foreach (var e in m_entries)
        {
            m_destroy(e.CustomMaterial);
            e.BaseMaterial = null;
        }
        m_entries.Clear();
    }
}
