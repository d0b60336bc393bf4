namespace Corvel.Core.Storage;

/// <summary>
/// The file operations the store's journals use. Kept behind an interface so failures of moves,
/// writes and deletes can be made to happen at chosen points.
/// </summary>
public interface IFileSystem
{
    bool Exists(string path);

    /// <summary>Opens for reading from the start.</summary>
    Stream OpenRead(string path);

    /// <summary>Creates the file, or truncates it when it exists. The stream can seek and change its length.</summary>
    Stream Create(string path);

    /// <summary>Opens for writing at the end, creating the file when missing. The stream can seek and change its length.</summary>
    Stream OpenAppend(string path);

    /// <summary>Renames; fails when the destination exists.</summary>
    void Move(string source, string destination);

    /// <summary>Renames over an existing destination in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Deletes the file; nothing when it is missing.</summary>
    void Delete(string path);

    /// <summary>Pushes everything written to the stream through to the storage device.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>A hint that the bytes just written at this range may start on their way to the device
    /// now, so a later <see cref="FlushToDisk"/> has less to wait for. Nothing when the system has no such call.</summary>
    void StartWriteBack(Stream stream, long offset, long count) { }

    /// <summary>Whether the file open in the stream is still the one at the path (not moved away,
    /// removed or replaced by another). True when the system cannot tell.</summary>
    bool IsStillAt(Stream stream, string path) => true;

    /// <summary>Whether a folder lies at the path.</summary>
    bool IsDirectory(string path) => Directory.Exists(path);

    /// <summary>Renames a folder; fails when the destination exists.</summary>
    void MoveDirectory(string source, string destination) => Directory.Move(source, destination);

    /// <summary>The files of the folder whose names start with the prefix, as full paths.</summary>
    string[] ListFiles(string directory, string namePrefix) =>
        Directory.GetFiles(directory).Where(f => Path.GetFileName(f).StartsWith(namePrefix, StringComparison.Ordinal)).ToArray();
}
