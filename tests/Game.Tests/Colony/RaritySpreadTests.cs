/*
 * Simulates eight separate colonies of forty generations and fails if rare parts become too
 * common. The test method seeds the random source for each colony and hands Breed shared tables,
 * to which every run adds its counts. Breed draws parents, asks the tuning for the egg's rarity,
 * creates the child and tallies its parts, its egg and any mutation. The totals are then printed
 * through the test output and held against limits for both newly mutated and carried parts.
 */
using System.Text;
using Engine;
using Tav;
using Xunit.Abstractions;

namespace Game.Tests.Colony;

/// <summary>
/// Breeds a colony for many generations from two Common ducks with the authored tuning and prints
/// how often each rarity turns up, as a check that rare parts stay rare.
/// </summary>
public sealed class RaritySpreadTests
{
    private const int Generations = 40;
    private const int EggsPerGeneration = 25;
    private const int ColonySize = 45;
    private const int Colonies = 8;

    private readonly ITestOutputHelper m_output;

    public RaritySpreadTests(ITestOutputHelper output)
    {
        m_output = output;
    }

    [Fact]
    public void RareTraitsStayRareOverManyGenerations()
    {
        using var world = new ColonyTestWorld(ColonyContent.Load(), strictRandom: false);
        var toys = world.Toys;
        var p = toys.Parameters;
        // Several colonies, so that one colony's drift does not decide the spread.
        var parts = new int[Generations + 1, 6];
        var eggs = new int[Generations + 1, 6];
        var mutated = new int[6];
        for (int run = 0; run < Colonies; run++)
        {
            // Fixed seeds, 1000 to 1007, give each colony its own sequence and make a failure
            // repeatable.
            GameRandom.Source = new SeededRandomSource(1000 + run);
            // The counter lives on the shared manager, so without this reset a colony would start
            // with the previous one's streak.
            toys.SuccessiveDucksWithNoMutations = 0;
            Breed(toys, p, parts, eggs, mutated);
        }
        var report = new StringBuilder();
        var total = new int[6];
        var totalEggs = new int[6];
        for (int g = 1; g <= Generations; g++)
        {
            for (int r = 0; r < 6; r++)
            {
                total[r] += parts[g, r];
                totalEggs[r] += eggs[g, r];
            }
            // Each report line covers ten generations: at g = 20 the sums run over 11 to 20.
            if (g % 10 == 0)
            {
                report.AppendLine($"generations {g - 9}-{g}: parts {Spread(Enumerable.Range(0, 6).Select(r => Enumerable.Range(g - 9, 10).Sum(x => parts[x, r])).ToArray())} | eggs {Spread(Enumerable.Range(0, 6).Select(r => Enumerable.Range(g - 9, 10).Sum(x => eggs[x, r])).ToArray())}");
            }
        }
        report.AppendLine($"all: parts {Spread(total)} | eggs {Spread(totalEggs)}");
        report.AppendLine($"new parts from mutations: {Spread(mutated)}");
        m_output.WriteLine(report.ToString());

        // 8 colonies x 40 generations x 25 eggs x 3 parts give 24000 parts. The limits below are
        // therefore 12000 for half, 2400 for a tenth and 960 for 4 %.
        int sum = total.Sum();
        // What breeding creates: each rarity rarer than the one below it.
        for (int r = 0; r < 4; r++)
        {
            Assert.True(mutated[r] > mutated[r + 1], $"new {(DuckRarity)r} parts outnumber new {(DuckRarity)(r + 1)} ones");
        }
        // What the colony carries after drifting for a while.
        Assert.True(total[0] > sum / 2, "Common parts are the majority");
        Assert.True(total[3] + total[4] < sum / 10, "Legendary and Exotic parts are under a tenth of all");
        Assert.True(total[4] < sum / 25, "Exotic parts are under 4 %");
    }

    private static void Breed(ToyManager toys, ToyParameters p, int[,] parts, int[,] eggs, int[] mutated)
    {
        var colony = new List<DuckDNA>
        {
            TestContent.Genome(toys, "head_c1", "body_c1", "wing_c1", 1),
            TestContent.Genome(toys, "head_c2", "body_c2", "wing_c2", 2),
        };
        // Continues after the founders' numbers 1 and 2.
        int nextId = 3;
        for (int g = 1; g <= Generations; g++)
        {
            for (int e = 0; e < EggsPerGeneration; e++)
            {
                // Children join the list as soon as they are made, so a duck can become a parent
                // within its own generation.
                var mother = colony[GameRandom.Range(0, colony.Count)];
                var father = colony[GameRandom.Range(0, colony.Count)];
                // When both draws hit the same duck, the next one in the list becomes the father,
                // wrapping at the end. The colony never has fewer than two ducks, so this is
                // always another duck.
                if (ReferenceEquals(mother, father))
                {
                    father = colony[(colony.IndexOf(mother) + 1) % colony.Count];
                }
                var rarity = p.GetEggRarity(mother, father);
                eggs[g, (int)rarity]++;
                var child = DuckDNA.GetDNA(mother, father, rarity, false, null, false, false);
                if (child.HasMutated)
                {
                    mutated[(int)child.GetTrait(child.Mutation)!.Rarity]++;
                }
                // This loop keeps the streak itself: zero after a mutation, otherwise one more
                // than before.
                toys.SuccessiveDucksWithNoMutations = child.HasMutated ? 0 : toys.SuccessiveDucksWithNoMutations + 1;
                child.DuckIndex = nextId++;
                foreach (var trait in new[] { child.HeadTrait!, child.BodyTrait!, child.WingTrait! })
                {
                    parts[g, (int)trait.Rarity]++;
                }
                colony.Add(child);
            }
            // The colony is capped: the oldest ducks leave.
            if (colony.Count > ColonySize)
            {
                // Children are appended, so the front holds the oldest. Generation 2 grows from 27
                // to 52 ducks and drops 7; later ones grow from 45 to 70 and drop 25.
                colony.RemoveRange(0, colony.Count - ColonySize);
            }
        }
    }

    private static string Spread(int[] counts)
    {
        // At least 1, so that empty counts print as 0.0% instead of dividing by zero.
        int total = Math.Max(1, counts.Sum());
        return string.Join("  ", Enum.GetValues<DuckRarity>().Select(r => $"{r} {100.0 * counts[(int)r] / total:0.0}%"));
    }
}
