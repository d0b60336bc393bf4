using System.Text.Json.Nodes;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>Visits every node of each library's model once, so every parse row builds its whole model.</summary>
internal static class JsonModelWalk
{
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
}
