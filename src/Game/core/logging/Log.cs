using Engine;

namespace Corvel.Core.Logging;

/// <summary>
/// The registry of log categories and the static facade every message goes through.
/// A category has an id (1, 2, 3 ... in order of first registration, never reused) and an ordered
/// list of loggers; a message is handed to each logger that accepts its level. An id that was
/// never registered reaches only a logger that accepts nothing, so its messages are dropped.
/// Nothing here throws at a caller: a failing logger is reported to the engine's exception log
/// and the loggers behind it still run.
/// Main thread only.
/// </summary>
public sealed partial class Log
{
    private static readonly EmptyLogger s_defaultLogger = new();
    private static readonly List<ILogger> s_defaultLoggers = new() { s_defaultLogger };
    private static Log s_instance = new();

    private readonly Dictionary<int, List<ILogger>> m_loggers = new();
    private readonly Dictionary<string, int> m_registeredCategoryIDs = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Dictionary<Type, ILogConfig>> m_registeredPlaceHolderConfigs = new();
    private int m_currentId;

    internal Log()
    {
    }

    /// <summary>The process-wide registry.</summary>
    internal static Log Instance => s_instance;

    /// <summary>The loggers of a category, or the one accepting nothing for an unknown id.</summary>
    public IReadOnlyList<ILogger> this[int category] => LoggersOf(category);

    public static void Error(int category, string message) => Write(category, LogLevel.Error, message, LogArguments.None);

    public static void Error(int category, string message, object? arg0) => Write(category, LogLevel.Error, message, LogArguments.Of(arg0));

    public static void Error(int category, string message, object? arg0, object? arg1)
        => Write(category, LogLevel.Error, message, LogArguments.Of(arg0, arg1));

    public static void Warning(int category, string message) => Write(category, LogLevel.Warning, message, LogArguments.None);

    public static void Warning(int category, string message, object? arg0) => Write(category, LogLevel.Warning, message, LogArguments.Of(arg0));

    public static void Warning(int category, string message, object? arg0, object? arg1)
        => Write(category, LogLevel.Warning, message, LogArguments.Of(arg0, arg1));

    public static void Warning(int category, string message, object? arg0, object? arg1, object? arg2)
        => Write(category, LogLevel.Warning, message, LogArguments.Of(arg0, arg1, arg2));

    public static void Warning(int category, string message, object? arg0, object? arg1, object? arg2, object? arg3)
        => Write(category, LogLevel.Warning, message, LogArguments.Of(arg0, arg1, arg2, arg3));

    public static void Exception(int category, string message) => Write(category, LogLevel.Exception, message, LogArguments.None);

    public static void Info(int category, string message) => Write(category, LogLevel.Info, message, LogArguments.None);

    public static void Info(int category, string message, object? arg0) => Write(category, LogLevel.Info, message, LogArguments.Of(arg0));

    public static void Info(int category, string message, object? arg0, object? arg1)
        => Write(category, LogLevel.Info, message, LogArguments.Of(arg0, arg1));

    public static void Info(int category, string message, object? arg0, object? arg1, object? arg2)
        => Write(category, LogLevel.Info, message, LogArguments.Of(arg0, arg1, arg2));

    public static void Info(int category, string message, object? arg0, object? arg1, object? arg2, object? arg3)
        => Write(category, LogLevel.Info, message, LogArguments.Of(arg0, arg1, arg2, arg3));

    public static void Verbose(int category, string message) => Write(category, LogLevel.Verbose, message, LogArguments.None);

    public static void Verbose(int category, string message, object? arg0) => Write(category, LogLevel.Verbose, message, LogArguments.Of(arg0));

    public static void Verbose(int category, string message, object? arg0, object? arg1)
        => Write(category, LogLevel.Verbose, message, LogArguments.Of(arg0, arg1));

    public static void Verbose(int category, string message, object?[] args) => Write(category, LogLevel.Verbose, message, LogArguments.Of(args));

    private static void Write(int category, LogLevel level, string message, in LogArguments args)
    {
        var loggers = s_instance.LoggersOf(category);
        // By index: a logger may register categories while it writes.
        for (int i = 0; i < loggers.Count; i++)
        {
            var logger = loggers[i];
            try
            {
                if (logger.CanLog(level))
                {
                    args.SendTo(logger, level, message);
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private List<ILogger> LoggersOf(int category)
        => m_loggers.TryGetValue(category, out var list) ? list : s_defaultLoggers;
}
