using System.Globalization;
using System.Text;
using BackendLoopback;
using Corvel.Core.Storage;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;
using Game.Tests.Backend.Services;

namespace Game.Tests.Backend;

/// <summary>A broken or hostile backend: every request still ends with a status, nothing leaves the poll, the log stays clean.</summary>
public sealed class HostileServerTests
{
    /// <summary>No line carries a control character or runs past the bound, and nothing was thrown out of a frame.</summary>
    internal static void AssertCleanLog(CapturingLogSink log, int maxLine = 6000)
    {
        foreach (var (severity, message) in log.Lines)
        {
            Assert.NotEqual(LogSeverity.Exception, severity);
            Assert.True(message.Length <= maxLine, "a log line of " + message.Length + " characters");
            Assert.DoesNotContain(message, c => (c < ' ' && c != '\n') || c is '\u001b' or '\u202E' or '\u2028');
            // A line break only where the transport's own retry line puts one.
            Assert.True(!message.Contains('\n') || message.Contains("Retrying attempt"), "a forged line: " + message);
        }
    }

    public static TheoryData<string, bool, string> ThrowingHandlers => new()
    {
        { "success completion", false, "completion" },
        { "failure completion", true, "completion" },
        { "handler of a backend error", true, "error code" },
        { "handler of a success status", false, "http status" },
        { "payload download progress", false, "download" },
    };

    [Theory]
    [MemberData(nameof(ThrowingHandlers))]
    public void AThrowingHandlerIsLoggedOnceWithItsPathAndEverythingElseCarriesOn(string what, bool failing, string where)
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        world.Log.Clear();
        world.Server.Script("/victim", failing ? HostileAnswers.Error(20001, "no") : ScriptedAnswer.Json("{\"ok\":1}"));
        world.Server.Script("/bystander", ScriptedAnswer.Json("{\"ok\":2}"));
        int laterHandlerRuns = 0;
        void Throw(Request r)
        {
            if (r.URL == "/victim")
            {
                throw new InvalidOperationException("handler fault");
            }
        }
        switch (where)
        {
            case "error code":
                world.Manager.AddErrorHandler((Error)20001, Throw);
                world.Manager.AddErrorHandler((Error)20001, _ => laterHandlerRuns++);
                break;
            case "http status":
                world.Manager.AddErrorHandler(200, Throw);
                world.Manager.AddErrorHandler(200, r => laterHandlerRuns += r.URL == "/victim" ? 1 : 0);
                break;
        }
        if (where == "download")
        {
            byte[] bytes = Encoding.UTF8.GetBytes("payload");
            world.Server.Script("/p1", ScriptedAnswer.Bytes(bytes));
            world.Server.Script("/p2", ScriptedAnswer.Bytes(bytes));
            PayloadTransfer? other = null;
            bool thrown = false;
            CoreObjectManager.Downloader!.DownloadPayload(Payload(world, "/p1", "victim", bytes), null, (_, _) =>
            {
                thrown = true;
                throw new InvalidOperationException("handler fault");
            });
            CoreObjectManager.Downloader.DownloadPayload(Payload(world, "/p2", "other", bytes), null, (_, t) => other = t);
            Assert.True(world.PumpUntil(() => other != null && thrown), what);
            Assert.Equal(bytes, other!.Bytes);
            Assert.Single(world.Log.Messages(LogSeverity.Error), m => m.Contains("victim") && m.Contains("handler fault"));
            AssertCleanLog(world.Log);
            return;
        }

        var victim = new Request("/victim", where == "completion" ? Throw : null) { RequiresSession = false };
        int bystanderCalls = 0;
        var bystander = new Request("/bystander", _ => bystanderCalls++) { RequiresSession = false };
        world.Manager.SendRequest(victim);
        world.Manager.SendRequest(bystander);
        Assert.True(world.PumpUntil(() => victim.IsComplete && bystander.IsComplete), what);
        world.Host.Step();

        Assert.Equal(failing ? (Error)20001 : Error.None, victim.Status!.VantorError);
        Assert.True(bystander.IsSuccessful);
        Assert.Equal(1, bystanderCalls);
        Assert.Equal(where == "completion" ? 0 : 1, laterHandlerRuns);
        Assert.Equal(0, world.Manager.Transport!.NoOfActiveRequests);
        Assert.Single(world.Log.Messages(LogSeverity.Error), m => m.Contains("/victim") && m.Contains("handler fault"));
        AssertCleanLog(world.Log);

