using System.Runtime.InteropServices;

namespace Corvel.Core.Storage;

/// <summary>The data folder is held by another running process; nothing of it was touched.</summary>
public sealed class StoreInUseException : IOException
{
    public StoreInUseException(string directory)
        : base("The data folder " + directory + " is in use by another running copy of the game.") => Directory = directory;

    public string Directory { get; }
}

/// <summary>The journal this store appends to was moved away or replaced by something else while it ran;
/// the store writes no more, so it never works against whoever replaced it.</summary>
public sealed class StoreJournalReplacedException : IOException
{
    public StoreJournalReplacedException(string journalPath)
        : base("The journal " + journalPath + " was replaced or removed while the game ran (by another copy of the game?); this copy saves nothing more.")
        => JournalPath = journalPath;

    public string JournalPath { get; }
}

/// <summary>The data folder cannot hold the store: it cannot be created, is not a folder, or cannot be written.</summary>
public sealed class StoreFolderUnusableException : IOException
{
    public StoreFolderUnusableException(string directory, string reason, Exception? inner)
        : base("The data folder " + directory + " cannot be used: " + reason, inner)
    {
        Directory = directory;
        Reason = reason;
    }

    public string Directory { get; }

    public string Reason { get; }
}

/// <summary>
/// An operating-system lock on a lock file beside the journal, so two processes never load, compact
/// and rotate the same journal files: the second would move the first one's journal away. On Unix the
/// folder itself is locked too, since a lock file that is deleted while held no longer stops anyone; the
/// folder cannot be swapped under a running copy the same way, and a path through a link reaches the
/// same folder. (On Windows a file held open without sharing cannot be deleted.) Holds are counted per
/// path within a process, so a host that reserves the folder before the store starts and the store
/// itself share one lock.
/// </summary>
internal static class StoreFolderLock
{
    public const string Suffix = ".lock";

    private static readonly Dictionary<string, (FileStream File, FolderLock? Folder, int Holds)> s_held = new(StringComparer.Ordinal);

    /// <summary>Takes (or takes once more) the lock at the path.</summary>
    /// <exception cref="StoreInUseException">Another process holds it.</exception>
    /// <exception cref="StoreFolderUnusableException">The folder cannot be created or written.</exception>
    public static void Acquire(string lockPath)
    {
        string path = Path.GetFullPath(lockPath);
        lock (s_held)
        {
            if (s_held.TryGetValue(path, out var held))
            {
                s_held[path] = (held.File, held.Folder, held.Holds + 1);
                return;
            }
            string directory = Path.GetDirectoryName(path) ?? ".";
            EnsureUsable(directory);
            FolderLock? folder = FolderLock.TryTake(directory);
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                folder?.Dispose();
                throw new StoreInUseException(directory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                folder?.Dispose();
                throw new StoreFolderUnusableException(directory, e.Message, e);
            }
            s_held[path] = (file, folder, 1);
        }
    }

    /// <summary>Gives back one hold; the last one releases the lock.</summary>
    public static void Release(string lockPath)
    {
        string path = Path.GetFullPath(lockPath);
        lock (s_held)
        {
            if (!s_held.TryGetValue(path, out var held))
            {
                return;
            }
            if (held.Holds > 1)
            {
                s_held[path] = (held.File, held.Folder, held.Holds - 1);
                return;
            }
            s_held.Remove(path);
            held.File.Dispose();
            held.Folder?.Dispose();
        }
    }

    /// <summary>Creates the folder when missing and proves that files can be created in it.</summary>
    public static void EnsureUsable(string directory)
    {
        if (File.Exists(directory))
        {
            throw new StoreFolderUnusableException(directory, "it is a file, not a folder.", null);
        }
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreFolderUnusableException(directory, e is UnauthorizedAccessException ? "files cannot be written in it (" + e.Message + ")" : e.Message, e);
        }
    }

    // A lock held by another process: EWOULDBLOCK from flock on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>An exclusive lock on the folder itself (Linux and macOS); none elsewhere.</summary>
    private sealed class FolderLock : IDisposable
    {
        private const int LockExclusive = 2;
        private const int LockNoWait = 4;
        private const int CloseOnExecFlag = 1;
        private const int SetDescriptorFlags = 2;

        private int m_descriptor;

        private FolderLock(int descriptor) => m_descriptor = descriptor;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static extern int Flock(int descriptor, int operation);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        private static extern int Fcntl(int descriptor, int command, int argument);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int descriptor);

        /// <summary>Locks the folder; none where folders cannot be locked.</summary>
        /// <exception cref="StoreInUseException">Another process holds it.</exception>
        public static FolderLock? TryTake(string directory)
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            {
                return null;
            }
            int descriptor;
            try
            {
                // Read-only, which opens a folder; kept from child processes, which would hold the lock on.
                descriptor = Open(directory, 0);
                if (descriptor < 0)
                {
                    return null;
                }
                Fcntl(descriptor, SetDescriptorFlags, CloseOnExecFlag);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return null;
            }
            if (Flock(descriptor, LockExclusive | LockNoWait) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                Close(descriptor);
                // EWOULDBLOCK (Linux 11, macOS 35): held by another process. Any other answer means the
                // file system cannot lock folders, and the lock file alone stands.
                if (error is 11 or 35)
                {
                    throw new StoreInUseException(directory);
                }
                return null;
            }
            return new FolderLock(descriptor);
        }

        public void Dispose()
        {
            if (m_descriptor >= 0)
            {
                Close(m_descriptor);
                m_descriptor = -1;
            }
        }
    }
}
