using Engine.UI;

namespace Corvel.Core;

/// <summary>
/// Materials kept per shader for reuse (text effects take one, fill it and give it back).
/// A reused material keeps the values its last user left. Destroyed materials are dropped when met.
/// Main thread only; there is no double-release check and no limit.
/// </summary>
public static class MaterialPool
{
    internal static readonly Dictionary<Shader, Stack<Material>> s_materialPoolDictionary = new();

    public static Material Get(Shader shader)
    {
        if (s_materialPoolDictionary.TryGetValue(shader, out var stack))
        {
            while (stack.Count > 0)
            {
                var material = stack.Pop();
                if (!material.IsDestroyed)
                {
                    return material;
                }
            }
        }
        return new Material(shader);
    }

    public static void Release(Material material)
    {
        if (!s_materialPoolDictionary.TryGetValue(material.Shader, out var stack))
        {
            stack = new Stack<Material>();
            s_materialPoolDictionary.Add(material.Shader, stack);
        }
        stack.Push(material);
    }
}
