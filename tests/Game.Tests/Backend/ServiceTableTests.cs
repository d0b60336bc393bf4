/*
 * Checks the small parts the backend services are built on: service paths and keys, typed reads
 * from parsed JSON, multi-part operations, and payload downloads with their checksum and cache.
 * ServiceTableTests works on objects in memory and needs no server. The download tests in
 * PayloadTests boot a BackendTestWorld, script the loopback server's answers, start a transfer,
 * then pump the world until the callback has stored the result. The other payload tests call the
 * description, cache path and logging helpers directly.
 */
using System.Text;
using BackendLoopback;
using Corvel.Core;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using Engine;

namespace Game.Tests.Backend;

public sealed class ServiceTableTests
{
    private sealed class Versioned : OnlineService
    {
        public override string? ServiceURLName => "consent";

        public override string? ServiceVersionString => "v1";
    }

    /// <summary>
    /// Overrides neither the name nor the version, so GetServiceURL has nothing to prefix and hands
    /// the operation back unchanged.
    /// </summary>
    private sealed class Absolute : OnlineService
    {
    }

    [Fact]
    public void VersionedPathsAreBuiltFromNameVersionAndOperation()
    {
        Assert.Equal("/consent/v1/check", new Versioned().GetServiceURL("check"));
        Assert.Equal("check", new Absolute().GetServiceURL("check"));
    }

