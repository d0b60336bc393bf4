using Engine;

namespace Tav;

/// <summary>
/// One part a duck can carry. Its id is its sprite's name, and ids are the identity of a part
/// everywhere: saves, special rules, the collection and set definitions.
/// </summary>
[Serializable]
public sealed class VisualTrait
{
    internal DuckRarity m_rarity;
    internal Sprite? m_sprite;

    public DuckRarity Rarity => m_rarity;

    public Sprite? GetSprite => m_sprite;

    /// <summary>The sprite's name; empty while no sprite is set.</summary>
    public string ID => m_sprite?.Name ?? string.Empty;

    public void Populate(Sprite sprite, DuckRarity duckRarity)
    {
        m_sprite = sprite;
        m_rarity = duckRarity;
    }

    public override string ToString() => ID + "|" + m_rarity;
}
