/*
 * Follows the saved profile through first start, restart, pause, focus changes and quit. The
 * restart tests build a colony, save it, in some cases overwrite stored values by hand, end the
 * session and boot again on the same folder. Kill ends those with overwritten values, because Quit
 * saves the colony and could replace them. Tests that compare incubation times after a restart
 * boot with frameSeconds 0, so the first frame takes nothing off.
 */
using Corvel.Core;
using Corvel.Core.Storage;
using Engine;
using Tav;
using static Game.Tests.Colony.Profile.ProfileTestColony;

namespace Game.Tests.Colony.Profile;

public sealed class ProfileLifecycleTests
{
    /// <summary>
    /// What the store holds before the boot under test. Nothing means that no session ran on the
    /// folder at all; the others come from a first session that is then killed.
    /// </summary>
    public enum SavedColony
    {
        Nothing,
        InitialisedButEmpty,
        OnlyStoredDucks,
        OnlyAnEgg,
    }

    [Theory]
    [InlineData(SavedColony.Nothing, true)]
    [InlineData(SavedColony.InitialisedButEmpty, true)]
    [InlineData(SavedColony.OnlyStoredDucks, false)]
    [InlineData(SavedColony.OnlyAnEgg, false)]
    public void AFirstRunIsAStoreWithoutAProfileOrWithNothingInIt(SavedColony saved, bool firstRun)
    {
        using var s = new ColonySession();
        if (saved != SavedColony.Nothing)
        {
            s.Boot();
            var egg = s.Toys.EggList[0];
            if (saved == SavedColony.OnlyStoredDucks)
            {
                // Hatching the only egg and storing its duck leaves no eggs and no active ducks,
                // so the stored duck alone must keep the next boot from counting as a first run.
                egg.Hatch();
                s.Host.Step();
                Assert.True(s.Toys.MoveDuckToStorage(s.Toys.DuckList[0]));
                s.Host.Pause(true); // a colony of stored ducks is saved too
            }
            else
            {
                s.Profile.Save();
            }
            if (saved == SavedColony.InitialisedButEmpty)
            {
                // The save has already marked the profile as initialised. Zeroing the three counts
                // leaves that mark over an empty colony, which must still count as a first run.
                KeyValueStorage.SetValue(ProfileConstants.EggCount, 0);
                KeyValueStorage.SetValue(ProfileConstants.DuckCount, 0);
                KeyValueStorage.SetValue(ProfileConstants.DuckStorageCount, 0);
            }
            s.Kill();
        }

        s.Boot();

        Assert.Equal(firstRun, s.Profile.FirstTime);
        if (firstRun)
        {
            // The fallback values in these reads, -1, false and "x", differ from the expected
            // ones, so a missing key fails the check instead of passing as a default.
            Assert.Equal(1, (int)KeyValueStorage.GetValue(ProfileConstants.DuckIDCounter, -1));
            Assert.True(KeyValueStorage.GetValue(ProfileConstants.ProfileInitialised, false));
            Assert.Equal(0, (int)KeyValueStorage.GetValue(ProfileConstants.TimeProcessed, -1));
            int cap = s.Toys.Parameters.DuckMaxLimit;
            // A first run writes an entry for each duck the cap allows, empty places included.
            // With a cap of 30 the last is Duck29, and Duck30 must not exist.
            Assert.True(KeyValueStorage.Contains("Duck" + (cap - 1)));
            Assert.False(KeyValueStorage.Contains("Duck" + cap));
            Assert.True(KeyValueStorage.Contains("Nests" + (s.Nests.Nests.Count - 1)));
            Assert.Equal(string.Empty, (string?)KeyValueStorage.GetValue(ProfileConstants.Hole, "x"));
            // The first-run egg, ready, in the first nest.
            Assert.Same(s.Toys.EggList[0], s.Nests.Nests[0].Egg);
            Assert.Equal(Egg.EggState.Ready, s.Toys.EggList[0].State);
        }
        else if (saved == SavedColony.OnlyStoredDucks)
        {
            Assert.Equal(0, s.Toys.EggCount);
            Assert.Single(s.Toys.StoredDucks);
            Assert.Equal(1, s.Toys.StoredDucks[0].ID);
        }
    }

    [Fact]
    public void ASaveOfFewerEggsLeavesTheOldEntriesWhichALoadNeverReads()
    {
        using var s = new ColonySession().Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        for (int i = 0; i < 5; i++)
        {
            EggInNest(s, i, 100f + i);
        }
        s.Profile.Save();
        for (int i = 0; i < 2; i++)
        {
            // Takes eggs from the end of the list, so those with 103 and 104 s go and the entries
            // Egg3 and Egg4 become the stale ones. The stored count of 3 is what keeps the load
            // from reaching them.
            var egg = s.Toys.EggList[^1];
            s.Toys.RemoveEgg(egg);
        }
        s.Profile.Save();
        Assert.Equal(3, (int)KeyValueStorage.GetValue(ProfileConstants.EggCount, -1));
        Assert.True(KeyValueStorage.Contains("Egg3"));
        Assert.True(KeyValueStorage.Contains("Egg4"));
        s.Quit();

        s.Boot(frameSeconds: 0f);

        Assert.Equal(new[] { 100f, 101f, 102f }, s.Toys.EggList.Select(e => MathF.Round(e.IncubationTime, 3)));
    }

