/*
 * Counts the values in a JSON document through four recursive overloads, one for each kind of
 * model, and one token loop that builds no model. They share one rule: an object or array counts 1
 * plus its contents, any other value counts 1, and property names count nothing. Returning the
 * total gives a benchmark a result that depends on the whole walk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>Visits every node of each library's model once, so every parse row builds its whole model.</summary>
internal static class JsonModelWalk
{
    /// <summary>
    /// For {"a":[1,null]} the result is 4: the map, the list, the number and the null. The overload
    /// is chosen by static type, so a JsonNode or JToken held as object would come here and count
    /// as 1.
    /// </summary>
    public static int Count(object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> map:
                int n = 1;
                foreach (var pair in map)
                {
                    n += Count(pair.Value);
                }
                return n;
            case List<object?> list:
                int m = 1;
                foreach (var item in list)
                {
                    m += Count(item);
                }
                return m;
            default:
                return 1;
        }
    }

    /// <summary>
    /// JsonNode creates its children lazily after a parse, and enumerating them here forces that
    /// work. A JSON null is a null reference in this model and counts 1 in the default case.
    /// </summary>
    public static int Count(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject map:
                int n = 1;
                foreach (var pair in map)
                {
                    n += Count(pair.Value);
                }
                return n;
            case JsonArray list:
                int m = 1;
                foreach (var item in list)
                {
                    m += Count(item);
                }
                return m;
            default:
                return 1;
        }
    }

    public static int Count(JToken token)
    {
        switch (token)
        {
            case JObject map:
                int n = 1;
                foreach (var pair in map)
                {
                    n += Count(pair.Value!);
                }
                return n;
            case JArray list:
                int m = 1;
                foreach (var item in list)
                {
                    m += Count(item);
                }
                return m;
            default:
                return 1;
        }
    }

    /// <summary>
    /// Elements are views into their JsonDocument, so the walk must finish before the document is
    /// disposed.
    /// </summary>
    public static int Count(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                int n = 1;
                foreach (var property in element.EnumerateObject())
                {
                    n += Count(property.Value);
                }
                return n;
            case JsonValueKind.Array:
                int m = 1;
                foreach (var item in element.EnumerateArray())
                {
                    m += Count(item);
                }
                return m;
            default:
                return 1;
        }
    }

    /// <summary>Every value token of the UTF-8 text, read and skipped without a model: the floor for a parse.</summary>
    public static int CountTokens(ReadOnlySpan<byte> utf8)
    {
        // The reader's default depth limit is 64; deeper input than the limit set here makes Read
        // throw.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 256 });
        int n = 0;
        while (reader.Read())
        {
            // Start tokens stand for their containers, so leaving out end tokens and names counts
            // each value once, as the overloads do.
            if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray))
            {
                n++;
            }
        }
        return n;
    }
}
