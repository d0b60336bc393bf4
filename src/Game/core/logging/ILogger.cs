/*
 * Log.Write asks CanLog first and then calls the overload that matches the argument count, while
 * Log's registration uses IsPlaceHolder to find loggers that a real configuration may take over.
 */
namespace Corvel.Core.Logging;

/// <summary>Writes the messages of one category whose level it accepts.</summary>
public interface ILogger
{
    /// <summary>
    /// Can run more than once: a real configuration initialises a registered placeholder logger
    /// again.
    /// </summary>
    void Initialize(ILogConfig properties);

    bool CanLog(LogLevel level);

    bool IsPlaceHolder();

    void Log(LogLevel level, string message);

    void Log(LogLevel level, string message, object? arg0);

    void Log(LogLevel level, string message, object? arg0, object? arg1);

    void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2);

    void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2, object? arg3);

    void Log(LogLevel level, string message, object?[] args);
}
