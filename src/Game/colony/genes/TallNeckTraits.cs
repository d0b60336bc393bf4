using Engine;

namespace Tav;

/// <summary>A head drawn on a tall neck, with its neck segments from the top down.</summary>
[Serializable]
public sealed class TallNeckTraits
{
    internal string m_headId = string.Empty;
    internal Sprite[] m_sprites = Array.Empty<Sprite>();

    public string HeadId => m_headId;

    public Sprite[] Sprites => m_sprites;
}
