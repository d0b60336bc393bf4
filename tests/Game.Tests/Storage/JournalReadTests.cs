/*
 * Writes journals, damages them at chosen bytes and checks how far a replay gets, which end state
 * it reports and whether an exception was kept. A handler on "SSET" collects the keys that are
 * replayed, and the records in front of the damage must all be among them. Further tests cover a
 * record across the read buffer's boundary, false lengths that must not cause large allocations,
 * replaced handlers and repeated reads. The engine's log sink and the DebugJournal counters are
 * static, so the constructor sets them up and Dispose puts them back.
 */
using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Storage;

public sealed class JournalReadTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "journal-read-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the sink that was set
    /// before the test.
    /// </summary>
    private readonly ILogSink m_savedSink = EngineLog.Sink;
    private readonly CapturingLogSink m_log = new();

    public JournalReadTests()
    {
        Directory.CreateDirectory(m_dir);
        EngineLog.Sink = m_log;
        DebugJournal.ResetStats();
    }

    public void Dispose()
    {
        EngineLog.Sink = m_savedSink;
        DebugJournal.ResetStats();
        Directory.Delete(m_dir, true);
    }

    private string FilePath => Path.Combine(m_dir, "j");

    /// <summary>
    /// The records are 50 bytes each, so they start at 4, 54 and 104, and the file ends at 154.
    /// </summary>
    private byte[] ThreeRecords() => JournalFiles.Write(FilePath,
        ("SSET", "k0", new Value[] { 0 }), ("SSET", "k1", new Value[] { 1 }), ("SSET", "k2", new Value[] { 2 }));

    /// <summary>
    /// The replayed count follows from the record that is hit: damage in the second leaves only k0,
    /// damage in the third leaves k0 and k1. A cut inside an item ends as EndBreak without an
    /// exception, while a cut in the random or hash bytes ends as Unknown with one.
    /// </summary>
    public static TheoryData<string, int, JournalReadEndState, bool> Cases => new()
    {
        // damage, records replayed, end state, ended by an end-of-file error
        { "none", 3, JournalReadEndState.Success, false },
        { "junk between records", 3, JournalReadEndState.Success, false },
        { "junk after the last record", 3, JournalReadEndState.Success, false },
        { "record moved", 1, JournalReadEndState.FailedInvalidHash, false },
        { "altered value", 1, JournalReadEndState.FailedInvalidHash, false },
        { "wrong random marker", 1, JournalReadEndState.FailedAtMarker, false },
        { "wrong hash marker", 1, JournalReadEndState.FailedHashMarker, false },
        { "missing line feed", 1, JournalReadEndState.FailedNewLineMarker, false },
        { "cut inside hash bytes", 2, JournalReadEndState.Unknown, true },
        { "cut inside random bytes", 2, JournalReadEndState.Unknown, true },
        { "cut inside an item payload", 2, JournalReadEndState.EndBreak, false },
        { "item length past the end", 2, JournalReadEndState.EndBreak, false },
        { "bad item marker", 1, JournalReadEndState.FailedInvalidHash, false },
        { "item count of 2^31", 1, JournalReadEndState.Unknown, true },
        { "empty file", 0, JournalReadEndState.WrongVersion, false },
        { "header only", 0, JournalReadEndState.Success, false },
        { "wrong letters", 0, JournalReadEndState.WrongVersion, false },
        { "other version", 0, JournalReadEndState.WrongVersion, false },
        { "missing file", 0, JournalReadEndState.FileNotFound, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReplaysUpToTheDamage(string damage, int replayed, JournalReadEndState end, bool endOfFileError)
    {
        List<byte> bytes = ThreeRecords().ToList();
        List<int> s = JournalFiles.RecordStarts(bytes.ToArray());
        // Comes to 12. From there the value item has its marker at +0, its length at +1, its type
        // code at +2 and the four value bytes from +3.
        int valueItem = 1 + 1 + 2 + 4 + 2 + 2; // '&', count, "$\x04SSET", "$\x02k?", then the value item
        switch (damage)
        {
            case "none": break;
            case "junk between records": bytes.InsertRange(s[1], "xyz\n"u8.ToArray()); break;
            case "junk after the last record": bytes.AddRange("junk"u8.ToArray()); break;
            case "record moved":
                // Moves k1 behind k2. The bytes of k2 are unchanged, but it was signed as ordinal
                // 2 and is now read as ordinal 1, so the hash does not match.
                byte[] r1 = bytes.GetRange(s[1], s[2] - s[1]).ToArray();
                bytes.RemoveRange(s[1], r1.Length);
                bytes.AddRange(r1);
                break;
            case "altered value": bytes[s[1] + valueItem + 3] ^= 0x40; break;
            // Counted back from the end of the second record: the line feed is at -1, the 20 hash
            // bytes at -21 to -2, '#' at -22, the eight random bytes at -30 to -23 and '@' at -31.
            case "wrong random marker": bytes[s[2] - 31] = (byte)'x'; break;
            case "wrong hash marker": bytes[s[2] - 22] = (byte)'x'; break;
            case "missing line feed": bytes[s[2] - 1] = (byte)'x'; break;
            // Leaves 11 of the 20 hash bytes; the next case leaves 4 of the 8 random bytes.
            case "cut inside hash bytes": bytes.RemoveRange(s[3] - 10, bytes.Count - (s[3] - 10)); break;
            case "cut inside random bytes": bytes.RemoveRange(s[3] - 26, bytes.Count - (s[3] - 26)); break;
            case "cut inside an item payload": bytes.RemoveRange(s[2] + valueItem + 4, bytes.Count - (s[2] + valueItem + 4)); break;
            // Claims 127 bytes where only 36 are left in the file.
            case "item length past the end": bytes[s[2] + valueItem + 1] = 0x7F; break;
            case "bad item marker": bytes[s[1] + 2] = (byte)'!'; break;
            // Replaces the one-byte count with a five-byte varint: 8 shifted left by 28 is 2^31,
            // one more than an int can hold.
            case "item count of 2^31": bytes.RemoveAt(s[1] + 1); bytes.InsertRange(s[1] + 1, new byte[] { 0x80, 0x80, 0x80, 0x80, 0x08 }); break;
            case "empty file": bytes.Clear(); break;
            case "header only": bytes.RemoveRange(4, bytes.Count - 4); break;
            case "wrong letters": bytes[1] = (byte)'W'; break;
            case "other version": bytes[2] = 2; break;
        }
        // ThreeRecords has already written the file, so this case has to delete it.
        if (damage == "missing file")
        {
            File.Delete(FilePath);
        }
        else
        {
            File.WriteAllBytes(FilePath, bytes.ToArray());
        }

        var replayedKeys = new List<string>();
        Journal journal = JournalFiles.Open(FilePath);
        journal.CommandHandlers["SSET"] = c => replayedKeys.Add(c.Key);
        using (var reader = journal.OpenRead())
        {
            reader!.ExecuteCommands();
        }

        Assert.Equal(Enumerable.Range(0, replayed).Select(i => "k" + i), replayedKeys);
        Assert.Equal(end, journal.LastReadEndState);
        Assert.Equal(endOfFileError, journal.LastReadException != null);
        if (endOfFileError)
        {
            Assert.True(m_log.Contains(LogSeverity.Normal, "[Journal]"), "the error is logged on the Journal category");
        }
    }

    /// <summary>
    /// The bad index is also the number of records that must be replayed. The cases take the first
    /// record, the last, and those around index 32. For "none" it is 70, where the list of starts
    /// holds the file length, so the checks at the end need no special case.
    /// </summary>
    [Theory]
    [InlineData("altered", 0)]
    [InlineData("altered", 31)]
    [InlineData("altered", 32)]
    [InlineData("altered", 33)]
    [InlineData("altered", 69)]
    [InlineData("cut inside the hash", 32)]
    [InlineData("cut inside the hash", 63)]
    [InlineData("none", 70)]
    public void RecordsReadAheadStillStopAtTheFirstBadOne(string damage, int bad)
    {
        // Enough records for the read to verify them in several groups.
        var records = Enumerable.Range(0, 70).Select(i => ("SSET", "k" + i, new Value[] { i })).ToArray();
        byte[] file = JournalFiles.Write(FilePath, records);
        List<int> s = JournalFiles.RecordStarts(file);
        if (damage == "altered")
        {
            // Ten bytes in is the first letter of the key, after '&', the count, the six bytes of
            // the name item and the marker and length of the key. 'k' becomes 'j', so the record
            // still parses and only its hash gives it away.
            file[s[bad] + 10] ^= 0x01;
        }
        else if (damage != "none")
        {
            // Drops the last ten bytes of the bad record and everything after it, which leaves its
            // hash incomplete.
            file = file.Take(s[bad + 1] - 10).ToArray();
        }
        File.WriteAllBytes(FilePath, file);

        var replayedKeys = new List<string>();
        Journal journal = JournalFiles.Open(FilePath);
        journal.CommandHandlers["SSET"] = c => replayedKeys.Add(c.Key + "=" + (int)c.Arguments[0]!);
        journal.ExecuteCommands();

        Assert.Equal(Enumerable.Range(0, bad).Select(i => "k" + i + "=" + i), replayedKeys);
        Assert.Equal(damage == "altered" ? JournalReadEndState.FailedInvalidHash : damage == "none" ? JournalReadEndState.Success : JournalReadEndState.Unknown,
            journal.LastReadEndState);
        Assert.Equal(damage == "cut inside the hash", journal.LastReadException is EndOfStreamException);
        // The valid length ends where the first bad record starts, even if records beyond it had
        // already been read ahead.
        Assert.Equal(s[bad], journal.ValidLength);
    }

    [Fact]
    public void AHandlerPutInPlaceOfTheStoresOwnIsTheOneCalled()
    {
        ThreeRecords();
        Journal journal = JournalFiles.Open(FilePath);
        KeyValueStorage.SetupCommand(journal);
        var seen = new List<string>();
        // Set after SetupCommand, so it takes the place of whatever that registered for "SSET".
        journal.CommandHandlers["SSET"] = c => seen.Add(c.Key + "=" + (int)c.Arguments[0]!);
        journal.ExecuteCommands();
        Assert.Equal(new[] { "k0=0", "k1=1", "k2=2" }, seen);
    }

    [Fact]
    public void ARecordAcrossTheReadBufferBoundaryIsRead()
    {
        // Records of about 1 KiB, so one of them straddles the 256 KiB boundary.
        var records = Enumerable.Range(0, 400)
            .Select(i => ("SSET", "key" + i, new Value[] { new string((char)('a' + i % 26), 1000) }))
            .ToArray();
        byte[] file = JournalFiles.Write(FilePath, records);
        // These two checks guard the test itself: the file must be longer than the buffer, and no
        // record may start exactly at the boundary, or nothing would straddle it.
        Assert.True(file.Length > HashedBufferedStream.BufferSize);
        Assert.DoesNotContain(HashedBufferedStream.BufferSize, JournalFiles.RecordStarts(file));

        var reports = new CapturingReports();
        DebugJournal.SetCustomExceptionLogging(reports);
        try
        {
            int count = 0;
            Journal journal = JournalFiles.Open(FilePath);
            journal.CommandHandlers["SSET"] = c =>
            {
                Assert.Equal("key" + count, c.Key);
                Assert.Equal(1000, ((string?)c.Arguments[0]!)!.Length);
                count++;
            };
            using (var reader = journal.OpenRead())
            {
                reader!.ExecuteCommands();
            }
            // Has to run before the reports are looked at below.
            journal.FinishedReadingCommands();

            Assert.Equal(400, count);
            Assert.Equal(JournalReadEndState.Success, journal.LastReadEndState);
            // 400 records of about 1,049 bytes make some 420,000 bytes, which pass the first
            // boundary at 262,144 but not a second at 524,288.
            Assert.Equal(1, DebugJournal.AfterPotentialFailurePoint);
            // Each key is counted on exactly one side of the boundary. Where the split falls is
            // left open, apart from some keys having to come after it.
            Assert.Equal(400, DebugJournal.PreFailReadCount + DebugJournal.PostFailReadCount);
            Assert.True(DebugJournal.PostFailReadCount > 0);
            Assert.StartsWith("Fail count: 1. Number of commands read count pre/post first failure: ", reports.Info(CustomExceptionType.WentPastJournalFailurePoint));
            Assert.False(reports.Has(CustomExceptionType.ReadCommandsEndStateFailure));
        }
        finally
        {
            // Dispose resets the counters and the log sink but not this one, so it is cleared here
            // even when an assertion fails.
            DebugJournal.SetCustomExceptionLogging(null);
        }
    }

    [Theory]
    [InlineData("item length", "24 FF FF FF FF 07")]
    [InlineData("item count", null)]
    public void LengthsFromTheFileReserveNothingBeyondIt(string what, string? items)
    {
        // A small file whose count or length claims about 2 GiB: the read must not try to hold it.
        byte[] record = items != null
            ? JournalFiles.Hex("26 03 24 01 58 24 00" + items.Replace(" ", "") + "41")
            : JournalFiles.Hex("26 FF FF FF FF 07 24 01 58");
        File.WriteAllBytes(FilePath, JournalFiles.Hex("4B560100").Concat(record).ToArray());
        // Counts only what this thread allocates, so the journal is opened and replayed on the
        // same thread. The limit of 4 MiB leaves room for the 256 KiB read buffer and is still far
        // below the claimed 2 GiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var journal = JournalFiles.Open(FilePath);
        journal.ExecuteCommands();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4 * 1024 * 1024, what + " allocated " + allocated);
    }

    [Fact]
    public void EveryEnumerationReadsFromTheStart()
    {
        ThreeRecords();
        Journal journal = JournalFiles.Open(FilePath);
        // Both calls use the same Journal object. The first enumeration has to close the file and
        // the second has to count ordinals from 0 again, or the signatures would not match.
        Assert.Equal(3, journal.ReadCommands().Count());
        Assert.Equal(3, journal.ReadCommands().Count());
    }
}
