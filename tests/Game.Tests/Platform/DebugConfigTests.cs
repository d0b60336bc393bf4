/*
 * Checks how DebugConfig turns the fields of config assets into keyed values, overwrites them from
 * a platform reader and arranges them into a settings tree. The asset and timeout types here
 * supply one of each interesting case: plain fields, an enum, a nested object and a reference back
 * to the owner. Load tests first create a PlatformTestHost; two then install a ScriptedReader
 * through PlatformLayers and run DebugConfig.Load on a project holding the asset. The finding and
 * tree tests call DebugConfig directly and need no host.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;

namespace Game.Tests.Platform;

public enum TestMode
{
    Off,
    Fast,
}

/// <summary>
/// The first argument becomes the name of the screen and the second the group around it, as the
/// settings tree test shows.
/// </summary>
[ConfigMetaData("Connection", "Backend")]
public sealed class TestConnectionConfig : DataAsset
{
    public int Retries = 3;
    public bool UseTls = true;
    public TestMode Mode = TestMode.Off;
    public TestTimeouts Timeouts = new();
    public TestConnectionConfig? Self;
}

/// <summary>
/// Carries no ConfigMetaData, so as a nested field it only adds a step to the key, and as an asset
/// of its own it is listed under its type name.
/// </summary>
public sealed class TestTimeouts
{
    [ConfigValueMetaData("Short", 1.5f)]
    public float Connect = 10f;
    public string Label = "default";
}

public class DebugConfigTests
{
    /// <summary>
    /// Answers from a dictionary and returns null for a key it lacks, which Load takes as "keep the
    /// field's present value".
    /// </summary>
    private sealed class ScriptedReader : IDebugConfigReader
    {
        public readonly Dictionary<string, object> Stored = new();
        public readonly List<string> Asked = new();
        public bool Disposed;

        public object? Load(DebugConfig.Value value)
        {
            Asked.Add(value.Key);
            return Stored.TryGetValue(value.Key, out var v) ? v : null;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The null entry comes first on purpose: a Load that did not skip it would fail before
    /// reaching the real config.
    /// </summary>
    private static ProjectConfig ProjectWith(TestConnectionConfig config)
    {
        var project = new ProjectConfig();
        project.Configs.Add(null);
        project.Configs.Add(config);
        return project;
    }

    [Fact]
    public void ValuesAreThePlainFieldsWithKeysThroughTheirParentFields()
    {
        var config = new TestConnectionConfig();
        config.Self = config; // a reference back must not recurse
        var values = new List<DebugConfig.Value>();

        DebugConfig.FindValues(config, values);
        var keys = values.Select(v => v.Key).ToList();

        // A key is the full type name, a slash, then the field path joined by dots, so Connect
        // inside Timeouts ends in "/Timeouts.Connect".
        const string owner = "Game.Tests.Platform.TestConnectionConfig/";
        Assert.Contains(owner + "Retries", keys);
        Assert.Contains(owner + "Mode", keys);
        Assert.Contains(owner + "Timeouts.Connect", keys);
        Assert.Contains(owner + "Timeouts.Label", keys);
        var connect = values.Single(v => v.Name == "Connect");
        // CurrentValue is the object that holds the field, not the field's own value: for Connect
        // it is the Timeouts instance, compared by reference.
        Assert.Same(config.Timeouts, connect.CurrentValue);
        Assert.IsType<ConfigValueMetaData>(Assert.Single(connect.AlternateValues));
    }

    [Fact]
    public void LoadConvertsStoredTextsAndLeavesAbsentFieldsAlone()
    {
        using var t = new PlatformTestHost();
        var reader = new ScriptedReader();
        const string owner = "Game.Tests.Platform.TestConnectionConfig/";
        reader.Stored[owner + "Retries"] = "7";
        reader.Stored[owner + "Mode"] = "Fast";
        reader.Stored[owner + "Timeouts.Connect"] = "2.5";
        // This one is stored as a bool rather than text, so values that already have the field's
        // type must pass too.
        reader.Stored[owner + "UseTls"] = false;
        PlatformLayers.CreateDebugConfigReader = () => reader;
        var config = new TestConnectionConfig();

        DebugConfig.Load(ProjectWith(config));

        // Label has no stored entry and so keeps "default", while "7", "Fast" and "2.5" arrive as
        // an int, an enum member and a float.
        Assert.Equal((7, TestMode.Fast, 2.5f, false, "default"), (config.Retries, config.Mode, config.Timeouts.Connect, config.UseTls, config.Timeouts.Label));
        Assert.True(reader.Disposed);
        Assert.Contains("DebugSettings: Loading settings", t.Lines(LogSeverity.Normal));
    }

    [Fact]
    public void AFailedConversionReachesTheCallerAndStillReleasesTheReader()
    {
        using var t = new PlatformTestHost();
        var reader = new ScriptedReader();
        reader.Stored["Game.Tests.Platform.TestConnectionConfig/Retries"] = "many";
        PlatformLayers.CreateDebugConfigReader = () => reader;

        // "many" is no integer, so the conversion throws out of Load; the reader must be disposed
        // on that path as well.
        Assert.Throws<FormatException>(() => DebugConfig.Load(ProjectWith(new TestConnectionConfig())));
        Assert.True(reader.Disposed);
    }

    [Fact]
    public void TheDesktopReaderOverridesNothing()
    {
        using var t = new PlatformTestHost();
        var config = new TestConnectionConfig();
        // No reader is installed here, so Load uses the one the host provides and Retries stays at
        // its initial 3.
        DebugConfig.Load(ProjectWith(config));
        Assert.Equal(3, config.Retries);
    }

    [Fact]
    public void SettingsTreePlacesAnnotatedAssetsOnAScreenInsideTheirGroup()
    {
        var root = new DebugConfig.Group { Name = "root" };

        DebugConfig.FindSettings(new TestConnectionConfig(), root);
        // The order of these two calls fixes the indexes below: the Backend group is Settings[0],
        // the asset without metadata Settings[1].
        DebugConfig.FindSettings(new TestTimeouts(), root);

        var backend = Assert.IsType<DebugConfig.Group>(root.Settings[0]);
        Assert.Equal("Backend", backend.Name);
        var screen = Assert.IsType<DebugConfig.Screen>(Assert.Single(backend.Settings));
        Assert.Equal("Connection", screen.Name);
        Assert.Contains(screen.Settings, s => s is DebugConfig.Value { Name: "Retries" });
        var timeouts = Assert.IsType<DebugConfig.Group>(screen.Settings.Single(s => s.Name == "Timeouts"));
        Assert.IsNotType<DebugConfig.Screen>(timeouts);
        Assert.Contains(timeouts.Settings, s => s is DebugConfig.Value { Name: "Connect" });
        Assert.Equal("TestTimeouts", root.Settings[1].Name);
        // The lookup goes by name: asking for a Screen called "Backend" hands back the existing
        // plain group instead of adding a second one.
        Assert.Same(backend, root.GetCreateGroup<DebugConfig.Screen>("Backend"));
    }

    /// <summary>
    /// The rows cover a core type, a runtime type, a type that lives in this test assembly, and an
    /// unknown name, which gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Corvel.Core.Parameters", typeof(Parameters))]
    [InlineData("System.String", typeof(string))]
    [InlineData("Game.Tests.Platform.TestTimeouts", typeof(TestTimeouts))]
    [InlineData("No.Such.Type", null)]
    public void TypesAreFoundInTheCoreThenByNameThenInAnyAssembly(string name, Type? expected)
        => Assert.Equal(expected, DebugConfig.GetType(name));
}
