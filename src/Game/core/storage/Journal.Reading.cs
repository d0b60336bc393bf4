using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Corvel.Core.Storage;

// Reading: a lazy sequence of verified records. Malformed item lists are skipped by scanning on for the
// next start marker; a bad trailer or hash stops the read with its end state; an end of file anywhere
// else inside a record throws, which ends the replay. No count or length from the file reserves memory
// beyond the bytes actually left in it.
//
// The loops of replay and compaction are compiled optimised from their first call: they run over every
// record only a few times a process (at start and on each pause), too few for tiering to reach them.
public partial class Journal
{
    // Records parsed ahead of their verification, so their hashes are worked out side by side.
    private const int ReadBatchSize = 32;

    private byte[] m_itemBuffer = new byte[256];

    /// <summary>Whether the last read found a header without its letters in a file longer than a header.</summary>
    internal bool LastReadHadNoHeader { get; private set; }

    /// <summary>Records a salvage read found lost (numbered by the writer but not verifying).</summary>
    internal int SkippedRecordCount { get; private set; }

    /// <summary>Told the file's length when a read opens it, so the receiver can make room for what comes.</summary>
    internal Action<long>? ReadStarting { get; set; }

    // What every read starts from.
    private void ResetReadState()
    {
        m_lastReadEndState = JournalReadEndState.Unknown;
        LastReadWasContiguous = true;
        LastReadHadNoHeader = false;
        SkippedRecordCount = 0;
        LastReadFileLength = -1;
        FirstRead = null;
        LastRead = null;
    }

    /// <summary>Verified commands in file order. Each enumeration reads the file from its start.</summary>
    public IEnumerable<Command> ReadCommands()
    {
        using var cursor = new RecordCursor(this);
        while (cursor.Next(out Command? command))
        {
            yield return command;
        }
    }

    /// <summary>
    /// One read of the file, record by record. Records are parsed a batch ahead and verified together;
    /// each is still delivered, and the read still ends, exactly where a record-by-record read would: at
    /// the first bad record, with the counters and end state that record leaves.
    /// </summary>
    private sealed class RecordCursor : IDisposable
    {
        private readonly Journal m_journal;
        private readonly HashedBufferedStream? m_input;
        private readonly ReadBatch? m_batch;
        private int m_ordinal;
        private int m_failurePoints;
        private int m_count;
        private int m_next;
        private JournalReadEndState m_stop;
        private ExceptionDispatchInfo? m_error;
        private bool m_finished;

        public RecordCursor(Journal journal) : this(journal, Open(journal))
        {
        }

        /// <summary>A read of a file already opened (or, for none, known to be missing).</summary>
        public RecordCursor(Journal journal, Stream? file)
        {
            m_journal = journal;
            journal.ResetReadState();
            if (file == null)
            {
                journal.m_validLength = -1;
                journal.m_lastReadEndState = JournalReadEndState.FileNotFound;
                DebugJournal.SetByteCounters(-1, -1, -1, -1);
                m_finished = true;
                return;
            }

            var input = new HashedBufferedStream(file);
            m_input = input;
            try
            {
                journal.LastReadFileLength = input.FileLength;
                journal.ReadStarting?.Invoke(input.FileLength);
                journal.m_validLength = -1;
                int version = ReadVersion(input);
                // Without the letters the header is damaged rather than of another version.
                journal.LastReadHadNoHeader = version == -1 && input.FileLength > JournalFormat.HeaderSize;
                if (version != Version)
                {
                    journal.Stop(input, JournalReadEndState.WrongVersion);
                    m_finished = true;
                    return;
                }
            }
            catch
            {
                input.Dispose();
                throw;
            }
            journal.m_validLength = JournalFormat.HeaderSize;
            m_batch = new ReadBatch();
        }

        private static Stream? Open(Journal journal) =>
            journal.m_fileSystem.Exists(journal.m_filePath) ? journal.m_fileSystem.OpenRead(journal.m_filePath) : null;

        public bool Next([NotNullWhen(true)] out Command? command)
        {
            if (Advance(out int slot))
            {
                command = MakeCommand(slot);
                return true;
            }
            command = null;
            return false;
        }

