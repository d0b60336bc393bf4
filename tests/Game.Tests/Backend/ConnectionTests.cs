/*
 * Drives VantorManager through its connection life against a real loopback server: handshake,
 * refusal and retry, network loss, transport replacement, error handlers and enabling again. Each
 * test builds its own BackendTestWorld and sets scripted answers or the Network state before the
 * frames that meet them. PumpUntil waits for real answers, while Host.Advance moves the game's
 * clock past the retry wait. Request counts on the server and lines in the log then show what the
 * manager did.
 */
using BackendLoopback;
using Corvel.Core;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;

namespace Game.Tests.Backend;

public sealed class ConnectionTests
{
    [Fact]
    public void TheHandshakeStoresTheAddressBeforeReadySoRequestsFromTheNotificationUseIt()
    {
        using var world = new BackendTestWorld();
        // Names the same listener differently, so an address taken from the handshake can be told
        // from the configured one.
        string working = world.Server.BaseUrl.Replace("127.0.0.1", "localhost");
        // The slash is extra on purpose: GetServerURL is expected to return the address without
        // it.
        world.Server.HandshakeAddress = working + "/";
        var changes = new List<bool>();
        Request? fromNotification = null;
        world.Server.Script("/probe", ScriptedAnswer.Json("{}"));
        // Subscribing in the configure callback, before the component is enabled, catches the very
        // first change to ready. The probe goes out inside the notification, so the new address
        // must already be stored by then.
        world.Boot(m => m.ReadyStateChanged += (manager, ready) =>
        {
            changes.Add(ready);
            fromNotification = new Request("/probe") { RequiresSession = false };
            manager.SendRequest(fromNotification);
        });

        Assert.True(world.PumpUntil(() => fromNotification?.IsComplete == true));

        Assert.Equal(new[] { true }, changes);
        Assert.True(fromNotification!.IsSuccessful);
        Assert.Equal(working, world.Manager.GetServerURL());
        // Both names reach the same server, so only the Host header shows which address the
        // request used.
        Assert.StartsWith("localhost:", world.Server.Received.Single(r => r.Path == "/probe").Headers["Host"]);
    }

    [Fact]
    public void ARequestBeforeReadyCompletesWith503InsideTheSend()
    {
        using var world = new BackendTestWorld();
        world.Boot(autoConnect: false);
        bool called = false;
        var request = new Request("/probe", _ => called = true) { RequiresSession = false };

        world.Manager.SendRequest(request);

        // No frame is stepped after the send, so the callback can only have run inside
        // SendRequest. The HTTP status is -1 because no answer came from a server.
        Assert.True(called);
        Assert.Equal(Error.ServiceUnavailable, request.Status!.VantorError);
        Assert.Equal("SERVER NOT READY!", request.Status.Description);
        Assert.Equal(-1, request.Status.HttpStatusCode);
    }

    /// <summary>
    /// Each row is a label, used as the assertion message, and the body of a handshake answer. The
    /// last row pairs an error with a loopback address, so the refusal there must come from the
    /// error.
    /// </summary>
    public static TheoryData<string, string> RefusedHandshakes => new()
    {
        { "no address", "{}" },
        { "an address that is not text", "{\"address\":5}" },
        { "a foreign host", "{\"address\":\"https://collector.example\"}" },
        { "plain http off the loopback", "{\"address\":\"http://10.1.2.3\"}" },
        { "an error", "{\"error\":{\"code\":1001},\"address\":\"http://127.0.0.1:1\"}" },
    };

