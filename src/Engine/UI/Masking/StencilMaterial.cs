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
    private static readonly StencilMaterialCache s_cache = new(
        alphaClipWhenWriting: true,
        static (material, property) => $"Material {material.Name} doesn't have the {property} property; it cannot be used for stencil masking.",
        static material => material.IsDestroyed = true);

    /// <summary>How many distinct stencil materials are alive.</summary>
    public static int Count => s_cache.Count;

    public static Material Add(Material baseMaterial, int stencilId, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask)
        => Add(baseMaterial, stencilId, operation, compareFunction, colorWriteMask, 255, 255);

    public static Material Add(Material? baseMaterial, int stencilId, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask, int readMask, int writeMask)
        => s_cache.Add(baseMaterial, stencilId, operation, compareFunction, colorWriteMask, readMask, writeMask)!;

    /// <summary>One user less of a stencil material; the last one destroys it. Other materials are ignored.</summary>
    public static void Remove(Material? customMaterial) => s_cache.Remove(customMaterial);

    /// <summary>How many users a stencil material has (0 when not in the cache).</summary>
    public static int UsersOf(Material material) => s_cache.UsersOf(material);

    public static void ClearAll() => s_cache.ClearAll();
}
