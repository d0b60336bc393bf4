/*
 * Exercises the category registry behind Log and ConsoleLog: how ids are handed out, how
 * placeholder and real configurations combine, what an unknown id yields, and how configuration
 * records are copied, defaulted, read from JSON and applied by a scene component. Tests that
 * create categories open a LogTestScope first, which swaps in an empty registry, so their ids
 * start at 1 and their captured lines are their own. The check of the core categories opens none,
 * because those ids belong to the process-wide registry.
 */
using Corvel.Core.Logging;
using Engine;

namespace Game.Tests.Core;

public class LogRegistryTests
{
    private const string NAME = "Net";

    [Fact]
    public void IdsCountFromOneInOrderOfFirstRegistration()
    {
        using var scope = new LogTestScope();

        int a = ConsoleLog.CreateCategory("A");
        int b = ConsoleLog.CreateCategory("B", LogLevel.All);
        // A repeated name gives back the id it already has, even with another colour and level,
        // and uses up no number: C below gets 3, not 4.
        int again = ConsoleLog.CreateCategory("A", ColourEnum.Red, LogLevel.Error);

        Assert.Equal((1, 2, 1), (a, b, again));
        // CreateCategoryId answers -1 for a name that is taken, where CreateCategory returns the
        // existing id.
        Assert.Equal(-1, Log.CreateCategoryId("B"));
        Assert.Equal(3, Log.CreateCategoryId("C"));
        Assert.Equal(2, Log.GetCategoryId("B"));
        Assert.Equal(-1, Log.GetCategoryId("b"));
    }

    // "code" registers a placeholder as packages do; "asset" applies a real record with every level on.
    [Theory]
    [InlineData(new[] { "code", "code" }, 1, 0)]
    [InlineData(new[] { "code", "asset" }, 1, 1)]
    [InlineData(new[] { "asset", "code" }, 1, 1)]
    [InlineData(new[] { "asset", "asset" }, 2, 2)]
    [InlineData(new[] { "code", "asset", "asset" }, 2, 2)]
    [InlineData(new[] { "asset", "code", "code" }, 1, 1)]
    public void PlaceholderAndRealConfigurationsCombine(string[] registrations, int loggers, int verboseLines)
    {
        using var scope = new LogTestScope();

        // ToList runs the registrations here, before anything is logged; left lazy, they would run
        // again on each enumeration.
        var ids = registrations.Select(Register).Distinct().ToList();
        Log.Verbose(ids[0], "detail");

        Assert.Equal(new[] { 1 }, ids);
        // A real record takes over a placeholder's logger but adds one beside a real logger, and a
        // placeholder adds none once a logger exists. So code, asset, asset goes 1, 1, 2 loggers,
        // and both print the verbose line.
        Assert.Equal(loggers, Log.Instance[1].Count);
        Assert.Equal(verboseLines, scope.Lines.Count());
        // Assert.All passes on an empty list, so the count above is what catches a missing line.
        Assert.All(scope.Lines, line => Assert.Equal("[Net] detail", line));
    }

    [Fact]
    public void RealConfigurationAppliedLaterReconfiguresTheExistingLoggerInPlace()
    {
        using var scope = new LogTestScope();
        int id = ConsoleLog.CreateCategory(NAME);
        var logger = Assert.IsType<ConsoleLogger>(Assert.Single(Log.Instance[id]));

        Register("asset");

        // Code that kept a reference to the logger sees the new settings, because the object is
        // not replaced.
        Assert.Same(logger, Assert.Single(Log.Instance[id]));
        Assert.False(logger.Config.IncludeTimestamp);
        Assert.False(logger.IsPlaceHolder());
    }

    [Fact]
    public void UnknownIdAnswersWithTheLoggerThatAcceptsNothing()
    {
        using var scope = new LogTestScope();

        var logger = Assert.Single(Log.Instance[42]);

        Assert.IsType<EmptyLogger>(logger);
        Assert.False(logger.CanLog(LogLevel.All));
        // The fallback logger is handed out for the lookup but does not count as registered under
        // the id.
        Assert.False(Log.LoggerOfTypeExistsAtCategory(42, typeof(EmptyLogger)));
    }

