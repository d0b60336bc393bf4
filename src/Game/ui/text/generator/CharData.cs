using System.Numerics;
using Engine;

namespace Corvel.UI;

public partial class SmartTextGenerator
{
    /// <summary>One laid-out character: a glyph of the font, or an inline image (Index 0 or less).</summary>
    public struct CharData
    {
        /// <summary>The character code; for an image, minus its index in the image set.</summary>
        public int Index;
        public float Advance;
        public int Size;
        public Color32 Color;
        public float MinX;
        public float MaxX;
        public float MinY;
        public float MaxY;

        // Canvas texture coordinates: (0, 0) at the texture's bottom-left.
        public Vector2 m_uvMin;
        public Vector2 m_uvMax;
        public bool m_flipped;

        public readonly bool IsImage => Index <= 0;

        public void Set(in CharacterInfo info, Color32 color)
        {
            Index = info.Index;
            Advance = info.Advance;
            Size = info.Size;
            Color = color;
            MinX = info.MinX;
            MaxX = info.MaxX;
            MinY = info.MinY;
            MaxY = info.MaxY;
            // The font addresses its atlas from the top row; the canvas from the bottom row.
            m_uvMin = new Vector2(info.UVBottomLeft.X, 1f - info.UVBottomLeft.Y);
            m_uvMax = new Vector2(info.UVTopRight.X, 1f - info.UVTopRight.Y);
            m_flipped = info.Flipped;
        }

        public void Set(int imageIndex, float advance, int size, Color32 color)
        {
            Index = -imageIndex;
            Advance = advance;
            Size = size;
            Color = color;
        }

        /// <summary>A break character the font cannot draw: it keeps its place in the word rules but shows nothing.</summary>
        public void SetInvisible(char ch, float advance, int size, Color32 color)
        {
            Index = ch;
            Advance = advance;
            Size = size;
            Color = color;
            MinX = MaxX = MinY = MaxY = 0;
            m_uvMin = m_uvMax = Vector2.Zero;
            m_flipped = false;
        }

        public readonly Vector2 UVBottomLeft => m_uvMin;

        public readonly Vector2 UVTopRight => m_uvMax;

        public readonly Vector2 UVTopLeft => m_flipped ? new Vector2(m_uvMax.X, m_uvMin.Y) : new Vector2(m_uvMin.X, m_uvMax.Y);

        public readonly Vector2 UVBottomRight => m_flipped ? new Vector2(m_uvMin.X, m_uvMax.Y) : new Vector2(m_uvMax.X, m_uvMin.Y);
    }

    /// <summary>An inline image placed by a layout: drawn by the text's image child.</summary>
    public struct ImageRect
    {
        public Sprite Image;
        public InlineImageSet.SpriteMeshInfo MeshInfo;
        public int CharIndex;
        public Color32 ImageColour;
    }

    /// <summary>Receives every finished line (characters in the line cache); false stops the walk.</summary>
    public delegate bool ProcessLineDelegate(float lineWidth, float lineHeight);
}
