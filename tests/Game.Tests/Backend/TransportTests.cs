/*
 * Tests the network layer of the backend client over real loopback connections: how answers map to
 * a status, how time-outs and resends are scheduled, and which headers and log texts go out. Most
 * tests boot a BackendTestWorld, script answers for a path, send a request and step the host's
 * frames until it completes. Frame time is advanced by the test while the server runs in real
 * time, so tests about timing wait for the server before they step further. RequestTimeout is set
 * while booting, to keep the schedules short or predictable.
 */
using System.Text;
using BackendLoopback;
using Corvel.Vantor;
using Engine;
using Engine.Net;

namespace Game.Tests.Backend;

public sealed class TransportTests
{
    /// <summary>
    /// Nested(2) gives [[]], so the text is twice as long as the depth.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Columns are a label for failures, the answer, the expected error, the expected description
    /// and the HTTP status. A null description is not compared. The status is -1 when no complete
    /// answer arrived. An HTTP failure outranks the body: code 1150 counts with status 200, but
    /// with 404 the result is Unknown and the status line.
    /// </summary>
    public static TheoryData<string, ScriptedAnswer, Error, string?, long> AnswerCases => new()
    {
        { "1150 with a message", ScriptedAnswer.Json("{\"error\":{\"code\":1150,\"message\":\"m\"}}"), Error.OldAppVersion, "m", 200 },
        { "1150 as a float", ScriptedAnswer.Json("{\"error\":{\"code\":1150.0}}"), Error.OldAppVersion, null, 200 },
        { "an undefined code", ScriptedAnswer.Json("{\"error\":{\"code\":99999}}"), Error.Unknown, null, 200 },
        { "an error without a code", ScriptedAnswer.Json("{\"error\":{}}"), Error.Unknown, null, 200 },
        { "a code as text", ScriptedAnswer.Json("{\"error\":{\"code\":\"1150\"}}"), Error.Unknown, null, 200 },
        { "an error that is not an object", ScriptedAnswer.Json("{\"error\":\"no\"}"), Error.Unknown, "Malformed error in response", 200 },
        { "404 with a JSON error body", ScriptedAnswer.Json("{\"error\":{\"code\":1150}}", 404), Error.Unknown, "HTTP/1.1 404", 404 },
        { "500 with HTML", ScriptedAnswer.Bytes(Encoding.UTF8.GetBytes("<html>oops</html>"), 500, "text/html"), Error.Unknown, "HTTP/1.1 500", 500 },
        { "200 with HTML", ScriptedAnswer.Bytes(Encoding.UTF8.GetBytes("<html>oops</html>"), 200, "text/html"), Error.Unknown, "Malformed response", 200 },
        { "an empty body", ScriptedAnswer.Json(""), Error.Unknown, "Malformed response", 200 },
        { "an array", ScriptedAnswer.Json("[1,2]"), Error.Unknown, "Malformed response", 200 },
        { "truncated JSON", ScriptedAnswer.Json("{\"a\":"), Error.Unknown, "Malformed response", 200 },
        { "invalid UTF-8", ScriptedAnswer.Bytes(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }), Error.Unknown, "Malformed response", 200 },
        { "a JSON bomb 100,000 deep", ScriptedAnswer.Json("{\"a\":" + Nested(100_000) + "}"), Error.Unknown, "Malformed response", 200 },
        { "a 2 GB length", new ScriptedAnswer { Body = Encoding.UTF8.GetBytes("{}"), DeclaredLength = 2L * 1024 * 1024 * 1024 }, Error.Unknown, "Response too large", 200 },
        { "a reset mid-body", new ScriptedAnswer { Body = Encoding.UTF8.GetBytes("{\"abcdefgh\":1}"), CutAfterBytes = 4 }, Error.Unknown, null, -1 },
        { "a closed connection", new ScriptedAnswer { Close = true }, Error.Unknown, null, -1 },
        { "a success", ScriptedAnswer.Json("{\"value\":5}"), Error.None, "", 200 },
    };

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void EveryAnswerCompletesTheRequestOnceWithItsMappedStatus(string what, ScriptedAnswer answer, Error error, string? description, long http)
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        world.Server.Script("/probe", answer);
        int calls = 0;

        // The callback counts its calls, because completing a request twice would otherwise go
        // unnoticed.
        var request = world.Send("/probe", r => r.SetCompleteCallback(_ => calls++));

        Assert.True(request.IsComplete, what);
        Assert.Equal(1, calls);
        Assert.Equal(error, request.Status!.VantorError);
        Assert.Equal(http, request.Status.HttpStatusCode);
        if (description != null)
        {
            Assert.Equal(description, request.Status.Description);
        }
        Assert.Equal(error == Error.None, request.IsSuccessful);
        if (error == Error.None)
        {
            Assert.NotNull(request.ResponseData);
        }
        // An answer is only meaningful if the server accepted the request, so a signature failure
        // is reported here under its own message.
        Assert.True(world.Server.Received.All(r => r.SignatureValid), "the server refused a signature");
    }

    [Fact]
    public void ARefusedConnectionFailsTheRequestWithUnknown()
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        // The server goes away only after the boot is done, so the handshake succeeds and just the
        // probe meets a refused connection.
        world.Server.Dispose();

        var request = world.Send("/probe");

        Assert.Equal(Error.Unknown, request.Status!.VantorError);
        Assert.True(world.Log.Contains(LogSeverity.Warning, "/probe"));
    }

    [Fact]
    public void ARequestSignedWithAnotherKeyIsRefusedByTheServerAndReportedAsFailure()
    {
        using var world = new BackendTestWorld();
        // The secret has to change before Boot, because the handshake is already signed with it.
        world.Config.AppSecretBytes.Bytes = Encoding.ASCII.GetBytes("another-secret!!");
        world.Boot();

        Assert.False(world.PumpUntil(() => world.Manager.IsReady, seconds: 1));
        // Without this check the test would also pass if nothing had been sent, since the check on
        // the refusals holds for an empty list.
        Assert.NotEmpty(world.Server.Received);
        Assert.All(world.Server.Received, r => Assert.Equal("bad signature", r.Refusal));
    }

    [Fact]
    public void ASilentServerFailsARequestAfterThreeSendsOnRealTime()
    {
        using var world = new BackendTestWorld();
        world.BootReady(m => m.RequestTimeout = 15f);
        // Three silent answers, one for each send that is expected.
        world.Server.Script("/silent", new ScriptedAnswer { Silent = true }, new ScriptedAnswer { Silent = true }, new ScriptedAnswer { Silent = true });
        // Scaled time stands still; the schedule runs on real time all the same.
        GameTime.TimeScale = 0f;
        var request = new Request("/silent") { RequiresSession = false };
        world.Manager.SendRequest(request);

        double start = RealTimeClock.Default.RealTime;
        int sends = 0;
        // The limit of 100 seconds is about twice the expected time, so a request that never
        // completes ends in a failed assertion instead of an endless loop.
        while (!request.IsComplete && RealTimeClock.Default.RealTime - start < 100)
        {
            world.Host.Step(0.25f);
            // Frames run much faster than the network. Waiting until the server has seen each new
            // attempt keeps the next time-out from passing before the send has arrived.
            if (request.RetryAttemptsMade + 1 > sends)
            {
                sends = request.RetryAttemptsMade + 1;
                Assert.True(world.WaitForServer("/silent", sends), "attempt " + sends + " did not reach the server");
            }
        }
        double failedAfter = request.EndTime - start;

        Assert.Equal(Error.VantorTimeOut, request.Status!.VantorError);
        Assert.Equal("Timed out Vantor side", request.Status.Description);
        Assert.Equal(-1, request.Status.HttpStatusCode);
        Assert.Equal(3, world.Server.CountOf("/silent"));
        // Three time-outs of 15 seconds make 45. The remaining 2.5 to 4.5 seconds cover the time
        // between attempts and the coarseness of 0.25-second frames.
        Assert.InRange(failedAfter, 47.5, 49.5);
        // Resends carry the same X-Request-Id, so the three sends can be recognised as one
        // request.
        var ids = world.Server.Received.Where(r => r.Path == "/silent").Select(r => r.Headers["X-Request-Id"]).Distinct();
        Assert.Single(ids);
    }

    [Fact]
    public void ASilentHandshakeFailsAfterOneSendAndIsRetriedAfterTheWait()
    {
        using var world = new BackendTestWorld();
        // Only the first handshake is silent; the second gets the server's normal answer.
        world.Server.Script("/handshake", new ScriptedAnswer { Silent = true });
        world.Boot(m => m.RequestTimeout = 15f);
        Assert.True(world.WaitForServer("/handshake", 1));

        // Just past the 15-second time-out. The count of 1 shows that a handshake is not resent at
        // once, unlike an ordinary request.
        world.Host.Advance(15.5f);
        Assert.False(world.Manager.IsReady);
        Assert.Equal(1, world.Server.CountOf("/handshake"));

        // Brings the total to 26 seconds, by which time the wait after the failure is over and a
        // second handshake goes out.
        world.Host.Advance(10.5f);
        Assert.True(world.PumpUntil(() => world.Manager.IsReady));
        Assert.Equal(2, world.Server.CountOf("/handshake"));
    }

    [Fact]
    public void AnAnswerThatArrivedBeforeThePollIsReadEvenAfterTheTimeOut()
    {
        using var world = new BackendTestWorld();
        world.BootReady(m => m.RequestTimeout = 1f);
        var request = new Request("/late") { RequiresSession = false };
        world.Server.Script("/late", ScriptedAnswer.Json("{\"ok\":true}"));
        HttpTransfer? transfer = null;
        // Builds a normal POST but keeps hold of the transfer, so the test can watch it without
        // running a frame. It must be set before SendRequest, which creates the transfer.
        world.Manager.Transport!.TransferFactory = (url, body) => transfer = HttpTransfer.Post(url, body, WWWRequestManager.Headers);
        world.Manager.SendRequest(request);
        // No frame runs until the answer is in: the poll after the time-out is the first to see it.
        Assert.True(SpinWait.SpinUntil(() => transfer!.IsDone, TimeSpan.FromSeconds(10)), "the answer did not arrive");

        // One frame of 5 seconds goes well past the 1-second time-out. The finished answer has to
        // be read before the time-out is judged, or the request would be sent again and the count
        // below would be 2.
        world.Host.Step(5f);

        Assert.True(request.IsSuccessful);
        Assert.Equal(1, world.Server.CountOf("/late"));
    }

    [Fact]
    public void ARequestSentFromACompletionDuringThePollIsSentAndCompletes()
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        var second = new Request("/second") { RequiresSession = false };
        world.Server.Script("/first", ScriptedAnswer.Json("{}"));
        world.Server.Script("/second", ScriptedAnswer.Json("{}"));

        // The callback runs while the manager is still going through its requests, so the manager
        // must accept a new one in the middle of that pass.
        world.Send("/first", r => r.SetCompleteCallback(_ => world.Manager.SendRequest(second)));

        Assert.True(world.PumpUntil(() => second.IsComplete));
        Assert.True(second.IsSuccessful);
    }

    [Fact]
    public void TheLanguageHeaderIsSentAndAnEmptyValueRemovesIt()
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        world.Server.Script("/a", ScriptedAnswer.Json("{}"));
        world.Server.Script("/b", ScriptedAnswer.Json("{}"));

        // The header is set on the manager rather than on one request, so it applies to what is
        // sent afterwards, until it is changed.
        world.Manager.SetLanguageAcceptHeader("fr,en;q=0.7,*;q=0.5");
        world.Send("/a");
        world.Manager.SetLanguageAcceptHeader("");
        world.Send("/b");

        Assert.Equal("fr,en;q=0.7,*;q=0.5", world.Server.Received.Single(r => r.Path == "/a").Headers["Accept-Language"]);
        Assert.False(world.Server.Received.Single(r => r.Path == "/b").Headers.ContainsKey("Accept-Language"));
        // Removing the language must leave the other headers in place.
        Assert.StartsWith("application/json", world.Server.Received.Single(r => r.Path == "/b").Headers["Content-Type"]);
    }

    [Fact]
    public void AtFullLevelTheLoggedBodiesShowTheSignInKindButNoTokenOrSession()
    {
        using var world = new BackendTestWorld();
        world.BootReady(m => m.LogLevel = NetworkLogLevel.Full);
        // The session id is in the answer and the token in the request below, so both directions
        // of the log are covered.
        world.Server.Script("/user/login/login", ScriptedAnswer.Json("{\"login\":{\"user\":{\"id\":1},\"session_id\":\"sess-secret\"}}"));

        world.Send("/user/login/login", r => r.SetArgument("login", new Dictionary<string, object?> { ["type"] = "guid", ["token"] = "tok-secret" }));

        string log = string.Join("\n", world.Log.Lines.Select(l => l.Message));
        // These two checks prove that both bodies were logged. Without them, the checks for
        // missing secrets would also pass on an empty log.
        Assert.Contains("\"type\":\"guid\"", log);
        Assert.Contains("\"user\":{\"id\":1}", log);
        Assert.DoesNotContain("tok-secret", log);
        Assert.DoesNotContain("sess-secret", log);
    }
}

