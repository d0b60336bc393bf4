/*
 * Checks what a session restores when the journal on disk has been cut short or overwritten, and
 * how soon a changed colony reaches the store without a quit. The two damage tests share a helper
 * that leaves a compacted journal behind; they then edit that file while no session runs and boot
 * again. The last test instead steps one running session through its save period and reads the
 * stored count directly.
 */
using Corvel.Core.Storage;
using Game.Tests.Storage;
using Tav;
using static Game.Tests.Colony.Profile.ProfileTestColony;

namespace Game.Tests.Colony.Profile;

/// <summary>What the profile makes of a damaged store, and the periodic save that bounds a crash's loss.</summary>
public sealed class ProfileRecoveryTests
{
    /// <summary>
    /// Leaves two ducks (IDs 1 and 2) and one incubating egg on disk. Quit stores the colony, and
    /// the closing Kill ends the session so that the caller can edit the file.
    /// </summary>
    private static void SaveAColonyAndRestart(ColonySession s)
    {
        s.Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        s.Duck(1f, -2f);
        EggInNest(s, 2, 50f);
        s.Quit();
        // This start compacts the whole colony into the journal.
        s.Boot();
        s.Kill();
    }

    [Fact]
    public void AColonyWhoseFlagWasLostWithACompactionCutShortIsLoadedNotReplaced()
    {
        using var s = new ColonySession();
        SaveAColonyAndRestart(s);
        string path = Path.Combine(s.DataDirectory, KeyValueStorage.DefaultFileName);
        byte[] journal = File.ReadAllBytes(path);
        var keys = new Journal(path, KeyValueStorageSettings.DefaultJournalKey.ToArray()).ReadCommands().Select(c => c.Key).ToList();
        // The flag must come after the duck count. Cutting the file at the start of the flag's
        // record then loses the flag but keeps the ducks written before it.
        int flag = keys.IndexOf(ProfileConstants.ProfileInitialised);
        Assert.True(flag > keys.IndexOf(ProfileConstants.DuckCount));
        File.WriteAllBytes(path, journal.Take(JournalFiles.RecordStarts(journal)[flag]).ToArray());
        // With the previous file gone as well, the shortened journal is the only source left.
        File.Delete(path + KeyValueStorage.Previous);

        s.Boot(frameSeconds: 0f);

        Assert.False(s.Profile.FirstTime);
        Assert.Equal(new[] { 1, 2 }, s.Toys.DuckList.Select(d => d.ID).Order());
        Assert.Single(s.Toys.EggList);
        Assert.Contains(s.Problems(), p => p.Contains("only partly recovered"));
        Assert.True(KeyValueStorage.GetValue(ProfileConstants.ProfileInitialised, false));
    }

    [Fact]
    public void ANewColonyOverADamagedStoreIsAnnounced()
    {
        using var s = new ColonySession();
        SaveAColonyAndRestart(s);
        string path = Path.Combine(s.DataDirectory, KeyValueStorage.DefaultFileName);
        // Sixty-four zero bytes replace the whole journal, so no colony record remains to load.
        File.WriteAllBytes(path, new byte[64]);
        File.Delete(path + KeyValueStorage.Previous);

        s.Boot();

        Assert.True(s.Profile.FirstTime);
        Assert.Contains(s.Problems(), p => p.Contains("a new colony begins") && p.Contains(s.DataDirectory));
        Assert.Single(Directory.GetFiles(s.DataDirectory, KeyValueStorage.DefaultFileName + KeyValueStorage.DamagedInfix + "*"));
    }

    [Fact]
    public void AChangedColonyIsSavedWithinThePeriodAndNotBefore()
    {
        // The period is static and outlives the test, so the finally block puts it back.
        float saved = PlayerProfile.PeriodicSaveSeconds;
        PlayerProfile.PeriodicSaveSeconds = 30f;
        try
        {
            using var s = new ColonySession();
            s.Boot();
            s.Toys.EggList[0].Hatch();
            s.Host.Step();
            // The one duck goes to the storage, where it lays no egg whose save would come first.
            Assert.True(s.Toys.MoveDuckToStorage(s.Toys.DuckList[0]));
            int Stored() => KeyValueStorage.GetValue(ProfileConstants.DuckStorageCount, 0);

            // 116 steps of 0.25 s make 29 s, just short of the 30 s period. The eight steps of the
            // second loop bring it to 31 s.
            for (float t = 0f; t < 29f; t += 0.25f)
            {
                s.Host.Step(0.25f);
            }
            Assert.Equal(0, Stored());
            for (float t = 0f; t < 2f; t += 0.25f)
            {
                s.Host.Step(0.25f);
            }
            Assert.Equal(1, Stored());
            Assert.False(s.Profile.HasUnsavedChanges());
        }
        finally
        {
            PlayerProfile.PeriodicSaveSeconds = saved;
        }
    }
}