        /// <summary>The batch the records are read into; a record's parts are at the slot <see cref="Advance"/> gives.</summary>
        public ReadBatch Batch => m_batch!;

        public Command MakeCommand(int slot)
        {
            ReadBatch batch = m_batch!;
            return new Command(batch.Names[slot], batch.Keys[slot], batch.ArgumentCounts[slot], batch.Single[slot], batch.Many[slot]);
        }

        /// <summary>Moves on to the next verified record, whose parts are left at slot of the batch.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Advance(out int slot)
        {
            slot = -1;
            while (!m_finished)
            {
                HashedBufferedStream input = m_input!;
                ReadBatch batch = m_batch!;
                if (m_next < m_count)
                {
                    int i = m_next++;
                    m_failurePoints = PassFailurePoints(m_failurePoints, batch.FailurePoints[i]);
                    ReadOnlySpan<byte> hash = batch.Hashes.AsSpan(i * JournalFormat.HashSize, JournalFormat.HashSize);
                    bool valid = batch.HashRead[i] && hash.SequenceEqual(batch.Stored.AsSpan(i * JournalFormat.HashSize, JournalFormat.HashSize));
                    if (!valid)
                    {
                        m_journal.m_lastReadEndState = JournalReadEndState.FailedInvalidHash;
                        ReportCounters(input, batch, i);
                        m_finished = true;
                        return false;
                    }
                    m_ordinal++;
                    if (batch.Starts[i] != m_journal.m_validLength)
                    {
                        m_journal.LastReadWasContiguous = false;
                    }
                    m_journal.m_validLength = batch.Ends[i];
                    ReportCounters(input, batch, i);
                    var summary = new RecordSummary(batch.Names[i], batch.Keys[i], batch.ArgumentCounts[i], batch.Single[i]);
                    if (m_ordinal == 1)
                    {
                        m_journal.FirstRead = summary;
                    }
                    m_journal.LastRead = summary;
                    slot = i;
                    return true;
                }

                m_failurePoints = PassFailurePoints(m_failurePoints, input.FailurePoints);
                if (m_error != null)
                {
                    m_finished = true;
                    m_error.Throw();
                }
                if (m_stop != JournalReadEndState.Unknown)
                {
                    m_journal.Stop(input, m_stop);
                    m_finished = true;
                    return false;
                }
                ReadBatchAhead(input, batch);
            }
            return false;
        }

        public void Dispose() => m_input?.Dispose();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void ReadBatchAhead(HashedBufferedStream input, ReadBatch batch)
        {
            int count = 0;
            batch.SignedLength = 0;
            while (count < ReadBatchSize)
            {
                try
                {
                    m_stop = m_journal.NextRecord(input, batch, count, m_ordinal + count);
                }
                catch (Exception e)
                {
                    m_error = ExceptionDispatchInfo.Capture(e);
                    break;
                }
                if (m_stop != JournalReadEndState.Unknown)
                {
                    break;
                }
                count++;
            }
            m_journal.m_hmac.ComputeMany(batch.Signed.AsSpan(0, batch.SignedLength), batch.Ranges.AsSpan(0, count), batch.Hashes);
            m_count = count;
            m_next = 0;
        }
    }