/// <summary>
/// Covers an answer that keeps arriving in small pieces: the steady trickle must not postpone the
/// time-out, and reading it must not block the frame.
/// </summary>
public sealed class SlowAnswerTests
{
    [Fact]
    public void ASlowDripTimesOutOnEveryAttemptWithoutHoldingUpAFrame()
    {
        using var world = new BackendTestWorld();
        world.BootReady(m => m.RequestTimeout = 2f);
        var drip = new BackendLoopback.ScriptedAnswer { Body = new byte[4000], DripPause = TimeSpan.FromMilliseconds(5) };
        // One slow answer for each of the three attempts, so that none of them falls through to a
        // normal reply.
        world.Server.Script("/drip", drip, drip, drip);
        var request = new Request("/drip") { RequiresSession = false };
        world.Manager.SendRequest(request);
        var longest = TimeSpan.Zero;

        // At 0.25 seconds a frame, 400 frames cover 100 seconds, far more than three time-outs of
        // 2 seconds need. The bound ends the loop if the request never completes.
        for (int i = 0; i < 400 && !request.IsComplete; i++)
        {
            // Measures real time around the step alone, so the sleep below does not count towards
            // the longest frame.
            var started = DateTime.UtcNow;
            world.Host.Step(0.25f);
            var took = DateTime.UtcNow - started;
            longest = took > longest ? took : longest;
            // Gives the server real time to send more of the body between frames; without it the
            // frames would rush ahead of the drip.
            Thread.Sleep(5);
        }

        Assert.Equal(Error.VantorTimeOut, request.Status!.VantorError);
        // A frame that waited for the rest of the body would show up as the longest one. Half a
        // second leaves room for a slow machine.
        Assert.True(longest < TimeSpan.FromMilliseconds(500), "a frame took " + longest);
    }
}
