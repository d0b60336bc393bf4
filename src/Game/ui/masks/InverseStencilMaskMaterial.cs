using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// The stencil hole's own cache of stencil materials: one hidden copy of a base material per set of stencil
/// values, shared by every user that asks for the same set and counted; the last <see cref="Remove"/>
/// destroys the copy. Copies are named "Stencil Id:{id}, Op:{op}, Comp:{comp}, WriteMask:{w}, ReadMask:{r}, ColorMask:{c} ({base})"
/// and draw without alpha clipping. Main thread only.
/// </summary>
public static class InverseStencilMaskMaterial
{
    private static readonly string[] s_properties = { "_Stencil", "_StencilOp", "_StencilComp", "_StencilReadMask", "_StencilWriteMask", "_ColorMask" };

    private static readonly List<MatEntry> m_list = new();

    private sealed class MatEntry
    {
        public Material? BaseMat;
        public Material? CustomMat;
        public int Count;
        public int StencilId;
        public StencilOp Operation = StencilOp.Keep;
        public CompareFunction CompareFunction = CompareFunction.Always;
        public int ReadMask;
        public int WriteMask;
        public ColorWriteMask ColorMask;
    }

    /// <summary>How many distinct materials are alive (tests).</summary>
    public static int Count => m_list.Count;

    /// <summary>How many users the material has (0 when it is not in the cache).</summary>
    public static int UsersOf(Material material)
    {
        foreach (var e in m_list)
        {
            if (ReferenceEquals(e.CustomMat, material))
            {
                return e.Count;
            }
        }
        return 0;
    }

    public static Material? Add(Material? baseMat, int stencilID, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask)
        => Add(baseMat, stencilID, operation, compareFunction, colorWriteMask, 255, 255);

    public static Material? Add(Material? baseMat, int stencilID, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask, int readMask, int writeMask)
    {
        if ((stencilID <= 0 && colorWriteMask == ColorWriteMask.All) || baseMat == null)
        {
            return baseMat;
        }
        foreach (var property in s_properties)
        {
            if (!baseMat.HasProperty(property))
            {
                EngineLog.LogWarning("Material " + baseMat.Name + " doesn't have " + property + " property");
                return baseMat;
            }
        }
        foreach (var e in m_list)
        {
            if (ReferenceEquals(e.BaseMat, baseMat) && e.StencilId == stencilID && e.Operation == operation && e.CompareFunction == compareFunction
                && e.ReadMask == readMask && e.WriteMask == writeMask && e.ColorMask == colorWriteMask)
            {
                e.Count++;
                return e.CustomMat;
            }
        }
        var custom = new Material(baseMat)
        {
            HideFlags = HideFlags.HideAndDontSave,
        };
        custom.Name = $"Stencil Id:{stencilID}, Op:{operation}, Comp:{compareFunction}, WriteMask:{writeMask}, ReadMask:{readMask}, ColorMask:{colorWriteMask} ({baseMat.Name})";
        custom.SetInt("_Stencil", stencilID);
        custom.SetInt("_StencilOp", (int)operation);
        custom.SetInt("_StencilComp", (int)compareFunction);
        custom.SetInt("_StencilReadMask", readMask);
        custom.SetInt("_StencilWriteMask", writeMask);
        custom.SetInt("_ColorMask", (int)colorWriteMask);
        custom.DisableKeyword(BuiltinShaders.AlphaClipKeyword);
        m_list.Add(new MatEntry
        {
            BaseMat = baseMat,
            CustomMat = custom,
            Count = 1,
            StencilId = stencilID,
            Operation = operation,
            CompareFunction = compareFunction,
            ReadMask = readMask,
            WriteMask = writeMask,
            ColorMask = colorWriteMask,
        });
        return custom;
    }

    /// <summary>One user less; the last one destroys the copy. Nothing for null or a material not from this cache.</summary>
    public static void Remove(Material? customMat)
    {
        if (customMat == null)
        {
            return;
        }
        for (int i = 0; i < m_list.Count; i++)
        {
            var e = m_list[i];
            if (!ReferenceEquals(e.CustomMat, customMat))
            {
                continue;
            }
            if (--e.Count == 0)
            {
                Destroy(e.CustomMat);
                e.BaseMat = null;
                m_list.RemoveAt(i);
            }
            return;
        }
    }

    public static void ClearAll()
    {
        foreach (var e in m_list)
        {
            Destroy(e.CustomMat);
            e.BaseMat = null;
        }
        m_list.Clear();
    }

    /// <summary>Destroys the material now (nothing else holds a cache copy once its count is 0).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj != null && World.Current != null)
        {
            EngineObject.DestroyImmediate(obj);
        }
    }
}