    [Fact]
    public void ServiceKeysCompareExactlyAndPairsWithoutAConstructorMakeNothing()
    {
        Assert.NotEqual(new ServiceVersion("Messaging", "1.1"), new ServiceVersion("Messaging", "1.2"));
        Assert.Equal(new ServiceVersion("User", "1.0"), new ServiceVersion("User", "1.0"));
        // The lookup is case-sensitive: "user" finds nothing, while "User" with the same version
        // gives a UserService. An unknown pair gives null and does not throw, so callers have to
        // check.
        Assert.Null(ServiceFactory.Instance.ConstructService("user", "1.0"));
        Assert.Null(ServiceFactory.Instance.ConstructService("ScoreSubmission", "1.0"));
        Assert.IsType<UserService>(ServiceFactory.Instance.ConstructService("User", "1.0"));
        Assert.Equal(17, ServiceVersionConfig.DefaultConfig.SelectedServices.Length);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4. The failing rows expect 7, the
    /// default the test passes in. 4294967296 is 2 to the 32nd, too large for an int, and 1e400 is
    /// beyond even a double.
    /// </summary>
    public static TheoryData<string, bool, long> IntReads => new()
    {
        { "2.5", true, 2 },
        { "3.5", true, 4 },
        { "-2.5", true, -2 },
        { "0.5", true, 0 },
        { "\"5\"", false, 7 },
        { "null", false, 7 },
        { "1e400", false, 7 },
        { "4294967296", false, 7 },
    };

    [Theory]
    [MemberData(nameof(IntReads))]
    public void NumericReadsConvertRoundHalfToEvenAndFailOnTextNullOrOverflow(string json, bool ok, long expected)
    {
        var map = (Dictionary<string, object?>)JSON.Deserialise("{\"v\":" + json + "}")!;

        // The out value is set on failure too, to the default given here, so the next assertion
        // holds for both kinds of row.
        Assert.Equal(ok, Helpers.TryGetTypedValue(map, "v", 7, out int value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ExactReadsTakeOnlyTheirOwnType()
    {
        var map = (Dictionary<string, object?>)JSON.Deserialise("{\"n\":5,\"s\":\"t\",\"z\":null}")!;

        // A number is not turned into text: the string read of 5 fails and yields the default "d".
        // The double read further down does accept the same member, as 5.0.
        Assert.False(Helpers.TryGetTypedValue(map, "n", "d", out string? text));
        Assert.Equal("d", text);
        Assert.True(Helpers.TryGetTypedValue(map, "s", out string? s));
        Assert.Equal("t", s);
        // A null value counts as a failed read even though the target type could hold null.
        Assert.False(Helpers.TryGetTypedValue(map, "z", out string? _));
        Assert.True(Helpers.TryGetTypedValue(map, "n", out double d));
        Assert.Equal(5.0, d);
    }

    [Fact]
    public void AMultiPartOperationFailsWhenOneOfItsRequestsFailed()
    {
        var first = new Request("/a");
        var second = new Request("/b");
        var operation = new MultiPartAsyncVantorOperation<int>(first);
        operation.AddRequest(second);
        first.Complete(null, null);
        second.Complete(new RequestStatus(Error.Unknown, "x", -1), null);
        // Completing the operation and succeeding are separate: it has its value and is complete,
        // yet the error status on the second request makes it unsuccessful. Request still returns
        // the one given to the constructor, not the one that failed.
        operation.Complete(1);

        Assert.True(operation.IsComplete);
        Assert.False(operation.IsSuccessful);
        Assert.Same(first, operation.Request);
        Assert.True(new AsyncVantorOperation<int>(null) is var none && !none.IsSuccessful);
    }
}

public sealed class PayloadTests
{
    /// <summary>
    /// URL and CRC in capitals are replaced by the test. Replace is case-sensitive, so the keys
    /// "url" and "crc" stay as they are, and CRC has no quotes so that it becomes a JSON number.
    /// </summary>
    private const string Description = "{\"guid\":\"g-1\",\"id\":3,\"url\":\"URL\",\"hash\":\"h\",\"alias\":\"cfg\",\"crc\":CRC,\"version\":2}";

    [Fact]
    public void ADescriptionNeedsAllSevenMembersAndKeepsTheLow32BitsOfTheCrc()
    {
        var full = (Dictionary<string, object?>)JSON.Deserialise(Description.Replace("URL", "https://x").Replace("CRC", "4294967297"))!;
        var description = PayloadDescription.CreateFromDataTree(full)!;
        // 4294967297 is 2 to the 32nd plus 1, so its low 32 bits are 1. A larger value is cut
        // down, not refused.
        Assert.Equal(1u, description.CRC);
        Assert.Equal(new[] { "guid", "id", "url", "hash", "alias", "crc", "version" }, description.ToDataTree().Keys);

        // Taking one member out of a map that was just accepted shows that this absence alone
        // makes the result null.
        full.Remove("alias");
        Assert.Null(PayloadDescription.CreateFromDataTree(full));
    }

    /// <summary>
    /// The second row has an allowed address but fails on its checksum. The last two have the right
    /// checksum and fail on their address: plain http to a host other than the loopback, and a
    /// scheme other than http.
    /// </summary>
    public static TheoryData<string, string, bool> Downloads => new()
    {
        // address, crc of the served bytes or a wrong one, whether the bytes are given
        { "LOOPBACK/payload.BUNDLE", "right", true },
        { "LOOPBACK/payload", "wrong", false },
        { "http://10.1.2.3/payload", "right", false },
        { "ftp://example/payload", "right", false },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void PayloadsAreGivenOnlyFromAllowedAddressesAndAfterTheirChecksum(string address, string crc, bool given)
    {
        using var world = new BackendTestWorld();
        world.Boot(autoConnect: false);
        byte[] bytes = Encoding.UTF8.GetBytes("payload-bytes");
        world.Server.Script("/payload.BUNDLE", ScriptedAnswer.Bytes(bytes, contentType: "application/octet-stream"));
        world.Server.Script("/payload", ScriptedAnswer.Bytes(bytes, contentType: "application/octet-stream"));
        // The standard CRC-32 of the bytes, as the backend describes a payload (and as cached payloads were checked).
        uint value = crc == "right" ? 0x6428B674u : 12345u;
        var description = new PayloadDescription { GUID = "g-1", Alias = "cfg", URL = address.Replace("LOOPBACK", world.Server.BaseUrl), CRC = value, Version = 2 };
        PayloadTransfer? done = null;

        // The callback must run for refused payloads too, with a transfer that carries the error;
        // otherwise the pump below would never see done set.
        var transfer = CoreObjectManager.Downloader!.DownloadPayload(description, "ctx", (context, t) => done = t);
        Assert.True(world.PumpUntil(() => done != null));

        Assert.Same(transfer, done);
        // Bytes, absence of an error and the cache file go together. A payload that fails its
        // checksum must leave no file behind, or a later request could be served from it.
        Assert.Equal(given, done!.Bytes != null);
        Assert.Equal(given, done.Error == null);
        Assert.Equal(given, File.Exists(WWWDownloader.CachePath(description)!));
    }

    [Fact]
    public void APayloadWithoutAnAddressCallsBackBeforeReturningAndACachedOneIsReused()
    {
        using var world = new BackendTestWorld();
        world.Boot(autoConnect: false);
        bool called = false;
        // With no address there is no transfer: the method returns null and the callback gets
        // null. No pumping happens before the next assertion, so the callback has to run inside
        // the call.
        Assert.Null(CoreObjectManager.Downloader!.DownloadPayload(new PayloadDescription { Alias = "none" }, null, (_, t) => called = t == null));
        Assert.True(called);

        byte[] bytes = Encoding.UTF8.GetBytes("cached");
        world.Server.Script("/p", ScriptedAnswer.Bytes(bytes));
        // The checksum is computed from the served bytes, so the first download passes and is
        // cached.
        var description = new PayloadDescription { GUID = "g-2", URL = world.Server.BaseUrl + "/p", CRC = System.IO.Hashing.Crc32.HashToUInt32(bytes), Version = 1 };
        PayloadTransfer? first = null;
        PayloadTransfer? second = null;
        CoreObjectManager.Downloader.DownloadPayload(description, null, (_, t) => first = t);
        Assert.True(world.PumpUntil(() => first != null));
        // Same description as before, so this must be answered from the cache. The request count
        // of 1 at the end proves that the server was not asked again.
        CoreObjectManager.Downloader.DownloadPayload(description, null, (_, t) => second = t);
        Assert.True(world.PumpUntil(() => second != null));

        Assert.True(second!.FromCache);
        Assert.Equal(bytes, second.Bytes);
        Assert.Equal(1, world.Server.CountOf("/p"));
    }

    [Fact]
    public void AGuidThatIsNotAPlainIdentifierNeverNamesACacheFile()
    {
        // The path is built from the GUID, so one with separators or dots that could lead out of
        // the cache folder gives null, as does an empty one. Callers must expect null here.
        Assert.Null(WWWDownloader.CachePath(new PayloadDescription { GUID = "../../etc/passwd" }));
        Assert.Null(WWWDownloader.CachePath(new PayloadDescription { GUID = string.Empty }));
    }

    [Fact]
    public void AResponseDumpNestsMapsAndListsATabDeeperAndMasksCredentials()
    {
        var map = (Dictionary<string, object?>)JSON.Deserialise("{\"id\":7,\"token\":\"secret-t\",\"user\":{\"name\":\"Ada\"},\"tags\":[1,{\"k\":true}],\"none\":null}")!;
        var text = new StringBuilder();

        // The 1 is the starting depth in tabs. Each nested map or list puts its brace one tab
        // deeper than its key and its contents one deeper again: "user" at 2, its brace at 3,
        // "name" at 4. A map inside a list has its brace level with the other elements.
        Helpers.LogResponse(map, 1, text);

        Assert.Equal(
            "\t{\n\t\tid: 7\n\t\ttoken: ********\n\t\tuser: \n\t\t\t{\n\t\t\t\tname: Ada\n\t\t\t}\n"
            + "\t\ttags: \n\t\t\t{\n\t\t\t\t1\n\t\t\t\t{\n\t\t\t\t\tk: True\n\t\t\t\t}\n\t\t\t}\n\t\tnone: null\n\t}\n",
            text.ToString());

        // Without a builder the whole dump goes to the log, still masked.
        var previous = EngineLog.Sink;
        var log = new CapturingLogSink();
        // The sink is process-wide, so the finally block has to put the previous one back even
        // when the dump throws; otherwise later tests would log into this one.
        EngineLog.Sink = log;
        try
        {
            Helpers.LogResponse(map, 0, null);
        }
        finally
        {
            EngineLog.Sink = previous;
        }
        // Finding exactly one matching line shows that the nested part was logged once.
        var logged = Assert.Single(log.Lines, l => l.Message.Contains("name: Ada", StringComparison.Ordinal));
        Assert.DoesNotContain("secret-t", logged.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AGenericResultNamesItsTypeAndItsThreeValues()
        => Assert.Equal(
            "GenericResult(IsSuccessful: False, ErrorCode: 1150, ErrorMessage: upgrade)",
            new GenericResult { IsSuccessful = false, ErrorCode = 1150, ErrorMessage = "upgrade" }.ToString());
}
