/*
 * Talks to the loopback HTTP backend over a raw TcpClient, so each test decides exactly where a
 * request's bytes are divided. One theory sends complete requests in pieces and compares the body
 * the server recorded. The other sends requests that never become complete or valid, and expects
 * the connection to close with no bytes sent back and nothing recorded. Both go through Connect
 * and ReadToEnd, and both take the server closing the connection as the end of the answer.
 */
using System.Net.Sockets;
using System.Text;
using BackendLoopback;

namespace Game.Tests.Backend;

/// <summary>The loopback backend reads requests however their bytes arrive, and cuts off a client that stalls.</summary>
[Collection(ProcessWideState.NoProcessState)]
public sealed class LoopbackRequestReadingTests
{
    private static readonly ServerKeys s_keys = new(BackendTestWorld.AppKey, BackendTestWorld.Secret, BackendTestWorld.Mixing);

    // Each request as the pieces the client sends, a pause after each; the body the server must have read.
    public static TheoryData<string, string[], string> Requests => new()
    {
        { "a body of the declared length, all at once", new[] { "POST /echo HTTP/1.1\r\nHost: x\r\nContent-Length: 11\r\n\r\nhello world" }, "hello world" },
        { "the head and the body in pieces", new[] { "POST /echo HT", "TP/1.1\r\nContent-Le", "ngth: 11\r\n\r", "\nhello", " world" }, "hello world" },
        { "a chunked body", new[] { "POST /echo HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nhello\r\n6;ext=1\r\n world\r\n0\r\n\r\n" }, "hello world" },
        { "chunks split across reads, with a trailer", new[] { "POST /echo HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\n5\r", "\nhel", "lo\r\nD\r\n and the re", "st\r\n0\r\nX-Trailer: 1\r\n\r\n" }, "hello and the rest" },
        { "no body", new[] { "POST /echo HTTP/1.1\r\nHost: x\r\n\r\n" }, "" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestIsReadWholeHoweverItsBytesArrive(string because, string[] pieces, string body)
    {
        using var server = new LoopbackServer(s_keys).Start();
        server.Script("/echo", ScriptedAnswer.Json("{}"));
        using var client = Connect(server);
        var stream = client.GetStream();
        foreach (string piece in pieces)
        {
            stream.Write(Encoding.ASCII.GetBytes(piece));
            stream.Flush();
            Thread.Sleep(20); // lets the server see each piece in its own read
        }

        string answer = ReadToEnd(stream);

        Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
        // Assert.Single also proves that the pieces made one request, not several. The recorded
        // body is the decoded one: chunk sizes, the ";ext=1" extension and the trailer are gone.
        // Sizes are hexadecimal, so the chunk marked D carries the 13 bytes of " and the rest".
        string read = Encoding.UTF8.GetString(Assert.Single(server.Received).Body);
        Assert.True(read == body, $"{because}: the server read '{read}'");
    }

    /// <summary>
    /// The first three stop short: 9 of 50 declared bytes, or 5 of the 16 that chunk size 10 means
    /// in hexadecimal. The last two cannot be parsed.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "a stalled head", "POST /echo HTTP/1.1\r\nContent-Len" },
        { "a stalled body", "POST /echo HTTP/1.1\r\nContent-Length: 50\r\n\r\nonly part" },
        { "a stalled chunk", "POST /echo HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\n10\r\nshort" },
        { "a length that is not a number", "POST /echo HTTP/1.1\r\nContent-Length: lots\r\n\r\n" },
        { "a chunk size that is not hexadecimal", "POST /echo HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARequestThatStallsOrIsMalformedIsCutOffUnanswered(string because, string request)
    {
        // 300 ms is well under the client's 10 second receive timeout, so on a stall the server
        // has to give up first.
        using var server = new LoopbackServer(s_keys) { ReadTimeout = TimeSpan.FromMilliseconds(300) }.Start();
        using var client = Connect(server);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        stream.Flush();

        string answer = ReadToEnd(stream);
        Assert.True(answer.Length == 0, $"{because}: answered '{answer}' instead of closing");
        Assert.Empty(server.Received);
    }

    private static TcpClient Connect(LoopbackServer server)
    {
        var uri = new Uri(server.BaseUrl);
        var client = new TcpClient();
        client.Connect(uri.Host, uri.Port);
        // A server that never answers or closes fails the test instead of hanging it.
        client.ReceiveTimeout = 10_000;
        return client;
    }

    /// <summary>
    /// Returns only once the server closes its side. If the receive timeout set in Connect runs out
    /// first, the read throws and the test fails.
    /// </summary>
    private static string ReadToEnd(NetworkStream stream)
    {
        using var all = new MemoryStream();
        stream.CopyTo(all);
        return Encoding.ASCII.GetString(all.ToArray());
    }
}
