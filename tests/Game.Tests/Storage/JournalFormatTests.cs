/*
 * Pins down the bytes of a journal file: header, record layout, signature, counts and the encoding
 * of each kind of value. Files written by Journal are compared with hex text, and records built by
 * hand are read back to check the decoding. The zero randomness and fixed key of JournalFiles make
 * the output the same on each run. The last tests cover how a journal opens, closes and flushes.
 * Each test works on one file in a temporary folder of its own.
 */
using System.Security.Cryptography;
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

public sealed class JournalFormatTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "journal-format-" + Guid.NewGuid().ToString("N"));

    public JournalFormatTests() => Directory.CreateDirectory(m_dir);

    public void Dispose() => Directory.Delete(m_dir, true);

    private string FilePath => Path.Combine(m_dir, "j");

    /// <summary>
    /// A record up to its random bytes: '&amp;', the count 3, '$' with length 4 and "SSET", '$'
    /// with length 1 and "a", then '%' with length 5, type code 9 (Int32) and 7 in little-endian
    /// order, and last '@' with eight random bytes, zero here. The test adds '#', the signature and
    /// the line feed.
    /// </summary>
    private const string RecordA7 = "26 03 24 04 53 53 45 54 24 01 61 25 05 09 07 00 00 00 40 0000000000000000";

    [Fact]
    public void NewFileStartsWithHeader()
    {
        Assert.Equal(JournalFiles.Hex("4B 56 01 00"), JournalFiles.Write(FilePath));
    }

    [Theory]
    [InlineData(0, "8f3f6eea530e25b474647ff1a10ca32c0f9aaf7c")]
    [InlineData(1, "5969e14c81584d23a199e092164866be938852c4")]
    public void RecordIsSignedOverItsBytesAndOrdinal(int ordinal, string hmac)
    {
        Journal journal = JournalFiles.Open(FilePath);
        using (journal.OpenWrite(true, ordinal))
        {
            journal.AddCommand("SSET", "a", 7);
        }
        byte[] expected = JournalFiles.Hex("4B 56 01 00" + RecordA7 + "23" + hmac + "0A");
        Assert.Equal(expected, File.ReadAllBytes(FilePath));
        // The number goes up by one with each record. Opening with -1, as the other tests do,
        // therefore gives the first record ordinal 0, which is what a reader expects.
        Assert.Equal(ordinal + 1, journal.CommandNumber);
    }

    /// <summary>
    /// A typed item is 25, a length that counts the type code as well as the payload, the type
    /// code, then the payload in little-endian order: UInt16 513 is 0x0201, so it gives 25 03 08 01
    /// 02. Text has marker 24 and no type code. A Char is stored as UTF-8, so its length varies
    /// from 2 to 4. The DateTime ends in 48 and not 08 because the UTC kind is kept in the top bits
    /// above the ticks.
    /// </summary>
    public static TheoryData<string, Value, string> ValueItems => new()
    {
        { "UInt16 513", new Value((ushort)513), "25 03 08 01 02" },
        { "Char A", new Value('A'), "25 02 04 41" },
        { "Char e acute", new Value('\u00E9'), "25 03 04 C3 A9" },
        { "Char of three bytes", new Value('\u20AC'), "25 04 04 E2 82 AC" },
        { "Decimal 1.5", new Value(1.5m), "25 11 0F 0F000000 0000000000000000 00000100" },
        { "DateTime 2000-01-01 UTC", new Value(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc)), "25 09 10 0040E4470222C148" },
        { "Single 1.5", new Value(1.5f), "25 05 0D 0000C03F" },
        { "Double 1.5", new Value(1.5), "25 09 0E 000000000000F83F" },
        { "Boolean true", new Value(true), "25 02 03 01" },
        { "SByte -1", new Value((sbyte)-1), "25 02 05 FF" },
        { "Int16 -2", new Value((short)-2), "25 03 07 FEFF" },
        { "UInt32", new Value(0x01020304u), "25 05 0A 04030201" },
        { "Int64 -1", new Value(-1L), "25 09 0B FFFFFFFFFFFFFFFF" },
        { "UInt64", new Value(ulong.MaxValue), "25 09 0C FFFFFFFFFFFFFFFF" },
        { "Empty", new Value(), "25 01 00" },
        { "text", new Value("hi"), "24 02 68 69" },
        { "empty text", new Value(""), "24 00" },
    };

    [Theory]
    [MemberData(nameof(ValueItems))]
    public void ValueItemsAreWrittenAndReadBack(string because, Value value, string item)
    {
        // The one-letter name and the empty key fix the size of all that precedes the argument,
        // which therefore starts at byte 11.
        byte[] file = JournalFiles.Write(FilePath, ("X", "", new[] { value }));
        byte[] expectedItem = JournalFiles.Hex(item);
        // Header, '&', count 3, "$\x01X", "$\x00", then the argument item.
        Assert.True(file.AsSpan(4 + 2 + 3 + 2, expectedItem.Length).SequenceEqual(expectedItem), because);

        var journal = JournalFiles.Open(FilePath);
        Journal.Command command = Assert.Single(journal.ReadCommands());
        Value back = command.Arguments[0]!;
        Assert.Equal(value.GetTypeCode(), back.GetTypeCode());
        Assert.True(value.Equals(back), because);
    }

    [Fact]
    public void LocalDateTimeComesBackAsTheSameLocalTime()
    {
        var local = new DateTime(2020, 6, 1, 12, 30, 0, DateTimeKind.Local);
        JournalFiles.Write(FilePath, ("X", "", new Value[] { local }));
        DateTime back = (DateTime)Assert.Single(JournalFiles.Open(FilePath).ReadCommands()).Arguments[0]!;
        // Checked separately because DateTime equality compares only the ticks and would accept a
        // value of another kind.
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(local, back);
    }

    /// <summary>
    /// Seven bits go into each byte, lowest first, and the top bit says that more follow. 300 is 2
    /// * 128 + 44, so it gives 0x2C with the top bit set, AC, and then 02. -1 is written as its 32
    /// unsigned bits and takes five bytes, the longest case, hence the buffer size.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(-1, "FF FF FF FF 0F")]
    public void CountsAreVarints(int value, string hex)
    {
        Span<byte> buffer = stackalloc byte[5];
        int n = JournalFormat.WriteVarint(buffer, value);
        Assert.Equal(JournalFiles.Hex(hex), buffer.Slice(0, n).ToArray());
    }

    [Fact]
    public void LoneSurrogateCharCannotBeWritten()
    {
        Journal journal = JournalFiles.Open(FilePath);
        using (journal.OpenWrite(true, -1))
        {
            // A surrogate without its partner has no UTF-8 form, so the command is refused when it
            // is added, not at the flush.
            Assert.Throws<ArgumentException>(() => journal.AddCommand("X", "", new Value('\uD800')));
            journal.AddCommand("Y", "");
        }
        // The refused record left nothing behind, and the next one took its ordinal.
        Assert.Equal(new[] { "Y " }, JournalFiles.Read(FilePath).Records);
    }

    /// <summary>
    /// Items to be decoded, with the result as JournalFiles.Describe prints it. The byte C8 under
    /// type code 6 gives 200 and not -56, so it is widened without its sign. A code that yields no
    /// value still leaves the record valid: the argument is null and the read ends in Success.
    /// </summary>
    public static TheoryData<string, string, string> DecodedItems => new()
    {
        { "type code 6 reads as Int16", "25 02 06 C8", "Int16:200" },
        { "type code 18 reads as text", "25 03 12 6F 6B", "String:ok" },
        { "type code 1 gives no value", "25 01 01", "<none>" },
        { "type code 2 gives no value", "25 01 02", "<none>" },
        { "type code 17 gives no value", "25 01 11", "<none>" },
        { "type code 19 gives no value", "25 01 13", "<none>" },
        { "non-zero bool byte is true", "25 02 03 07", "Boolean:True" },
        { "invalid UTF-8 becomes U+FFFD", "24 01 FF", "String:\uFFFD" },
    };

    [Theory]
    [MemberData(nameof(DecodedItems))]
    public void ReaderDecodesItems(string because, string item, string expected)
    {
        // The fixed bytes are the name "X" and an empty key, which together with the item make the
        // count of 3. The empty key is also why the expected text has two spaces after "X".
        WriteSignedRecord(FilePath, JournalFiles.Hex("24 01 58 24 00" + item.Replace(" ", "")), 3);
        var (records, end) = JournalFiles.Read(FilePath);
        Assert.Equal(JournalReadEndState.Success, end);
        Assert.True(records.Single() == "X  " + expected, because + ": " + records.Single());
    }

    /// <summary>A journal holding one record with the given items, signed with the test key at ordinal 0.</summary>
    internal static void WriteSignedRecord(string path, byte[] items, int itemCount)
    {
        // The count is written as a single byte, which is a correct varint only up to 127.
        var record = new List<byte> { 0x26, (byte)itemCount };
        record.AddRange(items);
        record.Add(0x40);
        record.AddRange(new byte[8]);
        // The signature covers everything from '&' to the random bytes, followed by the ordinal as
        // four bytes. The ordinal is hashed but not stored, so the reader has to supply it from
        // the record's position.
        byte[] hashed = record.Concat(new byte[4]).ToArray();
        byte[] hash = HMACSHA1.HashData(StoreFixture.TestKey, hashed);
        record.Add(0x23);
        record.AddRange(hash);
        record.Add(0x0A);
        File.WriteAllBytes(path, JournalFiles.Hex("4B560100").Concat(record).ToArray());
    }

    [Fact]
    public void AppendingToAMissingFileStartsItWithAHeader()
    {
        Journal journal = JournalFiles.Open(FilePath);
        // The 5 must have no effect on a new file. A record signed with a later ordinal would fail
        // the check at position 0, and the read below would return nothing.
        using (journal.OpenWrite(false, 5))
        {
            journal.AddCommand("SSET", "a", 7);
        }
        // Without a header no record could ever be read back, and a first record must be ordinal 0.
        Assert.Equal(new[] { "SSET a Int32:7" }, JournalFiles.Read(FilePath).Records);
    }

    /// <summary>
    /// A journal that is already open answers a further open with null instead of an exception.
    /// Disposing what the first open returned closes it, which is why the second block can open the
    /// same object again.
    /// </summary>
    [Fact]
    public void OpenTwiceGivesNone()
    {
        Journal journal = JournalFiles.Open(FilePath);
        using (journal.OpenWrite(true, -1))
        {
            Assert.Null(journal.OpenWrite(true, -1));
            Assert.Null(journal.OpenRead());
        }
        using (journal.OpenRead())
        {
            Assert.Null(journal.OpenWrite(false, -1));
        }
        Assert.False(journal.IsOpen);
    }

    [Fact]
    public void RecordsReachTheFileAtFlush()
    {
        Journal journal = JournalFiles.Open(FilePath);
        using (journal.OpenWrite(true, -1))
        {
            journal.AddCommand("SSET", "a", 1);
            // Reads through a second Journal object, as the first one is open and would return
            // null. It also needs the writer to let others read the file.
            Assert.Empty(JournalFiles.Read(FilePath).Records);
            journal.Flush();
            Assert.Single(JournalFiles.Read(FilePath).Records);
        }
    }
}
