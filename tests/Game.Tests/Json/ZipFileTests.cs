/*
 * Checks the engine's zip reader, aliased as ZipReader because System.IO.Compression has a ZipFile
 * too. Archive lets the platform's ZipArchive build the input in memory, and the tests then read
 * it as it is or first change single bytes at known header positions, found with FindSignature.
 * Damaged input must lead to a missing entry or to false from Extract, not to an exception.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using ZipReader = Corvel.Core.ZipFile;

namespace Game.Tests.Json;

public class ZipFileTests
{
    /// <summary>
    /// Returns the bytes of a finished archive with the files in the given order, which the tests
    /// later rely on when they pick entries by position.
    /// </summary>
    private static byte[] Archive(CompressionLevel level, string? comment, params (string Name, string Content)[] files)
    {
        var memory = new MemoryStream();
        // ZipArchive writes the central directory and the end record only when it is disposed, so
        // the bytes may be taken only after this block. leaveOpen keeps the memory stream usable
        // until then.
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in files)
            {
                var entry = archive.CreateEntry(name, level);
                // Disposed at the end of each pass, which is required: in Create mode the next
                // entry cannot be created while this stream is open.
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(content));
            }
            if (comment != null)
            {
                archive.Comment = comment;
            }
        }
        return memory.ToArray();
    }

    private static string Extract(ZipReader zip, ZipReader.Entry entry, out bool ok)
    {
        var output = new MemoryStream();
        ok = zip.Extract(entry, output);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    /// <summary>
    /// The last row puts the signature of the end record inside the comment. The comment follows
    /// the real record, so a search from the end meets the false signature first and must not
    /// settle for it.
    /// </summary>
    public static TheoryData<string, CompressionLevel, string?, ZipReader.Compression> Kinds => new()
    {
        { "stored", CompressionLevel.NoCompression, null, ZipReader.Compression.Store },
        { "deflated", CompressionLevel.Optimal, null, ZipReader.Compression.Deflate },
        { "deflated with comment", CompressionLevel.Optimal, "an archive comment", ZipReader.Compression.Deflate },
        { "stored with comment", CompressionLevel.NoCompression, "PK\u0005\u0006 looks like a signature", ZipReader.Compression.Store },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ListsAndExtractsArchivesThePlatformWrites(string name, CompressionLevel level, string? comment, ZipReader.Compression mode)
    {
        // 150,000 bytes of repeated text, large enough that extraction has to cope with more than
        // a tiny block and that deflating pays off.
        string big = string.Concat(Enumerable.Repeat("duck ", 30_000));
        byte[] bytes = Archive(level, comment, ("a.txt", "hello"), ("dir/b.txt", big), ("empty.txt", ""));
        // The array and the stream constructor must give the same listing and the same contents.
        foreach (var zip in new[] { new ZipReader(bytes), new ZipReader(new MemoryStream(bytes)) })
        {
            Assert.Equal(new[] { "a.txt", "dir/b.txt", "empty.txt" }, zip.Entries.Select(e => e.FileName));
            var entries = zip.Entries.ToArray();
            Assert.True(mode == entries[1].Mode, name);
            Assert.Equal("hello", Extract(zip, entries[0], out bool ok0));
            Assert.True(ok0, name);
            Assert.Equal(big, Extract(zip, entries[1], out bool ok1));
            Assert.True(ok1, name);
            Assert.Equal("", Extract(zip, entries[2], out bool ok2));
            Assert.True(ok2, name);
        }
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void CorruptDataIsReportedAsFailure(CompressionLevel level)
    {
        byte[] bytes = Archive(level, null, ("a.txt", string.Concat(Enumerable.Repeat("abcdefgh", 200))));
        var zip = new ZipReader(bytes);
        var entry = zip.Entries.First!.Value;
        // Flip a byte in the middle of the entry's data.
        int dataStart = 30 + "a.txt".Length + BitConverter.ToUInt16(bytes, 28);
        // The only entry's local header starts at byte 0: 30 fixed bytes, the name, then an extra
        // field whose length stands at byte 28, so the data begins at 35 when that length is 0.
        // XOR with a nonzero value is certain to change the byte. In the stored case the length
        // still fits, so only the checksum can show the damage. The edit comes after the reader is
        // built and has an effect only if the reader works on this same array.
        bytes[dataStart + (int)entry.CompressedSize / 2] ^= 0x55;
        Assert.False(zip.Extract(entry, new MemoryStream()));
    }

    [Fact]
    public void NamesThatAreRootedOrClimbOutAreLeftOut()
    {
        var sink = new CapturingLogSink();
        // The sink is shared by the whole process, so the previous one is put back in the finally
        // block even when an assertion fails.
        var previous = EngineLog.Sink;
        EngineLog.Sink = sink;
        try
        {
            byte[] bytes = Archive(CompressionLevel.Optimal, null,
                ("ok/file.txt", "1"), ("../evil.txt", "2"), ("/etc/passwd", "3"), ("a/../../b", "4"),
                ("C:\\win.ini", "5"), ("\\\\server\\share", "6"), ("dots..name", "7"));
            var zip = new ZipReader(bytes);
            // Two dots inside a name do no harm; only a ".." path segment climbs. In "a/../../b"
            // the first one cancels "a" and the second leaves the root.
            Assert.Equal(new[] { "ok/file.txt", "dots..name" }, zip.Entries.Select(e => e.FileName));
            Assert.True(sink.Contains(LogSeverity.Warning, "../evil.txt"));
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    [Fact]
    public void OtherMethodsAreListedAsInvalidAndNotExtracted()
    {
        byte[] bytes = Archive(CompressionLevel.NoCompression, null, ("a.txt", "x"), ("b.txt", "y"));
        int central = FindSignature(bytes, 0x02014B50, 0);
        // The method is a little-endian 16-bit field at offset 10 of a central directory header. A
        // stored entry has 0 there, so setting the low byte is enough.
        bytes[central + 10] = 14; // method 14
        var zip = new ZipReader(bytes);
        var first = zip.Entries.First!.Value;
        Assert.Equal(ZipReader.Compression.Invalid, first.Mode);
        Assert.False(zip.Extract(first, new MemoryStream()));
        // An unknown method makes just that entry unusable; the listing goes on to the next one.
        Assert.Equal(2, zip.Entries.Count);
    }

    [Fact]
    public void ASecondDiskEndsTheListing()
    {
        byte[] bytes = Archive(CompressionLevel.NoCompression, null, ("a.txt", "x"), ("b.txt", "y"), ("c.txt", "z"));
        int first = FindSignature(bytes, 0x02014B50, 0);
        // Starting 4 bytes after the first match keeps the search from finding the same header
        // again.
        int second = FindSignature(bytes, 0x02014B50, first + 4);
        // Offset 34 holds the number of the disk on which the entry starts. The third entry still
        // says disk 0 but is missing too, because the listing stops at the second.
        bytes[second + 34] = 1;
        Assert.Equal(new[] { "a.txt" }, new ZipReader(bytes).Entries.Select(e => e.FileName));
    }

    /// <summary>
    /// An end record takes at least 22 bytes, so 21 is the longest input that cannot hold one.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", Array.Empty<byte>() },
        { "short", new byte[21] },
        { "no end record", new byte[100] },
        { "end record pointing past the end", EndRecordOnly(offset: 1_000_000, size: 500) },
        { "end record pointing at itself", EndRecordOnly(offset: 0, size: 22) },
        { "truncated archive", TruncatedArchive() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedArchivesListNothingAndNeverThrow(string name, byte[] bytes)
    {
        var zip = new ZipReader(bytes);
        // An empty listing passes once the constructor has returned. An entry that does get listed
        // must fail to extract without throwing.
        foreach (var entry in zip.Entries)
        {
            Assert.False(zip.Extract(entry, new MemoryStream()), name);
        }
    }

    [Fact]
    public void EntriesPointingOutsideTheArchiveDoNotExtract()
    {
        byte[] bytes = Archive(CompressionLevel.Optimal, null, ("a.txt", "hello"));
        var zip = new ZipReader(bytes);
        var entry = zip.Entries.First!.Value;
        entry.Offset = bytes.Length + 10;
        Assert.False(zip.Extract(entry, new MemoryStream()));
        // Puts the offset back inside the archive, so that the second check is about the size:
        // 1,000,000 bytes are claimed where the data holds 5.
        entry.Offset = 0;
        entry.UncompressedSize = 1_000_000;
        Assert.False(zip.Extract(entry, new MemoryStream()));
    }

    /// <summary>
    /// Builds 18 zero bytes followed by a 22-byte end record that closes the array exactly. The
    /// directory's size stands at offset 12 of the record and its position at 16; the comment
    /// length stays 0. With position 0 the supposed directory begins with zeros, so there is no
    /// header signature to find.
    /// </summary>
    private static byte[] EndRecordOnly(uint offset, uint size)
    {
        var bytes = new byte[40];
        BitConverter.GetBytes(0x06054B50u).CopyTo(bytes, 18);
        BitConverter.GetBytes(size).CopyTo(bytes, 18 + 12);
        BitConverter.GetBytes(offset).CopyTo(bytes, 18 + 16);
        return bytes;
    }

    private static byte[] TruncatedArchive()
    {
        byte[] bytes = Archive(CompressionLevel.Optimal, null, ("a.txt", "hello world"), ("b.txt", "more"));
        // Keep the end record but drop part of the central directory before it.
        int central = FindSignature(bytes, 0x02014B50, 0);
        // Keeps 20 of the 46 fixed bytes of the first directory header. The archive has no
        // comment, so its last 22 bytes are the whole end record, which still gives the correct
        // start of the directory but its old, longer size.
        var cut = bytes.Take(central + 20).Concat(bytes.Skip(bytes.Length - 22)).ToArray();
        return cut;
    }

    /// <summary>
    /// Returns the first match at or after from. It throws when there is none, so a test with a
    /// wrong setup stops here instead of patching the wrong byte.
    /// </summary>
    private static int FindSignature(byte[] bytes, uint signature, int from)
    {
        for (int i = from; i <= bytes.Length - 4; i++)
        {
            if (BitConverter.ToUInt32(bytes, i) == signature)
            {
                return i;
            }
        }
        throw new InvalidOperationException("signature not found");
    }
}
