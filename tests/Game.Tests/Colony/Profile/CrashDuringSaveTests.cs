/*
 * Records the journal of one hatch, then restarts the game from copies of it cut at many lengths.
 * Colony reduces the state to a string with sorted ids, so list order cannot make two equal
 * colonies differ. The recording session ends with Kill, which sends no quit notification, before
 * its journal is read.
 */
using Corvel.Core.Storage;
using Game.Tests.Storage;
using Tav;
using static Game.Tests.Colony.Profile.ProfileTestColony;

namespace Game.Tests.Colony.Profile;

/// <summary>
/// A process killed while a hatch is being saved: whatever part of the save reached the journal, the
/// next start shows the colony as it was before the hatch or after it, never a count without its entry.
/// </summary>
public sealed class CrashDuringSaveTests
{
    private static string Colony(ColonySession s)
        => "eggs " + s.Toys.EggCount + ", ducks " + string.Join(",", s.Toys.DuckList.Select(d => d.ID).Order())
           + ", stored " + string.Join(",", s.Toys.StoredDucks.Select(d => d.ID).Order());

    [Fact]
    public void AHatchSaveCutAtAnyRecordOrAnyByteOfItsLastRecordRestoresTheColonyBeforeOrAfterIt()
    {
        using var s = new ColonySession();
        s.Boot();
        s.Toys.EggList[0].Hatch();
        s.Host.Step();
        EggInNest(s, 1, 40f);
        EggInNest(s, 2, 50f);
        s.Duck(1f, -2f);
        Assert.True(s.Toys.MoveDuckToStorage(s.Toys.DuckList[^1]));
        s.Profile.Save();
        s.Quit();

        s.Boot();
        string before = Colony(s);
        // Flushing first makes the file length the point where the hatch's records begin.
        KeyValueStorage.Flush();
        string journalPath = Path.Combine(s.DataDirectory, KeyValueStorage.DefaultFileName);
        int saveStart = (int)new FileInfo(journalPath).Length;
        s.Toys.EggList[0].Hatch();
        string after = Colony(s);
        Assert.NotEqual(before, after);
        s.Kill();
        byte[] journal = File.ReadAllBytes(journalPath);

        List<int> starts = JournalFiles.RecordStarts(journal);
        var cuts = starts.Where(c => c >= saveStart).ToList();
        Assert.True(cuts.Count > 20, "a hatch save writes a record for each entry");
        // Adds the lengths inside a record: with starts[^2] at 900 and a journal of 950 bytes,
        // these are 901 to 949.
        cuts.AddRange(Enumerable.Range(starts[^2] + 1, journal.Length - starts[^2] - 1));

        var wrong = new List<string>();
        foreach (int cut in cuts.Distinct().Order())
        {
            string copy = Path.Combine(Path.GetTempPath(), "duckcolony-cut-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            try
            {
                foreach (string file in Directory.GetFiles(s.DataDirectory))
                {
                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
                File.WriteAllBytes(Path.Combine(copy, KeyValueStorage.DefaultFileName), journal.AsSpan(0, cut).ToArray());
                // The session is disposed at the end of the try block, before the finally deletes
                // the folder it was given and does not own.
                using var restarted = new ColonySession(copy);
                restarted.Boot();
                string colony = Colony(restarted);
                // The full journal must give the colony after the hatch, and a cut at saveStart
                // the one before it. Cuts in between may give either, but no third state.
                string expected = cut == journal.Length ? after : colony == after ? after : before;
                if (colony != expected || (cut == saveStart && colony != before))
                {
                    wrong.Add("cut at byte " + cut + " of " + journal.Length + ": " + colony);
                }
            }
            finally
            {
                Directory.Delete(copy, recursive: true);
            }
        }
        Assert.Empty(wrong);
    }
}
