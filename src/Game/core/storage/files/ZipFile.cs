/*
 * Lists a ZIP archive's entries from its central directory and unpacks them one at a time. The
 * constructor finds the end record, walks the directory it points to and fills Entries; Extract
 * then follows an entry's offset to its local header and copies the data behind it. Sizes and CRC
 * are taken from the directory, not from the local header. Both steps move the position of the one
 * shared stream, so calls must not overlap, and the stream has to stay open as long as entries are
 * extracted. This class does not close it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Corvel.Core.Logging;

namespace Corvel.Core;

/// <summary>
/// Minimal reader of ZIP archives (store and deflate). The directory is read at construction;
/// malformed archives give fewer or no entries, never an exception. Entry names that are rooted or
/// climb out with ".." are left out, so no caller can be led to write outside its folder.
/// </summary>
public sealed class ZipFile
{
    public const int MinEndRecordSize = 22;
    /// <summary>
    /// The 22 fixed bytes plus the longest comment a 16-bit length can give, 65535.
    /// </summary>
    public const int MaxEndRecordSize = 65557;
    public const int MinCentralDirectorySize = 46;
    public const int MinFileHeaderSize = 30;
    public const uint EndRecordSignature = 0x06054B50;
    public const uint CentralDictionaryHeaderSignature = 0x02014B50;
    public const uint LocalFileHeaderSignature = 0x04034B50;

    private const int CopyChunkSize = 65536;

    public enum Compression : ushort
    {
        Store = 0,
        Deflate = 8,
        /// <summary>
        /// Stands for every method other than store and deflate. Such entries are still listed, but
        /// Extract returns false for them.
        /// </summary>
        Invalid = 65535,
    }

    public sealed class Entry
    {
        public Compression Mode;
        /// <summary>
        /// Position of the local header from the start of the stream, not of the data itself.
        /// </summary>
        public long Offset;
        public uint CompressedSize;
        public uint UncompressedSize;
        public uint Crc32;
        /// <summary>
        /// Null when the directory records an empty name.
        /// </summary>
        public string? FileName;
    }

    public struct EndRecord
    {
        public uint SizeCentralDirectory;
        public uint OffsetCentralDirectory;
    }

    private readonly Stream m_zipStream;

    public ZipFile(byte[] bytes) : this(new MemoryStream(bytes ?? throw new ArgumentNullException(nameof(bytes)), writable: false))
    {
    }

    public ZipFile(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // The directory sits at the end and reading jumps about, so a stream that can't seek is
        // first copied whole into memory.
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            stream = copy;
        }
        m_zipStream = stream;
        try
        {
            ReadDirectory();
        }
        catch (IOException)
        {
            // A stream that fails while the directory is read keeps the entries found so far.
        }
    }

    /// <summary>
    /// Entries in directory order; repeated names are kept. The initializer runs before the
    /// constructor body, so the list exists when ReadDirectory adds to it.
    /// </summary>
    public LinkedList<Entry> Entries { get; } = new();

    /// <summary>
    /// Writes the entry's uncompressed bytes to <paramref name="output"/>. True only when exactly
    /// the recorded size was written and its CRC-32 matches.
    /// </summary>
    public bool Extract(Entry entry, Stream output)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(output);
        if (entry.Mode == Compression.Invalid)
        {
            return false;
        }
        try
        {
            Span<byte> header = stackalloc byte[MinFileHeaderSize];
            // On a stream shorter than a header the right side is negative, so any offset is
            // refused.
            if (entry.Offset < 0 || entry.Offset > m_zipStream.Length - MinFileHeaderSize)
            {
                return false;
            }
            m_zipStream.Position = entry.Offset;
            if (m_zipStream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalFileHeaderSignature)
            {
                return false;
            }
            // The name and extra lengths are read from the local header because its extra field
            // may differ in length from the directory's. An entry at 100 with a 5-byte name and no
            // extra field has its data at 135.
            long dataStart = entry.Offset + MinFileHeaderSize
                + BinaryPrimitives.ReadUInt16LittleEndian(header[26..])
                + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            if (dataStart > m_zipStream.Length)
            {
                return false;
            }
            m_zipStream.Position = dataStart;
            // A truncated archive yields only the bytes present; Copy then notices the shortfall.
            long available = Math.Min(entry.CompressedSize, m_zipStream.Length - dataStart);
            // For a stored entry source is this same object and is disposed twice, which a stream
            // allows.
            using var compressed = new BoundedReadStream(m_zipStream, available);
            using Stream source = entry.Mode == Compression.Deflate
                ? new DeflateStream(compressed, CompressionMode.Decompress, leaveOpen: true)
                : compressed;
            return Copy(source, output, entry.UncompressedSize, entry.Crc32);
        }
        catch (InvalidDataException)
        {
            return false;
        }
        catch (IOException)
        {
            // Failures while writing to the output land here too. After a false result the output
            // may already hold part of the entry.
            return false;
        }
    }

    private static bool Copy(Stream source, Stream output, uint size, uint expectedCrc)
    {
        // A 10-byte entry gets a 10-byte chunk, and larger ones share the 64 KiB ceiling.
        byte[] chunk = new byte[(int)Math.Min(CopyChunkSize, Math.Max(size, 1u))];
        long left = size;
        // The full name is needed: plain Crc32 would mean the static class in this namespace.
        var crc = new System.IO.Hashing.Crc32();
        while (left > 0)
        {
            // The request is capped at what is left, so the output can't grow past the recorded
            // size even if the data unpacks to more.
            int read = source.Read(chunk, 0, (int)Math.Min(chunk.Length, left));
            if (read <= 0)
            {
                break;
            }
            crc.Append(chunk.AsSpan(0, read));
            output.Write(chunk, 0, read);
            left -= read;
        }
        // For an entry of size zero the loop doesn't run, and the CRC of no bytes is 0, so the
        // recorded CRC must be 0.
        return left == 0 && crc.GetCurrentHashAsUInt32() == expectedCrc;
    }

    private void ReadDirectory()
    {
        long length = m_zipStream.Length;
        if (length < MinEndRecordSize)
        {
            return;
        }
        if (!TryReadEndRecord(out EndRecord end))
        {
            return;
        }
        long position = end.OffsetCentralDirectory;
        // Added as longs, since two large 32-bit values would wrap.
        long directoryEnd = (long)end.OffsetCentralDirectory + end.SizeCentralDirectory;
        Span<byte> header = stackalloc byte[MinCentralDirectorySize];
        // The walk stops at the recorded end of the directory, or earlier when no whole header
        // fits in the stream.
        while (position < directoryEnd && position <= length - MinCentralDirectorySize)
        {
            m_zipStream.Position = position;
            if (m_zipStream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != CentralDictionaryHeaderSignature)
            {
                return;
            }
            ushort method = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
            uint compressedSize = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            uint uncompressedSize = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(header[32..]);
            ushort disk = BinaryPrimitives.ReadUInt16LittleEndian(header[34..]);
            uint localOffset = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
            // The entry starts on another volume of a split archive, so its offset doesn't refer
            // to this stream. Entries found before it stay listed.
            if (disk != 0)
            {
                return;
            }
            // The name follows the fixed header directly, so the read continues from the current
            // position.
            byte[] name = new byte[nameLength];
            if (m_zipStream.ReadAtLeast(name, nameLength, throwOnEndOfStream: false) < nameLength)
            {
                return;
            }
            string? fileName = nameLength == 0 ? null : Encoding.UTF8.GetString(name);
            // Advanced before the name check, so that skipping an entry still reaches the next
            // header. A header at 1000 with an 8-byte name and nothing else leads to 1054; each
            // round moves at least 46 bytes, so the loop ends.
            position += MinCentralDirectorySize + nameLength + extraLength + commentLength;
            if (fileName != null && !IsSafeName(fileName))
            {
                Log.Warning(LogID.CORE, "ZIP entry skipped, its name leaves the archive's folder: {0}", fileName);
                continue;
            }
            Entries.AddLast(new Entry
            {
                Mode = method switch
                {
                    0 => Compression.Store,
                    8 => Compression.Deflate,
                    _ => Compression.Invalid,
                },
                Offset = localOffset,
                CompressedSize = compressedSize,
                UncompressedSize = uncompressedSize,
                Crc32 = crc,
                FileName = fileName,
            });
        }
    }

    /// <summary>The end record: at the very end when there is no archive comment, else found by a scan.</summary>
    private bool TryReadEndRecord(out EndRecord end)
    {
        end = default;
        long length = m_zipStream.Length;
        int windowLength = (int)Math.Min(length, MaxEndRecordSize);
        if (windowLength < MinFileHeaderSize)
        {
            return false;
        }
        byte[] window = new byte[windowLength];
        m_zipStream.Position = length - windowLength;
        if (m_zipStream.ReadAtLeast(window, windowLength, throwOnEndOfStream: false) < windowLength)
        {
            return false;
        }
        // Without a comment the record is exactly the last 22 bytes and its comment length, at
        // byte 20, is zero.
        int at = windowLength - MinEndRecordSize;
        if (BinaryPrimitives.ReadUInt32LittleEndian(window.AsSpan(at)) != EndRecordSignature
            || BinaryPrimitives.ReadUInt16LittleEndian(window.AsSpan(at + 20)) != 0)
        {
            // Scan backwards for a record whose comment runs exactly to the end; signature bytes
            // inside entry data or inside the comment itself are not taken for it.
            at = -1;
            // The signature nearest the end, used only when no record's comment length fits
            // exactly, for example when extra bytes follow the archive.
            int fallback = -1;
            for (int i = windowLength - MinEndRecordSize; i >= 0; i--)
            {
                // 'P' is the signature's first byte in the file, so most positions are dismissed
                // by a single comparison.
                if (window[i] != 'P' || BinaryPrimitives.ReadUInt32LittleEndian(window.AsSpan(i)) != EndRecordSignature)
                {
                    continue;
                }
                if (fallback < 0)
                {
                    fallback = i;
                }
                // In a 100-byte window, a record at 68 with a 10-byte comment fits: 68 + 22 + 10 =
                // 100.
                if (i + MinEndRecordSize + BinaryPrimitives.ReadUInt16LittleEndian(window.AsSpan(i + 20)) == windowLength)
                {
                    at = i;
                    break;
                }
            }
            if (at < 0)
            {
                at = fallback;
            }
            if (at < 0)
            {
                return false;
            }
        }
        end.SizeCentralDirectory = BinaryPrimitives.ReadUInt32LittleEndian(window.AsSpan(at + 12));
        end.OffsetCentralDirectory = BinaryPrimitives.ReadUInt32LittleEndian(window.AsSpan(at + 16));
        return true;
    }

    /// <summary>False for names that are rooted (also a drive or a UNC path) or have a ".." segment.</summary>
    internal static bool IsSafeName(string name)
    {
        if (name.Length > 0 && (name[0] == '/' || name[0] == '\\'))
        {
            return false;
        }
        // Any second-place colon is refused, so "a:b" fails as well as "C:\x".
        if (name.Length > 1 && name[1] == ':')
        {
            return false;
        }
        // Both separators split on every platform, so "a\..\b" is refused. Only a whole ".."
        // segment counts; "a..b" passes.
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return false;
            }
        }
        return true;
    }
}
