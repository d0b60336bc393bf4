namespace Tav;

public sealed partial class Egg
{
    /// <summary>
    /// The egg's look: a special-rule egg (Cursed) looks like an egg of its rule's output part's
    /// rarity; otherwise the set of its own rarity and special kind.
    /// </summary>
    public static EggSpriteSet? GetSpritesForEgg(Egg egg)
    {
        var parameters = GameContext.Instance?.ToyManager?.Parameters;
        if (parameters == null)
        {
            return null;
        }
        EggSpriteSet? set = null;
        var (type, outputId) = parameters.BreedingSpecialRules.GetSpecialPart(egg.MotherDNA, egg.FatherDNA);
        if (outputId != null)
        {
            var output = GameContext.Instance!.ToyManager!.GetTrait(type, outputId);
            if (output != null)
            {
                set = parameters.GetEggSpriteSetByRarity(output.Rarity, egg.m_specialEggType);
            }
        }
        return set ?? parameters.GetEggSpriteSetByRarity(egg.Rarity, egg.m_specialEggType);
    }

    /// <summary>Shows the look's current tap sprite, cracked halves and shards.</summary>
    public void SetSprites()
    {
        m_sprite = GetSpritesForEgg(this);
        if (m_sprite == null)
        {
            return;
        }
        var taps = m_sprite.TapSprites;
        if (m_eggSprite != null && taps.Length > 0)
        {
            m_eggSprite.Sprite = taps[Math.Clamp(m_currentSpriteIndex, 0, taps.Length - 1)];
        }
        if (m_eggTop != null)
        {
            m_eggTop.Sprite = m_sprite.EggCrackedTop;
        }
        if (m_eggBottom != null)
        {
            m_eggBottom.Sprite = m_sprite.EggCrackedBottom;
        }
        if (m_shardsLeft != null)
        {
            m_shardsLeft.Sprite = m_sprite.EggShardsLeft;
        }
        if (m_shardsRight != null)
        {
            m_shardsRight.Sprite = m_sprite.EggShardsRight;
        }
    }
}
