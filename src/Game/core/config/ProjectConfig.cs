using System.Text.Json.Serialization;
using Engine;

namespace Corvel.Core;

/// <summary>
/// The app's identity and build record, loaded once from the packaged resource "ProjectConfig",
/// with a list of configuration assets of its own. Without the resource every text is empty.
/// </summary>
public sealed class ProjectConfig : DataAsset
{
    public const string ASSET_NAME = "ProjectConfig";
    public const string ASSET_NAME_WITH_PATH = "data/ProjectConfig.json";

    private static ProjectConfig? s_instance;

    [JsonInclude]
    private string m_appName = string.Empty;

    [JsonInclude]
    private string m_appShortName = string.Empty;

    [JsonInclude]
    private string m_buildNumber = string.Empty;

    [JsonInclude]
    private string m_buildTime = string.Empty;

    [JsonInclude]
    private string m_buildBundleIdentifier = string.Empty;

    [JsonInclude]
    private string m_buildVersion = string.Empty;

    [JsonInclude]
    private string m_iTunesApplicationIdentifier = string.Empty;

    [JsonInclude]
    private string m_googlePlayProjectIdentifier = string.Empty;

    [JsonConverter(typeof(ConfigAssetListConverter))]
    public List<DataAsset?> Configs = new();

    public static ProjectConfig Instance => s_instance ??= ConfigAssetListConverter.LoadRegistry<ProjectConfig>(ASSET_NAME) ?? new ProjectConfig();

    /// <summary>The app's display name.</summary>
    public string AppName => m_appName;

    /// <summary>The short name used in links (lower-cased there) and in the support query.</summary>
    public string AppShortName => m_appShortName;

    public string BuildNumber => m_buildNumber;

    public string BuildTime => m_buildTime;

    /// <summary>The package identifier recorded at build time; the device fact is read from the platform.</summary>
    public string BuildBundleIdentifier => m_buildBundleIdentifier;

    /// <summary>The app's version text.</summary>
    public string BuildVersion => m_buildVersion;

    /// <summary>The app's identifier in the other mobile platform's store.</summary>
    public string iTunesApplicationIdentifier => m_iTunesApplicationIdentifier;

    /// <summary>The app's project identifier in the Android store.</summary>
    public string GooglePlayProjectIdentifier => m_googlePlayProjectIdentifier;

    public T? GetConfig<T>()
        where T : class
        => ConfigLists.FirstOf<T>(Configs);

    /// <summary>The first entry of exactly that type, or null; null entries are skipped.</summary>
    public DataAsset? GetConfig(Type type) => ConfigLists.FirstOfExactType(Configs, type);

    /// <summary>Forgets the loaded record so the next use loads it again (tests).</summary>
    internal static void ResetForTests() => s_instance = null;
}
