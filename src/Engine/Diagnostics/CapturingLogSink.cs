/*
 * Stores log lines in the order they were written, so they can be searched by severity and text.
 */
namespace Engine;

/// <summary>Keeps every line for tests to read; optionally passes them on.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogSeverity Severity, string Message)> m_lines = new();
    private readonly ILogSink? m_next;

    public CapturingLogSink(ILogSink? next = null)
    {
        m_next = next;
    }

    /// <summary>
    /// A live view, not a snapshot: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<(LogSeverity Severity, string Message)> Lines => m_lines;

    /// <summary>
    /// Runs lazily over the live list, so a Write or Clear in the middle of an enumeration makes
    /// its next step throw.
    /// </summary>
    public IEnumerable<string> Messages(LogSeverity severity)
    {
        foreach (var line in m_lines)
        {
            if (line.Severity == severity)
            {
                yield return line.Message;
            }
        }
    }

    public bool Contains(LogSeverity severity, string fragment)
    {
        foreach (var line in m_lines)
        {
            if (line.Severity == severity && line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public void Clear() => m_lines.Clear();

    public void Write(LogSeverity severity, string message)
    {
        // Stored before forwarding, so the line is kept even if the next sink throws.
        m_lines.Add((severity, message));
        m_next?.Write(severity, message);
    }
}