    /// <summary>Parses on to the next whole record and leaves it, unverified, in <paramref name="slot"/>
    /// of the batch. Unknown when a record was found, otherwise the state the read ends in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private JournalReadEndState NextRecord(HashedBufferedStream input, ReadBatch batch, int slot, int ordinal)
    {
        bool tornAtEnd = false;
        string name;
        string key;
        while (true)
        {
            input.ResetHash();
            int b = input.AtEnd ? -1 : input.ReadByte();
            if (b < 0)
            {
                return tornAtEnd ? JournalReadEndState.EndBreak : JournalReadEndState.Success;
            }
            if (b != JournalFormat.StartMarker)
            {
                continue;
            }
            batch.Starts[slot] = input.Consumed - 1;
            ItemsResult result = ReadItems(input, batch, out name, out key);
            if (result != ItemsResult.Complete)
            {
                tornAtEnd = result == ItemsResult.PastEnd;
                continue;
            }
            break;
        }

        if (ReadByteOrThrow(input) != JournalFormat.RandomMarker)
        {
            return JournalReadEndState.FailedAtMarker;
        }
        Span<byte> random = stackalloc byte[JournalFormat.RandomSize];
        if (input.Read(random) < random.Length)
        {
            throw new EndOfStreamException("The journal ends inside the random bytes of record " + ordinal + ".");
        }
        batch.AddSigned(input.RecordBytes(), slot, ordinal);

        if (ReadByteOrThrow(input) != JournalFormat.HashMarker)
        {
            return JournalReadEndState.FailedHashMarker;
        }
        batch.HashRead[slot] = input.Read(batch.Stored.AsSpan(slot * JournalFormat.HashSize, JournalFormat.HashSize)) == JournalFormat.HashSize;
        if (ReadByteOrThrow(input) != JournalFormat.EndMarker)
        {
            return JournalReadEndState.FailedNewLineMarker;
        }

        batch.Names[slot] = name;
        batch.Keys[slot] = key;
        List<Value?> arguments = batch.Arguments;
        batch.ArgumentCounts[slot] = arguments.Count;
        batch.Single[slot] = arguments.Count == 1 ? arguments[0] : null;
        batch.Many[slot] = arguments.Count > 1 ? arguments.ToArray() : null;
        batch.Ends[slot] = input.Consumed;
        batch.FilePositions[slot] = input.FilePosition;
        batch.BlockLengths[slot] = (int)input.Length;
        batch.BlockPositions[slot] = (int)input.Position;
        batch.FailurePoints[slot] = input.FailurePoints;
        return JournalReadEndState.Unknown;
    }

    private enum ItemsResult
    {
        Complete,
        Malformed,
        PastEnd,
    }

    // The first item is the command name and the second the key, both read as text; the rest are the arguments.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ItemsResult ReadItems(HashedBufferedStream input, ReadBatch batch, out string name, out string key)
    {
        name = "";
        key = "";
        List<Value?> arguments = batch.Arguments;
        arguments.Clear();
        int count = ReadLength(input, "item count");
        for (int i = 0; i < count; i++)
        {
            int marker = ReadByteOrThrow(input);
            if (marker != JournalFormat.TextItem && marker != JournalFormat.ValueItem)
            {
                return ItemsResult.Malformed;
            }
            int length = ReadLength(input, "item length");
            if (length > input.Remaining)
            {
                input.SkipToEnd();
                return ItemsResult.PastEnd;
            }
            ReadOnlySpan<byte> bytes = input.ReadSpan(length, ref m_itemBuffer);
            if (bytes.Length < length)
            {
                return ItemsResult.PastEnd;
            }
            if (!TakeItem(i, marker, bytes, CommandHandlers, ref name, ref key, arguments))
            {
                return ItemsResult.Malformed;
            }
        }
        return ItemsResult.Complete;
    }

