/*
 * Runs the remote configuration service against a loopback backend and checks what it holds, what
 * it saves in the key-value store and what the server was asked for. Each test opens its own
 * SignedInWorld without an account, registers resources or scripts raw answers for
 * "/app_config/get", and then waits on RequestLatestConfig. That one operation spans the
 * configuration request and the payload downloads that follow it, so its result is false when
 * either part fails. The store is static state, which the world closes and reopens when it starts.
 */
using System.Globalization;
using System.Text;
using BackendLoopback;
using Corvel.Core.Storage;
using Corvel.Vantor.Services;
using static Corvel.Vantor.Services.RemoteConfigResource;

namespace Game.Tests.Backend.Services;

public sealed class RemoteConfigServiceTests
{
    private static readonly byte[] s_payload = Encoding.UTF8.GetBytes("{\"pond\":\"large\"}");

    /// <summary>
    /// Read again on each access, so a text captured before a request can be compared with a later
    /// read to see whether the request rewrote it. A key with no value gives the empty text.
    /// </summary>
    private static string Stored => KeyValueStorage.GetValue(RemoteConfigService.c_offlineResourcesKey, string.Empty).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void AFetchedConfigurationIsStoredRestoredAfterARestartAndItsPayloadIsDownloadedOnce()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("tuning", "3", new Dictionary<string, string> { ["eggs"] = "4" }, s_payload);
        var config = world.Service<RemoteConfigService>();

        bool? reported = null;
        // The outcome is reported twice, through the callback and as the operation's Data, and
        // both are checked.
        var first = world.Wait(config.RequestLatestConfig(false, ok => reported = ok));

        Assert.True(first.Data);
        Assert.True(reported);
        Assert.True(config.ConfigLoadedFromServer && config.ConfigPayloadsLoaded);
        var tuning = config.GetResource("tuning")!;
        Assert.Equal(ResourceState.LoadedOnline, tuning.State);
        Assert.Equal("4", tuning.GetResourceValue("eggs", "0"));
        Assert.Equal(PayloadState.Downloaded, tuning.PayloadLoadedState);
        Assert.Equal(s_payload, tuning.Payload!.Bytes);
        Assert.Contains("\"resource_name\":\"tuning\"", Stored);
        // Nothing is held before the first fetch, so the version map goes out empty. Single also
        // proves that one request was enough.
        Assert.Contains("\"resource_versions\":{}", world.Server.Received.Single(r => r.Path == "/app_config/get").RawMsg);

        // The same hash and CRC again: the finished download is kept.
        var transfer = tuning.Payload;
        var second = world.Wait(config.RequestLatestConfig(false, null));
        Assert.True(second.Data);
        // Compares references: a new transfer holding equal bytes would fail here.
        Assert.Same(transfer, config.GetResource("tuning")!.Payload);
        // The version held from the first answer is now sent along, which tells the server what
        // the client already has.
        Assert.Contains("\"resource_versions\":{\"tuning\":\"3\"}", world.Server.Received.Last(r => r.Path == "/app_config/get").RawMsg);
        Assert.Equal(1, world.Server.DownloadsOf("tuning"));

        // The restart replaces the services, so both the service and the resource must be looked
        // up again; the old variables still point at objects from before it.
        world.Restart(signIn: false);
        config = world.Service<RemoteConfigService>();
        tuning = config.GetResource("tuning")!;
        Assert.Equal(ResourceState.LoadedOffline, tuning.State);
        Assert.Equal("4", tuning.GetResourceValue("eggs", "0"));
        // Key values come back from the store at once, but the payload stays pending until a
        // download pass runs.
        Assert.Equal(PayloadState.Pending, tuning.PayloadLoadedState);
        Assert.False(config.ConfigLoadedFromServer);

