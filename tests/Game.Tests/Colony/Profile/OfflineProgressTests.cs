using Corvel.Core.Storage;
using Tav;
using static Game.Tests.Colony.Profile.ProfileTestColony;

namespace Game.Tests.Colony.Profile;

public sealed class OfflineProgressTests
{
    /// <summary>The first run's egg hatched: one duck, every nest free.</summary>
    private static ColonySession OneDuck()
    {
        var s = new ColonySession().Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        return s;
    }

    [Fact]
    public void WithTimeProcessedZeroNothingChanges()
    {
        using var s = OneDuck();
        var egg = EggInNest(s, 2, 50f);
        KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, 0);
        s.Now = s.Now.AddHours(5);

        s.Profile.ProcessTime();

        Assert.Equal(50f, egg.IncubationTime, 3);
        Assert.Equal(1, s.Toys.EggCount);
    }

    // Reproduction every 40 s: with 100 s away the first free nest's egg gets 60 s, the second's 20 s,
    // the third would need 120 s. The egg already there gets the whole 100 s.
    [Theory]
    [InlineData(100, 2, new[] { 60f, 20f })]
    [InlineData(30, 0, new float[0])]
    [InlineData(80, 1, new[] { 40f })]
    public void EggsAdvanceAndFreeNestsReceiveEggsOneReproductionTimeAfterAnother(long away, int laid, float[] credited)
    {
        using var s = OneDuck();
        FixedReproductionTime(s, 40f);
        var existing = EggInNest(s, 0, 150f);
        AwaySince(s, away);

        s.Profile.ProcessTime();

        Assert.Equal(150f - away, existing.IncubationTime, 3);
        var newEggs = s.Toys.EggList.Skip(1).ToList();
        Assert.Equal(laid, newEggs.Count);
        for (int i = 0; i < laid; i++)
        {
            Assert.Same(newEggs[i], s.Nests.Nests[i + 1].Egg);
            Assert.Equal(newEggs[i].TotalIncubationTime - credited[i], newEggs[i].IncubationTime, 3);
            Assert.Same(s.Toys.DuckList[0].DNA, newEggs[i].MotherDNA);
        }
        Assert.Equal(0L, StoredTimeProcessed());
    }

    [Fact]
    public void ALongAbsenceFillsEveryFreeNestOnceAndEggsWhoseTimeRanOutAreReady()
    {
        using var s = OneDuck();
        FixedReproductionTime(s, 40f);
        var existing = EggInNest(s, 4, 600f);
        AwaySince(s, 86_400);

        s.Profile.ProcessTime();

        Assert.Equal(s.Nests.Nests.Count, s.Toys.EggCount);
        Assert.All(s.Nests.Nests, n => Assert.NotNull(n.Egg));
        Assert.Equal(s.Nests.Nests.Count, s.Toys.EggList.Distinct().Count());
        Assert.All(s.Toys.EggList, e => Assert.Equal(Egg.EggState.Ready, e.State));
        Assert.Equal(Egg.EggState.Ready, existing.State);
    }

    [Fact]
    public void OfflineLayingStopsAtThePopulationCap()
    {
        using var s = OneDuck();
        var tuning = FixedReproductionTime(s, 10f);
        tuning.m_duckMaxLimit = 3 - 25; // the cap is the authored value plus 25: three in all
        AwaySince(s, 10_000);

        s.Profile.ProcessTime();

        Assert.Equal(3, s.Toys.DuckCount + s.Toys.EggCount);
    }

    [Fact]
    public void AClockSetBackGivesIncubatingEggsTimeAndLaysNothing()
    {
        using var s = OneDuck();
        FixedReproductionTime(s, 40f);
        var egg = EggInNest(s, 0, 100f);
        AwaySince(s, -1000);

        s.Profile.ProcessTime();

        Assert.Equal(1100f, egg.IncubationTime, 3);
        Assert.Equal(1, s.Toys.EggCount);
    }

    // 2^62 s is far past the calendar's end; a negative time is no date either. Counting either would
    // give eggs trillions of years to go (a clock set back within the calendar still counts, above).
    [Theory]
    [InlineData(4_611_686_018_427_387_904L)]
    [InlineData(long.MaxValue)]
    [InlineData(253_402_300_800L)]
    [InlineData(-5L)]
    public void ASavedTimeThatIsNoDateIsNoTimeAwayAndIsCleared(long saved)
    {
        using var s = OneDuck();
        FixedReproductionTime(s, 40f);
        var egg = EggInNest(s, 0, 100f);
        KeyValueStorage.SetValue(ProfileConstants.TimeProcessed, saved);

        s.Profile.ProcessTime();

        Assert.Equal(100f, egg.IncubationTime, 3);
        Assert.Equal(1, s.Toys.EggCount);
        Assert.Equal(0L, StoredTimeProcessed());
    }

    [Fact]
    public void OfflineProgressIsAppliedAtStartAfterTheRestore()
    {
        using var s = OneDuck();
        var egg = EggInNest(s, 0, 300f);
        s.Quit();
        s.Now = s.Now.AddSeconds(120);

        s.Boot(frameSeconds: 0f);

        var restored = s.Nests.Nests[0].Egg!;
        Assert.Equal(180f, restored.IncubationTime, 2);
        Assert.Equal(0L, StoredTimeProcessed());
    }
}
