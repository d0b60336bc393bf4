/*
 * Measures wall time from construction to disposal and writes one line, through the category log
 * while the app is playing and through the engine log otherwise.
 */
using System.Diagnostics;
using Engine;

namespace Corvel.Core.Logging;

/// <summary>Times a block: "using (new StopwatchLog("Load")) { ... }" logs "Load took 0.25s" at Verbose.</summary>
public sealed class StopwatchLog : IDisposable
{
    private const string MESSAGE = "{0} took {1}s";

    private readonly Stopwatch m_stopwatch;
    private readonly string m_name;
    private readonly int m_logID;
    private bool m_disposed;

    public StopwatchLog(string name)
        : this(name, LogID.CORE)
    {
    }

    public StopwatchLog(string name, int logID)
    {
        m_name = name;
        m_logID = logID;
        m_stopwatch = Stopwatch.StartNew();
    }

    public void Dispose()
    {
        // A repeated Dispose stops here, so one timer logs one line.
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        m_stopwatch.Stop();
        double seconds = m_stopwatch.Elapsed.TotalSeconds;
        if (AppInfo.IsPlaying)
        {
            Log.Verbose(m_logID, MESSAGE, m_name, seconds);
        }
        else
        {
            // This path drops the log ID and formats here, in the current culture and unrounded:
            // 1500 ms reads "1.5s" or "1,5s".
            EngineLog.Log(string.Format(MESSAGE, m_name, seconds));
        }
    }
}
