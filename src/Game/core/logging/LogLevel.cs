namespace Corvel.Core.Logging;

/// <summary>Levels of a log message; a logger's mask is a combination of them.</summary>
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