    [Fact]
    public void ConfigurationCopiesKeepEveryFieldAndTakeTheGivenPlaceholderFlag()
    {
        // Each value differs from the record's default, so a field lost in copying shows up.
        var original = new ConsoleLogConfig("X", false, LogLevel.Error, ColourEnum.Cyan, placeHolder: true);

        var copy = (ConsoleLogConfig)original.Clone();
        var real = new ConsoleLogConfig(original, placeHolder: false);

        Assert.Equal(("X", false, LogLevel.Error, new Color(0, 1, 1, 1), true),
            (copy.CategoryName, copy.IncludeTimestamp, copy.EnabledLogLevels, copy.RenderColor, copy.PlaceHolder));
        Assert.False(real.PlaceHolder);
        Assert.Equal(original.RenderColor, real.RenderColor);
    }

    [Fact]
    public void DefaultsOfAnEmptyRecordAreTimestampsAllButVerboseWhiteAndReal()
    {
        var record = new ConsoleLogConfig();

        Assert.Equal(("", true, LogLevel.NoVerbose, Color.White, false),
            (record.CategoryName, record.IncludeTimestamp, record.EnabledLogLevels, record.RenderColor, record.PlaceHolder));
    }

    [Fact]
    public void CoreCategoriesAreRegisteredUnderTheirNames()
    {
        // Arguments are evaluated left to right, so reading the LogID field registers the name
        // before the lookup asks for it.
        Assert.Equal(LogID.CORE, Log.GetCategoryId("Core"));
        Assert.Equal(LogID.GAME_OBJECT_POOL, Log.GetCategoryId("GameObjectPool"));
        Assert.Equal(LogID.PLATFORM, Log.GetCategoryId("Platform"));
        Assert.Equal(LogID.ANALYTICS, Log.GetCategoryId("Analytics"));
        Assert.Equal(Debug.DebugCategory, Log.GetCategoryId("Debug"));
    }

    [Fact]
    public void InitializerAppliesTheAssetWhenItsObjectWakes()
    {
        using var scope = new LogTestScope();
        using var host = new HeadlessHost(captureLog: false);
        // The category starts as a placeholder with verbose off, so the line logged at the end
        // appears only if the asset was applied.
        int id = ConsoleLog.CreateCategory(NAME);
        var asset = new LogConfigCollectionSO(new[] { new ConsoleLogConfig(NAME, false, LogLevel.All, placeHolder: false) });
        Scenes.Register("LogBoot", _ =>
        {
            var initializer = new SceneObject("Log").AddComponent<AutoConsoleLogInitializer>();
            // Set after AddComponent but still inside the scene callback, so the component has its
            // asset by the time it wakes.
            initializer.Config = asset;
        });

        try
        {
            host.Boot("LogBoot");
        }
        finally
        {
            // Scene registrations are static and would outlast this test if Boot threw.
            Scenes.Unregister("LogBoot");
        }
        Log.Verbose(id, "now on");

        Assert.Equal(new[] { "[Net] now on" }, scope.Lines);
        Assert.Equal(-31999, new SceneObject("Probe").AddComponent<AutoConsoleLogInitializer>().ExecutionOrder);
    }

    [Fact]
    public void ConfigurationAssetReadsFromItsDataFile()
    {
        string folder = Path.Combine(Path.GetTempPath(), "logcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string previousRoot = Resources.Root;
        try
        {
            // The second record gives only a name, to show that absent fields keep their defaults;
            // the number 31 must load as LogLevel.All.
            File.WriteAllText(Path.Combine(folder, "LogConfig.json"), """
                { "m_allConfigs": [ { "m_categoryName": "Net", "m_includeTimestamp": false, "m_enabledLogLevels": 31,
                  "m_color": { "R": 1, "G": 0, "B": 0, "A": 1 }, "m_placeHolder": false },
                  { "m_categoryName": "Defaults" } ] }
                """);
            Resources.Root = folder;

            var asset = Resources.Load<LogConfigCollectionSO>("LogConfig");

            Assert.NotNull(asset);
            var net = asset!.AllConfigs[0];
            Assert.Equal(("Net", false, LogLevel.All, Color.Red, false),
                (net.CategoryName, net.IncludeTimestamp, net.EnabledLogLevels, net.RenderColor, net.PlaceHolder));
            var defaults = asset.AllConfigs[1];
            Assert.Equal((true, LogLevel.NoVerbose, Color.White), (defaults.IncludeTimestamp, defaults.EnabledLogLevels, defaults.RenderColor));
        }
        finally
        {
            Resources.Root = previousRoot;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Timestamps are off in the real record so that tests can compare whole lines.
    /// </summary>
    private static int Register(string kind) => kind == "code"
        ? ConsoleLog.CreateCategory(NAME)
        : Log.CreateOrGetCategoryWithLogger<ConsoleLogger>(new ConsoleLogConfig(NAME, false, LogLevel.All, placeHolder: false));
}
