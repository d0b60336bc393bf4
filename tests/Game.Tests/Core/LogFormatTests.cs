/*
 * Tests the path of a message through Log: the category id selects its loggers, ConsoleLogger
 * checks the level, fills in arguments and builds the line, and the engine's sink receives it with
 * a severity. Every test that logs opens a LogTestScope first and then creates its categories, and
 * reads the result from the scope's lines or sink. The case tables hold logging calls as delegates
 * that take the category id, so one test body serves many overloads.
 */
using Corvel.Core.Logging;
using Engine;

namespace Game.Tests.Core;

public class LogFormatTests
{
    /// <summary>
    /// Enables all levels unless told otherwise, so that a test on formatting loses no line to the
    /// level filter.
    /// </summary>
    private static int Category(string name, bool timestamps, LogLevel levels = LogLevel.All)
        => Log.CreateOrGetCategoryWithLogger<ConsoleLogger>(new ConsoleLogConfig(name, timestamps, levels, placeHolder: false));

    /// <summary>
    /// The stamp follows the category without a space, and one space comes before the message even
    /// when that is empty. The constant stamp can match only while the scope holds the time fixed.
    /// </summary>
    [Theory]
    [InlineData(true, "msg", "[Core]<14:03:07.250> msg")]
    [InlineData(false, "msg", "[Core] msg")]
    [InlineData(false, "", "[Core] ")]
    [InlineData(true, "two  spaces", "[Core]<14:03:07.250> two  spaces")]
    public void LineIsCategoryOptionalStampSpaceMessage(bool timestamps, string message, string expected)
    {
        using var scope = new LogTestScope();
        int core = Category("Core", timestamps);

        Log.Info(core, message);

        Assert.Equal(new[] { expected }, scope.Lines);
    }

    /// <summary>
    /// Verbose shares the normal severity with Info, and the Exception level is written as Error;
    /// the sink's own Exception severity does not come from these calls.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Verbose, LogSeverity.Normal)]
    [InlineData(LogLevel.Info, LogSeverity.Normal)]
    [InlineData(LogLevel.Warning, LogSeverity.Warning)]
    [InlineData(LogLevel.Error, LogSeverity.Error)]
    [InlineData(LogLevel.Exception, LogSeverity.Error)]
    public void EachLevelGoesToItsEngineSeverity(LogLevel level, LogSeverity severity)
    {
        using var scope = new LogTestScope();
        int core = Category("Core", false);

        WriteAt(level, core, "m");

        var line = Assert.Single(scope.Sink.Lines);
        Assert.Equal((severity, "[Core] m"), line);
    }

