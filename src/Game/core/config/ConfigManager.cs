using System.Text.Json.Serialization;
using Engine;

namespace Corvel.Core;

/// <summary>
/// The registry of configuration assets, loaded once from the packaged resource "ConfigManagerData".
/// Code finds a package's settings by type instead of by a reference set in a scene. Without the
/// resource the registry is empty and every lookup gives null.
/// </summary>
public sealed class ConfigManager : DataAsset
{
    public const string ASSET_NAME = "ConfigManagerData";
    public const string ASSET_NAME_WITH_PATH = "data/ConfigManagerData.json";

    private static ConfigManager? s_instance;

    [JsonConverter(typeof(ConfigAssetListConverter))]
    public List<DataAsset?> AllConfigs = new();

    public static ConfigManager Instance => s_instance ??= ConfigAssetListConverter.LoadRegistry<ConfigManager>(ASSET_NAME) ?? new ConfigManager();

    /// <summary>The first entry that is a <typeparamref name="T"/> or derives from it, or null.</summary>
    public T? GetConfig<T>()
        where T : class
        => ConfigLists.FirstOf<T>(AllConfigs);

    /// <summary>Replaces every entry of exactly the new one's type (and drops null entries), then appends it.</summary>
    public void SetConfig(DataAsset newConfig)
    {
        ArgumentNullException.ThrowIfNull(newConfig);
        var type = newConfig.GetType();
        AllConfigs.RemoveAll(c => c == null || c.GetType() == type);
        AllConfigs.Add(newConfig);
    }

    public void Clear() => AllConfigs.Clear();

    /// <summary>Forgets the loaded registry so the next use loads it again (tests).</summary>
    internal static void ResetForTests() => s_instance = null;
}
