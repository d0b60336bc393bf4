using Engine;

namespace Corvel.Core.Logging;

/// <summary>
/// Creates console-logged categories from code. These are placeholders with time stamps on: a
/// record of the log configuration asset for the same name replaces them, whenever it is applied.
/// </summary>
public static class ConsoleLog
{
    public static int CreateCategory(string name) => Create(name, Color.White, LogLevel.NoVerbose);

    public static int CreateCategory(string name, LogLevel logLevel) => Create(name, Color.White, logLevel);

    public static int CreateCategory(string name, Color colour) => Create(name, colour, LogLevel.NoVerbose);

    public static int CreateCategory(string name, Color colour, LogLevel logLevel) => Create(name, colour, logLevel);

    public static int CreateCategory(string name, ColourEnum colour, LogLevel logLevel)
        => Create(name, ConsoleLogConfig.ColourOf(colour), logLevel);

    private static int Create(string name, Color colour, LogLevel logLevel)
        => Log.CreateOrGetCategoryWithLogger<ConsoleLogger>(new ConsoleLogConfig(name, true, logLevel, colour, placeHolder: true));
}