    /// <summary>
    /// Takes item <paramref name="index"/> of a record: the first is the command name and the second the
    /// key, both as text; the rest are added to the arguments. False when a value item does not decode.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TakeItem(int index, int marker, ReadOnlySpan<byte> bytes, Dictionary<string, Action<Command>> handlers,
        ref string name, ref string key, List<Value?> arguments)
    {
        Value? value;
        if (marker == JournalFormat.TextItem)
        {
            if (index == 0)
            {
                name = ReadBatch.CommandName(bytes, handlers);
                return true;
            }
            string text = JournalFormat.Utf8.GetString(bytes);
            if (index == 1)
            {
                key = text;
                return true;
            }
            value = new Value(text);
        }
        else if (!JournalFormat.TryDecodeValue(bytes, out value))
        {
            return false;
        }
        else if (index < 2)
        {
            string text = value is null ? "" : (string?)value ?? "";
            if (index == 0)
            {
                name = text;
            }
            else
            {
                key = text;
            }
            return true;
        }
        arguments.Add(value);
        return true;
    }

    private static int PassFailurePoints(int passed, int upTo)
    {
        for (; passed < upTo; passed++)
        {
            DebugJournal.WentPastFailurePoint();
        }
        return passed;
    }

    /// <summary>Records of one batch between parsing and verification.</summary>
    internal sealed class ReadBatch
    {
        public readonly string[] Names = new string[ReadBatchSize];
        public readonly string[] Keys = new string[ReadBatchSize];
        public readonly int[] ArgumentCounts = new int[ReadBatchSize];
        public readonly Value?[] Single = new Value?[ReadBatchSize];
        public readonly Value?[]?[] Many = new Value?[]?[ReadBatchSize];
        public readonly SignedRange[] Ranges = new SignedRange[ReadBatchSize];
        public readonly byte[] Stored = new byte[ReadBatchSize * JournalFormat.HashSize];
        public readonly byte[] Hashes = new byte[ReadBatchSize * JournalFormat.HashSize];
        public readonly bool[] HashRead = new bool[ReadBatchSize];
        public readonly long[] Starts = new long[ReadBatchSize];
        public readonly long[] Ends = new long[ReadBatchSize];
        public readonly long[] FilePositions = new long[ReadBatchSize];
        public readonly int[] BlockLengths = new int[ReadBatchSize];
        public readonly int[] BlockPositions = new int[ReadBatchSize];
        public readonly int[] FailurePoints = new int[ReadBatchSize];
        public readonly List<Value?> Arguments = new();
        public byte[] Signed = new byte[4096];
        public int SignedLength;

        /// <summary>Keeps a record's signed bytes until the batch is verified.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddSigned(ReadOnlySpan<byte> signed, int slot, int ordinal)
        {
            if (SignedLength + signed.Length > Signed.Length)
            {
                Array.Resize(ref Signed, Math.Max(SignedLength + signed.Length, Signed.Length * 2));
            }
            signed.CopyTo(Signed.AsSpan(SignedLength));
            Ranges[slot] = new SignedRange(SignedLength, signed.Length, ordinal);
            SignedLength += signed.Length;
        }

        /// <summary>The name as text, the handler's own string when it has one. Safe on several threads at once
        /// while the handlers stay as they are.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static string CommandName(ReadOnlySpan<byte> bytes, Dictionary<string, Action<Command>> handlers)
        {
            const int maxShortName = 32;
            if (bytes.Length > maxShortName)
            {
                return JournalFormat.Utf8.GetString(bytes);
            }
            Span<char> chars = stackalloc char[maxShortName];
            int n = JournalFormat.Utf8.GetChars(bytes, chars);
            ReadOnlySpan<char> name = chars.Slice(0, n);
            if (handlers.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup) && lookup.TryGetValue(name, out string? known, out _))
            {
                return known;
            }
            return new string(name);
        }
    }

    private static int ReadVersion(HashedBufferedStream input)
    {
        int k = input.ReadByte();
        int v = input.ReadByte();
        int lo = input.ReadByte();
        int hi = input.ReadByte();
        if (lo < 0 || hi < 0)
        {
            return -1;
        }
        short version = (short)(lo | (hi << 8));
        return k == JournalFormat.HeaderK && v == JournalFormat.HeaderV ? version : -1;
    }

    /// <summary>Up to five bytes, lowest group first; 0 when the fifth byte still has bit 7 set or the file ends inside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ReadVarint(HashedBufferedStream input)
    {
        uint result = 0;
        for (int i = 0; i < JournalFormat.MaxVarintSize; i++)
        {
            int b = input.ReadByte();
            if (b < 0)
            {
                return 0;
            }
            result |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ReadLength(HashedBufferedStream input, string what)
    {
        uint value = ReadVarint(input);
        if (value > int.MaxValue)
        {
            throw new InvalidDataException("The journal holds an " + what + " of " + value + ", which is out of range.");
        }
        return (int)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ReadByteOrThrow(HashedBufferedStream input)
    {
        int b = input.ReadByte();
        if (b < 0)
        {
            throw new EndOfStreamException("The journal ends inside a record.");
        }
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReportCounters(HashedBufferedStream input, ReadBatch batch, int slot)
    {
        DebugJournal.SetByteCounters(input.FileLength, batch.FilePositions[slot], batch.BlockLengths[slot], batch.BlockPositions[slot]);
    }

    private void Stop(HashedBufferedStream input, JournalReadEndState state)
    {
        m_lastReadEndState = state;
        ReportCounters(input);
    }

    private static void ReportCounters(HashedBufferedStream input)
    {
        DebugJournal.SetByteCounters(input.FileLength, input.FilePosition, input.Length, input.Position);
    }
}
