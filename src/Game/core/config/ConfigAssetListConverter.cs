/*
 * Turns a JSON array of type and resource names into loaded assets, and writes such a list back.
 * Read parses each object into a Reference and hands it to Load, which finds the type by name and
 * calls the generic Resources.Load for it through reflection. Loading an asset can enter Read
 * again for a list inside it, so LoadRegistry and Load share a per-thread set of the paths in
 * progress. A registry goes through LoadRegistry so that its own path is in that set before its
 * entries are read.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Core;

/// <summary>
/// Reads a list of configuration assets kept as references to other data files:
/// <c>[ { "Type": "Namespace.ConfigType", "Resource": "path/of/its/file" }, null ]</c>.
/// Only data-asset types can be named. An entry whose type or resource cannot be found is left
/// out with a warning, so the rest of the registry still works.
/// </summary>
internal sealed class ConfigAssetListConverter : JsonConverter<List<DataAsset?>>
{
    private const string TYPE_KEY = "Type";
    private const string RESOURCE_KEY = "Resource";

    /// <summary>
    /// Looked up by name alone, so a second public overload of Load would make this throw. Load
    /// closes it over the type found at run time.
    /// </summary>
    private static readonly MethodInfo s_load = typeof(Resources).GetMethod(nameof(Resources.Load))!;

    // Paths being loaded on this thread: an asset that lists itself, directly or not, is refused.
    [ThreadStatic]
    private static HashSet<string>? s_loading;

    /// <summary>Loads a registry resource, refusing entries inside it that lead back to it.</summary>
    public static T? LoadRegistry<T>(string path)
        where T : DataAsset
    {
        // A thread-static field starts as null on each thread, so the set is created on first use,
        // here or in Load.
        var loading = s_loading ??= new HashSet<string>(StringComparer.Ordinal);
        bool added = loading.Add(path);
        try
        {
            return Resources.Load<T>(path);
        }
        finally
        {
            // A nested call for a path already in the set leaves the mark to the outer call that
            // made it.
            if (added)
            {
                loading.Remove(path);
            }
        }
    }

    public override List<DataAsset?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var result = new List<DataAsset?>();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return result;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A list of configuration assets must be an array.");
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                // A literal null keeps its place in the list, whereas an entry that fails to load
                // leaves no gap.
                result.Add(null);
                continue;
            }
            // Deserialize stops on the entry's closing brace, so the loop's next Read moves on to
            // the following entry.
            var entry = JsonSerializer.Deserialize<Reference>(ref reader, options);
            var asset = entry == null ? null : Load(entry);
            if (asset != null)
            {
                result.Add(asset);
            }
        }
        return result;
    }

    public override void Write(Utf8JsonWriter writer, List<DataAsset?> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var asset in value)
        {
            if (asset == null)
            {
                writer.WriteNullValue();
                continue;
            }
            writer.WriteStartObject();
            writer.WriteString(TYPE_KEY, asset.GetType().FullName);
            // Load takes this text as the resource path, so the entry can be read back only if
            // Name is that path.
            writer.WriteString(RESOURCE_KEY, asset.Name);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private static DataAsset? Load(Reference entry)
    {
        var type = FindAssetType(entry.Type);
        if (type == null)
        {
            Log.Warning(LogID.CORE, "Configuration asset type '{0}' is not a known data asset; entry '{1}' skipped.", entry.Type, entry.Resource);
            return null;
        }
        var loading = s_loading ??= new HashSet<string>(StringComparer.Ordinal);
        // While LoadRegistry("ConfigManagerData") runs, an entry with Resource "ConfigManagerData"
        // makes Add return false, which ends the recursion. Paths are compared by exact case.
        if (!loading.Add(entry.Resource))
        {
            Log.Warning(LogID.CORE, "Configuration asset '{0}' lists itself; entry skipped.", entry.Resource);
            return null;
        }
        try
        {
            var asset = s_load.MakeGenericMethod(type).Invoke(null, new object[] { entry.Resource }) as DataAsset;
            if (asset == null)
            {
                Log.Warning(LogID.CORE, "Configuration asset '{0}' of type {1} was not found; entry skipped.", entry.Resource, entry.Type);
            }
            return asset;
        }
        finally
        {
            // Runs even when the load throws. With the mark gone, the same resource may be listed
            // again later; only nested loads are refused.
            loading.Remove(entry.Resource);
        }
    }

    private static Type? FindAssetType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }
        // The name is looked up in each loaded assembly in turn, and the first concrete DataAsset
        // type found wins.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type != null && !type.IsAbstract && typeof(DataAsset).IsAssignableFrom(type))
            {
                return type;
            }
        }
        return null;
    }

    private sealed class Reference
    {
        public string Type { get; set; } = string.Empty;

        public string Resource { get; set; } = string.Empty;
    }
}
