namespace Tav;

/// <summary>Rarity of a part or an egg. Compared by value, so Cursed counts as the highest. Saved by name.</summary>
public enum DuckRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
    Exotic = 4,
    Cursed = 5,
}
