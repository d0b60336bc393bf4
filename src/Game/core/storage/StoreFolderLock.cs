namespace Corvel.Core.Storage;

/// <summary>The data folder is held by another running process; nothing of it was touched.</summary>
public sealed class StoreInUseException : IOException
{
    public StoreInUseException(string directory)
        : base("The data folder " + directory + " is in use by another running copy of the game.") => Directory = directory;

    public string Directory { get; }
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
/// and rotate the same journal files: the second would move the first one's journal away. Holds are
/// counted per path within a process, so a host that reserves the folder before the store starts and
/// the store itself share one lock.
/// </summary>
internal static class StoreFolderLock
{
    public const string Suffix = ".lock";

    private static readonly Dictionary<string, (FileStream File, int Holds)> s_held = new(StringComparer.Ordinal);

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
                s_held[path] = (held.File, held.Holds + 1);
                return;
            }
            string directory = Path.GetDirectoryName(path) ?? ".";
            EnsureUsable(directory);
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                throw new StoreInUseException(directory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StoreFolderUnusableException(directory, e.Message, e);
            }
            s_held[path] = (file, 1);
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
                s_held[path] = (held.File, held.Holds - 1);
                return;
            }
            s_held.Remove(path);
            held.File.Dispose();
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
}
