using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Storage;

/// <summary>
/// A start after damage loads every record that verifies across the journal, "previous" and "backup",
/// reports each damaged file once and keeps a copy of it; damage of any extent is read past.
/// </summary>
public sealed class RecoveryTests : IDisposable
{
    private readonly StoreFixture m_store = new();

    public void Dispose() => m_store.Dispose();

    private static readonly string[] s_compacted = Enumerable.Range(0, 10).Select(i => "k0" + i).ToArray();
    private static readonly string[] s_appended = { "d1", "d2", "d3" };

    /// <summary>
    /// The journal: the opening marker, k00..k09, the closing marker, then d1..d3 appended. "previous"
    /// holds k00..k09 as the first run left them. Returns the journal's bytes.
    /// </summary>
    private byte[] SaveColony()
    {
        m_store.Start();
        for (int i = 0; i < s_compacted.Length; i++)
        {
            KeyValueStorage.SetValue(s_compacted[i], i);
        }
        m_store.Restart();
        for (int i = 0; i < s_appended.Length; i++)
        {
            KeyValueStorage.SetValue(s_appended[i], i + 1);
        }
        KeyValueStorage.Flush();
        KeyValueStorage.Existing!.Dispose();
        return m_store.JournalBytes();
    }

    private static string Expected(IEnumerable<string> keys) => string.Join(";", keys
        .Select(k => k + "=Int32:" + (k[0] == 'k' ? k[2] - '0' : k[1] - '0'))
        .OrderBy(k => k, StringComparer.Ordinal));

    private static string Loaded() => string.Join(";", StoreFixture.Snapshot().Split(';', StringSplitOptions.RemoveEmptyEntries).OrderBy(k => k, StringComparer.Ordinal));

    // The record of each key in the journal: record 0 is the opening marker, then k00..k09, the closing
    // marker, d1..d3; the last entry is the file's length.
    private static byte[] Damage(byte[] file, string damage)
    {
        List<int> s = JournalFiles.RecordStarts(file);
        byte[] d = (byte[])file.Clone();
        switch (damage)
        {
            case "a flipped bit in the compaction":
                d[s[4] + 14] ^= 0x04; // k03's value
                break;
            case "zeros over several records of the compaction":
                Array.Clear(d, s[5] + 3, s[8] - s[5]); // k04..k06, and the start of k07's record
                break;
            case "zeros over several records behind the compaction":
                Array.Clear(d, s[12] + 2, s[14] - s[12] - 2); // d1, d2
                break;
            case "a lost record marker behind the compaction":
                d[s[13] - 31] = 0; // the random marker of d1
                break;
            case "a flipped bit in a journal of one compaction":
                d = file.Take(s[12]).ToArray(); // which the load copies to "backup" as it reads it
                d[s[4] + 14] ^= 0x04;
                break;
            case "header only":
                d = file.Take(4).ToArray();
                break;
            default:
                throw new ArgumentException(damage);
        }
        return d;
    }