        // The loop is intact: the next request goes out and completes as usual.
        Assert.True(world.Send("/bystander").IsComplete);
    }

    private static PayloadDescription Payload(BackendTestWorld world, string path, string alias, byte[] bytes)
        => new() { GUID = "g-" + alias, Alias = alias, URL = world.Server.BaseUrl + path, CRC = System.IO.Hashing.Crc32.HashToUInt32(bytes), Hash = "h", Version = 1 };

    public static TheoryData<string> OutOfRangeTimes => new() { "253402300800", "-62135596801", "9223372036854775807", "1e400", "-1e400" };

    [Theory]
    [MemberData(nameof(OutOfRangeTimes))]
    public void ATimeOutOfRangeIsAMalformedAnswerAndTheLastGoodTimeStays(string utc)
    {
        using var world = new BackendTestWorld();
        world.BootReady();
        var time = world.Manager.GetService<TimeService>()!;
        long good = time.LastServerTimeRaw;
        Assert.NotEqual(0, good);
        world.Server.Script("/time", HostileAnswers.Time(utc));
        Request? answered = null;
        world.Manager.AddErrorHandler(Error.Unknown, r => answered = r.URL == "/time" ? r : answered);
        bool? synchronised = null;
        time.Synchronised += (ok, _) => synchronised = ok;

        time.Synchronise(true);
        Assert.True(world.PumpUntil(() => synchronised != null));

        Assert.False(synchronised);
        Assert.Equal(good, time.LastServerTimeRaw);
        Assert.Equal(TimeService.Reliability.TimeUnreliableDisconnected, time.ServerTimeReliability);
        Assert.Equal(good, (long)(time.LastServerTime - Helpers.EpochTimeStamp).TotalSeconds);
        _ = time.ComputedCurrentServerTime;
        Assert.NotNull(answered);
        Assert.StartsWith(WWWRequestManager.MalformedResponse, answered!.Status!.Description);
        Assert.Null(answered.ResponseData);
        AssertCleanLog(world.Log);
    }

    public static TheoryData<string, bool> EventTimes => new()
    {
        { ",\"start_time\":1,\"end_time\":253402300799", true },
        { ",\"start_time\":253402300800", false },
        { ",\"end_time\":-62135596801", false },
        { ",\"end_time\":1e300", true },
    };

    [Theory]
    [MemberData(nameof(EventTimes))]
    public void AnEventWhoseTimesNameNoDateIsNotARecordAndDateSumsNeverThrow(string times, bool read)
    {
        var tree = (Dictionary<string, object?>)Corvel.Core.JSON.Deserialise("{\"id\":1,\"hash\":\"h\",\"data\":{},\"type\":257" + times + "}")!;

        var lte = LimitedTimeEvent.CreateFromDataTree(tree);

        Assert.Equal(read, lte != null);
        if (lte != null)
        {
            _ = (lte.StartTime, lte.EndTime);
        }
        Assert.Equal(DateTime.MaxValue, Helpers.EpochTimeToUTCTime(long.MaxValue));
        Assert.Equal(DateTime.MinValue, Helpers.EpochTimeToUTCTime(long.MinValue));
        Assert.Equal(DateTime.MinValue, Helpers.AddDaysClamped(DateTime.MinValue.AddDays(1), -30));
        Assert.Equal(DateTime.MaxValue, Helpers.AddDaysClamped(DateTime.MaxValue, 1));
    }

    [Theory]
    [InlineData(NetworkLogLevel.Off)]
    [InlineData(NetworkLogLevel.Full)]
    public void HostileServerTextReachesTheLogEscapedAndBounded(NetworkLogLevel level)
    {
        using var world = new BackendTestWorld();
        world.BootReady(m => m.LogLevel = level);
        string huge = new('m', 1_000_000);
        world.Server.Script("/probe", HostileAnswers.Error(20001, HostileAnswers.ForgingMessage), HostileAnswers.Error(20001, huge));

        var forged = world.Send("/probe");
        var long1 = world.Send("/probe");

        // The request keeps the server's text as it was; only the log is made safe.
        Assert.Equal(HostileAnswers.ForgingMessage, forged.Status!.Description);
        Assert.Equal(huge, long1.Status!.Description);
        string all = string.Join("\n", world.Log.Lines.Select(l => l.Message));
        Assert.Contains("denied\\n[Account] Signed in", all);
        Assert.Contains("\\u001b[2j", all.ToLowerInvariant());
        Assert.Matches(@"\(10000\d\d characters\)", all);
        AssertCleanLog(world.Log);
    }

    [Fact]
    public void ALongConsentQuestionIsKeptWholeButItsLogLineIsBoundedAndEscaped()
    {
        using var world = new SignedInWorld();
        string question = string.Concat(Enumerable.Repeat("Do you agree?\n\u001b[2J", 1300));
        Assert.True(question.Length > 20_000);
        world.Server.Script("/consent/v1/check", HostileAnswers.Consent(question, name: "gdpr\n[Account] forged"));

        var record = world.Wait(world.Service<ConsentService>().CheckConsentStatus(null)).Data!;

        Assert.Equal(question, record.DefaultMessage);
        string line = record.ToString();
        Assert.StartsWith("Consent entity: [Name]: gdpr\\n[Account] forged", line);
        Assert.True(line.Length < 1000, "a line of " + line.Length);
        Assert.DoesNotContain('\u001b', line);
        AssertCleanLog(world.World.Log);
    }

    [Fact]
    public void AnOversizedConfigurationIsRefusedAndThePreviousOneKept()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("tuning", "3", new Dictionary<string, string> { ["eggs"] = "4" });
        var config = world.Service<RemoteConfigService>();
        Assert.True(world.Wait(config.RequestLatestConfig(false, null)).Data);
        string stored = StoredText(RemoteConfigService.c_offlineResourcesKey);
        world.Server.Script("/app_config/get", HostileAnswers.LargeConfiguration(6 * 1024 * 1024));
        bool? reported = null;

        var refused = world.Wait(config.RequestLatestConfig(false, ok => reported = ok));

        Assert.False(refused.Data);
        Assert.False(reported);
        Assert.Equal("4", config.GetResource("tuning")!.GetResourceValue("eggs", "0"));
        Assert.Null(config.GetResource("big"));
        Assert.Equal(stored, StoredText(RemoteConfigService.c_offlineResourcesKey));
        Assert.Single(world.World.Log.Messages(LogSeverity.Error), m => m.Contains("configuration answer is refused"));
        AssertCleanLog(world.World.Log);

        // One just under the cap is taken.
        world.Server.Script("/app_config/get", HostileAnswers.LargeConfiguration(RemoteConfigService.MaxStoredBytes - 4096));
        Assert.True(world.Wait(config.RequestLatestConfig(true, null)).Data);
        Assert.NotNull(config.GetResource("big"));
    }

    [Fact]
    public void AnOversizedUserStateIsRefusedAndThePreviousOneKept()
    {
        using var world = new SignedInWorld();
        var state = world.Service<PrivateUserStateService>();
        state.SetUserStateData("ducks", 3L);
        Assert.True(world.Wait(state.Synchronise(null, false)).IsSuccessful);
        string stored = StoredText(PrivateUserStateService.StorageCurrentDataKey);
        world.Server.Script(PrivateUserStateService.LoadURL, HostileAnswers.LargeUserState(2 * 1024 * 1024));

        var refused = world.Wait(state.Synchronise(null, true));

        Assert.False(refused.IsSuccessful);
        Assert.Equal(stored, StoredText(PrivateUserStateService.StorageCurrentDataKey));
        Assert.Single(world.World.Log.Messages(LogSeverity.Error), m => m.Contains("user state is refused"));
        AssertCleanLog(world.World.Log);
    }

    private static string StoredText(string key) => KeyValueStorage.GetValue(key, string.Empty).ToString(CultureInfo.InvariantCulture);

    public static TheoryData<string, bool, string> CachedPayloads => new()
    {
        // (what the description gives, whether a kept copy may be used, how the kept copy is spoilt)
        { "crc", true, "flipped" },
        { "crc", true, "cut" },
        { "sha256", true, "flipped" },
        { "crc and sha256", true, "flipped" },
        { "neither", false, "none" },
    };

    [Theory]
    [MemberData(nameof(CachedPayloads))]
    public void AKeptPayloadIsPrivateAndUsedAgainOnlyWhileItPassesItsChecks(string checks, bool reusable, string spoil)
    {
        using var world = new BackendTestWorld();
        world.Boot(autoConnect: false);
        byte[] bytes = Encoding.UTF8.GetBytes("pond payload bytes");
        world.Server.Script("/p", Enumerable.Range(0, 4).Select(_ => ScriptedAnswer.Bytes(bytes)).ToArray());
        var description = new PayloadDescription
        {
            GUID = "g-cache",
            Alias = "pond",
            URL = world.Server.BaseUrl + "/p",
            CRC = checks.Contains("crc") ? System.IO.Hashing.Crc32.HashToUInt32(bytes) : 0,
            Hash = checks.Contains("sha256") ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)).ToLowerInvariant() : "not-a-digest",
            Version = 1,
        };
        PayloadTransfer Download()
        {
            PayloadTransfer? done = null;
            CoreObjectManager.Downloader!.DownloadPayload(description, null, (_, t) => done = t);
            Assert.True(world.PumpUntil(() => done != null));
            Assert.Equal(bytes, done!.Bytes);
            return done;
        }

        Download();
        string path = WWWDownloader.CachePath(description)!;
        Assert.StartsWith(world.Host.DataDirectory, path);
        Assert.Equal(reusable, File.Exists(path));
        Assert.Equal(reusable, Download().FromCache);
        Assert.Equal(reusable ? 1 : 2, world.Server.CountOf("/p"));
        if (!reusable)
        {
            return;
        }
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            for (string? folder = Path.GetDirectoryName(path); folder!.Length >= WWWDownloader.CacheRoot.Length; folder = Path.GetDirectoryName(folder))
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            }
        }

        byte[] kept = File.ReadAllBytes(path);
        File.WriteAllBytes(path, spoil == "cut" ? kept[..^3] : kept.Select((b, i) => i == 2 ? (byte)(b ^ 1) : b).ToArray());
        var again = Download();

        Assert.False(again.FromCache);
        Assert.Equal(2, world.Server.CountOf("/p"));
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void EachDataFolderKeepsItsOwnPayloadCacheInTheUserCacheFolder()
    {
        using var world = new BackendTestWorld(startServer: false);
        var description = new PayloadDescription { GUID = "g", Version = 1 };
        string first = WWWDownloader.CachePath(description)!;
        string saved = AppInfo.PersistentDataPath;
        try
        {
            AppInfo.PersistentDataPath = Path.Combine(world.Host.DataDirectory, "other");
            Assert.NotEqual(Path.GetDirectoryName(first), Path.GetDirectoryName(WWWDownloader.CachePath(description)!));
        }
        finally
        {
            AppInfo.PersistentDataPath = saved;
        }
        Assert.StartsWith(Path.Combine(WWWDownloader.CacheRoot, "payloads"), first);

        WWWDownloader.ResetCacheRoot();
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string expected = OperatingSystem.IsLinux()
            ? Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"), "DuckColony")
            : WWWDownloader.CacheRoot;
        // Only the name is read: nothing is written to the real cache.
        Assert.Equal(expected, WWWDownloader.CacheRoot);
    }

    [Fact]
    public void ADeadWorkingAddressFallsBackToTheConfiguredServerAndHandshakesAgain()
    {
        using var world = new BackendTestWorld();
        // A port held bound but never listening: connections to it are refused, and no server of another test (the
        // test processes run side by side) can take it while this test runs.
        using var gone = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        gone.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        string dead = "http://127.0.0.1:" + ((System.Net.IPEndPoint)gone.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
        world.Server.HandshakeAddress = dead;
        // No services: nothing but the test's own requests goes to the working address.
        var manager = world.Boot(m => m.ServicesUsed = new ServiceVersionConfig { SelectedServices = Array.Empty<ServiceVersion>() });
        Assert.True(world.PumpUntil(() => manager.IsReady));
        Assert.Equal(dead, manager.GetServerURL());
        var readiness = new List<bool>();
        manager.ReadyStateChanged += (_, ready) => readiness.Add(ready);
        world.Server.HandshakeAddress = null;

        var failed = new List<Request>();
        for (int i = 0; i < VantorManager.UnreachedBeforeFallback; i++)
        {
            failed.Add(world.Send("/probe"));
        }

        Assert.All(failed, r => Assert.Equal(-1, r.Status!.HttpStatusCode));
        Assert.True(world.PumpUntil(() => manager.IsReady));
        Assert.Equal(new[] { false, true }, readiness);
        Assert.Equal(world.Server.BaseUrl, manager.GetServerURL());
        Assert.Equal(2, world.Server.CountOf(VantorManager.HandshakePath));
        Assert.True(world.Send("/time").IsSuccessful);
        Assert.Single(world.Log.Messages(LogSeverity.Warning), m => m.Contains("handshaking again"));
        AssertCleanLog(world.Log);
    }

    public static TheoryData<string, string> RefusedAddresses => new()
    {
        { "user information", "http://admin:hunter2@127.0.0.1:1" },
        { "a 100 KB path", "http://127.0.0.1:1/" + new string('a', 100_000) },
        { "not http", "ftp://127.0.0.1/" },
        { "a control character", "http://127.0.0.1:1/\n[Account] forged" },
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void AHandshakeNamingAnUnacceptableAddressIsAMalformedAnswer(string what, string address)
    {
        using var world = new BackendTestWorld();
        world.Server.HandshakeAddress = address;
        Request? handshake = null;
        var manager = world.Boot(m => m.AddErrorHandler(Error.Unknown, r => handshake = r.URL == VantorManager.HandshakePath ? r : handshake));

        Assert.True(world.PumpUntil(() => handshake != null), what);

        Assert.False(manager.IsReady);
        Assert.StartsWith(WWWRequestManager.MalformedResponse + ": the address is refused", handshake!.Status!.Description);
        Assert.Null(handshake.ResponseData);
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains("hunter2"));
        Assert.Single(world.Log.Messages(LogSeverity.Error), m => m.Contains("The handshake named the address"));
        AssertCleanLog(world.Log);
    }
}
