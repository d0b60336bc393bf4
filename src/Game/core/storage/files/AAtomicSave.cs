namespace Corvel.Core;

/// <summary>
/// Writes a file through "&lt;destination&gt;.tmp" and puts it in place only on <see cref="Commit"/>:
/// an existing destination is replaced and kept as "&lt;destination&gt;.bak". Disposing without a
/// commit (for example when the writer failed midway) deletes the temporary file and leaves the
/// destination untouched, so a partial file never replaces a good one.
/// </summary>
public abstract class AAtomicSave : IDisposable
{
    protected readonly string m_destinationPath;
    private bool m_finished;

    protected AAtomicSave(string destinationPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        m_destinationPath = destinationPath;
    }

    protected string TemporaryPath => m_destinationPath + ".tmp";

    protected string BackupPath => m_destinationPath + ".bak";

    /// <summary>Closes the temporary file and moves it over the destination.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(m_finished, this);
        m_finished = true;
        try
        {
            DisposeFileStream();
            if (File.Exists(m_destinationPath))
            {
                File.Replace(TemporaryPath, m_destinationPath, BackupPath);
            }
            else
            {
                File.Move(TemporaryPath, m_destinationPath);
            }
        }
        catch
        {
            TryDelete(TemporaryPath);
            throw;
        }
    }

    public virtual void Dispose()
    {
        if (!m_finished)
        {
            m_finished = true;
            DisposeFileStream();
            TryDelete(TemporaryPath);
        }
        GC.SuppressFinalize(this);
    }

    protected abstract void CreateFileStream(string destinationPath);

    /// <summary>Flushes (to the disk) and closes the temporary file's stream.</summary>
    protected abstract void DisposeFileStream();

    protected FileStream OpenTemporaryFile() => new(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