    public static TheoryData<string, bool, string> Damages => new()
    {
        // damage to the journal, whether "previous" is there, which keys load ("-" a missing one)
        { "a flipped bit in the compaction", true, "all" },
        { "a flipped bit in the compaction", false, "all -k03" },
        { "zeros over several records of the compaction", true, "all" },
        { "zeros over several records of the compaction", false, "all -k04 -k05 -k06 -k07" },
        { "zeros over several records behind the compaction", false, "all -d1 -d2" },
        { "zeros over several records behind the compaction", true, "all -d1 -d2" },
        { "a lost record marker behind the compaction", false, "all -d1" },
        { "a flipped bit in a journal of one compaction", false, "previous -k03" },
        { "header only", true, "previous" },
        { "header only", false, "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void EveryRecordThatVerifiesLoadsAndTheDamageIsReportedOnce(string damage, bool withPrevious, string loads)
    {
        byte[] damaged = Damage(SaveColony(), damage);
        File.WriteAllBytes(m_store.JournalPath, damaged);
        if (!withPrevious)
        {
            File.Delete(m_store.PreviousPath);
        }
        m_store.Log.Clear();

        m_store.Start();

        Assert.Equal(Expected(Keys(loads)), Loaded());
        Assert.True(KeyValueStorage.LoadFoundDamage);
        string report = Assert.Single(m_store.Log.Messages(LogSeverity.Error));
        Assert.Contains(m_store.JournalPath, report);
        string kept = Assert.Single(KeptCopies());
        Assert.Equal(damaged, File.ReadAllBytes(kept));

        // What loaded is what the next start finds, with nothing reported again.
        m_store.Log.Clear();
        m_store.Restart();
        Assert.Equal(Expected(Keys(loads)), Loaded());
        Assert.Empty(m_store.Log.Messages(LogSeverity.Error));
    }

    private static IEnumerable<string> Keys(string loads)
    {
        string[] parts = loads.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return Array.Empty<string>();
        }
        IEnumerable<string> keys = parts[0] == "previous" ? s_compacted : s_compacted.Concat(s_appended);
        return keys.Except(parts.Skip(1).Select(p => p.TrimStart('-')));
    }

    [Fact]
    public void WithBothFilesDamagedEachGivesWhatTheOtherLost()
    {
        byte[] journal = SaveColony();
        File.WriteAllBytes(m_store.JournalPath, Damage(journal, "a flipped bit in the compaction"));
        byte[] previous = File.ReadAllBytes(m_store.PreviousPath);
        List<int> s = JournalFiles.RecordStarts(previous);
        previous[s[7] + 14] ^= 0x04; // k05 in "previous", which holds the markers first
        File.WriteAllBytes(m_store.PreviousPath, previous);
        m_store.Log.Clear();

        m_store.Start();

        Assert.Equal(Expected(s_compacted.Concat(s_appended)), Loaded());
        var reports = m_store.Log.Messages(LogSeverity.Error).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Single(reports, r => r.Contains(m_store.PreviousPath));
        Assert.Equal(2, KeptCopies().Count);
    }

    [Fact]
    public void ALoneBackupIsLoadedAndNotWrittenOver()
    {
        byte[] journal = SaveColony();
        // A whole compaction of everything, then both other files lost.
        m_store.Start();
        KeyValueStorage.Existing!.Dispose();
        byte[] compaction = m_store.JournalBytes();
        File.Move(m_store.JournalPath, m_store.BackupPath);
        File.Delete(m_store.PreviousPath);
        Assert.NotEqual(journal, compaction);
        m_store.Log.Clear();

        m_store.Start();

        Assert.Equal(Expected(s_compacted.Concat(s_appended)), Loaded());
        Assert.False(KeyValueStorage.LoadFoundDamage);
        Assert.Empty(m_store.Log.Messages(LogSeverity.Error));
        // It went to the journal's place and on to "previous" by the rotation.
        Assert.Equal(compaction, File.ReadAllBytes(m_store.PreviousPath));
    }

    [Fact]
    public void AnEmptyJournalAloneIsAFailedFirstWriteNotDamage()
    {
        File.WriteAllBytes(m_store.JournalPath, Array.Empty<byte>());

        m_store.Start();

        Assert.False(KeyValueStorage.LoadFoundDamage);
        Assert.Empty(m_store.Log.Messages(LogSeverity.Error));
        Assert.Contains(m_store.Log.Messages(LogSeverity.Warning), w => w.Contains("empty (0 bytes)"));
        Assert.Empty(KeptCopies());
        Assert.Equal(2, JournalFiles.Read(m_store.JournalPath).Records.Count);
    }

    [Fact]
    public void AFirstStartOnAFullDiskLeavesNoFileBehind()
    {
        m_store.Files.LimitWritesTo = _ => true;
        m_store.Files.WriteBudget = 0;
        m_store.Start();
        KeyValueStorage.SetValue("a", 1);
        KeyValueStorage.Flush();
        KeyValueStorage.Existing!.Dispose();
        m_store.Files.Revive();

        Assert.DoesNotContain(Directory.GetFiles(m_store.Directory, KeyValueStorage.DefaultFileName + "*"), f => !f.EndsWith(".lock", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedCopyOfADamagedFileLeavesNothingBehind()
    {
        File.WriteAllBytes(m_store.JournalPath, Damage(SaveColony(), "a flipped bit in the compaction"));
        m_store.Files.LimitWritesTo = name => name.Contains(KeyValueStorage.DamagedInfix, StringComparison.Ordinal);
        m_store.Files.WriteBudget = 10;

        m_store.Start();

        Assert.Contains("no copy of it could be kept", Assert.Single(m_store.Log.Messages(LogSeverity.Error)));
        Assert.Empty(KeptCopies());
    }

    [Fact]
    public void PruningUnderAClockSetBackKeepsTheNewestCopy()
    {
        byte[] damaged = Damage(SaveColony(), "a flipped bit in the compaction");
        // Copies made while the clock was years ahead, by a build that named them by time alone.
        for (int i = 0; i < KeyValueStorage.KeptDamagedFiles; i++)
        {
            File.WriteAllBytes(m_store.JournalPath + KeyValueStorage.DamagedInfix + "2099010" + i + "T000000000Z", new byte[] { (byte)i });
        }
        for (int start = 0; start < 2; start++)
        {
            KeyValueStorage.Existing?.Dispose();
            File.WriteAllBytes(m_store.JournalPath, damaged);
            m_store.Log.Clear();
            m_store.Start();

            string report = Assert.Single(m_store.Log.Messages(LogSeverity.Error));
            List<string> copies = KeptCopies();
            Assert.Equal(KeyValueStorage.KeptDamagedFiles, copies.Count);
            string kept = Assert.Single(copies, c => report.Contains(c));
            Assert.Equal(damaged, File.ReadAllBytes(kept));
        }
        // The two oldest went, by the order they were made in, not by the times in their names.
        Assert.Equal(2, KeptCopies().Count(c => File.ReadAllBytes(c).SequenceEqual(damaged)));
        Assert.DoesNotContain(KeptCopies(), c => c.EndsWith("20990100T000000000Z", StringComparison.Ordinal));
    }

    private List<string> KeptCopies()
        => Directory.GetFiles(m_store.Directory, KeyValueStorage.DefaultFileName + KeyValueStorage.DamagedInfix + "*")
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
}
