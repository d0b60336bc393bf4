/*
 * Checks the content that ColonyContent.Load returns, not the small test content the world
 * installs, for quantity and for appearance. The first test counts traits by rarity in each pool
 * and checks the sprites and tables beside them; the second saves a contact sheet next to the test
 * binaries and compares the trait pictures with each other.
 */
using Engine;
using Tav;
using Tav.Art;
using Xunit.Abstractions;

namespace Game.Tests.Colony;

public sealed class ContentTests
{
    private readonly ITestOutputHelper m_output;

    public ContentTests(ITestOutputHelper output)
    {
        m_output = output;
    }

    [Fact]
    public void AuthoredContentLoadsWithEnoughTraitsOfEveryRarity()
    {
        using var world = new ColonyTestWorld();
        var content = ColonyContent.Load();
        // These are lower bounds for each pool, so adding traits keeps the test passing. Cursed is
        // absent because only the head pool is held to a number of those, further down.
        var minimum = new Dictionary<DuckRarity, int>
        {
            [DuckRarity.Common] = 5,
            [DuckRarity.Rare] = 4,
            [DuckRarity.Epic] = 4,
            [DuckRarity.Legendary] = 3,
            [DuckRarity.Exotic] = 3,
        };
        foreach (var type in Enum.GetValues<PartType>())
        {
            var pool = content.PoolFor(type);
            foreach (var (rarity, count) in minimum)
            {
                Assert.True(pool.Traits.Count(t => t.Rarity == rarity) >= count, $"{type} {rarity}");
            }
            // A trait's ID doubles as its sprite's name, so renaming one without the other fails
            // here.
            Assert.All(pool.Traits, t => Assert.Equal(t.ID, t.GetSprite!.Name));
        }
        Assert.True(content.HeadPool.Traits.Count(t => t.Rarity == DuckRarity.Cursed) >= 3);
        Assert.Equal(6, content.Parameters.DuckRarities.Count);
        Assert.All(content.Parameters.DuckRarities, r => Assert.NotNull(r.EggSprites));
        Assert.NotNull(content.Parameters.CloneEggSpriteSet);
        Assert.All(content.TallNecks, n => Assert.Equal(4, n.Sprites.Length));
        Assert.InRange(content.Parameters.BreedingSpecialRules.SpecialPartRules.Count, 3, 5);
        Assert.InRange(content.SetDatabase.Sets.Count, 4, 6);
    }

    [Fact]
    public void ContactSheetShowsEveryTraitDistinctly()
    {
        using var world = new ColonyTestWorld();
        var content = ColonyContent.Load();
        var sheet = ContactSheet.Draw(content);
        string path = Path.Combine(AppContext.BaseDirectory, "trait-contact-sheet.png");
        sheet.SavePng(path);
        m_output.WriteLine(path);

        // No two parts of a pool look the same.
        foreach (var type in Enum.GetValues<PartType>())
        {
            // The set starts empty for each part type, so a head may look like a wing, but not
            // like another head.
            var seen = new HashSet<string>();
            foreach (var trait in content.PoolFor(type).Traits)
            {
                var image = trait.GetSprite!.Texture.Image!;
                // Only pictures with the same encoded bytes share a digest, and Add returns false
                // on the second of them.
                string digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(image.EncodePng()));
                Assert.True(seen.Add(digest), $"{trait.ID} looks like another {type}");
                Assert.True(image.CountColours(50) >= 10, $"{trait.ID} is too plain");
            }
        }
    }
}
