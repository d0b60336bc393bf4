using System.Runtime.CompilerServices;
using Corvel.Core.Logging;

namespace Corvel.Core.Storage;

/// <summary>
/// One append-only journal file of signed command records. Each record carries an HMAC over its bytes
/// and its ordinal, so an altered or moved record is recognised and the replay stops there.
/// The HMAC detects corruption only: the key is not a secret and gives no protection against tampering.
/// </summary>
public partial class Journal
{
    public const short Version = 1;

    /// <summary>Log category of the journal.</summary>
    public static readonly int JournalCategory = ConsoleLog.CreateCategory("Journal");

    private static readonly IRandomByteSource s_random = new CryptoRandomSource();

    /// <summary>Handlers of the replay, by command name.</summary>
    public readonly Dictionary<string, Action<Command>> CommandHandlers = new(StringComparer.Ordinal);

    private readonly string m_filePath;
    private readonly byte[] m_key;
    private readonly JournalHmac m_hmac;
    private readonly IFileSystem m_fileSystem;
    private readonly IRandomByteSource m_randomSource;

    // Handlers that take a record's key and its one argument, paired with the handler registered for
    // the name: while that one is still registered, the replay hands such records over without making
    // a Command.
    private readonly Dictionary<string, (Action<Command> Handler, Action<string, Value?> Direct)> m_directHandlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Action<Command> Handler, Func<string, Value?, object?> Prepare, Action<object, PreparedKey> Apply)> m_preparedHandlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Action<Command> Handler, RawSetHandler Apply)> m_rawHandlers = new(StringComparer.Ordinal);

    private int m_commandNumber;
    private IAccessor? m_mode;
    private JournalReadEndState m_lastReadEndState = JournalReadEndState.Unknown;

    // End of the last record known to be whole in the file: set by a read (the last verified record)
    // and by writing (the last record written out). -1 when unknown.
    private long m_validLength = -1;

    private int m_debugCommandCount;
    private int m_debugHandled;
    private int m_debugNoHandler;
    private string m_debugLastReadKey = "";
    private Exception? m_debugEx;

    public Journal(string filePath, byte[] key) : this(filePath, key, null, null) { }

    public Journal(string filePath, byte[] key, IFileSystem? fileSystem, IRandomByteSource? randomSource)
        : this(filePath, CopyOfKey(filePath, key), fileSystem, randomSource, null)
    {
    }

    // A journal under a key of its own, signing with the signer given (one for that key) or a new one.
    private Journal(string filePath, byte[] ownKey, IFileSystem? fileSystem, IRandomByteSource? randomSource, JournalHmac? hmac)
    {
        m_filePath = filePath;
        m_key = ownKey;
        m_hmac = hmac ?? new JournalHmac(m_key);
        m_fileSystem = fileSystem ?? LocalFileSystem.Instance;
        m_randomSource = randomSource ?? s_random;
    }

    private static byte[] CopyOfKey(string filePath, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(key);
        return (byte[])key.Clone();
    }

    public string FilePath => m_filePath;

    /// <summary>Ordinal of the next record to append.</summary>
    public int CommandNumber => m_commandNumber;

    public JournalReadEndState LastReadEndState => m_lastReadEndState;

    /// <summary>Records delivered by the last replay.</summary>
    public int ReadCommandCount => m_debugCommandCount;

    public Exception? LastReadException => m_debugEx;

    /// <summary>Records of the last replay that had no handler.</summary>
    internal int ReadWithoutHandlerCount => m_debugNoHandler;

    /// <summary>Whether the records of the last read lay end to end from the header on, with nothing skipped.</summary>
    internal bool LastReadWasContiguous { get; private set; }

    /// <summary>Length of the file the last read opened; -1 when none was.</summary>
    internal long LastReadFileLength { get; private set; } = -1;

    /// <summary>The first and the last record the last read delivered.</summary>
    internal RecordSummary? FirstRead { get; private set; }

    internal RecordSummary? LastRead { get; private set; }

    /// <summary>Registers the handler for a name together with a direct form for records of one argument.</summary>
    internal void SetHandler(string name, Action<Command> handler, Action<string, Value?> direct)
    {
        CommandHandlers[name] = handler;
        m_directHandlers[name] = (handler, direct);
    }

    /// <summary>
    /// Registers, beside the handler and its direct form, a split of the direct form for a whole-file
    /// replay: prepare makes what a record of one argument leads to, on whichever core decodes the
    /// record, and apply takes it in, in record order, on the replay's thread. Prepare must touch no
    /// shared state and may give none, in which case the direct form handles the record instead.
    /// </summary>
    internal void SetHandler(string name, Action<Command> handler, Action<string, Value?> direct,
        Func<string, Value?, object?> prepare, Action<object> apply)
    {
        SetHandler(name, handler, direct, prepare, (made, _) => apply(made));
    }

    /// <summary>As above, with apply also told what was found out about the record's key ahead.</summary>
    internal void SetHandler(string name, Action<Command> handler, Action<string, Value?> direct,
        Func<string, Value?, object?> prepare, Action<object, PreparedKey> apply)
    {
        SetHandler(name, handler, direct);
        m_preparedHandlers[name] = (handler, prepare, apply);
    }

    /// <summary>
    /// A prepared record's key as a whole-file replay hands it on: its <see cref="StoreKeyTable.HashOf"/>,
    /// taken where the record was decoded, and the key of the record just before it when that one sorts
    /// before it (ordinal), so the taker can tell a key that comes in order from one it may hold already.
    /// </summary>
    internal readonly record struct PreparedKey(string Key, int Hash, string? After);

    /// <summary>
    /// Registers, beside the handler, a form for a whole-file replay that takes a record of one argument
    /// as its bytes, without making its key's text or its value: for records whose key is valid UTF-8 and
    /// whose value writes back as the very bytes it was read from. When it gives false the record goes
    /// to the direct form (or the handler) as it would have.
    /// </summary>
    internal void SetRawHandler(string name, Action<Command> handler, RawSetHandler apply)
    {
        CommandHandlers[name] = handler;
        m_rawHandlers[name] = (handler, apply);
    }

    internal delegate bool RawSetHandler(in RawSet record);

    /// <summary>
    /// A verified record of one argument as its bytes: its key as valid UTF-8 with its
    /// <see cref="StoreKeyTable.HashOf(ReadOnlySpan{byte})"/>, and its value item's marker and content.
    /// After, when there, is the key of the record just before it, which sorts before this one.
    /// </summary>
    internal readonly ref struct RawSet
    {
        public RawSet(ReadOnlySpan<byte> key, int hash, byte marker, ReadOnlySpan<byte> value, bool hasAfter, ReadOnlySpan<byte> after)
        {
            Key = key;
            Hash = hash;
            Marker = marker;
            Value = value;
            HasAfter = hasAfter;
            After = after;
        }

        public ReadOnlySpan<byte> Key { get; }
        public int Hash { get; }
        public byte Marker { get; }
        public ReadOnlySpan<byte> Value { get; }
        public bool HasAfter { get; }
        public ReadOnlySpan<byte> After { get; }
    }

    /// <summary>Told, in a whole-file replay, how many bytes the keys and values of its records take at most.</summary>
    internal Action<long>? RecordBytesFound { get; set; }

    public bool IsOpen => m_mode != null;

    public bool IsWriting => m_mode is Writer;

    internal long ValidLength => m_validLength;

    internal IFileSystem FileSystem => m_fileSystem;

    /// <summary>Opens for a replay; none when the journal is already open.</summary>
    public virtual Reader? OpenRead()
    {
        if (m_mode != null)
        {
            return null;
        }
        var reader = new Reader(this);
        m_mode = reader;
        return reader;
    }

    /// <summary>
    /// Opens for appending; none when the journal is already open. With <paramref name="create"/> the file is
    /// started afresh with its header at ordinal 0; otherwise records are appended, continuing at
    /// <paramref name="commandNumber"/> (-1 keeps the current count).
    /// </summary>
    public virtual Writer? OpenWrite(bool create, int commandNumber)
    {
        if (m_mode != null)
        {
            return null;
        }
        bool fresh = create || !HasValidHeader();
        OpenFileForWriting(fresh);
        if (fresh)
        {
            m_commandNumber = 0;
        }
        // A file started here holds no records yet, so its first one must be ordinal 0 to verify.
        if (commandNumber != -1 && (create || !fresh))
        {
            m_commandNumber = commandNumber;
        }
        var writer = new Writer(this);
        m_mode = writer;
        return writer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void AddCommand(string command, string key, params ReadOnlySpan<Value> values)
    {
        // Closed only after opening for appending failed; the change then stays in memory until the
        // next compaction writes it out.
        m_mode?.AddCommand(command, key, values);
    }

    public void AddCommand(string command, string key, IList<Value> values)
    {
        var copy = new Value[values.Count];
        values.CopyTo(copy, 0);
        AddCommand(command, key, (ReadOnlySpan<Value>)copy);
    }

    /// <summary>Appends two records that must reach the file together or not at all.</summary>
    internal void AddCommandPair(string first, string key, ReadOnlySpan<Value> firstValues, string second, ReadOnlySpan<Value> secondValues)
    {
        if (m_mode is Writer)
        {
            AppendRecords(first, key, firstValues, second, secondValues);
        }
    }


    /// <summary>Writes out the records made so far and pushes them through to the disk. Nothing when not writing.</summary>
    public void Flush()
    {
        if (m_mode is Writer)
        {
            FlushToDisk();
        }
    }

    /// <summary>Flushes and closes the file; afterwards the journal is closed.</summary>
    public void Close()
    {
        try
        {
            if (m_mode is Writer)
            {
                FlushToDisk();
            }
        }
        finally
        {
            CloseFile();
            m_mode = null;
        }
    }

    /// <summary>The replay: every verified record, in order, goes to its handler. Errors end it and are logged.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ExecuteCommands()
    {
        m_debugCommandCount = 0;
        m_debugHandled = 0;
        m_debugNoHandler = 0;
        m_debugLastReadKey = "";
        m_debugEx = null;
        ResetReplayBatch();
        try
        {
            // None when the file was replayed whole, every record verified before the first was applied.
            using var cursor = OpenReplay();
            while (cursor != null && cursor.Advance(out int slot))
            {
                ReadBatch batch = cursor.Batch;
                string name = batch.Names[slot];
                m_debugLastReadKey = batch.Keys[slot];
                if (IsBatchName(name))
                {
                    OnBatchRecord(name, cursor.MakeCommand(slot), batch.Starts[slot]);
                }
                else if (m_replayBatchOpen)
                {
                    m_heldBack.Add(cursor.MakeCommand(slot));
                }
                else if (CommandHandlers.TryGetValue(name, out var handler))
                {
                    if (batch.ArgumentCounts[slot] == 1 && m_directHandlers.TryGetValue(name, out var direct) && ReferenceEquals(direct.Handler, handler))
                    {
                        direct.Direct(batch.Keys[slot], batch.Single[slot]);
                    }
                    else
                    {
                        handler(cursor.MakeCommand(slot));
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
        }
        catch (Exception e)
        {
            Log.Info(JournalCategory, e.ToString());
            m_debugEx = e;
        }
        finally
        {
            EndWholeRead();
        }
        FinishReplayBatch();
    }

    public void FinishedReadingCommands()
    {
        DebugJournal.FinishedReadingCommands(m_lastReadEndState, m_debugEx, m_debugLastReadKey, m_debugCommandCount, m_debugHandled, m_debugNoHandler);
    }

    /// <summary>Closes without writing what is still pending.</summary>
    internal void Abandon()
    {
        CloseFile();
        m_mode = null;
    }

    private void CloseAccessor(IAccessor accessor)
    {
        if (ReferenceEquals(m_mode, accessor))
        {
            Close();
        }
    }

    private bool HasValidHeader()
    {
        if (!m_fileSystem.Exists(m_filePath))
        {
            return false;
        }
        using Stream file = m_fileSystem.OpenRead(m_filePath);
        Span<byte> header = stackalloc byte[JournalFormat.HeaderSize];
        int read = 0;
        while (read < header.Length)
        {
            int n = file.Read(header.Slice(read));
            if (n <= 0)
            {
                return false;
            }
            read += n;
        }
        return header[0] == JournalFormat.HeaderK && header[1] == JournalFormat.HeaderV && BitConverter.ToInt16(header.Slice(2)) == Version;
    }
}
