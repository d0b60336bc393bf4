using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Engine;

namespace Corvel.Core.Logging;

/// <summary>
/// Passes every line of the engine log on to another sink (the console) and keeps it in a file too,
/// so a game started from a desktop launcher still leaves its log behind. Lines are queued and
/// written by a thread of the sink's own, so a slow disk never stalls a frame; the file is flushed
/// whenever the queue runs dry. When the file passes its size limit it is rotated: "name" becomes
/// "name.1", "name.1" becomes "name.2" and so on, and the oldest beyond the number kept is deleted.
/// A file that cannot be written ends the file logging with one line on the other sink; the game
/// goes on.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    /// <summary>A file is rotated once it holds this many bytes.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int DefaultKept = 3;

    // Lines queued beyond this are dropped rather than let a stuck disk fill the memory.
    private const int QueueLimit = 10_000;

    private static readonly TimeSpan s_closeWait = TimeSpan.FromSeconds(2);

    private readonly ILogSink m_inner;
    private readonly string m_path;
    private readonly long m_maxBytes;
    private readonly int m_kept;
    private readonly Func<DateTime> m_clock;
    private readonly BlockingCollection<string> m_queue = new(QueueLimit);
    private readonly Thread m_writer;
    private FileStream? m_file;
    private long m_length;
    private int m_disposed;
    private volatile bool m_failed;

    private LogFileSink(ILogSink inner, string path, FileStream file, long maxBytes, int kept, Func<DateTime> clock)
    {
        m_inner = inner;
        m_path = path;
        m_file = file;
        m_length = file.Length;
        m_maxBytes = maxBytes;
        m_kept = kept;
        m_clock = clock;
        m_writer = new Thread(WriteQueued) { IsBackground = true, Name = "Log file" };
        m_writer.Start();
    }

    /// <summary>The file the lines go to.</summary>
    public string Path => m_path;

    /// <summary>
    /// Opens (appending) or creates <paramref name="fileName"/> in <paramref name="folder"/>, making the
    /// folder if needed; null with the reason when it cannot be used.
    /// </summary>
    public static LogFileSink? TryOpen(ILogSink inner, string folder, string fileName, out string problem,
        long maxBytes = DefaultMaxBytes, int kept = DefaultKept, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(kept);
        string path = System.IO.Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            problem = string.Empty;
            return new LogFileSink(inner, path, file, maxBytes, kept, clock ?? (static () => DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The log file {path} cannot be written ({e.Message}); the log goes to the console only.";
            return null;
        }
    }

    public void Write(LogSeverity severity, string message)
    {
        m_inner.Write(severity, message);
        if (m_failed || Volatile.Read(ref m_disposed) != 0)
        {
            return;
        }
        string line = string.Create(CultureInfo.InvariantCulture, $"{m_clock():yyyy-MM-dd HH:mm:ss.fff}Z {Label(severity)}{message}\n");
        try
        {
            m_queue.TryAdd(line);
        }
        catch (InvalidOperationException)
        {
            // Closed between the check and the add: the line still reached the console.
        }
    }

    /// <summary>Writes what is queued, closes the file and hands the log back to the other sink alone.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_disposed, 1) != 0)
        {
            return;
        }
        m_queue.CompleteAdding();
        if (!m_writer.Join(s_closeWait))
        {
            m_inner.Write(LogSeverity.Warning, $"The log file {m_path} did not finish writing in time; its last lines may be missing.");
            return;
        }
        m_queue.Dispose();
    }

    private static string Label(LogSeverity severity) => severity switch
    {
        LogSeverity.Warning => "warning: ",
        LogSeverity.Error => "error: ",
        LogSeverity.Exception => "exception: ",
        _ => string.Empty,
    };

    private void WriteQueued()
    {
        try
        {
            foreach (string line in m_queue.GetConsumingEnumerable())
            {
                WriteLine(line);
                if (m_queue.Count == 0)
                {
                    m_file?.Flush();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_inner.Write(LogSeverity.Warning, $"The log file {m_path} cannot be written any more ({e.Message}); the log goes to the console only.");
            m_failed = true;
        }
        finally
        {
            m_file?.Dispose();
            m_file = null;
        }
    }

    private void WriteLine(string line)
    {
        int bytes = Encoding.UTF8.GetByteCount(line);
        if (m_length > 0 && m_length + bytes > m_maxBytes)
        {
            Rotate();
        }
        var file = m_file!;
        byte[] buffer = Encoding.UTF8.GetBytes(line);
        file.Write(buffer, 0, buffer.Length);
        m_length += buffer.Length;
    }

    private void Rotate()
    {
        m_file!.Dispose();
        m_file = null;
        if (m_kept == 0)
        {
            File.Delete(m_path);
        }
        else
        {
            File.Delete(Numbered(m_kept));
            for (int i = m_kept - 1; i >= 1; i--)
            {
                if (File.Exists(Numbered(i)))
                {
                    File.Move(Numbered(i), Numbered(i + 1));
                }
            }
            File.Move(m_path, Numbered(1));
        }
        m_file = new FileStream(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        m_length = 0;
    }

    private string Numbered(int n) => m_path + "." + n.ToString(CultureInfo.InvariantCulture);
}