    [Fact]
    public void ASavedNestCountBeyondTheSceneIsCutToItsNestsWithAWarning()
    {
        using var s = new ColonySession().Boot();
        s.Profile.Save();
        int nests = s.Nests.Nests.Count;
        // The count claims two nests more than the scene has, and an entry is written for the
        // first of them, so the load must stop at the scene's own nests even where there is data
        // to read.
        KeyValueStorage.SetValue(ProfileConstants.NestsCount, nests + 2);
        KeyValueStorage.SetValue("Nests" + nests, "{\"Index\":\"0\",\"CursedNests\":\"False\"}");
        s.Kill();

        s.Boot();

        Assert.Contains(s.Warnings(), w => w.Contains($"holds {nests + 2} nests but the scene has {nests}"));
        Assert.Empty(s.Problems());
        Assert.Same(s.Toys.EggList[0], s.Nests.Nests[0].Egg);
    }

    [Fact]
    public void AnEntryThatCannotBeReadIsLeftOutAndTheRestLoads()
    {
        using var s = new ColonySession().Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        s.Duck(1f, -2f);
        EggInNest(s, 1, 40f);
        s.Profile.Save();
        // Duck0 becomes an object whose ID is no number and Egg0 an array where an object belongs.
        // Each costs only its own entry: the duck with ID 2 still loads, the nest that held the
        // egg stays empty, and two problems are logged.
        KeyValueStorage.SetValue("Duck0", "{\"ID\":\"not a number\"}");
        KeyValueStorage.SetValue("Egg0", "[1, 2]");
        s.Kill();

        s.Boot(frameSeconds: 0f);

        Assert.Equal(new[] { 2 }, s.Toys.DuckList.Select(d => d.ID));
        Assert.Empty(s.Toys.EggList);
        Assert.All(s.Nests.Nests, n => Assert.Null(n.Egg));
        Assert.Equal(2, s.Problems().Count(p => p.Contains("could not be restored")));
    }

    /// <summary>
    /// Which of the two messages reaches the game first when it comes back.
    /// </summary>
    public enum Order
    {
        FocusBeforePause,
        PauseBeforeFocus,
    }

    // The desktop sends focus(false), pause(true) on minimising and focus(true), pause(false) on restoring;
    // other hosts may resume before focus. Either way the time away is applied once.
    [Theory]
    [InlineData(Order.FocusBeforePause)]
    [InlineData(Order.PauseBeforeFocus)]
    public void GoingToTheBackgroundAndBackAppliesTheTimeAwayOnceAndSaves(Order order)
    {
        using var s = new ColonySession().Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        // With 10,000 s between layings, the 300 s away are too short for a new egg, so only the
        // existing egg's time changes.
        FixedReproductionTime(s, 10_000f);
        var egg = EggInNest(s, 2, 500f);
        var world = s.Host.World;

        world.SendFocus(false);
        world.SendPause(true);
        // Going to the background must store the current time, as the time away is counted from
        // it.
        Assert.Equal(global::Profile.Utils.UTCTimeToEpochTime(s.Now), StoredTimeProcessed());
        s.Now = s.Now.AddSeconds(300);
        if (order == Order.FocusBeforePause)
        {
            world.SendFocus(true);
            world.SendPause(false);
        }
        else
        {
            world.SendPause(false);
            world.SendFocus(true);
        }

        // 500 - 300 = 200. Had both messages applied the interval, the egg would have run out of
        // time.
        Assert.Equal(200f, egg.IncubationTime, 3);
        Assert.False(s.Profile.LostFocus);
        // The resume saved the colony, so a kill now restarts from this moment.
        Assert.Equal(global::Profile.Utils.UTCTimeToEpochTime(s.Now), StoredTimeProcessed());
    }

    [Fact]
    public void FocusLostAndRegainedWithoutAPauseAppliesThatIntervalOnce()
    {
        using var s = new ColonySession().Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        FixedReproductionTime(s, 10_000f);
        var egg = EggInNest(s, 2, 500f);

        s.Host.World.SendFocus(false);
        s.Now = s.Now.AddSeconds(60);
        s.Host.World.SendFocus(true);
        // The repeated message must find no interval left: 500 - 60 = 440, where a second count
        // would give 380.
        s.Host.World.SendFocus(true);

        Assert.Equal(440f, egg.IncubationTime, 3);
        // Without a pause the stored time ends at zero, which ProcessTime takes as nothing to
        // count, whereas the resume above leaves the current time there.
        Assert.Equal(0L, StoredTimeProcessed());
    }

    [Fact]
    public void QuittingSavesTheColony()
    {
        using var s = new ColonySession().Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        s.Duck(1f, -2f);

        s.Quit();

        // The test never calls Save itself, so both ducks must come back from what the game stored
        // on its own by the end of Quit.
        s.Boot(frameSeconds: 0f);
        Assert.Equal(new[] { 1, 2 }, s.Toys.DuckList.Select(d => d.ID));
    }
}
