namespace Tav;

public sealed partial class ToyParameters
{
    /// <summary>What a sacrificed duck feeds the hole: the part feed values of its head's, body's and wing's rarities.</summary>
    public int GetFeedValueForDuck(DuckDNA dna)
    {
        int feed = 0;
        if (dna.HeadTrait != null)
        {
            feed += GetFeedValueForRarity(dna.HeadTrait.Rarity);
        }
        if (dna.BodyTrait != null)
        {
            feed += GetFeedValueForRarity(dna.BodyTrait.Rarity);
        }
        if (dna.WingTrait != null)
        {
            feed += GetFeedValueForRarity(dna.WingTrait.Rarity);
        }
        return feed;
    }
}
