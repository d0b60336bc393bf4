using System.Globalization;
using Engine;

namespace Corvel.Core.Logging;

// Interim facade: the public surface is final, the registry and loggers behind it are not yet.
// Categories are kept by name; every message is written as "[Category] message".

[Flags]
public enum LogLevel
{
    None = 0,
    Verbose = 1,
    Info = 2,
    Warning = 4,
    Error = 8,
    Exception = 16,
    NoVerbose = 30,
    All = 31,
}

public static class ConsoleLog
{
    public static int CreateCategory(string name) => Log.RegisterInterim(name, LogLevel.NoVerbose);

    public static int CreateCategory(string name, LogLevel logLevel) => Log.RegisterInterim(name, logLevel);
}

public sealed class Log
{
    private static readonly List<(string Name, LogLevel Levels)> s_categories = new();

    internal static int RegisterInterim(string name, LogLevel levels)
    {
        for (int i = 0; i < s_categories.Count; i++)
        {
            if (s_categories[i].Name == name)
            {
                return i + 1;
            }
        }
        s_categories.Add((name, levels));
        return s_categories.Count;
    }

    public static void Error(int category, string message) => Write(category, LogLevel.Error, message, null);
    public static void Error(int category, string message, object? a) => Write(category, LogLevel.Error, message, new[] { a });
    public static void Error(int category, string message, object? a, object? b) => Write(category, LogLevel.Error, message, new[] { a, b });

    public static void Warning(int category, string message) => Write(category, LogLevel.Warning, message, null);
    public static void Warning(int category, string message, object? a) => Write(category, LogLevel.Warning, message, new[] { a });
    public static void Warning(int category, string message, object? a, object? b) => Write(category, LogLevel.Warning, message, new[] { a, b });
    public static void Warning(int category, string message, object? a, object? b, object? c) => Write(category, LogLevel.Warning, message, new[] { a, b, c });
    public static void Warning(int category, string message, object? a, object? b, object? c, object? d) => Write(category, LogLevel.Warning, message, new[] { a, b, c, d });

    public static void Exception(int category, string message) => Write(category, LogLevel.Exception, message, null);

    public static void Info(int category, string message) => Write(category, LogLevel.Info, message, null);
    public static void Info(int category, string message, object? a) => Write(category, LogLevel.Info, message, new[] { a });
    public static void Info(int category, string message, object? a, object? b) => Write(category, LogLevel.Info, message, new[] { a, b });
    public static void Info(int category, string message, object? a, object? b, object? c) => Write(category, LogLevel.Info, message, new[] { a, b, c });
    public static void Info(int category, string message, object? a, object? b, object? c, object? d) => Write(category, LogLevel.Info, message, new[] { a, b, c, d });

    public static void Verbose(int category, string message) => Write(category, LogLevel.Verbose, message, null);
    public static void Verbose(int category, string message, object? a) => Write(category, LogLevel.Verbose, message, new[] { a });
    public static void Verbose(int category, string message, object? a, object? b) => Write(category, LogLevel.Verbose, message, new[] { a, b });
    public static void Verbose(int category, string message, object?[] args) => Write(category, LogLevel.Verbose, message, args);

    private static void Write(int category, LogLevel level, string message, object?[]? args)
    {
        if (category < 1 || category > s_categories.Count)
        {
            return;
        }
        var (name, levels) = s_categories[category - 1];
        if ((levels & level) == 0)
        {
            return;
        }
        string text;
        try
        {
            text = args == null ? message : string.Format(CultureInfo.CurrentCulture, message, args);
        }
        catch (FormatException)
        {
            text = message;
        }
        string line = "[" + name + "] " + text;
        switch (level)
        {
            case LogLevel.Verbose:
            case LogLevel.Info:
                EngineLog.Log(line);
                break;
            case LogLevel.Warning:
                EngineLog.LogWarning(line);
                break;
            default:
                EngineLog.LogError(line);
                break;
        }
    }
}

/// <summary>Log categories of the core package.</summary>
public static class LogID
{
    public static readonly int CORE = ConsoleLog.CreateCategory("Core");
    public static readonly int GAME_OBJECT_POOL = ConsoleLog.CreateCategory("GameObjectPool");
    public static readonly int PLATFORM = ConsoleLog.CreateCategory("Platform");
    public static readonly int ANALYTICS = ConsoleLog.CreateCategory("Analytics");
}
