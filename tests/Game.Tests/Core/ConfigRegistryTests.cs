/*
 * Tests how ConfigManager and ProjectConfig find settings assets by type, how SetConfig replaces
 * them, and how both registries load from JSON resources. The lookup tests fill a registry by hand
 * and need no files. The loading tests read the shared Instance objects, so they first build a
 * DataFolder, which points Resources.Root at an empty temporary folder, captures the log and
 * resets both registries. Files must be written before Instance is first read, because the loaded
 * registry is then kept until ResetForTests.
 */
using Corvel.Core;
using Engine;

namespace Game.Tests.Core;

public class ConfigRegistryTests
{
    [Fact]
    public void LookupGivesTheFirstEntryThatIsOfTheTypeOrDerivesFromIt()
    {
        var first = new BaseSettings();
        var derived = new DerivedSettings();
        // The null and the unrelated entry come first to show that the search passes over both.
        // The derived entry stands before the plain BaseSettings, so a request for the base type
        // returns the derived one.
        var registry = new ConfigManager { AllConfigs = { null, new OtherSettings(), derived, first, new BaseSettings() } };

        Assert.Same(derived, registry.GetConfig<BaseSettings>());
        Assert.Same(derived, registry.GetConfig<DerivedSettings>());
        Assert.Null(registry.GetConfig<UnusedSettings>());
    }

    /// <summary>
    /// Only an exact type match is replaced: both BaseSettings entries and the null go, while the
    /// DerivedSettings entry stays although it is a BaseSettings too. The survivors keep their
    /// order and the new entry is appended.
    /// </summary>
    [Fact]
    public void SetConfigReplacesEntriesOfExactlyItsTypeDropsNullsAndGoesLast()
    {
        var derived = new DerivedSettings();
        var other = new OtherSettings();
        var replacement = new BaseSettings();
        var registry = new ConfigManager { AllConfigs = { new BaseSettings(), null, derived, other, new BaseSettings() } };

        registry.SetConfig(replacement);

        Assert.Equal(new DataAsset?[] { derived, other, replacement }, registry.AllConfigs);
        registry.Clear();
        Assert.Empty(registry.AllConfigs);
    }

    [Fact]
    public void ExactTypeLookupOfTheProjectRecordSkipsNullEntries()
    {
        var derived = new DerivedSettings();
        var project = new ProjectConfig { Configs = { null, derived } };

        // The overload taking a Type compares exact types, so asking for BaseSettings finds
        // nothing here, whereas the generic overload also accepts a derived entry.
        Assert.Same(derived, project.GetConfig(typeof(DerivedSettings)));
        Assert.Null(project.GetConfig(typeof(BaseSettings)));
        Assert.Same(derived, project.GetConfig<BaseSettings>());
    }

    [Fact]
    public void RegistryListsAssetsByTypeAndResourceAndSkipsWhatItCannotFind()
    {
        using var data = new DataFolder();
        data.Write("settings/Base.json", """{ "Value": 7 }""");
        // Six entries leave two slots, the loaded settings and a null, and four warnings. The
        // failing entries cover an unknown type, a type that is no DataAsset, a missing resource
        // and the registry listing itself. In this raw string double braces interpolate and single
        // braces are plain JSON.
        data.Write("ConfigManagerData.json", $$"""
            { "AllConfigs": [
                { "Type": "{{typeof(BaseSettings).FullName}}", "Resource": "settings/Base" },
                null,
                { "Type": "No.Such.Type", "Resource": "settings/Base" },
                { "Type": "System.String", "Resource": "settings/Base" },
                { "Type": "{{typeof(OtherSettings).FullName}}", "Resource": "settings/Missing" },
                { "Type": "{{typeof(ConfigManager).FullName}}", "Resource": "ConfigManagerData" }
            ] }
            """);

        var registry = ConfigManager.Instance;

        Assert.Equal(2, registry.AllConfigs.Count);
        Assert.Equal(7, registry.GetConfig<BaseSettings>()!.Value);
        Assert.Null(registry.AllConfigs[1]);
        Assert.Equal(4, data.Log.Messages(LogSeverity.Warning).Count());
        Assert.Same(registry, ConfigManager.Instance);
    }

    [Fact]
    public void MissingResourcesGiveAnEmptyRegistryAndAnEmptyProjectRecord()
    {
        using var data = new DataFolder();

        Assert.Empty(ConfigManager.Instance.AllConfigs);
        var project = ProjectConfig.Instance;
        Assert.All(
            new[] { project.AppName, project.AppShortName, project.BuildNumber, project.BuildTime, project.BuildBundleIdentifier,
                project.BuildVersion, project.iTunesApplicationIdentifier, project.GooglePlayProjectIdentifier },
            Assert.Empty);
        Assert.Empty(project.Configs);
    }

    [Fact]
    public void ShippedProjectRecordNamesTheApp()
    {
        // Runs against the normal resource root, without a DataFolder. Both registries and the
        // resource cache are emptied first, so that nothing loaded by an earlier test can answer.
        ProjectConfig.ResetForTests();
        ConfigManager.ResetForTests();
        Resources.ClearCache();
        try
        {
            var project = ProjectConfig.Instance;

            Assert.Equal(("Duck Colony", "Tav", "com.corvel.tav.play", "1.0.0"),
                (project.AppName, project.AppShortName, project.BuildBundleIdentifier, project.BuildVersion));
            Assert.NotNull(Resources.Load<ConfigManager>(ConfigManager.ASSET_NAME));
        }
        finally
        {
            ProjectConfig.ResetForTests();
        }
    }

    public class BaseSettings : DataAsset
    {
        public int Value;
    }

    public sealed class DerivedSettings : BaseSettings
    {
    }

    public sealed class OtherSettings : DataAsset
    {
    }

    public sealed class UnusedSettings : DataAsset
    {
    }

    /// <summary>Points the resources at an empty temporary folder with the registries unloaded.</summary>
    private sealed class DataFolder : IDisposable
    {
        private readonly string m_previousRoot = Resources.Root;
        private readonly ILogSink m_previousSink = EngineLog.Sink;

        /// <summary>
        /// The field initializers have already saved the previous root and sink, and Log already
        /// exists, when this body starts to overwrite the process-wide settings. The resets come
        /// last, so the next read of Instance loads from the new folder.
        /// </summary>
        public DataFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "config-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
            Resources.Root = Path;
            EngineLog.Sink = Log;
            ConfigManager.ResetForTests();
            ProjectConfig.ResetForTests();
        }

        public string Path { get; }

        public CapturingLogSink Log { get; } = new();

        public void Write(string relative, string text)
        {
            string file = System.IO.Path.Combine(Path, relative);
            // Creates the subfolder of a name such as settings/Base.json, since WriteAllText does
            // not create folders.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        /// <summary>
        /// Drops the registries loaded from the temporary folder and restores the saved root and
        /// sink, so later tests do not see this one's data. The folder is deleted last, when the
        /// root no longer points at it.
        /// </summary>
        public void Dispose()
        {
            ConfigManager.ResetForTests();
            ProjectConfig.ResetForTests();
            Resources.Root = m_previousRoot;
            EngineLog.Sink = m_previousSink;
            Directory.Delete(Path, recursive: true);
        }
    }
}
