using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Tutorial;

/// <summary>
/// Reads an authored step or condition: an object whose "$type" names its class (the simple or the full
/// name of a class derived from <typeparamref name="TBase"/> in any loaded assembly). An unknown or
/// missing type is logged and read as null, so one bad entry does not lose the whole file.
/// </summary>
public sealed class TutorialAssetConverter<TBase> : JsonConverter<TBase>
    where TBase : class
{
    public const string TypeProperty = "$type";

    public override TBase? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(TypeProperty, out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Log.Error(LogID.TUTORIAL, "A tutorial " + typeof(TBase).Name + " without a \"$type\" was left out");
            return null;
        }
        var type = TutorialTypes.Find(typeof(TBase), typeName.GetString()!);
        if (type == null)
        {
            Log.Error(LogID.TUTORIAL, "Unknown tutorial " + typeof(TBase).Name + " type \"" + typeName.GetString() + "\" was left out");
            return null;
        }
        return (TBase?)root.Deserialize(type, options);
    }

    public override void Write(Utf8JsonWriter writer, TBase value, JsonSerializerOptions options)
        => throw new NotSupportedException("Tutorial data is authored, not written by the game.");
}

/// <summary>A list of authored steps or conditions; entries that cannot be read are left out.</summary>
public sealed class TutorialAssetListConverter<TBase> : JsonConverter<List<TBase>>
    where TBase : class
{
    private static readonly TutorialAssetConverter<TBase> s_element = new();

    public override List<TBase>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<TBase>();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return list;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("Expected a list of tutorial " + typeof(TBase).Name + " entries.");
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = s_element.Read(ref reader, typeof(TBase), options);
            if (item != null)
            {
                list.Add(item);
            }
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<TBase> value, JsonSerializerOptions options)
        => throw new NotSupportedException("Tutorial data is authored, not written by the game.");
}

/// <summary>Classes of steps and conditions by name, found among the loaded assemblies.</summary>
public static class TutorialTypes
{
    private static readonly ConcurrentDictionary<(Type, string), Type?> s_cache = new();

    public static Type? Find(Type baseType, string name)
        => s_cache.GetOrAdd((baseType, name), static key => Search(key.Item1, key.Item2));

    private static Type? Search(Type baseType, string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types = AssemblyTypes.Loadable(assembly);
            foreach (var type in types)
            {
                if (!type.IsAbstract && baseType.IsAssignableFrom(type) && (type.Name == name || type.FullName == name))
                {
                    return type;
                }
            }
        }
        return null;
    }
}
