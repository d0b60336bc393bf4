using Engine;

namespace Tav;

/// <summary>The look of an egg: one sprite per crack step of the reveal, then its cracked halves and shards.</summary>
public sealed class EggSpriteSet
{
    internal string m_name = string.Empty;
    internal Sprite[] m_eggTapSprites = Array.Empty<Sprite>();
    internal Sprite? m_eggCrackedBottom;
    internal Sprite? m_eggCrackedTop;
    internal Sprite? m_eggShardsRight;
    internal Sprite? m_eggShardsLeft;

    public string Name => m_name;

    public Sprite[] TapSprites => m_eggTapSprites;

    public Sprite? EggCrackedBottom => m_eggCrackedBottom;

    public Sprite? EggCrackedTop => m_eggCrackedTop;

    public Sprite? EggShardsRight => m_eggShardsRight;

    public Sprite? EggShardsLeft => m_eggShardsLeft;
}
