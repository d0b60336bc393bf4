/*
 * Gives Log a list to return for an unknown id, so Log.Write runs its usual loop there and stops
 * at CanLog, which refuses each level, with no null check or special case for the missing
 * category.
 */
namespace Corvel.Core.Logging;

/// <summary>Accepts nothing: it answers every category id that was never registered.</summary>
public sealed class EmptyLogger : ILogger
{
    public void Initialize(ILogConfig properties) { }

    public bool CanLog(LogLevel level) => false;

    public bool IsPlaceHolder() => false;

    public void Log(LogLevel level, string message) { }

    public void Log(LogLevel level, string message, object? arg0) { }

    public void Log(LogLevel level, string message, object? arg0, object? arg1) { }

    public void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2) { }

    public void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2, object? arg3) { }

    public void Log(LogLevel level, string message, object?[] args) { }
}
