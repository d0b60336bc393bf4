using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Unicode;

namespace Corvel.Core.Storage;

// The replay of a whole file at once. The file is read into memory; one quick pass finds where every
// record lies from its lengths and markers alone and checks that every value in it decodes. Then pieces
// of records are verified and decoded on other cores while the pieces before them are applied, in
// order, on the caller's thread; the first record that fails its check ends the replay where the
// record-by-record read ends it, with the same counters. A file that is anything else but records laid
// end to end behind a good header (a torn end, junk, a record of an unusual shape or a value that does
// not decode) is replayed by the record-by-record read from the same bytes instead, before anything is
// applied, so whatever that read does with such damage stays exactly as it is.
public partial class Journal
{
    /// <summary>Records verified and decoded in one piece of work.</summary>
    internal int ReplayChunkRecords { get; set; } = 2048;

    /// <summary>Whether a replay reads the file whole (the record-by-record read otherwise).</summary>
    internal bool ReadsWholeFiles { get; set; } = true;

    // Files up to this length are read whole; a longer one is read block by block as it always was.
    private const int MaxWholeRead = 256 << 20;

    // The smallest a record can be: start marker, item count, two empty text items, then the trailer.
    private const int MinRecordSize = 1 + 1 + 2 * 2 + 1 + JournalFormat.RandomSize + 1 + JournalFormat.HashSize + 1;

    private const int TrailerAfterSigned = 1 + JournalFormat.HashSize + 1;

    /// <summary>
    /// Asked, in a whole-file replay, with the file's first and last records once the file is known to be
    /// records end to end: whether to copy it to <see cref="WholeFileCopyPath"/> (and push the copy to the
    /// disk) while its records are verified and applied. The replay returns only when the copy is done.
    /// </summary>
    internal Func<RecordSummary, RecordSummary, bool>? CopyWholeFileIf { get; set; }

    internal string? WholeFileCopyPath { get; set; }

    /// <summary>The copy the last replay made of its file; none when it made none.</summary>
    internal WholeFileCopy? LastCopy { get; private set; }

    /// <summary>A copy of a replayed file: how many bytes, and the error that stopped it, if one did.</summary>
    internal readonly record struct WholeFileCopy(long Length, Exception? Error);

    // The file's bytes while a replay uses them, and the copy being made of them.
    private byte[]? m_wholeData;
    private Task<Exception?>? m_copying;
    private int m_copyLength;

    /// <summary>Whether the last replay went through the whole-file read.</summary>
    internal bool LastReplayWasWhole { get; private set; }

