namespace Engine;

/// <summary>Severity of a line written to the engine log.</summary>
public enum LogSeverity
{
    Normal,
    Warning,
    Error,
    Exception,
}

/// <summary>Where engine log lines go. The desktop host writes to the console; tests capture.</summary>
public interface ILogSink
{
    void Write(LogSeverity severity, string message);
}

/// <summary>A line of the engine log as its listeners see it: the text, the stack trace (empty but for exceptions) and the kind.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogSeverity kind);

/// <summary>
/// The engine's own log with its four sinks (normal, warning, error, exception).
/// Everything the game logs ends up here.
/// </summary>
public static class EngineLog
{
    private static ILogSink s_sink = new ConsoleLogSink();

    /// <summary>The current sink. Setting null restores the console sink.</summary>
    public static ILogSink Sink
    {
        get => s_sink;
        set => s_sink = value ?? new ConsoleLogSink();
    }

    /// <summary>
    /// Raised after each line reached the sink, on the thread that wrote it (not always the main thread).
    /// A listener that throws is skipped; the others still hear the line.
    /// </summary>
    public static event LogMessageHandler? MessageLogged;

    public static void Log(string message) => Write(LogSeverity.Normal, message);

    public static void LogWarning(string message) => Write(LogSeverity.Warning, message);

    public static void LogError(string message) => Write(LogSeverity.Error, message);

    public static void LogException(Exception exception)
    {
        string line = exception.ToString();
        Write(LogSeverity.Exception, line);
        Publish(exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogSeverity.Exception);
    }

    private static void Write(LogSeverity severity, string message)
    {
        try
        {
            s_sink.Write(severity, message);
        }
        catch
        {
            // A failing sink must never take the caller down with it.
        }
        if (severity != LogSeverity.Exception)
        {
            Publish(message, string.Empty, severity);
        }
    }

    private static void Publish(string text, string stackTrace, LogSeverity kind)
    {
        var listeners = MessageLogged;
        if (listeners == null)
        {
            return;
        }
        if (listeners.HasSingleTarget)
        {
            try
            {
                listeners(text, stackTrace, kind);
            }
            catch
            {
                // Same as a sink: a listener's failure stays its own.
            }
            return;
        }
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((LogMessageHandler)listener).Invoke(text, stackTrace, kind);
            }
            catch
            {
                // Same as a sink: a listener's failure stays its own.
            }
        }
    }
}

/// <summary>Writes normal lines to standard output and the rest to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogSeverity severity, string message)
    {
        if (severity == LogSeverity.Normal)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(severity == LogSeverity.Warning ? "warning: " + message : "error: " + message);
        }
    }
}
