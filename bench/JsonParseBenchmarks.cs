using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>Reading the same text into each library's object model (every node visited once).</summary>
[MemoryDiagnoser]
public class JsonParseBenchmarks
{
    private string m_text = "";

    [Params(JsonDocuments.SmallSave, JsonDocuments.BackendAnswer, JsonDocuments.RecordList)]
    public string Document { get; set; } = JsonDocuments.SmallSave;

    [GlobalSetup]
    public void Setup() => m_text = JsonDocuments.Text(Document);

    [Benchmark(Baseline = true)]
    public int CoreJson() => JsonModelWalk.Count(JSON.Deserialise(m_text));

    [Benchmark]
    public int SystemTextJsonNode() => JsonModelWalk.Count(JsonNode.Parse(m_text));

    [Benchmark]
    public int NewtonsoftJObject() => JsonModelWalk.Count(JToken.Parse(m_text));
}