    [Theory]
    [MemberData(nameof(RefusedHandshakes))]
    public void ARefusedHandshakeLeavesTheManagerNotReadyAndRetriesAfterTheWait(string what, string answer)
    {
        using var world = new BackendTestWorld();
        // Only one refusal is queued, so the retry gets the server's regular answer and succeeds.
        world.Server.Script("/handshake", ScriptedAnswer.Json(answer));
        world.Boot();
        // Both conditions are needed: the transport is also idle before the first send, and the
        // server counts a request before its answer has been handled.
        Assert.True(world.PumpUntil(() => world.Manager.Transport!.NoOfActiveRequests == 0 && world.Server.CountOf("/handshake") == 1), what);

        // Together with the 1.5 seconds further down this brackets the retry wait: after 9 seconds
        // there is still one handshake, after 10.5 the second one goes out.
        world.Host.Advance(9f);
        Assert.False(world.Manager.IsReady, what);
        Assert.Equal(1, world.Server.CountOf("/handshake"));
        // Leaving off the first letter lets the ordinal search match both "Handshake" and
        // "handshake".
        var reported = world.Log.Lines.Where(l => l.Severity >= LogSeverity.Warning && l.Message.Contains("andshake", StringComparison.Ordinal)).Select(l => l.Message).ToList();

        world.Host.Advance(1.5f);
        Assert.True(world.PumpUntil(() => world.Manager.IsReady), what);
        Assert.Equal(2, world.Server.CountOf("/handshake"));

        // A second refusal in the same run is not reported again.
        world.Server.Script("/handshake", ScriptedAnswer.Json(answer), ScriptedAnswer.Json(answer));
        // Going offline and back starts a new run of attempts. The frames in between let the
        // manager notice the loss; without them it would see no change. The first queued refusal
        // meets the reconnection, the second its retry.
        world.Network = NetworkState.Status.Offline;
        world.Host.StepFrames(2);
        world.Network = NetworkState.Status.Online;
        Assert.True(world.PumpUntil(() => world.Manager.FailedHandshakes == 1), what);
        world.Host.Advance(10.5f);
        Assert.True(world.PumpUntil(() => world.Manager.FailedHandshakes == 2), what);
        var again = world.Log.Lines.Where(l => l.Severity >= LogSeverity.Warning && l.Message.Contains("andshake", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        // The new run adds as many warnings as the first did and its second refusal adds none. If
        // the first run logged one line, three refusals give two lines, not three.
        Assert.Equal(2 * reported.Count, again.Count);
    }

    [Fact]
    public void LosingTheNetworkDropsReadyOnceAndRegainingItHandshakesWithTheConfiguredServer()
    {
        using var world = new BackendTestWorld();
        // It shares the signing keys of the first server, so requests signed by the same client
        // pass there too.
        using var other = new LoopbackServer(new ServerKeys(BackendTestWorld.AppKey, BackendTestWorld.Secret, BackendTestWorld.Mixing)).Start();
        world.Server.HandshakeAddress = other.BaseUrl;
        var changes = new List<bool>();
        world.BootReady(m => m.ReadyStateChanged += (_, ready) => changes.Add(ready));

        world.Network = NetworkState.Status.Offline;
        world.Host.StepFrames(3);
        Assert.Equal(new[] { true, false }, changes);

        // With the handed-out server gone, ready can only return if the new handshake goes to the
        // configured address. The count of 2 on the first server confirms it.
        other.Dispose();
        world.Network = NetworkState.Status.Online;
        Assert.True(world.PumpUntil(() => world.Manager.IsReady));

        Assert.Equal(new[] { true, false, true }, changes);
        Assert.Equal(2, world.Server.CountOf("/handshake"));
    }

    [Fact]
    public void WhileTheServerIsDownOnlyTheFirstFailedHandshakeIsLoggedAndTheReturnReconnects()
    {
        using var world = new BackendTestWorld();
        // The port is kept so that a later server can come up at the address the manager already
        // holds.
        int port = new Uri(world.Server.BaseUrl).Port;
        world.Server.Dispose();
        // Boot is used because BootReady would assert a handshake that cannot succeed here.
        world.Boot();
        for (int failures = 1; failures <= 3; failures++)
        {
            Assert.True(world.PumpUntil(() => world.Manager.FailedHandshakes == failures), "attempt " + failures);
            // Moves past the retry wait, so the next round finds one more failure.
            // FailedHandshakes counts up by one per attempt: 1, 2, 3.
            world.Host.Advance(10.5f);
        }

        using var back = new LoopbackServer(new ServerKeys(BackendTestWorld.AppKey, BackendTestWorld.Secret, BackendTestWorld.Mixing), port).Start();
        world.Host.Advance(10.5f);
        Assert.True(world.PumpUntil(() => world.Manager.IsReady));

        var lines = world.Log.Lines.Select(l => (l.Severity, l.Message)).ToList();
        // The asserts cover the whole outage: several failed attempts and one success leave a
        // single line of each sort, so retries must stay quiet.
        Assert.Single(lines, l => l.Severity >= LogSeverity.Warning && l.Message.Contains("/handshake", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Message.Contains("/handshake failed", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Message.Contains("Connecting with ConnectionConfig", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Message.Contains("out of reach", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Message.Contains("Connected to the backend", StringComparison.Ordinal));
        // Success sets the counter back to zero, which is why the next outage starts at 1 and is
        // logged anew.
        Assert.Equal(0, world.Manager.FailedHandshakes);

        // A later outage is reported again.
        back.Dispose();
        world.Network = NetworkState.Status.Offline;
        world.Host.StepFrames(2);
        world.Network = NetworkState.Status.Online;
        Assert.True(world.PumpUntil(() => world.Manager.FailedHandshakes == 1));
        Assert.Equal(2, world.Log.Lines.Count(l => l.Message.Contains("/handshake failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void ForceDisconnectTurnsAutomaticConnectionOff()
    {
        using var world = new BackendTestWorld();
        world.BootReady();

        world.Manager.ForceDisconnect();
        // Twenty seconds is well beyond the retry wait, so an automatic attempt would show as a
        // second handshake. The repeated call checks that disconnecting twice does no harm.
        world.Host.Advance(20f);
        world.Manager.ForceDisconnect();

        Assert.False(world.Manager.IsReady);
        Assert.False(world.Manager.ConnectAutomatically);
        Assert.Equal(1, world.Server.CountOf("/handshake"));
    }

    [Fact]
    public void WithoutAServerAddressTheManagerStaysOfflineWithOneLogLine()
    {
        using var world = new BackendTestWorld(startServer: false);
        // Must come before Boot, which hands this same object to the manager and connects with it.
        world.Config.ServerURL = string.Empty;
        world.Boot();
        // Boot has already tried once. This second try, and the 30 seconds after it, must not add
        // another log line.
        world.Manager.Connect();
        world.Host.Advance(30f);

        Assert.False(world.Manager.IsReady);
        Assert.Single(world.Log.Lines, l => l.Message.Contains("playing offline"));
    }

    [Fact]
    public void ReplacingTheTransportFailsItsLiveRequestsInsteadOfForgettingThem()
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        // A silent answer keeps the request open, so it is still live when the transport is
        // replaced.
        world.Server.Script("/slow", new ScriptedAnswer { Silent = true });
        var request = new Request("/slow") { RequiresSession = false };
        world.Manager.SendRequest(request);
        world.Manager.ForceDisconnect();

        world.Manager.Connect(BackendTestWorld.NewConfig(world.Server.BaseUrl));

        // Nothing is pumped after Connect, so the old transport's requests must be completed
        // within that call. The description shows that the replacement ended the request, not the
        // disconnect before it.
        Assert.True(request.IsComplete);
        Assert.Equal(Error.Unknown, request.Status!.VantorError);
        Assert.Equal("Transport replaced", request.Status.Description);
    }

    [Fact]
    public void ErrorHandlersRunByCodeThenByHttpStatusAndTheUpgradeAlertShowsOnceAtATime()
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        var order = new List<string>();
        world.Manager.AddErrorHandler(Error.OldAppVersion, _ => order.Add("1150"));
        // The refusal is an error body in an HTTP 200 answer, so one answer triggers both the
        // handler for code 1150 and the one for status 200.
        world.Manager.AddErrorHandler(200, _ => order.Add("200"));
        string refusal = "{\"error\":{\"code\":1150,\"message\":\"upgrade\"}}";
        world.Server.Script("/a", ScriptedAnswer.Json(refusal));
        world.Server.Script("/b", ScriptedAnswer.Json(refusal));
        var a = new Request("/a") { RequiresSession = false };
        var b = new Request("/b") { RequiresSession = false };
        world.Manager.SendRequest(a);
        world.Manager.SendRequest(b);
        Assert.True(world.PumpUntil(() => a.IsComplete && b.IsComplete));

        Assert.Equal(new[] { "1150", "200", "1150", "200" }, order);
        // RecordingAlertPlatform stays visible once shown, so the second refusal finds an alert
        // already open and adds none.
        var shown = Assert.Single(world.Alerts.Shown);
        Assert.Equal("Update required", shown.Title);
        Assert.DoesNotContain("APP MUST SET", shown.Message);

        // The player went to the store and came back: the next refusal shows it again.
        world.Alerts.Visible = false;
        world.Server.Script("/c", ScriptedAnswer.Json(refusal));
        world.Send("/c");
        Assert.Equal(2, world.Alerts.Shown.Count);
    }

    [Fact]
    public void TheUpgradeButtonOpensTheHandlersAddress()
    {
        using var world = new BackendTestWorld();
        var opened = new List<Uri>();
        var previous = AppInfo.UrlOpener;
        // The opener is static. It is replaced to record the address instead of opening it, and
        // put back in the finally block.
        AppInfo.UrlOpener = uri =>
        {
            opened.Add(uri);
            return true;
        };
        try
        {
            world.BootReady();
            world.Manager.UpgradeHandler!.URL = "https://store.example/duck";
            world.Manager.UpgradeHandler.HandleUpgradeError(new Request("/x"));
            // Answers the alert as if the player had pressed button 0.
            world.Manager.UpgradeHandler.AlertView!.OnResponse(0);
        }
        finally
        {
            AppInfo.UrlOpener = previous;
        }

        Assert.Equal("https://store.example/duck", Assert.Single(opened).AbsoluteUri);
    }

    [Fact]
    public void EnablingAgainCreatesNoSecondSetOfServicesHandlersOrProviders()
    {
        using var world = new BackendTestWorld();
        int initialised = 0;
        world.BootReady(m => m.Initialised += _ => initialised++);
        var users = world.Manager.GetService<UserService>();

        world.Manager.Enabled = false;
        world.Manager.Enabled = true;
        world.Server.Script("/a", ScriptedAnswer.Json("{\"error\":{\"code\":1150}}"));
        world.Send("/a");

        // Initialised is raised at each enabling, so 2 is right; what must not double is the set
        // of objects behind it, hence the check for the same UserService instance.
        Assert.Equal(2, initialised);
        Assert.Same(users, world.Manager.GetService<UserService>());
        Assert.Single(world.Alerts.Shown);
        Assert.Same(world.Manager, CoreObjectManager.ServiceManager);
        Assert.NotNull(CoreObjectManager.Downloader);
    }
}
