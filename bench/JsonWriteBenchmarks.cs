/*
 * Parses one text into three models during setup, so that each benchmark measures only the writing
 * of its own model to a string. The models are reused across calls and must not be changed by a
 * benchmark.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>Writing each library's own model of the same document as compact text.</summary>
[MemoryDiagnoser]
public class JsonWriteBenchmarks
{
    private object? m_model;
    private JsonNode? m_node;
    private JToken m_token = JValue.CreateNull();

    [Params(JsonDocuments.SmallSave, JsonDocuments.BackendAnswer, JsonDocuments.RecordList)]
    public string Document { get; set; } = JsonDocuments.SmallSave;

    [GlobalSetup]
    public void Setup()
    {
        string text = JsonDocuments.Text(Document);
        m_model = JSON.Deserialise(text);
        m_node = JsonNode.Parse(text);
        // The walk makes the lazy JsonNode build its children now; otherwise the write could work
        // from the parsed text instead of from nodes.
        JsonModelWalk.Count(m_node);
        m_token = JToken.Parse(text);
    }

    [Benchmark(Baseline = true)]
    public string CoreJson() => JSON.Serialise(m_model);

    [Benchmark]
    public string SystemTextJsonNode() => m_node!.ToJsonString();

    /// <summary>
    /// JToken.ToString indents by default, so Formatting.None is needed for compact text.
    /// </summary>
    [Benchmark]
    public string NewtonsoftJObject() => m_token.ToString(Formatting.None);
}
