/*
 * Saves a varied colony, starts again on the same data directory and checks that nothing was lost,
 * announced twice or written out of order. BuildColony fills a booted session with a case for each
 * kind of stored entry, and the tests rely on its exact ducks, nests and part names. Snapshot
 * reads the store, not the live objects, so a save has to come before it. The first test compares
 * two snapshots and then the objects, the second looks at the events sent on start, and the third
 * reads the raw journal.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Core.Storage;
using Engine;
using Profile;
using Tav;
using Tav.Achievements;

namespace Game.Tests.Colony.Profile;

public sealed class RoundTripTests
{
    /// <summary>
    /// Keys that hold one map each, unlike the counted lists, whose entries carry an index after
    /// the name.
    /// </summary>
    private static readonly string[] EntryKeys = { "Hole", "Ducktionary", "AudioSettings", "Achievements", "Settings" };

    /// <summary>
    /// A lived-in colony: ducks in both areas with names and favourites, eggs in nests (one laid by a
    /// mother, one ready), a sacrifice in the hole's memory, the collection, the audio and the settings.
    /// </summary>
    private static void BuildColony(ColonySession s)
    {
        // Creation order fixes the IDs the tests expect: the hatched mallard is 1, rare is 2,
        // doomed is 3 and stored is 4. After the sacrifice and the move to storage, only 1 and 2
        // remain in DuckList.
        var first = s.Toys.EggList[0];
        first.Hatch();
        var mallard = s.Toys.DuckList[0];
        mallard.DuckName = "Captain <b>Quack</b>";
        mallard.ToggleFavourite(true);
        var rare = s.Duck(1f, -2f, s.Genome("head_r1", "body_c2", "wing_r1", weight: 33));
        rare.NextEggIsClone = true;
        var doomed = s.Duck(-1f, -2.5f, s.Genome("head_c2", "body_r1", "wing_c1", weight: 21));
        var stored = s.Duck(0.5f, -3f, s.Genome("head_c3", "body_c1", "wing_c2", weight: 40));
        stored.DuckName = "Barn Owl";
        s.Toys.MoveDuckToStorage(stored);
        s.Hole.ForceSacrifice(doomed);

        var nest = s.Nests.Nests[3];
        var laid = s.Toys.SpawnEgg(nest.NestLayingPosition.Transform.Position, rare, spawnReady: false);
        nest.AddEgg(laid);
        // A fractional skip leaves the egg partway through incubation, so its saved time is
        // neither a fresh egg's nor a ready one's.
        laid.SkipTime(7.25f);
        var ready = s.Toys.SpawnEgg(s.Nests.Nests[5].NestLayingPosition.Transform.Position, mallard, spawnReady: true);
        s.Nests.Nests[5].AddEgg(ready);

        GameContext.Instance!.AudioManager!.SetMusicVolume(0.35f);
        GameContext.Instance.AudioManager.SetQuackMute(true);
        SettingsManager.Instance.SetDarkMode(true);
    }

    /// <summary>Everything the profile writes, decoded: lists of maps and the single maps, keys sorted.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        // TimeProcessed is not collected, so the clock has no part in the comparison of two
        // snapshots.
        var snapshot = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var count in new[] { ("EggCount", "Egg"), ("DuckCount", "Duck"), ("DuckStorageCount", "DuckStorage"), ("NestsCount", "Nests") })
        {
            // A missing count reads as -1, which is recorded as such and makes the loop run zero
            // times. A count of 2 for eggs adds Egg0 and Egg1.
            int n = KeyValueStorage.GetValue(count.Item1, -1);
            snapshot[count.Item1] = n.ToString();
            for (int i = 0; i < n; i++)
            {
                snapshot[count.Item2 + i] = Sorted(count.Item2 + i);
            }
        }
        foreach (var key in EntryKeys)
        {
            snapshot[key] = Sorted(key);
        }
        snapshot["DuckIDCounter"] = ((int)KeyValueStorage.GetValue("DuckIDCounter", -1)).ToString();
        snapshot["EggsHatched"] = ((int)KeyValueStorage.GetValue("EggsHatched", -1)).ToString();
        return snapshot;
    }

    private static string Sorted(string key)
    {
        // Sorting the decoded pairs makes two maps with the same content give the same text,
        // whatever order their keys were written in.
        var map = (Dictionary<string, object>)JSON.Deserialise((string?)KeyValueStorage.GetValue(key, string.Empty))!;
        return string.Join(";", map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void QuittingAndStartingAgainRestoresTheSameColony()
    {
        using var session = new ColonySession();
        session.Boot();
        BuildColony(session);
        // Snapshot sees only what is stored, so the live colony is saved first.
        session.Profile.Save();
        var before = Snapshot();
        var mallardPosition = session.Toys.DuckList[0].Transform.Position;
        session.Quit();

        // Zero frame seconds keep the eggs from incubating during the start, which would change
        // the times compared below.
        session.Boot(frameSeconds: 0f);
        var s = session;
        Assert.False(s.Profile.FirstTime);
        Assert.Empty(s.Problems());
        s.Profile.Save();
        var after = Snapshot();
        // Comparing the keys first ensures that the lookup in the next check finds each key in
        // both snapshots.
        Assert.Equal(before.Keys, after.Keys);
        // Comparing against an empty list makes a failure print each differing key with its old
        // and new text.
        Assert.Equal(
            Array.Empty<string>(),
            before.Keys.Where(k => before[k] != after[k]).Select(k => k + ": " + before[k] + " => " + after[k]));

        // And through the objects themselves.
        Assert.Equal(new[] { 1, 2 }, s.Toys.DuckList.Select(d => d.ID));
        var mallard = s.Toys.DuckList[0];
        Assert.Equal("Captain <b>Quack</b>", mallard.DuckName);
        Assert.True(mallard.IsFavourite);
        Assert.Equal(mallardPosition, mallard.Transform.Position);
        Assert.True(s.Toys.DuckList[1].NextEggIsClone);
        Assert.Equal("head_r1", s.Toys.DuckList[1].DNA!.HeadTrait!.ID);
        Assert.Equal(33, s.Toys.DuckList[1].DNA!.Weight);
        var stored = Assert.Single(s.Toys.StoredDucks);
        Assert.Equal(("Barn Owl", 4), (stored.DuckName, stored.ID));
        // Four IDs were handed out, including the sacrificed duck's 3, so the next one is 5
        // although only three ducks are left.
        Assert.Equal(5, DuckV2.IDCounter);

        Assert.Equal(2, s.Toys.EggCount);
        var laid = s.Nests.Nests[3].Egg!;
        // The nest and the egg list must refer to one and the same egg, not to two restored
        // copies.
        Assert.Same(s.Toys.EggList[0], laid);
        Assert.Equal(Egg.EggState.Incubating, laid.State);
        Assert.Equal("head_r1", laid.MotherDNA!.HeadTrait!.ID);
        Assert.Equal(Egg.EggState.Ready, s.Nests.Nests[5].Egg!.State);

        Assert.Equal(1, s.HoleEvents.SacrificeCount);
        // Only doomed was fed to the hole, and it had the head head_c2.
        Assert.All(s.HoleEvents.LastTraits, dna => Assert.Equal("head_c2", dna!.HeadTrait!.ID));
        Assert.True(s.Context.CollectionManager!.HasObtainedPart("head_c3"));
        Assert.True(SettingsManager.Instance.IsDarkMode);
        Assert.Equal(1, TavAchievementManager.Instance.GetAchievementState("first_hatch").CurrentProgress);
    }

    [Fact]
    public void AStartAfterARestoreSendsNoUnlockEventsForWhatTheCollectionHeld()
    {
        using var session = new ColonySession();
        session.Boot();
        BuildColony(session);
        session.Quit();

        session.Boot();
        // Unlocks with the subject "Cheevos" are left out of this check; any other unlock would
        // mean that a restored entry was taken for a new one.
        Assert.DoesNotContain(session.Events.Named("Progress"), e => (string)e["Type"] == "Unlock" && (string)e["Subject"] != "Cheevos");

        // A part the saved collection never held is still announced once.
        var map = (Dictionary<string, object>)JSON.Deserialise((string?)KeyValueStorage.GetValue("Ducktionary", string.Empty))!;
        // The stored duck still carries head_c3, so the next start meets a part that the edited
        // collection lacks.
        map.Remove("head_c3");
        KeyValueStorage.SetValue("Ducktionary", JSON.Serialise(map));
        // Kill is used because Quit would save the running collection over the edited map.
        session.Kill();
        session.Boot();
        var unlock = Assert.Single(session.Events.Named("Progress"), e => (string)e["Type"] == "Unlock" && (string)e["Subject"] == "Parts");
        Assert.Equal("head_c3", unlock["SubjectID"]);
    }

    [Fact]
    public void TheSaveWritesEveryKeyInItsOrder()
    {
        using var session = new ColonySession();
        session.Boot();
        BuildColony(session);
        string path = Path.Combine(session.DataDirectory, KeyValueStorage.DefaultFileName);
        // Flushing first puts the pending writes into the file, so its length is taken before the
        // save adds its batch.
        KeyValueStorage.Flush();
        int start = (int)new FileInfo(path).Length;
        session.Profile.Save();

        var journal = new Journal(path, KeyValueStorage.Settings.JournalKey);
        var records = journal.ReadCommands().ToList();
        // The save is one batch: opened just before its first key, closed right after its last.
        var keys = records.Select(c => c.Name == Journal.BatchBegin || c.Name == Journal.BatchEnd ? c.Name : c.Key).ToList();
        // Batch markers are listed by name and other commands by key. The last TimeProcessed
        // belongs to the save just made, even if an earlier one is in the journal.
        int first = keys.LastIndexOf("TimeProcessed");
        Assert.Equal(Journal.BatchBegin, keys[first - 1]);
        Assert.Equal(Journal.BatchEnd, keys[^1]);
        // Dropping the closing marker leaves the keys alone. With this colony that means two eggs,
        // two ducks, one stored duck and seven nests, each list preceded by its count.
        var written = keys.Skip(first).SkipLast(1).ToList();
        Assert.Equal(
            new[]
            {
                "TimeProcessed", "EggCount", "Egg0", "Egg1", "DuckCount", "Duck0", "Duck1", "DuckStorageCount", "DuckStorage0",
                "NestsCount", "Nests0", "Nests1", "Nests2", "Nests3", "Nests4", "Nests5", "Nests6",
                "Hole", "Ducktionary", "AudioSettings", "Achievements", "Settings",
            },
            written);
        Assert.True(start > 0);
    }
}
