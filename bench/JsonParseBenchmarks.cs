using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Newtonsoft.Json.Linq;

namespace Bench;

/// <summary>
/// Reading the same text into each library's object model (every node visited once), beside two anchors
/// that build no model: a read-only document over the text and a bare token walk (both from the same string).
/// </summary>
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

    [Benchmark]
    public int SystemTextJsonDocument()
    {
        using var document = JsonDocument.Parse(m_text);
        return JsonModelWalk.Count(document.RootElement);
    }

    [Benchmark]
    public int Utf8JsonReaderTokenWalk()
    {
        // Transcoded into a pooled buffer first, as every other row reads the same string.
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(m_text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(m_text, bytes);
            return JsonModelWalk.CountTokens(bytes.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
