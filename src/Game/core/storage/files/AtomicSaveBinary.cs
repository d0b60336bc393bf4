/*
 * Opens the temporary file during construction and lends out its stream until the base class, on
 * Commit or Dispose, has it closed through DisposeFileStream.
 */
namespace Corvel.Core;

/// <summary>Atomic save of bytes written through <see cref="BinaryStream"/>.</summary>
public sealed class AtomicSaveBinary : AAtomicSave
{
    private FileStream? m_stream;

    public AtomicSaveBinary(string destinationPath) : base(destinationPath)
    {
        CreateFileStream(destinationPath);
    }

    public Stream BinaryStream => m_stream ?? throw new ObjectDisposedException(nameof(AtomicSaveBinary));

    protected override void CreateFileStream(string destinationPath)
    {
        m_stream = OpenTemporaryFile();
    }

    protected override void DisposeFileStream()
    {
        if (m_stream == null)
        {
            return;
        }
        // The handle is released even when the flush fails, so the base class can then delete the
        // temporary file.
        try
        {
            m_stream.Flush(flushToDisk: true);
        }
        finally
        {
            m_stream.Dispose();
            m_stream = null;
        }
    }
}
