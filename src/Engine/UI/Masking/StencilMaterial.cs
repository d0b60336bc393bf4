namespace Engine.UI;

/// <summary>
/// The engine's cache of stencil materials: one copy of a base material per set of stencil values,
/// counted. <see cref="Add"/> returns the shared copy (counting one more user); <see cref="Remove"/>
/// counts one user less and destroys the copy with the last one. Copies are named
/// "Stencil Id:{id}, Op:{op}, Comp:{comp}, WriteMask:{write}, ReadMask:{read}, ColorMask:{colour} AlphaClip:{clip} ({base})".
/// A copy that writes the stencil turns on alpha clipping, so only visible pixels mark it.
/// </summary>
public static class StencilMaterial
{
    private static readonly int s_stencil = Shader.PropertyToID("_Stencil");
    private static readonly int s_stencilOp = Shader.PropertyToID("_StencilOp");
    private static readonly int s_stencilComp = Shader.PropertyToID("_StencilComp");
    private static readonly int s_stencilReadMask = Shader.PropertyToID("_StencilReadMask");
    private static readonly int s_stencilWriteMask = Shader.PropertyToID("_StencilWriteMask");
    private static readonly int s_colorMask = Shader.PropertyToID("_ColorMask");

    private sealed class Entry
    {
        public Material BaseMaterial = null!;
        public Material CustomMaterial = null!;
        public int Count;
        public int StencilId;
        public StencilOp Operation;
        public CompareFunction Compare;
        public int ReadMask;
        public int WriteMask;
        public ColorWriteMask ColorMask;
        public bool UseAlphaClip;
    }

    private static readonly List<Entry> s_entries = new();

    /// <summary>How many distinct stencil materials are alive.</summary>
    public static int Count => s_entries.Count;

    public static Material Add(Material baseMaterial, int stencilId, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask)
        => Add(baseMaterial, stencilId, operation, compareFunction, colorWriteMask, 255, 255);

    public static Material Add(Material? baseMaterial, int stencilId, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask, int readMask, int writeMask)
    {
        if (baseMaterial == null)
        {
            return null!;
        }
        if (stencilId <= 0 && colorWriteMask == ColorWriteMask.All)
        {
            return baseMaterial;
        }
        foreach (var name in BuiltinShaders.StencilProperties)
        {
            if (!baseMaterial.HasProperty(name))
            {
                EngineLog.LogWarning($"Material {baseMaterial.Name} doesn't have the {name} property; it cannot be used for stencil masking.");
                return baseMaterial;
            }
        }
        foreach (var e in s_entries)
        {
            if (ReferenceEquals(e.BaseMaterial, baseMaterial) && e.StencilId == stencilId && e.Operation == operation && e.Compare == compareFunction
                && e.ReadMask == readMask && e.WriteMask == writeMask && e.ColorMask == colorWriteMask)
            {
                e.Count++;
                return e.CustomMaterial;
            }
        }
        bool alphaClip = operation != StencilOp.Keep && writeMask > 0;
        var custom = new Material(baseMaterial)
        {
            HideFlags = HideFlags.HideAndDontSave,
        };
        custom.Name = $"Stencil Id:{stencilId}, Op:{operation}, Comp:{compareFunction}, WriteMask:{writeMask}, ReadMask:{readMask}, ColorMask:{colorWriteMask} AlphaClip:{alphaClip} ({baseMaterial.Name})";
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
        s_entries.Add(new Entry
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
            UseAlphaClip = alphaClip,
        });
        return custom;
    }

    /// <summary>One user less of a stencil material; the last one destroys it. Other materials are ignored.</summary>
    public static void Remove(Material? customMaterial)
    {
        if (customMaterial == null)
        {
            return;
        }
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!ReferenceEquals(e.CustomMaterial, customMaterial))
            {
                continue;
            }
            if (--e.Count == 0)
            {
                e.CustomMaterial.IsDestroyed = true;
                s_entries.RemoveAt(i);
            }
            return;
        }
    }

    /// <summary>How many users a stencil material has (0 when not in the cache).</summary>
    public static int UsersOf(Material material)
    {
        foreach (var e in s_entries)
        {
            if (ReferenceEquals(e.CustomMaterial, material))
            {
                return e.Count;
            }
        }
        return 0;
    }

    public static void ClearAll()
    {
        foreach (var e in s_entries)
        {
            e.CustomMaterial.IsDestroyed = true;
        }
        s_entries.Clear();
    }
}
