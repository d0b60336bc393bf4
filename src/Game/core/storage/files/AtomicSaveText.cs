/*
 * Opens the temporary file during construction and puts a text writer over it, which callers use
 * until Commit or Dispose makes the base class close both.
 */
using System.Text;

namespace Corvel.Core;

/// <summary>Atomic save of UTF-8 text (no byte-order mark) written through <see cref="StreamWriter"/>.</summary>
public sealed class AtomicSaveText : AAtomicSave
{
    private FileStream? m_stream;
    private StreamWriter? m_writer;

    public AtomicSaveText(string destinationPath) : base(destinationPath)
    {
        CreateFileStream(destinationPath);
    }

    public StreamWriter StreamWriter => m_writer ?? throw new ObjectDisposedException(nameof(AtomicSaveText));

    protected override void CreateFileStream(string destinationPath)
    {
        m_stream = OpenTemporaryFile();
        m_writer = new StreamWriter(m_stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    protected override void DisposeFileStream()
    {
        if (m_writer == null || m_stream == null)
        {
            return;
        }
        try
        {
            // The order matters: the writer's buffered characters must reach the file stream
            // before that is forced to disk.
            m_writer.Flush();
            m_stream.Flush(flushToDisk: true);
        }
        finally
        {
            // Disposing the writer also closes the file stream beneath it.
            m_writer.Dispose();
            m_writer = null;
            m_stream = null;
        }
    }
}
