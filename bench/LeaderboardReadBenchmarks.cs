/*
 * Times turning a 1,000-row leaderboard answer into records with the current reader and the
 * deprecated one. Setup builds the JSON text with Answer, parses it through Completed into an
 * already finished Request, and keeps one Request per reader, since the two look for their rows
 * under different keys, "scores" and "leaderboard". ParseAndReadCurrentGeneration starts from the
 * kept bytes instead, so its figure also holds the parse and a new Request.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Corvel.Vantor;
using V1 = Corvel.Vantor.Services.Deprecated.V1;
using V1_1 = Corvel.Vantor.Services.Leaderboard;

namespace Bench;

/// <summary>
/// Reading a 1,000-row leaderboard answer into records, in both generations (lenient conversions
/// and typed reads), from an answer already parsed; and the parse plus read from the answer's text.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardReadBenchmarks
{
    private Request m_current = null!;
    private Request m_first = null!;
    private byte[] m_currentText = null!;
    private Engine.HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new Engine.HeadlessHost(captureLog: false);
        m_currentText = Answer("scores", withMeta: true);
        m_current = Completed(m_currentText);
        m_first = Completed(Answer("leaderboard", withMeta: true));
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public int ReadCurrentGeneration() => V1_1.LeaderboardService.ReadScores(m_current).Scores.Count;

    [Benchmark]
    public int ReadFirstGeneration() => new V1.LeaderboardReadResult(m_first, m_first.ResponseData).Scores.Count;

    [Benchmark]
    public int ParseAndReadCurrentGeneration() => V1_1.LeaderboardService.ReadScores(Completed(m_currentText)).Scores.Count;

    private static Request Completed(byte[] json)
    {
        var request = new Request("/leaderboard/v1/score/get");
        // The cast relies on a JSON object at the root, which Answer writes; an array there would
        // fail it.
        request.Complete(null, (Dictionary<string, object?>)JSON.Deserialise(json)!);
        return request;
    }

    private static byte[] Answer(string key, bool withMeta)
    {
        var text = new StringBuilder("{\"").Append(key).Append("\":[");
        for (int i = 0; i < 1000; i++)
        {
            // Ids run from 3,000,000,000 to 3,000,000,999, above int.MaxValue (2,147,483,647), so
            // a reader has to take them as 64-bit numbers.
            long id = 3_000_000_000L + i;
            // Doubled braces give literal ones, and the comma goes before each row but the first:
            // row 1 begins ,{"user_id":3000000001,"alias":"Duck1","score":99999,"rank":2.
            text.Append(CultureInfo.InvariantCulture,
                $"{(i > 0 ? "," : string.Empty)}{{\"user_id\":{id},\"alias\":\"Duck{i}\",\"score\":{100000 - i},\"rank\":{i + 1},\"partition\":1,\"public_state\":\"pond-{i}\",\"score_metadata\":\"m{i}\"}}");
        }
        text.Append(']');
        if (withMeta)
        {
            text.Append(",\"meta\":{\"reset_seconds\":3600,\"reset_time\":\"2026-03-04T12:00:00Z\",\"num_partition\":1}");
        }
        return Encoding.UTF8.GetBytes(text.Append('}').ToString());
    }
}
