using Tav;
using Xunit.Abstractions;

namespace Game.Tests.Colony.Living;

public sealed class TenMinuteRunTests
{
    private readonly ITestOutputHelper m_output;

    public TenMinuteRunTests(ITestOutputHelper output)
    {
        m_output = output;
    }

    /// <summary>
    /// Ten minutes of play from a first run, with a player who hatches every ready egg each second:
    /// the colony grows to its cap and stays there, and nothing goes wrong on the way.
    /// </summary>
    [Fact]
    public void FromAFirstRunThePopulationGrowsToItsCapWithinTenMinutes()
    {
        using var world = new LivingColonyWorld().Started();
        var toys = world.Toys;
        int cap = toys.Parameters.DuckMaxLimit;
        int population = 0;
        int reachedAt = -1;
        int hatched = 0;

        for (int second = 1; second <= 600; second++)
        {
            world.Host.StepFrames(60);
            hatched += world.HatchReadyEggs();
            int now = toys.DuckCount + toys.EggCount;
            Assert.True(now >= population, $"The population fell from {population} to {now} at {second} s.");
            Assert.True(now <= cap, $"The population passed its cap at {second} s.");
            population = now;
            if (population == cap && reachedAt < 0)
            {
                reachedAt = second;
            }
        }

        m_output.WriteLine($"Cap {cap} reached at {reachedAt} s; {hatched} eggs hatched.");
        Assert.Equal(cap, population);
        Assert.True(reachedAt > 0 && reachedAt <= 600);
        Assert.Equal(toys.DuckCount, toys.ReproductionQueue.Count);
        Assert.Equal(hatched, toys.DuckCount);
        Assert.All(world.Nests.Nests, n => Assert.True(n.Egg == null || toys.EggList.Contains(n.Egg)));
        Assert.Empty(world.Problems());
    }
}