    // Opens the replay's read: none when the file was replayed whole, else the record-by-record read.
    private RecordCursor? OpenReplay()
    {
        LastReplayWasWhole = false;
        LastCopy = null;
        if (!ReadsWholeFiles)
        {
            return new RecordCursor(this);
        }
        ResetReadState();
        if (!m_fileSystem.Exists(m_filePath))
        {
            return new RecordCursor(this, null);
        }
        Stream file = m_fileSystem.OpenRead(m_filePath);
        byte[] data;
        int length;
        try
        {
            long fileLength = file.Length;
            if (fileLength > MaxWholeRead)
            {
                return new RecordCursor(this, file);
            }
            LastReadFileLength = fileLength;
            ReadStarting?.Invoke(fileLength);
            data = ArrayPool<byte>.Shared.Rent((int)fileLength);
            m_wholeData = data;
            length = 0;
            while (length < fileLength)
            {
                int n = file.Read(data, length, (int)fileLength - length);
                if (n <= 0)
                {
                    break;
                }
                length += n;
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }
        file.Dispose();
        if (length == LastReadFileLength && ReplayWhole(data, length))
        {
            LastReplayWasWhole = true;
            return null;
        }
        return new RecordCursor(this, new MemoryStream(data, 0, length, writable: false));
    }

    // After a replay: the copy finished, and the file's bytes given back.
    private void EndWholeRead()
    {
        if (m_copying != null)
        {
            Exception? error;
            try
            {
                error = m_copying.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                error = e;
            }
            LastCopy = new WholeFileCopy(m_copyLength, error);
            m_copying = null;
        }
        if (m_wholeData != null)
        {
            ArrayPool<byte>.Shared.Return(m_wholeData);
            m_wholeData = null;
        }
    }

    // Writes the bytes to the copy's path and pushes them to the disk, off the replay's thread. Nothing
    // else touches the file system until the replay ends, so the order of file operations stays as it was.
    private void StartCopy(byte[] data, int length)
    {
        string path = WholeFileCopyPath!;
        IFileSystem files = m_fileSystem;
        m_copyLength = length;
        m_copying = Task.Run(() =>
        {
            try
            {
                using Stream target = files.Create(path);
                for (int offset = 0; offset < length; offset += HashedBufferedStream.BufferSize)
                {
                    target.Write(data, offset, Math.Min(HashedBufferedStream.BufferSize, length - offset));
                }
                files.FlushToDisk(target);
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
    }

    /// <summary>Where the records of a whole file lie. Its arrays are borrowed from the shared pool.</summary>
    private sealed class WholeFile
    {
        public readonly byte[] Data;
        public readonly int Length;
        public int Count;
        public readonly int[] Starts;
        public readonly int[] SignedEnds;

        // The most bytes the keys and values of records of one argument take (with their lengths).
        public long RecordBytes;

        // What each record holds, once its piece is decoded: a record taken as its bytes has no key
        // here, and its key and value lie where Raw says.
        public string[] Names = Array.Empty<string>();
        public string?[] Keys = Array.Empty<string?>();
        public RawItems[] Raw = Array.Empty<RawItems>();
        public int[] ArgumentCounts = Array.Empty<int>();
        public Value?[] Single = Array.Empty<Value?>();
        public Value?[]?[] Many = Array.Empty<Value?[]?>();
        public object?[] Prepared = Array.Empty<object?>();
        // Of each prepared record: its key's hash, and whether its key sorts after the record's before it.
        public int[] KeyHashes = Array.Empty<int>();
        public bool[] KeyAscends = Array.Empty<bool>();

        public WholeFile(byte[] data, int length)
        {
            Data = data;
            Length = length;
            int most = Math.Max(1, (length - JournalFormat.HeaderSize) / MinRecordSize + 1);
            Starts = ArrayPool<int>.Shared.Rent(most);
            SignedEnds = ArrayPool<int>.Shared.Rent(most);
        }

        public void MakeRoomForItems()
        {
            Names = ArrayPool<string>.Shared.Rent(Count);
            Keys = ArrayPool<string?>.Shared.Rent(Count);
            Raw = ArrayPool<RawItems>.Shared.Rent(Count);
            ArgumentCounts = ArrayPool<int>.Shared.Rent(Count);
            Single = ArrayPool<Value?>.Shared.Rent(Count);
            Many = ArrayPool<Value?[]?>.Shared.Rent(Count);
            Prepared = ArrayPool<object?>.Shared.Rent(Count);
            KeyHashes = ArrayPool<int>.Shared.Rent(Count);
            KeyAscends = ArrayPool<bool>.Shared.Rent(Count);
        }

        public void Return()
        {
            ArrayPool<int>.Shared.Return(Starts);
            ArrayPool<int>.Shared.Return(SignedEnds);
            if (Names.Length > 0)
            {
                ArrayPool<string>.Shared.Return(Names, clearArray: true);
                ArrayPool<string?>.Shared.Return(Keys, clearArray: true);
                ArrayPool<RawItems>.Shared.Return(Raw);
                ArrayPool<int>.Shared.Return(ArgumentCounts);
                ArrayPool<Value?>.Shared.Return(Single, clearArray: true);
                ArrayPool<Value?[]?>.Shared.Return(Many, clearArray: true);
                ArrayPool<object?>.Shared.Return(Prepared, clearArray: true);
                ArrayPool<int>.Shared.Return(KeyHashes);
                ArrayPool<bool>.Shared.Return(KeyAscends);
            }
        }

        public RecordSummary Summary(int record) => new(Names[record], KeyOf(record), ArgumentCounts[record], SingleOf(record));

        /// <summary>The record's key, made from its bytes when the record was taken as bytes.</summary>
        public string KeyOf(int record) => Keys[record] ?? JournalFormat.Utf8.GetString(RawKey(record));

        /// <summary>The record's one argument, decoded from its bytes when the record was taken as bytes.</summary>
        public Value? SingleOf(int record)
        {
            if (Keys[record] != null)
            {
                return Single[record];
            }
            RawItems raw = Raw[record];
            ReadOnlySpan<byte> bytes = Data.AsSpan(raw.ValueStart, raw.ValueLength);
            if (raw.Marker == JournalFormat.TextItem)
            {
                return new Value(JournalFormat.Utf8.GetString(bytes));
            }
            JournalFormat.TryDecodeValue(bytes, out Value? value);
            return value;
        }

        public ReadOnlySpan<byte> RawKey(int record) => Data.AsSpan(Raw[record].KeyStart, Raw[record].KeyLength);

        public ReadOnlySpan<byte> RawValue(int record) => Data.AsSpan(Raw[record].ValueStart, Raw[record].ValueLength);

        /// <summary>Ordinal order of two records' keys, whether taken as text or as bytes.</summary>
        public int CompareKeys(int a, int b)
        {
            if (Keys[a] is { } x && Keys[b] is { } y)
            {
                return string.CompareOrdinal(x, y);
            }
            ReadOnlySpan<byte> left = Keys[a] == null ? RawKey(a) : JournalFormat.Utf8.GetBytes(Keys[a]!);
            ReadOnlySpan<byte> right = Keys[b] == null ? RawKey(b) : JournalFormat.Utf8.GetBytes(Keys[b]!);
            return StoreKeyTable.CompareKeys(left, right);
        }

        public int End(int record) => SignedEnds[record] + TrailerAfterSigned;
    }

    /// <summary>Where the key and the value of a record taken as its bytes lie in the file.</summary>
    private struct RawItems
    {
        public int KeyStart;
        public int KeyLength;
        public int ValueStart;
        public int ValueLength;
        public byte Marker;
    }

    /// <summary>Decodes records of a whole file one at a time, as the record-by-record read decodes them.</summary>
    private sealed class RecordDecoder
    {
        private readonly WholeFile m_file;
        private readonly Dictionary<string, Action<Command>> m_handlers;
        private readonly List<Value?> m_arguments = new();
        private string m_lastName = "";
        private int m_lastNameStart = -1;
        private int m_lastNameLength = -1;

        public RecordDecoder(WholeFile file, Dictionary<string, Action<Command>> handlers)
        {
            m_file = file;
            m_handlers = handlers;
        }

        public string Name = "";
        public string Key = "";
        public int ArgumentCount;
        public Value? Single;
        public Value?[]? Many;

        /// <summary>Decodes a record the file was checked to hold; false only if it does not decode after all.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Decode(int record)
        {
            byte[] data = m_file.Data;
            int p = m_file.Starts[record] + 1;
            TryVarint(data, m_file.Length, ref p, out int items);
            List<Value?> arguments = m_arguments;
            arguments.Clear();
            string key = "";
            for (int i = 0; i < items; i++)
            {
                byte marker = data[p++];
                TryVarint(data, m_file.Length, ref p, out int itemLength);
                ReadOnlySpan<byte> bytes = data.AsSpan(p, itemLength);
                int itemStart = p;
                p += itemLength;
                if (i == 0)
                {
                    TakeName(itemStart, itemLength);
                    continue;
                }
                // The key (text, as the file was checked to hold) and the arguments, as every read takes them.
                if (!TakeItem(i, marker, bytes, m_handlers, ref m_lastName, ref key, arguments))
                {
                    return false;
                }
            }
            Name = m_lastName;
            Key = key;
            ArgumentCount = arguments.Count;
            Single = arguments.Count == 1 ? arguments[0] : null;
            Many = arguments.Count > 1 ? arguments.ToArray() : null;
            return true;
        }

        // A run of records mostly shares one name.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void TakeName(int start, int length)
        {
            byte[] data = m_file.Data;
            if (length != m_lastNameLength || !data.AsSpan(start, length).SequenceEqual(data.AsSpan(m_lastNameStart, m_lastNameLength)))
            {
                m_lastName = ReadBatch.CommandName(data.AsSpan(start, length), m_handlers);
                m_lastNameStart = start;
                m_lastNameLength = length;
            }
        }

        /// <summary>
        /// Takes a record of one argument under one of these names as its bytes, into the file's item
        /// arrays, when its key is valid UTF-8 and its value writes back as the same bytes; false, with
        /// nothing taken, otherwise.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool TryTakeRaw(int record, Dictionary<string, RawSetHandler> names)
        {
            byte[] data = m_file.Data;
            int length = m_file.Length;
            int p = m_file.Starts[record] + 1;
            TryVarint(data, length, ref p, out int items);
            if (items != 3)
            {
                return false;
            }
            p++;
            TryVarint(data, length, ref p, out int nameLength);
            TakeName(p, nameLength);
            if (!names.ContainsKey(m_lastName))
            {
                return false;
            }
            p += nameLength + 1;
            TryVarint(data, length, ref p, out int keyLength);
            int keyStart = p;
            p += keyLength;
            byte marker = data[p++];
            TryVarint(data, length, ref p, out int valueLength);
            ReadOnlySpan<byte> value = data.AsSpan(p, valueLength);
            ReadOnlySpan<byte> key = data.AsSpan(keyStart, keyLength);
            if (!(marker == JournalFormat.TextItem ? Utf8.IsValid(value) : JournalFormat.WritesBackAsRead(value)) || !Utf8.IsValid(key))
            {
                return false;
            }
            m_file.Names[record] = m_lastName;
            m_file.Keys[record] = null;
            m_file.ArgumentCounts[record] = 1;
            m_file.Single[record] = null;
            m_file.Many[record] = null;
            m_file.Raw[record] = new RawItems { KeyStart = keyStart, KeyLength = keyLength, ValueStart = p, ValueLength = valueLength, Marker = marker };
            return true;
        }

        /// <summary>Decodes the record into the file's item arrays; false when it does not decode.</summary>
        public bool DecodeInto(int record)
        {
            if (!Decode(record))
            {
                return false;
            }
            m_file.Names[record] = Name;
            m_file.Keys[record] = Key;
            m_file.ArgumentCounts[record] = ArgumentCount;
            m_file.Single[record] = Single;
            m_file.Many[record] = Many;
            return true;
        }
    }

    /// <summary>The whole-file replay; false, with nothing applied and no state touched, when the file
    /// must go through the record-by-record read.</summary>
    private bool ReplayWhole(byte[] data, int length)
    {
        if (length < JournalFormat.HeaderSize || data[0] != JournalFormat.HeaderK || data[1] != JournalFormat.HeaderV
            || (short)(data[2] | (data[3] << 8)) != Version)
        {
            return false;
        }
        var file = new WholeFile(data, length);
        try
        {
            return ReplayWhole(file);
        }
        finally
        {
            file.Return();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ReplayWhole(WholeFile file)
    {
        byte[] data = file.Data;
        int length = file.Length;
        if (!FindRecords(file) || !AllValuesDecode(file))
        {
            return false;
        }
        int count = file.Count;
        file.MakeRoomForItems();
        Dictionary<string, Action<Command>> handlers = CommandHandlers;
        Dictionary<string, Func<string, Value?, object?>>? prepares = PreparesInUse();
        Dictionary<string, RawSetHandler>? raws = RawHandlersInUse();
        if (count > 0 && CopyWholeFileIf != null && WholeFileCopyPath != null)
        {
            var ends = new RecordDecoder(file, handlers);
            if (!ends.DecodeInto(0) || !ends.DecodeInto(count - 1))
            {
                return false;
            }
            if (CopyWholeFileIf(file.Summary(0), file.Summary(count - 1)))
            {
                StartCopy(data, length);
            }
        }
        if (raws != null)
        {
            RecordBytesFound?.Invoke(file.RecordBytes);
        }
        int chunk = Math.Max(1, ReplayChunkRecords);
        int chunks = (count + chunk - 1) / chunk;
        m_validLength = JournalFormat.HeaderSize;
        if (chunks <= 1)
        {
            int bad = VerifyAndDecode(file, 0, count, PieceHmac(m_key), handlers, prepares, raws);
            Apply(file, null, count, bad);
            return true;
        }

        // Pieces are verified and decoded on other cores while those before them are applied here.
        var pieces = new Task<int>[chunks];
        for (int c = 1; c < chunks; c++)
        {
            int from = c * chunk;
            int to = Math.Min(count, from + chunk);
            pieces[c] = Task.Run(() => VerifyAndDecode(file, from, to, PieceHmac(m_key), handlers, prepares, raws));
        }
        try
        {
            // The first piece is done here rather than waited for.
            pieces[0] = Task.FromResult(VerifyAndDecode(file, 0, chunk, PieceHmac(m_key), handlers, prepares, raws));
            Apply(file, pieces, chunk, -1);
        }
        finally
        {
            // The pieces write into arrays that go back to the pool when this returns.
            foreach (Task? piece in pieces)
            {
                if (piece != null)
                {
                    ((IAsyncResult)piece).AsyncWaitHandle.WaitOne();
                }
            }
        }
        return true;
    }

    // The signer each thread last used for a piece, with the key it signs with: a signer holds some
    // kilobytes of working memory, which every piece of every replay would otherwise make anew. A piece
    // runs to its end before its thread takes another, so one a thread is enough.
    [ThreadStatic]
    private static JournalHmac? s_pieceHmac;
    [ThreadStatic]
    private static byte[]? s_pieceHmacKey;

    private static JournalHmac PieceHmac(byte[] key)
    {
        if (s_pieceHmac == null || !key.AsSpan().SequenceEqual(s_pieceHmacKey))
        {
            s_pieceHmac = new JournalHmac(key);
            s_pieceHmacKey = (byte[])key.Clone();
        }
        return s_pieceHmac;
    }

    // One piece of work: the hashes of records [from, to), then the records up to the first that fails
    // its check, decoded. The first that fails, or -1.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int VerifyAndDecode(WholeFile file, int from, int to, JournalHmac hmac, Dictionary<string, Action<Command>> handlers,
        Dictionary<string, Func<string, Value?, object?>>? prepares, Dictionary<string, RawSetHandler>? raws)
    {
        byte[] data = file.Data;
        int n = to - from;
        // Borrowed: fresh memory for every piece of every replay would be paged in again each time.
        SignedRange[] ranges = ArrayPool<SignedRange>.Shared.Rent(n);
        byte[] hashes = ArrayPool<byte>.Shared.Rent(n * JournalFormat.HashSize);
        int end = to;
        try
        {
            for (int i = 0; i < n; i++)
            {
                int start = file.Starts[from + i];
                ranges[i] = new SignedRange(start, file.SignedEnds[from + i] - start, from + i);
            }
            hmac.ComputeMany(data.AsSpan(0, file.Length), ranges.AsSpan(0, n), hashes.AsSpan(0, n * JournalFormat.HashSize));
            for (int i = 0; i < n; i++)
            {
                ReadOnlySpan<byte> stored = data.AsSpan(file.SignedEnds[from + i] + 1, JournalFormat.HashSize);
                if (!stored.SequenceEqual(hashes.AsSpan(i * JournalFormat.HashSize, JournalFormat.HashSize)))
                {
                    end = from + i;
                    break;
                }
            }
        }
        finally
        {
            ArrayPool<SignedRange>.Shared.Return(ranges);
            ArrayPool<byte>.Shared.Return(hashes);
        }
        var decoder = new RecordDecoder(file, handlers);
        string? lastName = null;
        Func<string, Value?, object?>? prepare = null;
        for (int r = from; r < end; r++)
        {
            if (raws != null && decoder.TryTakeRaw(r, raws))
            {
                // Found out here rather than on the replay's thread, where reading the key is a cache miss.
                file.KeyHashes[r] = StoreKeyTable.HashOf(file.RawKey(r));
                file.KeyAscends[r] = r > from && file.CompareKeys(r - 1, r) < 0;
                continue;
            }
            if (!decoder.DecodeInto(r))
            {
                throw new InvalidDataException("Record " + r + " was checked to decode but does not.");
            }
            if (prepares == null || decoder.ArgumentCount != 1)
            {
                continue;
            }
            if (!ReferenceEquals(decoder.Name, lastName))
            {
                lastName = decoder.Name;
                prepares.TryGetValue(lastName, out prepare);
            }
            if (prepare != null && (file.Prepared[r] = Prepare(prepare, decoder.Key, decoder.Single)) != null)
            {
                // Found out here rather than on the replay's thread, where reading the key is a cache miss.
                file.KeyHashes[r] = StoreKeyTable.HashOf(decoder.Key);
                file.KeyAscends[r] = r > from && file.CompareKeys(r - 1, r) < 0;
            }
        }
        return end < to ? end : -1;
    }

    // What a record leads to, made ahead; none when making it fails, so the record goes through its
    // direct handler in order and fails there, as it would have.
    private static object? Prepare(Func<string, Value?, object?> prepare, string key, Value? value)
    {
        try
        {
            return prepare(key, value);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or InvalidCastException)
        {
            return null;
        }
    }

    // The raw forms of the names whose handler is still the one registered with them; none when there are none.
    private Dictionary<string, RawSetHandler>? RawHandlersInUse()
    {
        Dictionary<string, RawSetHandler>? raws = null;
        foreach (var (name, pair) in m_rawHandlers)
        {
            if (CommandHandlers.TryGetValue(name, out var handler) && ReferenceEquals(handler, pair.Handler))
            {
                raws ??= new Dictionary<string, RawSetHandler>(StringComparer.Ordinal);
                raws[name] = pair.Apply;
            }
        }
        return raws;
    }

    // The prepare steps of the names whose handler is still the one registered with them; none when
    // there are none.
    private Dictionary<string, Func<string, Value?, object?>>? PreparesInUse()
    {
        Dictionary<string, Func<string, Value?, object?>>? prepares = null;
        foreach (var (name, pair) in m_preparedHandlers)
        {
            if (CommandHandlers.TryGetValue(name, out var handler) && ReferenceEquals(handler, pair.Handler))
            {
                prepares ??= new Dictionary<string, Func<string, Value?, object?>>(StringComparer.Ordinal);
                prepares[name] = pair.Prepare;
            }
        }
        return prepares;
    }

    // Records checked for decoding values in one piece of work.
    private const int ValueCheckRecords = 8192;

    // Whether every value in every record decodes: checked in pieces on several cores, all of them done
    // before anything is applied or copied.
    private static bool AllValuesDecode(WholeFile file)
    {
        int count = file.Count;
        int chunks = (count + ValueCheckRecords - 1) / ValueCheckRecords;
        if (chunks <= 1)
        {
            return ValuesDecode(file, 0, count);
        }
        var pieces = new Task<bool>[chunks - 1];
        for (int c = 1; c < chunks; c++)
        {
            int from = c * ValueCheckRecords;
            int to = Math.Min(count, from + ValueCheckRecords);
            pieces[c - 1] = Task.Run(() => ValuesDecode(file, from, to));
        }
        bool all = ValuesDecode(file, 0, ValueCheckRecords);
        foreach (Task<bool> piece in pieces)
        {
            all &= piece.GetAwaiter().GetResult();
        }
        return all;
    }

    // Whether every value item of records [from, to), already found whole, decodes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ValuesDecode(WholeFile file, int from, int to)
    {
        byte[] data = file.Data;
        int length = file.Length;
        for (int r = from; r < to; r++)
        {
            int p = file.Starts[r] + 1;
            TryVarint(data, length, ref p, out int items);
            for (int i = 0; i < items; i++)
            {
                byte marker = data[p++];
                TryVarint(data, length, ref p, out int itemLength);
                if (i >= 2 && marker == JournalFormat.ValueItem && !JournalFormat.CanDecodeValue(data.AsSpan(p, itemLength)))
                {
                    return false;
                }
                p += itemLength;
            }
        }
        return true;
    }

    // The quick pass: every record from its lengths and markers, end to end up to the end of the file.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool FindRecords(WholeFile file)
    {
        byte[] data = file.Data;
        int length = file.Length;
        int pos = JournalFormat.HeaderSize;
        int count = 0;
        long recordBytes = 0;
        while (pos < length)
        {
            if (data[pos] != JournalFormat.StartMarker)
            {
                return false;
            }
            int p = pos + 1;
            if (!TryVarint(data, length, ref p, out int items) || items < 2)
            {
                return false;
            }
            for (int i = 0; i < items; i++)
            {
                if (p >= length)
                {
                    return false;
                }
                byte marker = data[p++];
                // The name and the key are text in every record this build writes.
                if (marker != JournalFormat.TextItem && (marker != JournalFormat.ValueItem || i < 2))
                {
                    return false;
                }
                int lengthAt = p;
                if (!TryVarint(data, length, ref p, out int itemLength) || itemLength > length - p)
                {
                    return false;
                }
                if (items == 3 && i > 0)
                {
                    // The key with its length; the value with its marker and length.
                    recordBytes += p - lengthAt + itemLength + (i - 1);
                }
                p += itemLength;
            }
            int signedEnd = p + 1 + JournalFormat.RandomSize;
            if (signedEnd > length - TrailerAfterSigned || data[p] != JournalFormat.RandomMarker
                || data[signedEnd] != JournalFormat.HashMarker || data[signedEnd + 1 + JournalFormat.HashSize] != JournalFormat.EndMarker)
            {
                return false;
            }
            file.Starts[count] = pos;
            file.SignedEnds[count] = signedEnd;
            count++;
            pos = signedEnd + TrailerAfterSigned;
        }
        file.Count = count;
        file.RecordBytes = recordBytes;
        return true;
    }

    // A length as the record-by-record read takes it: up to five bytes, lowest group first. Anything that
    // read would treat as unusual (a sixth byte, a length past int range, the file ending) is refused.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryVarint(byte[] data, int length, ref int pos, out int value)
    {
        uint result = 0;
        for (int i = 0; i < JournalFormat.MaxVarintSize; i++)
        {
            if (pos >= length)
            {
                break;
            }
            int b = data[pos++];
            result |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                value = (int)result;
                return result <= int.MaxValue;
            }
        }
        value = 0;
        return false;
    }

    // The verified records to their handlers, in order, leaving every counter and end state as the
    // record-by-record read leaves them: a handler that throws ends the replay at its record, and the
    // first record that fails its check ends it there, as in that read.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(WholeFile file, Task<int>[]? pieces, int chunk, int failed)
    {
        int count = failed >= 0 ? failed : file.Count;
        int nextPiece = 0;
        int failurePoints = 0;
        int reached = -1;
        bool finished = false;
        string? lastName = null;
        Action<Command>? handler = null;
        Action<string, Value?>? direct = null;
        Action<object, PreparedKey>? applyPrepared = null;
        RawSetHandler? applyRaw = null;
        try
        {
            for (int r = 0; r < count; r++)
            {
                if (pieces != null && r == nextPiece * chunk)
                {
                    int bad = pieces[nextPiece++].GetAwaiter().GetResult();
                    if (bad >= 0)
                    {
                        failed = bad;
                        count = bad;
                        if (r >= count)
                        {
                            break;
                        }
                    }
                }
                reached = r;
                failurePoints = PassFailurePoints(failurePoints, BlockOf(file.End(r) - 1));
                string name = file.Names[r];
                string? key = file.Keys[r];
                int arguments = file.ArgumentCounts[r];
                if (!ReferenceEquals(name, lastName))
                {
                    // The handlers do not change during a replay: looked up once for a run of one name.
                    lastName = name;
                    CommandHandlers.TryGetValue(name, out handler);
                    direct = handler != null && m_directHandlers.TryGetValue(name, out var pair) && ReferenceEquals(pair.Handler, handler) ? pair.Direct : null;
                    applyPrepared = direct != null && m_preparedHandlers.TryGetValue(name, out var split) && ReferenceEquals(split.Handler, handler) ? split.Apply : null;
                    applyRaw = handler != null && m_rawHandlers.TryGetValue(name, out var raw) && ReferenceEquals(raw.Handler, handler) ? raw.Apply : null;
                }
                if (key == null && !m_replayBatchOpen && applyRaw != null)
                {
                    // The first record of a piece was compared with none before it.
                    bool ascends = file.KeyAscends[r] || (pieces != null && r % chunk == 0 && r > 0 && file.CompareKeys(r - 1, r) < 0);
                    bool after = ascends && file.Keys[r - 1] == null;
                    if (applyRaw(new RawSet(file.RawKey(r), file.KeyHashes[r], file.Raw[r].Marker, file.RawValue(r), after, after ? file.RawKey(r - 1) : default)))
                    {
                        m_debugHandled++;
                        m_debugCommandCount++;
                        DebugJournal.AddReadKey();
                        continue;
                    }
                }
                if (key == null)
                {
                    // Taken as bytes, but going the way of every other record.
                    file.Single[r] = file.SingleOf(r);
                    key = file.KeyOf(r);
                    file.Keys[r] = key;
                }
                if (IsBatchName(name))
                {
                    OnBatchRecord(name, new Command(name, key, arguments, file.Single[r], file.Many[r]), file.Starts[r]);
                }
                else if (m_replayBatchOpen)
                {
                    m_heldBack.Add(new Command(name, key, arguments, file.Single[r], file.Many[r]));
                }
                else if (handler != null)
                {
                    if (arguments == 1 && direct != null)
                    {
                        if (applyPrepared != null && file.Prepared[r] is { } made)
                        {
                            // The first record of a piece was compared with none before it.
                            bool ascends = file.KeyAscends[r] || (pieces != null && r % chunk == 0 && r > 0 && file.CompareKeys(r - 1, r) < 0);
                            applyPrepared(made, new PreparedKey(key, file.KeyHashes[r], ascends ? file.Keys[r - 1] : null));
                        }
                        else
                        {
                            direct(key, file.Single[r]);
                        }
                    }
                    else
                    {
                        handler(new Command(name, key, arguments, file.Single[r], file.Many[r]));
                    }
                    m_debugHandled++;
                }
                else
                {
                    m_debugNoHandler++;
                }
                m_debugCommandCount++;
                DebugJournal.AddReadKey();
            }
            finished = true;
        }
        finally
        {
            if (reached >= 0)
            {
                m_debugLastReadKey = file.KeyOf(reached);
                m_validLength = file.End(reached);
                LastRead = file.Summary(reached);
                FirstRead = file.Summary(0);
            }
            if (finished && failed >= 0)
            {
                PassFailurePoints(failurePoints, BlockOf(file.End(failed) - 1));
                m_lastReadEndState = JournalReadEndState.FailedInvalidHash;
                ReportBlockCounters(file.Length, file.End(failed));
            }
            else if (finished)
            {
                PassFailurePoints(failurePoints, BlockOf(file.Length - 1));
                m_lastReadEndState = JournalReadEndState.Success;
                ReportBlockCounters(file.Length, file.Length);
            }
            else if (reached >= 0)
            {
                ReportBlockCounters(file.Length, file.End(reached));
            }
        }
    }

    // The block of the block-by-block read that holds the byte at this offset: each block past the
    // first is one of its failure points.
    private static int BlockOf(long offset) => offset <= 0 ? 0 : (int)(offset / HashedBufferedStream.BufferSize);

    // The byte counters as the block-by-block read leaves them with everything up to consumed taken.
    private static void ReportBlockCounters(long fileLength, long consumed)
    {
        long blockStart = (long)BlockOf(consumed - 1) * HashedBufferedStream.BufferSize;
        long blockEnd = Math.Min(blockStart + HashedBufferedStream.BufferSize, fileLength);
        DebugJournal.SetByteCounters(fileLength, blockEnd, blockEnd - blockStart, consumed - blockStart);
    }
}
