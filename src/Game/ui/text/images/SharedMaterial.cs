using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// One copy of a material per texture it is drawn with. The cache drops copies of destroyed source
/// materials whenever a new copy is made, so it cannot grow past the materials in use.
/// </summary>
public static class SharedMaterial
{
    private static readonly Dictionary<Material, Dictionary<Texture, Material>> s_materialCache = new();
    private static readonly List<Material> s_deadSources = new();

    public static int SourceCount => s_materialCache.Count;

    public static Material Get(Material source, Texture texture)
    {
        if (!s_materialCache.TryGetValue(source, out Dictionary<Texture, Material>? byTexture))
        {
            PruneDestroyed();
            byTexture = new Dictionary<Texture, Material>();
            s_materialCache.Add(source, byTexture);
        }
        if (!byTexture.TryGetValue(texture, out Material? copy) || copy.IsDestroyed)
        {
            copy = new Material(source) { MainTexture = texture };
            byTexture[texture] = copy;
        }
        return copy;
    }

    public static void Clear() => s_materialCache.Clear();

    private static void PruneDestroyed()
    {
        foreach (Material source in s_materialCache.Keys)
        {
            if (source.IsDestroyed)
            {
                s_deadSources.Add(source);
            }
        }
        foreach (Material dead in s_deadSources)
        {
            s_materialCache.Remove(dead);
        }
        s_deadSources.Clear();
    }
}
