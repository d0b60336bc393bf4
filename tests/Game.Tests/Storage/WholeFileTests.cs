/*
 * Checks the fast paths of Journal by using the slow ones as the reference. For reading, a
 * generated journal is written, perhaps damaged, and replayed twice; each replay turns its handler
 * calls and final state into one text, and the two texts must match. For writing, the same records
 * are appended singly and in bulk with equal random sources, and the file bytes must match. The
 * tests reuse one file path per instance and touch the static log sink and DebugJournal counters,
 * so samples that use them run on one thread and each replay resets the counters first.
 */
using System.Text;
using Corvel.Core.Storage;
using CsCheck;
using Engine;

namespace Game.Tests.Storage;

/// <summary>
/// The whole-file replay (records found in one pass, verified and decoded in pieces on several cores) and
/// the bulk append of a compaction against the record-by-record read and append: the same records
/// reach the handlers, the read ends in the same state with the same counters, and the same bytes are
/// written, for journals of every shape, damaged anywhere or not.
/// </summary>
public sealed class WholeFileTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the GUID gives every case a directory of
    /// its own.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "whole-file-" + Guid.NewGuid().ToString("N"));
    private readonly ILogSink m_savedSink = EngineLog.Sink;

    public WholeFileTests()
    {
        Directory.CreateDirectory(m_dir);
        EngineLog.Sink = new CapturingLogSink();
    }

    public void Dispose()
    {
        // The static state is restored before the delete, so a delete that throws cannot leave the
        // capturing sink in place for later tests.
        EngineLog.Sink = m_savedSink;
        DebugJournal.ResetStats();
        Directory.Delete(m_dir, true);
    }

    private string FilePath => Path.Combine(m_dir, "j");

    /// <summary>
    /// So few keys make a journal of up to 120 changes set and remove the same key repeatedly. "é"
    /// takes two bytes in UTF-8, so its byte length differs from its character count.
    /// </summary>
    private static readonly string[] s_keys = { "a", "b", "c", "profile:duck:000001", "é", "" };

    /// <summary>
    /// The weights add up to 12, so about a third of the values are Int32. The ranges keep to
    /// values that can be written: letters a to z avoid lone surrogates, and the tick limit stays
    /// below DateTime.MaxValue, about 3.155e18. Dividing by 7m gives decimals with long fractions.
    /// </summary>
    private static readonly Gen<Value> s_value = Gen.Frequency(
        (4, Gen.Int.Select(i => new Value(i))),
        (2, Gen.String[0, 40].Select(t => new Value(t))),
        (1, Gen.Bool.Select(b => new Value(b))),
        (1, Gen.Long.Select(l => new Value(l))),
        (1, Gen.Double.Select(d => new Value(d))),
        (1, Gen.Char['a', 'z'].Select(c => new Value(c))),
        (1, Gen.Int[0, 1000].Select(i => new Value(i / 7m))),
        (1, Gen.Long[0, 3_000_000_000_000_000_000].Select(t => new Value(new DateTime(t, DateTimeKind.Utc)))));

    // One change to a journal: the kind, a key and values for it.
    private static readonly Gen<(int Kind, string Key, Value[] Values)> s_operation =
        Gen.Select(Gen.Int[0, 11], Gen.Int[0, s_keys.Length - 1].Select(i => s_keys[i]), s_value.Array[0, 4]);

    // What is done to the file afterwards: nothing, a byte changed, the file cut, or a junk byte put in.
    private static readonly Gen<(int Kind, double At, byte Byte)> s_damage =
        Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.Byte);

    /// <summary>
    /// Turns the generated operations into real records and returns the file's bytes. The file is
    /// read only after the using block has disposed the writer.
    /// </summary>
    private static byte[] WriteJournal(string path, (int Kind, string Key, Value[] Values)[] operations)
    {
        Journal journal = JournalFiles.Open(path);
        using (journal.OpenWrite(true, -1))
        {
            foreach (var (kind, key, values) in operations)
            {
                switch (kind)
                {
                    // Kinds 0 to 4 all land here, so 5 of the 12 kinds set a single value. An
                    // empty value array is replaced by one 0, so the record has its argument.
                    case <= 4: journal.AddCommand("SSET", key, values.Length > 0 ? values[0] : new Value(0)); break;
                    case 5: journal.AddCommand("REM", key); break;
                    case 6: journal.AddCommand("LBLK", key, values); break;
                    // Lays the values out as name and value in turn: key "a" with an Int32 and a
                    // String becomes "aInt32", value, "aString", value. Two values of one type
                    // repeat the name.
                    case 7: journal.AddCommand("DBLK", key, values.SelectMany(v => new[] { new Value(key + v.GetTypeCode()), v }).ToArray()); break;
                    // Begin and end are drawn independently, so a journal may hold a batch that is
                    // left open, begun twice or ended without a beginning.
                    case 8: journal.BeginBatch(); break;
                    case 9: journal.EndBatch(); break;
                    case 10: journal.AddCommand("CLR", ""); break;
                    // Replay registers no handler for this name, so these records exercise the
                    // count of records read without a handler.
                    default: journal.AddCommand("UNKNOWN", key, values); break;
                }
            }
        }
        return File.ReadAllBytes(path);
    }

    private static byte[] Damage(byte[] file, (int Kind, double At, byte Byte) damage)
    {
        // At runs from 0 to 1, and 1 would point just past the end, so the index is held to the
        // last byte.
        int at = Math.Min(file.Length - 1, (int)(damage.At * file.Length));
        switch (damage.Kind)
        {
            case 1:
                byte[] changed = (byte[])file.Clone();
                // Setting the lowest bit keeps the mask from being 0, which would leave the file
                // unchanged: a drawn byte of 0 becomes mask 1, and 0x40 becomes 0x41.
                changed[at] ^= (byte)(damage.Byte | 1);
                return changed;
            case 2:
                // Keeps the bytes before the index; as that is at most the last one, a cut drops
                // at least one byte.
                return file.AsSpan(0, at).ToArray();
            case 3:
                return file.Take(at).Append(damage.Byte).Concat(file.Skip(at)).ToArray();
            default:
                return file;
        }
    }

    /// <summary>
    /// The type code is part of the text, so Int32 5 and text "5" do not look alike in a log.
    /// </summary>
    private static string Show(Value? value) => value == null ? "<none>" : value.GetTypeCode() + ":" + (string?)value;

    /// <summary>Everything a replay hands out and leaves behind, as text.</summary>
    private string Replay(byte[] file, bool whole, int chunk, out bool wasWhole, bool split = false, bool raw = false)
    {
        // Each replay writes the file afresh and opens a new Journal, so nothing that the previous
        // replay left in the file or the object can reach this one.
        File.WriteAllBytes(FilePath, file);
        Journal journal = JournalFiles.Open(FilePath);
        journal.ReadsWholeFiles = whole;
        journal.ReplayChunkRecords = chunk;
        var log = new StringBuilder();
        foreach (string name in new[] { "REM", "LBLK", "DBLK", "CLR" })
        {
            journal.CommandHandlers[name] = c => log.AppendLine(JournalFiles.Describe(c));
        }
        // The "many" prefix makes the log differ when a record arrives through this handler in one
        // replay and through the direct one in the other.
        Action<Journal.Command> many = c => log.AppendLine("many " + JournalFiles.Describe(c));
        Action<string, Value?> direct = (key, value) => log.AppendLine("SSET " + key + " " + Show(value));
        if (split)
        {
            // Made ahead on any core, except for one key that is left to the direct form and one whose
            // making fails: both then go through the direct form in their place.
            journal.SetHandler("SSET", many, direct,
                (key, value) => key == "c" ? null : key == "b" ? throw new ArgumentException("refused") : "SSET " + key + " " + Show(value),
                made => log.AppendLine((string)made));
        }
        else
        {
            journal.SetHandler("SSET", many, direct);
        }
        if (raw)
        {
            // Taken as bytes, except for one key that is handed back to the direct form.
            journal.SetRawHandler("SSET", many, (in Journal.RawSet record) =>
            {
                // The handler gets the key and value as bytes and decodes them itself, then logs
                // the same line as the direct handler. That is what lets this replay be compared
                // with one that has no raw handler.
                string key = Encoding.UTF8.GetString(record.Key);
                if (key == "c")
                {
                    return false;
                }
                Value? value = null;
                // Under the text marker the value bytes are plain UTF-8; otherwise they are an
                // encoded item that starts with its type code, and decoding must succeed.
                if (record.Marker == JournalFormat.TextItem)
                {
                    value = new Value(Encoding.UTF8.GetString(record.Value));
                }
                else
                {
                    Assert.True(JournalFormat.TryDecodeValue(record.Value, out value));
                }
                // The hash handed over with the record must be the one StoreKeyTable computes from
                // the decoded key.
                Assert.Equal(StoreKeyTable.HashOf(key), record.Hash);
                log.AppendLine("SSET " + key + " " + Show(value));
                return true;
            });
        }
        // The counters are static and add up, so without the reset the second replay's text would
        // include the first one's reads.
        DebugJournal.ResetStats();
        DebugJournal.SetByteCounters(-1, -1, -1, -1);
        using (Journal.Reader? reader = journal.OpenRead())
        {
            reader!.ExecuteCommands();
        }
        // Returned apart from the text, because it is meant to differ between the two replays
        // while the text must not.
        wasWhole = journal.LastReplayWasWhole;
        // State, positions, counters and any exception's type and message all go into the text, so
        // a difference in any of them fails the comparison as a handler call would.
        log.Append("end ").Append(journal.LastReadEndState).Append(" records ").Append(journal.ReadCommandCount)
            .Append(" valid ").Append(journal.ValidLength).Append(" contiguous ").Append(journal.LastReadWasContiguous)
            .Append(" length ").Append(journal.LastReadFileLength).Append(" no header ").Append(journal.LastReadHadNoHeader)
            .Append(" dropped ").Append(journal.DroppedBatchRecordCount).Append('/').Append(journal.LastReadDroppedBatch)
            .Append(" without handler ").Append(journal.ReadWithoutHandlerCount)
            .Append(" first ").Append(Summary(journal.FirstRead)).Append(" last ").Append(Summary(journal.LastRead))
            .Append(" error ").Append(journal.LastReadException?.GetType().Name).Append(' ').Append(journal.LastReadException?.Message)
            .Append(" bytes ").Append(DebugJournal.BytesToReadFromFile).Append(',').Append(DebugJournal.BytesThatWereReadFromFile)
            .Append(',').Append(DebugJournal.BytesToReadFromBuffer).Append(',').Append(DebugJournal.BytesThatWereReadFromBuffer)
            .Append(" failure points ").Append(DebugJournal.AfterPotentialFailurePoint).Append(' ').Append(DebugJournal.PreFailReadCount)
            .Append('/').Append(DebugJournal.PostFailReadCount);
        return log.ToString();
    }

    private static string Summary(Journal.RecordSummary? record) =>
        record is { } r ? r.Name + " " + r.Key + " " + r.ArgumentCount + " " + Show(r.FirstArgument) : "none";

    [Fact]
    public void AnyJournalDamagedAnywhereReplaysWholeExactlyAsRecordByRecord()
    {
        // Pieces of 1 to 9 records cut even a short journal into many: 120 records at 9 a piece
        // make 14. One thread only, because every sample writes the same file.
        Gen.Select(s_operation.Array[0, 120], Gen.Int[1, 9], s_damage).Sample((operations, chunk, damage) =>
        {
            byte[] file = Damage(WriteJournal(FilePath, operations), damage);
            string expected = Replay(file, whole: false, chunk, out _);
            string actual = Replay(file, whole: true, chunk, out bool wasWhole);
            Assert.Equal(expected, actual);
            if (damage.Kind == 0)
            {
                // Every record this build writes replays whole.
                Assert.True(wasWhole);
            }
        }, iter: 400, threads: 1);
    }

    [Fact]
    public void RecordsMadeAheadOnOtherCoresReachTheHandlersInOrderAsRecordByRecord()
    {
        // Few keys, so one key is set over and over within and across pieces.
        Gen.Select(s_operation.Array[0, 120], Gen.Int[1, 9], s_damage).Sample((operations, chunk, damage) =>
        {
            byte[] file = Damage(WriteJournal(FilePath, operations), damage);
            string expected = Replay(file, whole: false, chunk, out _);
            // Only the second replay uses the split handler, so the reference stays the plain
            // direct form. Whether the file was replayed whole is ignored, as damage may prevent
            // it.
            string actual = Replay(file, whole: true, chunk, out _, split: true);
            Assert.Equal(expected, actual);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void RecordsTakenAsBytesReachTheHandlersInOrderAsRecordByRecord()
    {
        Gen.Select(s_operation.Array[0, 120], Gen.Int[1, 9], s_damage).Sample((operations, chunk, damage) =>
        {
            byte[] file = Damage(WriteJournal(FilePath, operations), damage);
            string expected = Replay(file, whole: false, chunk, out _);
            // An even piece size registers the raw handler on top of the split form, an odd one on
            // top of the direct form, so both combinations are covered.
            string actual = Replay(file, whole: true, chunk, out _, split: chunk % 2 == 0, raw: true);
            Assert.Equal(expected, actual);
        }, iter: 300, threads: 1);
    }

    public static TheoryData<string> LargeDamage => new() { "none", "a byte in the third block", "cut in the last block", "junk in the second block", "a hash in the first block" };

    // Past a block of the record-by-record read (256 KiB), the byte counters and failure points depend
    // on where in its blocks a read stops.
    [Theory]
    [MemberData(nameof(LargeDamage))]
    public void AJournalOfManyBlocksReplaysWholeExactlyAsRecordByRecord(string damage)
    {
        // The batch tests come first, so record 0 opens a batch although 13 divides it as well.
        // Batches open at 0, 97, 194 and close 50 records later; the last runs from 8924 to 8974,
        // so an undamaged file ends outside a batch. The 3000 keys come round three times.
        var operations = Enumerable.Range(0, 9000)
            .Select(i => (i % 97 == 0 ? 8 : i % 97 == 50 ? 9 : i % 13 == 0 ? 5 : 0, "profile:duck:" + (i % 3000).ToString("D6"), new Value[] { new string('x', i % 90) }))
            .ToArray();
        byte[] file = WriteJournal(FilePath, operations);
        // The damage below needs a third block to hit; a smaller file would move it elsewhere
        // without a sign.
        Assert.True(file.Length > 3 * HashedBufferedStream.BufferSize);
        List<int> starts = JournalFiles.RecordStarts(file);
        // 1000 bytes into the third block. Damage takes a fraction of the length, so byte
        // positions are divided by it below, and rounding on the way back may land one byte lower.
        int third = 2 * HashedBufferedStream.BufferSize + 1000;
        file = damage switch
        {
            "a byte in the third block" => Damage(file, (1, (double)third / file.Length, 0x40)),
            "cut in the last block" => file.AsSpan(0, file.Length - 5000).ToArray(),
            "junk in the second block" => Damage(file, (3, (double)starts.First(s => s > HashedBufferedStream.BufferSize + 10) / file.Length, 0x26)),
            "a hash in the first block" => Damage(file, (1, (double)(starts[40] - 3) / file.Length, 0x01)),
            _ => file,
        };
        string expected = Replay(file, whole: false, 64, out _);
        // Three kinds of damage must make this read give up the whole-file way, yet its text must
        // still equal the reference.
        string actual = Replay(file, whole: true, 64, out bool wasWhole);
        Assert.Equal(expected, actual);
        // A record that fails its check is found where it lies, by either read.
        Assert.Equal(damage is "none" or "a hash in the first block", wasWhole);
    }

    /// <summary>A source that counts, so every record's random bytes differ and show their order.</summary>
    private sealed class CountingRandom : IRandomByteSource
    {
        /// <summary>
        /// The first byte handed out is 1. Two runs that draw in the same order get the same bytes,
        /// while a piece that drew ahead of its turn would change the file.
        /// </summary>
        private byte m_next;

        public void Fill(Span<byte> destination)
        {
            for (int i = 0; i < destination.Length; i++)
            {
                destination[i] = ++m_next;
            }
        }
    }

    /// <summary>
    /// Writes the same records either way, between two ordinary ones, so the places where the bulk
    /// part joins the rest are compared as well.
    /// </summary>
    private byte[] Append(Value[][] records, int chunk, bool many, IRandomByteSource random)
    {
        var journal = new Journal(FilePath, StoreFixture.TestKey, LocalFileSystem.Instance, random) { WriteChunkRecords = chunk };
        using (journal.OpenWriteWhole())
        {
            journal.AddCommand("SSET", "first", true);
            if (many)
            {
                // The callback must write record i to the target it is given and not to the
                // captured journal, since pieces are encoded apart from one another.
                journal.AppendMany(records.Length, (i, target) => target.AddCommand(i % 3 == 0 ? "LBLK" : "SSET", "k" + i, records[i]));
            }
            else
            {
                for (int i = 0; i < records.Length; i++)
                {
                    journal.AddCommand(i % 3 == 0 ? "LBLK" : "SSET", "k" + i, records[i]);
                }
            }
            journal.AddCommand("SSET", "last", false);
        }
        return File.ReadAllBytes(FilePath);
    }

    [Fact]
    public void ABulkAppendInPiecesWritesTheBytesOfAppendingOneByOne()
    {
        // The sizes include no records at all and fewer records than one piece holds. Each run
        // gets a new CountingRandom, so both start from the same byte.
        Gen.Select(s_value.Array[1, 3].Array[0, 300], Gen.Int[1, 40]).Sample((records, chunk) =>
        {
            byte[] expected = Append(records, chunk, many: false, new CountingRandom());
            byte[] actual = Append(records, chunk, many: true, new CountingRandom());
            Assert.Equal(expected, actual);
        }, iter: 150, threads: 1);
    }

    // Pieces large enough to start small, the writer's own piece made and written a step at a time.
    [Theory]
    [InlineData(5000, 4096)]
    [InlineData(30000, 4096)]
    [InlineData(9000, 2000)]
    [InlineData(4097, 4096)]
    public void ALargeBulkAppendWritesTheBytesOfAppendingOneByOne(int count, int chunk)
    {
        // Every fifth record has two values, with text of 0 to 195 characters, so encoded records
        // differ in size. The count 4097 is one more than its piece size.
        Value[][] records = Enumerable.Range(0, count)
            .Select(i => i % 5 == 0 ? new Value[] { new string('d', i % 200), i } : new Value[] { i * 31L })
            .ToArray();
        byte[] expected = Append(records, chunk, many: false, new CountingRandom());
        byte[] actual = Append(records, chunk, many: true, new CountingRandom());
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The refused record is placed first, in the middle and last, and once in an append smaller
    /// than one piece. Records 100 and 3000 both lie within the first 4096.
    /// </summary>
    public static TheoryData<int, int, int> RefusedRecords => new()
    {
        // records, records a piece, the one that cannot be made
        { 5, 10, 2 },
        { 100, 10, 0 },
        { 100, 10, 55 },
        { 100, 10, 99 },
        { 20000, 4096, 100 },
        { 20000, 4096, 3000 },
        { 20000, 4096, 19999 },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public void ARecordThatCannotBeMadeTakesTheWholeBulkAppendBack(int count, int chunk, int refused)
    {
        // With bulk false the append is left out altogether, so the reference file holds only the
        // first and last records.
        byte[] WriteAround(bool bulk, IRandomByteSource random)
        {
            var journal = new Journal(FilePath, StoreFixture.TestKey, LocalFileSystem.Instance, random) { WriteChunkRecords = chunk };
            using (journal.OpenWriteWhole())
            {
                journal.AddCommand("SSET", "first", true);
                if (bulk)
                {
                    Assert.False(journal.AppendMany(count, (i, target) =>
                    {
                        // Returning false refuses the record before anything of it is added.
                        // Records before it may already be encoded by then, and they have to go as
                        // well.
                        if (i == refused)
                        {
                            return false;
                        }
                        target.AddCommand("SSET", "k" + i, [new string('x', i % 300)]);
                        return true;
                    }));
                }
                // The journal must still take records after a refused append; this one has to
                // follow "first" directly.
                journal.AddCommand("SSET", "last", false);
            }
            return File.ReadAllBytes(FilePath);
        }

        // What the file holds is what it would hold had the bulk append never been asked for.
        Assert.Equal(WriteAround(false, new ZeroRandom()), WriteAround(true, new ZeroRandom()));
        // With system random bytes two files cannot be compared, so this one is read back, which
        // also checks that the record after the refusal verifies.
        WriteAround(true, new CryptoRandomSource());
        var (read, end) = JournalFiles.Read(FilePath);
        Assert.Equal(JournalReadEndState.Success, end);
        Assert.Equal(new[] { "SSET first Boolean:True", "SSET last Boolean:False" }, read);
    }

    [Fact]
    public void ABulkAppendWithSystemRandomBytesReadsBackWhole()
    {
        Value[][] records = Enumerable.Range(0, 1000).Select(i => new Value[] { i }).ToArray();
        Append(records, 7, many: true, new CryptoRandomSource());
        var (read, end) = JournalFiles.Read(FilePath);
        Assert.Equal(JournalReadEndState.Success, end);
        Assert.Equal(1002, read.Count);
        // The file ends with k998, k999 and "last", so k998 is third from the end. 998 leaves 2
        // when divided by 3, which makes it an SSET record.
        Assert.Equal("SSET k998 Int32:998", read[^3]);
    }

    [Fact]
    public void ARecordThatCannotBeWrittenFailsTheBulkAppendAfterEveryPieceIsDone()
    {
        var journal = new Journal(FilePath, StoreFixture.TestKey, LocalFileSystem.Instance, new ZeroRandom()) { WriteChunkRecords = 10 };
        // Counts callbacks on all threads, hence the interlocked add. Nine pieces of 10 make 90,
        // and the piece of records 50 to 59 stops at 55 after 6 calls; the count comes before the
        // failing AddCommand, so the total is 96.
        int encoded = 0;
        using (journal.OpenWriteWhole())
        {
            var error = Assert.Throws<ArgumentException>(() => journal.AppendMany(100, (i, target) =>
            {
                Interlocked.Increment(ref encoded);
                target.AddCommand("SSET", "k" + i, [i == 55 ? new Value('\ud800') : new Value(i)]);
            }));
            Assert.Contains("surrogate", error.Message);
            // Every other piece ran to its end, and the failing one stopped at its bad record.
            Assert.Equal(96, Volatile.Read(ref encoded));
        }
    }

    // A thread keeps the signer of the last piece it verified: journals under other keys, replayed one
    // after the other on the same threads, must each still verify with their own key.
    [Fact]
    public void JournalsUnderDifferentKeysReplayWholeOneAfterAnother()
    {
        byte[] otherKey = StoreFixture.TestKey.Select(b => (byte)(b ^ 0x5A)).ToArray();
        // The keys alternate, so each is also used again after the other one: a signer kept from
        // the previous round would be wrong every time.
        foreach (byte[] key in new[] { StoreFixture.TestKey, otherKey, StoreFixture.TestKey, otherKey })
        {
            var writer = new Journal(FilePath, key, LocalFileSystem.Instance, new ZeroRandom());
            using (writer.OpenWrite(true, -1))
            {
                for (int i = 0; i < 60; i++)
                {
                    writer.AddCommand("SSET", "k" + i, new Value(i));
                }
            }
            var journal = new Journal(FilePath, key, LocalFileSystem.Instance, new ZeroRandom()) { ReplayChunkRecords = 8 };
            int delivered = 0;
            journal.SetHandler("SSET", _ => delivered++, (_, _) => delivered++);
            using (Journal.Reader? reader = journal.OpenRead())
            {
                reader!.ExecuteCommands();
            }
            // Without this check a fallback to the record-by-record read could deliver all 60
            // records and hide a failure of the whole-file way.
            Assert.True(journal.LastReplayWasWhole);
            Assert.Equal(JournalReadEndState.Success, journal.LastReadEndState);
            Assert.Equal(60, delivered);
        }
    }

    // The whole-file replay checks values without making them before it applies anything.
    [Fact]
    public void AValueIsTakenWithoutDecodingExactlyWhenItDecodes()
    {
        // Codes up to 21 go past String, 18, the highest TypeCode, and payloads of 0 to 17 bytes
        // fall on both sides of the largest fixed size, 16. Unknown codes and wrong lengths are
        // thus drawn as well, and both methods must agree on them.
        Gen.Select(Gen.Int[0, 21].Select(i => (byte)i), Gen.Byte.Array[0, 17]).Sample((code, payload) =>
        {
            byte[] item = new[] { code }.Concat(payload).ToArray();
            Assert.Equal(JournalFormat.TryDecodeValue(item, out _), JournalFormat.CanDecodeValue(item));
        }, iter: 20000);
        // A decimal of a scale past 28 and a date of ticks out of range do not decode.
        Assert.False(JournalFormat.CanDecodeValue(new byte[] { 15, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 29, 0 }));
        Assert.False(JournalFormat.CanDecodeValue(new byte[] { 16, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x3F }));
    }
}
