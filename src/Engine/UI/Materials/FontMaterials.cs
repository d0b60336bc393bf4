using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>The material canvas labels of a font draw with, kept beside the font rather than in it.</summary>
public static class FontMaterials
{
    private static readonly ConditionalWeakTable<Font, Material> s_materials = new();

    extension(Font font)
    {
        /// <summary>
        /// What canvas labels of this font draw with: the font shader, with the atlas as its main texture.
        /// Made on first use; made again if someone destroyed it.
        /// </summary>
        public Material Material
        {
            get
            {
                if (s_materials.TryGetValue(font, out var material) && !material.IsDestroyed)
                {
                    return material;
                }
                material = new Material(BuiltinShaders.UIFont) { Name = "Font Material " + font.Name };
                material.MainTexture = font.AtlasTexture;
                s_materials.AddOrUpdate(font, material);
                return material;
            }
        }
    }
}
