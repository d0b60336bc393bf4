/*
 * Wraps LocalFileSystem so that storage tests can make chosen file operations fail. An operation
 * is turned into a text such as "move a b", made of bare file names, and goes through Step, which
 * either throws or records it; then come the hooks of that operation, and last the real call.
 * Streams opened for writing are wrapped in FaultyStream, which sends its writes and truncations
 * back through the owner's Step. The owner and its streams share the set of unflushed paths, which
 * FlushToDisk clears and Move and Replace consult.
 */
using Corvel.Core.Storage;

namespace Game.Tests.Storage;

/// <summary>Thrown by <see cref="FaultyFileSystem"/> where a failure was asked for.</summary>
public sealed class InjectedFault : IOException
{
    public InjectedFault(string message) : base(message) { }
}

/// <summary>
/// The real file system with failures at chosen points: moves, replaces, deletes and writes can be made
/// to fail, and <see cref="Kill"/> makes every later operation fail, as a process that died there.
/// It also checks that every file written was flushed to the disk before it is renamed.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly LocalFileSystem m_real = LocalFileSystem.Instance;
    /// <summary>
    /// Paths written to since their last FlushToDisk, exactly as the caller spelled them. The
    /// comparison is ordinal, so a rename is only matched to its writes when it uses the same
    /// spelling.
    /// </summary>
    private readonly HashSet<string> m_unflushed = new(StringComparer.Ordinal);
    /// <summary>
    /// Operations that got past Step, in order. A move refused by FailMove is still listed, because
    /// that hook runs after Step; an operation stopped by a kill or by FailOnce is not.
    /// </summary>
    private readonly List<string> m_operations = new();

    /// <summary>Makes a move fail: (source, destination) → fail.</summary>
    public Func<string, string, bool>? FailMove { get; set; }

    /// <summary>
    /// Like the other hooks here, it is given bare file names, not full paths.
    /// </summary>
    public Func<string, string, bool>? FailReplace { get; set; }

    public Func<string, bool>? FailDelete { get; set; }

    /// <summary>Bytes that may still be written to files whose path matches; then a write stops part-way and fails.</summary>
    public Func<string, bool>? LimitWritesTo { get; set; }

    /// <summary>
    /// Counted down only by writes to files that LimitWritesTo accepts, and shared between all of
    /// them.
    /// </summary>
    public long WriteBudget { get; set; } = long.MaxValue;

    /// <summary>When it returns true for an operation text, that operation and every later one fail.</summary>
    public Func<string, bool>? KillAt { get; set; }

    /// <summary>When it returns true for an operation text, that one operation fails.</summary>
    public Func<string, bool>? FailOnce { get; set; }

    public bool Killed { get; private set; }

    public IReadOnlyList<string> Operations => m_operations;

    /// <summary>
    /// Filled instead of throwing, so the rename goes ahead and the test can check the list at the
    /// end.
    /// </summary>
    public List<string> RenamedWithoutFlush { get; } = new();

    public void Kill() => Killed = true;

    /// <summary>
    /// Takes away the faults but keeps the recorded operations and the unflushed paths, so a file
    /// written before a kill and renamed after the revival is still reported as not flushed.
    /// </summary>
    public void Revive()
    {
        Killed = false;
        KillAt = null;
        FailOnce = null;
        FailMove = null;
        FailReplace = null;
        FailDelete = null;
        LimitWritesTo = null;
        WriteBudget = long.MaxValue;
    }

    public bool Exists(string path)
    {
        Step("exists " + Name(path));
        return m_real.Exists(path);
    }

    public Stream OpenRead(string path)
    {
        Step("read " + Name(path));
        // The real stream is returned unwrapped, so reads from a stream that is already open go on
        // working after Kill.
        return m_real.OpenRead(path);
    }

    public Stream Create(string path)
    {
        Step("create " + Name(path));
        return new FaultyStream(this, path, m_real.Create(path));
    }

    public Stream OpenAppend(string path)
    {
        Step("append " + Name(path));
        return new FaultyStream(this, path, m_real.OpenAppend(path));
    }

    public void Move(string source, string destination)
    {
        Step("move " + Name(source) + " " + Name(destination));
        if (FailMove?.Invoke(Name(source), Name(destination)) == true)
        {
            throw new InjectedFault("move " + Name(source) + " failed");
        }
        // Checked only once the hooks have let the move through, so a refused move is not listed
        // as a rename without flush.
        CheckFlushed(source);
        m_real.Move(source, destination);
    }

    public void Replace(string source, string destination)
    {
        Step("replace " + Name(source) + " " + Name(destination));
        if (FailReplace?.Invoke(Name(source), Name(destination)) == true)
        {
            throw new InjectedFault("replace " + Name(source) + " failed");
        }
        CheckFlushed(source);
        m_real.Replace(source, destination);
    }

    public void Delete(string path)
    {
        Step("delete " + Name(path));
        if (FailDelete?.Invoke(Name(path)) == true)
        {
            throw new InjectedFault("delete " + Name(path) + " failed");
        }
        m_real.Delete(path);
    }

    /// <summary>
    /// The real file system must be given its own stream, not the wrapper. This check skips Step,
    /// so it still answers after a kill and is not listed in Operations.
    /// </summary>
    public bool IsStillAt(Stream stream, string path) => m_real.IsStillAt(stream is FaultyStream faulty ? faulty.Inner : stream, path);

    public void FlushToDisk(Stream stream)
    {
        // Only a stream from Create or OpenAppend is accepted; another kind fails the cast.
        var faulty = (FaultyStream)stream;
        Step("flush " + Name(faulty.Path));
        m_real.FlushToDisk(faulty.Inner);
        // Comes after the real flush, so a flush that throws leaves the path marked as unflushed.
        m_unflushed.Remove(faulty.Path);
    }

    private void CheckFlushed(string source)
    {
        if (m_unflushed.Contains(source))
        {
            RenamedWithoutFlush.Add(Name(source));
        }
    }

    /// <summary>
    /// Decides the fate of an operation before it touches the disk. The operation that KillAt
    /// matches is itself the first to fail, and from then on KillAt is no longer asked.
    /// </summary>
    private void Step(string operation)
    {
        if (!Killed && KillAt?.Invoke(operation) == true)
        {
            Killed = true;
        }
        if (Killed)
        {
            throw new InjectedFault("dead at " + operation);
        }
        // The hook is not cleared here, so a predicate that matches on the text alone fails every
        // matching operation until it is replaced or Revive runs.
        if (FailOnce?.Invoke(operation) == true)
        {
            throw new InjectedFault(operation + " failed");
        }
        m_operations.Add(operation);
    }

    private static string Name(string path) => System.IO.Path.GetFileName(path);

    private sealed class FaultyStream : Stream
    {
        private readonly FaultyFileSystem m_owner;

        public FaultyStream(FaultyFileSystem owner, string path, Stream inner)
        {
            m_owner = owner;
            Path = path;
            Inner = inner;
        }

        public string Path { get; }
        public Stream Inner { get; }

        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => Inner.Length;

        public override long Position
        {
            get => Inner.Position;
            set => Inner.Position = value;
        }

        /// <summary>
        /// Forwards to the span overload, so a write passes Step and is charged to the budget once,
        /// whichever overload the caller uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            m_owner.Step("write " + Name(Path));
            // Marked before any byte is written, so that a torn write also leaves the file
            // unflushed.
            m_owner.m_unflushed.Add(Path);
            if (m_owner.LimitWritesTo?.Invoke(Name(Path)) == true)
            {
                // With a budget of 10, a first write of 6 bytes leaves 4; a second write of 6 puts
                // 4 bytes in the file, sets the budget to 0 and throws. A write that exactly uses
                // up the budget succeeds.
                if (buffer.Length > m_owner.WriteBudget)
                {
                    // A torn write: part of it reaches the file.
                    int part = (int)m_owner.WriteBudget;
                    Inner.Write(buffer.Slice(0, part));
                    m_owner.WriteBudget = 0;
                    throw new InjectedFault("write to " + Name(Path) + " failed");
                }
                m_owner.WriteBudget -= buffer.Length;
            }
            Inner.Write(buffer);
        }

        public override void SetLength(long value)
        {
            // A truncation can be failed by its operation text, but it neither uses the budget nor
            // marks the path as unflushed.
            m_owner.Step("truncate " + Name(Path));
            Inner.SetLength(value);
        }

        /// <summary>
        /// Does not clear the unflushed mark: an ordinary stream flush is no promise that the data
        /// is on the disk, so only FlushToDisk counts.
        /// </summary>
        public override void Flush() => Inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => Inner.Seek(offset, origin);

        /// <summary>
        /// Closing skips Step, so a test can still release the file handle after Kill and open the
        /// file again.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
