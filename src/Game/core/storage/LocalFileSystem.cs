using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Corvel.Core.Storage;

/// <summary>The real file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public static readonly LocalFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);

    // Buffer size 1: the journal does its own buffering in whole records, and nothing may be
    // written behind its back by a finaliser.
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, 1);

    public Stream OpenAppend(string path)
    {
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read | FileShare.Delete, 1);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Delete(path);
            return;
        }
        // A name is gone as soon as it is unlinked, but a large file's blocks are given back there and
        // then, which takes milliseconds. Held open across the unlink, they are given back when the handle
        // closes, which a pool thread does.
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, a folder or not ours to open: the delete below says what it says.
        }
        try
        {
            File.Delete(path);
        }
        catch
        {
            handle?.Dispose();
            throw;
        }
        if (handle != null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static h => h.Dispose(), handle, preferLocal: false);
        }
    }

    // Starts the write-back of a range without waiting for it (Linux); a later fsync waits for it all.
    private const uint SyncFileRangeWrite = 2;
    private static bool s_writeBackUnavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsAndroid();

    [DllImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static extern int SyncFileRange(int fd, long offset, long count, uint flags);

    public void StartWriteBack(Stream stream, long offset, long count)
    {
        if (s_writeBackUnavailable || stream is not FileStream file)
        {
            return;
        }
        try
        {
            SafeFileHandle handle = file.SafeFileHandle;
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                SyncFileRange((int)handle.DangerousGetHandle(), offset, count, SyncFileRangeWrite);
            }
            finally
            {
                if (added)
                {
                    handle.DangerousRelease();
                }
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_writeBackUnavailable = true;
        }
    }

    // Without the file's identity from the system, its length and last write time, read through the
    // open handle and through the path, tell one file from another that took its name.
    public bool IsStillAt(Stream stream, string path)
    {
        if (stream is not FileStream file)
        {
            return true;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }
            SafeFileHandle handle = file.SafeFileHandle;
            return RandomAccess.GetLength(handle) == info.Length && File.GetLastWriteTimeUtc(handle) == info.LastWriteTimeUtc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }
}
