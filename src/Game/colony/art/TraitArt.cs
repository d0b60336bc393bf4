using Engine;

namespace Tav.Art;

/// <summary>
/// The game's own pictures of parts, necks and eggs, drawn from shapes and colours. Every sprite is
/// named by what it shows: a part's sprite by the trait id.
/// </summary>
public static class TraitArt
{
    /// <summary>Drawing density of every colony sprite.</summary>
    public const float PixelsPerUnit = 128f;

    public static Image DrawTraitImage(PartType type, DuckRarity rarity, TraitLook look, string id) => type switch
    {
        PartType.Head => HeadArt.Draw(look, rarity, Seed(id)),
        PartType.Body => BodyArt.Draw(look, rarity, Seed(id)),
        PartType.Wing => WingArt.Draw(look, rarity, Seed(id)),
        _ => throw new ArgumentException("Unknown part type!", nameof(type)),
    };

    public static Sprite DrawTrait(PartType type, string id, DuckRarity rarity, TraitLook look)
        => Sprite.FromImage(id, DrawTraitImage(type, rarity, look, id), PixelsPerUnit);

    /// <summary>The neck segments of a tall-necked head, top first, named "{head}_neck_{i}".</summary>
    public static Sprite[] DrawNeck(string headId, TraitLook headLook)
    {
        var sprites = new Sprite[NeckArt.Segments];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Sprite.FromImage(headId + "_neck_" + i, NeckArt.Segment(headLook, i), PixelsPerUnit);
        }
        return sprites;
    }

    /// <summary>
    /// An egg set: "{name}_tap_{i}" for each crack step, then "{name}_cracked_bottom",
    /// "{name}_cracked_top", "{name}_shards_right" and "{name}_shards_left".
    /// </summary>
    public static EggSpriteSet DrawEggSet(EggLook look)
    {
        int steps = Math.Max(1, look.TapSteps);
        var set = new EggSpriteSet { m_name = look.Name, m_eggTapSprites = new Sprite[steps] };
        for (int i = 0; i < steps; i++)
        {
            set.m_eggTapSprites[i] = Sprite.FromImage(look.Name + "_tap_" + i, EggArt.Whole(look, i), PixelsPerUnit);
        }
        set.m_eggCrackedBottom = Sprite.FromImage(look.Name + "_cracked_bottom", EggArt.CrackedBottom(look), PixelsPerUnit);
        set.m_eggCrackedTop = Sprite.FromImage(look.Name + "_cracked_top", EggArt.CrackedTop(look), PixelsPerUnit);
        set.m_eggShardsRight = Sprite.FromImage(look.Name + "_shards_right", EggArt.Shard(look, left: false), PixelsPerUnit);
        set.m_eggShardsLeft = Sprite.FromImage(look.Name + "_shards_left", EggArt.Shard(look, left: true), PixelsPerUnit);
        return set;
    }

    /// <summary>A stable seed from an id (the same in every run, unlike string hash codes).</summary>
    internal static int Seed(string id)
    {
        uint h = 2166136261u;
        foreach (char c in id)
        {
            h = (h ^ c) * 16777619u;
        }
        return (int)(h & 0x7FFFFFFF);
    }
}
