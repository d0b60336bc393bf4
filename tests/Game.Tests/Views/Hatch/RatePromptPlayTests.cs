using System.Numerics;
using Corvel.Core.Storage;
using Profile;
using Tav;

namespace Game.Tests.Views.Hatch;

/// <summary>The rate prompt in play: the composed game counts what hatches and asks on the way back from the reveal.</summary>
public sealed class RatePromptPlayTests
{
    [Fact]
    public void HatchingHighRarityDucksByTapsOpensTheRatePromptOnTheReturnThatReachesTheFirstTotal()
    {
        using var world = new HatchWorld();
        // The composed game must hold the manager itself: asking for its instance would create one.
        Assert.True(RateGameManager.Exists, "the started game holds no rate prompt manager");
        // An earlier session's hatches, a few parts short of the first prompt's 60.
        const int Earlier = 52;
        KeyValueStorage.SetValue(RateGameManager.HatchCountKey, Earlier);
        int counted = Earlier;
        // Parents of Epic parts and above: a child inherits its parts and mutates one at the egg's rarity.
        DuckDNA Rare(int pick) => new()
        {
            HeadTrait = world.Toys.HeadPool.Traits.Where(t => t.Rarity >= DuckRarity.Epic).ElementAt(pick),
            BodyTrait = world.Toys.BodyPool.Traits.Where(t => t.Rarity >= DuckRarity.Epic).ElementAt(pick),
            WingTrait = world.Toys.WingPool.Traits.Where(t => t.Rarity >= DuckRarity.Epic).ElementAt(pick),
            Weight = 10,
        };
        int returns = 0;

        while (world.TopView != RateGamePopup.ViewName && returns < 12)
        {
            var nest = world.Context().NestManager!.GetAvailableNest()!;
            var egg = world.Toys.SpawnEgg(nest.NestLayingPosition.Transform.Position, null, spawnReady: true);
            egg.Initialize(DuckRarity.Epic, spawnReady: true, Rare(0), Rare(1), shouldDestroyOnHatch: true);
            nest.AddEgg(egg);
            // The ducks hatched so far step aside, so the tap lands on the egg and not on one of them.
            foreach (var wanderer in world.Toys.DuckList)
            {
                wanderer.Transform.Position = new Vector3(-2.5f, -3.5f, 0f);
            }

            var duck = world.HatchByTaps(egg);
            // The prompt comes a frame after the change to the main screen has ended.
            world.Host.Step();
            world.Host.Step();
            world.Settle();
            returns++;
            var dna = duck.DNA!;
            counted += new[] { dna.HeadTrait, dna.BodyTrait, dna.WingTrait }.Count(t => t!.Rarity >= DuckRarity.Epic);
            Assert.Equal(counted, (int)KeyValueStorage.GetValue(RateGameManager.HatchCountKey, 0));
            Assert.Equal(counted >= 60, world.TopView == RateGamePopup.ViewName);
        }

        Assert.True(returns > 1, "the first return, still short of 60, must not prompt");
        Assert.Equal(RateGamePopup.ViewName, world.TopView);
        Assert.Equal(0, (int)KeyValueStorage.GetValue(RateGameManager.LastPromptKey, -1));
        Assert.Single(world.Living.Triggers, t => t == RateGameManager.PopupTrigger);
        Assert.Empty(world.Living.Problems());
    }
}
