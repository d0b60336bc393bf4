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
    private static readonly StencilMaterialCache m_list = new(
        alphaClipWhenWriting: false,
        static (material, property) => "Material " + material.Name + " doesn't have " + property + " property",
        static material => Destroy(material));

    /// <summary>How many distinct materials are alive (tests).</summary>
    public static int Count => m_list.Count;

    /// <summary>How many users the material has (0 when it is not in the cache).</summary>
    public static int UsersOf(Material material) => m_list.UsersOf(material);

    public static Material? Add(Material? baseMat, int stencilID, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask)
        => Add(baseMat, stencilID, operation, compareFunction, colorWriteMask, 255, 255);

    public static Material? Add(Material? baseMat, int stencilID, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask, int readMask, int writeMask)
        => m_list.Add(baseMat, stencilID, operation, compareFunction, colorWriteMask, readMask, writeMask);

    /// <summary>One user less; the last one destroys the copy. Nothing for null or a material not from this cache.</summary>
    public static void Remove(Material? customMat) => m_list.Remove(customMat);

    public static void ClearAll() => m_list.ClearAll();

    /// <summary>Destroys the material now (nothing else holds a cache copy once its count is 0).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj != null && World.Current != null)
        {
            EngineObject.DestroyImmediate(obj);
        }
    }
}