        // This pass takes the bytes from the cache: the server's download count stays at 1, and
        // ConfigLoadedFromServer stays false because no configuration answer has arrived since the
        // restart.
        var restored = world.Wait(config.DownloadConfigPayloads(null));
        Assert.True(restored.Data);
        Assert.Equal(s_payload, tuning.Payload!.Bytes);
        Assert.True(tuning.Payload.FromCache);
        Assert.Equal(1, world.Server.DownloadsOf("tuning"));
        Assert.False(config.ConfigLoadedFromServer);
    }

    [Fact]
    public void ACorruptedPayloadIsRefusedAndFetchedAgainByTheNextPass()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("tuning", "1", new Dictionary<string, string>(), s_payload);
        // The corrupted bytes differ from the real payload only in letter case, so the length is
        // the same and only a check of the content can tell them apart.
        world.Server.CorruptPayload("tuning", Encoding.UTF8.GetBytes("{\"pond\":\"LARGE\"}"));
        var config = world.Service<RemoteConfigService>();

        var pass = world.Wait(config.RequestLatestConfig(false, null));

        var tuning = config.GetResource("tuning")!;
        // The configuration answer itself was good; the refused payload alone makes the pass fail,
        // and its bytes are not exposed.
        Assert.False(pass.Data);
        Assert.Equal(PayloadState.Error, tuning.PayloadLoadedState);
        Assert.Null(tuning.Payload!.Bytes);
        Assert.Contains(world.World.Log.Lines, l => l.Message.Contains("failed its checksum"));

        // Puts the good bytes back under the same version "1", so the second download is caused by
        // the earlier failure and not by a version change. The count of 2 is one refused and one
        // accepted download.
        world.Server.SetConfigResource("tuning", "1", new Dictionary<string, string>(), s_payload);
        var again = world.Wait(config.RequestLatestConfig(false, null));
        Assert.True(again.Data);
        Assert.Equal(s_payload, config.GetResource("tuning")!.Payload!.Bytes);
        Assert.Equal(2, world.Server.DownloadsOf("tuning"));
    }

    [Fact]
    public void ResourcesLeftOutOfAnAnswerAreDroppedAndEntriesWithoutAVersionAreSkipped()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("a", "1", new Dictionary<string, string> { ["k"] = "v" });
        world.Server.SetConfigResource("b", "1", new Dictionary<string, string>());
        var config = world.Service<RemoteConfigService>();
        // Passing true leaves the version map out of the request altogether, where false sends it
        // even when it is empty.
        world.Wait(config.RequestLatestConfig(true, null));
        Assert.Equal(new[] { "a", "b" }, config.Resources.Keys.Order());
        Assert.DoesNotContain("resource_versions", world.Server.Received.Last(r => r.Path == "/app_config/get").RawMsg);

        // Only "a" survives this answer: "b" is not mentioned, "c" has no version and 7 is not an
        // object. The value of "n" is a number and not text, so looking it up gives the caller's
        // default.
        world.Server.Script("/app_config/get", ScriptedAnswer.Json("{\"resources\":[{\"resource_name\":\"a\",\"resource_version\":\"2\",\"key_values\":{\"k\":\"w\",\"n\":5}},{\"resource_name\":\"c\"},7]}"));
        var pass = world.Wait(config.RequestLatestConfig(false, null));

        Assert.True(pass.Data);
        Assert.Equal(new[] { "a" }, config.Resources.Keys);
        Assert.Equal("w", config.GetResource("a")!.GetResourceValue("k", ""));
        Assert.Equal("none", config.GetResource("a")!.GetResourceValue("n", "none"));
        // The dropped resource must leave the saved copy too, or a restart would bring it back.
        Assert.DoesNotContain("\"b\"", Stored);
    }

    [Fact]
    public void AFailedRequestReportsFalseAndKeepsWhatIsHeldAndStored()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("a", "1", new Dictionary<string, string>());
        var config = world.Service<RemoteConfigService>();
        world.Wait(config.RequestLatestConfig(false, null));
        string before = Stored;
        // The two answers are used up in order: an error, then an object with no resource list.
        // Both count as failures, unlike the empty list in the overlapping fetch test, which is a
        // success.
        world.Server.Script("/app_config/get", ScriptedAnswer.Json("{\"error\":{\"code\":1001}}"), ScriptedAnswer.Json("{}"));

        var refused = world.Wait(config.RequestLatestConfig(false, null));
        var empty = world.Wait(config.RequestLatestConfig(false, null));

        Assert.False(refused.Data);
        Assert.False(empty.Data);
        Assert.False(config.ConfigPayloadsLoaded);
        Assert.Equal(before, Stored);
        Assert.NotNull(config.GetResource("a"));
    }

    [Fact]
    public void APayloadWithoutAnAddressEndsThePassAsFailedAndALaterDownloadPassAnswersAtOnce()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.Script("/app_config/get", ScriptedAnswer.Json(
            "{\"resources\":[{\"resource_name\":\"a\",\"resource_version\":\"1\",\"payload\":{\"guid\":\"g\",\"id\":1,\"url\":\"\",\"hash\":\"h\",\"alias\":\"a\",\"crc\":1,\"version\":1}}]}"));
        var config = world.Service<RemoteConfigService>();

        var pass = world.Wait(config.RequestLatestConfig(false, null));

        Assert.False(pass.Data);
        Assert.Equal(PayloadState.Error, config.GetResource("a")!.PayloadLoadedState);
        bool? reported = null;
        // No frame is pumped here, so the operation must be complete and the callback must have
        // run before the call returns.
        var later = config.DownloadConfigPayloads(ok => reported = ok);
        Assert.True(later.IsComplete);
        Assert.False(later.Data);
        Assert.False(reported);
    }

    [Fact]
    public void WithoutPayloadsThePassCompletesInTheFrameOfTheAnswer()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("a", "1", new Dictionary<string, string>());
        var config = world.Service<RemoteConfigService>();
        var request = config.RequestLatestConfig(false, null);
        // Pumps on the inner request and not on the pass itself. Waiting on the pass would hide a
        // completion that came a frame late.
        Assert.True(world.World.PumpUntil(() => request.Request!.IsComplete));

        Assert.True(request.IsComplete);
        Assert.True(request.Data);
    }

    [Fact]
    public void TwoOverlappingFetchesEachReportOnce()
    {
        using var world = new SignedInWorld(signIn: false);
        world.Server.SetConfigResource("a", "1", new Dictionary<string, string>());
        // The first answer comes late, after the second fetch's pass was reported.
        world.Server.Script("/app_config/get", new ScriptedAnswer { Body = Encoding.UTF8.GetBytes("{\"resources\":[]}"), Delay = TimeSpan.FromMilliseconds(300) });
        var config = world.Service<RemoteConfigService>();
        int firstCalls = 0;
        int secondCalls = 0;

        var first = config.RequestLatestConfig(false, _ => firstCalls++);
        // The second fetch may start only once the server has the first request; otherwise the
        // delayed scripted answer could go to the wrong one.
        Assert.True(world.World.WaitForServer("/app_config/get", 1));
        var second = world.Wait(config.RequestLatestConfig(false, _ => secondCalls++));
        world.Wait(first);

        Assert.True(first.Data && second.Data);
        // The counts show that the late answer neither repeats the second report nor loses the
        // first.
        Assert.Equal((1, 1), (firstCalls, secondCalls));
    }
}