    [Theory]
    [InlineData(LogLevel.Verbose, false)]
    [InlineData(LogLevel.Info, true)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Exception, true)]
    public void CategoryFromNameAloneDropsOnlyVerbose(LogLevel level, bool written)
    {
        using var scope = new LogTestScope();
        // Created without a configuration, so the default set of levels applies, which lacks
        // Verbose.
        int id = ConsoleLog.CreateCategory("Plain");

        WriteAt(level, id, "m");

        Assert.Equal(written ? 1 : 0, scope.Sink.Lines.Count);
    }

    [Theory]
    [MemberData(nameof(FormattingCases))]
    public void ArgumentsAreFilledInAndBracesWithoutArgumentsKept(Action<int> write, string expected)
    {
        using var scope = new LogTestScope();
        int id = Category("Core", false);

        write(id);

        Assert.Equal(new[] { expected }, scope.Lines);
    }

    /// <summary>
    /// A message without arguments is not treated as a format, so its braces survive. With
    /// arguments, a null one becomes empty text, which leaves two spaces in "p  7". A null message
    /// is written as an empty one, with or without arguments.
    /// </summary>
    public static TheoryData<Action<int>, string> FormattingCases() => new()
    {
        { id => Log.Info(id, "value {0}"), "[Core] value {0}" },
        { id => Log.Info(id, "value {0}", 5), "[Core] value 5" },
        { id => Log.Warning(id, "{0}-{1}", "a", "b"), "[Core] a-b" },
        { id => Log.Info(id, "{0}{1}{2}", 1, 2, 3), "[Core] 123" },
        { id => Log.Warning(id, "{3}{2}{1}{0}", 1, 2, 3, 4), "[Core] 4321" },
        { id => Log.Error(id, "{1}/{0}", "x", "y"), "[Core] y/x" },
        { id => Log.Verbose(id, "{0} {1} {2}", new object?[] { "p", null, 7 }), "[Core] p  7" },
        { id => Log.Exception(id, "{not an argument}"), "[Core] {not an argument}" },
        { id => Log.Info(id, null!), "[Core] " },
        { id => Log.Info(id, null!, 1), "[Core] " },
    };

    /// <summary>
    /// Logging must not throw because of a bad call. When formatting fails, the raw message is
    /// written with its arguments listed behind it, so the information is not lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void MalformedFormatOrFailingArgumentWritesRawMessageAndArguments(Action<int> write, string expected)
    {
        using var scope = new LogTestScope();
        int id = Category("Core", false);

        write(id);

        Assert.Equal(new[] { expected }, scope.Lines);
    }

    /// <summary>
    /// In the fallback list null is spelled out, an empty array gives an empty list and a null
    /// array gives "none". An argument whose ToString throws is replaced by its type and the
    /// exception's type, and the arguments after it are still listed.
    /// </summary>
    public static TheoryData<Action<int>, string> MalformedCases() => new()
    {
        { id => Log.Info(id, "broken {0", 1), "[Core] broken {0 (arguments: 1)" },
        { id => Log.Info(id, "missing {1}", "a"), "[Core] missing {1} (arguments: a)" },
        { id => Log.Error(id, "bad {0} {1}", new Throwing(), "b"), "[Core] bad {0} {1} (arguments: <Throwing failed to give its text: InvalidOperationException>, b)" },
        { id => Log.Warning(id, "{0:Q}", new BadFormat(), null, 3, 4), "[Core] {0:Q} (arguments: bad, null, 3, 4)" },
        { id => Log.Verbose(id, "{0}", new object?[0]), "[Core] {0} (arguments: )" },
        { id => Log.Verbose(id, "{0}", (object?[])null!), "[Core] {0} (arguments: none)" },
    };

    [Fact]
    public void UnknownOrMissingCategoryWritesNothing()
    {
        using var scope = new LogTestScope();
        // One category exists, so the ids below are tested against a filled table; 0 is not a
        // valid id even then.
        Category("Core", false);

        Log.Error(999, "dropped");
        Log.Error(-1, "dropped");
        Log.Error(0, "dropped {0}", 1);

        Assert.Empty(scope.Sink.Lines);
    }

    [Fact]
    public void FailingLoggerIsReportedAndLoggersBehindItStillWrite()
    {
        using var scope = new LogTestScope();
        int id = Log.CreateOrGetCategoryWithLogger<ThrowingLogger>(new ConsoleLogConfig("Core", false, LogLevel.All, placeHolder: false));
        // Added to the same category behind the throwing logger, to show that one failure does not
        // end the loop over the loggers.
        Log.AddLogger(new ConsoleLogger(), new ConsoleLogConfig("Core", false, LogLevel.All, placeHolder: false), id);

        Log.Info(id, "still written");

        Assert.Contains(scope.Sink.Lines, l => l.Severity == LogSeverity.Exception && l.Message.Contains("logger broke"));
        Assert.Contains((LogSeverity.Normal, "[Core] still written"), scope.Sink.Lines);
    }

    [Fact]
    public void LoggerGivenAnotherConfigurationTypeIsAnInvalidCast()
    {
        using var scope = new LogTestScope();

        // ConsoleLogger accepts only its own configuration type, and the cast error reaches the
        // caller of AddLogger.
        Assert.Throws<InvalidCastException>(() => Log.AddLogger(new ConsoleLogger(), new OtherConfig(), 1));
    }

    /// <summary>
    /// The colour is turned into markup that can be read from ColorString, but the written line
    /// stays plain text.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColourCases))]
    public void ColourMarkupIsComputedOnceButNeverWrittenOnDevices(Color colour, string expected)
    {
        using var scope = new LogTestScope();
        var logger = new ConsoleLogger();
        logger.Initialize(new ConsoleLogConfig("Tinted", false, LogLevel.All, colour, placeHolder: false));

        logger.Log(LogLevel.Info, "m");

        Assert.Equal(expected, logger.ColorString);
        Assert.Equal(new[] { "[Tinted] m" }, scope.Lines);
    }

    /// <summary>
    /// Each channel is multiplied by 255 and cut off, not rounded: 0.5 gives 127.5 and so 7F, and
    /// 0.7173107 gives about 182.9 and so B6.
    /// </summary>
    public static TheoryData<Color, string> ColourCases() => new()
    {
        { new Color(0f, 0.5f, 1f, 1f), "<color=#007FFFFF>" },
        { new Color(0.7173107f, 0.3820755f, 1f, 1f), "<color=#B661FFFF>" },
        { new Color(0f, 0.4f, 1f, 1f), "<color=#0066FFFF>" },
        { ConsoleLogConfig.ColourOf(ColourEnum.Yellow), "<color=#FFEB04FF>" },
        { ConsoleLogConfig.ColourOf(ColourEnum.Grey), "<color=#7F7F7FFF>" },
        { ConsoleLogConfig.ColourOf(ColourEnum.White), "<color=#FFFFFFFF>" },
    };

    [Fact]
    public void StopwatchLogWritesItsTimeAtVerbose()
    {
        using var scope = new LogTestScope();
        int id = Category("Timing", false);

        // The line is written when the block is left, so an empty body is enough. The category
        // must have Verbose enabled for it to appear.
        using (new StopwatchLog("Load", id))
        {
        }

        var line = Assert.Single(scope.Lines);
        // The pattern allows an exponent, because a very short time can be printed in a form such
        // as 1E-06.
        Assert.Matches(@"^\[Timing\] Load took [0-9.E\-]+s$", line);
    }

    /// <summary>
    /// Turns a level given as data into the matching Log call without arguments. A value not listed
    /// falls through to Exception, so a new level needs its own case here.
    /// </summary>
    internal static void WriteAt(LogLevel level, int id, string message)
    {
        switch (level)
        {
            case LogLevel.Verbose: Log.Verbose(id, message); break;
            case LogLevel.Info: Log.Info(id, message); break;
            case LogLevel.Warning: Log.Warning(id, message); break;
            case LogLevel.Error: Log.Error(id, message); break;
            default: Log.Exception(id, message); break;
        }
    }

    private sealed class Throwing
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    /// <summary>
    /// Formatting goes through the IFormattable overload, which throws, while the plain ToString
    /// still works. The fallback line can therefore show this argument as "bad".
    /// </summary>
    private sealed class BadFormat : IFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider) => throw new FormatException("bad format");

        public override string ToString() => "bad";
    }

    /// <summary>
    /// A valid ILogConfig of a type that ConsoleLogger cannot use.
    /// </summary>
    private sealed class OtherConfig : ILogConfig
    {
        public string CategoryName => "Other";
        public LogLevel EnabledLogLevels => LogLevel.All;
        public bool PlaceHolder => false;
        public ILogConfig Clone() => new OtherConfig();
    }

    public sealed class ThrowingLogger : ILogger
    {
        public void Initialize(ILogConfig properties) { }
        /// <summary>
        /// Must be true, so that the message gets as far as the Log call that throws.
        /// </summary>
        public bool CanLog(LogLevel level) => true;
        public bool IsPlaceHolder() => false;
        public void Log(LogLevel level, string message) => throw new InvalidOperationException("logger broke");
        /// <summary>
        /// This and the overloads below end in the two-parameter Log, so the logger fails in the
        /// same way whatever the number of arguments.
        /// </summary>
        public void Log(LogLevel level, string message, object? arg0) => Log(level, message);
        public void Log(LogLevel level, string message, object? arg0, object? arg1) => Log(level, message);
        public void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2) => Log(level, message);
        public void Log(LogLevel level, string message, object? arg0, object? arg1, object? arg2, object? arg3) => Log(level, message);
        public void Log(LogLevel level, string message, object?[] args) => Log(level, message);
    }
}
