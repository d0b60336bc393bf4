using System.Numerics;
using Engine;

namespace Corvel.UI;

/// <summary>
/// The pictures a text may show inline with &lt;img=key/&gt;: keys (any case) to sprites with their sizing
/// rules. The key dictionary is built on first use and not rebuilt on its own afterwards.
/// </summary>
public sealed class InlineImageSet
{
    private readonly InlineImageInfo[] m_InlineImageList;
    private Dictionary<string, InlineImageInfo>? m_inlineImageDict;

    public InlineImageSet(params InlineImageInfo[] images)
    {
        m_InlineImageList = images ?? Array.Empty<InlineImageInfo>();
    }

    public int Count => m_InlineImageList.Length;

    public InlineImageInfo this[int index] => m_InlineImageList[index];

    public Dictionary<string, InlineImageInfo> InlineImageDict
    {
        get
        {
            if (m_inlineImageDict == null)
            {
                RebuildDictionary();
            }
            return m_inlineImageDict!;
        }
    }

    /// <summary>The first of several keys that differ only in case wins; later ones are reachable by index only.</summary>
    public void RebuildDictionary()
    {
        m_inlineImageDict ??= new Dictionary<string, InlineImageInfo>(StringComparer.Ordinal);
        m_inlineImageDict.Clear();
        for (int i = 0; i < m_InlineImageList.Length; i++)
        {
            InlineImageInfo info = m_InlineImageList[i];
            if (info == null)
            {
                continue;
            }
            info.Index = i;
            if (!string.IsNullOrEmpty(info.Key))
            {
                m_inlineImageDict.TryAdd(info.Key.ToLowerInvariant(), info);
            }
        }
    }

    public InlineImageInfo? GetByKey(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        return InlineImageDict.TryGetValue(key.ToLowerInvariant(), out InlineImageInfo? info) ? info : null;
    }

    /// <summary>As <see cref="GetByKey(string)"/> for a key inside a longer text; short keys are looked up without copying.</summary>
    public InlineImageInfo? GetByKey(ReadOnlySpan<char> key)
    {
        if (key.IsEmpty)
        {
            return null;
        }
        if (key.Length > 64)
        {
            return GetByKey(key.ToString());
        }
        Span<char> lower = stackalloc char[key.Length];
        int written = key.ToLowerInvariant(lower);
        if (written < 0)
        {
            return GetByKey(key.ToString());
        }
        Dictionary<string, InlineImageInfo>.AlternateLookup<ReadOnlySpan<char>> lookup = InlineImageDict.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(lower.Slice(0, written), out InlineImageInfo? info) ? info : null;
    }

    /// <summary>One picture: its sprite and how it sits on the line.</summary>
    public sealed class InlineImageInfo
    {
        public string Key = string.Empty;
        public Sprite? Image;

        /// <summary>The glyph height at which the sprite is drawn at its own pixel size.</summary>
        public int MatchingGlyphHeight = 10;

        /// <summary>The point of the sprite put on the pen at the baseline, as a fraction of its size.</summary>
        public Vector2 Pivot;

        /// <summary>Extra advance in sprite pixels.</summary>
        public int AdvanceOffset = 2;

        public bool InheritColour;

        public int Index;

        private float Scale(int glyphHeight) => MatchingGlyphHeight > 0 ? (float)glyphHeight / MatchingGlyphHeight : 0f;

        public float GetSpriteWidth(int glyphHeight) => ((Image?.PixelRect.Width ?? 0) + AdvanceOffset) * Scale(glyphHeight);

        public Vector2 GetSpriteMeshInfo(int glyphHeight, ref SpriteMeshInfo info)
        {
            float s = Scale(glyphHeight);
            if (Image == null)
            {
                info = default;
                return Vector2.Zero;
            }
            Rect p = Image.PixelRect;
            // Our sprites are never trimmed: the texture rectangle is the whole sprite.
            info.Offset = Vector2.Zero;
            info.Size = new Vector2(p.Width, p.Height) * s;
            float w = Image.Texture.Width;
            float h = Image.Texture.Height;
            info.UV = w > 0 && h > 0
                ? new Vector4(p.X / w, 1f - (p.YMax / h), p.XMax / w, 1f - (p.Y / h))
                : new Vector4(0, 0, 1, 1);
            info.InheritColour = InheritColour;
            return new Vector2(p.Width, p.Height) * s;
        }
    }

    /// <summary>Where and how an image's quad is drawn (UV: x min, y min, x max, y max, canvas convention).</summary>
    public struct SpriteMeshInfo
    {
        public Vector2 Offset;
        public Vector2 Size;
        public Vector4 UV;
        public bool InheritColour;
    }
}
